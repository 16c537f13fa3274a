#!/usr/bin/env bash
# Paints the game's icon into src/Outbreak/outbreak-formula.ico, the icon the Windows program carries, at every size
# from 16 to 256 pixels. The file is kept in the repository because the compiler needs it while the program that paints
# it is being built; run this after changing the icon's painter (a test fails while the two differ).
# Usage: scripts/windows-icon.sh
set -euo pipefail
cd "$(dirname "$0")/.."
# Built without the icon, so a missing or broken one is no obstacle to making it again.
dotnet build src/Outbreak -c Release -p:ApplicationIcon= -v quiet -nologo >/dev/null
dotnet src/Outbreak/bin/Release/net10.0/Outbreak.dll --write-icon src/Outbreak/outbreak-formula.ico
echo src/Outbreak/outbreak-formula.ico
