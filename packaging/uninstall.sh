#!/usr/bin/env bash
# Removes what install.sh put in place: the menu entry, its icon, the outbreak-formula command in ~/.local/bin
# and the game in ~/.local/lib/outbreak-formula. Saves, settings, logs and crash reports stay, unless --purge.
set -euo pipefail

usage="usage: uninstall.sh [--purge]   (--purge also deletes saves, settings, logs and crash reports)"
purge=0
for a in "$@"; do
  case "$a" in
    --purge) purge=1 ;;
    -h | --help) echo "$usage"; exit 0 ;;
    *) echo "uninstall.sh: unknown option '$a'; $usage" >&2; exit 2 ;;
  esac
done
case "${HOME:-}" in /*) ;; *) echo "uninstall.sh: HOME must be your home folder as a full path" >&2; exit 1 ;; esac

data="${XDG_DATA_HOME:-}"
case "$data" in /*) ;; *) data="$HOME/.local/share" ;; esac
state="${XDG_STATE_HOME:-}"
case "$state" in /*) ;; *) state="$HOME/.local/state" ;; esac
lib="$HOME/.local/lib/outbreak-formula"
entry="$data/applications/outbreak-formula.desktop"
icon="$data/icons/hicolor/256x256/apps/outbreak-formula.png"
launcher="$HOME/.local/bin/outbreak-formula"

# Where install.sh put them, should XDG_DATA_HOME have changed since; only paths with our names are taken.
if [ -r "$lib/installed.txt" ]; then
  while IFS= read -r path; do
    case "$path" in
      /*/outbreak-formula.desktop) entry="$path" ;;
      /*/outbreak-formula.png) icon="$path" ;;
      /*/outbreak-formula) launcher="$path" ;;
    esac
  done < "$lib/installed.txt"
fi

removed=0
gone() { echo "removed $1"; removed=1; }
[ -f "$entry" ] && rm -f "$entry" && gone "$entry"
[ -f "$icon" ] && rm -f "$icon" && gone "$icon"
# The command is ours only as a link into the installed game.
if [ -L "$launcher" ] && [ "$(readlink "$launcher")" = "$lib/outbreak-formula" ]; then rm -f "$launcher" && gone "$launcher"; fi
if [ -e "$lib/outbreak-formula" ] || [ -e "$lib/installed.txt" ]; then rm -rf "$lib" && gone "$lib"; fi
# Native libraries that earlier builds unpacked at each new version.
if [ -e "$HOME/.net/outbreak-formula" ]; then rm -rf "$HOME/.net/outbreak-formula" && gone "$HOME/.net/outbreak-formula"; fi
rmdir "$HOME/.net" 2>/dev/null || true

if [ "$purge" = 1 ]; then
  for dir in "$data/outbreak-formula" "$state/outbreak-formula"; do
    [ -e "$dir" ] && rm -rf "$dir" && gone "$dir"
  done
elif [ -e "$data/outbreak-formula" ]; then
  echo "kept your saves in $data/outbreak-formula (uninstall.sh --purge deletes them)"
fi
[ "$removed" = 1 ] || echo "Outbreak Formula is not installed in $lib: nothing to remove"
