#!/usr/bin/env bash
# Server throughput bench: loads the game server and two baseline programs with wrk, each pinned to its own
# cores, and prints every figure with its ratio to the baseline measured beside it in the same run.
# See tools/README.md ("Server throughput bench") for what is measured and how to read the table.
set -euo pipefail
ROOT="$(cd "$(dirname "$0")/../.." && pwd)"
BENCH_DIR="$ROOT/tools/bench"

duration=10s
warmup=3s
threads=4
connections=64
accounts=50000
roses_per_account=4
history_accounts=1000
feedings=20
work="${TMPDIR:-/tmp}/velloria-server-bench"
postgres=1
sqlite=1
pin_postgres=1
fresh=0
pg_database=velloria_bench
pg_host=127.0.0.1
pg_port=5432
pg_user=velloria
pg_password=velloria
# The servers reach PostgreSQL on loopback, as a server beside its database would: without TLS,
# which would otherwise cost the servers more than their own work (see docs/server.md).
pg_extra=";SSL Mode=Disable"
pg_pool=0
timeout=10s
base_port=18410
server_cores="" server2_cores="" wrk_cores="" pg_wrk_cores="" pg_cores=""

usage() {
  cat <<'EOF'
usage: tools/bench/server-throughput.sh [options]
  --quick                  short run: 4 s per figure after a 1 s warm-up
  --duration 10s           length of each measured wrk run
  --warmup 3s              wrk run before each measured one (not counted)
  --threads 4              wrk threads (-t)
  --connections 64         wrk connections (-c)
  --accounts 50000         accounts of the main database ...
  --roses-per-account 4    ... and roses of each (200k roses): enough for every feeding of a run
  --work DIR               where databases, request files and logs go (default $TMPDIR/velloria-server-bench)
  --fresh                  prepare the databases anew even when the work folder has them
  --no-postgres            SQLite figures only
  --no-sqlite              the baselines and the PostgreSQL figures only
  --no-pin-postgres        leave the CPU affinity of the bench database's backends alone
  --pg-host/--pg-port/--pg-user/--pg-password/--pg-database   the PostgreSQL the server uses (the database is
                           dropped and made again by the postgres OS user when prepared)
  --pg-pool N              cap the servers' PostgreSQL connections at N in all (Maximum Pool Size; two
                           instances take half each); default 0: the servers' own pools. A cap below
                           --connections makes requests queue for connections and lowers one instance's rps
  --timeout 10s            wrk's time-out: a slower answer counts as a socket error, not in the latency
  --pg-extra ";Key=Value"  appended to the connection string the servers get (default ";SSL Mode=Disable"; e.g. ";Max Auto Prepare=20"
                           to see what prepared statements would change); not used for preparing
  --server-cores, --server2-cores, --wrk-cores, --pg-wrk-cores, --pg-cores
                           taskset lists (defaults depend on the core count; --pg-wrk-cores: wrk's cores
                           while PostgreSQL is measured, which needs few, so that PostgreSQL gets more)
EOF
}

while [ $# -gt 0 ]; do
  case "$1" in
    --quick) duration=4s; warmup=1s ;;
    --duration) duration="$2"; shift ;;
    --warmup) warmup="$2"; shift ;;
    --threads) threads="$2"; shift ;;
    --connections) connections="$2"; shift ;;
    --accounts) accounts="$2"; shift ;;
    --roses-per-account) roses_per_account="$2"; shift ;;
    --work) work="$2"; shift ;;
    --fresh) fresh=1 ;;
    --no-postgres) postgres=0 ;;
    --no-sqlite) sqlite=0 ;;
    --no-pin-postgres) pin_postgres=0 ;;
    --pg-host) pg_host="$2"; shift ;;
    --pg-port) pg_port="$2"; shift ;;
    --pg-user) pg_user="$2"; shift ;;
    --pg-password) pg_password="$2"; shift ;;
    --pg-database) pg_database="$2"; shift ;;
    --pg-extra) pg_extra="$2"; shift ;;
    --pg-pool) pg_pool="$2"; shift ;;
    --timeout) timeout="$2"; shift ;;
    --server-cores) server_cores="$2"; shift ;;
    --server2-cores) server2_cores="$2"; shift ;;
    --wrk-cores) wrk_cores="$2"; shift ;;
    --pg-cores) pg_cores="$2"; shift ;;
    --pg-wrk-cores) pg_wrk_cores="$2"; shift ;;
    -h|--help) usage; exit 0 ;;
    *) echo "unknown option $1" >&2; usage >&2; exit 2 ;;
  esac
  shift
