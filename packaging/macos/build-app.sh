#!/usr/bin/env bash
# Publishes the macOS build and packs it as Silhouette.app in a .zip: unpack it and open the
# application (unsigned: the first time, Control-click it and choose Open).
#
#   packaging/macos/build-app.sh [OUTDIR] [RID]     (default: out/package, osx-arm64; or osx-x64)
#
# The zip is silhouette-VERSION-RID.zip, VERSION the newest release in the Linux metainfo file (one
# version for every package). It builds on any system: from Linux the executable is compiled
# ready-to-run rather than ahead of time, which needs no Apple tools.
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out="${1:-$root/out/package}"
rid="${2:-osx-arm64}"
case "$rid" in osx-arm64|osx-x64) ;; *) echo "build-app: $rid is not a macOS runtime (osx-arm64 or osx-x64)" >&2; exit 2 ;; esac
version="$(sed -n 's/.*<release version="\([^"]*\)".*/\1/p' "$root/packaging/linux/com.example.Silhouette.metainfo.xml" | head -n 1)"
[ -n "$version" ] || { echo "build-app: no release version in the metainfo file" >&2; exit 1; }

stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT
dotnet publish "$root/src/Silhouette.Desktop" -c Release -r "$rid" -o "$stage/app" -nologo -v quiet
mkdir -p "$out"
python3 "$here/make_app.py" "$stage/app" "$version" "$out/silhouette-$version-$rid.zip"
