#!/bin/sh
# What shadows cost over a whole level in the window: the CPU seconds (user and system, every thread of the
# process: the rasteriser's threads are most of it) of one level played by the AutoPlayer at --fixed-frame
# --fps 0, with shadows and with --no-shadows in turn, ROUNDS times (default 3), with the load before each run.
# Needs a display (run it under xvfb-run -a) and GNU time (/usr/bin/time). Build first: dotnet build -c Release src/Checkpoint.Desktop
#     bench/shadow-cost.sh 1 3          # level 1, three rounds
# Another build's executable in CHECKPOINT_APP (a copy of its output folder), to set builds against each other in turn.
set -e
here=$(cd "$(dirname "$0")/.." && pwd)
app="${CHECKPOINT_APP:-$here/src/Checkpoint.Desktop/bin/Release/net10.0/checkpoint}"
level="${1:-1}"
rounds="${2:-3}"
round=1
while [ "$round" -le "$rounds" ]; do
    for shadows in "" --no-shadows; do
        data=$(mktemp -d)
        load=$(cut -d' ' -f1-3 /proc/loadavg)
        /usr/bin/time -f "%U %S %e" -o "$data/time" "$app" --fixed-frame --fps 0 --autoplay --levels 1 --level "$level" \
            --seed 5 --data-dir "$data" $shadows >/dev/null 2>&1
        read -r user system wall < "$data/time"
        printf 'level %s %s: %s s CPU, %s s wall (load %s)\n' "$level" "${shadows:-with shadows}" \
            "$(awk "BEGIN { print $user + $system }")" "$wall" "$load"
        rm -rf "$data"
    done
    round=$((round + 1))
done
