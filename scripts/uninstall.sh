#!/usr/bin/env bash
# Removes what scripts/install.sh installed and nothing else: the files its manifest
# (~/.local/lib/busline/install-manifest) lists, then the folders it made, each only when nothing else is left in
# it. The player's progress, settings and log (~/.local/share/busline, ~/.config/busline, ~/.local/state/busline)
# are never in the manifest, so they stay. --quiet: no report (install.sh replacing an earlier install).
set -euo pipefail
quiet=false
[ "${1:-}" = --quiet ] && quiet=true
say() { $quiet || echo "uninstall: $*"; }

[ -n "${HOME:-}" ] || { echo "uninstall: HOME is not set" >&2; exit 1; }
lib="$HOME/.local/lib/busline"
manifest="$lib/install-manifest"
if [ ! -f "$manifest" ]; then
  say "nothing to remove: there is no install manifest at $manifest"
  exit 0
fi

dirs=()
while IFS= read -r entry || [ -n "$entry" ]; do
  kind=${entry%% *}
  path=${entry#* }
  case "$kind" in
    f | d) ;;
    *) continue ;;
  esac
  case "$path" in
    /*) ;;
    *) echo "uninstall: skipped a line of the manifest that is not a full path: $path" >&2; continue ;;
  esac
  if [ "$kind" = d ]; then
    dirs+=("$path")
  elif [ -L "$path" ] || [ -f "$path" ]; then
    rm -f -- "$path"
  elif [ -e "$path" ]; then
    echo "uninstall: kept $path: the install put a file there, and it is now something else" >&2
  fi
done <"$manifest"
rm -f -- "$manifest"

# Deepest first: the manifest lists a folder before what was made inside it.
for ((i = ${#dirs[@]} - 1; i >= 0; i--)); do
  d=${dirs[i]}
  [ -d "$d" ] || continue
  rmdir -- "$d" 2>/dev/null || say "kept $d: it holds files the install did not put there"
done

data=${XDG_DATA_HOME:-}
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
say "removed Busline; your progress in $data/busline is kept"
