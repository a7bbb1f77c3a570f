#!/usr/bin/env bash
# Frame figures of the measuring scene (300 static, 50 moving renderers) under one X server:
# the engine with static merging, without it, and the bare raylib floor, each three times in turn.
# Usage: tools/EngineDemo/measure-frames.sh [frames]   (starts Xvfb itself when no display is set)
set -euo pipefail
cd "$(dirname "$0")/../.."
frames="${1:-900}"
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s '-screen 0 1280x1400x24' "$0" "$frames"
fi
dotnet build -c Release tools/EngineDemo -v quiet -nologo >/dev/null
demo="tools/EngineDemo/bin/Release/net10.0/EngineDemo.dll"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
for i in 1 2 3; do
  echo "merged:   $(dotnet "$demo" --bench-static 300 --bench-moving 50 --frames "$frames" --uncapped --stats --data-dir "$data" | tail -1)"
  echo "unmerged: $(dotnet "$demo" --bench-static 300 --bench-moving 50 --frames "$frames" --uncapped --stats --no-merge --data-dir "$data" | tail -1)"
  echo "$(dotnet "$demo" --floor --bench-static 300 --bench-moving 50 --frames "$frames" | tail -1)"
done
