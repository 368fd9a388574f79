#!/usr/bin/env bash
# Levels 1 to 10 from the splash screen, as a new player (the tutorials on), with key presses
# only, in the real desktop window.
#
# The level tool first plays a new player's session headlessly with the navigation keys and
# writes down every key with its time ("keys"); it presses a key only while the game waits for
# one, so the same keys sent later do the same. The desktop game then starts under Xvfb on
# scratch data and config folders with the same seed, and xdotool sends it those keys, each a
# little later than planned. No pointer event is ever sent. Every level played writes its replay;
# at the end each replay is played back headlessly and must match, and every level must be won.
#
#   tools/keyboard-run.sh [OUTDIR]          SEED=1 LEVELS=10 by default
#
# OUTDIR (default: a new temporary folder) receives the plan, the game's log, the replays, the
# level tool's verdict on each and screenshots of the focus: on the map, the level popup, a
# tutorial step's "Next", the board's cursor on a swap step's taught piece, the board, the result
# popups and the map after the last level.
set -euo pipefail
cd "$(dirname "$0")/.."

seed=${SEED:-1}
levels=${LEVELS:-10}
out=${1:-$(mktemp -d)}
mkdir -p "$out"
out=$(cd "$out" && pwd)

if [ -z "${KEYBOARD_RUN_WINDOW:-}" ]; then
  echo "building..."
  dotnet build -c Release src/Orchardly.Desktop >/dev/null
  dotnet build -c Release tools/Orchardly.LevelTool >/dev/null
  tool=(dotnet run -c Release --no-build --project tools/Orchardly.LevelTool --)
  "${tool[@]}" keys --levels "$levels" --seed "$seed" > "$out/plan.txt"
  echo "plan: $(grep -vc '^#' "$out/plan.txt") keys, $(tail -1 "$out/plan.txt" | cut -d' ' -f1) s of game time"
  grep '^#' "$out/plan.txt" | sed 's/^# /  planned: /'

  data=$(mktemp -d) config=$(mktemp -d)
  KEYBOARD_RUN_WINDOW=1 XDG_DATA_HOME="$data" XDG_CONFIG_HOME="$config" SEED="$seed" \
    xvfb-run -a -s "-screen 0 1280x1400x24" "$0" "$out"

  # Every level's replay, played back headlessly, must end as it was played.
  mkdir -p "$out/replays"
  cp "$data"/orchardly/replays/level-*.json "$out/replays/" 2>/dev/null || true
  bad=0
  for f in "$out"/replays/level-*.json; do
    [ -e "$f" ] || { echo "no replay was written"; exit 1; }
    if ! "${tool[@]}" replay "$f" > "$f.check" 2>&1; then bad=1; fi
    echo "  $(basename "$f"): $(sed -n 2p "$f.check" | sed 's/^final: //'); $(tail -1 "$f.check")"
  done
  missing=""
  for n in $(seq 1 "$levels"); do
    grep -l '"result": "won"' "$out"/replays/level-"$n"-*.json >/dev/null 2>&1 || missing="$missing $n"
  done
  if [ -n "$missing" ]; then echo "levels not won:$missing"; bad=1; fi
  [ "$bad" = 0 ] && echo "keyboard-only run: levels 1 to $levels won, every replay matches ($out)" \
                 || echo "keyboard-only run FAILED ($out)"
  exit "$bad"
fi

# ---- inside Xvfb: the game in its window, and the keys ------------------------------------
game=src/Orchardly.Desktop/bin/Release/net10.0/Orchardly.Desktop
"$game" --seed "$SEED" > "$out/game.log" 2>&1 &
pid=$!
trap 'kill "$pid" 2>/dev/null || true' EXIT
window=""
for _ in $(seq 1 100); do
  window=$(xdotool search --name '^Orchardly$' 2>/dev/null | head -1 || true)
  [ -n "$window" ] && break
  sleep 0.1
done
[ -n "$window" ] || { echo "the game window did not open"; exit 1; }
xdotool windowfocus --sync "$window" 2>/dev/null || true
sleep 1

shot() { import -window "$window" "$out/$1.png" 2>/dev/null || true; }

# Each key waits its planned gap after the one before, plus a little (more after a wait of over
# half a second: a turn, a popup), so it never comes early; late is harmless.
previous=0
while read -r at key picture; do
  case "$at" in ''|'#'*) continue ;; esac
  wait=$(awk -v a="$at" -v p="$previous" 'BEGIN { g = a - p; w = g + 0.05; if (g > 0.5) w += 0.5; printf "%.3f", w }')
  previous=$at
  sleep "$wait"
  kill -0 "$pid" 2>/dev/null || { echo "the game closed before the plan ended"; exit 1; }
  [ -n "${picture:-}" ] && shot "$picture"
  xdotool key "$key"
done < "$out/plan.txt"
sleep 3
shot end
kill "$pid" 2>/dev/null || true
wait "$pid" 2>/dev/null || true
trap - EXIT
