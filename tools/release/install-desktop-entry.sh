#!/bin/sh
# Puts Hollowfield in the desktop's application menu, pointing at this folder: run it again after moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/hollowfield.png" "$icons/hollowfield.png"
sed -e "s|^Exec=.*|Exec=\"$here/Hollowfield\"|" -e "s|^Icon=.*|Icon=$icons/hollowfield.png|" \
    -e "/^Icon=/a Path=$here" "$here/hollowfield.desktop" > "$apps/hollowfield.desktop"
chmod 644 "$apps/hollowfield.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Hollowfield is in the application menu ($apps/hollowfield.desktop)."
