#!/bin/sh
# Regenerates the screenshots shown in docs/screens.md: each screen at 450x800, 360x640 and 1200x900.
# The app's start screens and the first ten minutes come from the window tests that click through them (ScreenshotTests, ShapeScreenshotTests at the phone shapes down to 240x320 in both languages, FirstTenMinutesWindowTests); the popups, the
# panel and the board come from the screens demo's own scripted tour. Needs an X server or xvfb-run.
set -eu
repo=$(cd "$(dirname "$0")/../.." && pwd)
out="$repo/docs/images"
export ALSOFT_DRIVERS=null
run() {
    if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; fi
}

cd "$repo"
dotnet build Quarn.slnx
QUARN_SCREENS_DIR="$out" run dotnet test tests/Quarn.EndToEnd.Play.Tests --no-build --filter "FullyQualifiedName~ScreenshotTests"
QUARN_SCREENS_DIR="$out" run dotnet test tests/Quarn.EndToEnd.Tests --no-build --filter "FullyQualifiedName~FirstTenMinutesWindowTests"

demo="$repo/samples/Quarn.Samples.ScreensDemo/bin/Debug/net10.0/Quarn.Samples.ScreensDemo.dll"
for shape in 450x800 360x640 1200x900; do
    shots=$(mktemp -d)
    run dotnet "$demo" --shots "$shots" --screen "$shape" --data-dir "$shots/data"
    cp "$shots/01-board.png" "$out/demo-board-$shape.png"
    cp "$shots/03-general-popup.png" "$out/general-popup-$shape.png"
    cp "$shots/06-panel-and-held-reward.png" "$out/information-panel-$shape.png"
    cp "$shots/07-ad-multiplier-no-buff.png" "$out/ad-multiplier-popup-$shape.png"
    rm -rf "$shots"
done
echo "screenshots in $out"
