#!/bin/sh
# Adds Grinder to the desktop's application menu for this user, pointing at this folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/content/icon.png" "$icons/grinder.png"
sed "s|^Exec=.*|Exec=\"$here/Grinder\"|" "$here/grinder.desktop" > "$apps/grinder.desktop"
echo "Grinder is in the application menu ($apps/grinder.desktop)."
