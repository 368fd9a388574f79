#!/usr/bin/env bash
# Plays each theme in the desktop window under Xvfb on ALSA's null device (no sound card
# needed): the map theme on the map, the play theme on the test level, both at once. Checks,
# from the game's own log, that each stream opened, advanced and looped. The null device takes
# the samples as fast as they come, so a pass of a theme takes about a minute. Exits 1 when a
# stream did not open or did not loop within LIMIT seconds (240).
set -euo pipefail
cd "$(dirname "$0")/.."
limit="${LIMIT:-240}"
scratch=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; rm -rf "$scratch"; }
trap cleanup EXIT
printf 'pcm.!default {\n  type null\n}\n' > "$scratch/.asoundrc"
dotnet build src/Orchardly.Desktop -v q -nologo > /dev/null

play() { # name, then the game's arguments
  local name=$1; shift
  mkdir "$scratch/$name-data" "$scratch/$name-config"
  HOME="$scratch" XDG_DATA_HOME="$scratch/$name-data" XDG_CONFIG_HOME="$scratch/$name-config" \
    timeout "$limit" xvfb-run -a -s "-screen 0 1280x1400x24" \
    src/Orchardly.Desktop/bin/Debug/net10.0/Orchardly.Desktop --verbose "$@" > "$scratch/$name.log" 2>&1 &
  pids+=($!)
}
play map --scene Map
play play --level 999 --seed 1

for _ in $(seq 1 "$limit"); do
  grep -q "looped after" "$scratch/map.log" && grep -q "looped after" "$scratch/play.log" && break
  sleep 1
done
status=0
check() { # name, clip
  grep -E "AUDIO: Device|music:" "$scratch/$1.log" | sed "s/^/$1: /" || true
  if ! grep -q "music: streaming $2" "$scratch/$1.log"; then echo "$2 did not open"; status=1
  elif ! grep -q "music: $2 looped after" "$scratch/$1.log"; then echo "$2 did not loop"; status=1
  else echo "music check: $2 streamed and looped"; fi
}
check map Music/map_theme
check play Music/play_theme
exit $status
