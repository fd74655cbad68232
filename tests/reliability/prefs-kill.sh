#!/usr/bin/env bash
# A writer killed with kill -9 at random moments while it saves its preferences every frame must always leave a
# prefs.json that parses, holds only integers, and holds at least the last value the writer reported as written;
# and the next start must never find a damaged file to set aside, nor leave killed writers' temporary files about.
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds=${PREFS_KILL_ROUNDS:-200}

dll=$(dotnet build bench/Busline.Bench -c Release -nologo -v q -getProperty:TargetPath)
[ -f "$dll" ] || { echo "prefs-kill: the bench did not build ($dll)"; exit 1; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
data="$work/data"
mkdir -p "$data"

# Untouched runs tell how long a writer lives (the first one warms the caches), so the kills spread over its life.
dotnet "$dll" prefs-writer "$work/probe" >/dev/null
start_ms=$(date +%s%3N)
dotnet "$dll" prefs-writer "$work/probe" >/dev/null
life_ms=$(( ($(date +%s%3N) - start_ms) * 9 / 10 ))
echo "prefs-kill: a full writer run takes ${life_ms} ms; killing $rounds runs at random moments"

floor=0
killed=0
for ((i = 1; i <= rounds; i++)); do
  dotnet "$dll" prefs-writer "$data" >"$work/out" 2>"$work/err" &
  pid=$!
  delay_ms=$(( (RANDOM * 32768 + RANDOM) % (life_ms + 1) ))
  sleep "$(printf '%d.%03d' $((delay_ms / 1000)) $((delay_ms % 1000)))"
  if kill -9 "$pid" 2>/dev/null; then killed=$((killed + 1)); fi
  wait "$pid" 2>/dev/null || true

  # A line cut short by the kill can only lower the floor, never raise it.
  last=$(awk '/^flushed [0-9]+$/ { v = $2 } END { print v + 0 }' "$work/out")
  [ "$last" -gt "$floor" ] && floor=$last

  if ! found=$(dotnet "$dll" prefs-check "$data"); then
    echo "prefs-kill: round $i: prefs.json is damaged: $found"
    exit 1
  fi
  if [ "$found" = "absent" ]; then
    [ "$floor" -eq 0 ] || { echo "prefs-kill: round $i: prefs.json vanished after value $floor was written"; exit 1; }
  elif [ "$found" -lt "$floor" ]; then
    echo "prefs-kill: round $i: prefs.json holds $found but $floor was reported written"
    exit 1
  fi
  # A killed writer may leave its temporary file; the next start removes it, so they never pile up.
  leftovers=$( (compgen -G "$data/prefs.json.tmp-*" || true) | wc -l)
  if [ "$leftovers" -gt 1 ]; then
    echo "prefs-kill: round $i: $leftovers temporary files of killed writers are left in the folder"
    exit 1
  fi
  if compgen -G "$data/prefs.json.damaged-*" >/dev/null; then
    echo "prefs-kill: round $i: a start found a damaged file and set it aside"
    exit 1
  fi
done
echo "prefs-kill: $rounds rounds, $killed killed mid-run, last value $floor: the file always parsed and kept every reported write"
