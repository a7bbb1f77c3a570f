#!/usr/bin/env bash
# The frame table: the game's own figures for its busiest screens beside the bare raylib floors, in one run under
# one X server: home with a full team (59 monsters) beside the HomeFloor drawing the same triangles, the busiest
# street, a fight with a special attack launched every three seconds, the adoption egg from its wobble to the
# hatched monster, and the generic floor of the measuring scene; then the start-up to the first frame on a fresh
# install, each time beside the bare raylib floor's own start-up to its first frame.
# Usage: tools/FrameTable/measure-table.sh [frames]   (starts Xvfb itself when no display is set)
set -euo pipefail
cd "$(dirname "$0")/../.."
frames="${1:-900}"
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s '-screen 0 1280x1400x24' "$0" "$frames"
fi
for p in src/Desktop tools/HomeFloor tools/EngineDemo; do dotnet build -c Release "$p" -v quiet -nologo >/dev/null; done
game="src/Desktop/bin/Release/net10.0/CouchMonsters.dll"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/team"
printf '{"format":1,"values":{"MONSTER_TEAM1":{"t":"string","v":"[%s]"}}}' "$(seq -s, 0 58)" > "$work/team/preferences.json"
run() { dotnet "$game" --frames "$frames" --uncapped --stats "$@" 2>/dev/null | tail -1; }
echo "home, team of 59:       $(run --data-dir "$work/team")"
echo "home floor:             $(dotnet tools/HomeFloor/bin/Release/net10.0/HomeFloor.dll --team 59 --frames "$frames" 2>/dev/null | tail -1)"
echo "busiest street:         $(run --street busy --spot street --data-dir "$work/street")"
echo "fight, special every 3s: $(run --special 0 --special-every 3 --data-dir "$work/special")"
# The egg is chosen at frame 10; the figures cover frames 121 to 300: the wobble, the cracks, the burst at about
# frame 232 and the hatched monster.
echo "adoption egg (300 frames): $(dotnet "$game" --frames 300 --uncapped --stats --adopt egg --data-dir "$work/egg" 2>/dev/null | tail -1)"
echo "generic floor:          $(dotnet tools/EngineDemo/bin/Release/net10.0/EngineDemo.dll --floor --bench-static 300 --bench-moving 50 --frames "$frames" 2>/dev/null | tail -1)"
echo "start-up to the first frame, fresh install against the raylib floor:"
tools/FrameTable/measure-startup.sh 5
