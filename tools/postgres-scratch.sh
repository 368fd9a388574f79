#!/usr/bin/env bash
# A throwaway PostgreSQL cluster on 127.0.0.1 for the score server's tests and load runs.
#
#   tools/postgres-scratch.sh start DIR [fast]   initdb + pg_ctl start in DIR (new or empty, e.g. from
#                                                mktemp -u -d); prints the connection string on stdout
#   tools/postgres-scratch.sh stop DIR           stops the cluster and removes DIR
#
# "fast" turns off fsync and synchronous commit (tests only: a crash may lose data, nothing else
# changes). Installs Debian's postgresql when it is missing. As root, the cluster runs as the
# unprivileged user orchardly-pg (PostgreSQL refuses to run as root).
set -euo pipefail

cmd="${1:-}"
dir="${2:-}"
if [ -z "$cmd" ] || [ -z "$dir" ]; then
  echo "usage: $0 start|stop DIR [fast]" >&2
  exit 2
fi

pg_bin() {
  local b
  b="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1 || true)"
  if [ -z "$b" ] || [ ! -x "$b/initdb" ]; then
    export DEBIAN_FRONTEND=noninteractive
    # No cluster of the package's own: ours is made below.
    mkdir -p /etc/postgresql-common
    [ -f /etc/postgresql-common/createcluster.conf ] || echo "create_main_cluster = false" > /etc/postgresql-common/createcluster.conf
    (apt-get install -y -o Dpkg::Options::=--force-confold postgresql >/dev/null 2>&1) || \
      (apt-get update >/dev/null && apt-get install -y -o Dpkg::Options::=--force-confold postgresql >/dev/null)
    b="$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -1)"
  fi
  echo "$b"
}

as_owner() {
  if [ "$(id -u)" = 0 ]; then runuser -u orchardly-pg -- "$@"; else "$@"; fi
}

case "$cmd" in
  start)
    bin="$(pg_bin)"
    mkdir -p "$dir"
    if [ "$(id -u)" = 0 ]; then
      id orchardly-pg >/dev/null 2>&1 || useradd --system --no-create-home --shell /usr/sbin/nologin orchardly-pg
      chown orchardly-pg "$dir"
      chmod 700 "$dir"
      if ! runuser -u orchardly-pg -- test -w "$dir"; then
        echo "$dir is not reachable for the user orchardly-pg: give a folder under /tmp" >&2
        exit 1
      fi
    fi
    password="$(head -c 18 /dev/urandom | base64 | tr -d '/+=')"
    printf '%s\n' "$password" > "$dir/pwfile"
    [ "$(id -u)" = 0 ] && chown orchardly-pg "$dir/pwfile"
    as_owner "$bin/initdb" -D "$dir/data" -U postgres --auth=scram-sha-256 --pwfile="$dir/pwfile" -E UTF8 --no-locale >"$dir/initdb.log" 2>&1 || {
      cat "$dir/initdb.log" >&2; exit 1; }
    rm -f "$dir/pwfile"
    {
      echo "listen_addresses = '127.0.0.1'"
      echo "unix_socket_directories = '$dir'"
      echo "max_connections = 400"
      echo "shared_buffers = 256MB"
      if [ "${3:-}" = fast ]; then
        echo "fsync = off"
        echo "synchronous_commit = off"
        echo "full_page_writes = off"
      fi
    } >> "$dir/data/postgresql.conf"
    # A free port: try a few, the start fails on one that is taken.
    for attempt in 1 2 3 4 5 6 7 8 9 10; do
      port=$(( 20000 + RANDOM % 30000 ))
      if (echo > "/dev/tcp/127.0.0.1/$port") 2>/dev/null; then continue; fi
      if as_owner "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -o "-p $port" -w -t 60 start >/dev/null; then
        echo "Host=127.0.0.1;Port=$port;Username=postgres;Password=$password;Database=postgres"
        exit 0
      fi
    done
    cat "$dir/server.log" >&2 || true
    echo "PostgreSQL did not start" >&2
    exit 1
    ;;
  stop)
    bin="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1 || true)"
    if [ -n "$bin" ] && [ -f "$dir/data/postmaster.pid" ]; then
      as_owner "$bin/pg_ctl" -D "$dir/data" -m fast -w stop >/dev/null || true
    fi
    rm -rf "$dir"
    ;;
  *)
    echo "usage: $0 start|stop DIR [fast]" >&2
    exit 2
    ;;
esac
