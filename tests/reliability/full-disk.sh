#!/usr/bin/env bash
# A disk that is full when the game starts and gets room once the game has found it full: a 64 KiB tmpfs holding a save of
# {"Coin":1234,"OL":5} and a filler file that fills it. The headless autopilot plays all 15 levels on it while the
# filler is deleted. Every win must reach prefs.json (1234 + 15 wins of 100 coins; "OL" 5 + the 10 levels above
# it), the failure and the log's move to stderr must be said, and the log must leave the saves their room.
# Mounting needs root (or the right to mount); without it the script says so and skips.
set -uo pipefail
cd "$(dirname "$0")/../.."

dll=$(dotnet build src/Busline.Desktop -c Release -nologo -v q -getProperty:TargetPath) || { echo "full-disk: the program did not build"; exit 1; }
mnt=$(mktemp -d)
if ! mount -t tmpfs -o size=64k tmpfs "$mnt" 2>/dev/null; then
  rmdir "$mnt"
  echo "full-disk: skipped: a 64 KiB tmpfs cannot be mounted here (needs root)"
  exit 0
fi
out=$(mktemp -d)
trap 'umount "$mnt"; rmdir "$mnt"; rm -rf "$out"' EXIT

printf '{"Coin":1234,"OL":5}' >"$mnt/prefs.json"
dd if=/dev/zero of="$mnt/filler" bs=4k count=100 2>/dev/null
# Room comes back once the game has said the save failed (at most 30 s later), not after a fixed time: how soon
# the first save happens depends on how busy the machine is.
(for _ in $(seq 300); do
   grep -q "cannot be written (disk full" "$out/stderr" 2>/dev/null && break
   sleep 0.1
 done
 rm -f "$mnt/filler") &
dotnet "$dll" --headless --autopilot --data-dir "$mnt" >"$out/stdout" 2>"$out/stderr"
rc=$?
wait

failures=0
fail() { echo "full-disk: FAILED: $*"; failures=$((failures + 1)); }
saved=$(tr -d ' \n' <"$mnt/prefs.json")
coin=$(sed -n 's/.*"Coin":\([0-9]*\).*/\1/p' <<<"$saved")
ol=$(sed -n 's/.*"OL":\([0-9]*\).*/\1/p' <<<"$saved")
[ "$rc" = 0 ] || fail "the autopilot exited with $rc: $(tail -1 "$out/stdout")"
[ "$coin" = 2734 ] || fail "prefs.json holds Coin $coin, expected 2734 ($saved)"
[ "$ol" = 15 ] || fail "prefs.json holds OL $ol, expected 15"
grep -q "cannot be written (disk full" "$out/stderr" "$mnt/busline.log" || fail "the failed save was not said"
grep -q "written again" "$out/stderr" "$mnt/busline.log" || fail "the recovered save was not said"
grep -q "logging to stderr\|log goes to stderr" "$out/stderr" || fail "the log's move to stderr was not said"
[ -s "$mnt/busline.log" ] || fail "the log file stayed empty after the disk got room"
if [ "$failures" -gt 0 ]; then exit 1; fi
echo "full-disk: ok: $(tail -1 "$out/stdout"); prefs.json $saved; log $(stat -c %s "$mnt/busline.log") bytes, $(wc -l <"$out/stderr") lines on stderr"
