#!/usr/bin/env bash
# Peak memory (the process's high-water resident set, as --stats prints it) of the game on a fresh install and of
# the bare raylib floor (the same window drawing its measuring scene), taking turns so both see the same machine,
# with the game's managed heap at the end of its run. A second game build (another checkout's Desktop output
# folder) takes its turn in each round too, for a before and after in one run. Prints each round, then the medians
# and their ratio to the floor.
# Usage: tools/FrameTable/measure-memory.sh [rounds] [frames] [other-game.dll] [-- game arguments]
#   frames 3 (the default) measures the first frames; 300 a whole view (add e.g. -- --map 2 --spot street).
set -euo pipefail
cd "$(dirname "$0")/../.."
rounds="${1:-5}"
frames="${2:-3}"
other="${3:-}"
extra=()
if [ "$#" -gt 3 ] && [ "$4" = "--" ]; then extra=("${@:5}"); fi
source tools/FrameTable/setup.sh
peak() { grep -o 'peak memory [0-9.]* MB' | grep -o '[0-9.]*' | head -1; }
heap() { grep -o 'managed heap [0-9.]* MB' | grep -o '[0-9.]*' | head -1; }
run_game() {
  local out
  out="$(dotnet "$1" --frames "$frames" --stats --data-dir "$work/$2" "${extra[@]}" 2>/dev/null | tail -1)"
  echo "$(peak <<<"$out") $(heap <<<"$out")"
}
games=() heaps=() floors=() others=() otherheaps=()
for i in $(seq 1 "$rounds"); do
  read -r g h <<<"$(run_game "$game" "game$i")"
  f="$(dotnet "$floor" --floor --frames "$frames" 2>/dev/null | tail -1 | peak)"
  games+=("$g") heaps+=("$h") floors+=("$f")
  line="round $i: game $g MB (managed heap $h MB), floor $f MB"
  if [ -n "$other" ]; then
    read -r o oh <<<"$(run_game "$other" "other$i")"
    others+=("$o") otherheaps+=("$oh")
    line="$line, other build $o MB (managed heap $oh MB)"
  fi
  echo "$line"
done
median() { printf '%s\n' "$@" | sort -g | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
mg="$(median "${games[@]}")" mh="$(median "${heaps[@]}")" mf="$(median "${floors[@]}")"
summary="median: game $mg MB (managed heap $mh MB), floor $mf MB, game/floor $(awk -v g="$mg" -v f="$mf" 'BEGIN { printf "%.2f", g / f }')"
if [ -n "$other" ]; then
  mo="$(median "${others[@]}")" moh="$(median "${otherheaps[@]}")"
  summary="$summary; other build $mo MB (managed heap $moh MB, $(awk -v g="$mo" -v f="$mf" 'BEGIN { printf "%.2f", g / f }') times the floor)"
fi
echo "$summary"
