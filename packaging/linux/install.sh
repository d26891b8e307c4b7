#!/bin/sh
# Installs Ironyard from this unpacked folder for the current user (into ~/.local), or into the
# prefix given: ./install.sh [PREFIX]. ./install.sh --uninstall [PREFIX] takes it out again.
# The menu entry gets the game's full path, so it starts whether or not PREFIX/bin is on PATH.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
uninstall=0
if [ "${1:-}" = "--uninstall" ]; then
  uninstall=1
  shift
fi
prefix=${1:-}
prefix=${prefix:-$HOME/.local}
id=org.ironyard.Ironyard

apps="$prefix/share/applications"
icons="$prefix/share/icons/hicolor"
metainfo="$prefix/share/metainfo"
game="$prefix/lib/ironyard"

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
}

if [ "$uninstall" = 1 ]; then
  rm -rf "$game"
  rm -f "$prefix/bin/ironyard" "$apps/$id.desktop" "$metainfo/$id.metainfo.xml" \
        "$icons/256x256/apps/$id.png" "$icons/scalable/apps/$id.svg"
  refresh
  echo "Ironyard removed from $prefix (your progress in ~/.local/share/ironyard is kept)."
  exit 0
fi

mkdir -p "$game" "$prefix/bin" "$apps" "$icons/256x256/apps" "$icons/scalable/apps" "$metainfo"
# A fresh copy: files of an older version must not linger beside the new one.
rm -rf "$game"
cp -R "$here/lib/ironyard" "$game"
ln -sf "$game/ironyard" "$prefix/bin/ironyard"
cp "$here/share/icons/hicolor/256x256/apps/$id.png" "$icons/256x256/apps/"
cp "$here/share/icons/hicolor/scalable/apps/$id.svg" "$icons/scalable/apps/"
cp "$here/share/metainfo/$id.metainfo.xml" "$metainfo/"
sed "s|^Exec=.*|Exec=\"$game/ironyard\"|" "$here/share/applications/$id.desktop" > "$apps/$id.desktop"
refresh
echo "Ironyard installed in $game; it is in the desktop's menu under Games (or run $prefix/bin/ironyard)."
