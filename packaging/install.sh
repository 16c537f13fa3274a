#!/usr/bin/env bash
# Installs Outbreak Formula for the current user: the program under ~/.local/lib, a command in
# ~/.local/bin, and a menu entry with its icon. Run it from the unpacked folder.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
data="${XDG_DATA_HOME:-$HOME/.local/share}"
lib="$HOME/.local/lib/outbreak-formula"
mkdir -p "$lib" "$HOME/.local/bin" "$data/applications" "$data/icons/hicolor/256x256/apps"
cp -r "$here"/. "$lib/"
ln -sf "$lib/outbreak-formula" "$HOME/.local/bin/outbreak-formula"
sed "s|^Exec=.*|Exec=$lib/outbreak-formula|" "$here/outbreak-formula.desktop" > "$data/applications/outbreak-formula.desktop"
cp "$here/outbreak-formula.png" "$data/icons/hicolor/256x256/apps/outbreak-formula.png"
echo "Installed. Start it from your menu or with: outbreak-formula"
