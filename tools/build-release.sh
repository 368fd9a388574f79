#!/usr/bin/env bash
# Makes the builds a player downloads: the game, self-contained (no .NET needed), for each
# platform, as one archive each named with the version; and the score server's, when it is
# in the tree. Run from the repository root:
#
#   tools/build-release.sh [OUT]              all platforms into OUT (default artifacts/release)
#   RIDS=linux-x64 tools/build-release.sh     only the platforms named
#
# Each game archive holds one folder, orchardly-VERSION-RID/, with the executable, Raylib's
# native library for that platform, the content folder beside them and README.txt; the Linux
# one also has the desktop entry, the icons and install-desktop-entry.sh. Each build is checked
# before it is packed: a missing content folder, native library or executable stops the script.
set -euo pipefail

if [ ! -f Orchardly.sln ] || [ ! -d src/Orchardly.Desktop ]; then
  echo "run this from the repository root: tools/build-release.sh [OUT]" >&2
  exit 2
fi

out=$(mkdir -p "${1:-artifacts/release}" && cd "${1:-artifacts/release}" && pwd)
rids=${RIDS:-linux-x64 win-x64 osx-x64 osx-arm64}
server_rids=${SERVER_RIDS:-linux-x64}
version=$(dotnet msbuild src/Orchardly.Desktop/Orchardly.Desktop.csproj -nologo -getProperty:Version)
if ! [[ $version =~ ^[0-9]+\.[0-9]+\.[0-9]+([-.][0-9A-Za-z.-]+)?$ ]]; then
  echo "could not read the version from Directory.Build.props (got \"$version\")" >&2
  exit 1
fi
made=()
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
echo "Orchardly $version: ${rids// /, } into $out"

# Self-contained, one executable file; native libraries stay beside it, where Raylib-cs looks.
publish() { # project rid folder
  dotnet publish "$1" -c Release -r "$2" --self-contained true -nologo -v quiet \
    -p:PublishSingleFile=true -p:SatelliteResourceLanguages=en -p:DebugType=none \
    -p:GenerateDocumentationFile=false -o "$3"
}

need() { # file what
  if [ ! -s "$1" ]; then echo "the build has no $2 ($1)" >&2; exit 1; fi
}

pack() { # folder-name rid
  local name=$1 rid=$2
  rm -f "$out/$name.tar.gz" "$out/$name.zip"
  if [[ $rid == win-* ]]; then
    made+=("$name.zip")
    (cd "$stage" && if command -v zip >/dev/null 2>&1; then zip -qr -X "$out/$name.zip" "$name";
      else python3 -m zipfile -c "$out/$name.zip" "$name"; fi)
    echo "  $out/$name.zip"
  else
    made+=("$name.tar.gz")
    # Owner and order fixed, so the archive says nothing about the machine that made it.
    tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner -czf "$out/$name.tar.gz" "$name"
    echo "  $out/$name.tar.gz"
  fi
}

for rid in $rids; do
  name=orchardly-$version-$rid
  dir=$stage/$name
  case $rid in
    win-*) exe=Orchardly.Desktop.exe; native=raylib.dll ;;
    osx-*) exe=Orchardly.Desktop; native=libraylib.dylib ;;
    linux-*) exe=Orchardly.Desktop; native=libraylib.so ;;
    *) echo "no packaging for $rid" >&2; exit 2 ;;
  esac
  echo "$rid"
  publish src/Orchardly.Desktop "$rid" "$dir"
  need "$dir/$exe" "executable"
  need "$dir/$native" "Raylib native library for $rid"
  need "$dir/content/Levels/1.json" "content folder"
  need "$dir/content/Fonts/DejaVuSans-Bold.ttf" "font"
  cp tools/packaging/README.txt "$dir/README.txt"
  if [[ $rid == linux-* ]]; then
    cp tools/packaging/linux/orchardly.desktop "$dir/"
    cp tools/packaging/linux/install-desktop-entry.sh "$dir/"
    chmod +x "$dir/install-desktop-entry.sh"
    for icon in content/Icons/orchardly_*.png; do
      size=${icon##*_}; size=${size%.png}
      mkdir -p "$dir/icons/hicolor/${size}x${size}/apps"
      cp "$icon" "$dir/icons/hicolor/${size}x${size}/apps/orchardly.png"
    done
    need "$dir/icons/hicolor/512x512/apps/orchardly.png" "icon"
  fi
  pack "$name" "$rid"
done

# The score server, once it is in the tree: the same kind of build, with its systemd unit.
server=src/Orchardly.ScoreServer/Orchardly.ScoreServer.csproj
if [ -f "$server" ]; then
  for rid in $server_rids; do
    name=orchardly-scoreserver-$version-$rid
    dir=$stage/$name
    echo "score server $rid"
    publish "$server" "$rid" "$dir"
    need "$dir/Orchardly.ScoreServer" "score server executable"
    cp tools/packaging/scoreserver/orchardly-scoreserver.service tools/packaging/scoreserver/scoreserver.env.example "$dir/"
    pack "$name" "$rid"
  done
else
  echo "(no $server in this tree: no score server build)"
fi

echo "sizes:"
for f in "${made[@]}"; do
  awk -v f="$f" -v s="$(stat -c %s "$out/$f")" 'BEGIN { printf "  %-46s %6.1f MiB\n", f, s / 1048576 }'
done
