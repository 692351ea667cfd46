#!/usr/bin/env bash
# Kill test: plays the game headless (--soak earns a coin a second and prints it), kills it with
# SIGKILL at a random moment, starts it again on the same data folder and checks what it loaded.
# A cycle fails when the save is lost (fewer coins than the previous start loaded, or none) or
# older than 10 seconds of play (the coins loaded lag the last coins printed by more than 10).
#
#   tools/killtest.sh [CYCLES] [LANES]     (defaults: 1000 cycles over 16 lanes run side by side)
#
# Each lane has its own data folder under a fresh temporary directory. Build first:
#   dotnet build src/App -c Release
# BRINDLECOTE_APP overrides the executable; KILL_MAX_SECONDS the latest kill moment (default 12).
set -u
cycles=${1:-1000}
lanes=${2:-16}
app=${BRINDLECOTE_APP:-$(cd "$(dirname "$0")/.." && pwd)/src/App/bin/Release/net10.0/Brindlecote}
max_ms=$(( ${KILL_MAX_SECONDS:-12} * 1000 ))
[ -x "$app" ] || { echo "killtest: no executable at $app (dotnet build src/App -c Release)" >&2; exit 2; }
work=$(mktemp -d /tmp/brindlecote-killtest.XXXXXX)

coins() { sed -n "s/^soak: $1 coins=\([0-9]*\)$/\1/p" "$2" | tail -n 1; }

lane() {
    local id=$1 count=$2 dir="$work/lane$1" known=-1 loaded_before=-1 i
    mkdir -p "$dir"
    for ((i = 0; i <= count; i++)); do
        local out="$dir/out"
        "$app" --soak --data-dir "$dir/data" >"$out" 2>/dev/null &
        local pid=$!
        if ((i == count)); then
            # The last start only reads what the last kill left.
            sleep 1.5
            kill -TERM "$pid" 2>/dev/null
        else
            local ms=$(( (RANDOM * 32768 + RANDOM) % max_ms + 1 ))
            sleep "$(printf '%d.%03d' $((ms / 1000)) $((ms % 1000)))"
            kill -KILL "$pid" 2>/dev/null
        fi
        wait "$pid" 2>/dev/null
        local loaded played
        loaded=$(coins loaded "$out")
        played=$(coins played "$out")
        if [ -n "$loaded" ]; then
            # Judge this start against everything seen played before it.
            if ((known >= 0)); then
                local verdict=ok
                if ((loaded < loaded_before)); then verdict=lost
                elif ((known - loaded > 10)); then verdict=older; fi
                echo "$id $i $verdict $known $loaded"
            fi
            loaded_before=$loaded
            ((loaded > known)) && known=$loaded
        fi
        [ -n "$played" ] && ((played > known)) && known=$played
    done
}

per=$(( (cycles + lanes - 1) / lanes ))
for ((l = 0; l < lanes; l++)); do
    lane "$l" "$per" >"$work/result$l" &
done
wait
cat "$work"/result* >"$work/results"
judged=$(wc -l <"$work/results")
lost=$(grep -c ' lost ' "$work/results")
older=$(grep -c ' older ' "$work/results")
worst=$(awk '{ d = $4 - $5; if (d > w) w = d } END { print w + 0 }' "$work/results")
echo "killtest: $((per * lanes)) kills over $lanes lanes; $judged restarts judged (a start killed before it had loaded has nothing to judge)."
echo "killtest: lost $lost, older than 10 s of play $older; the most play lost at one kill: $worst s."
echo "killtest: details in $work/results (lane cycle verdict coins-seen coins-loaded)."
[ "$lost" -eq 0 ] && [ "$older" -eq 0 ]
