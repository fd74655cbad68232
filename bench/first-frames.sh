#!/usr/bin/env bash
# The first gameplay frame after each loading bar, beside the frames that follow it: the autopilot plays the
# first levels in a 1280x720 window under software GL with --frame-stats, and for each level the first gameplay
# frame's real and CPU time (all threads) is printed with the median of the next 30 frames. Given the program of
# another build, both run at the same time, so a busy machine slows both alike.
# Usage: bash bench/first-frames.sh [other-busline-binary] [levels]
# BUSLINE_BENCH_FLAGS adds program flags to both runs (say "--msaa off"); BUSLINE_BENCH_DISPLAY picks the first of the
# two X display numbers used (default 600): two windows started together on displays found by search race for one.
set -euo pipefail
cd "$(dirname "$0")/.."
other=${1:-}
levels=${2:-3}
display=${BUSLINE_BENCH_DISPLAY:-600}
source bench/side-by-side.sh
python3 - "$out" <<'PY'
import csv, glob, os, statistics, sys
for f in sorted(glob.glob(f"{sys.argv[1]}/*.csv"), reverse=True):
    rows = list(csv.DictReader(open(f)))
    print(os.path.basename(f)[:-4])
    level, prev = 0, None
    for i, r in enumerate(rows):
        if r["scene"] == "Gameplay" and prev != "Gameplay":
            level += 1
            after = rows[i + 1:i + 31]
            real = statistics.median(float(x["real_ms"]) for x in after)
            cpu = statistics.median(float(x["cpu_ms"]) for x in after)
            print(f"  level {level}: first gameplay frame real {float(r['real_ms']):.1f} ms, cpu {float(r['cpu_ms']):.1f} ms "
                  f"(step {float(r['step_ms']):.1f}, world {float(r['world_ms']):.1f}); "
                  f"next 30 frames median real {real:.1f}, cpu {cpu:.1f}")
        prev = r["scene"]
PY
