#!/usr/bin/env bash
# A small score-server cluster on 127.0.0.1: a throwaway PostgreSQL, N server instances on ports
# of their own, and Debian's HAProxy in front of them, checking each instance's /health.
#
#   tools/score-cluster.sh start DIR [N]     starts it all (N instances, default 3) in DIR (new or empty,
#                                            e.g. from mktemp -u -d); prints the balancer's address and
#                                            writes DIR/cluster.env (addresses, ports, the secret)
#   tools/score-cluster.sh kill DIR I        SIGKILLs instance I (1..N) and waits until the balancer
#                                            has marked it down; prints how long that took
#   tools/score-cluster.sh revive DIR I      starts instance I again and waits until the balancer uses it
#   tools/score-cluster.sh restart-postgres DIR [SECONDS]
#                                            stops PostgreSQL, waits SECONDS (default 3), starts it again
#   tools/score-cluster.sh status DIR        each instance as the balancer sees it
#   tools/score-cluster.sh served DIR I METHOD PATH
#                                            how many requests instance I answered with 200 there (its metrics)
#   tools/score-cluster.sh stop DIR          stops everything it started and removes DIR
#
# HAProxy rather than nginx: it checks the instances actively (GET /health every 500 ms, out
# after 2 failures, back after 2 successes) where Debian's nginx only notices a dead instance
# when a player's request fails, and its stats page tells when an instance was taken out.
# A request whose connection fails, or that gets no answer, is sent once more to another
# instance: the game's requests are GETs, and posting the same result twice changes nothing.
#
# Cores (taskset lists): INSTANCE_CPUS, one list per instance separated by spaces (default
# "0-2 3-5 6-8"), PG_CPUS (9-10), BALANCER_CPUS (11); a load tool gets what is left (12-14).
# PERMIT_LIMIT sets each instance's per-address rate limit (default 600 a minute; 0 for load runs,
# which come from one address). PIN_FORMS=1 (for the checks) serves the login page from instance 1
# and sends its form posts to instance 2, as a round-robin balancer may. BASE_PORT numbers the ports (default: a free range from 21000, below the ephemeral ports):
# the balancer BASE_PORT, instance I BASE_PORT+I, its metrics BASE_PORT+100+I, HAProxy's stats BASE_PORT+199.
set -euo pipefail
cd "$(dirname "$0")/.."
repo="$(pwd)"

cmd="${1:-}"
dir="${2:-}"
if [ -z "$cmd" ] || [ -z "$dir" ]; then
  sed -n '2,25p' "$0" >&2
  exit 2
fi

read -r -a instance_cpus <<< "${INSTANCE_CPUS:-0-2 3-5 6-8}"
PG_CPUS="${PG_CPUS:-9-10}"
BALANCER_CPUS="${BALANCER_CPUS:-11}"
server_dll="$repo/src/Orchardly.ScoreServer/bin/Release/net10.0/Orchardly.ScoreServer.dll"

port_free() { ! (echo > "/dev/tcp/127.0.0.1/$1") 2>/dev/null; }

now_ms() { date +%s%3N; }

# The balancer's view of instance I: UP, DOWN, or a state in between ("UP 1/2" and the like).
state_of() {
  curl -fsS "http://127.0.0.1:$STATS_PORT/stats;csv" | awk -F, -v s="s$1" '$1 == "scores" && $2 == s { print $18 }'
}

wait_state() {
  local i="$1" want="$2" limit="${3:-30}" start
  start=$(now_ms)
  while [ "$(state_of "$i")" != "$want" ]; do
    if [ $(( $(now_ms) - start )) -gt $(( limit * 1000 )) ]; then
      echo "instance $i is not $want after $limit s (it is $(state_of "$i"))" >&2
      return 1
    fi
    sleep 0.05
  done
}

