#!/usr/bin/env bash
# Builds the packages players download, as artifacts/outbreak-formula-VERSION-RID.tar.gz (Linux) or .zip (Windows):
# the trimmed, self-contained program in one file with raylib's and SQLite's native libraries beside it, the fonts,
# the players' README, the licence and third-party notices, the icon, and on Linux the desktop entry with install
# and uninstall scripts. Each package's files must be those packaging/files-RID.txt lists, no more and no fewer.
# Prints one line per package (files, sizes), then the archive; the last line is the last archive.
# Usage: scripts/publish.sh [RID...]   (default: linux-x64 win-x64)
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)
for rid in "${rids[@]}"; do
  [ -f "packaging/files-$rid.txt" ] || { echo "publish.sh: no package layout for '$rid' (packaging/files-$rid.txt)" >&2; exit 2; }
done
out=artifacts
mkdir -p "$out"

# The icon is painted by the game's own code; any build of the host can write it.
dotnet build src/Outbreak -c Release -v quiet -nologo >/dev/null
icon="$out/outbreak-formula.png"
dotnet src/Outbreak/bin/Release/net10.0/Outbreak.dll --write-icon "$icon" >/dev/null
version=$(dotnet src/Outbreak/bin/Release/net10.0/Outbreak.dll --version | awk '{print $NF}')

# A section of the developers' README, for the players' one: its lines up to the next heading, without blank edges.
section() {
  awk -v h="## $1" '$0 == h { on = 1; next } on && /^## / { exit } on' README.md \
    | awk 'NF { for (; blank > 0; blank--) print ""; print; seen = 1; next } seen { blank++ }'
}
players_readme() {
  local mission controls
  mission=$(section "The mission")
  controls=$(section "Controls")
  [ -n "$mission" ] && [ -n "$controls" ] || { echo "publish.sh: README.md lacks its Mission or Controls section" >&2; exit 1; }
  while IFS= read -r line || [ -n "$line" ]; do
    case "$line" in
      @MISSION@) printf '%s\n' "$mission" ;;
      @CONTROLS@) printf '%s\n' "$controls" ;;
      *) printf '%s\n' "${line//@VERSION@/$version}" ;;
    esac
  done < packaging/README.txt
}

for rid in "${rids[@]}"; do
  dir="$out/outbreak-formula-$version-$rid"
  rm -rf "$dir"
  # The project makes a self-contained publish the shipped one: trimmed, one program file, libraries beside it.
  dotnet publish src/Outbreak -c Release -r "$rid" --self-contained -v quiet -nologo -o "$dir" >/dev/null

  # The .NET runtime's own notices close the third-party notices, from the runtime pack the program was built with.
  runtime_pack=$(dotnet msbuild src/Outbreak -getProperty:NuGetPackageRoot -getProperty:BundledNETCoreAppPackageVersion \
    | python3 -c 'import json, sys; p = json.load(sys.stdin)["Properties"]; print(p["NuGetPackageRoot"].rstrip("/") + "/microsoft.netcore.app.runtime." + sys.argv[1] + "/" + p["BundledNETCoreAppPackageVersion"])' "$rid")
  [ -f "$runtime_pack/THIRD-PARTY-NOTICES.TXT" ] || { echo "publish.sh: the runtime's notices are not in $runtime_pack" >&2; exit 1; }
  { cat packaging/THIRD-PARTY-NOTICES.txt; echo; tr -d '\r' < "$runtime_pack/THIRD-PARTY-NOTICES.TXT"; } > "$dir/THIRD-PARTY-NOTICES.txt"
  players_readme > "$dir/README.txt"
  cp LICENSE "$icon" "$dir/"
  case "$rid" in
    win-*) ;;
    *)
      mv "$dir/Outbreak" "$dir/outbreak-formula"
      cp packaging/outbreak-formula.desktop packaging/install.sh packaging/uninstall.sh "$dir/"
      ;;
  esac

  # The package holds what the layout lists: a stray file (a debug symbol file, a library the runtime left out of
  # the program file, a new dependency) fails here rather than ship unnoticed.
  listing=$(cd "$dir" && find . -type f | sed 's|^\./||' | LC_ALL=C sort)
  if ! diff <(grep -v '^#' "packaging/files-$rid.txt" | LC_ALL=C sort) <(printf '%s\n' "$listing") >&2; then
    echo "publish.sh: $dir differs from packaging/files-$rid.txt (< listed but missing, > present but not listed)" >&2
    exit 1
  fi

  # Readable by all, written by the owner; what runs stays runnable.
  chmod -R u=rwX,go=rX "$dir"
  name=$(basename "$dir")
  case "$rid" in
    win-*)
      archive="$dir.zip"
      (cd "$out" && rm -f "$name.zip" && python3 -m zipfile -c "$name.zip" "$name")
      ;;
    *)
      archive="$dir.tar.gz"
      tar -C "$out" --owner=0 --group=0 --numeric-owner -czf "$archive" "$name"
      ;;
  esac
  unpacked=$(du -sb "$dir" | cut -f1)
  packed=$(stat -c %s "$archive")
  echo "$rid: $(printf '%s\n' "$listing" | wc -l) files, $((unpacked / 1024)) KiB unpacked, $((packed / 1024)) KiB packed"
  echo "$archive"
done
