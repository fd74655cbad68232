#!/usr/bin/env bash
# scripts/install.sh and scripts/uninstall.sh, each case in a home folder of its own whose name holds a space:
#   plain    into ~/.local: a valid menu entry whose Exec is the installed program, the icon (a PNG),
#            ~/.local/bin/busline runs the game, which keeps its progress in ~/.local/share/busline and writes
#            nothing beside the program; installing again replaces the install (another program's icon in one of
#            its folders stays); uninstalling leaves the home folder exactly as it was, but for what the game itself
#            wrote, and the progress and settings planted before are untouched;
#   xdg      XDG_DATA_HOME elsewhere: the menu entry and the icon go there and nothing into ~/.local/share; the
#            uninstall finds them there from the manifest even when XDG_DATA_HOME is no longer set, and leaves
#            another program's menu entry beside them;
#   refuse   a ~/.local/bin/busline or a ~/.local/lib/busline of the user's own stops the install with the reason,
#            and nothing changes; uninstall with nothing installed says so and succeeds.
# Every case runs even when an earlier one failed; the script fails if any did.
set -uo pipefail
cd "$(dirname "$0")/../.."
repo=$(pwd)

failures=0
say() { echo "install: $*"; }
pass() { say "ok: $*"; }
fail() { say "FAILED: $*"; failures=$((failures + 1)); }
check() { # check DESCRIPTION COMMAND...
  local what=$1
  shift
  if "$@"; then pass "$what"; else fail "$what"; fi
}

command -v desktop-file-validate >/dev/null 2>&1 ||
  { say "FAILED: desktop-file-validate is missing (apt-get install desktop-file-utils; .ci/run installs it)"; exit 1; }

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
# The build inside install.sh runs with the test's home folder: it takes the packages from the usual cache.
export NUGET_PACKAGES="${NUGET_PACKAGES:-$HOME/.nuget/packages}"
export DOTNET_CLI_HOME="${DOTNET_CLI_HOME:-$HOME}"
unset XDG_DATA_HOME XDG_CONFIG_HOME XDG_STATE_HOME

# Runs a command with HOME (and XDG_DATA_HOME when given as a third word) set for one case.
as_user() { # as_user HOME XDG_DATA_HOME|"" COMMAND...
  local home=$1 data=$2
  shift 2
  if [ -n "$data" ]; then HOME="$home" XDG_DATA_HOME="$data" "$@"; else HOME="$home" "$@"; fi
}

# dotnet and NuGet keep folders of their own in the home folder; they appear at the first build, which is not the
# install's doing, so each case lets them appear first and the snapshots leave out their insides.
warm_up() { as_user "$1" "$2" env BUSLINE_BUILD_ROOT="$tmp/warm" dotnet restore src/Busline.Engine -v q >/dev/null 2>&1; }

# Every path under the folders, relative; what the game writes into its own folders (progress, settings, log)
# is left out below the folder itself.
snapshot() {
  local root
  for root in "$@"; do
    [ -d "$root" ] || continue
    (cd "$root" && find . \( -name .dotnet -o -name .nuget -o -name NuGet -o -path ./.local/share/busline \) -prune -print \
      -o \( -path ./.local/state -o -path ./.config \) -prune -o -print) | sed "s|^|$root:|"
  done | sort
}

same_snapshot() { # same_snapshot BEFORE-FILE FOLDERS...
  local before=$1
  shift
  if diff <(cat "$before") <(snapshot "$@") >"$tmp/diff"; then return 0; fi
  sed 's/^/    /' "$tmp/diff"
  return 1
}

is_png() { [ "$(head -c 8 "$1" | od -An -tx1 | tr -d ' \n')" = 89504e470d0a1a0a ]; }

icon_in() { is_png "$1/icons/hicolor/256x256/apps/busline.png"; }

# Whatever is in the program's folder is what the manifest lists, and nothing else.
lib_matches_manifest() {
  local lib=$1
  diff <(sed -n 's/^[fd] //p' "$lib/install-manifest" | grep -F "$lib/" | sort) \
    <(find "$lib" -mindepth 1 ! -name install-manifest | sort) >"$tmp/diff" && return 0
  sed 's/^/    /' "$tmp/diff"
  return 1
}

