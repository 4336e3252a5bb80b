#!/usr/bin/env bash
# Runs every benchmark of docs/performance.md one after the other, so that all its figures come from one dated run
# on one machine: the BenchmarkDotNet classes (default job), the start-up, idle-cost and money-ticking processes,
# the same-process routine pairs, the headless boot timing and the backend's load test. Results go to a dated folder (default
# artifacts/bench/<UTC date-time>); each part's full output is kept there beside a summary with the load average
# before and after it. Takes 30 to 40 minutes; run it on a quiet machine. Needs an X server or xvfb-run (the window
# benchmarks), moto_server (cloud save) and PostgreSQL (the load test's providers; skipped with a reason without it).
set -uo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
cd "$repo"
out=${1:-artifacts/bench/$(date -u +%Y-%m-%dT%H%MZ)}
mkdir -p "$out"
summary="$out/summary.md"
export ALSOFT_DRIVERS=null

run_x() {
    if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; fi
}
stamp() { echo "- $(date -u +%H:%M:%S) UTC, load average $(cut -d' ' -f1-3 /proc/loadavg): $*" >>"$summary"; }

{
    echo "# Benchmark run $(date -u '+%Y-%m-%d %H:%M UTC')"
    echo
    echo "$(nproc) cores, $(grep -m1 'model name' /proc/cpuinfo | cut -d: -f2 | xargs), $(dotnet --version) SDK, commit $(git rev-parse --short HEAD 2>/dev/null || echo unknown)"
    echo
} >"$summary"

# the benchmark first, then the two start-up programs, so that their precompiled output is the last written
stamp "building"
dotnet build -c Release bench/Quarn.Benchmarks -p:QuarnReadyToRunOnBuild=false -v q -nologo >"$out/build.txt" 2>&1 || { echo "build failed: $out/build.txt"; exit 1; }
dotnet build -c Release src/Quarn.App -v q -nologo >>"$out/build.txt" 2>&1 || { echo "build failed: $out/build.txt"; exit 1; }
# the development run of the idle benchmark is the Debug build, as dotnet run starts it
dotnet build src/Quarn.App -v q -nologo >>"$out/build.txt" 2>&1 || { echo "build failed: $out/build.txt"; exit 1; }
dotnet build -c Release bench/BareWindow -v q -nologo >>"$out/build.txt" 2>&1 || { echo "build failed: $out/build.txt"; exit 1; }
dotnet build -c Release bench/Quarn.LoadTest -v q -nologo >>"$out/build.txt" 2>&1 || { echo "build failed: $out/build.txt"; exit 1; }

bench() {
    local name=$1
    shift
    stamp "$name started"
    run_x dotnet run -c Release --no-build --project bench/Quarn.Benchmarks -- "$@" >"$out/$name.txt" 2>&1
    stamp "$name ended (exit $?)"
}

# every BenchmarkDotNet class with its default job; the reports land in BenchmarkDotNet.Artifacts/results
rm -rf BenchmarkDotNet.Artifacts/results
bench benchmarkdotnet --filter '*'
cp -r BenchmarkDotNet.Artifacts/results "$out/benchmarkdotnet-results" 2>/dev/null
bench idle --idle
bench idle-host --idle-host
bench startup-pairs --startup-pairs
bench money --money
bench routines --routines

# headless first start to the ready game, against the embedded backend, three times on fresh data folders
stamp "headless boot started"
for i in 1 2 3; do
    data=$(mktemp -d)
    dotnet src/Quarn.App/bin/Release/net10.0/Quarn.App.dll --headless --exit-when-ready --data-dir "$data" --DevServer:ConsentArea=false >"$out/boot-$i.txt" 2>&1
    echo "boot $i (exit $?): $(grep -m1 'Game ready' "$out/boot-$i.txt")" >>"$out/boot.txt"
    rm -rf "$data"
done
stamp "headless boot ended"

stamp "load test started"
dotnet run -c Release --no-build --project bench/Quarn.LoadTest >"$out/loadtest.txt" 2>&1
stamp "load test ended (exit $?)"

stamp "health charts started"
dotnet run -c Release --no-build --project bench/Quarn.LoadTest -- health >"$out/health.txt" 2>&1
stamp "health charts ended (exit $?)"

echo "results in $out"
