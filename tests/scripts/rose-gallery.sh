#!/usr/bin/env bash
# The rose gallery: pictures of the app's roses to look at, and a contact sheet of them.
#   tests/scripts/rose-gallery.sh [OUTPUT-FOLDER]      (default /tmp/rose-gallery)
# Every petal gene in the lightest, a middle and the darkest petal colour on the main page's stage, a
# close-up of each bloom, each growth stage, the icons (tools/Velloria.AssetGen rose-gallery), and the
# main page itself with one rose at three window sizes (the desktop program signing in on a planted
# garden, tests/scripts/rose-window.vscript); then OUTPUT-FOLDER/contact-sheet.png. Needs a display
# or xvfb-run; about three minutes.
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:-/tmp/rose-gallery}"
rm -rf "$out"
mkdir -p "$out"
run() { if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x2000x24" "$@"; fi; }

for project in tools/Velloria.AssetGen tools/Velloria.GardenSeed src/Velloria.Desktop; do
  dotnet build "$project" -v quiet -nologo >/dev/null
done
assetgen="dotnet tools/Velloria.AssetGen/bin/Debug/net10.0/velloria-assetgen.dll"
run $assetgen rose-gallery "$out" >/dev/null

for size in 360x640 450x800 1080x1920; do
  data="$(mktemp -d)"
  dotnet run --no-build --project tools/Velloria.GardenSeed -- --data-dir "$data" \
    --rose "petal=2,colour=2,stem=1,leaf=2,inner=3,outer=4,streak=40,fed=30h" >/dev/null
  rm -f /tmp/rose-window.png
  # The program's own server takes a fixed local port: on a shared machine another run may hold it a while.
  for attempt in 1 2 3 4 5; do
    if run dotnet run --no-build --project src/Velloria.Desktop -- --data-dir "$data" --size "$size" \
      --script tests/scripts/rose-window.vscript >"$data/run.log" 2>&1; then break; fi
    echo "window $size: attempt $attempt failed ($(grep -m1 -o 'address already in use\|Script failed.*' "$data/run.log" || echo see $data/run.log)); trying again" >&2
    sleep 15
  done
  mv /tmp/rose-window.png "$out/window_$size.png"
  rm -rf "$data"
done

$assetgen contact-sheet "$out" "$out/contact-sheet.png"
