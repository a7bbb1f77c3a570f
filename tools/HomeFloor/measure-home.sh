#!/usr/bin/env bash
# Frame figures of the home with a full team of 59 monsters on their couches (a saved team of species 0 to 58)
# beside the bare raylib floor that draws the same triangles in the same number of calls, in turn under one X
# server; then the first frame of a fresh install beside the first frame with that team.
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
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
team() { # a data folder whose preferences hold the team 0..58
  mkdir -p "$work/$1"
  printf '{"format":1,"values":{"MONSTER_TEAM1":{"t":"string","v":"[%s]"}}}' "$(seq -s, 0 58)" > "$work/$1/preferences.json"
  echo "$work/$1"
}
for i in $(seq "$rounds"); do
  echo "game:  $(dotnet "$game" --frames "$frames" --uncapped --stats --data-dir "$(team "g$i")" 2>/dev/null | tail -1)"
  echo "$(dotnet "$floor" --team 59 --frames "$frames" 2>/dev/null | tail -1)"
done
for i in $(seq "$rounds"); do
  echo "first frame, fresh install: $(dotnet "$game" --frames 3 --stats --data-dir "$work/fresh$i" 2>/dev/null | tail -1 | grep -o 'first frame [0-9.]* s')"
  echo "first frame, team of 59:    $(dotnet "$game" --frames 3 --stats --data-dir "$(team "f$i")" 2>/dev/null | tail -1 | grep -o 'first frame [0-9.]* s')"
done
