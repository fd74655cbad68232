# Sourced by the window benches (first-frames.sh, loading-frames.sh): builds this program, then lets the autopilot
# play "$levels" levels in a 1280x720 window under software GL with --frame-stats, for this build and, when "$other"
# names another build's program, for that one at the same time, so a busy machine slows both alike. Each window gets
# its own X display ("$display" and the next one): two windows started together on displays found by search race
# for one. Leaves $out/this.csv and $out/data-this/ (and other.*). BUSLINE_BENCH_FLAGS adds program flags to both.
dotnet build -c Release src/Busline.Desktop >/dev/null
if [ -n "${BUSLINE_BUILD_ROOT:-}" ]; then this="$BUSLINE_BUILD_ROOT/bin/Busline.Desktop/Release/net10.0/busline"
else this="$PWD/src/Busline.Desktop/bin/Release/net10.0/busline"; fi
out=$(mktemp -d)
read -r -a flags <<<"${BUSLINE_BENCH_FLAGS:-}"
run() {
  mkdir -p "$out/data-$1"
  xvfb-run -n "$3" -s "-screen 0 1280x720x24" "$2" --data-dir "$out/data-$1" --autopilot --levels "$levels" \
    --frame-stats "$out/$1.csv" "${flags[@]}" >"$out/$1.log" 2>&1 || true
}
run this "$this" "$display" &
if [ -n "$other" ]; then run other "$other" "$((display + 1))" & fi
wait
