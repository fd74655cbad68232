#!/usr/bin/env bash
# The gameplay frame with and without traffic, side by side: the autopilot plays the busiest level in a
# 1280x720 window under software GL, alternately with --traffic on and off, and the median CPU time per frame
# of the gameplay scene's frames is printed for each. Usage: bash bench/traffic-frames.sh [rounds] [frames]
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-2}
frames=${2:-2400}
dotnet build -c Release src/Busline.Desktop >/dev/null
out=$(mktemp -d)
for r in $(seq 1 "$rounds"); do
  for mode in on off; do
    data="$out/data-$mode-$r"
    mkdir -p "$data"
    printf '{"OL": 14, "LS": 14, "Coin": 0}' > "$data/prefs.json"
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --no-build --project src/Busline.Desktop -- \
      --data-dir "$data" --traffic "$mode" --msaa off --start-scene Gameplay --autopilot --levels 1 \
      --after-frames "$frames" --frame-stats "$out/$mode-$r.csv" >/dev/null 2>&1 || true
  done
done
python3 - "$out" "$rounds" <<'PY'
import csv, statistics, sys, glob
out, rounds = sys.argv[1], int(sys.argv[2])
res = {}
for mode in ("on", "off"):
    cpu, traffic, people, visuals = [], [], [], []
    for f in glob.glob(f"{out}/{mode}-*.csv"):
        rows = [r for r in csv.DictReader(open(f)) if r["scene"] == "Gameplay"][120:]
        cpu += [float(r["cpu_ms"]) for r in rows]
        traffic += [float(r["traffic"]) for r in rows if r["traffic"]]
        people += [float(r["pedestrians"]) for r in rows if r["pedestrians"]]
        visuals += [float(r["visuals"]) for r in rows if r["visuals"]]
    res[mode] = statistics.median(cpu) if cpu else float("nan")
    print(f"traffic {mode}: {len(cpu)} gameplay frames, median cpu {res[mode]:.2f} ms, "
          f"cars {statistics.mean(traffic) if traffic else 0:.0f}, people {statistics.mean(people) if people else 0:.0f}, "
          f"visuals {statistics.median(visuals) if visuals else 0:.0f}")
print(f"with traffic / without: {res['on'] / res['off']:.2f}x (goal at most 1.25x)")
PY