done

for tool in wrk taskset curl dotnet /usr/bin/time; do
  command -v "$tool" >/dev/null || { echo "server-throughput: $tool is needed (apt-get install wrk util-linux curl time)" >&2; exit 2; }
done

# Core layout. With 12 or more cores every process has cores of its own, the second server instance too,
# and while PostgreSQL is measured wrk (a few thousand requests a second) makes do with one core so that
# PostgreSQL gets the rest; with fewer, wrk and PostgreSQL share the upper half and the two instances split
# the server's four cores.
cores=$(nproc)
last=$((cores - 1))
if [ "$cores" -ge 12 ]; then
  : "${server_cores:=0-3}" "${server2_cores:=4-7}" "${wrk_cores:=8-11}" "${pg_wrk_cores:=8}" "${pg_cores:=9-$last}"
else
  : "${server_cores:=0-3}" "${server2_cores:=}" "${wrk_cores:=4-$last}" "${pg_wrk_cores:=4-$last}" "${pg_cores:=4-$last}"
fi
split_cores=0
if [ -z "$server2_cores" ]; then
  split_cores=1
fi

key=$(head -c 32 /dev/urandom | base64)
export VELLORIA_CODE_KEY="$key"
# The ledger's signing key, the same for every instance (else each would make one in the user's data folder).
export VELLORIA_LEDGER_KEY="$(head -c 32 /dev/urandom | base64)"
pg_admin_conn="Host=$pg_host;Port=$pg_port;Username=$pg_user;Password=$pg_password"
pg_conn="$pg_admin_conn;Database=$pg_database"
# The servers' connection strings: a pool of pg_pool connections for one instance, half of it for each of two.
pool_of() { if [ "$pg_pool" -gt 0 ]; then echo ";Maximum Pool Size=$1"; fi; }
pg_server_conn="$pg_conn$(pool_of "$pg_pool")$pg_extra"
pg_half_conn="$pg_conn$(pool_of $((pg_pool / 2)))$pg_extra"

mkdir -p "$work/logs"
results="$work/results.tsv"
: > "$results"
server_dll="$ROOT/src/Velloria.Server/bin/Release/net10.0/Velloria.Server.dll"
bench_dll="$ROOT/tools/Velloria.ServerBench/bin/Release/net10.0/Velloria.ServerBench.dll"
baselines_dll="$ROOT/tools/Velloria.ServerBench.Baselines/bin/Release/net10.0/Velloria.ServerBench.Baselines.dll"

echo "== building (Release)"
for project in src/Velloria.Server tools/Velloria.ServerBench tools/Velloria.ServerBench.Baselines; do
  dotnet build -c Release --nologo -v q "$ROOT/$project" > "$work/logs/build.log" 2>&1 || { cat "$work/logs/build.log" >&2; exit 1; }
done

pids=()
pg_pid=""
cleanup() {
  for pid in "${pids[@]}"; do kill -TERM "$pid" 2>/dev/null || true; done
  for pid in "${pids[@]}"; do wait "$pid" 2>/dev/null || true; done
  if declare -F restore_postgres >/dev/null; then restore_postgres; fi
}
trap cleanup EXIT

bench() { dotnet "$bench_dll" "$@"; }

# Starts a program pinned to CORES in the background and waits until it answers on PORT.
start_pinned() {
  local name="$1" cores_list="$2" port="$3"; shift 3
  taskset -c "$cores_list" "$@" > "$work/logs/$name.log" 2>&1 &
  local pid=$!
  pids+=("$pid")
  for _ in $(seq 1 300); do
    if curl -s -o /dev/null -X POST -d "" "http://127.0.0.1:$port/game"; then
      started_pid=$pid
      measured_pids=$pid
      return 0
    fi
    kill -0 "$pid" 2>/dev/null || { echo "$name exited early:" >&2; cat "$work/logs/$name.log" >&2; exit 1; }
    sleep 0.1
  done
  echo "$name did not answer on port $port" >&2
  exit 1
}

