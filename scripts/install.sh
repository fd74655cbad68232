#!/usr/bin/env bash
# Installs Busline for the current user from this checkout, as a desktop program:
#   ~/.local/lib/busline/         the published program (self-contained: no .NET needed to run it)
#   ~/.local/bin/busline          a link to it, for the command line
#   $XDG_DATA_HOME/applications/busline.desktop and $XDG_DATA_HOME/icons/hicolor/256x256/apps/busline.png
#                                 (XDG_DATA_HOME defaults to ~/.local/share), for the desktop's menus
# The player's progress stays where the game keeps it (~/.local/share/busline, ~/.config/busline,
# ~/.local/state/busline): nothing here writes there. Every file and folder made is listed, before it is made,
# in ~/.local/lib/busline/install-manifest, which scripts/uninstall.sh follows to remove exactly those.
# Running it again replaces the earlier install. It refuses, changing nothing, where a file it would write is
# already there and was not put there by an earlier install. No desktop database or icon cache is rebuilt: those
# files are shared with other programs, and the desktops watch these folders for new entries anyway.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
repo=$(dirname "$here")

say() { echo "install: $*"; }
die() { echo "install: $*" >&2; exit 1; }

[ "$(uname -s)" = Linux ] || die "this installs for a Linux desktop; on $(uname -s), publish with the README's 'Building a release'"
[ -n "${HOME:-}" ] && [ -d "$HOME" ] || die "HOME is not set to a folder"
data=${XDG_DATA_HOME:-}
# A relative XDG_DATA_HOME is not valid and is ignored, as the game itself ignores it.
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
case "$HOME$data" in *$'\n'*) die "HOME or XDG_DATA_HOME holds a line break; the install manifest cannot list such paths" ;; esac

lib="$HOME/.local/lib/busline"
manifest="$lib/install-manifest"
bindir="$HOME/.local/bin"
link="$bindir/busline"
desktop="$data/applications/busline.desktop"
icon="$data/icons/hicolor/256x256/apps/busline.png"

command -v dotnet >/dev/null 2>&1 || die "dotnet (the .NET 10 SDK) is needed to build the game; see the README"
case "$(uname -m)" in
  x86_64 | amd64) rid=linux-x64 ;;
  aarch64 | arm64) rid=linux-arm64 ;;
  *) die "no build for this processor ($(uname -m)): x86_64 and aarch64 are supported" ;;
esac

# What an earlier install left is ours to replace; anything else in the way stops the install before any change.
declare -A ours=()
if [ -f "$manifest" ]; then
  while IFS= read -r entry; do
    if [ "${entry%% *}" = f ]; then ours["${entry#* }"]=1; fi
  done <"$manifest"
elif [ -e "$lib" ] || [ -L "$lib" ]; then
  die "$lib is there but was not made by this script (no $manifest): move it away first; nothing was changed"
fi
check_free() {
  local t
  for t in "$@"; do
    if { [ -e "$t" ] || [ -L "$t" ]; } && [ -z "${ours[$t]:-}" ]; then
      die "$t is there and was not put there by an earlier install: move it away first; nothing was changed"
    fi
  done
}
check_free "$link" "$desktop" "$icon"

# Build apart from the checkout's own bin/ and obj/, so a developer's build and tests are left as they are.
stage=$(mktemp -d)
trap 'rm -rf "$stage"' EXIT
say "publishing the game for $rid (a minute or two the first time)"
export BUSLINE_BUILD_ROOT="$stage/build" DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet publish "$repo/src/Busline.Desktop" -c Release -r "$rid" --self-contained -o "$stage/program" \
  -nologo -v quiet -p:SatelliteResourceLanguages=en >"$stage/publish.log" 2>&1 ||
  { cat "$stage/publish.log" >&2; die "the build failed (above); nothing was installed"; }
