#!/usr/bin/env bash
# Takes a screenshot of every screen a command line reaches, and of a level half played by the bot, at
# the five aspect classes, into OUTDIR; each run has a fresh data folder so saved progress never leaks from one picture into the next.
#   tools/screens.sh OUTDIR            take the set
#   tools/screens.sh OUTDIR BEFOREDIR  take the set, then compare it with an earlier one (exit 1 on any pixel difference)
set -euo pipefail
cd "$(dirname "$0")/.."
out="${1:?usage: tools/screens.sh OUTDIR [BEFOREDIR]}"
before="${2:-}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"

dotnet build src/Silhouette.Desktop -c Release -nologo -v q >/dev/null
game="$PWD/src/Silhouette.Desktop/bin/Release/net10.0/Silhouette.Desktop.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
printf 'pcm.!default { type null }\n' > "$work/asound.conf"

# name, then the game's arguments
screens=(
    "splash|--frames 30"
    "menu|--skip-splash --frames 60"
    "level1|--skip-splash --level 1 --frames 120"
    "level57|--skip-splash --level 57 --frames 120"
    "level100|--skip-splash --level 100 --frames 120"
    "moregames|--skip-splash --more-games --frames 90"
    "levelselect|--level-select --frames 150"
    "tutorial|--skip-splash --level 1 --frames 330"
    "autoplay|--skip-splash --autoplay 10 --frames 700"
    "daily|--daily --today 2026-12-25 --frames 150"
    "maker|--maker --frames 60"
    "makercut|--code SIL-AVTQIJeBCZJPKBwJAAAAAQEMTGl0dGxlIGhvdXNlVHZSFA --frames 90"
    "mylevels|--my-levels --frames 90"
)
sizes=(450x975 480x960 540x960 640x960 768x1024)

shoot() {
    local name="$1" args="$2" size="$3"
    local data="$work/data-$name-$size"
    rm -f "$out/$name-$size.png"
    # The list of the player's own levels shows what the maker's bot made and saved in the same folder.
    if [ "$name" = mylevels ]; then
        dotnet "$game" --headless --maker --autoplay 4 --data-dir "$data" >/dev/null 2>&1 || true
    fi
    # shellcheck disable=SC2086
    ALSA_CONFIG_PATH="$work/asound.conf" timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" \
        dotnet "$game" --size "$size" --data-dir "$data" --screenshot "$out/$name-$size.png" $args \
        >/dev/null 2>"$work/err-$name-$size" || true
    # The bot's run ends with its own verdict (it stopped short of its levels), so judge by the picture.
    [ -s "$out/$name-$size.png" ] || { echo "failed: $name $size" >&2; cat "$work/err-$name-$size" >&2; return 1; }
}

pids=()
for s in "${screens[@]}"; do
    name="${s%%|*}" args="${s#*|}"
    # SCREENS="maker mylevels" takes only those.
    if [ -n "${SCREENS:-}" ] && [[ " $SCREENS " != *" $name "* ]]; then continue; fi
    for size in "${sizes[@]}"; do
        shoot "$name" "$args" "$size" &
        pids+=($!)
        # a few at a time: the machine is shared
        if [ "${#pids[@]}" -ge 6 ]; then wait "${pids[0]}"; pids=("${pids[@]:1}"); fi
    done
done
status=0
for p in "${pids[@]}"; do wait "$p" || status=1; done
[ "$status" -eq 0 ] || exit 1
echo "screens in $out"

if [ -n "$before" ]; then
    diffs=0
    for f in "$before"/*.png; do
        n="$(basename "$f")"
        if [ ! -f "$out/$n" ]; then echo "missing: $n"; diffs=1; continue; fi
        ae="$(compare -metric AE "$f" "$out/$n" null: 2>&1 || true)"
        if [ "$ae" != "0" ]; then echo "differs: $n ($ae pixels)"; diffs=1; fi
    done
    [ "$diffs" -eq 0 ] && echo "identical to $before"
    exit "$diffs"
fi
