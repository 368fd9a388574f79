#!/usr/bin/env bash
# Plays the map theme in the desktop window under Xvfb on ALSA's null device (no sound card
# needed) and checks, from the game's own log, that the music stream opened, advanced and
# looped. The null device takes the samples as fast as they come, so a pass of the theme
# takes about a minute. Exits 1 when the stream did not open or did not loop in time.
set -euo pipefail
cd "$(dirname "$0")/.."
scratch=$(mktemp -d)
game=""
cleanup() { [ -n "$game" ] && kill "$game" 2>/dev/null; rm -rf "$scratch"; }
trap cleanup EXIT
printf 'pcm.!default {\n  type null\n}\n' > "$scratch/.asoundrc"
mkdir "$scratch/data" "$scratch/config"
dotnet build src/Orchardly.Desktop -v q -nologo > /dev/null
HOME="$scratch" XDG_DATA_HOME="$scratch/data" XDG_CONFIG_HOME="$scratch/config" \
  timeout "${LIMIT:-240}" xvfb-run -a -s "-screen 0 1280x1400x24" \
  src/Orchardly.Desktop/bin/Debug/net10.0/Orchardly.Desktop --scene Map --verbose > "$scratch/log" 2>&1 &
game=$!
for _ in $(seq 1 "${LIMIT:-240}"); do
  grep -q "looped after" "$scratch/log" && break
  kill -0 "$game" 2>/dev/null || break
  sleep 1
done
grep -E "AUDIO: Device|music:" "$scratch/log" || true
grep -q "music: streaming Music/map_theme" "$scratch/log" || { echo "the map theme's stream did not open"; exit 1; }
grep -q "music: Music/map_theme looped after" "$scratch/log" || { echo "the map theme did not loop"; exit 1; }
echo "music check: the map theme streamed and looped"
