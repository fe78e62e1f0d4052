#!/usr/bin/env bash
# Installs Silhouette for the current user, in the user's own folders (no root needed):
#   the game        $XDG_DATA_HOME/com.example.Silhouette/   (XDG_DATA_HOME is usually ~/.local/share)
#   its menu entry  $XDG_DATA_HOME/applications/, its icon in $XDG_DATA_HOME/icons/hicolor/,
#   its metainfo    $XDG_DATA_HOME/metainfo/, and a `silhouette` command in ~/.local/bin/.
#
#   ./install.sh                 install (or update) from this folder
#   ./install.sh --uninstall     remove everything the install put there; saved progress is kept
#
# The installed copy of this script does the uninstall too:
#   ~/.local/share/com.example.Silhouette/install.sh --uninstall

# Started as `sh install.sh`: go on in bash, which the rest needs.
if [ -z "${BASH_VERSION:-}" ]; then exec bash "$0" "$@"; fi
set -euo pipefail

readonly ID=com.example.Silhouette
readonly EXE=Silhouette.Desktop

usage() {
    sed -n '2,11s/^# \{0,1\}//p' "$0"
}

mode=install
case "${1:-}" in
    "") ;;
    --uninstall) mode=uninstall ;;
    -h|--help) usage; exit 0 ;;
    *) echo "install.sh: unknown option $1 (try --help)" >&2; exit 2 ;;
esac
[ $# -le 1 ] || { echo "install.sh: one option at most (try --help)" >&2; exit 2; }

[ -n "${HOME:-}" ] && [ "${HOME#/}" != "$HOME" ] || { echo "install.sh: HOME is not set to a folder" >&2; exit 1; }
data="${XDG_DATA_HOME:-}"
# A relative XDG_DATA_HOME is invalid and is to be ignored.
[ -n "$data" ] && [ "${data#/}" != "$data" ] || data="$HOME/.local/share"
data="${data%/}"
bindir="$HOME/.local/bin"
appdir="$data/$ID"
manifest="$appdir/.installed"
case "$appdir$bindir" in *$'\n'*) echo "install.sh: a folder's name holds a line break" >&2; exit 1 ;; esac

# Removes what the manifest lists: files, then the folders the install made, deepest first, when
# they are empty (a folder other programs put files in stays), then the game's own folder.
uninstall() {
    [ -f "$manifest" ] || return 1
    local kind path dirs=()
    while IFS=' ' read -r kind path; do
        case "$kind" in
            f) rm -f -- "$path" ;;
            l) [ -L "$path" ] && [ "$(readlink -- "$path")" = "$appdir/$EXE" ] && rm -f -- "$path" ;;
            d) dirs+=("$path") ;;
        esac
    done <"$manifest"
    rm -rf -- "$appdir"
    local i
    for ((i = ${#dirs[@]} - 1; i >= 0; i--)); do
        rmdir -- "${dirs[i]}" 2>/dev/null || true
    done
    return 0
}

if [ "$mode" = uninstall ]; then
    if uninstall; then
        echo "Silhouette is uninstalled."
        if [ -d "$data/Silhouette" ]; then
            echo "Your progress and settings are kept in $data/Silhouette; delete that folder to remove them too."
        fi
    else
        echo "Silhouette is not installed in $appdir." >&2
        exit 1
    fi
    exit 0
fi

here="$(cd "$(dirname "$0")" && pwd)"
[ -x "$here/app/$EXE" ] && [ -d "$here/share" ] || {
    echo "install.sh: run the install from the unpacked archive (app/ and share/ beside this script)" >&2
    exit 1
}

# Installing again replaces the earlier install as a whole.
uninstall || true

# The install's own record, written as it goes so an interrupted install can still be undone.
record=()
note() { record+=("$1 $2"); }

# Makes a folder and each missing parent, noting the ones it made.
make_dir() {
    local path="$1" missing=()
    while [ ! -d "$path" ]; do
        missing+=("$path")
        path="$(dirname -- "$path")"
    done
    local i
    for ((i = ${#missing[@]} - 1; i >= 0; i--)); do
        mkdir -- "${missing[i]}"
        note d "${missing[i]}"
    done
}

# One file into place, noted; the target folder is made first.
put() {
    local from="$1" to="$2" mode="$3"
    make_dir "$(dirname -- "$to")"
    install -m "$mode" -- "$from" "$to"
    note f "$to"
}

# An argument of a desktop entry's Exec key: a literal % doubled, quoted when it holds a reserved
# character, then every backslash doubled, as the key's string value requires.
exec_arg() {
    local arg="${1//%/%%}"
    case "$arg" in
        *[[:space:]\"\'\\\>\<~\|\&\;\$\*\?\#\(\)\`]*)
            arg="${arg//\\/\\\\}"; arg="${arg//\"/\\\"}"; arg="${arg//\`/\\\`}"; arg="${arg//\$/\\\$}"
            arg="\"$arg\"" ;;
    esac
    printf '%s' "${arg//\\/\\\\}"
}

make_dir "$appdir"
cp -R -- "$here/app/." "$appdir/"
install -m 755 -- "$here/install.sh" "$appdir/install.sh"
trap 'printf "%s\n" "${record[@]}" >"$manifest"' EXIT

for icon in "$here"/share/icons/hicolor/*/apps/"$ID".png; do
    size="$(basename -- "$(dirname -- "$(dirname -- "$icon")")")"
    put "$icon" "$data/icons/hicolor/$size/apps/$ID.png" 644
done
put "$here/share/metainfo/$ID.metainfo.xml" "$data/metainfo/$ID.metainfo.xml" 644

# The menu entry starts the installed game by its full path, so it works whatever the PATH is.
entry="$(mktemp)"
while IFS= read -r line || [ -n "$line" ]; do
    case "$line" in
        Exec=*) printf 'Exec=%s\n' "$(exec_arg "$appdir/$EXE")" ;;
        *) printf '%s\n' "$line" ;;
    esac
done <"$here/share/applications/$ID.desktop" >"$entry"
put "$entry" "$data/applications/$ID.desktop" 644
rm -f -- "$entry"

# The `silhouette` command, unless something else already goes by that name.
if [ -e "$bindir/silhouette" ] || [ -L "$bindir/silhouette" ]; then
    echo "note: $bindir/silhouette exists already and is left alone; the menu entry still starts the game."
else
    make_dir "$bindir"
    ln -s -- "$appdir/$EXE" "$bindir/silhouette"
    note l "$bindir/silhouette"
fi

# Menus and icon themes look again when their folders change; an existing icon cache is refreshed.
touch -- "$data/icons/hicolor" 2>/dev/null || true
if [ -f "$data/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q -t -- "$data/icons/hicolor" || true
fi

echo "Silhouette is installed: start it from the desktop's menu, or with \`silhouette\` (in $bindir)."
echo "To uninstall: $appdir/install.sh --uninstall"
