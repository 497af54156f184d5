#!/bin/sh
# Takes away what install.sh put in place: the menu entry and the icon. The game's folder stays (delete it to remove
# the game), and so does the progress in $XDG_DATA_HOME/Checkpoint (~/.local/share/Checkpoint): delete that folder
# too to start over.
set -eu

here=$(CDPATH='' cd -- "$(dirname -- "$0")" && pwd -P)
data=${XDG_DATA_HOME:-}
case $data in
  /*) ;;
  *) data=${HOME:?uninstall.sh: HOME is not set}/.local/share ;;
esac

rm -f "$data/applications/checkpoint.desktop"
for icon in "$here"/icons/hicolor/*/apps/checkpoint.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  rm -f "$data/icons/hicolor/$size/apps/checkpoint.png"
done
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" 2>/dev/null || true; fi
if [ -f "$data/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q -t -f "$data/icons/hicolor" 2>/dev/null || true
fi
echo "Checkpoint's menu entry and icon are gone; the game's folder ($here) and the progress in $data/Checkpoint are kept"
