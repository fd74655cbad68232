#!/usr/bin/env bash
# The real program in a window on a virtual X display, driven only from outside, by xdotool's pointer and keys:
#   menus   the menus clicked through into level 0, Start, the arrow keys driving, Esc to pause, Home, Esc and the
#           exit panel's Quit: the program ends with 0 and its preference file shows that every step landed;
#   win     --autopilot wins level 0 in a window from a fresh folder: the file then holds "OL" = 1, "Coin" = 100;
#           a second run on the same folder starts from there and wins level 1 ("OL" = 2, "Coin" = 200);
#   quick   whether a click as quick as xdotool's own (press and release between two frames) presses a button:
#           raylib samples the mouse button once a frame, so it does not; reported as a note, not a failure;
#   faults  no sound device (there is none under Xvfb) and an unwritable data folder: the game plays on and says
#           so once in its log.
# Every check runs even when an earlier one failed; the script fails if any did. BUSLINE_REAL_CHECKS="menus quick"
# runs only those.
# BUSLINE_SCREENSHOTS=DIR also saves what the window shows at each scene on the way into DIR (docs/screenshots is
# where the project keeps them), and the success panel from a --screenshot run (that takes a few minutes).
set -uo pipefail
cd "$(dirname "$0")/../.."

name=real-program
# shellcheck source=lib/on-display.sh
. tests/reliability/lib/on-display.sh
spots=tests/reliability/click-spots.txt
shots=${BUSLINE_SCREENSHOTS:-}
[ -n "$shots" ] && mkdir -p "$shots"
failures=0
pid=
wid=

say() { echo "real-program: $*"; }
pass() { say "ok: $*"; }
fail() { say "FAILED: $*"; failures=$((failures + 1)); }

# The value of a key in a preference file (one key a line, as the store writes it); empty when absent.
pref() { sed -n "s/^ *\"$2\": *\(-\?[0-9][0-9]*\).*/\1/p" "$1/prefs.json" 2>/dev/null; }

expect_pref() {
  local got
  got=$(pref "$1" "$2")
  if [ "$got" = "$3" ]; then pass "$4: \"$2\" = $3"; else fail "$4: \"$2\" is '${got}', expected $3"; fi
}

# Counts the log lines holding the text (fixed string).
count_lines() { grep -cF -- "$2" "$1" 2>/dev/null || true; }

spot() { awk -v n="$1" '$1 == n { print $6, $7 }' "$spots"; }

start() {
  local name=$1
  shift
  dotnet "$dll" "$@" >"$work/$name.out" 2>"$work/$name.err" &
  pid=$!
  wid=$(timeout 30 xdotool search --sync --onlyvisible --name '^Busline$' 2>/dev/null | head -1)
  if [ -z "$wid" ]; then
    fail "$name: no window titled Busline appeared"
    return 1
  fi
  xdotool windowfocus "$wid" 2>/dev/null || true
}

# Ends the program if it is still running; leaves its exit code in $rc.
finish() {
  local waited=0
  while kill -0 "$pid" 2>/dev/null && [ "$waited" -lt "${1:-0}" ]; do sleep 1; waited=$((waited + 1)); done
  kill -0 "$pid" 2>/dev/null && kill -TERM "$pid" 2>/dev/null
  wait "$pid" 2>/dev/null
  rc=$?
}

# A click a person makes: pointer there, button down for a few frames, up.
click_at() {
  xdotool mousemove --window "$wid" "$1" "$2"
  sleep 0.1
  xdotool mousedown 1
  sleep 0.15
  xdotool mouseup 1
}

click() {
  # shellcheck disable=SC2046
  click_at $(spot "$1")
  sleep "${2:-1.5}"
}

key() {
  xdotool keydown "$1"
  sleep 0.15
  xdotool keyup "$1"
  sleep "${2:-0.5}"
}

