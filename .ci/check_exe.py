#!/usr/bin/env python3
"""Checks the Windows executable: a windowed program (not a console one) with its icon and version details.

usage: check_exe.py FILE.exe VERSION
"""
import struct
import sys

SUBSYSTEMS = {2: "windowed", 3: "console"}
RT_ICON, RT_GROUP_ICON, RT_VERSION = 3, 14, 16


def sections(data):
    pe = struct.unpack_from("<I", data, 0x3C)[0]
    if data[:2] != b"MZ" or data[pe:pe + 4] != b"PE\0\0":
        raise ValueError("not a PE executable")
    count, optional_size = struct.unpack_from("<H", data, pe + 6)[0], struct.unpack_from("<H", data, pe + 20)[0]
    optional = pe + 24
    magic = struct.unpack_from("<H", data, optional)[0]
    subsystem = struct.unpack_from("<H", data, optional + 68)[0]
    directories = optional + (112 if magic == 0x20B else 96)
    resource_rva = struct.unpack_from("<I", data, directories + 8 * 2)[0]
    table = []
    for i in range(count):
        _, vsize, va, rsize, raw = struct.unpack_from("<8sIIII", data, optional + optional_size + 40 * i)
        table.append((va, max(vsize, rsize), raw))
    return subsystem, resource_rva, table


def resources(data):
    """{type: [bytes of each resource of that type]}"""
    subsystem, rva, table = sections(data)

    def offset(r):
        for va, size, raw in table:
            if va <= r < va + size:
                return r - va + raw
        raise ValueError(f"address {r:#x} is in no section")

    found = {}
    if rva == 0:
        return subsystem, found
    base = offset(rva)

    def walk(at, kind):
        named, numbered = struct.unpack_from("<HH", data, at + 12)
        for i in range(named + numbered):
            ident, target = struct.unpack_from("<II", data, at + 16 + 8 * i)
            if target & 0x80000000:
                walk(base + (target & 0x7FFFFFFF), ident if kind is None else kind)
            else:
                where, size = struct.unpack_from("<II", data, base + target)
                found.setdefault(kind, []).append(data[offset(where):offset(where) + size])

    walk(base, None)
    return subsystem, found


def main():
    if len(sys.argv) != 3:
        print(__doc__, file=sys.stderr)
        return 2
    path, version = sys.argv[1:]
    subsystem, found = resources(open(path, "rb").read())
    problems = []
    if subsystem != 2:
        problems.append(f"a {SUBSYSTEMS.get(subsystem, str(subsystem))} program, not a windowed one")
    if not found.get(RT_GROUP_ICON) or not found.get(RT_ICON):
        problems.append("no icon")
    details = {}
    for blob in found.get(RT_VERSION, []):
        text = blob.decode("utf-16-le", "replace")
        for key in ("ProductName", "FileDescription", "CompanyName", "ProductVersion", "FileVersion"):
            at = text.find(key + "\0")
            if at >= 0:
                details[key] = text[at + len(key):].lstrip("\0").split("\0")[0]
    if not details:
        problems.append("no version details")
    elif details.get("ProductName") != "Silhouette" or not details.get("ProductVersion", "").startswith(version):
        problems.append(f"version details say {details}, expected Silhouette {version}")
    if problems:
        print(f"{path}: " + "; ".join(problems), file=sys.stderr)
        return 1
    print(f"{path}: a windowed program with {len(found[RT_ICON])} icon pictures, "
          f"{details['ProductName']} {details['ProductVersion'].split('+')[0]}")
    return 0


if __name__ == "__main__":
    sys.exit(main())
