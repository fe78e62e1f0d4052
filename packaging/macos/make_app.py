#!/usr/bin/env python3
"""Lays out a published macOS build as Silhouette.app and packs it as a .zip.

usage: make_app.py PUBLISHED_FOLDER VERSION OUT.zip

The application:
  Silhouette.app/Contents/Info.plist              identifier, version, icon, high-resolution capable
  Silhouette.app/Contents/MacOS/Silhouette.Desktop  the executable, with libraylib.dylib beside it
  Silhouette.app/Contents/Resources/Silhouette.icns the icon, made from the window icon
  Silhouette.app/Contents/Resources/resources/    the game's pictures, maps and sounds

The zip keeps the executable bits, as Finder's own archives do. Same build, same bytes: sorted
names, one fixed time.
"""
import os
import plistlib
import stat
import subprocess
import sys
import tempfile
import zipfile

HERE = os.path.dirname(os.path.abspath(__file__))
APP = "Silhouette.app"
EXE = "Silhouette.Desktop"
IDENTIFIER = "com.example.Silhouette"
# The oldest macOS the .NET runtime the game is built on supports.
MINIMUM_SYSTEM = "12.0"


def info_plist(version):
    return {
        "CFBundleDevelopmentRegion": "en",
        "CFBundleDisplayName": "Silhouette",
        "CFBundleExecutable": EXE,
        "CFBundleIconFile": "Silhouette",
        "CFBundleIdentifier": IDENTIFIER,
        "CFBundleInfoDictionaryVersion": "6.0",
        "CFBundleName": "Silhouette",
        "CFBundlePackageType": "APPL",
        "CFBundleShortVersionString": version,
        "CFBundleVersion": version,
        "LSApplicationCategoryType": "public.app-category.puzzle-games",
        "LSMinimumSystemVersion": MINIMUM_SYSTEM,
        "NSHighResolutionCapable": True,
        "NSHumanReadableCopyright": "© 2026 The Silhouette developers",
    }


def entries(published, version, icns):
    """(name in the zip, bytes or source path, executable) for every file of the application."""
    contents = APP + "/Contents/"
    yield contents + "Info.plist", plistlib.dumps(info_plist(version), fmt=plistlib.FMT_XML, sort_keys=True), False
    yield contents + "Resources/Silhouette.icns", icns, False
    for folder, dirs, files in os.walk(published):
        dirs.sort()
        for name in sorted(files):
            path = os.path.join(folder, name)
            relative = os.path.relpath(path, published).replace(os.sep, "/")
            if relative.endswith(".pdb"):
                continue
            if relative.startswith("resources/"):
                yield contents + "Resources/" + relative, path, False
            else:
                yield contents + "MacOS/" + relative, path, relative in (EXE, "libraylib.dylib")


def main():
    if len(sys.argv) != 4:
        print(__doc__, file=sys.stderr)
        return 2
    published, version, out = sys.argv[1:]
    for needed in (EXE, "libraylib.dylib", "resources/sprites/ui/window_icon.png"):
        if not os.path.exists(os.path.join(published, needed)):
            print(f"make_app: the published build in {published} has no {needed}", file=sys.stderr)
            return 1
    with tempfile.TemporaryDirectory() as scratch:
        icns_path = os.path.join(scratch, "Silhouette.icns")
        subprocess.run([sys.executable, os.path.join(HERE, "..", "make_icons.py"), "--icns",
                        os.path.join(published, "resources/sprites/ui/window_icon.png"), icns_path], check=True)
        with open(icns_path, "rb") as f:
            icns = f.read()
        with zipfile.ZipFile(out, "w", zipfile.ZIP_DEFLATED, compresslevel=9) as z:
            folders = set()
            for name, source, executable in sorted(entries(published, version, icns)):
                parts = name.split("/")
                for i in range(1, len(parts)):
                    folder = "/".join(parts[:i]) + "/"
                    if folder not in folders:
                        folders.add(folder)
                        z.writestr(entry(folder, stat.S_IFDIR | 0o755), b"")
                data = source if isinstance(source, bytes) else open(source, "rb").read()
                z.writestr(entry(name, stat.S_IFREG | (0o755 if executable else 0o644)), data)
    print(out)
    return 0


def entry(name, mode):
    info = zipfile.ZipInfo(name, date_time=(2026, 1, 1, 0, 0, 0))
    info.create_system = 3  # Unix, so the modes below are read
    info.external_attr = mode << 16
    if name.endswith("/"):
        info.external_attr |= 0x10
    info.compress_type = zipfile.ZIP_DEFLATED
    return info


if __name__ == "__main__":
    sys.exit(main())