grab() {
  [ -n "$shots" ] || return 0
  if command -v python3 >/dev/null 2>&1 && python3 tests/reliability/xgrab.py "$shots/$1.png"; then
    say "screenshot $shots/$1.png"
  else
    say "no screenshot $1: python3 or libX11 is missing"
  fi
}

# A full-screen test ad may cover the game after Esc or Pause; its close box is at the top right. Where there is
# none the click lands on the dimmed cover of the panel just opened, which ignores it.
close_ad() { click_at 1181 56; sleep 1; }

# Waits for a key to appear in the preference file: the scenes that create keys on their first frame say by it
# that they run (the main menu "Music", the level selection "OL", the gameplay scene "Pickup").
wait_for_pref() {
  local waited=0
  while [ -z "$(pref "$1" "$2")" ]; do
    [ "$waited" -ge $(($3 * 2)) ] && { fail "$4: \"$2\" never appeared in the preference file"; return 1; }
    sleep 0.5
    waited=$((waited + 1))
  done
}

wait_for_log() {
  local file=$1 text=$2 limit=$3 waited=0
  while ! grep -qF -- "$text" "$file" 2>/dev/null; do
    [ "$waited" -ge "$limit" ] && return 1
    kill -0 "$pid" 2>/dev/null || return 1
    sleep 0.5
    waited=$((waited + 1))
  done
}

# ---- menus: every step by the pointer or a key from outside -----------------------------------------------
menus() {
  local d=$work/menus
  start menus --data-dir "$d" --window 1280x720 || return
  sleep 0.4
  grab 01-splash
  wait_for_pref "$d" Music 30 "menus: the main menu" || { finish 0; return; }
  sleep 1
  grab 02-main-menu
  key m
  click play
  grab 03-bus-selection
  key Right
  grab 03-bus-selection-locked
  key Left
  click select 0
  wait_for_pref "$d" OL 30 "menus: the level selection" || { finish 0; return; }
  sleep 1
  grab 04-level-selection
  click level1 0
  wait_for_pref "$d" Pickup 60 "menus: the gameplay scene" || { finish 0; return; }
  sleep 1.5
  grab 05-gameplay-start
  click start 4
  xdotool keydown Up
  sleep 3
  grab 06-gameplay-driving
  xdotool keyup Up
  xdotool keydown Down
  sleep 1.5
  xdotool keyup Down
  key Escape 1
  close_ad
  grab 07-pause
  click home 1
  close_ad
  sleep 4
  key Escape 1
  close_ad
  grab 08-exit-panel
  click quit 0
  finish 15
  if [ "$rc" -eq 0 ]; then pass "menus: Quit on the exit panel ended the program with 0"; else fail "menus: the program ended with $rc"; fi
  expect_pref "$d" Music 1 "menus: the M key reached the music toggle"
  expect_pref "$d" Bus 0 "menus: the bus selection's Select was clicked"
  expect_pref "$d" LS 0 "menus: the first level's button was clicked"
  expect_pref "$d" OL 0 "menus: the level selection ran"
  expect_pref "$d" Pickup 0 "menus: the gameplay scene ran"
  local sound
  sound=$(count_lines "$d/busline.log" "no sound device")
  if [ "$sound" = 1 ]; then pass "faults: no sound device, said once"; else fail "faults: 'no sound device' is in the log $sound times"; fi
}

# ---- win: the autopilot in a window ----------------------------------------------------------------------
win() {
  local d=$work/win
  start win --autopilot --levels 1 --data-dir "$d" --window 1280x720 || return
  # The pickup panel comes up as the bus stops at the pickup; the passengers walk over a few seconds later.
  if [ -n "$shots" ] && wait_for_log "$d/busline.log" collisio 240; then
    sleep 3
    grab 09-pickup-passengers
  fi
  finish 300
  if [ "$rc" -eq 0 ]; then pass "win: --autopilot won level 0 in a window"; else fail "win: --autopilot ended with $rc: $(tail -3 "$work/win.out" | tr '\n' ' ')"; fi
  expect_pref "$d" OL 1 "win"
  expect_pref "$d" Coin 100 "win"
  # The next start on the same folder goes on from there: the autopilot plays the highest open level, level 1.
  timeout 300 dotnet "$dll" --headless --autopilot --levels 1 --data-dir "$d" >"$work/again.out" 2>"$work/again.err"
  rc=$?
  if [ "$rc" -eq 0 ]; then pass "win: a second run on the same folder won the next level"; else fail "win: the second run ended with $rc"; fi
  expect_pref "$d" OL 2 "win, second run"
  expect_pref "$d" Coin 200 "win, second run"
}

