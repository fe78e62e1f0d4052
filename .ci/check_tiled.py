#!/usr/bin/env python3
"""Opens every map under a folder in Tiled's own renderer and checks that each is drawn.

usage: check_tiled.py FOLDER OUTDIR

For every *.tmx under FOLDER (at any depth), tmxrasterizer (Debian's `tiled` package) draws the map
into OUTDIR; the check fails when Tiled cannot read a map, when a tileset's picture is missing (Tiled
then quietly draws nothing for it), when the picture is empty or blank, or when a visible tile
object of the map left its rectangle in the picture fully transparent.
"""
import os
import subprocess
import sys
import xml.etree.ElementTree as ET
from concurrent.futures import ProcessPoolExecutor

from check_png import decode

FLIP_BITS = 0xE0000000


def picture_size(path):
    """Width and height from a PNG's header."""
    with open(path, "rb") as f:
        head = f.read(24)
    if head[:8] != b"\x89PNG\r\n\x1a\n" or head[12:16] != b"IHDR":
        raise ValueError(f"{os.path.relpath(path)} is not a PNG picture")
    return int.from_bytes(head[16:20], "big"), int.from_bytes(head[20:24], "big")


def tilesets(map_path, root):
    """(first gid, list of (picture path, tileset element, image element)) for each tileset of the
    map, external ones read from their .tsx."""
    found = []
    for ts in root.findall("tileset"):
        first = int(ts.get("firstgid", "1"))
        base = os.path.dirname(map_path)
        if ts.get("source"):
            tsx = os.path.normpath(os.path.join(base, ts.get("source")))
            if not os.path.isfile(tsx):
                raise ValueError(f"tileset file {ts.get('source')} is missing")
            ts = ET.parse(tsx).getroot()
            base = os.path.dirname(tsx)
        pictures = [(os.path.normpath(os.path.join(base, img.get("source", ""))), ts, img)
                    for img in ts.iter("image")]
        if not pictures:
            raise ValueError(f"tileset {ts.get('name')} has no picture")
        found.append((first, pictures))
    return found


def check_map(args):
    map_path, out_png = args
    name = os.path.relpath(map_path)
    try:
        root = ET.parse(map_path).getroot()
        for _, pictures in tilesets(map_path, root):
            for p, ts, img in pictures:
                if not os.path.isfile(p):
                    return f"{name}: tileset picture {os.path.relpath(p)} is missing"
                # Tiled draws a crossed placeholder where a picture is smaller than it was declared.
                w, h = picture_size(p)
                if img.get("width") and img.get("height"):
                    want = (int(img.get("width")), int(img.get("height")))
                else:
                    want = (int(ts.get("tilewidth", 0)), int(ts.get("tileheight", 0)))
                    w, h = min(w, want[0]), min(h, want[1])
                if (w, h) != want:
                    return f"{name}: tileset picture {os.path.relpath(p)} is {w}x{h}, the map says {want[0]}x{want[1]}"
    except (ET.ParseError, ValueError, OSError) as e:
        return f"{name}: {e}"

    env = dict(os.environ, QT_QPA_PLATFORM="offscreen")
    env.setdefault("XDG_RUNTIME_DIR", os.path.dirname(out_png))
    run = subprocess.run(["tmxrasterizer", map_path, out_png], env=env,
                         stdout=subprocess.PIPE, stderr=subprocess.STDOUT, text=True, timeout=120)
    if run.returncode != 0:
        return f"{name}: tmxrasterizer failed ({run.returncode}): {run.stdout.strip()}"
    if not os.path.isfile(out_png) or os.path.getsize(out_png) == 0:
        return f"{name}: tmxrasterizer wrote no picture"
    try:
        width, height, channels, rows = decode(out_png)
    except Exception as e:  # any decoding fault means the picture is unusable
        return f"{name}: the picture cannot be read: {e}"
    if channels != 4:
        return f"{name}: the picture has no transparency ({channels} channels)"

    def opaque(x0, y0, x1, y1):
        for y in range(max(0, y0), min(height, y1)):
            row = rows[y]
            for x in range(max(0, x0), min(width, x1)):
                if row[x * 4 + 3] != 0:
                    return True
        return False

    if not opaque(0, 0, width, height):
        return f"{name}: the picture is blank (a map, a template too, must place at least one tile)"
    objects = 0
    for group in root.iter("objectgroup"):
        if group.get("visible") == "0":
            continue
        for obj in group.findall("object"):
            if obj.get("gid") is None or obj.get("visible") == "0":
                continue
            objects += 1
            # Tile objects stand on their bottom-left corner.
            x, y = float(obj.get("x", 0)), float(obj.get("y", 0))
            w, h = float(obj.get("width", 0)), float(obj.get("height", 0))
            if not opaque(int(x), int(y - h), int(x + w + 0.999), int(y + 0.999)):
                gid = int(obj.get("gid")) & ~FLIP_BITS
                return f"{name}: object {obj.get('id')} (tile {gid}) in '{group.get('name')}' is not drawn"
    return None if objects > 0 else f"{name}: no tile object to draw"


def main():
    if len(sys.argv) != 3:
        print(__doc__, file=sys.stderr)
        return 2
    folder, out = sys.argv[1], sys.argv[2]
    maps = sorted(os.path.join(d, f) for d, _, files in os.walk(folder) for f in files if f.endswith(".tmx"))
    if not maps:
        print(f"tiled check: no map under {folder}", file=sys.stderr)
        return 1
    os.makedirs(out, exist_ok=True)
    jobs = [(m, os.path.join(out, os.path.relpath(m, folder).replace(os.sep, "_") + ".png")) for m in maps]
    with ProcessPoolExecutor(max_workers=min(8, os.cpu_count() or 1)) as pool:
        problems = [p for p in pool.map(check_map, jobs) if p]
    for p in problems:
        print("tiled check: " + p, file=sys.stderr)
    if problems:
        return 1
    print(f"tiled check: {len(maps)} maps drawn by tmxrasterizer, every tile object visible")
    return 0


if __name__ == "__main__":
    sys.exit(main())
