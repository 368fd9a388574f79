#!/usr/bin/env bash
# The cluster's figures, with tools/score-cluster.sh and the load tool (tools/Orchardly.ScoreLoad):
#   1. load through the balancer with 1 instance, then with 3: posts, and reads of 20 friends' ids
#      (requests a second, median, 99th percentile, errors);
#   2. 3 instances, one SIGKILLed under a post load: acknowledged posts lost (must be 0), the posts
#      that failed and when, how long until the balancer stopped sending to it; then the instance
#      started again joins (the others keep running);
#   3. PostgreSQL stopped for a few seconds under a post load: the failures while it was down and
#      the recovery, with no instance restarted.
#
#   tools/score-cluster-measure.sh [load|kill|postgres|all] [--duration S] [options of the load tool for the load runs]
#
# Cores as in tools/score-cluster.sh (INSTANCE_CPUS, PG_CPUS, BALANCER_CPUS); the load tool runs
# on LOAD_CPUS (default 12-14). Exits non-zero when a run failed, measured nothing or lost a post.
set -euo pipefail
cd "$(dirname "$0")/.."
what="${1:-all}"
[ $# -gt 0 ] && shift
duration=10
if [ "${1:-}" = --duration ]; then duration="$2"; shift 2; fi
# Anything else goes to the load tool of the load runs (e.g. --connections 256).
extra=("$@")
LOAD_CPUS="${LOAD_CPUS:-12-14}"
export PERMIT_LIMIT=0   # the load comes from one address

if ! command -v wrk >/dev/null 2>&1; then
  export DEBIAN_FRONTEND=noninteractive
  (apt-get install -y wrk >/dev/null 2>&1) || (apt-get update >/dev/null && apt-get install -y wrk >/dev/null)
fi
dotnet build -c Release tools/Orchardly.ScoreLoad -v q -nologo >/dev/null
tool=tools/Orchardly.ScoreLoad/bin/Release/net10.0/Orchardly.ScoreLoad.dll
dir=""
trap '[ -n "$dir" ] && tools/score-cluster.sh stop "$dir"' EXIT

cluster() {
  dir="$(mktemp -u -d)"
  balancer="$(tools/score-cluster.sh start "$dir" "$1")"
  . "$dir/cluster.env"
}
uncluster() { tools/score-cluster.sh stop "$dir"; dir=""; }
load() { ORCHARDLY_SCORE_SECRET="$SECRET" taskset -c "$LOAD_CPUS" dotnet "$tool" --server "$balancer" --load-cpus "$LOAD_CPUS" "$@"; }

# Processor seconds of a process (user + system).
cpu_of() { awk '{ print ($14 + $15) / 100 }' "/proc/$1/stat" 2>/dev/null || echo 0; }
# Cores kept busy over a phase: HAProxy and each instance.
busy_start() {
  pids="$(cat "$dir/haproxy.pid") $(cat "$dir"/instance-*.pid)"
  before=""; for p in $pids; do before="$before $(cpu_of "$p")"; done
  t0=$(date +%s%N)
}
busy_report() {
  local secs=$(( ($(date +%s%N) - t0) / 1000000 )) i=0 line="       cores busy over the phase:"
  set -- $before
  for p in $pids; do
    i=$((i + 1))
    local name; if [ $i = 1 ]; then name=HAProxy; else name="instance $((i - 1))"; fi
    line="$line $name $(awk -v a="$1" -v b="$(cpu_of "$p")" -v s="$secs" 'BEGIN { printf "%.1f", (b - a) * 1000 / s }'),"
    shift
  done
  echo "${line%,}"
}

status=0
if [ "$what" = load ] || [ "$what" = all ]; then
  for n in 1 3; do
    cluster "$n"
    echo "== $n instance(s) behind HAProxy (instances on ${INSTANCE_CPUS:-0-2 3-5 6-8}, PostgreSQL on ${PG_CPUS:-9-10}, HAProxy on ${BALANCER_CPUS:-11}, load on $LOAD_CPUS)"
    for phase in posts reads; do
      busy_start
      load --phases "$phase" --duration "$duration" "${extra[@]}" | grep -vE '^(score server|wrk:|load: done)' || status=1
      busy_report
    done
    uncluster
  done
fi

# A post load through the balancer with a fault 4 s into it (the command given); then the
# acknowledged posts are read back.
acked_under() {
  load --phases acked --duration $(( duration + 8 )) > "$dir/acked.txt" 2>&1 &
  local pid=$!
  sleep 4
  "$@"
  wait "$pid" || status=1
  grep '^acked' "$dir/acked.txt"
  grep -q ' 0 acknowledged posts lost' "$dir/acked.txt" || status=1
}
kill_and_revive() { tools/score-cluster.sh kill "$dir" 2; sleep 4; tools/score-cluster.sh revive "$dir" 2; }

if [ "$what" = kill ] || [ "$what" = all ]; then
  cluster 3
  echo "== 3 instances, instance 2 SIGKILLed 4 s into a ${duration}+ s post load, started again 4 s later"
  acked_under kill_and_revive
  # The instance started again takes its share: its own metrics count the posts it answered.
  taken="$(tools/score-cluster.sh served "$dir" 2 GET /Tartvale/addscore.php)"
  echo "instance 2, started again, answered $taken posts (the others were not restarted)"
  [ "$taken" -gt 0 ] || { echo "the instance started again took no posts" >&2; status=1; }
  uncluster
fi

if [ "$what" = postgres ] || [ "$what" = all ]; then
  cluster 3
  echo "== 3 instances, PostgreSQL stopped 4 s into a post load for 3 s, then started again"
  acked_under tools/score-cluster.sh restart-postgres "$dir" 3
  tools/score-cluster.sh status "$dir"
  uncluster
fi
exit $status