# ---- quick: a click between two frames ----------------------------------------------------------------------
quick() {
  local d=$work/quick
  start quick --data-dir "$d" --window 1280x720 || return
  wait_for_pref "$d" Music 30 "quick: the main menu" || { finish 0; return; }
  sleep 1
  # The pointer is put there first and left to settle, so only the click's speed differs from click_at.
  # shellcheck disable=SC2046
  xdotool mousemove --window "$wid" $(spot play)
  sleep 0.5
  xdotool click 1
  sleep 1.5
  click select
  finish 0
  # A person's click lasts far longer than a frame (a touchpad tap too: the release waits for the double-tap
  # timeout), so this is a limit of the library, not a fault a player meets.
  if [ -n "$(pref "$d" LS)" ]; then pass "quick: a quick click pressed Play"
  else say "note: quick: a click whose press and release fall between two frames is not seen (raylib reads the button once a frame)"; fi
}

# ---- faults: an unwritable data folder, headless so the lines are all on stderr --------------------------
unwritable() {
  local blocker=$work/not-a-folder out=$work/unwritable
  echo "a file where the data folder should be" >"$blocker"
  timeout 300 dotnet "$dll" --headless --autopilot --levels 1 --data-dir "$blocker/busline" >"$out.out" 2>"$out.err"
  rc=$?
  if [ "$rc" -eq 0 ]; then pass "faults: with an unwritable data folder the autopilot still won"; else fail "faults: unwritable data folder: ended with $rc"; fi
  local n
  n=$(count_lines "$out.err" "prefs.json cannot be written (")
  if [ "$n" = 1 ]; then pass "faults: the unwritable data folder, said once"; else fail "faults: the unwritable data folder is reported $n times"; fi
}

# The first frame at which a headless autopilot run stepped at 1/60 s has been paid for its win (the coins come with
# the success panel): a binary search over --after-frames on fresh folders.
success_frame() {
  local lo=1 hi=20000 mid d
  while [ "$lo" -lt "$hi" ]; do
    mid=$(((lo + hi) / 2))
    d=$work/frame-$mid
    timeout 120 dotnet "$dll" --headless --autopilot --levels 1 --data-dir "$d" --after-frames "$mid" >/dev/null 2>&1
    if [ "$(pref "$d" Coin)" = 100 ]; then hi=$mid; else lo=$((mid + 1)); fi
    rm -rf "$d"
  done
  echo "$lo"
}

success_shot() {
  [ -n "$shots" ] || return 0
  local frame
  frame=$(success_frame)
  # A screenshot run steps the same fixed 1/60 s as the headless one, so that frame shows the panel; one more
  # leaves the panel a frame to be drawn before the autopilot's Next takes it away.
  timeout 600 dotnet "$dll" --autopilot --data-dir "$work/shot" --window 1280x720 --screenshot "$(realpath "$shots")/10-success.png" \
    --after-frames $((frame + 1)) >/dev/null 2>&1 && say "screenshot $shots/10-success.png (frame $((frame + 1)))"
}

for check in ${BUSLINE_REAL_CHECKS:-menus win quick unwritable success_shot}; do
  "$check"
done
if [ "$failures" -gt 0 ]; then
  say "$failures checks failed"
  exit 1
fi
say "all checks passed"
