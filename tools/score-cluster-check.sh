#!/usr/bin/env bash
# The cluster's promises, checked end to end on 127.0.0.1 (run by .ci/run, about a minute):
# 2 instances behind HAProxy on a throwaway PostgreSQL; a sign-in in headless Chromium whose page
# comes from one instance and whose form goes to the other; one instance killed during a short
# post load, with every acknowledged post read back afterwards.
#
#   tools/score-cluster-check.sh [OUT]     OUT keeps the load's figures and the instances' logs
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:-$(mktemp -d)}"
mkdir -p "$out"
dir="$(mktemp -u -d)"
trap 'cp "$dir"/instance-*.log "$out"/ 2>/dev/null || true; tools/score-cluster.sh stop "$dir"' EXIT

dotnet build -c Release tools/Orchardly.ScoreLoad -v q -nologo >/dev/null
dotnet build tools/Orchardly.LoginBrowser -v q -nologo >/dev/null
balancer="$(PIN_FORMS=1 PERMIT_LIMIT=0 tools/score-cluster.sh start "$dir" 2)"
. "$dir/cluster.env"
echo "cluster: 2 instances behind $balancer ($(curl -fsS "${balancer}health"))"

# ---- a sign-in: the page from instance 1, the form to instance 2
(umask 077; head -c 600 /dev/urandom | tr -dc 'a-z0-9' | head -c 16 > "$dir/password")
ScoreServer__Secret="$SECRET" ConnectionStrings__Postgres="$POSTGRES" ORCHARDLY_SEED_PASSWORD="$(cat "$dir/password")" \
  dotnet src/Orchardly.ScoreServer/bin/Release/net10.0/Orchardly.ScoreServer.dll seed > "$out/seed.txt"
start="$(curl -fsS -X POST "${balancer}graph/oauth/device" -d client_id=orchardly-desktop -d scope=public_profile)"
field() { python3 -c 'import json,sys; print(json.load(sys.stdin)[sys.argv[1]])' "$1"; }
page="$(field verification_uri_complete <<<"$start")"
device="$(field device_code <<<"$start")"
dotnet tools/Orchardly.LoginBrowser/bin/Debug/net10.0/Orchardly.LoginBrowser.dll --url "$page" --login ada --password-file "$dir/password" --screenshots "$out"
sleep "$(field interval <<<"$start")"
token="$(curl -sS -X POST "${balancer}graph/oauth/token" -d grant_type=urn:ietf:params:oauth:grant-type:device_code -d "device_code=$device" -d client_id=orchardly-desktop)"
if ! grep -q '"access_token"' <<<"$token"; then
  echo "the game got no token after the sign-in: $token" >&2
  exit 1
fi
# Who served what, from each instance's own metrics.
count() { tools/score-cluster.sh served "$dir" "$1" "$2" /device; }
got1=$(count 1 GET) posted1=$(count 1 POST) got2=$(count 2 GET) posted2=$(count 2 POST)
echo "sign-in: page served by instance 1 ($got1 GET, $posted1 POST), form taken by instance 2 ($got2 GET, $posted2 POST); the game got its token"
if [ "$got1" -lt 1 ] || [ "$posted2" -ne 1 ] || [ "$posted1" -ne 0 ] || [ "$got2" -ne 0 ]; then
  echo "the page and the form did not go to different instances" >&2
  exit 1
fi

# ---- one instance killed under a post load: nothing acknowledged may be lost
ORCHARDLY_SCORE_SECRET="$SECRET" dotnet tools/Orchardly.ScoreLoad/bin/Release/net10.0/Orchardly.ScoreLoad.dll \
  --server "$balancer" --phases acked --duration 6 --posters 32 > "$out/acked.txt" 2>&1 &
load=$!
sleep 3
tools/score-cluster.sh kill "$dir" 2 | tee "$out/kill.txt"
status=0
wait "$load" || status=$?
cat "$out/acked.txt"
if [ $status != 0 ] || ! grep -q ' 0 acknowledged posts lost' "$out/acked.txt"; then
  echo "acknowledged posts were lost, or the load failed" >&2
  exit 1
fi
echo "cluster check: passed"
