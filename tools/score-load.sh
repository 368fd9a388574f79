#!/usr/bin/env bash
# The score server under load on 127.0.0.1, with SQLite and with PostgreSQL: posts, reads of 20
# friends' ids, then the correctness load (64 posters at once, every best read back).
#
#   tools/score-load.sh [sqlite|postgres|both] [options of Orchardly.ScoreLoad, e.g. --duration 10]
#
# Posts and reads are sent by Debian's wrk (installed here when missing) with tools/score-load.lua,
# which makes and signs every request; --generator dotnet uses the tool's own sockets instead.
# The server, PostgreSQL and the load each get cores of their own (taskset), set by
# SERVER_CPUS (with SQLite), PG_SERVER_CPUS and PG_CPUS (with PostgreSQL) and LOAD_CPUS.
# PostgreSQL is a throwaway cluster with its durable defaults (fsync and synchronous commit on),
# stopped at the end. Exits non-zero when a run
# measured nothing, had errors, or lost or lowered a best.
set -euo pipefail
cd "$(dirname "$0")/.."

engines="${1:-both}"
[ $# -gt 0 ] && shift

SERVER_CPUS="${SERVER_CPUS:-0-6}"
PG_SERVER_CPUS="${PG_SERVER_CPUS:-0-4}"
PG_CPUS="${PG_CPUS:-5-9}"
LOAD_CPUS="${LOAD_CPUS:-10-14}"

if ! command -v wrk >/dev/null 2>&1; then
  export DEBIAN_FRONTEND=noninteractive
  (apt-get install -y wrk >/dev/null 2>&1) || (apt-get update >/dev/null && apt-get install -y wrk >/dev/null)
fi
dotnet build -c Release tools/Orchardly.ScoreLoad >/dev/null
tool=tools/Orchardly.ScoreLoad/bin/Release/net10.0/Orchardly.ScoreLoad.dll

status=0
if [ "$engines" = sqlite ] || [ "$engines" = both ]; then
  echo "== SQLite"
  dotnet "$tool" --engine sqlite --server-cpus "$SERVER_CPUS" --load-cpus "$LOAD_CPUS" "$@" || status=1
fi

if [ "$engines" = postgres ] || [ "$engines" = both ]; then
  echo "== PostgreSQL (cores $PG_CPUS)"
  pgdir="$(mktemp -u -d)"
  trap 'tools/postgres-scratch.sh stop "$pgdir"' EXIT
  conn="$(taskset -c "$PG_CPUS" tools/postgres-scratch.sh start "$pgdir")"
  dotnet "$tool" --engine postgres --postgres "$conn" --server-cpus "$PG_SERVER_CPUS" --load-cpus "$LOAD_CPUS" "$@" || status=1
fi
exit $status
