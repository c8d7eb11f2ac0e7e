#!/usr/bin/env bash
# Measures what an unchanged screen with no input costs: the CPU seconds the built game spends on its first screen
# (the workshop, after its start-up has finished) against a bare Raylib window of the same size drawing one text
# at 60 frames a second (bench/IdleWindow), each in a virtual screen of its own, for the same fixed time. Runs
# alternate, game then bare window, and the median of each is reported, for the program alone and with its
# virtual screen's server (which receives every drawn picture). No input is sent; nothing leaves the machine.
# Needs Xvfb and a built tree (`dotnet build Gridbots.slnx`). Every process it starts is ended by it.
#
#   bash scripts/idle-cpu.sh [runs] [seconds]
set -uo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
runs=${1:-5}
seconds=${2:-10}
settle=3
game_dll="$root/src/Desktop/bin/Debug/net10.0/Gridbots.Desktop.dll"
bare_dll="$root/bench/IdleWindow/bin/Debug/net10.0/Gridbots.IdleWindow.dll"
for f in "$game_dll" "$bare_dll"; do
  [ -f "$f" ] || { echo "not built: $f (dotnet build Gridbots.slnx)" >&2; exit 1; }
done
command -v Xvfb >/dev/null || { echo "Xvfb is missing (apt-get install xvfb)" >&2; exit 1; }
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

work=$(mktemp -d)
xvfb_pid="" prog_pid=""
stop() {
  [ -n "$prog_pid" ] && kill "$prog_pid" 2>/dev/null && wait "$prog_pid" 2>/dev/null
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null && wait "$xvfb_pid" 2>/dev/null
  prog_pid="" xvfb_pid=""
}
trap 'stop; rm -rf "$work"' EXIT
trap 'exit 130' INT TERM

ticks=$(getconf CLK_TCK)
# User and system CPU of a process so far, in clock ticks (fields 14 and 15 of its stat line, after the name).
cpu() { sed 's/^.*) //' "/proc/$1/stat" | awk '{ print $12 + $13 }'; }

# one KIND: prints "program-seconds server-seconds" for one run of the game or the bare window.
one() {
  local kind=$1 out="$work/out" times="$work/times"
  rm -f "$out" "$times" "$work/display"
  Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
  xvfb_pid=$!
  for _ in $(seq 1 500); do [ -s "$work/display" ] && break; sleep 0.01; done
  [ -s "$work/display" ] || { echo "Xvfb did not start" >&2; return 1; }
  export DISPLAY=":$(cat "$work/display")"
  if [ "$kind" = game ]; then
    GRIDBOTS_STARTUP_TIMES="$times" dotnet "$game_dll" --data "$work/data" >"$out" 2>&1 &
  else
    dotnet "$bare_dll" >"$out" 2>&1 &
  fi
  prog_pid=$!
  # Up to 60 s for the first frame that takes input (the game's, after its start-up; the bare window's first).
  local ready=""
  for _ in $(seq 1 6000); do
    if [ "$kind" = game ]; then grep -q '^first-input-frame ' "$times" 2>/dev/null && ready=1
    else grep -q '^idle window ready' "$out" 2>/dev/null && ready=1; fi
    [ -n "$ready" ] && break
    kill -0 "$prog_pid" 2>/dev/null || break
    sleep 0.01
  done
  if [ -z "$ready" ]; then echo "the $kind did not come up:" >&2; tail -5 "$out" >&2; stop; return 1; fi
  sleep "$settle"
  local p0 x0 p1 x1
  p0=$(cpu "$prog_pid"); x0=$(cpu "$xvfb_pid")
  sleep "$seconds"
  p1=$(cpu "$prog_pid"); x1=$(cpu "$xvfb_pid")
  stop
  awk -v a="$p0" -v b="$p1" -v c="$x0" -v d="$x1" -v t="$ticks" 'BEGIN { printf "%.2f %.2f\n", (b - a) / t, (d - c) / t }'
}

median() { sort -g | awk '{ v[NR] = $1 } END { if (NR % 2) print v[(NR + 1) / 2]; else printf "%.2f\n", (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }

: >"$work/game" ; : >"$work/bare"
echo "idle screen, $runs runs of $seconds s each ($settle s after the first frame that takes input); CPU seconds, program (program + its X server):"
for i in $(seq 1 "$runs"); do
  g=$(one game) || exit 1
  b=$(one bare) || exit 1
  echo "$g" >>"$work/game"; echo "$b" >>"$work/bare"
  read -r gp gx <<<"$g"; read -r bp bx <<<"$b"
  printf '  run %d: game %s (%s), bare window %s (%s)\n' "$i" "$gp" "$(awk -v a="$gp" -v b="$gx" 'BEGIN { printf "%.2f", a + b }')" \
    "$bp" "$(awk -v a="$bp" -v b="$bx" 'BEGIN { printf "%.2f", a + b }')"
done
gm=$(awk '{ print $1 }' "$work/game" | median); gt=$(awk '{ print $1 + $2 }' "$work/game" | median)
bm=$(awk '{ print $1 }' "$work/bare" | median); bt=$(awk '{ print $1 + $2 }' "$work/bare" | median)
printf 'median: game %s s (%s s with X server), bare window %s s (%s s); game/bare %s (%s with X server)\n' "$gm" "$gt" "$bm" "$bt" \
  "$(awk -v a="$gm" -v b="$bm" 'BEGIN { printf "%.2f", (b > 0 ? a / b : 0) }')" "$(awk -v a="$gt" -v b="$bt" 'BEGIN { printf "%.2f", (b > 0 ? a / b : 0) }')"
