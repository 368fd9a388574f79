#!/usr/bin/env bash
# The social login end to end, as a player meets it, under Xvfb:
#   the score server on SQLite in a scratch folder, seeded (Ada and her friends Ben, Cleo and Dev);
#   the game on the map, level 1's popup opened and its "Log in" pressed with real clicks (xdotool);
#   the login popup's code; the page the game opened confirmed in headless Chromium (Selenium);
#   the level popup then shows Ada and her two best friends with pictures, names and scores;
#   the map's settings then offer the log-out, pressed too.
# Screenshots go to OUT (default: a new folder), with the server's and the game's logs.
#   tools/social-e2e.sh [OUT]
# Needs Xvfb, xdotool, ImageMagick's import, chromium and chromium-driver (installed when missing).
set -euo pipefail
cd "$(dirname "$0")/.."

out="${1:-$(mktemp -d /tmp/orchardly-social-e2e.XXXXXX)}"
mkdir -p "$out"
work="$(mktemp -d /tmp/orchardly-social-work.XXXXXX)"
server_pid="" xvfb_pid="" game_pid=""
cleanup() {
  for p in $game_pid $server_pid $xvfb_pid; do kill "$p" 2>/dev/null || true; done
  wait 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

need=()
command -v Xvfb >/dev/null || need+=(xvfb)
command -v xdotool >/dev/null || need+=(xdotool)
command -v import >/dev/null || need+=(imagemagick)
command -v chromium >/dev/null || need+=(chromium)
command -v chromedriver >/dev/null || need+=(chromium-driver)
command -v xdg-open >/dev/null || need+=(xdg-utils)
if [ ${#need[@]} -gt 0 ]; then
  export DEBIAN_FRONTEND=noninteractive
  (apt-get install -y "${need[@]}" libgl1 libglx-mesa0 libgl1-mesa-dri >/dev/null 2>&1) || \
    (apt-get update >/dev/null && apt-get install -y "${need[@]}" libgl1 libglx-mesa0 libgl1-mesa-dri >/dev/null)
fi

dotnet build src/Orchardly.ScoreServer -v q -nologo >/dev/null
dotnet build src/Orchardly.Desktop -v q -nologo >/dev/null
dotnet build tools/Orchardly.LoginBrowser -v q -nologo >/dev/null

# ---- the server, on 127.0.0.1 only, with a secret and a password made for this run
port="$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1", 0)); print(s.getsockname()[1])')"
secret="$(head -c 600 /dev/urandom | tr -dc 'A-Za-z0-9' | head -c 20)"
(umask 077; head -c 600 /dev/urandom | tr -dc 'a-z0-9' | head -c 16 > "$work/password")
export ScoreServer__Secret="$secret" ScoreServer__DataFolder="$work/server"
server_dll=src/Orchardly.ScoreServer/bin/Debug/net10.0/Orchardly.ScoreServer.dll
ORCHARDLY_SEED_PASSWORD="$(cat "$work/password")" dotnet "$server_dll" seed | tee "$out/seed.txt"
dotnet "$server_dll" --urls "http://127.0.0.1:$port" >"$out/server.log" 2>&1 &
server_pid=$!
for _ in $(seq 50); do curl -sf "http://127.0.0.1:$port/health" >/dev/null && break; sleep 0.2; done
echo "server: $(curl -s "http://127.0.0.1:$port/health") on port $port"

# ---- a display, and an opener in place of the system's (xdg-open) that notes the address the game opens
display=":$((90 + RANDOM % 100))"
Xvfb "$display" -screen 0 1280x1400x24 -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
sleep 1
export DISPLAY="$display"
mkdir -p "$work/bin"
cat > "$work/bin/xdg-open" <<HOOK
#!/bin/sh
printf '%s\n' "\$1" >> "$work/opened.txt"
HOOK
chmod +x "$work/bin/xdg-open"

# ---- the game, with scratch folders, pointed at the server
mkdir -p "$work/data" "$work/config"
XDG_DATA_HOME="$work/data" XDG_CONFIG_HOME="$work/config" PATH="$work/bin:$PATH" \
ORCHARDLY_SCORE_SERVER="http://127.0.0.1:$port/" ORCHARDLY_SCORE_SECRET="$secret" \
ORCHARDLY_SOCIAL_GRAPH="http://127.0.0.1:$port/graph" \
  dotnet src/Orchardly.Desktop/bin/Debug/net10.0/Orchardly.Desktop.dll --scene Map --seed 1 --verbose \
    --screenshot "$out/7-game-final.png" --frames 4200 >"$out/game.log" 2>&1 &
game_pid=$!
window="$(xdotool search --sync --name '^Orchardly$' | head -1)"
eval "$(xdotool getwindowgeometry --shell "$window")"   # X, Y, WIDTH, HEIGHT
echo "game window $WIDTH x $HEIGHT at $X,$Y"

# A canvas point (720 wide, origin at the centre, y up) on the screen, pressed for 80 ms.
click() {
  local px=$((X + WIDTH / 2 + $1 * WIDTH / 720)) py=$((Y + HEIGHT / 2 - $2 * WIDTH / 720))
  xdotool mousemove "$px" "$py"; sleep 0.1
  xdotool mousedown 1; sleep 0.08; xdotool mouseup 1
}
shot() { import -window root -crop "${WIDTH}x${HEIGHT}+${X}+${Y}" +repage "$out/$1"; echo "screenshot $out/$1"; }

sleep 4
shot 1-map.png
click 0 -335                    # level 1 on the map
sleep 2
shot 2-level-popup-logged-out.png
click -125 -314                 # the friends board's "Log in"
for _ in $(seq 50); do [ -s "$work/opened.txt" ] && break; sleep 0.2; done
sleep 1
shot 3-login-popup.png
page="$(head -1 "$work/opened.txt")"
code="${page##*user_code=}"
echo "the game opened $page (code $code)"

dotnet tools/Orchardly.LoginBrowser/bin/Debug/net10.0/Orchardly.LoginBrowser.dll --url "$page" --login ada \
  --password-file "$work/password" --code "$code" --screenshots "$work/pages"
cp "$work/pages/login-page.png" "$out/4-login-page.png"
cp "$work/pages/login-done.png" "$out/5-login-done.png"

# The game polls every 5 s; then the board asks for the player, the friends, the scores and the pictures.
for _ in $(seq 60); do grep -q "Device login for player" "$out/server.log" 2>/dev/null && break; sleep 0.5; done
sleep 8
shot 6-level-popup-friends.png
click 255 480                   # the level popup's close button
sleep 1.5
click 300 465                   # the map's settings
sleep 1.5
shot 8-settings-logged-in.png
click 0 -160                    # "Log out"
sleep 1
shot 9-settings-logged-out.png

wait "$game_pid" || true
game_pid=""
test -s "$out/7-game-final.png"
if [ -e "$work/config/orchardly/social-login.json" ]; then
  echo "the kept login is still there after the log-out" >&2; exit 1
fi
grep -E "Device login|refused" "$out/server.log" || true
echo "all screenshots in $out"
