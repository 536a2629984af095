#!/usr/bin/env bash
# The frame bench (tools/Velloria.FrameBench) pinned to the cores that are least busy now, under a virtual display:
# the app and its bare raylib baselines run in turn on the same cores, three rounds, and the ratios are printed.
#   tools/bench/frame-bench.sh                         # every figure, 4 cores
#   BENCH_CORES=6 tools/bench/frame-bench.sh --figures idle-cpu,moving-cpu --size 1080x1920
# Arguments go to the bench (see tools/README.md). BENCH_CORES_LIST=0-3 names the cores instead.
set -euo pipefail
cd "$(dirname "$0")/../.."
count=${BENCH_CORES:-4}

cores=${BENCH_CORES_LIST:-$(tools/bench/least-busy-cores.sh "$count")}
echo "cores: $cores" >&2

nice -n 10 dotnet build -c Release tools/Velloria.FrameBench -v q -nologo >&2
dll=tools/Velloria.FrameBench/bin/Release/net10.0/Velloria.FrameBench.dll
exec taskset -c "$cores" xvfb-run -a -s "-screen 0 1280x2048x24" dotnet "$dll" --rounds 3 "$@"
