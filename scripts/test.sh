#!/usr/bin/env bash
# Builds Gridbots and runs every test project; window tests run under a virtual screen.
# Ends with one line "N passed, N failed" (", N skipped" when some were skipped).
set -uo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

# Installs Debian packages a kind of test needs, when its command is missing: $1 the command, $2 what it is for,
# the rest the packages. Without root or apt-get, one warning line. The package lists are fetched once.
apt_updated=0
need() {
  local command=$1 purpose=$2; shift 2
  command -v "$command" >/dev/null 2>&1 && return 0
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing $* for $purpose..."
    if [ "$apt_updated" = 0 ]; then DEBIAN_FRONTEND=noninteractive apt-get update -qq >/dev/null && apt_updated=1; fi
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "$@" >/dev/null || echo "warning: could not install $*; $purpose will fail"
  else
    echo "warning: no $command; install it (apt-get install $*) for $purpose"
  fi
}

# Xvfb and Mesa's software OpenGL for the window tests (none needed where a display is given).
[ -n "${DISPLAY:-}" ] || need xvfb-run "the window tests" xvfb xauth libgl1-mesa-dri libgl1
# xdotool sends real pointer and key events to the window tests' virtual screen.
need xdotool "the window input tests" xdotool
# ImageMagick's import takes pictures of the whole virtual screen between real pointer gestures.
need import "the window tests' screen pictures" imagemagick

# A throwaway PostgreSQL cluster for the game server's tests on PostgreSQL: Debian's postgresql, installed when
# missing, run as the postgres user in a temporary folder on a free loopback port, stopped when the script ends.
# Its connection string reaches the tests in GRIDBOTS_TEST_PG; without it those tests are skipped.
pg_bin=""
pg_dir=""
start_postgres() {
  [ -n "${GRIDBOTS_TEST_PG:-}" ] && return 0
  pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
  if [ -z "$pg_bin" ] && [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing PostgreSQL for the game server tests..."
    DEBIAN_FRONTEND=noninteractive apt-get update -qq >/dev/null &&
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq postgresql >/dev/null ||
      echo "warning: could not install PostgreSQL; its tests will be skipped"
    pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)
  fi
  if [ -z "$pg_bin" ]; then echo "warning: no PostgreSQL; its tests will be skipped"; return 0; fi
  local port
  port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()')
  pg_dir=$(mktemp -d)
  local run=(sh -c)
  if [ "$(id -u)" = "0" ]; then chown postgres "$pg_dir"; run=(su postgres -s /bin/sh -c); fi
  if "${run[@]}" "'$pg_bin/initdb' -D '$pg_dir/data' -A trust -U gridbots >'$pg_dir/initdb.log' 2>&1 &&
      '$pg_bin/pg_ctl' -D '$pg_dir/data' -o \"-p $port -k $pg_dir -c listen_addresses=127.0.0.1 -c max_connections=300\" -l '$pg_dir/log' -w start >/dev/null"; then
    export GRIDBOTS_TEST_PG="Host=127.0.0.1;Port=$port;Username=gridbots;Database=postgres"
    echo "PostgreSQL test cluster on 127.0.0.1:$port"
  else
    echo "warning: the PostgreSQL test cluster did not start; its tests will be skipped"
    cat "$pg_dir/initdb.log" "$pg_dir/log" 2>/dev/null | tail -5
  fi
}
stop_postgres() {
  [ -n "$pg_dir" ] || return 0
  if [ -d "$pg_dir/data" ]; then
    if [ "$(id -u)" = "0" ]; then su postgres -s /bin/sh -c "'$pg_bin/pg_ctl' -D '$pg_dir/data' -m fast -w stop" >/dev/null 2>&1
    else "$pg_bin/pg_ctl" -D "$pg_dir/data" -m fast -w stop >/dev/null 2>&1; fi
  fi
  rm -rf "$pg_dir"
}
trap stop_postgres EXIT
start_postgres

echo "Building..."
if ! dotnet build Gridbots.slnx -nologo -v q -clp:NoSummary; then
  echo "build failed"
  echo "0 passed, 1 failed"
  exit 1
fi

results="$root/TestResults"
rm -rf "$results"
mkdir -p "$results"

run_tests() {
  dotnet test Gridbots.slnx --no-build -nologo -v q --logger "trx" --results-directory "$results" "$@"
}

if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  xvfb-run -a -s "-screen 0 1280x720x24" bash -c "$(declare -f run_tests); results='$results'; run_tests"
else
  run_tests
fi
status=$?

passed=0; failed=0; skipped=0; files=0
for trx in "$results"/*.trx; do
  [ -f "$trx" ] || continue
  files=$((files + 1))
  counters=$(grep -o '<Counters [^>]*>' "$trx" | head -1)
  get() { echo "$counters" | grep -o "$1=\"[0-9]*\"" | grep -o '[0-9]*' || echo 0; }
  passed=$((passed + $(get passed)))
  failed=$((failed + $(get failed) + $(get error) + $(get timeout) + $(get aborted)))
  skipped=$((skipped + $(get notExecuted)))
done

if [ "$files" = "0" ] || { [ "$status" != "0" ] && [ "$failed" = "0" ]; }; then
  # The runner failed without reporting a failed test (crash, missing results): count it as a failure.
  failed=$((failed + 1))
fi

line="$passed passed, $failed failed"
[ "$skipped" != "0" ] && line="$line, $skipped skipped"
echo "$line"
[ "$failed" = "0" ]
