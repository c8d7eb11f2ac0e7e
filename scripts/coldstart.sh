#!/usr/bin/env bash
# Times a cold start of the built game through scripts/run.sh: from the command to the game's first frames
# drawn (the game exits after them), and to the local server answering. Runs on a fresh data folder, then again
# on the same folder (the usual start). Needs a display (or xvfb-run) and a built tree: `dotnet build Gridbots.slnx`.
#
#   bash scripts/coldstart.sh [runs]
set -uo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
runs=${1:-3}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

now() { date +%s.%N; }
elapsed() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.3f", b - a }'; }

one() {
  local data=$1 start end listened=""
  rm -f "$data/server.log"
  start=$(now)
  bash "$root/scripts/run.sh" --no-build --data "$data" --screenshot "$work/shot.png" --frames 2 >"$work/out" 2>&1 &
  local pid=$!
  while kill -0 "$pid" 2>/dev/null; do
    if [ -z "$listened" ] && grep -q '^listening on ' "$data/server.log" 2>/dev/null; then listened=$(now); fi
    sleep 0.01
  done
  end=$(now)
  wait "$pid" || { echo "the run failed:"; tail -5 "$work/out"; exit 1; }
  printf '  game to its first frames and exit: %s s; server listening: %s s\n' "$(elapsed "$start" "$end")" \
    "$([ -n "$listened" ] && elapsed "$start" "$listened" || echo 'not before the game ended')"
}

for i in $(seq 1 "$runs"); do
  data="$work/data$i"
  echo "run $i, fresh data folder:"
  one "$data"
  echo "run $i, same data folder again:"
  one "$data"
done
