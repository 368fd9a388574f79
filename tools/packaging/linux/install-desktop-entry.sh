#!/bin/sh
# Puts Orchardly into this user's application menu: the icon at every size and a desktop entry
# that starts the game from this folder. Nothing outside the user's own data folder is touched.
#   ./install-desktop-entry.sh            add (again, after moving the folder)
#   ./install-desktop-entry.sh --remove   take it out of the menu (saved progress stays)
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps=$data/applications
icons=$data/icons/hicolor

refresh() {
  if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database "$apps" >/dev/null 2>&1 || true; fi
  if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$icons" >/dev/null 2>&1 || true; fi
}

case "${1:-}" in
  --remove)
    rm -f "$apps/orchardly.desktop"
    for f in "$icons"/*/apps/orchardly.png; do [ -e "$f" ] && rm -f "$f"; done
    refresh
    echo "Orchardly is no longer in the application menu."
    exit 0 ;;
  "") ;;
  *) echo "usage: $0 [--remove]" >&2; exit 2 ;;
esac

[ -x "$here/Orchardly.Desktop" ] || { echo "Orchardly.Desktop is not in $here" >&2; exit 1; }

for f in "$here"/icons/hicolor/*/apps/orchardly.png; do
  size=$(basename "$(dirname "$(dirname "$f")")")
  mkdir -p "$icons/$size/apps"
  cp "$f" "$icons/$size/apps/orchardly.png"
done

# The entry needs the program's full path, quoted the way desktop entries quote: \ " ` $ get a
# backslash inside the quotes, every backslash is doubled again for the entry's own escapes,
# and % is doubled so it is not read as a field code.
exe=$(printf '%s' "$here/Orchardly.Desktop" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
mkdir -p "$apps"
tmp="$apps/.orchardly.desktop.$$"
while IFS= read -r line; do
  case $line in
    Exec=*) printf 'Exec="%s"\n' "$exe" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/orchardly.desktop" > "$tmp"
mv "$tmp" "$apps/orchardly.desktop"
refresh
echo "Orchardly is in the application menu (entry: $apps/orchardly.desktop)."
