#!/usr/bin/env python3
"""Lists the dependencies between the folders of src/Game (by `using` and qualified names) and reports cycles."""
import os, re, sys, itertools
root = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'src', 'Game')
folders = ['Model','App','Storage','Widgets','Editor/Grid','Editor/Process','Editor/Parameters','Editor','Play/Units','Play/Field','Net/Game','Net/Service','Library','Screens','Account','Scenes']
def folder_of(path):
    rel = os.path.relpath(path, root).replace(os.sep, '/')
    for f in folders:
        if rel.startswith(f + '/'): return f
    return None
ns = {f: 'Gridbots.Game.' + f.replace('/', '.') for f in folders}
deps = {f: set() for f in folders}
for dirpath, _, files in os.walk(root):
    if '/obj' in dirpath or '/bin' in dirpath: continue
    for name in files:
        if not name.endswith('.cs'): continue
        src = folder_of(os.path.join(dirpath, name))
        if src is None: continue
        text = open(os.path.join(dirpath, name)).read()
        for f, n in ns.items():
            if f == src: continue
            if re.search(r'\b' + re.escape(n) + r'(?![\w.]*\w)(?!\.\w)', text) or re.search(r'\b' + re.escape(n) + r'\.[A-Z]\w*\b(?!\.)', text):
                # exclude a match that is only a prefix of a deeper namespace
                hits = [m for m in re.finditer(r'\b' + re.escape(n) + r'(\.\w+)?', text)
                        if not (m.group(1) and (n + m.group(1)) in ns.values())]
                if hits: deps[src].add(f)
def cycles():
    found = []
    def walk(start, node, path):
        for d in sorted(deps[node]):
            if d == start: found.append(path + [d])
            elif d not in path and d > start: walk(start, d, path + [d])
    for f in folders: walk(f, f, [f])
    return found
if '-v' in sys.argv:
    for f in folders: print(f, '->', ', '.join(sorted(deps[f])))
c = cycles()
for cyc in c: print('cycle: ' + ' -> '.join(cyc))
print('no folder cycles' if not c else f'{len(c)} folder cycles')
sys.exit(1 if c else 0)