[ -x "$stage/program/busline" ] || die "the build made no program at $stage/program/busline; nothing was installed"
# The publish step has the program draw its icon, but only when the build is for the SDK's own runtime name; where
# it did not, the published program draws it here.
[ -f "$stage/program/busline.png" ] || "$stage/program/busline" --write-icon "$stage/program/busline.png" ||
  die "the program could not draw its icon; nothing was installed"

# The .desktop file names the installed program by its full path: ~/.local/bin is not on every session's PATH.
# Exec quotes the path (a home folder may hold spaces) with the escapes a desktop entry asks for: \ " ` $ inside
# the quotes, %% for %, and then every backslash doubled again as in any of the file's values.
exec_value() {
  local s=$1
  s=${s//\\/\\\\}
  s=${s//\"/\\\"}
  s=${s//\`/\\\`}
  s=${s//\$/\\\$}
  s=${s//%/%%}
  s="\"$s\""
  printf '%s' "${s//\\/\\\\}"
}
while IFS= read -r line || [ -n "$line" ]; do
  if [ "$line" = "Exec=busline" ]; then
    printf 'TryExec=%s\n' "${lib//\\/\\\\}/busline"
    printf 'Exec=%s\n' "$(exec_value "$lib/busline")"
  else
    printf '%s\n' "$line"
  fi
done <"$repo/packaging/busline.desktop" >"$stage/busline.desktop"
grep -q '^Exec="' "$stage/busline.desktop" || die "packaging/busline.desktop has no 'Exec=busline' line to point at the program"

# Each folder that is made is noted once the manifest exists; the first ones, up to and including $lib, are
# noted as soon as it does. A folder an earlier install made that other files keep (icons of other programs, say)
# stays made by us, so that a later uninstall still takes it away once it is empty.
made=()
if [ -f "$manifest" ]; then
  say "replacing the earlier install"
  earlier=()
  while IFS= read -r entry; do
    if [ "${entry%% *}" = d ]; then earlier+=("${entry#* }"); fi
  done <"$manifest"
  bash "$here/uninstall.sh" --quiet
  for d in ${earlier[@]+"${earlier[@]}"}; do
    if [ -d "$d" ]; then made+=("$d"); fi
  done
fi
make_dir() {
  local d=$1 missing=()
  while [ ! -d "$d" ]; do
    missing=("$d" ${missing[@]+"${missing[@]}"})
    d=$(dirname "$d")
  done
  for d in ${missing[@]+"${missing[@]}"}; do
    mkdir -- "$d"
    if [ -f "$manifest" ]; then note d "$d"; else made+=("$d"); fi
  done
}
note() { printf '%s %s\n' "$1" "$2" >>"$manifest"; }

make_dir "$lib"
printf '# Written by scripts/install.sh; scripts/uninstall.sh removes these files ("f") and, when empty, these folders ("d").\n' >"$manifest"
for d in ${made[@]+"${made[@]}"}; do note d "$d"; done

(cd "$stage/program" && find . -mindepth 1 -type d | sort) | while IFS= read -r rel; do
  note d "$lib/${rel#./}"
done
(cd "$stage/program" && find . -mindepth 1 ! -type d | sort) | while IFS= read -r rel; do
  note f "$lib/${rel#./}"
done
cp -R -- "$stage/program/." "$lib/"

make_dir "$bindir"
note f "$link"
ln -s -- "$lib/busline" "$link"

make_dir "$(dirname "$desktop")"
note f "$desktop"
install -m 644 -- "$stage/busline.desktop" "$desktop"

make_dir "$(dirname "$icon")"
note f "$icon"
install -m 644 -- "$stage/program/busline.png" "$icon"

say "installed: $lib"
say "in the desktop's menus as Busline ($desktop)"
case ":${PATH:-}:" in
  *":$bindir:"*) say "run it with: busline" ;;
  *) say "run it with: $link (add $bindir to PATH to type just 'busline')" ;;
esac
say "remove it with: $here/uninstall.sh (your progress stays)"