start_instance() {
  local i="$1" cpus="${instance_cpus[$(( ($1 - 1) % ${#instance_cpus[@]} ))]}"
  local port=$(( BASE_PORT + i )) metrics=$(( BASE_PORT + 100 + i ))
  # A home of its own, as on a machine of its own: nothing is shared through the file system.
  mkdir -p "$dir/home-$i"
  HOME="$dir/home-$i" \
  ScoreServer__Secret="$SECRET" \
  ScoreServer__KeyRingSecret="$KEY_RING_SECRET" \
  ConnectionStrings__Postgres="$POSTGRES" \
  ScoreServer__KnownProxies__0=127.0.0.1 \
  ScoreServer__MaxConnectionsPerAddress=0 \
  ScoreServer__Metrics__Port="$metrics" \
  ScoreServer__RateLimit__PermitLimit="${PERMIT_LIMIT:-600}" \
  Social__PublicAddress="http://127.0.0.1:$BALANCER_PORT/" \
  Logging__LogLevel__Default=Warning \
    setsid taskset -c "$cpus" dotnet "$server_dll" --urls "http://127.0.0.1:$port" \
    >>"$dir/instance-$i.log" 2>&1 < /dev/null &
  echo $! > "$dir/instance-$i.pid"
}

load_env() {
  [ -f "$dir/cluster.env" ] || { echo "no cluster in $dir" >&2; exit 1; }
  # shellcheck disable=SC1091
  . "$dir/cluster.env"
}

case "$cmd" in
  start)
    n="${3:-3}"
    if ! command -v haproxy >/dev/null 2>&1 || ! command -v curl >/dev/null 2>&1; then
      export DEBIAN_FRONTEND=noninteractive
      (apt-get install -y haproxy curl >/dev/null 2>&1) || (apt-get update >/dev/null && apt-get install -y haproxy curl >/dev/null)
    fi
    mkdir -p "$dir"
    # PostgreSQL runs as its own user (as root) and must reach its folder inside.
    chmod 755 "$dir"
    # A start that fails leaves nothing running.
    trap 'status=$?; [ $status = 0 ] || "$repo/tools/score-cluster.sh" stop "$dir"; exit $status' EXIT
    dotnet build -c Release src/Orchardly.ScoreServer >"$dir/build.log" 2>&1 || { cat "$dir/build.log" >&2; exit 1; }
    # Durable PostgreSQL (fsync and synchronous commit on): an acknowledged post is on disk.
    POSTGRES="$(taskset -c "$PG_CPUS" tools/postgres-scratch.sh start "$dir/pg")"
    base="${BASE_PORT:-}"
    if [ -z "$base" ]; then
      for attempt in $(seq 1 40); do
        base=$(( 21000 + (RANDOM % 50) * 200 ))
        ok=1
        for p in $base $(( base + 1 )) $(( base + 2 )) $(( base + 3 )) $(( base + 101 )) $(( base + 102 )) $(( base + 103 )) $(( base + 199 )); do
          port_free "$p" || ok=0
        done
        [ $ok = 1 ] && break
      done
    fi
    BASE_PORT=$base
    BALANCER_PORT=$base
    STATS_PORT=$(( base + 199 ))
    SECRET="$(head -c 15 /dev/urandom | base64 | tr '+/' '-_')"
    KEY_RING_SECRET="$(head -c 36 /dev/urandom | base64 | tr '+/' '-_')"
    umask 077
    cat > "$dir/cluster.env" <<ENV
