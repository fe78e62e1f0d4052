#!/usr/bin/env python3
"""Writes the game's icon for each desktop, scaled down from the window icon in the bundle.

usage: make_icons.py SOURCE.png OUTDIR NAME     the hicolor sizes: OUTDIR/NxN/apps/NAME.png
       make_icons.py --ico SOURCE.png FILE.ico  Windows: one icon file, 16 to 256 pixels
       make_icons.py --icns SOURCE.png FILE.icns  macOS: one icon file, 16 to 256 pixels, the
                                                  double-density sizes included

Each output pixel is the area-weighted average of the source pixels it covers, in premultiplied
colour, so transparent edges stay clean at every size. Both icon files hold PNG pictures, which
every Windows since Vista and every macOS since 10.7 read. Same source, same bytes.
"""
import os
import struct
import sys
import zlib

sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", ".ci"))
from check_png import decode  # noqa: E402  (the repository's one PNG reader)

SIZES = (16, 24, 32, 48, 64, 128, 256)
ICO_SIZES = (16, 24, 32, 48, 64, 256)
# The icon file's picture types for PNG data, each with its size in pixels (the "@2x" ones stand
# for half their size on a double-density screen).
ICNS_TYPES = ((b"icp4", 16), (b"icp5", 32), (b"icp6", 64), (b"ic07", 128), (b"ic08", 256),
              (b"ic11", 32), (b"ic12", 64), (b"ic13", 256))


def weights(src, dst):
    """For each output index, the (source index, share) pairs of the source span it covers."""
    scale = src / dst
    table = []
    for i in range(dst):
        lo, hi = i * scale, (i + 1) * scale
        taps = []
        j = int(lo)
        while j < hi and j < src:
            share = min(hi, j + 1) - max(lo, j)
            if share > 1e-9:
                taps.append((j, share / scale))
            j += 1
        table.append(taps)
    return table


def resize(width, height, pixels, size):
    """pixels: rows of premultiplied RGBA floats; returns size x size rows of the same."""
    wx, wy = weights(width, size), weights(height, size)
    rows = []
    for row in pixels:
        out = []
        for taps in wx:
            acc = [0.0, 0.0, 0.0, 0.0]
            for j, s in taps:
                p = row[j]
                acc[0] += p[0] * s; acc[1] += p[1] * s; acc[2] += p[2] * s; acc[3] += p[3] * s
            out.append(acc)
        rows.append(out)
    result = []
    for taps in wy:
        out = []
        for x in range(size):
            acc = [0.0, 0.0, 0.0, 0.0]
            for j, s in taps:
                p = rows[j][x]
                acc[0] += p[0] * s; acc[1] += p[1] * s; acc[2] += p[2] * s; acc[3] += p[3] * s
            out.append(acc)
        result.append(out)
    return result


def encode(size, rows):
    """An 8-bit RGBA PNG from premultiplied float rows."""
    raw = bytearray()
    for row in rows:
        raw.append(0)
        for r, g, b, a in row:
            if a <= 0.0:
                raw += b"\0\0\0\0"
                continue
            raw += bytes(min(255, max(0, round(c * 255.0 / a))) for c in (r, g, b))
            raw.append(min(255, max(0, round(a))))

    def chunk(kind, body):
        return struct.pack(">I", len(body)) + kind + body + struct.pack(">I", zlib.crc32(kind + body) & 0xFFFFFFFF)

    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(bytes(raw), 9)) + chunk(b"IEND", b""))


def ico(pictures):
    """A Windows icon file of PNG pictures: {size: png bytes}; 256 is written as 0 in the directory."""
    sizes = sorted(pictures)
    head = struct.pack("<HHH", 0, 1, len(sizes))
    offset = len(head) + 16 * len(sizes)
    directory, data = b"", b""
    for size in sizes:
        png = pictures[size]
        directory += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(png), offset + len(data))
        data += png
    return head + directory + data


def icns(pictures):
    """A macOS icon file: one element per picture type, each the PNG of its size."""
    body = b"".join(struct.pack(">4sI", kind, 8 + len(pictures[size])) + pictures[size] for kind, size in ICNS_TYPES)
    return struct.pack(">4sI", b"icns", 8 + len(body)) + body


def main():
    if len(sys.argv) == 4 and sys.argv[1] in ("--ico", "--icns"):
        kind, source, target = sys.argv[1:]
        sizes = ICO_SIZES if kind == "--ico" else sorted({size for _, size in ICNS_TYPES})
        width, height, pixels = load(source)
        pictures = {size: encode(size, resize(width, height, pixels, size)) for size in sizes}
        with open(target, "wb") as f:
            f.write(ico(pictures) if kind == "--ico" else icns(pictures))
        return 0
    if len(sys.argv) != 4:
        print(__doc__, file=sys.stderr)
        return 2
    source, out, name = sys.argv[1:]
    width, height, pixels = load(source)
    for size in SIZES:
        folder = os.path.join(out, f"{size}x{size}", "apps")
        os.makedirs(folder, exist_ok=True)
        with open(os.path.join(folder, name + ".png"), "wb") as f:
            f.write(encode(size, resize(width, height, pixels, size)))
    return 0


def load(source):
    """The source picture as premultiplied float rows; exits when it is not a large enough square RGBA picture."""
    width, height, channels, rows = decode(source)
    if channels != 4 or width != height or width < max(SIZES):
        print(f"make_icons: {source} must be a square RGBA picture of {max(SIZES)} pixels or more "
              f"(it is {width}x{height}, {channels} channels)", file=sys.stderr)
        sys.exit(1)
    pixels = []
    for row in rows:
        line = []
        for x in range(0, width * 4, 4):
            a = row[x + 3]
            line.append((row[x] * a / 255.0, row[x + 1] * a / 255.0, row[x + 2] * a / 255.0, float(a)))
        pixels.append(line)
    return width, height, pixels


if __name__ == "__main__":
    sys.exit(main())
