#!/usr/bin/env python3
"""Checks that a screenshot shows the main menu: the round play button's coral red fills most of the
ring around where the menu puts it (the white play triangle sits in its middle).

usage: check_menu.py FILE X Y RADIUS   (X, Y in pixels from the top-left corner of the picture)
"""
import sys

from check_png import decode


def is_play_red(r, g, b):
    return r > 190 and 70 < g < 150 and 50 < b < 130


def main():
    if len(sys.argv) != 5:
        print(__doc__, file=sys.stderr)
        return 2
    path, cx, cy, radius = sys.argv[1], int(sys.argv[2]), int(sys.argv[3]), int(sys.argv[4])
    width, height, channels, rows = decode(path)
    red = total = 0
    # The ring between half the radius and the radius: the button's face without its white triangle.
    for y in range(max(0, cy - radius), min(height, cy + radius + 1)):
        row = rows[y]
        for x in range(max(0, cx - radius), min(width, cx + radius + 1)):
            d2 = (x - cx) ** 2 + (y - cy) ** 2
            if (radius // 2) ** 2 <= d2 <= radius ** 2:
                total += 1
                i = x * channels
                red += is_play_red(row[i], row[i + 1], row[i + 2])
    share = red / total if total else 0.0
    if share < 0.5:
        print(f"menu check: {path}: the play button is not at ({cx}, {cy}) ({share:.0%} of its ring is its colour)", file=sys.stderr)
        return 1
    print(f"menu check: {path}: the main menu's play button is on screen ({share:.0%} of its ring)")
    return 0


if __name__ == "__main__":
    sys.exit(main())
