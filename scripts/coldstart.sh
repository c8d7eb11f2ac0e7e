#!/usr/bin/env bash
# Times cold starts of the game through scripts/run.sh beside the bare window (bench/BareWindow: the smallest
# program that opens the same window and draws one text), started in turn on the same machine: from the command to
# the first frame that takes input (for the game, its first screen drawn and uncovered by its start-up). The game
# writes its start-up marks to the file named by $GRIDBOTS_STARTUP_TIMES; once the frame is seen (and, for the
# game, its local server listens) the program is ended. Each round starts the bare window, the game on a fresh
# data folder, the bare window again and the game on that same folder again (the usual start). The game's share
# is its time less that of the bare window started just before it; the figures are the median of the rounds,
# with the lowest and highest in brackets, then the median of the marks of each (the bare window's too).
#
#   bash scripts/coldstart.sh [runs] [OTHER_CHECKOUT ...]
#
# runs defaults to 5. Each OTHER_CHECKOUT (a built checkout of another commit, e.g. `git worktree add`) is timed
# too, in the same rounds, through its own scripts/run.sh, so that a before and an after are measured together.
# Needs a display (or xvfb-run) and built trees: this one is built first as run.sh builds it.
set -uo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
runs=${1:-5}
shift || true
roots=("$root")
for other in "$@"; do roots+=("$(cd "$other" && pwd)"); done
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

bash "$root/scripts/run.sh" --build-only || exit 1
if ! dotnet build "$root/bench/BareWindow/BareWindow.csproj" -c Release -nologo -v q -clp:NoSummary >/dev/null; then
  echo "the bare window did not build" >&2
  exit 1
fi
bare_dll="$root/bench/BareWindow/bin/Release/net10.0/Gridbots.BareWindow.dll"

now() { date +%s.%N; }
elapsed() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.3f", b - a }'; }

# One start of COMMAND... with the marks going to a new file; waits up to 30 s for the first input frame and,
# when LOG is not empty, for the server's listening line in LOG; ends it and appends "LABEL SECONDS" and the
# marks ("LABEL:MARK SECONDS", from the command's start) to the results.
one() {
  local label=$1 log=$2; shift 2
  local start listened="" ready="" times="$work/times" game=""
  rm -f "$times"
  [ -n "$log" ] && rm -f "$log"
  start=$(now)
  GRIDBOTS_STARTUP_TIMES="$times" "$@" >"$work/out" 2>&1 &
  local pid=$!
  for _ in $(seq 1 3000); do
    if [ -n "$log" ] && [ -z "$listened" ] && grep -q '^listening on ' "$log" 2>/dev/null; then listened=1; fi
    if [ -z "$ready" ] && grep -q '^first-input-frame ' "$times" 2>/dev/null; then
      ready=$(sed -n 's/^first-input-frame //p' "$times")
      game=$(sed -n 's/^pid //p' "$times")
    fi
    { [ -n "$ready" ] && { [ -z "$log" ] || [ -n "$listened" ]; }; } && break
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
  if [ -z "$ready" ]; then echo "$label: no frame that takes input:"; tail -5 "$work/out"; exit 1; fi
  [ -n "$log" ] && [ -z "$listened" ] && echo "$label: the local server did not listen within 30 s" >&2
  echo "$label $(elapsed "$start" "$ready")" >>"$work/results"
  awk -v s="$start" -v l="$label" '/^pid /{next} /-total /{printf "%s:%s %.3f\n", l, $1, $2; next}
    {printf "%s:%s %.3f\n", l, $1, $2 - s}' "$times" >>"$work/marks"
}

: >"$work/results"
: >"$work/marks"
for i in $(seq 1 "$runs"); do
  for n in "${!roots[@]}"; do
    data="$work/data$i-$n"
    for kind in fresh used; do
      one bare "" dotnet "$bare_dll"
      bare=$(tail -1 "$work/results" | cut -d' ' -f2)
      one "$n-$kind" "$data/server.log" bash "${roots[$n]}/scripts/run.sh" --no-build --data "$data"
      game=$(tail -1 "$work/results" | cut -d' ' -f2)
      echo "$n-$kind-share $(elapsed "$bare" "$game")" >>"$work/results"
      printf 'round %s, %s, %s data folder: bare window %s s, game %s s\n' "$i" "${roots[$n]}" "$kind" "$bare" "$game"
    done
  done
done

# "median (lowest-highest)" of the values of LABEL in FILE.
median() {
  grep "^$1 " "$2" | cut -d' ' -f2 | sort -g | awk '{ v[NR] = $1 }
    END { m = NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2; printf "%.3f (%.3f-%.3f)", m, v[1], v[NR] }'
}

echo
echo "From the command to the first frame that takes input, seconds: median of $runs ($(nproc) cores, load $(cut -d' ' -f1-3 /proc/loadavg))"
printf '  %-58s %s\n' "bare window" "$(median bare "$work/results")"
# The bare window's marks, as the game's below: its first frame's hand-off (present-total) is the window's own.
line=""
for m in process-start main init-window first-input-frame present-total; do line+="$m $(median "bare:$m" "$work/marks" | cut -d' ' -f1); "; done
echo "    ${line%; }"
for n in "${!roots[@]}"; do
  for kind in fresh used; do
    printf '  %-58s %s; its own share %s\n' "${roots[$n]}, $kind data folder" "$(median "$n-$kind" "$work/results")" \
      "$(median "$n-$kind-share" "$work/results")"
    # The game's marks in order of the first round, each the median over the rounds.
    marks=$(grep "^$n-$kind:" "$work/marks" | cut -d' ' -f1 | awk '!seen[$0]++')
    line=""
    for m in $marks; do line+="${m#*:} $(median "$m" "$work/marks" | cut -d' ' -f1); "; done
    echo "    ${line%; }"
  done
done
