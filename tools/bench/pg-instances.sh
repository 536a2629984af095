#!/usr/bin/env bash
# One and then two server instances on one PostgreSQL database: signed-in reads (getRoseInfoRequest)
# and writes (feedRoseRequest, each the first feeding of its rose) by wrk, requests per second and
# p99 of each, and the ratio of two instances to one. A benchmark, not a test; see tools/README.md.
#
#   VELLORIA_BENCH_PG="Host=...;Database=...;Username=...;Password=..." tools/bench/pg-instances.sh
#
# The run works in a schema of its own in that database (dropped at the end) and targets only the
# servers it starts on loopback ports.
set -euo pipefail

root=$(cd "$(dirname "$0")/../.." && pwd)
here="$root/tools/bench/pg-instances"
pg=${VELLORIA_BENCH_PG:-${VELLORIA_TEST_PG:-}}
[[ -n "$pg" ]] || { echo "Set VELLORIA_BENCH_PG (or VELLORIA_TEST_PG) to a PostgreSQL connection string." >&2; exit 2; }

run_seconds=${BENCH_SECONDS:-10}
warm_seconds=${BENCH_WARM_SECONDS:-3}
connections=${BENCH_CONNECTIONS:-32}       # wrk connections per instance
wrk_threads=${BENCH_WRK_THREADS:-2}        # wrk threads per instance
feed_range=${BENCH_FEED_RANGE:-60000}      # accounts one wrk process may feed in one run
cores_first=${BENCH_CORES_FIRST:-0-2}      # the first instance
cores_second=${BENCH_CORES_SECOND:-3-5}    # the second instance
cores_wrk=${BENCH_CORES_WRK:-6-8}          # wrk; PostgreSQL keeps the other cores
ports=(${BENCH_PORTS:-17411 17412})
# Warm-ups take one range per instance, the runs one per wrk process: 1 + 1 + 1 + 2.
accounts=$((feed_range * 5))

schema="pginst_$$_$(date +%s)"
server_cs="$pg;Search Path=$schema;Application Name=velloria-pg-instances"
work=$(mktemp -d -t velloria-pg-instances-XXXXXX)
pids=()

# psql reads the Npgsql connection string's keys as its own environment.
while IFS='=' read -r key value; do
    case "${key,,}" in
        host|server) export PGHOST="$value" ;;
        port) export PGPORT="$value" ;;
        database) export PGDATABASE="$value" ;;
        username|user\ id|userid|user) export PGUSER="$value" ;;
        password) export PGPASSWORD="$value" ;;
    esac
done < <(tr ';' '\n' <<<"$pg")

cleanup() {
    for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
    for pid in "${pids[@]}"; do wait "$pid" 2>/dev/null || true; done
    psql -qAt -c "DROP SCHEMA IF EXISTS $schema CASCADE" >/dev/null 2>&1 || true
    rm -rf "$work"
}
trap cleanup EXIT

echo "Building the server (Release)..."
dotnet build -c Release -v q -nologo "$root/src/Velloria.Server" >"$work/build.log" || { cat "$work/build.log"; exit 1; }
dll="$root/src/Velloria.Server/bin/Release/net10.0/Velloria.Server.dll"

psql -qAt -c "CREATE SCHEMA $schema"

# Both instances sign the ledger's tree heads with one key, as instances of one database must.
ledger_key="$(head -c 32 /dev/urandom | base64)"

# start_instance PORT CORES: the standalone server program, pinned, logging warnings only.
start_instance() {
    local port=$1 cores=$2
    VELLORIA_DB="$server_cs" VELLORIA_CODE_KEY="velloria-pg-instances-bench-code-key-0123456789" VELLORIA_LEDGER_KEY="$ledger_key" \
        taskset -c "$cores" dotnet "$dll" --urls "http://127.0.0.1:$port" --log-level Warning \
        >"$work/server-$port.log" 2>&1 &
    pids+=($!)
    for _ in $(seq 1 300); do
        if curl -s -o /dev/null -X POST "http://127.0.0.1:$port/game"; then return 0; fi
        sleep 0.1
    done
    echo "The server on port $port did not start:" >&2
    cat "$work/server-$port.log" >&2
    exit 1
}

# CPU ticks (1/100 s) of processes, as "pid ticks" lines: of the instances, and of the PostgreSQL
# backends that serve them (by the connections' application name). Backends come and go with the
# pools; a difference counts those of the second sample (any that ended in between are lost).
ticks_of() { local pid; for pid in "$@"; do awk -v p="$pid" '{ print p, $14 + $15 }' "/proc/$pid/stat" 2>/dev/null || true; done; }
cpu_sample() {
    local at=$1
    ticks_of "${pids[@]}" >"$at.servers"
    ticks_of $(psql -qAt -c "SELECT pid FROM pg_stat_activity WHERE application_name = 'velloria-pg-instances'") >"$at.postgres"
    awk '/^cpu / { print $2 + $3 + $4 + $7 + $8 }' /proc/stat >"$at.machine"
    date +%s%N >"$at.time"
}
# ticks_between BEFORE AFTER KIND: ticks of the processes of KIND between the samples.
ticks_between() {
    awk 'NR == FNR { before[$1] = $2; next } { total += $2 - ($1 in before ? before[$1] : 0) } END { print total + 0 }' "$1.$3" "$2.$3"
}
# cores_used BEFORE AFTER: cores busy in between: servers, their backends, the whole machine.
cores_used() {
    local seconds
    seconds=$(awk -v a="$(cat "$1.time")" -v b="$(cat "$2.time")" 'BEGIN { print (b - a) / 1e9 }')
    awk -v s="$seconds" -v sv="$(ticks_between "$1" "$2" servers)" -v pg="$(ticks_between "$1" "$2" postgres)" \
        -v m="$(( $(cat "$2.machine") - $(cat "$1.machine") ))" 'BEGIN { printf "%.1f %.1f %.1f", sv / 100 / s, pg / 100 / s, m / 100 / s }'
}

