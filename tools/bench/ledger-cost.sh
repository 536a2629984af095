#!/usr/bin/env bash
# The cost the ledger adds to a feeding: Velloria.FeedBench measures the server program against a
# baseline, on fresh SQLite files, round after round in one run, each pinned to cores of its own, and
# prints the ratio of committed feedings a second. The baseline is, by default, the same commit built with
# the ledger's recording compiled out (VelloriaLedgerOff, a build property of the bench's alone), so the
# ratio is the ledger's own cost; --baseline-rev REV compares with another commit's build instead (e.g.
# the one before the ledger came). See tools/README.md ("Ledger cost").
set -euo pipefail
ROOT="$(cd "$(dirname "$0")/../.." && pwd)"

rounds=3 seconds=10 accounts=200000 connections=64 threads=4
server_cores=0-3 wrk_cores=4-7
work="${TMPDIR:-/tmp}/velloria-ledger-cost"
rev=""

usage() {
  cat <<'USAGE'
usage: tools/bench/ledger-cost.sh [options]
  --baseline-rev REV    the build to compare with (default: this commit without the ledger's recording;
                        "before-ledger": the commit before the ledger's migration)
  --rounds 3            rounds, each measuring both programs (their order alternates)
  --seconds 10          length of each wrk run
  --accounts 200000     accounts planted for each run, one rose each: more than a run feeds
  --connections 64      wrk connections; --threads 4: wrk threads
  --server-cores 0-3    taskset list of the server programs; --wrk-cores 4-7: of wrk
  --work DIR            where the baseline is built (default $TMPDIR/velloria-ledger-cost)
USAGE
}

while [ $# -gt 0 ]; do
  case "$1" in
    --baseline-rev) rev="$2"; shift ;;
    --rounds) rounds="$2"; shift ;;
    --seconds) seconds="$2"; shift ;;
    --accounts) accounts="$2"; shift ;;
    --connections) connections="$2"; shift ;;
    --threads) threads="$2"; shift ;;
    --server-cores) server_cores="$2"; shift ;;
    --wrk-cores) wrk_cores="$2"; shift ;;
    --work) work="$2"; shift ;;
    -h|--help) usage; exit 0 ;;
    *) echo "unknown option $1" >&2; usage >&2; exit 2 ;;
  esac
  shift
done

for tool in wrk taskset git dotnet tar; do
  command -v "$tool" >/dev/null || { echo "ledger-cost: $tool is needed" >&2; exit 2; }
done
mkdir -p "$work"
rm -rf "$work/baseline"
mkdir -p "$work/baseline"
ledger_off=()
if [ -z "$rev" ]; then
  # This commit's sources as they are in the working tree, built without the ledger's recording.
  echo "== baseline: this tree without the ledger's recording (VelloriaLedgerOff)"
  (cd "$ROOT" && tar -c --exclude=bin --exclude=obj \
     src/Velloria.Server src/Velloria.Ledger src/Velloria.Localization assets/Resources/Config/Table Directory.Build.props) | tar -x -C "$work/baseline"
  ledger_off=(-p:VelloriaLedgerOff=true)
else
  if [ "$rev" = before-ledger ]; then
    added=$(git -C "$ROOT" log --diff-filter=A --format=%H -1 -- src/Velloria.Server/Storage/Migrations/0006_ledger.sql)
    [ -n "$added" ] || { echo "ledger-cost: the ledger's migration is not in this history; name a build with --baseline-rev" >&2; exit 2; }
    rev="$added^"
  fi
  echo "== baseline: $(git -C "$ROOT" log -1 --format='%h %s' "$rev")"
  # The projects the server of that commit refers to, those that exist there.
  paths=()
  for p in src/Velloria.Server src/Velloria.Ledger src/Velloria.Localization assets/Resources/Config/Table Directory.Build.props; do
    git -C "$ROOT" cat-file -e "$rev:$p" 2>/dev/null && paths+=("$p")
  done
  git -C "$ROOT" archive "$rev" "${paths[@]}" | tar -x -C "$work/baseline"
fi
dotnet build -c Release --nologo -v q "${ledger_off[@]}" "$work/baseline/src/Velloria.Server" > "$work/build-baseline.log" 2>&1 || { cat "$work/build-baseline.log" >&2; exit 1; }
echo "== building the server and the bench (Release)"
dotnet build -c Release --nologo -v q "$ROOT/tools/Velloria.FeedBench" > "$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }

dotnet "$ROOT/tools/Velloria.FeedBench/bin/Release/net10.0/Velloria.FeedBench.dll" \
  --baseline "$work/baseline/src/Velloria.Server/bin/Release/net10.0/Velloria.Server.dll" \
  --rounds "$rounds" --seconds "$seconds" --accounts "$accounts" --connections "$connections" --threads "$threads" \
  --server-cores "$server_cores" --wrk-cores "$wrk_cores"
