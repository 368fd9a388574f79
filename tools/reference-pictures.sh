#!/usr/bin/env bash
# Screenshots of a few fixed scenes, compared with the committed reference pictures in
# tests/reference-pictures/. The desktop draws the same picture from run to run for a fixed seed,
# so any difference is a change in what the player sees.
#
#   tools/reference-pictures.sh check     take the screenshots and compare (exit 1 on a difference)
#   tools/reference-pictures.sh update    take them and write them as the new references
#
# Run from the repository root, under an X server (xvfb-run is used when DISPLAY is unset).
# A difference leaves the new picture and a picture of the differences beside each other in a
# scratch folder, named in the message.
set -euo pipefail
cd "$(dirname "$0")/.."
mode="${1:-check}"
case "$mode" in check|update) ;; *) echo "usage: $0 check|update" >&2; exit 2 ;; esac
for tool in compare identify; do
  command -v "$tool" >/dev/null 2>&1 || { echo "ImageMagick's $tool is needed" >&2; exit 1; }
done

refs=tests/reference-pictures
out="$(mktemp -d)"
mkdir -p "$out/data" "$out/config"
# Colour distance a pixel may move without counting (the renderer's rounding), and how many
# pixels may move by more: none.
fuzz="${REFERENCE_FUZZ:-1%}"

# name | desktop options (each scene on a fresh save, scratch folders)
scenes=(
  "test-level|--level 999 --seed 1 --frames 30"
  "map|--scene Map --seed 1 --frames 60"
  "level-popup|--scene Map --seed 1 --tap 0,-210 --frames 150"
  "pause-popup|--level 999 --seed 1 --tap 150,572 --frames 300"
)

dotnet build src/Orchardly.Desktop -nologo -v q >/dev/null
run() {
  if [ -n "${DISPLAY:-}" ]; then "$@"; else xvfb-run -a -s "-screen 0 1280x1400x24" "$@"; fi
}

failed=0
for entry in "${scenes[@]}"; do
  name="${entry%%|*}"
  read -r -a options <<<"${entry#*|}"
  rm -rf "$out/data"/* "$out/config"/*
  shot="$out/$name.png"
  XDG_DATA_HOME="$out/data" XDG_CONFIG_HOME="$out/config" \
    run dotnet run --project src/Orchardly.Desktop --no-build -- "${options[@]}" --screenshot "$shot" >/dev/null 2>"$out/$name.log" \
    || { echo "$name: the desktop did not take its screenshot:"; cat "$out/$name.log"; failed=1; continue; }
  if [ "$mode" = update ]; then
    cp "$shot" "$refs/$name.png"
    echo "$name: reference written ($(identify -format '%wx%h' "$shot"))"
    continue
  fi
  if [ ! -s "$refs/$name.png" ]; then
    echo "$name: there is no reference picture $refs/$name.png (make one with: $0 update)"
    failed=1
    continue
  fi
  # AE: the number of pixels that differ by more than the fuzz; compare exits 1 when they differ.
  differing="$(compare -metric AE -fuzz "$fuzz" "$refs/$name.png" "$shot" "$out/$name-diff.png" 2>&1 >/dev/null || true)"
  differing="${differing%% *}"
  if ! [[ "$differing" =~ ^[0-9.e+]+$ ]]; then
    echo "$name: the pictures could not be compared ($differing)"
    failed=1
  elif [ "$(printf '%.0f' "$differing")" -ne 0 ]; then
    echo "$name: $differing pixels differ from the reference (new: $shot, differences: $out/$name-diff.png)"
    failed=1
  else
    echo "$name: as the reference"
  fi
done
if [ "$failed" -ne 0 ] && [ "$mode" = check ]; then
  echo "the screens differ from the reference pictures; if the change is meant, run: $0 update" >&2
fi
exit "$failed"
