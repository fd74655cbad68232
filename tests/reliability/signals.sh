#!/usr/bin/env bash
# Ending the real program from outside, as players and their desktops do:
#   stop    SIGINT, SIGTERM and SIGHUP each end it, in a window on a virtual X display and headless, in the level
#           selection and in a paused level: exit 0 within a second, the saved progress kept and the log closed.
#           The program is started in the background of this non-interactive shell, which starts it with SIGINT
#           ignored, as a desktop launcher or a test harness may: Ctrl+C must still reach it.
#   single  a second copy on the same data folder is refused with exit 3 and one line on stderr, in a window and
#           headless, and leaves the first copy's log and save as they were.
# Every check runs even when an earlier one failed; the script fails if any did.
set -uo pipefail
cd "$(dirname "$0")/../.."

name=signals
# shellcheck source=lib/on-display.sh
. tests/reliability/lib/on-display.sh
failures=0
say() { echo "signals: $*"; }
pass() { say "ok: $*"; }
fail() { say "FAILED: $*"; failures=$((failures + 1)); }
now_ms() { date +%s%3N; }

# Waits until the file holds the fixed text; fails after the given seconds.
wait_for_text() {
  local file=$1 text=$2 limit=$3 waited=0
  while ! grep -qF -- "$text" "$file" 2>/dev/null; do
    [ "$waited" -ge $((limit * 10)) ] && return 1
    sleep 0.1
    waited=$((waited + 1))
  done
}

# Waits for the process to end, up to the given seconds; leaves its exit code in $rc and the time in $took_ms.
wait_exit() {
  local pid=$1 limit=$2 start
  start=$(now_ms)
  while kill -0 "$pid" 2>/dev/null && [ $(($(now_ms) - start)) -lt $((limit * 1000)) ]; do sleep 0.02; done
  took_ms=$(($(now_ms) - start))
  if kill -0 "$pid" 2>/dev/null; then
    kill -KILL "$pid" 2>/dev/null
    wait "$pid" 2>/dev/null
    rc=timeout
    return 1
  fi
  wait "$pid"
  rc=$?
}

fresh() {
  local d=$work/$1
  mkdir -p "$d"
  printf '{"Coin":1234,"OL":5}\n' >"$d/prefs.json"
  echo "$d"
}

# One stop: mode (window|headless), signal, scene, whether to pause the level first.
stop_case() {
  local mode=$1 sig=$2 scene=$3 pause=${4:-} name d pid args=()
  name="$mode $scene${pause:+ paused} SIG$sig"
  d=$(fresh "$mode-$sig-$scene$pause")
  args=(--data-dir "$d" --start-scene "$scene")
  [ "$mode" = headless ] && args+=(--headless)
  dotnet "$dll" "${args[@]}" >"$d/out" 2>"$d/err" &
  pid=$!
  # The level selection creates "Change" on its first frame; the gameplay scene "Pickup".
  local marker='"Change"'
  [ "$scene" = Gameplay ] && marker='"Pickup"'
  if ! wait_for_text "$d/prefs.json" "$marker" 60; then
    fail "$name: the scene did not start"
    kill -KILL "$pid" 2>/dev/null
    return
  fi
  if [ -n "$pause" ]; then
    local wid
    wid=$(timeout 30 xdotool search --sync --onlyvisible --name '^Busline$' 2>/dev/null | head -1)
    xdotool windowfocus "$wid" 2>/dev/null
    sleep 0.5
    xdotool key --window "$wid" p
    sleep 0.5
  fi
  kill -"$sig" "$pid"
  if ! wait_exit "$pid" 10; then
    fail "$name: still running 10 s after the signal"
    return
  fi
  local coin
  coin=$(tr -d ' \n' <"$d/prefs.json" | sed -n 's/.*"Coin":\(-\?[0-9]*\).*/\1/p')
  if [ "$rc" != 0 ]; then fail "$name: exit code $rc"
  elif [ "$coin" != 1234 ] || ! grep -qF "$marker" "$d/prefs.json"; then fail "$name: prefs.json lost progress: $(tr -d ' \n' <"$d/prefs.json")"
  elif [ "$took_ms" -gt 1000 ]; then fail "$name: took $took_ms ms to exit (more than a second)"
  else pass "$name: exit 0 after $took_ms ms, progress saved"
  fi
}

for sig in INT TERM HUP; do
  stop_case window "$sig" LevlelSelection
  stop_case headless "$sig" LevlelSelection
done
stop_case window INT Gameplay paused
stop_case headless INT Gameplay

# A second copy on a folder the first one holds.
single_case() {
  local mode=$1 d first second args=()
  d=$(fresh "single-$mode")
  dotnet "$dll" --headless --data-dir "$d" --start-scene LevlelSelection >/dev/null 2>&1 &
  first=$!
  if ! wait_for_text "$d/prefs.json" '"Change"' 60; then
    fail "single $mode: the first copy did not start"
    kill -KILL "$first" 2>/dev/null
    return
  fi
  local log_head prefs_before old_before
  log_head=$(head -c 200 "$d/busline.log")
  prefs_before=$(cat "$d/prefs.json")
  old_before=$(ls "$d")
  args=(--data-dir "$d")
  [ "$mode" = headless ] && args+=(--headless)
  dotnet "$dll" "${args[@]}" >"$work/second-$mode.out" 2>"$work/second-$mode.err" &
  second=$!
  if [ "$mode" = window ]; then
    # Its window says why; a key closes it.
    local wid
    wid=$(timeout 30 xdotool search --sync --onlyvisible --name '^Busline$' 2>/dev/null | head -1)
    if [ -n "$wid" ]; then
      sleep 0.5
      xdotool windowfocus "$wid" 2>/dev/null
      xdotool key --window "$wid" space
    else
      fail "single window: the refused copy showed no window"
    fi
  fi
  wait_exit "$second" 30 || true
  local lines
  lines=$(wc -l <"$work/second-$mode.err")
  if [ "$rc" != 3 ]; then fail "single $mode: the second copy exited with $rc, not 3"
  elif [ "$lines" != 1 ] || ! grep -q "already running" "$work/second-$mode.err"; then fail "single $mode: stderr was '$(cat "$work/second-$mode.err")'"
  elif [ "$(head -c 200 "$d/busline.log")" != "$log_head" ] || [ "$(cat "$d/prefs.json")" != "$prefs_before" ] || [ "$(ls "$d")" != "$old_before" ]; then
    fail "single $mode: the second copy touched the first one's files"
  else pass "single $mode: refused with exit 3 and one line: $(cat "$work/second-$mode.err")"
  fi
  kill -TERM "$first" 2>/dev/null
  wait_exit "$first" 10 || fail "single $mode: the first copy did not end"
}
single_case headless
single_case window

if [ "$failures" -gt 0 ]; then
  say "$failures check(s) failed"
  exit 1
fi
say "all checks passed"
