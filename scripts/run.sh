#!/usr/bin/env bash
# Builds and starts the Gridbots window. Extra arguments go to the game (e.g. --data DIR).
set -euo pipefail
cd "$(dirname "$0")/.."
exec dotnet run --project src/Desktop/Desktop.csproj -- "$@"
