#!/usr/bin/env bash
# Builds and starts the game in a window.
set -euo pipefail
cd "$(dirname "$0")/.."
bash scripts/setup.sh || true
exec dotnet run --project src/Desktop -c Release -- "$@"
