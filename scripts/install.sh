#!/usr/bin/env bash
# Builds Busline and installs it for this user, with no root and nothing outside the home folder:
#   the program     ~/.local/lib/busline/        (replaced whole on every install)
#   the command     ~/.local/bin/busline
#   the menu entry  $XDG_DATA_HOME/applications/busline.desktop      (XDG_DATA_HOME defaults to ~/.local/share)
#   the icon        $XDG_DATA_HOME/icons/hicolor/256x256/apps/busline.png
# The player's progress ($XDG_DATA_HOME/busline) and settings (~/.config/busline) are never touched.
# What was installed is listed in ~/.local/lib/busline/installed-files, which scripts/uninstall.sh reads.
set -euo pipefail
repo="$(cd "$(dirname "$0")/.." && pwd)"

home="${HOME:?HOME is not set}"
data="${XDG_DATA_HOME:-}"
[[ "$data" = /* ]] || data="$home/.local/share"
lib="$home/.local/lib/busline"
bin="$home/.local/bin"
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"

case "$(uname -m)" in
  x86_64 | amd64) rid=linux-x64 ;;
  aarch64 | arm64) rid=linux-arm64 ;;
  *) echo "install.sh: no build for this machine ($(uname -m)); run the game with: dotnet run -c Release --project src/Busline.Desktop" >&2; exit 1 ;;
esac
command -v dotnet >/dev/null || { echo "install.sh: the .NET 10 SDK is needed to build the game (dotnet is not on PATH)" >&2; exit 1; }

stage="$(mktemp -d "${TMPDIR:-/tmp}/busline-install.XXXXXX")"
trap 'rm -rf "$stage"' EXIT
echo "Building Busline ($rid)..."
dotnet publish "$repo/src/Busline.Desktop" -c Release -r "$rid" --self-contained -o "$stage/busline" -nologo -v quiet
[ -x "$stage/busline/busline" ] || { echo "install.sh: the build left no program in $stage/busline" >&2; exit 1; }
[ -f "$stage/busline/busline.png" ] || "$stage/busline/busline" --write-icon "$stage/busline/busline.png"

# An older install of ours is replaced; anything else in the way is left alone.
if [ -e "$lib" ] && [ ! -f "$lib/installed-files" ]; then
  echo "install.sh: $lib exists and was not made by this script; move it away first" >&2; exit 1
fi
rm -rf "$lib"
mkdir -p "$(dirname "$lib")" "$bin" "$apps" "$icons"
cp -a "$stage/busline" "$lib"

cat > "$bin/busline" <<WRAPPER
#!/bin/sh
# Installed by Busline's scripts/install.sh; scripts/uninstall.sh removes it.
exec "$lib/busline" "\$@"
WRAPPER
chmod 755 "$bin/busline"

sed "s|^Exec=.*|Exec=$bin/busline|" "$repo/packaging/busline.desktop" > "$apps/busline.desktop"
chmod 644 "$apps/busline.desktop"
install -m 644 "$lib/busline.png" "$icons/busline.png"

printf '%s\n' "$bin/busline" "$apps/busline.desktop" "$icons/busline.png" > "$lib/installed-files"

command -v update-desktop-database >/dev/null && update-desktop-database -q "$apps" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true

echo "Installed: $bin/busline (the program is in $lib), with a menu entry and an icon."
case ":$PATH:" in *":$bin:"*) ;; *) echo "Note: $bin is not on your PATH; start the game from the menu, or add it." ;; esac
