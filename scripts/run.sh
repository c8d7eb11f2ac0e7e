#!/usr/bin/env bash
# Builds Gridbots and starts the game with its own local game server.
#
#   bash scripts/run.sh [--no-build | --build-only] [game options...]
#
# The local server keeps its SQLite database in the `server/` folder of the game's data folder, listens on a free
# loopback port, writes its log to `server.log` in the data folder, and is stopped when the game exits. With
# `--server URL` (or $GRIDBOTS_SERVER) the game uses that server and none is started. A server that cannot start
# is reported in one line and the game starts all the same, offline. Every other argument goes to the game;
# `--no-build` skips the build (the binaries must be built already); `--build-only` builds and starts nothing.
set -uo pipefail
# Programs started before the game delay its start: the script's own steps use the shell's built-ins where it can.
case $0 in */*) here=${0%/*} ;; *) here=. ;; esac
root=$(cd "$here/.." && pwd)
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

build=1
start=1
args=()
for a in "$@"; do
  case "$a" in
    --no-build) build=0 ;;
    --build-only) start=0 ;;
    *) args+=("$a") ;;
  esac
done

# The value of the first `OPTION VALUE` pair with a non-empty value, as the game reads its options.
option_value() {
  local name=$1; shift
  while [ $# -ge 2 ]; do
    if [ "$1" = "$name" ] && [ -n "$2" ]; then printf '%s\n' "$2"; return 0; fi
    shift
  done
  return 1
}

# The data folder, found as the game finds it: --data DIR, $GRIDBOTS_DATA, $XDG_DATA_HOME/gridbots, ~/.local/share/gridbots.
if data=$(option_value --data "${args[@]}"); then data=$(realpath -m -- "$data")
elif [ -n "${GRIDBOTS_DATA:-}" ]; then data=$(realpath -m -- "$GRIDBOTS_DATA")
elif [ -n "${XDG_DATA_HOME:-}" ] && [ "${XDG_DATA_HOME:0:1}" = "/" ]; then data="$XDG_DATA_HOME/gridbots"
else data="${HOME:?}/.local/share/gridbots"
fi

# The game runs from a ReadyToRun publish: its code is compiled ahead, so that the start does not wait for the
# compiler. With --no-build the Debug build (`dotnet build`) is run instead when it is the newer of the two.
game_dll="$root/src/Desktop/bin/Release/net10.0/linux-x64/publish/Gridbots.Desktop.dll"
debug_dll="$root/src/Desktop/bin/Debug/net10.0/Gridbots.Desktop.dll"
server_dll="$root/servers/GameServer/bin/Debug/net10.0/Gridbots.GameServer.dll"
server_ok=1
if [ "$build" = 1 ]; then
  if ! dotnet publish "$root/src/Desktop/Desktop.csproj" -c Release -r linux-x64 --self-contained false \
      -p:PublishReadyToRun=true -nologo -v q -clp:NoSummary; then
    echo "gridbots: the game did not build" >&2
    exit 1
  fi
  # The publish just made is the one a later --no-build runs, even where the Debug build was made after it.
  touch "$game_dll"
  if ! dotnet build "$root/servers/GameServer/GameServer.csproj" -nologo -v q -clp:NoSummary >/dev/null 2>&1; then
    echo "gridbots: the local game server did not build; the game starts offline" >&2
    server_ok=0
  fi
fi
if [ "$build" = 0 ] && [ -f "$debug_dll" ] && { [ ! -f "$game_dll" ] || [ "$debug_dll" -nt "$game_dll" ]; }; then game_dll=$debug_dll; fi
[ -f "$game_dll" ] || { echo "gridbots: the game is not built ($game_dll); run without --no-build" >&2; exit 1; }
[ "$start" = 1 ] || exit 0

server_pid=""
watch_pid=""
stop_server() {
  [ -n "$watch_pid" ] && kill "$watch_pid" 2>/dev/null
  if [ -n "$server_pid" ] && kill -0 "$server_pid" 2>/dev/null; then
    kill "$server_pid" 2>/dev/null
    wait "$server_pid" 2>/dev/null
  fi
  server_pid=""
}
trap stop_server EXIT
trap 'exit 130' INT
trap 'exit 143' TERM

# A loopback port on which nothing listens, below the range the system hands out to outgoing connections (so
# that no connection of this machine holds it either): one whose connection is refused. Asked over the shell's
# own TCP redirection: the kernel's socket tables of a busy machine take longer to write out than the rest of the
# script, and starting python3 costs a large part of the whole start. python3 picks one where the shell cannot
# connect.
free_port() {
  local port try why
  for ((try = 0; try < 50; try++)); do
    port=$((20000 + RANDOM % 12000))
    # Connected: something listens there.
    why=$(LC_ALL=C; { exec 3<>"/dev/tcp/127.0.0.1/$port"; } 2>&1) && continue
    [[ "$why" == *"Connection refused"* ]] || break
    echo "$port"
    return 0
  done
  python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()' 2>/dev/null
}

# True when the server on loopback port $1 answers its health route with 200: it listens and its database answers.
# Asked over the shell's own TCP redirection, so that no HTTP client needs to be installed.
healthy() {
  local status=""
  { exec 3<>"/dev/tcp/127.0.0.1/$1"; } 2>/dev/null || return 1
  printf 'GET /health HTTP/1.0\r\nHost: 127.0.0.1\r\n\r\n' >&3
  IFS= read -r -t 2 status <&3
  exec 3<&- 3>&-
  [[ "$status" == HTTP/1.?" 200"* ]]
}

game_args=("${args[@]}")
if option_value --server "${args[@]}" >/dev/null || [ -n "${GRIDBOTS_SERVER:-}" ]; then
  : # The game uses the server it was given.
elif [ "$server_ok" = 1 ]; then
  log="$data/server.log"
  # One line for a server that ended: its own reason when it gave one, and where its log is.
  offline() {
    local why
    why=$(sed -n 's/^the game server could not start: \(.*\)\.$/\1/p; s/^the game server could not start: \(.*[^.]\)$/\1/p' "$log" 2>/dev/null | head -1)
    echo "gridbots: the local game server could not start${why:+: $why}; the game runs offline (log: $log)" >&2
  }
  # The folder of a used data folder is there already: no program is started to make it.
  if ! { [ -d "$data/server" ] || mkdir -p "$data/server" 2>/dev/null; } || ! : >"$log" 2>/dev/null; then
    echo "gridbots: the local game server could not start (its folder $data/server cannot be made); the game runs offline" >&2
  elif [ ! -f "$server_dll" ]; then
    echo "gridbots: the local game server is not built ($server_dll); the game runs offline" >&2
  else
    port=$(free_port)
    if [ -n "$port" ]; then
      # The server and the game start together; the game's requests fail as offline until the server listens.
      # The server runs at a lower priority, so that on a busy machine it does not slow the window's start.
      nice -n 10 dotnet "$server_dll" --urls "http://127.0.0.1:$port" --data "$data/server" >"$log" 2>&1 &
      server_pid=$!
      game_args+=(--server "http://127.0.0.1:$port")
      # Reports, in one line, a server that ends or whose health route does not answer within 30 s.
      (
        for ((try = 0; try < 600; try++)); do
          healthy "$port" && exit 0
          kill -0 "$server_pid" 2>/dev/null || { offline; exit 0; }
          sleep 0.05
        done
        echo "gridbots: the local game server did not answer within 30 s (see $log); the game runs offline" >&2
      ) &
      watch_pid=$!
    else
      # Without python3 to find a free port, the server takes one itself and the game waits for its address.
      nice -n 10 dotnet "$server_dll" --urls "http://127.0.0.1:0" --data "$data/server" >"$log" 2>&1 &
      server_pid=$!
      address=""
      for ((try = 0; try < 600; try++)); do
        address=$(sed -n 's/^listening on \(http:[^ ]*\).*/\1/p' "$log" 2>/dev/null | head -1)
        [ -n "$address" ] && break
        kill -0 "$server_pid" 2>/dev/null || break
        sleep 0.05
      done
      if [ -n "$address" ]; then game_args+=(--server "$address")
      else
        offline
        stop_server
      fi
    fi
  fi
fi

dotnet "$game_dll" "${game_args[@]}"
status=$?
stop_server
exit "$status"
