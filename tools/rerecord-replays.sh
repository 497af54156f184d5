#!/usr/bin/env bash
# Re-records the runs of tests/Checkpoint.Desktop.Tests/Replays/Recordings on the current build, after a change
# meant to change the game's flow: each recording's input is played again (--replay-anyway: the version and the
# content may differ) and written as a new recording with this build's states (--record), which then takes the
# old one's place. Run from the repository root:
#
#     tools/rerecord-replays.sh
#
# Check the summary lines it prints against the outcomes listed in RecordedRunsTests.cs, then run dotnet test.
# Where the old input no longer leads to its outcome (a button moved, a check added), make that recording again
# by hand in the window: checkpoint --window 540x960 --seed 21 --record FILE (docs/replay-format.md).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build -c Release src/Checkpoint.Desktop -v quiet -nologo
app=src/Checkpoint.Desktop/bin/Release/net10.0/checkpoint.dll
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
for recording in tests/Checkpoint.Desktop.Tests/Replays/Recordings/*.replay; do
    name=$(basename "$recording" .replay)
    summary=$(dotnet "$app" --replay "$recording" --replay-anyway --record "$work/$name.replay" --data-dir "$work/$name" 2> "$work/$name.err") || {
        echo "$name: the replay failed:" >&2
        grep '^checkpoint: ' "$work/$name.err" | tail -1 >&2
        exit 1
    }
    mv "$work/$name.replay" "$recording"
    echo "$name: $summary"
    grep '^checkpoint: re-recorded' "$work/$name.err" || true
done
