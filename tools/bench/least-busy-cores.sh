#!/bin/sh
# Prints the N least busy cores of the machine (over a two-second sample) as a taskset list, e.g. "3,7,12":
#   taskset -c "$(tools/bench/least-busy-cores.sh 3)" ...
# The benchmarks take it with --cores.
n=${1:-3}
a=$(mktemp); b=$(mktemp)
grep '^cpu[0-9]' /proc/stat > "$a"; sleep 2; grep '^cpu[0-9]' /proc/stat > "$b"
# Per core: the share of the sample it was not idle (idle and iowait are fields 5 and 6).
paste -d' ' "$a" "$b" | awk '{ n = NF / 2; t1 = 0; t2 = 0
  for (i = 2; i <= n; i++) t1 += $i; for (i = n + 2; i <= NF; i++) t2 += $i
  idle = ($(n + 5) + $(n + 6)) - ($5 + $6); print 1 - idle / (t2 - t1), substr($1, 4) }' \
  | sort -n | head -n "$n" | awk '{ print $2 }' | paste -sd, -
rm -f "$a" "$b"
