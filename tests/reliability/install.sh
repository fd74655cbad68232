#!/usr/bin/env bash
# scripts/install.sh into a fresh home: the program, the command, a menu entry that desktop-file-validate accepts
# and an icon land in their places (XDG_DATA_HOME honoured), the installed command runs; scripts/uninstall.sh then
# removes exactly those and keeps the player's progress and settings.
set -euo pipefail
cd "$(dirname "$0")/../.."
repo=$(pwd)

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# The build keeps using the machine's package cache and SDK state, not the fresh home's.
export NUGET_PACKAGES="${NUGET_PACKAGES:-$HOME/.nuget/packages}"
export DOTNET_CLI_HOME="${DOTNET_CLI_HOME:-$HOME}"
fake="$work/home"
data="$work/xdg-data"
mkdir -p "$fake/.config/busline" "$data/busline" "$data/applications"
echo '{"Coin": 500}' > "$data/busline/prefs.json"
echo '{"masterVolume": 40}' > "$fake/.config/busline/settings.json"
echo 'someone else' > "$data/applications/other.desktop"

fail() { echo "install: $*" >&2; exit 1; }

HOME="$fake" XDG_DATA_HOME="$data" bash "$repo/scripts/install.sh" >"$work/install.out" 2>&1 || { cat "$work/install.out"; fail "install.sh failed"; }
for f in "$fake/.local/bin/busline" "$fake/.local/lib/busline/busline" "$data/applications/busline.desktop" \
         "$data/icons/hicolor/256x256/apps/busline.png"; do
  [ -e "$f" ] || fail "missing after install: $f"
done
[ ! -e "$fake/.local/share/applications/busline.desktop" ] || fail "the menu entry ignored XDG_DATA_HOME"
desktop-file-validate "$data/applications/busline.desktop" || fail "the installed menu entry does not validate"
grep -qx "Exec=$fake/.local/bin/busline" "$data/applications/busline.desktop" || fail "the menu entry does not start the installed command"
head -c 8 "$data/icons/hicolor/256x256/apps/busline.png" | od -An -tx1 | grep -q "89 50 4e 47" || fail "the icon is not a PNG"
HOME="$fake" "$fake/.local/bin/busline" --version | grep -q '^busline [0-9]' || fail "the installed command does not run"

# A second install replaces the first cleanly.
HOME="$fake" XDG_DATA_HOME="$data" bash "$repo/scripts/install.sh" >"$work/install2.out" 2>&1 || { cat "$work/install2.out"; fail "a second install failed"; }

HOME="$fake" XDG_DATA_HOME="$data" bash "$repo/scripts/uninstall.sh" >"$work/uninstall.out" 2>&1 || { cat "$work/uninstall.out"; fail "uninstall.sh failed"; }
for f in "$fake/.local/bin/busline" "$fake/.local/lib/busline" "$data/applications/busline.desktop" \
         "$data/icons/hicolor/256x256/apps/busline.png"; do
  [ ! -e "$f" ] || fail "left after uninstall: $f"
done
grep -q '"Coin": 500' "$data/busline/prefs.json" || fail "uninstall touched the progress"
grep -q '"masterVolume": 40' "$fake/.config/busline/settings.json" || fail "uninstall touched the settings"
[ -f "$data/applications/other.desktop" ] || fail "uninstall removed a file it did not install"
echo "install: install, reinstall and uninstall leave exactly what they should"
