#!/bin/sh
# The window's frame figures on the shipped game: for each level given, one whole level played by the
# AutoPlayer uncapped with the draw benchmark in the same window after it (the "frame ratio" line), then the
# same level capped at 60 (game.log's "window:" lines: frame figures, the frames' allocations, the shadow
# passes, the draws a frame and the main thread's time in them, the slowest frames taken apart, and the time to the first drawn frame). Needs a display: run it under xvfb-run -a, or with DISPLAY
# set. Build first: dotnet build -c Release src/Checkpoint.Desktop
#     bench/window-figures.sh 1 7 12
# Options for both runs of each level in WINDOW_ARGS, e.g. WINDOW_ARGS=--no-shadows bench/window-figures.sh 1 3
# Another build's executable in CHECKPOINT_APP (a copy of an older build's output folder), to run builds in turn
set -e
here=$(cd "$(dirname "$0")/.." && pwd)
app="${CHECKPOINT_APP:-$here/src/Checkpoint.Desktop/bin/Release/net10.0/checkpoint}"
for level in "${@:-1}"; do
    data=$(mktemp -d)
    echo "level $level, uncapped (load: $(cut -d' ' -f1-3 /proc/loadavg))"
    "$app" --fps 0 --autoplay --levels 1 --level "$level" --seed 5 --bench-draw 400 --data-dir "$data" $WINDOW_ARGS 2>/dev/null | grep '^frame ratio'
    grep -o 'first frame drawn .*\|window: draws.*' "$data/game.log"
    rm -rf "$data"
    data=$(mktemp -d)
    "$app" --autoplay --levels 1 --level "$level" --seed 5 --data-dir "$data" $WINDOW_ARGS >/dev/null 2>&1
    echo "level $level, capped (load: $(cut -d' ' -f1-3 /proc/loadavg)):"
    grep -o 'window: [0-9rf].*\|window: start-up.*\|window: shadow.*\|window: draws.*\|window: slow.*' "$data/game.log"
    rm -rf "$data"
done
