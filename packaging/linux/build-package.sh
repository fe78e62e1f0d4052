#!/usr/bin/env bash
# Publishes the self-contained Linux build and lays it out as a .tar.gz that installs into the
# user's own folders: unpack it anywhere and run ./install.sh (./install.sh --uninstall removes it).
#
#   packaging/linux/build-package.sh [OUTDIR]     (default: out/package)
#
# The archive holds silhouette-VERSION-linux-x64/ with install.sh, app/ (the published game:
# executable, raylib, resources/) and share/ (menu entry, icons at the hicolor sizes, metainfo).
# VERSION is the newest release in the metainfo file.
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/../.." && pwd)"
readonly ID=com.example.Silhouette RID=linux-x64 EXE=Silhouette.Desktop

out="${1:-$root/out/package}"
version="$(sed -n 's/.*<release version="\([^"]*\)".*/\1/p' "$here/$ID.metainfo.xml" | head -n 1)"
[ -n "$version" ] || { echo "build-package: no release version in $ID.metainfo.xml" >&2; exit 1; }
name="silhouette-$version-$RID"

stage="$(mktemp -d)"
trap 'rm -rf "$stage"' EXIT
pkg="$stage/$name"
mkdir -p "$pkg/share/applications" "$pkg/share/metainfo" "$pkg/share/icons/hicolor"

dotnet publish "$root/src/Silhouette.Desktop" -c Release -r "$RID" -o "$pkg/app" -nologo -v quiet
rm -f "$pkg"/app/*.pdb
for f in "$EXE" libraylib.so resources/maps; do
    [ -e "$pkg/app/$f" ] || { echo "build-package: the published build has no $f" >&2; exit 1; }
done

install -m 644 "$here/$ID.desktop" "$pkg/share/applications/"
install -m 644 "$here/$ID.metainfo.xml" "$pkg/share/metainfo/"
python3 "$here/../make_icons.py" "$pkg/app/resources/sprites/ui/window_icon.png" "$pkg/share/icons/hicolor" "$ID"
install -m 755 "$here/install.sh" "$pkg/install.sh"

mkdir -p "$out"
# Same bytes for the same build: sorted names, one owner, the time of the last commit.
stamp="$(git -C "$root" log -1 --format=%ct 2>/dev/null || echo 0)"
tar -C "$stage" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" \
    -cf - "$name" | gzip -n -9 >"$out/$name.tar.gz"
echo "$out/$name.tar.gz"
