#!/usr/bin/env python3
"""Checks the macOS application in its zip: Info.plist, executable, native library, icon, resources.

usage: check_app.py FILE.zip VERSION
"""
import plistlib
import stat
import struct
import sys
import zipfile

APP = "Silhouette.app/Contents/"
MACHO = (b"\xcf\xfa\xed\xfe", b"\xca\xfe\xba\xbe")  # 64-bit, universal


def main():
    if len(sys.argv) != 3:
        print(__doc__, file=sys.stderr)
        return 2
    path, version = sys.argv[1:]
    problems = []
    with zipfile.ZipFile(path) as z:
        names = set(z.namelist())
        try:
            info = plistlib.loads(z.read(APP + "Info.plist"))
        except (KeyError, plistlib.InvalidFileException, ValueError) as e:
            print(f"{path}: no readable Info.plist ({e})", file=sys.stderr)
            return 1
        expected = {"CFBundleIdentifier": "com.example.Silhouette", "CFBundlePackageType": "APPL",
                    "CFBundleShortVersionString": version, "CFBundleVersion": version,
                    "NSHighResolutionCapable": True}
        for key, value in expected.items():
            if info.get(key) != value:
                problems.append(f"Info.plist {key} is {info.get(key)!r}, expected {value!r}")

        def binary(name, what):
            if name not in names:
                problems.append(f"no {what} ({name})")
                return
            member = z.getinfo(name)
            if not (member.external_attr >> 16) & stat.S_IXUSR:
                problems.append(f"the {what} is not executable")
            with z.open(name) as f:
                if f.read(4) not in MACHO:
                    problems.append(f"the {what} is not a Mach-O file")

        binary(APP + "MacOS/" + str(info.get("CFBundleExecutable")), "executable")
        binary(APP + "MacOS/libraylib.dylib", "native library")
        icon = APP + "Resources/" + str(info.get("CFBundleIconFile")) + ".icns"
        if icon not in names:
            problems.append(f"no icon ({icon})")
        else:
            data = z.read(icon)
            if data[:4] != b"icns" or struct.unpack(">I", data[4:8])[0] != len(data):
                problems.append("the icon is not a whole .icns file")
        if APP + "Resources/resources/maps/" not in names:
            problems.append("no game resources in Contents/Resources/resources")
    if problems:
        print(f"{path}: " + "; ".join(problems), file=sys.stderr)
        return 1
    print(f"{path}: {info['CFBundleName']}.app {version}, {info['CFBundleIdentifier']}, icon, native library inside")
    return 0


if __name__ == "__main__":
    sys.exit(main())
