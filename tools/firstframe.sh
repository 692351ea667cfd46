#!/usr/bin/env bash
# First frame: the time from process start to the game's first frame on screen ("First frame
# presented ... ms" of --stats), each start on a fresh data folder, as a player's first start.
# The start-up profile lives in the cache folder, apart from the data: the first start of a new
# build has none (about 50 ms slower) and every later one uses what the one before it noted, so
# the figures are those of a player's every start but the build's first.
# The lightest scene (--demo placeholder: the runtime, the window, the fonts, a few boxes) is
# started in turn with it as the floor no change of the game can cut; the game's median may be at
# most MAX_RATIO times the floor's, so a busy machine, which slows both, does not fail it.
#
#   tools/firstframe.sh [RUNS] [MAX_RATIO]     (defaults: 10 starts of each, at most 1.45 times)
#
# Build first: dotnet build src/App -c Release (BRINDLECOTE_APP overrides the executable). Opens
# the windows under xvfb-run when it is there, else on the display that is set.
set -u
runs=${1:-10}
max_ratio=${2:-1.45}
app=${BRINDLECOTE_APP:-$(cd "$(dirname "$0")/.." && pwd)/src/App/bin/Release/net10.0/Brindlecote}
[ -x "$app" ] || { echo "firstframe: no executable at $app (dotnet build src/App -c Release)" >&2; exit 2; }
display=()
if command -v xvfb-run >/dev/null 2>&1; then
    display=(xvfb-run -a -s "-screen 0 1280x800x24")
elif [ -z "${DISPLAY:-}" ]; then
    echo "firstframe: needs a display or xvfb-run" >&2
    exit 2
fi

work=$(mktemp -d /tmp/brindlecote-firstframe.XXXXXX)
trap 'rm -rf "$work"' EXIT

# One start; prints the milliseconds to its first frame, or nothing when it did not get there.
first_frame() {
    local data="$work/data-$RANDOM$RANDOM"
    "${display[@]}" "$app" "$@" --frames 3 --stats --data-dir "$data" 2>/dev/null |
        sed -n 's/^First frame presented \([0-9]*\) ms after process start\.$/\1/p'
    rm -rf "$data"
}

median() { sort -n | awk '{ v[NR] = $1 } END { if (NR == 0) exit 1; print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

game=()
floor=()
for _ in $(seq 1 "$runs"); do
    g=$(first_frame)
    f=$(first_frame --demo placeholder)
    [ -n "$g" ] && [ -n "$f" ] || { echo "firstframe: a start did not reach its first frame" >&2; exit 1; }
    game+=("$g")
    floor+=("$f")
done

game_median=$(printf '%s\n' "${game[@]}" | median)
floor_median=$(printf '%s\n' "${floor[@]}" | median)
echo "game:  median $game_median ms of $(printf '%s\n' "${game[@]}" | sort -n | tr '\n' ' ')"
echo "floor: median $floor_median ms of $(printf '%s\n' "${floor[@]}" | sort -n | tr '\n' ' ')"
if awk -v g="$game_median" -v f="$floor_median" -v m="$max_ratio" 'BEGIN { r = g / f; printf "ratio: %.2f (at most %s)\n", r, m; exit !(r <= m) }'; then
    exit 0
fi

echo "firstframe: the game's first frame takes more than $max_ratio times the floor's" >&2
exit 1
