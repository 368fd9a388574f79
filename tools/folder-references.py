#!/usr/bin/env python3
"""Counts how the game library's folders name each other's types.

Usage: tools/folder-references.py [SRC]   (SRC defaults to ./src)

A folder is a directory holding .cs files under src/Orchardly*, below the project (for example
Orchardly.Rules/board). A file names a type when the type's name appears as a whole word outside
comments and strings; a folder references another when one of its files names a type declared in
the other. Prints the folders (files, lines), the folder pairs that reference each other both
ways, the number of referencing pairs, and the distinct types named across folders.
"""
import os, re, sys
from collections import defaultdict

src = sys.argv[1] if len(sys.argv) > 1 else "src"
decl = re.compile(r"^(?:(?:public|internal|private|protected|sealed|static|abstract|partial|readonly|file|record)\s+)*(?:class|struct|interface|enum|record)\s+([A-Za-z_][A-Za-z0-9_]*)", re.M)
word = re.compile(r"[A-Za-z_][A-Za-z0-9_]*")
noise = re.compile(r'//[^\n]*|/\*.*?\*/|@"(?:[^"]|"")*"|"(?:\\.|[^"\\\n])*"', re.S)

files = {}
for project in sorted(os.listdir(src)):
    if not project.startswith("Orchardly") or project in ("Orchardly.Desktop", "Orchardly.ScoreServer"):
        continue
    for root, dirs, names in os.walk(os.path.join(src, project)):
        dirs[:] = [d for d in dirs if d not in ("bin", "obj")]
        for n in names:
            if n.endswith(".cs"):
                path = os.path.join(root, n)
                files[path] = os.path.relpath(root, src)

declared, lines = {}, defaultdict(int)
counts = defaultdict(int)
texts = {}
for path, folder in files.items():
    text = open(path, encoding="utf-8").read()
    lines[folder] += text.count("\n")
    counts[folder] += 1
    texts[path] = noise.sub(" ", text)
    for m in decl.finditer(texts[path]):
        declared.setdefault(m.group(1), folder)

edges = defaultdict(set)
for path, folder in files.items():
    for w in set(word.findall(texts[path])):
        home = declared.get(w)
        if home is not None and home != folder:
            edges[(folder, home)].add(w)

print("folders (files, lines):")
for f in sorted(counts):
    print(f"  {f:32} {counts[f]:4} {lines[f]:6}")
both = sorted({tuple(sorted(p)) for p in edges if (p[1], p[0]) in edges})
print(f"referencing folder pairs: {len(edges)}")
print(f"folder pairs referencing each other both ways: {len(both)}")
for a, b in both:
    print(f"  {a} <-> {b}")
print(f"distinct types named across folders: {len({(p[1], t) for p, ts in edges.items() for t in ts})}")
rules = [p for p in edges if p[0].startswith("Orchardly.Rules") and not p[1].startswith(("Orchardly.Rules", "Orchardly.Engine"))]
engine = [p for p in edges if p[0].startswith("Orchardly.Engine") and not p[1].startswith("Orchardly.Engine")]
if "Orchardly.Rules" in " ".join(counts):
    print(f"rules folders naming the game's types: {len(rules)}; engine naming anything above it: {len(engine)}")