case_plain() {
  local h="$tmp/plain/home folder"
  mkdir -p "$h/.local/share/busline" "$h/.local/bin" "$h/.config/busline"
  printf '{\n  "OL": 3,\n  "Coin": 250\n}\n' >"$h/.local/share/busline/prefs.json"
  echo '{"masterVolume": 40}' >"$h/.config/busline/settings.json"
  printf '#!/bin/sh\necho mine\n' >"$h/.local/bin/other-tool"
  warm_up "$h" ""
  snapshot "$h" >"$tmp/plain.before"

  if ! as_user "$h" "" bash scripts/install.sh >"$tmp/plain.out" 2>&1; then
    fail "plain: install.sh failed:"
    sed 's/^/    /' "$tmp/plain.out"
    return
  fi
  local lib="$h/.local/lib/busline" entry="$h/.local/share/applications/busline.desktop"
  check "plain: the menu entry passes desktop-file-validate" desktop-file-validate "$entry"
  check "plain: its Exec is the installed program, quoted" grep -qxF "Exec=\"$lib/busline\"" "$entry"
  check "plain: the icon is a PNG in the icon theme" icon_in "$h/.local/share"
  local version
  version=$(as_user "$h" "" "$h/.local/bin/busline" --version 2>&1)
  check "plain: ~/.local/bin/busline runs the program ($version)" grep -q '^busline [0-9]' <<<"$version"
  as_user "$h" "" "$h/.local/bin/busline" --headless --after-frames 30 >"$tmp/plain.run" 2>&1
  check "plain: the installed game runs headless" test $? -eq 0
  check "plain: the game writes its log and lock in the home's folders" test -f "$h/.local/state/busline/busline.log" -a -e "$h/.local/share/busline/busline.lock"
  check "plain: the game writes nothing beside the program" lib_matches_manifest "$lib"

  # Another program's icon lands in a folder the install made; the folder stays while it is there, and is still
  # the install's to remove once it is gone.
  local other="$h/.local/share/icons/hicolor/256x256/apps/other.png" lines
  cp "$h/.local/share/icons/hicolor/256x256/apps/busline.png" "$other"
  lines=$(wc -l <"$lib/install-manifest")
  if as_user "$h" "" bash scripts/install.sh >"$tmp/plain.again" 2>&1; then
    check "plain: installing again replaces the install (same manifest length)" test "$(wc -l <"$lib/install-manifest")" = "$lines"
    check "plain: and the program still runs" as_user "$h" "" "$h/.local/bin/busline" --version >/dev/null
    check "plain: another program's icon stays" is_png "$other"
  else
    fail "plain: installing a second time failed:"
    sed 's/^/    /' "$tmp/plain.again"
  fi
  rm -f "$other"

  check "plain: uninstall.sh succeeds" as_user "$h" "" bash scripts/uninstall.sh >/dev/null
  check "plain: after uninstalling, the home folder is as it was" same_snapshot "$tmp/plain.before" "$h"
  check "plain: the progress is untouched" grep -q '"Coin": 250' "$h/.local/share/busline/prefs.json"
  check "plain: the settings are untouched" grep -q '"masterVolume": 40' "$h/.config/busline/settings.json"
  check "plain: the game's log stays" test -f "$h/.local/state/busline/busline.log"
}

case_xdg() {
  local h="$tmp/xdg/home folder" x="$tmp/xdg/data home"
  mkdir -p "$h" "$x/applications"
  echo 'someone else' >"$x/applications/other.desktop"
  warm_up "$h" "$x"
  snapshot "$h" "$x" >"$tmp/xdg.before"
  if ! as_user "$h" "$x" bash scripts/install.sh >"$tmp/xdg.out" 2>&1; then
    fail "xdg: install.sh failed:"
    sed 's/^/    /' "$tmp/xdg.out"
    return
  fi
  check "xdg: the menu entry is in XDG_DATA_HOME and valid" desktop-file-validate "$x/applications/busline.desktop"
  check "xdg: the icon is in XDG_DATA_HOME" icon_in "$x"
  check "xdg: nothing in ~/.local/share" test ! -e "$h/.local/share/applications" -a ! -e "$h/.local/share/icons"
  check "xdg: the program is still in ~/.local/lib/busline" test -x "$h/.local/lib/busline/busline"
  check "xdg: uninstall.sh without XDG_DATA_HOME succeeds" as_user "$h" "" bash scripts/uninstall.sh >/dev/null
  check "xdg: and removes the entry and icons from XDG_DATA_HOME all the same" same_snapshot "$tmp/xdg.before" "$h" "$x"
}

case_refuse() {
  local h="$tmp/refuse/home folder" what
  for what in bin lib; do
    rm -rf "$h"
    mkdir -p "$h/.local/bin"
    if [ "$what" = bin ]; then
      printf '#!/bin/sh\necho mine\n' >"$h/.local/bin/busline"
    else
      mkdir -p "$h/.local/lib/busline" && echo notes >"$h/.local/lib/busline/notes.txt"
    fi
    warm_up "$h" ""
    snapshot "$h" >"$tmp/refuse.before"
    as_user "$h" "" bash scripts/install.sh >"$tmp/refuse.out" 2>&1
    check "refuse ($what): install.sh exits 1" test $? -eq 1
    check "refuse ($what): and says what is in the way" grep -q "\.local/$what/busline is there .*nothing was changed" "$tmp/refuse.out"
    check "refuse ($what): nothing changed" same_snapshot "$tmp/refuse.before" "$h"
    if [ "$what" = bin ]; then check "refuse (bin): the user's own busline is as it was" grep -qx 'echo mine' "$h/.local/bin/busline"; fi
  done
  rm -rf "$h" && mkdir -p "$h"
  as_user "$h" "" bash scripts/uninstall.sh >"$tmp/none.out" 2>&1
  check "uninstall with nothing installed exits 0" test $? -eq 0
  check "and says there is nothing to remove" grep -q "nothing to remove" "$tmp/none.out"
}

for c in plain xdg refuse; do
  say "== $c"
  "case_$c"
done
cd "$repo" || exit 1
if [ "$failures" -gt 0 ]; then
  say "$failures check(s) failed"
  exit 1
fi
say "all checks passed"
