#!/usr/bin/env bash
# Made levels through the Tiled editor's own exporter and back: every property, layer and size
# must come back unchanged (Tiled writes its newer JSON dialect, properties as a list, which the
# loader also reads). Needs Debian's `tiled` (apt-get install -y tiled) and python3.
#
#   tools/tiled-roundtrip.sh [FIRST LAST]     levels 101 to 130 by default, seed 1
set -euo pipefail
cd "$(dirname "$0")/.."
first=${1:-101}; last=${2:-130}
command -v tiled >/dev/null || { echo "tiled is not installed (apt-get install -y tiled)" >&2; exit 1; }
out="$(mktemp -d)"
dotnet build -c Release tools/Orchardly.LevelTool >/dev/null
tool=tools/Orchardly.LevelTool/bin/Release/net10.0/Orchardly.LevelTool.dll
for n in $(seq "$first" "$last"); do
  dotnet "$tool" generate --seed 1 --level "$n" --target 0.63 --out "$out/$n.json" >/dev/null
  QT_QPA_PLATFORM=offscreen XDG_RUNTIME_DIR="$out" tiled --export-map json "$out/$n.json" "$out/$n.tiled.json" 2>/dev/null
done
python3 - "$out" <<'PY'
import json, glob, sys
def props(p):
    return {k: str(v) for k, v in p.items()} if isinstance(p, dict) else {e['name']: str(e['value']) for e in p}
same = changed = 0
for f in sorted(glob.glob(sys.argv[1] + '/*.tiled.json')):
    a, b = json.load(open(f.replace('.tiled', ''))), json.load(open(f))
    layers = lambda d: [(l['name'], l.get('data'), l.get('width'), l.get('height')) for l in d['layers']]
    if props(a['properties']) == props(b['properties']) and layers(a) == layers(b) and (a['width'], a['height']) == (b['width'], b['height']):
        same += 1
    else:
        changed += 1
        print('changed through Tiled:', f)
print(f'{same} levels unchanged through Tiled, {changed} changed')
sys.exit(1 if changed or same == 0 else 0)
PY
