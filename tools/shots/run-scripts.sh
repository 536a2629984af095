#!/usr/bin/env bash
# Runs every script of tests/scripts in a real window (under Xvfb), each on a fresh data folder made
# ready the way its test makes it (the rose scripts on a planted garden, the code script with its
# exchange code), and gathers the pictures the scripts take under OUT/<script>/.
# Usage: tools/shots/run-scripts.sh OUT [script.vscript ...]
# Compare two such folders with tools/Velloria.ShotDiff.
set -euo pipefail
cd "$(dirname "$0")/../.."
out="${1:?usage: run-scripts.sh OUT [script ...]}"
shift
mkdir -p "$out"
out="$(cd "$out" && pwd)"
scripts=("$@")
[ ${#scripts[@]} -gt 0 ] || scripts=(tests/scripts/*.vscript)

dotnet build src/Velloria.Desktop -v q -nologo >/dev/null
dotnet build src/Velloria.Server -v q -nologo >/dev/null
dotnet build tools/Velloria.GardenSeed -v q -nologo >/dev/null

failed=0
for script in "${scripts[@]}"; do
  name="$(basename "$script" .vscript)"
  data="$(mktemp -d)"
  # The AR scripts film what they were written for: the simulated room, or the recorded sequence.
  camera=(--camera none)
  case "$name" in
    ar-camera)
      camera=(--camera "$PWD/tests/scripts/ar-card-frames") ;;
    roses-*)
      dotnet run --no-build --project tools/Velloria.GardenSeed -- --data-dir "$data" \
        --rose "petal=5,colour=4,stem=3,leaf=4,inner=3,outer=4,streak=8,fed=5h" \
        --rose "petal=3,colour=9,stem=2,leaf=2,streak=5,fed=30h" \
        --rose "petal=1,colour=1,stem=1,leaf=1,streak=3,fused=2d" >/dev/null ;;
    redeem-code)
      dotnet run --no-build --project src/Velloria.Desktop -- --data-dir "$data" --headless --frames 30 >/dev/null 2>&1
      dotnet run --no-build --project src/Velloria.Server -- codes add --balance 2345 --code ROSE2026 \
        --data-dir "$data" --code-key-file "$data/server-code.key" >/dev/null ;;
  esac
  # The script's pictures go to OUT/<script>/ instead of their folder under /tmp.
  mkdir -p "$out/$name"
  sed -E "s#^screenshot /tmp/[^/]+/#screenshot $out/$name/#" "$script" > "$data/run.vscript"
  if xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --no-build --project src/Velloria.Desktop -- \
      --data-dir "$data" "${camera[@]}" --script "$data/run.vscript" > "$out/$name.log" 2>&1; then
    echo "$name: passed"
  else
    echo "$name: FAILED (see $out/$name.log)"
    failed=1
  fi
  rm -rf "$data"
done
exit $failed