# load MODE SECONDS FIRST PORT...: one wrk per port at once, the feed ranges one after another
# from account FIRST; prints "rps p99-ms not-ok requests" summed over the ports (p99: the worst).
load() {
    local mode=$1 seconds=$2 first=$3; shift 3
    local outs=() wrks=() i=0 before="$work/cpu-$RANDOM-before" after="$work/cpu-$RANDOM-after"
    cpu_sample "$before"
    for port in "$@"; do
        local out="$work/wrk-$mode-$port-$RANDOM.txt"
        outs+=("$out")
        BENCH_MODE=$mode BENCH_ACCOUNTS=$accounts BENCH_THREADS=$wrk_threads \
            BENCH_FIRST=$((first + i * feed_range)) BENCH_COUNT=$feed_range \
            taskset -c "$cores_wrk" wrk -t "$wrk_threads" -c "$connections" -d "${seconds}s" --timeout 10s \
            -s "$here/game.lua" "http://127.0.0.1:$port" >"$out" 2>&1 &
        wrks+=($!)
        i=$((i + 1))
    done
    wait "${wrks[@]}"
    local cores
    cpu_sample "$after"
    cores=$(cores_used "$before" "$after")
    cat "${outs[@]}" | awk -v cores="$cores" '/^RESULT/ { rps += $2; if ($3 > p99) p99 = $3; bad += $4; n += $5 }
        END { printf "%.0f %.2f %d %d %s\n", rps, p99 / 1000, bad, n, cores }'
}

next_account=1
# take COUNT: the first account of the next COUNT feed ranges.
take() { taken=$next_account; next_account=$((next_account + $1 * feed_range)); }

echo "Starting the first instance (cores $cores_first) and seeding $accounts accounts..."
start_instance "${ports[0]}" "$cores_first"
PGOPTIONS="-c search_path=$schema" psql -qAt -v accounts="$accounts" -v now="$(($(date +%s) * 1000))" -f "$here/seed.sql" >/dev/null

take 1; load info "$warm_seconds" 1 "${ports[0]}" >/dev/null; load feed "$warm_seconds" "$taken" "${ports[0]}" >/dev/null
take 1; one_feed=$(load feed "$run_seconds" "$taken" "${ports[0]}")
one_info=$(load info "$run_seconds" 1 "${ports[0]}")

echo "Starting the second instance (cores $cores_second)..."
start_instance "${ports[1]}" "$cores_second"
take 1; load info "$warm_seconds" 1 "${ports[1]}" >/dev/null; load feed "$warm_seconds" "$taken" "${ports[1]}" >/dev/null
take 2; two_feed=$(load feed "$run_seconds" "$taken" "${ports[0]}" "${ports[1]}")
two_info=$(load info "$run_seconds" 1 "${ports[0]}" "${ports[1]}")

echo
echo "PostgreSQL: $(psql -qAt -c 'SHOW server_version'), max_connections $(psql -qAt -c 'SHOW max_connections');" \
    "instances on cores $cores_first and $cores_second, wrk on $cores_wrk ($connections connections per instance), ${run_seconds} s per run"
echo "Cores busy: of the server instances, of their PostgreSQL backends, of the whole machine (others' work too);"
echo "pg ms/req: CPU milliseconds of those backends per request."
printf "%-24s %8s %8s %7s %9s %8s %8s %8s %10s\n" "run" "req/s" "p99 ms" "not OK" "requests" "servers" "postgres" "machine" "pg ms/req"
row() {
    read -r rps p99 bad n servers postgres machine <<<"$2"
    printf "%-24s %8s %8s %7s %9s %8s %8s %8s %10s\n" "$1" "$rps" "$p99" "$bad" "$n" "$servers" "$postgres" "$machine" \
        "$(awk -v c="$postgres" -v r="$rps" 'BEGIN { printf "%.3f", (r > 0 ? c * 1000 / r : 0) }')"
}
row "rose info, 1 instance" "$one_info"
row "rose info, 2 instances" "$two_info"
row "feed, 1 instance" "$one_feed"
row "feed, 2 instances" "$two_feed"
ratio() { awk -v a="${1%% *}" -v b="${2%% *}" 'BEGIN { printf "%.2f", (b > 0 ? a / b : 0) }'; }
echo "2 instances / 1 instance: rose info $(ratio "$two_info" "$one_info"), feed $(ratio "$two_feed" "$one_feed") (goal: at least 1.6)"
for log in "$work"/server-*.log; do
    failures=$(grep -c " fail: " "$log" || true)
    [[ "$failures" == 0 ]] || echo "$(basename "$log" .log): $failures failures logged, the first: $(grep -m 1 -o "fail: .*" "$log" | cut -c 1-240)"
done