BASE_PORT=$BASE_PORT
BALANCER_PORT=$BALANCER_PORT
STATS_PORT=$STATS_PORT
INSTANCES=$n
PERMIT_LIMIT=${PERMIT_LIMIT:-600}
SECRET='$SECRET'
KEY_RING_SECRET='$KEY_RING_SECRET'
POSTGRES='$POSTGRES'
ENV
    {
      cat <<CFG
global
    maxconn 4000
    nbthread $(taskset -c "$BALANCER_CPUS" nproc)
    pidfile $dir/haproxy.pid

defaults
    mode http
    timeout connect 2s
    timeout client 30s
    timeout server 30s
    timeout http-keep-alive 30s
    option http-keep-alive
    retries 2
    option redispatch 1
    retry-on conn-failure empty-response

frontend players
    bind 127.0.0.1:$BALANCER_PORT
    # The player's address for the instances; whatever a client wrote there itself comes first and is not believed.
    option forwardfor
    http-request set-header X-Forwarded-Proto http
    default_backend scores

backend scores
    balance roundrobin
    option httpchk GET /health
    http-check expect status 200
    default-server inter 500ms fall 2 rise 2 on-marked-down shutdown-sessions
CFG
      if [ "${PIN_FORMS:-0}" = 1 ]; then
        # For the checks only: the login page always from instance 1, its form always to instance 2.
        echo "    acl login_page path_beg /device"
        echo "    use-server s1 if login_page METH_GET"
        echo "    use-server s2 if login_page METH_POST"
      fi
      for i in $(seq 1 "$n"); do
        echo "    server s$i 127.0.0.1:$(( BASE_PORT + i )) check"
      done
      cat <<CFG

listen stats
    bind 127.0.0.1:$STATS_PORT
    stats enable
    stats uri /stats
CFG
    } > "$dir/haproxy.cfg"
    for i in $(seq 1 "$n"); do start_instance "$i"; done
    taskset -c "$BALANCER_CPUS" haproxy -D -f "$dir/haproxy.cfg"
    for i in $(seq 1 "$n"); do
      wait_state "$i" UP 90 || { tail -20 "$dir/instance-$i.log" >&2; exit 1; }
    done
    echo "http://127.0.0.1:$BALANCER_PORT/"
    ;;
  kill)
    load_env
    i="${3:?which instance}"
    start=$(now_ms)
    kill -KILL "$(cat "$dir/instance-$i.pid")"
    wait_state "$i" DOWN 30
    echo "instance $i killed at $start (Unix ms); the balancer took it out after $(( $(now_ms) - start )) ms"
    ;;
  revive)
    load_env
    i="${3:?which instance}"
    start=$(now_ms)
    start_instance "$i"
    wait_state "$i" UP 90
    echo "instance $i started again; the balancer sends to it after $(( $(now_ms) - start )) ms"
    ;;
  restart-postgres)
    load_env
    bin="$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)"
    as_owner() { if [ "$(id -u)" = 0 ]; then runuser -u orchardly-pg -- "$@"; else "$@"; fi; }
    start=$(now_ms)
    as_owner "$bin/pg_ctl" -D "$dir/pg/data" -m fast -w stop >/dev/null
    echo "PostgreSQL stopped at $start (Unix ms)"
    sleep "${3:-3}"
    port="$(sed -E 's/.*Port=([0-9]+).*/\1/' <<<"$POSTGRES")"
    as_owner taskset -c "$PG_CPUS" "$bin/pg_ctl" -D "$dir/pg/data" -l "$dir/pg/server.log" -o "-p $port" -w -t 60 start >/dev/null
    echo "PostgreSQL started again at $(now_ms) (Unix ms), $(( $(now_ms) - start )) ms after the stop"
    ;;
  status)
    load_env
    for i in $(seq 1 "$INSTANCES"); do echo "instance $i (127.0.0.1:$(( BASE_PORT + i )), metrics :$(( BASE_PORT + 100 + i ))): $(state_of "$i")"; done
    ;;
  served)
    load_env
    curl -fsS "http://127.0.0.1:$(( BASE_PORT + 100 + ${3:?which instance} ))/metrics" \
      | grep -E "^http_requests_received_total\{code=\"200\",method=\"${4:?which method}\",[^}]*endpoint=\"${5:?which path}\"\}" \
      | awk '{ s += $2 } END { print s + 0 }'
    ;;
  stop)
    if [ -f "$dir/cluster.env" ]; then
      [ -f "$dir/haproxy.pid" ] && kill "$(cat "$dir/haproxy.pid")" 2>/dev/null || true
      for f in "$dir"/instance-*.pid; do
        [ -f "$f" ] && kill "$(cat "$f")" 2>/dev/null || true
      done
      sleep 1
      for f in "$dir"/instance-*.pid; do
        [ -f "$f" ] && kill -KILL "$(cat "$f")" 2>/dev/null || true
      done
    fi
    tools/postgres-scratch.sh stop "$dir/pg"
    rm -rf "$dir"
    ;;
  *)
    sed -n '2,25p' "$0" >&2
    exit 2
    ;;
esac