stop_pinned() {
  local pid="$1" kept=()
  kill -TERM "$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  for p in "${pids[@]}"; do [ "$p" = "$pid" ] || kept+=("$p"); done
  pids=("${kept[@]+"${kept[@]}"}")
}

start_server() { # name cores port connection-string
  start_pinned "$1" "$2" "$3" dotnet "$server_dll" --urls "http://127.0.0.1:$3" --db "$4" --log-level Warning
}
measured_pids="" # the processes whose CPU time a figure reports

# CPU time (clock ticks) of a process, and of the bench database's PostgreSQL backends.
ticks() { awk '{print $14 + $15}' "/proc/$1/stat" 2>/dev/null || echo 0; }
pg_ticks() {
  local total=0 pid
  for pid in $(bench_backends); do total=$((total + $(ticks "$pid"))); done
  echo "$total"
}
count_cores() { local n=0 part; for part in ${1//,/ }; do if [[ "$part" == *-* ]]; then n=$((n + ${part#*-} - ${part%-*} + 1)); else n=$((n + 1)); fi; done; echo "$n"; }
hz=$(getconf CLK_TCK)
# Cores used over a span: ticks / (hz * seconds).
cores_used() { awk -v t="$1" -v hz="$hz" -v s="$2" 'BEGIN { printf "%.1f", t / hz / s }'; }
now_s() { date +%s.%N; }

# One figure: a warm-up run, then the measured one, with the CPU time each process used meanwhile.
measure() { # key url bodies mode [start count warm-start warm-count] [hosts] [cpu-sets]
  local figure="$1" url="$2" bodies="$3" mode="$4" start="${5:-0}" count="${6:--1}" wstart="${7:-0}" wcount="${8:--1}" hosts="${9:-}" cpu_sets="${10:-$server_cores}"
  local name=${figure//\//-for-}
  local out="$work/logs/wrk-$name.txt"
  BENCH_BODIES="$bodies" BENCH_MODE="$mode" BENCH_START="$wstart" BENCH_COUNT="$wcount" BENCH_THREADS="$threads" BENCH_HOSTS="$hosts" \
    taskset -c "$wrk_cores" wrk -t"$threads" -c"$connections" -d"$warmup" --timeout "$timeout" -s "$BENCH_DIR/velloria-load.lua" "$url" > "$work/logs/wrk-$name-warmup.txt" 2>&1
  local t0 p0=0 servers=0 pid
  for pid in $measured_pids; do servers=$((servers + $(ticks "$pid"))); done
  [ -n "$measuring_pg" ] && p0=$(pg_ticks)
  t0=$(now_s)
  BENCH_BODIES="$bodies" BENCH_MODE="$mode" BENCH_START="$start" BENCH_COUNT="$count" BENCH_THREADS="$threads" BENCH_HOSTS="$hosts" \
    /usr/bin/time -f "%e %U %S" -o "$work/wrk.time" \
    taskset -c "$wrk_cores" wrk -t"$threads" -c"$connections" -d"$duration" --timeout "$timeout" --latency -s "$BENCH_DIR/velloria-load.lua" "$url" > "$out" 2>&1
  local span s1=0
  span=$(awk -v a="$t0" -v b="$(now_s)" 'BEGIN { print b - a }')
  for pid in $measured_pids; do s1=$((s1 + $(ticks "$pid"))); done
  local line
  line=$(grep '^RESULT' "$out" | head -1 | cut -f2-) || { echo "no result from wrk for $figure:" >&2; cat "$out" >&2; exit 1; }
  local cpu
  cpu="server $(cores_used $((s1 - servers)) "$span")/$(count_cores "$cpu_sets")"
  cpu="$cpu wrk $(awk -v hz=1 '{ printf "%.1f", ($2 + $3) / $1 }' "$work/wrk.time")/$(count_cores "$wrk_cores")"
  if [ -n "$measuring_pg" ]; then
    cpu="$cpu pg $(cores_used $(( $(pg_ticks) - p0 )) "$span")/$(count_cores "$pg_cores")"
  fi
  printf '%s\t%s\t%s\n' "$figure" "$line" "$cpu" >> "$results"
  printf '  %-14s %s  [cores used: %s]\n' "$figure" "$(echo "$line" | awk -F'\t' '{printf "%8.0f rps  p50 %6.2f ms  p99 %6.2f ms  %d requests  %d non-OK  %d socket errors", $1, $2/1000, $3/1000, $4, $5, $6}')" "$cpu"
  grep -E '^(NONOK|WRAPPED)' "$out" | sed 's/^/      /' || true
  if grep -q '^NONOK' "$out"; then echo "      (the servers' logs are in $work/logs)"; fi
}
measuring_pg=""

# Lines of a request file, and the feeding ranges: the first tenth warms up, the rest is measured.
lines() { wc -l < "$1" | tr -d ' '; }

# A population is prepared once per work folder and kept while its numbers and the server's schema stay the same.
schema_hash=$(cat "$ROOT"/src/Velloria.Server/Storage/Migrations/*.sql | sha256sum | cut -c1-16)
prepared() { # dir stamp
  [ "$fresh" = 0 ] && [ -f "$1/stamp" ] && [ "$(cat "$1/stamp")" = "$2" ]
}

prepare_sqlite() { # dir accounts roses-per-account
  local dir="$1" stamp="sqlite $2 $3 $history_accounts $feedings $schema_hash"
  if prepared "$dir" "$stamp" && [ -f "$dir/velloria.db" ]; then
    echo "  $dir: kept"
    return
  fi
  rm -rf "$dir"; mkdir -p "$dir"
  # The server makes the schema on an empty file; then only rows are written.
  start_server schema "$server_cores" "$base_port" "Data Source=$dir/velloria.db"
  stop_pinned "$started_pid"
  bench prepare --db "Data Source=$dir/velloria.db" --out "$dir" --accounts "$2" --roses-per-account "$3" \
    --history-accounts "$history_accounts" --feedings "$feedings" | sed 's/^/  /'
  echo "$stamp" > "$dir/stamp"
}

as_postgres() { (cd / && runuser -u postgres -- "$@"); }

prepare_postgres() { # dir
  local dir="$1" stamp="postgres $pg_database $accounts $roses_per_account $history_accounts $feedings $schema_hash"
  if prepared "$dir" "$stamp"; then
    echo "  $dir: kept"
    return
  fi
  rm -rf "$dir"; mkdir -p "$dir"
  as_postgres dropdb --if-exists -p "$pg_port" "$pg_database"
  as_postgres createdb -p "$pg_port" -O "$pg_user" "$pg_database"
  start_server schema "$server_cores" "$base_port" "$pg_conn"
  stop_pinned "$started_pid"
  bench prepare --db "$pg_conn" --out "$dir" --accounts "$accounts" --roses-per-account "$roses_per_account" \
    --history-accounts "$history_accounts" --feedings "$feedings" | sed 's/^/  /'
  echo "$stamp" > "$dir/stamp"
}

# PostgreSQL is shared with other work on this machine, so only the bench database's own backends are pinned
# to their cores (a loop catches those the servers' pools open), and only they are counted.
bench_backends() {
  local pid
  for pid in $(ps -o pid= --ppid "$pg_pid" 2>/dev/null); do
    tr '\0' ' ' 2>/dev/null < "/proc/$pid/cmdline" | grep -q " $pg_database " && echo "$pid"
  done
  return 0
}

find_postgres() {
  local data_dir
  data_dir=$(as_postgres psql -p "$pg_port" -Atc "SHOW data_directory")
  pg_pid=$(head -1 "$data_dir/postmaster.pid")
}

pinner_pid=""
pin_postgres_now() {
  [ "$pin_postgres" = 1 ] || return 0
  ( while :; do
      for pid in $(bench_backends); do taskset -a -p -c "$pg_cores" "$pid" > /dev/null 2>&1 || true; done
      sleep 0.2
    done ) &
  pinner_pid=$!
  pids+=("$pinner_pid")
  echo "  backends of $pg_database pinned to cores $pg_cores"
}

restore_postgres() {
  if [ -n "$pinner_pid" ]; then
    kill "$pinner_pid" 2>/dev/null || true
    wait "$pinner_pid" 2>/dev/null || true
    pinner_pid=""
  fi
}

echo "== cores: server $server_cores, second instance ${server2_cores:-(half of the server cores)}, wrk $wrk_cores" \
  "(with PostgreSQL $pg_wrk_cores), PostgreSQL $pg_cores;" \
  "wrk -t$threads -c$connections, $duration after $warmup warm-up"
echo "== preparing databases in $work"
prepare_sqlite "$work/sqlite" "$accounts" "$roses_per_account"
prepare_sqlite "$work/size-100k" 25000 4
prepare_sqlite "$work/size-1k" 250 4
if [ "$postgres" = 1 ]; then prepare_postgres "$work/postgres"; fi

main="$work/sqlite"
feed_total=$(lines "$main/feed.bodies")
feed_warm=$((feed_total / 10))
port=$base_port

echo "== baselines"
# hello and hello + insert stay up, idle on the server's cores, and are measured again right before each
# figure set against them, so that each ratio compares runs next to each other in time.
rm -f "$work/hits.db" "$work/hits.db-wal" "$work/hits.db-shm" "$work/hits-full.db" "$work/hits-full.db-wal" "$work/hits-full.db-shm"
hello_port=$((base_port + 10)) insert_port=$((base_port + 11))
start_pinned hello "$server_cores" "$hello_port" dotnet "$baselines_dll" hello --urls "http://127.0.0.1:$hello_port"
hello_pid=$started_pid
measure hello "http://127.0.0.1:$hello_port/game" "$main/info.bodies" random
start_pinned insert "$server_cores" "$insert_port" dotnet "$baselines_dll" insert --urls "http://127.0.0.1:$insert_port" --db "$work/hits.db"
insert_pid=$started_pid
# hello with an answer of the feeding history's size (about 2.4 KB against hello's 234 bytes), to set the
# history against a baseline that writes as much; not the figure the goal is stated against.
sized_port=$((base_port + 12))
start_pinned hello-sized "$server_cores" "$sized_port" dotnet "$baselines_dll" hello --urls "http://127.0.0.1:$sized_port" --answer-bytes 2400
sized_pid=$started_pid
measure insert "http://127.0.0.1:$insert_port/game" "$main/info.bodies" random
# Not a baseline of any figure: the same insert with every commit synced, SQLite's default, which the server keeps.
start_pinned insert-full "$server_cores" "$port" dotnet "$baselines_dll" insert --urls "http://127.0.0.1:$port" --db "$work/hits-full.db" --synchronous FULL
measure insert-full "http://127.0.0.1:$port/game" "$main/info.bodies" random
stop_pinned "$started_pid"
base_wrk_cores=$wrk_cores

# The baseline (hello or insert) measured again just before a figure, as BASELINE/FIGURE; always with wrk on
# its usual cores, also while PostgreSQL is measured (PostgreSQL is idle meanwhile).
beside() { # figure baseline
  local keep_wrk=$wrk_cores keep_pg=$measuring_pg keep_pids=$measured_pids base_port_now=$hello_port
  wrk_cores=$base_wrk_cores measuring_pg="" measured_pids=$hello_pid
  if [ "$2" = insert ]; then base_port_now=$insert_port measured_pids=$insert_pid; fi
  if [ "$2" = hello-sized ]; then base_port_now=$sized_port measured_pids=$sized_pid; fi
  measure "$2/$1" "http://127.0.0.1:$base_port_now/game" "$main/info.bodies" random
  wrk_cores=$keep_wrk measuring_pg=$keep_pg measured_pids=$keep_pids
}

if [ "$sqlite" = 1 ]; then
echo "== server on SQLite ($((accounts * roses_per_account)) roses)"
bench reset --db "Data Source=$main/velloria.db" --dir "$main"
start_server server-sqlite "$server_cores" "$port" "Data Source=$main/velloria.db"
beside sqlite-info hello
measure sqlite-info "http://127.0.0.1:$port/game" "$main/info.bodies" random
beside sqlite-diary hello
measure sqlite-diary "http://127.0.0.1:$port/game" "$main/diary.bodies" random
beside sqlite-diary hello-sized
beside sqlite-login hello
measure sqlite-login "http://127.0.0.1:$port/game" "$main/login.bodies" random
beside sqlite-feed insert
measure sqlite-feed "http://127.0.0.1:$port/game" "$main/feed.bodies" walk "$feed_warm" $((feed_total - feed_warm)) 0 "$feed_warm"
stop_pinned "$started_pid"

echo "== data size"
for size in 1k 100k; do
  start_server "server-size-$size" "$server_cores" "$port" "Data Source=$work/size-$size/velloria.db"
  if [ "$size" = 1k ]; then beside size-1k hello; fi
  measure "size-$size" "http://127.0.0.1:$port/game" "$work/size-$size/info.bodies" random
  stop_pinned "$started_pid"
done
fi

if [ "$postgres" = 1 ]; then
  pg="$work/postgres"
  find_postgres
  # The PostgreSQL server may be shared: say so when other clients leave too few connections for the bench.
  free=$(PGPASSWORD="$pg_password" psql -h "$pg_host" -p "$pg_port" -U "$pg_user" -d "$pg_database" -Atc \
    "SELECT current_setting('max_connections')::int - current_setting('superuser_reserved_connections')::int - COUNT(*) FROM pg_stat_activity" 2>/dev/null || echo "?")
  need=$(( (pg_pool > 0 ? pg_pool : connections) + 2 ))
  echo "  $free PostgreSQL connections free; the bench needs up to $need"
  if [ "$free" != "?" ] && [ "$free" -lt "$need" ]; then
    echo "  WARNING: too few PostgreSQL connections free: expect refused requests (logs/server-pg*.log)"
  fi
  pin_postgres_now
  wrk_cores=$pg_wrk_cores
  measuring_pg=1
  echo "== server on PostgreSQL, one instance"
  bench reset --db "$pg_conn" --dir "$pg"
  start_server server-pg "$server_cores" "$port" "$pg_server_conn"
  one=$started_pid
  beside pg-info hello
  measure pg-info "http://127.0.0.1:$port/game" "$pg/info.bodies" random
  beside pg-feed insert
  measure pg-feed "http://127.0.0.1:$port/game" "$pg/feed.bodies" walk "$feed_warm" $((feed_total - feed_warm)) 0 "$feed_warm"
  stop_pinned "$one"

  echo "== server on PostgreSQL, two instances, the load split across them"
  bench reset --db "$pg_conn" --dir "$pg"
  if [ "$split_cores" = 1 ]; then
    first_cores=${server_cores%-*}-$(( ${server_cores%-*} + 1 ))
    second_cores=$(( ${server_cores%-*} + 2 ))-${server_cores#*-}
    echo "  (fewer than 12 cores: the instances take $first_cores and $second_cores)"
  else
    first_cores=$server_cores second_cores=$server2_cores
  fi
  start_server server-pg-a "$first_cores" "$port" "$pg_half_conn"
  a=$started_pid
  start_server server-pg-b "$second_cores" $((port + 1)) "$pg_half_conn"
  b=$started_pid
  measured_pids="$a $b"
  hosts="127.0.0.1:$port,127.0.0.1:$((port + 1))"
  both="$first_cores,$second_cores"
  measure pg2-info "http://127.0.0.1:$port/game" "$pg/info.bodies" random 0 -1 0 -1 "$hosts" "$both"
  measure pg2-feed "http://127.0.0.1:$port/game" "$pg/feed.bodies" walk "$feed_warm" $((feed_total - feed_warm)) 0 "$feed_warm" "$hosts" "$both"
  stop_pinned "$a"
  stop_pinned "$b"
  measuring_pg=""
  restore_postgres
fi

echo
echo "== results (ratios: rps and p99 against the figure named; size-100k against size-1k, two instances against one)"
bench table --results "$results"
cp "$results" "$work/results-$(date -u +%Y%m%dT%H%M%SZ).tsv"
