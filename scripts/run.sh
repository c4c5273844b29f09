#!/usr/bin/env bash
# Starts the game in a window; builds it first only when its sources changed (see build-program.sh).
set -euo pipefail
cd "$(dirname "$0")/.."
program="$(bash scripts/build-program.sh)"
exec "$program" "$@"
