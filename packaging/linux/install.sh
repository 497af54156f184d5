#!/bin/sh
# Puts Checkpoint in the desktop's application menu: checkpoint.desktop in $XDG_DATA_HOME/applications and the
# icon in $XDG_DATA_HOME/icons (~/.local/share when XDG_DATA_HOME is not set). The game stays in this folder and
# runs from it: after moving the folder, run install.sh again. uninstall.sh takes the entry and the icon away.
set -eu

here=$(CDPATH='' cd -- "$(dirname -- "$0")" && pwd -P)
case $here in
  *'
'*) echo "install.sh: the folder's path holds a line break, which a menu entry cannot name; move the folder" >&2; exit 1 ;;
esac
exe=$here/checkpoint
if [ ! -x "$exe" ] || [ ! -f "$here/checkpoint.desktop" ]; then
  echo "install.sh: $exe or $here/checkpoint.desktop is missing; unpack the whole archive again" >&2
  exit 1
fi
# a relative XDG_DATA_HOME is to be ignored, as the XDG rules say (and as the game does)
data=${XDG_DATA_HOME:-}
case $data in
  /*) ;;
  *) data=${HOME:?install.sh: HOME is not set}/.local/share ;;
esac

# Exec names the program in double quotes, where \ " ` and $ take a backslash; the file's own escaping then
# doubles every backslash, and a % is written %%. TryExec is a plain value: only the doubled backslashes.
quoted=$(printf '%s' "$exe" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
plain=$(printf '%s' "$exe" | sed -e 's/\\/\\\\/g')

mkdir -p "$data/applications"
entry=$data/applications/checkpoint.desktop
while IFS= read -r line || [ -n "$line" ]; do
  case $line in
    Exec=*) printf 'Exec="%s"\n' "$quoted" ;;
    TryExec=*) printf 'TryExec=%s\n' "$plain" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/checkpoint.desktop" > "$entry.new"
mv -f "$entry.new" "$entry"

for icon in "$here"/icons/hicolor/*/apps/checkpoint.png; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp -f "$icon" "$data/icons/hicolor/$size/apps/checkpoint.png"
done

# the menus see the new entry at once where these helpers exist; an icon cache is refreshed only if one is there
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$data/applications" 2>/dev/null || true; fi
if [ -f "$data/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
  gtk-update-icon-cache -q -t -f "$data/icons/hicolor" 2>/dev/null || true
fi
echo "Checkpoint is in the application menu ($entry) and starts $exe"
