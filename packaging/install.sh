#!/usr/bin/env bash
# Installs Outbreak Formula for the current user: the game in ~/.local/lib/outbreak-formula, the command
# outbreak-formula in ~/.local/bin, and a menu entry with its icon. Run it from the unpacked folder; uninstall.sh
# takes all of it away again (installed.txt in the game's folder lists what went where).
set -euo pipefail

fail() { echo "install.sh: $*" >&2; exit 1; }
case "${HOME:-}" in /*) ;; *) fail "HOME must be your home folder as a full path";; esac
case "$HOME" in *$'\n'*) fail "a home folder with a line break in its name cannot hold a menu entry";; esac
here="$(cd "$(dirname "$0")" && pwd -P)"
[ -x "$here/outbreak-formula" ] || fail "run it from the unpacked package: $here has no outbreak-formula"

# A relative XDG path is not valid; the game ignores it too.
data="${XDG_DATA_HOME:-}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
lib="$HOME/.local/lib/outbreak-formula"
launcher="$HOME/.local/bin/outbreak-formula"
entry="$data/applications/outbreak-formula.desktop"
icon="$data/icons/hicolor/256x256/apps/outbreak-formula.png"

# A fresh copy, so nothing of an older version stays behind (unless this is the installed copy itself).
if [ "$here" != "$(cd "$lib" 2>/dev/null && pwd -P)" ]; then
  rm -rf "$lib.new"
  mkdir -p "$lib.new"
  cp -R "$here"/. "$lib.new/"
  rm -rf "$lib"
  mv "$lib.new" "$lib"
fi
mkdir -p "$(dirname "$launcher")" "$(dirname "$entry")" "$(dirname "$icon")"
ln -sfn "$lib/outbreak-formula" "$launcher"
cp "$here/outbreak-formula.png" "$icon"

# Exec takes a quoted path: inside the quotes \ " ` $ are escaped, then every \ once more as in any value, and % is %%.
exe="$lib/outbreak-formula"
exe="${exe//\\/\\\\}"
exe="${exe//\"/\\\"}"
exe="${exe//\`/\\\`}"
exe="${exe//\$/\\\$}"
exe="${exe//\\/\\\\}"
exe="${exe//%/%%}"
while IFS= read -r line || [ -n "$line" ]; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$exe" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/outbreak-formula.desktop" > "$entry.new"
mv "$entry.new" "$entry"

printf '%s\n' "$entry" "$icon" "$launcher" > "$lib/installed.txt"
# Earlier builds unpacked their native libraries into ~/.net/outbreak-formula at each new version.
rm -rf "$HOME/.net/outbreak-formula"
rmdir "$HOME/.net" 2>/dev/null || true
echo "Installed in $lib. Start it from your menu or with: outbreak-formula"
case ":$PATH:" in *":$HOME/.local/bin:"*) ;; *) echo "($HOME/.local/bin is not on your PATH: start it as $launcher)" ;; esac
