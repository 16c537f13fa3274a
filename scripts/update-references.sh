#!/usr/bin/env bash
# Draws every screen of tests/Outbreak.Host.Tests/ReferenceScreens.cs in real windows (under Xvfb), writes over
# tests/reference the pictures that differ, adds those of new screens and removes those of screens gone from the
# table; then checks the new pictures repeat.
# Use it after a change meant to alter what a screen looks like, once the failing tests' diff pictures
# (tests/Outbreak.Host.Tests/bin/Release/net10.0/reference-output/*-diff.png) show only that change.
#   scripts/update-references.sh             every picture that differs at all (on one machine the pictures
#                                            repeat exactly, so only the screens that changed get new files)
#   scripts/update-references.sh --failing   only those beyond the test's tolerance: on a machine whose
#                                            renderer rounds differently, so the other pictures stay as they are
set -euo pipefail
cd "$(dirname "$0")/.."
mode=1
case "${1:-}" in
  "") ;;
  --failing) mode=failing ;;
  *) echo "usage: $0 [--failing]" >&2; exit 2 ;;
esac
command -v Xvfb >/dev/null || { echo "Xvfb is needed to draw the screens (Debian: apt-get install -y xvfb)" >&2; exit 1; }

dotnet build Outbreak.sln -c Release -v quiet -nologo
filter="FullyQualifiedName~Outbreak.Host.Tests.ReferenceImageTests|FullyQualifiedName~Outbreak.Host.Tests.ReferenceTableTests"
log=$(mktemp)
trap 'rm -f "$log"' EXIT

status=0
OUTBREAK_UPDATE_REFERENCES=$mode dotnet test tests/Outbreak.Host.Tests -c Release --no-build --filter "$filter" \
  --logger "console;verbosity=detailed" >"$log" 2>&1 || status=$?
grep -hoE "(new|changed): wrote .*|removed .*|SKIPPED.*" "$log" | sed "s|: wrote .*/tests/reference/|: tests/reference/|" | sort -u || true
if [ "$status" -ne 0 ]; then
  grep -E "^\s+Failed |not captured|stopped" "$log" | sort -u || true
  echo "some screens could not be captured (see above); nothing else is wrong with the pictures written" >&2
  exit "$status"
fi

# The same screens once more, compared as CI compares them: a picture that does not repeat would fail there.
if ! dotnet test tests/Outbreak.Host.Tests -c Release --no-build --filter "$filter" >"$log" 2>&1; then
  grep -E "differs from" "$log" | sort -u >&2 || true
  echo "the pictures just written do not repeat: something on those screens still moves (hold it still or mask it in ReferenceScreens.cs)" >&2
  exit 1
fi
changes=$(git status --short tests/reference)
if [ -z "$changes" ]; then
  echo "every picture is as stored"
else
  echo "$changes"
  echo "look at the pictures listed above before committing them"
fi
