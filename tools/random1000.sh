#!/usr/bin/env bash
# Plays the level with the careless (random) automatic player on many seeds at once, headless,
# and prints how many finished, how many were stuck, and how long the finished runs took.
# Usage: tools/random1000.sh [SEEDS=1000] [JOBS=number of processors] [FRAME LIMIT=648000 (3 h)]
set -euo pipefail
seeds=${1:-1000}
jobs=${2:-$(nproc)}
frames=${3:-648000}
root=$(cd "$(dirname "$0")/.." && pwd)
app="$root/src/App/bin/Release/net10.0/Brindlecote"
dotnet build "$root/src/App" -c Release -v quiet -nologo >/dev/null
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

seq 1 "$seeds" | xargs -P "$jobs" -I{} sh -c \
  "'$app' --headless --autoplay random --seed {} --frames $frames --data-dir '$work/d{}' --report '$work/r{}.json' >/dev/null 2>&1 || echo '{\"seed\":{},\"failed\":true}' > '$work/r{}.json'"

python3 - "$work" "$seeds" <<'PY'
import json, os, sys, statistics
folder, seeds = sys.argv[1], int(sys.argv[2])
runs = [json.load(open(os.path.join(folder, f))) for f in os.listdir(folder) if f.endswith('.json')]
done = sorted(r['simulated_seconds'] for r in runs if r.get('completed'))
stuck = sum(1 for r in runs if r.get('stuck'))
failed = sum(1 for r in runs if r.get('failed'))
print(f"seeds {seeds}: completed {len(done)}, stuck {stuck}, neither (frame limit) {len(runs) - len(done) - stuck - failed}, failed to run {failed}")
if done:
    q = lambda p: done[min(len(done) - 1, int(p * len(done)))]
    print(f"completion (simulated minutes): min {done[0]/60:.1f}, p10 {q(0.1)/60:.1f}, median {statistics.median(done)/60:.1f}, p90 {q(0.9)/60:.1f}, max {done[-1]/60:.1f}")
    edges = [30, 45, 60, 90, 120, 180]
    low = 0
    for e in edges:
        n = sum(1 for d in done if low * 60 <= d < e * 60)
        print(f"  {low:>3}-{e:<3} min: {n}")
        low = e
    print(f"  {low:>3}+     min: {sum(1 for d in done if d >= low * 60)}")
PY
