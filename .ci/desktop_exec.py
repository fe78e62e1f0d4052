#!/usr/bin/env python3
"""Prints the command line of a desktop entry's Exec key, one argument per NUL-terminated field,
read the way a desktop reads it (string escapes, field codes such as %U dropped, then quoting).

usage: desktop_exec.py FILE.desktop
"""
import sys

STRING_ESCAPES = {"s": " ", "n": "\n", "t": "\t", "r": "\r", "\\": "\\"}


def exec_value(path):
    group = None
    for line in open(path, encoding="utf-8"):
        line = line.rstrip("\n")
        if line.startswith("["):
            group = line.strip()
        elif group == "[Desktop Entry]" and line.split("=", 1)[0].strip() == "Exec":
            return line.split("=", 1)[1].lstrip()
    raise ValueError("no Exec key in [Desktop Entry]")


def unescape_string(value):
    out, i = [], 0
    while i < len(value):
        if value[i] == "\\" and i + 1 < len(value) and value[i + 1] in STRING_ESCAPES:
            out.append(STRING_ESCAPES[value[i + 1]])
            i += 2
        else:
            out.append(value[i])
            i += 1
    return "".join(out)


def expand_field_codes(command):
    """%% is a literal %; every other field code (%U, %f, ...) stands for nothing when no file or link
    is passed. Desktops expand them over the whole line, quoted parts too, before splitting it."""
    out, i = [], 0
    while i < len(command):
        if command[i] == "%" and i + 1 < len(command):
            if command[i + 1] == "%":
                out.append("%")
            i += 2
        else:
            out.append(command[i])
            i += 1
    return "".join(out)


def split_exec(command):
    args, current, quoted, started, i = [], [], False, False, 0
    while i < len(command):
        c = command[i]
        if quoted:
            if c == "\\" and i + 1 < len(command) and command[i + 1] in '"`$\\':
                current.append(command[i + 1])
                i += 1
            elif c == '"':
                quoted = False
            else:
                current.append(c)
        elif c == '"':
            quoted, started = True, True
        elif c == " ":
            if started or current:
                args.append("".join(current))
            current, started = [], False
        else:
            current.append(c)
        i += 1
    if quoted:
        raise ValueError("unclosed quote in Exec")
    if started or current:
        args.append("".join(current))
    return [a for a in args if a != ""]


def main():
    if len(sys.argv) != 2:
        print(__doc__, file=sys.stderr)
        return 2
    try:
        args = split_exec(expand_field_codes(unescape_string(exec_value(sys.argv[1]))))
    except (OSError, ValueError) as e:
        print(f"desktop_exec: {sys.argv[1]}: {e}", file=sys.stderr)
        return 1
    if not args:
        print(f"desktop_exec: {sys.argv[1]}: empty Exec", file=sys.stderr)
        return 1
    sys.stdout.write("".join(a + "\0" for a in args))
    return 0


if __name__ == "__main__":
    sys.exit(main())
