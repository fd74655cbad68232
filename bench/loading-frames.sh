#!/usr/bin/env bash
# The loading frames of each level's load in the window: the autopilot plays the first levels in a 1280x720
# window under software GL with --frame-stats, and for each load from the level selection into a level this prints
# the loading frames, how many of them had an engine step over 8 ms, the longest step, the collections and the
# megabytes allocated in them, and the step of the frame that took over. The loading frames are counted by the
# loading screen's own line in the log, one a frame. Given the program of another build, both run at the same
# time (each on its own display), so a busy machine slows both alike.
# Usage: bash bench/loading-frames.sh [other-busline-binary] [levels]
set -euo pipefail
cd "$(dirname "$0")/.."
other=${1:-}
levels=${2:-3}
display=${BUSLINE_BENCH_DISPLAY:-$((600 + RANDOM % 300))}
source bench/side-by-side.sh
python3 - "$out" <<'PY'
import csv, glob, os, sys
for f in sorted(glob.glob(f"{sys.argv[1]}/*.csv"), reverse=True):
    name = os.path.basename(f)[:-4]
    rows = list(csv.DictReader(open(f)))
    log = open(f"{sys.argv[1]}/data-{name}/busline.log").read().splitlines()
    counts, n, loading = [], 0, False
    for line in log:
        if line.startswith("Clicked... :"):
            loading, n = True, 0
        elif loading and line == "hello slider":
            n += 1
        elif loading and line.startswith("AwakeStart"):
            counts.append(n)
            loading = False
    switches = [i for i in range(1, len(rows)) if rows[i]["scene"] == "Gameplay" and rows[i - 1]["scene"] != "Gameplay"]
    print(name)
    for k, s in enumerate(switches):
        frames = rows[s - counts[k]:s] if k < len(counts) and counts[k] > 0 else []
        if not frames:
            continue
        steps = [float(r["step_ms"]) for r in frames]
        over = [x for x in steps if x > 8.0]
        print(f"  level {k + 1}: {len(frames)} loading frames, {len(over)} with a step over 8 ms, longest {max(steps):.1f} ms, "
              f"{sum(int(r['gc_count']) for r in frames)} collections, {sum(int(r['alloc_bytes']) for r in frames) / 2**20:.0f} MB allocated; "
              f"over 8 ms: {' '.join(f'{x:.1f}' for x in over) or '-'}; take-over frame's step {float(rows[s]['step_ms']):.1f} ms")
PY
