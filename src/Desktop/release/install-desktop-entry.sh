#!/bin/sh
# Adds the game to the desktop's application menu for this user: the entry, pointed at this
# folder, and the icon. Run it from anywhere: sh install-desktop-entry.sh
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/assets/icon/vireo-parking.png" "$icons/vireo-parking.png"
sed -e "s|^Exec=VireoParking\$|Exec=\"$here/VireoParking\"|" -e "s|^Icon=vireo-parking\$|Icon=$icons/vireo-parking.png|" \
  "$here/vireo-parking.desktop" > "$apps/vireo-parking.desktop"
chmod +x "$here/VireoParking"
echo "installed $apps/vireo-parking.desktop"
