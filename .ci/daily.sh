#!/usr/bin/env bash
# The daily puzzle from the command line, as a player's days go: each bot (pointer, then keys) plays
# fourteen consecutive days headless, one start a day with --daily --today, and the daily file is
# checked after each (the day solved on its day, the streak one longer); the level progress and the
# settings stay as the first start wrote them. Then the daily screen at the five aspect classes.
#   .ci/daily.sh WORKDIR GAME...
set -euo pipefail
work="$1"; shift
game=("$@")

check_daily() {
    python3 - "$1" "$2" "$3" <<'PY'
import datetime, struct, sys
path, day, expected = sys.argv[1], datetime.date.fromisoformat(sys.argv[2]), int(sys.argv[3])
data = open(path, "rb").read()
assert data[:4] == b"SLDY" and data[4] == 1, f"{path}: not a daily file of version 1"
count, longest = struct.unpack_from("<HI", data, 6)[0], struct.unpack_from("<i", data, 8)[0]
days = {}
for i in range(count):
    number, stars, hints, flags, _, seconds = struct.unpack_from("<iBBBBi", data, 16 + 12 * i)
    days[datetime.date.fromordinal(number + 1)] = (stars, hints, flags & 1)
assert day in days, f"{day} is not in the daily file"
stars, hints, on_day = days[day]
assert stars == 3 and hints == 0 and on_day == 1, f"{day}: {stars} stars, {hints} hints, on the day {on_day}"
streak, d = 0, day
while d in days and days[d][2]:
    streak, d = streak + 1, d - datetime.timedelta(days=1)
assert streak == expected and longest == expected, f"{day}: streak {streak}, longest {longest}, expected {expected}"
PY
}

play_days() {
    local who="$1"; shift
    local data="$work/daily-$who"
    rm -rf "$data"
    local first="" progress="" settings=""
    for i in $(seq 0 13); do
        local day
        day="$(date -u -d "2026-12-20 + $i days" +%F)"
        timeout 120 "${game[@]}" --headless --autoplay 1 "$@" --daily --today "$day" --data-dir "$data" > "$work/daily-$who-$i.txt" \
            || { echo "daily $who $day:" >&2; cat "$work/daily-$who-$i.txt" >&2; return 1; }
        check_daily "$data/daily.dat" "$day" "$((i + 1))"
        if [ -z "$first" ]; then
            first=1 progress="$(sha256sum <"$data/kq7l.dat")" settings="$(sha256sum <"$data/kq7s.dat")"
        elif [ "$progress" != "$(sha256sum <"$data/kq7l.dat")" ] || [ "$settings" != "$(sha256sum <"$data/kq7s.dat")" ]; then
            echo "daily $who $day: the level progress or the settings changed" >&2
            return 1
        fi
    done
    echo "daily: the $who bot played 14 days, the daily file held each, streak 14"
}

play_days pointer &
pointer=$!
play_days keys --keys &
keys=$!
wait "$pointer"
wait "$keys"

for size in 450x975 480x960 540x960 640x960 768x1024; do
    shot="$work/daily-$size.png"
    ALSA_CONFIG_PATH="$work/asound.conf" timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" \
        "${game[@]}" --size "$size" --daily 2026-12-24 --today 2026-12-25 --frames 150 --screenshot "$shot" --data-dir "$work/daily-pointer"
    python3 .ci/check_png.py "$shot" "$size"
done
echo "daily: the daily screen at the five aspect classes"
