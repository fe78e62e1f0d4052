#!/usr/bin/env bash
# Installs Silhouette for the current user, in the user's own folders (no root needed):
#   the game        $XDG_DATA_HOME/com.example.Silhouette/   (XDG_DATA_HOME is usually ~/.local/share)
#   its menu entry  $XDG_DATA_HOME/applications/, its icon in $XDG_DATA_HOME/icons/hicolor/,
#   its metainfo    $XDG_DATA_HOME/metainfo/, and a `silhouette` command in ~/.local/bin/.
#
#   ./install.sh                 install (or update) from this folder
#   ./install.sh --uninstall     remove what the install put there, and only that; the saved
#                                progress and your own maps ($XDG_DATA_HOME/Silhouette/levels/) stay
#
# The installed copy of this script does the uninstall too:
#   ~/.local/share/com.example.Silhouette/install.sh --uninstall

# Started as `sh install.sh`: go on in bash, which the rest needs.
if [ -z "${BASH_VERSION:-}" ]; then exec bash "$0" "$@"; fi
set -euo pipefail

readonly ID=com.example.Silhouette
readonly EXE=Silhouette.Desktop

usage() {
    sed -n '2,12s/^# \{0,1\}//p' "$0"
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

# The data folder's levels/, where the player's own maps belong: the install never removes it.
levels="$data/Silhouette/levels"

# A path the record may name: under the folders the install writes, with no ".." or "." step and no
# link on the way down from that folder, so a record someone edited cannot reach anything else.
# $1 is the record's kind: f (a file), l (the command's link) or d (a folder the install made).
recorded_path_ok() {
    local kind="$1" path="$2" root=""
    case "$path/" in */../*|*/./*|*//*) return 1 ;; esac
    case "$kind" in
        f)
            case "$path" in
                "$appdir"/*) root="$appdir" ;;
                "$data/icons/hicolor/"*/apps/"$ID.png") root="$data/icons/hicolor" ;;
                "$data/metainfo/$ID.metainfo.xml") root="$data/metainfo" ;;
                "$data/applications/$ID.desktop") root="$data/applications" ;;
                *) return 1 ;;
            esac ;;
        l) [ "$path" = "$bindir/silhouette" ] || return 1; root="$bindir" ;;
        d)
            # The install's own folders, and the parents it may have had to make for them (only
            # ever removed when empty).
            case "$path" in
                "$appdir" | "$appdir"/*) root="$appdir" ;;
                "$data/icons/hicolor/"*) root="$data/icons/hicolor" ;;
                "$data/Silhouette" | "$levels") return 0 ;;
                *)
                    local target
                    for target in "$data/icons/hicolor" "$data/metainfo" "$data/applications" "$bindir" "$appdir"; do
                        case "$target/" in "$path"/*) return 0 ;; esac
                    done
                    return 1 ;;
            esac ;;
        *) return 1 ;;
    esac
    local step="${path%/*}"
    while [ "${#step}" -gt "${#root}" ]; do
        [ -L "$step" ] && return 1
        step="${step%/*}"
    done
    return 0
}

# Removes what the record lists and nothing else: files, the command's link when it still points at
# the game, then the folders the install made, deepest first, when they are empty (a folder other
# programs, or the player, put files in stays). A line naming anything outside the install's
# folders is skipped and said. Returns 1 when there is no record.
uninstall() {
    [ -f "$manifest" ] && [ ! -L "$manifest" ] || return 1
    local kind path dirs=() skipped=0 legacy=1
    while IFS=' ' read -r kind path; do
        [ -n "$kind" ] || continue
        if ! recorded_path_ok "$kind" "$path"; then
            skipped=$((skipped + 1))
            continue
        fi
        case "$kind" in
            f) [ "${path#"$appdir"/}" != "$path" ] && legacy=0; rm -f -- "$path" ;;
            l) [ -L "$path" ] && [ "$(readlink -- "$path")" = "$appdir/$EXE" ] && rm -f -- "$path" ;;
            d) dirs+=("$path") ;;
        esac
    done <"$manifest"
    if [ "$skipped" -gt 0 ]; then
        echo "install.sh: $skipped line(s) of the install record name something the install never writes; left alone" >&2
    fi
    # A record from before the game's own files were listed one by one: take the files this
    # package ships, by their names, and the script; anything else there is the player's.
    if [ "$legacy" -eq 1 ] && [ -n "${here:-}" ] && [ -d "$here/app" ]; then
        local name
        while IFS= read -r -d '' name; do
            name="${name#"$here/app/"}"
            recorded_path_ok f "$appdir/$name" && rm -f -- "$appdir/$name"
        done < <(find "$here/app" -type f -print0)
        rm -f -- "$appdir/install.sh"
        while IFS= read -r -d '' name; do
            rmdir -- "$name" 2>/dev/null || true
        done < <(find "$appdir" -mindepth 1 -depth -type d -print0 2>/dev/null)
    fi
    rm -f -- "$manifest"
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
            echo "Your progress, settings and maps are kept in $data/Silhouette; delete that folder to remove them too."
        fi
        if [ -d "$appdir" ]; then
            echo "Files that were not the game's are left in $appdir."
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

# The install's own record, written line by line before each step, so an install stopped at any
# point can still be undone; a line for a file that never came is harmless.
record_open() {
    : >"$manifest"
    local line
    for line in "${early[@]}"; do printf '%s\n' "$line" >>"$manifest"; done
    early=()
}
early=()
note() {
    if [ -f "$manifest" ]; then printf '%s %s\n' "$1" "$2" >>"$manifest"; else early+=("$1 $2"); fi
}

# Makes a folder and each missing parent, noting the ones it made.
make_dir() {
    local path="$1" missing=()
    while [ ! -d "$path" ]; do
        missing+=("$path")
        path="$(dirname -- "$path")"
    done
    local i
    for ((i = ${#missing[@]} - 1; i >= 0; i--)); do
        note d "${missing[i]}"
        mkdir -- "${missing[i]}"
    done
}

# One file into place, noted first; the target folder is made first.
put() {
    local from="$1" to="$2" mode="$3"
    make_dir "${to%/*}"
    note f "$to"
    install -m "$mode" -- "$from" "$to"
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
record_open
# The game's files one by one, each with its own mode, so the record lists every one.
while IFS= read -r -d '' file; do
    name="${file#"$here/app/"}"
    case "$name" in *$'\n'*) echo "install.sh: skipped a file whose name holds a line break" >&2; continue ;; esac
    if [ -x "$file" ]; then put "$file" "$appdir/$name" 755; else put "$file" "$appdir/$name" 644; fi
done < <(find "$here/app" -type f -print0 | sort -z)
put "$here/install.sh" "$appdir/install.sh" 755

# The player's own maps go in the data folder's levels/, which no install or uninstall touches;
# the installed Tiled project shows that folder beside the kit.
# Made here, they are in the record, so an uninstall takes them away again while they are empty.
for folder in "$data/Silhouette" "$levels"; do
    if [ ! -e "$folder" ]; then
        note d "$folder"
        mkdir -m 700 -- "$folder" 2>/dev/null || true
    fi
done
project="$appdir/resources/maps/silhouette.tiled-project"
if [ -f "$project" ]; then
    note f "$project.new"
    json="${levels//\\/\\\\}"; json="${json//\"/\\\"}"; json="${json//$'\t'/\\t}"
    while IFS= read -r line || [ -n "$line" ]; do
        if [ "$line" = '        "."' ]; then
            printf '%s\n' '        ".",' "        \"$json\""
        else
            printf '%s\n' "$line"
        fi
    done <"$project" >"$project.new"
    mv -f -- "$project.new" "$project"
fi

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
