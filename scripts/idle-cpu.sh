#!/usr/bin/env bash
# Measures what an unchanged screen with no input costs: the CPU seconds the built game spends on its first screen
# (the workshop, after its start-up has finished) against a bare Raylib window of the same size drawing one text
# at 60 frames a second (bench/BareWindow), each in a virtual screen of its own, for the same fixed time. Runs
# alternate, game then bare window, and the median of each is reported, for the program alone and with its
# virtual screen's server (which receives every drawn picture). No input is sent; nothing leaves the machine.
# Needs Xvfb and a built tree (`dotnet build Gridbots.slnx`). Every process it starts is ended by it. Further
# builds of the game (another tree's Gridbots.Desktop.dll, e.g. before a change) are measured in the same rounds.
#
#   bash scripts/idle-cpu.sh [runs] [seconds] [other/Gridbots.Desktop.dll ...]
set -uo pipefail
root=$(cd "$(dirname "$0")/.." && pwd)
runs=${1:-5}
seconds=${2:-10}
shift 2 2>/dev/null || shift $#
settle=3
bare_dll="$root/bench/BareWindow/bin/Debug/net10.0/Gridbots.BareWindow.dll"
games=("$root/src/Desktop/bin/Debug/net10.0/Gridbots.Desktop.dll" "$@")
for f in "${games[@]}" "$bare_dll"; do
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

# one KIND [GAME-DLL]: prints "program-seconds server-seconds" for one run of a game build or the bare window.
one() {
  local kind=$1 game_dll=${2:-} out="$work/out" times="$work/times"
  rm -f "$out" "$times" "$work/display"
  Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$work/display" 2>/dev/null &
  xvfb_pid=$!
  for _ in $(seq 1 500); do [ -s "$work/display" ] && break; sleep 0.01; done
  [ -s "$work/display" ] || { echo "Xvfb did not start" >&2; return 1; }
  export DISPLAY=":$(cat "$work/display")"
  if [ "$kind" = game ]; then
    GRIDBOTS_STARTUP_TIMES="$times" dotnet "$game_dll" --data "$work/data" >"$out" 2>&1 &
  else
    GRIDBOTS_STARTUP_TIMES="$times" dotnet "$bare_dll" >"$out" 2>&1 &
  fi
  prog_pid=$!
  # Up to 60 s for the first frame that takes input (the game's, after its start-up; the bare window's first).
  local ready=""
  for _ in $(seq 1 6000); do
    grep -q '^first-input-frame ' "$times" 2>/dev/null && ready=1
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

ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.2f", (b > 0 ? a / b : 0) }'; }
sum() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.2f", a + b }'; }

: >"$work/bare"
for g in "${!games[@]}"; do : >"$work/game$g"; done
echo "idle screen, $runs runs of $seconds s each ($settle s after the first frame that takes input); CPU seconds, program (program + its X server):"
for g in "${!games[@]}"; do echo "  game $g: ${games[$g]}"; done
for i in $(seq 1 "$runs"); do
  line="  run $i:"
  b=$(one bare) || exit 1
  echo "$b" >>"$work/bare"
  read -r bp bx <<<"$b"
  line+=" bare window $bp ($(sum "$bp" "$bx"))"
  for g in "${!games[@]}"; do
    r=$(one game "${games[$g]}") || exit 1
    echo "$r" >>"$work/game$g"
    read -r gp gx <<<"$r"
    line+=", game $g $gp ($(sum "$gp" "$gx"))"
  done
  echo "$line"
done
bm=$(awk '{ print $1 }' "$work/bare" | median); bt=$(awk '{ print $1 + $2 }' "$work/bare" | median)
printf 'median: bare window %s s (%s s with X server)\n' "$bm" "$bt"
for g in "${!games[@]}"; do
  gm=$(awk '{ print $1 }' "$work/game$g" | median); gt=$(awk '{ print $1 + $2 }' "$work/game$g" | median)
  printf 'median: game %s %s s (%s s with X server); game/bare %s (%s with X server)\n' "$g" "$gm" "$gt" "$(ratio "$gm" "$bm")" "$(ratio "$gt" "$bt")"
done
