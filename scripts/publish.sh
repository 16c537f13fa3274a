#!/usr/bin/env bash
# Builds the packages players download: one self-contained single-file program per platform, with its
# fonts, licences, icon and (Linux) desktop entry, as artifacts/outbreak-formula-VERSION-RID.tar.gz / .zip.
# Usage: scripts/publish.sh [RID...]   (default: linux-x64 win-x64)
set -euo pipefail
cd "$(dirname "$0")/.."

rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64)
out=artifacts
mkdir -p "$out"

# The icon is painted by the game's own code; any build of the host can write it.
dotnet build src/Outbreak -c Release -v quiet -nologo >/dev/null
icon="$out/outbreak-formula.png"
dotnet src/Outbreak/bin/Release/net10.0/Outbreak.dll --write-icon "$icon" >/dev/null
version=$(dotnet src/Outbreak/bin/Release/net10.0/Outbreak.dll --version | awk '{print $NF}')

for rid in "${rids[@]}"; do
  dir="$out/outbreak-formula-$version-$rid"
  rm -rf "$dir"
  dotnet publish src/Outbreak -c Release -r "$rid" --self-contained \
    -p:PublishSingleFile=true -p:IncludeNativeLibrariesForSelfExtract=true \
    -p:DebugType=none -v quiet -nologo -o "$dir" >/dev/null
  cp LICENSE README.md "$icon" "$dir/"
  case "$rid" in
    win-*)
      (cd "$out" && rm -f "$(basename "$dir").zip" && python3 -m zipfile -c "$(basename "$dir").zip" "$(basename "$dir")")
      echo "$out/$(basename "$dir").zip"
      ;;
    *)
      exe="$dir/Outbreak"
      mv "$exe" "$dir/outbreak-formula"
      cp packaging/outbreak-formula.desktop "$dir/"
      cp packaging/install.sh "$dir/"
      tar -C "$out" -czf "$dir.tar.gz" "$(basename "$dir")"
      echo "$dir.tar.gz"
      ;;
  esac
done
