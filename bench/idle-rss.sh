#!/usr/bin/env bash
# The resident memory of an idle ready game, read from /proc every 10 s, with nothing attached to the process (an
# attached diagnostic tool makes it allocate and compile for itself). Starts the built app under its own Xvfb with a
# fresh data folder, waits for its "Game ready" line and 10 s more, then writes one line every 10 s to OUT/rss.txt:
# seconds, VmRSS kB, Rss and Anonymous kB of smaps_rollup, cpu (utime+stime in 1/100 s), dm (Rss kB of the runtime's
# compiled-code mapping, /memfd:doublemapper). Ends the app after SECONDS.
#   bench/idle-rss.sh OUT SECONDS [Debug|Release] [VAR=value ...] [-- app options]
# e.g. two cases side by side, tiered compilation as built and on again:
#   bench/idle-rss.sh /tmp/off 600 & bench/idle-rss.sh /tmp/on 600 Debug DOTNET_TieredCompilation=1 & wait
set -uo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
out=$1 seconds=$2
shift 2
build=Debug
if [ $# -gt 0 ] && [[ "$1" == Debug || "$1" == Release ]]; then build=$1; shift; fi
vars=()
while [ $# -gt 0 ] && [ "$1" != "--" ]; do vars+=("$1"); shift; done
[ $# -gt 0 ] && shift
app="$repo/src/Quarn.App/bin/$build/net10.0"
[ -x "$app/Quarn.App" ] || { echo "build the app first: dotnet build -c $build src/Quarn.App" >&2; exit 1; }
mkdir -p "$out"
data=$(mktemp -d "$out/data.XXXXXX")
log="$out/log.txt" rss="$out/rss.txt"
: >"$rss"
(cd "$app" && exec env ALSOFT_DRIVERS=null "${vars[@]}" xvfb-run -a -s "-screen 0 1280x1024x24" ./Quarn.App \
    --data-dir "$data" --consent accept "$@") >"$log" 2>&1 &
for _ in $(seq 1 180); do grep -q "Game ready" "$log" && break; sleep 1; done
grep -q "Game ready" "$log" || { echo "not ready after 180 s, see $log" >&2; exit 1; }
sleep 10
pid=""
for p in $(pgrep -f -- "--data-dir $data"); do
    [ "$(cat /proc/"$p"/comm 2>/dev/null)" = "Quarn.App" ] && pid=$p
done
[ -n "$pid" ] || { echo "the app's process is gone, see $log" >&2; exit 1; }
echo "# pid $pid, $build, ${vars[*]:-as built}, load average $(cut -d' ' -f1-3 /proc/loadavg), $(date -u +%FT%TZ)" >>"$rss"
start=$(date +%s)
while [ $(($(date +%s) - start)) -le "$seconds" ] && [ -d /proc/"$pid" ]; do
    printf '%s %s %s cpu=%s dm=%s\n' "$(($(date +%s) - start))" \
        "$(awk '/^VmRSS/{print $2}' /proc/"$pid"/status)" \
        "$(awk '/^(Rss|Anonymous):/{printf "%s ", $2}' /proc/"$pid"/smaps_rollup)" \
        "$(awk '{print $14 + $15}' /proc/"$pid"/stat)" \
        "$(awk '/^[0-9a-f]+-/{n=$6} /^Rss:/{if (n == "/memfd:doublemapper") r += $2} END{print r + 0}' /proc/"$pid"/smaps)" >>"$rss"
    sleep 10
done
kill "$pid" 2>/dev/null
echo "# load average $(cut -d' ' -f1-3 /proc/loadavg) at the end" >>"$rss"
awk '!/^#/ {if (s == "") {s = $2; c = substr($5, 5); t0 = $1} e = $2; t = $1; ce = substr($5, 5)}
    END {if (t > t0) printf "RSS %.1f -> %.1f MB over %d s (%+.2f MB), %.3f cores\n", s / 1024, e / 1024, t - t0, (e - s) / 1024, (ce - c) / 100 / (t - t0)}' "$rss"
