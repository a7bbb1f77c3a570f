#!/usr/bin/env bash
# Start-up to the first frame: the game on a fresh install (the title over the home) and the bare raylib floor
# (the same window drawing one frame of its measuring scene), taking turns, so both see the same machine. Prints
# each round, then the medians and their ratio. A second game build (another checkout's Desktop output folder)
# takes its turn in each round too, for a before and after in one run.
# Usage: tools/FrameTable/measure-startup.sh [rounds] [other-game.dll]   (starts Xvfb itself when no display is set)
# With COUCH_STARTUP_TIMES=1 in the environment each game run also prints its start-up time stamps.
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds="${1:-5}"
other="${2:-}"
source tools/FrameTable/setup.sh
first() { grep -o 'first frame [0-9.]* s' | grep -o '[0-9.]*' | head -1; }
run_game() {
  local out
  out="$(dotnet "$1" --frames 3 --stats --data-dir "$work/$2" 2>/dev/null)"
  if [ "${COUCH_STARTUP_TIMES:-}" = "1" ]; then grep -o '\[START\].*' <<<"$out" | sed 's/^/    /' >&2; fi
  tail -1 <<<"$out" | first
}
games=() floors=() others=()
for i in $(seq 1 "$rounds"); do
  g="$(run_game "$game" "game$i")"
  f="$(dotnet "$floor" --floor --frames 3 2>/dev/null | tail -1 | first)"
  games+=("$g") floors+=("$f")
  line="round $i: game $g s, floor $f s"
  if [ -n "$other" ]; then
    o="$(run_game "$other" "other$i")"
    others+=("$o")
    line="$line, other build $o s"
  fi
  echo "$line (load $(cut -d' ' -f1 /proc/loadavg))"
done
median() { printf '%s\n' "$@" | sort -g | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
mg="$(median "${games[@]}")" mf="$(median "${floors[@]}")"
summary="median: game $mg s, floor $mf s, game/floor $(awk -v g="$mg" -v f="$mf" 'BEGIN { printf "%.2f", g / f }')"
if [ -n "$other" ]; then
  mo="$(median "${others[@]}")"
  summary="$summary; other build $mo s ($(awk -v g="$mo" -v f="$mf" 'BEGIN { printf "%.2f", g / f }') times the floor)"
fi
echo "$summary"
