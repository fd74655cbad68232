#!/usr/bin/env bash
# Removes what scripts/install.sh installed, and nothing else: the files it listed and the program's folder.
# The player's progress ($XDG_DATA_HOME/busline) and settings (~/.config/busline) stay.
set -euo pipefail
home="${HOME:?HOME is not set}"
data="${XDG_DATA_HOME:-}"
[[ "$data" = /* ]] || data="$home/.local/share"
lib="$home/.local/lib/busline"
list="$lib/installed-files"

if [ ! -f "$list" ]; then
  echo "uninstall.sh: Busline is not installed here (no $list)" >&2
  exit 1
fi
while IFS= read -r f; do
  [ -n "$f" ] || continue
  # Only the three kinds of file install.sh writes, by their names: a damaged list cannot remove anything else.
  case "$f" in
    /*/bin/busline | /*/applications/busline.desktop | /*/icons/hicolor/256x256/apps/busline.png) rm -f -- "$f" ;;
    *) echo "uninstall.sh: skipping $f, which install.sh does not write" >&2 ;;
  esac
done < "$list"
rm -rf -- "$lib"
rmdir --ignore-fail-on-non-empty "$home/.local/lib" 2>/dev/null || true

command -v update-desktop-database >/dev/null && update-desktop-database -q "$data/applications" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true

echo "Busline is removed. Your progress ($data/busline) and settings (${XDG_CONFIG_HOME:-$home/.config}/busline) are kept."
