#!/usr/bin/env bash
# Builds Gridbots and runs every test project; window tests run under a virtual screen.
# Ends with one line "N passed, N failed" (", N skipped" when some were skipped).
set -uo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1

# Xvfb and Mesa's software OpenGL for the window tests.
if [ -z "${DISPLAY:-}" ] && ! command -v xvfb-run >/dev/null 2>&1; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing Xvfb and software OpenGL for the window tests..."
    DEBIAN_FRONTEND=noninteractive apt-get update -qq >/dev/null &&
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq xvfb xauth libgl1-mesa-dri libgl1 >/dev/null ||
      echo "warning: could not install Xvfb; window tests will fail"
  else
    echo "warning: no DISPLAY and no xvfb-run; install Xvfb (apt-get install xvfb xauth libgl1-mesa-dri) for the window tests"
  fi
fi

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
