#!/usr/bin/env bash
# Frame figures of the home with 59 seated monsters (the game, --monsters 59) beside the bare raylib floor
# that draws the same triangles in the same number of calls, in turn, under one X server; then the first
# frame of the game with and without the monsters.
# Usage: tools/HomeFloor/measure-home.sh [rounds] [frames]   (starts Xvfb itself when no display is set)
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds="${1:-5}"
frames="${2:-900}"
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s '-screen 0 1280x1400x24' "$0" "$rounds" "$frames"
fi
dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
dotnet build -c Release tools/HomeFloor -v quiet -nologo >/dev/null
game="src/Desktop/bin/Release/net10.0/CouchMonsters.dll"
floor="tools/HomeFloor/bin/Release/net10.0/HomeFloor.dll"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
for i in $(seq "$rounds"); do
  echo "game:  $(dotnet "$game" --monsters 59 --frames "$frames" --uncapped --stats --data-dir "$data" 2>/dev/null | tail -1)"
  echo "$(dotnet "$floor" --monsters 59 --frames "$frames" 2>/dev/null | tail -1)"
done
for i in $(seq "$rounds"); do
  echo "first frame, no monsters: $(dotnet "$game" --frames 3 --stats --data-dir "$data" 2>/dev/null | tail -1 | grep -o 'first frame [0-9.]* s')"
  echo "first frame, 59 monsters: $(dotnet "$game" --monsters 59 --frames 3 --stats --data-dir "$data" 2>/dev/null | tail -1 | grep -o 'first frame [0-9.]* s')"
done
