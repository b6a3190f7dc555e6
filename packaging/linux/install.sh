#!/bin/sh
# Adds Last Waypoint to this user's applications menu (the game itself stays where it was unpacked):
# the desktop entry, pointing at this folder, its icons and its AppStream metadata, under ~/.local/share.
# "./install.sh --remove" takes them away again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
id=io.lastwaypoint.LastWaypoint
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$(printf %s "$data" | cut -c1)" in /) ;; *) data=$HOME/.local/share ;; esac

if [ "${1:-}" = "--remove" ]; then
  rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
  for f in "$data"/icons/hicolor/*/apps/$id.png; do [ -e "$f" ] && rm -f "$f"; done
  echo "Last Waypoint removed from the applications menu (its files in $here are left alone)."
  exit 0
fi

mkdir -p "$data/applications" "$data/metainfo"
# The game's path in quotes, as the desktop entry format wants it.
sed "s|^Exec=.*|Exec=\"$here/LastWaypoint\"|" "$here/share/applications/$id.desktop" > "$data/applications/$id.desktop"
cp "$here/share/metainfo/$id.metainfo.xml" "$data/metainfo/"
for dir in "$here"/share/icons/hicolor/*/apps; do
  size=$(basename "$(dirname "$dir")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$dir/$id.png" "$data/icons/hicolor/$size/apps/"
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Last Waypoint added to the applications menu (it runs from $here)."
