#!/usr/bin/env bash
# Times a cold start of the built game through scripts/run.sh: from the command to the first frame that takes
# input (the game's first screen drawn, uncovered by its start-up), and to the local server listening. The game
# writes its start-up marks to the file named by $GRIDBOTS_STARTUP_TIMES; once both are seen the game is ended.
# Runs on a fresh data folder, then again on the same folder (the usual start), and prints the game's own
# breakdown of each start. Needs a display (or xvfb-run) and a built tree: `dotnet build Gridbots.slnx`.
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
  local data=$1 start listened="" ready="" times="$work/times" game=""
  rm -f "$data/server.log" "$times"
  start=$(now)
  GRIDBOTS_STARTUP_TIMES="$times" bash "$root/scripts/run.sh" --no-build --data "$data" >"$work/out" 2>&1 &
  local pid=$!
  # Up to 30 s for both the game's first input frame and the server's listening line.
  for _ in $(seq 1 3000); do
    if [ -z "$listened" ] && grep -q '^listening on ' "$data/server.log" 2>/dev/null; then listened=$(now); fi
    if [ -z "$ready" ] && grep -q '^first-input-frame ' "$times" 2>/dev/null; then
      ready=$(sed -n 's/^first-input-frame //p' "$times")
      game=$(sed -n 's/^pid //p' "$times")
    fi
    { [ -n "$ready" ] && [ -n "$listened" ]; } && break
    kill -0 "$pid" 2>/dev/null || break
    sleep 0.005
  done
  # Ending the game ends run.sh, which stops its server.
  if [ -n "$game" ]; then kill "$game" 2>/dev/null; fi
  for _ in $(seq 1 200); do kill -0 "$pid" 2>/dev/null || break; sleep 0.01; done
  if kill -0 "$pid" 2>/dev/null; then
    [ -n "$game" ] && kill -KILL "$game" 2>/dev/null
    kill "$pid" 2>/dev/null
  fi
  wait "$pid" 2>/dev/null
  if [ -z "$ready" ]; then echo "the game drew no frame that takes input:"; tail -5 "$work/out"; exit 1; fi
  printf '  first frame that takes input: %s s; server listening: %s s\n' "$(elapsed "$start" "$ready")" \
    "$([ -n "$listened" ] && elapsed "$start" "$listened" || echo 'not within 30 s')"
  # The game's marks, from the command's start: process start, Main, window, scene, frames; then the work totals.
  awk -v s="$start" '/^pid /{next} /-total /{printf "%s%s %.3f s (%d)", sep, $1, $2, $3; sep="; "; next}
    {printf "%s%s %.3f", sep, $1, $2 - s; sep="; "} END {print ""}' "$times" | sed 's/^/    /'
}

for i in $(seq 1 "$runs"); do
  data="$work/data$i"
  echo "run $i, fresh data folder:"
  one "$data"
  echo "run $i, same data folder again:"
  one "$data"
done
