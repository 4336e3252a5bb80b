#!/usr/bin/env bash
# Mutation testing with Stryker.NET (a local dotnet tool): runs every target of one area, that is every
# mutation/<area>/<target>.json, one after the other, each into artifacts/mutation/<area>/<target>/.
#   mutation/run.sh cloud-save            all targets of the area
#   mutation/run.sh cloud-save stores     one target
# Stryker runs from mutation/ itself: a folder with a solution file would put it in solution mode, which takes
# no test project from the config. Slow (minutes per target): not part of .ci/run.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
area="${1:?usage: mutation/run.sh AREA [TARGET]; areas: $(cd "$here" && ls -d */ | tr -d / | tr '\n' ' ')}"
only="${2:-}"
[ -d "$here/$area" ] || { echo "no area '$area' under mutation/" >&2; exit 2; }
cd "$here/.."
dotnet tool restore >/dev/null
cd "$here"
status=0
for config in "$area"/*.json; do
  target="$(basename "$config" .json)"
  [ -z "$only" ] || [ "$only" = "$target" ] || continue
  echo "== $area/$target"
  # The configs use Stryker's Microsoft Testing Platform runner: under the VSTest adapter the xunit v3 tests run
  # in a process of their own that Stryker cannot switch mutants on in, and every mutant "survives". The
  # property builds the test projects as MTP programs for this run only.
  UseMicrosoftTestingPlatformRunner=true \
    dotnet stryker --config-file "$config" --output "../artifacts/mutation/$area/$target" --skip-version-check || status=$?
done
# Stryker built the test projects in place as MTP programs: build them back for dotnet test.
cd "$here/.."
dotnet build --nologo -v q >/dev/null || status=$?
exit $status
