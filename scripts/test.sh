#!/usr/bin/env bash
# Runs every test of the solution. Installs what the tests need, starts a virtual display when
# there is none and a throwaway PostgreSQL cluster, and ends with the line "N passed, N failed"
# (", N skipped" when some were).
set -uo pipefail
cd "$(dirname "$0")/.."

bash scripts/setup.sh || echo "System package set-up failed; the window tests may be skipped." >&2

. scripts/virtual-display.sh
. scripts/test-services.sh
trap 'stop_virtual_display; stop_test_services' EXIT
# The tests' own cluster: durability is not under test there, so it skips the disk syncs.
start_test_postgres "-c fsync=off -c synchronous_commit=off -c full_page_writes=off"
find_test_browser

results="TestResults"
rm -rf "$results"
status=0
dotnet build Match3.slnx || status=$?
if [ "$status" -eq 0 ]; then
    # One test project at a time, each with its own results file (tests/TestSupport holds no tests).
    for project in tests/*.Tests/*.csproj; do
        name=$(basename "$project" .csproj)
        dotnet test "$project" --no-build --logger "trx;LogFileName=$name.trx" --results-directory "$results" "$@" || status=$?
    done
fi

total=0; passed=0; failed=0; skipped=0
for project in tests/*.Tests/*.csproj; do
    trx="$results/$(basename "$project" .csproj).trx"
    [ -f "$trx" ] || continue
    counters=$(grep -o '<Counters [^>]*>' "$trx" | head -n 1)
    value() { echo "$counters" | sed -n "s/.* $1=\"\([0-9]*\)\".*/\1/p"; }
    total=$((total + $(value total)))
    passed=$((passed + $(value passed)))
    failed=$((failed + $(value failed) + $(value error) + $(value timeout) + $(value aborted)))
    skipped=$((skipped + $(value notExecuted)))
done

line="$passed passed, $failed failed"
[ "$skipped" -gt 0 ] && line="$line, $skipped skipped"
echo "$line"

if [ "$status" -ne 0 ] || [ "$failed" -ne 0 ]; then
    exit 1
fi
if [ "$total" -eq 0 ] || [ "$passed" -eq 0 ]; then
    echo "No test ran." >&2
    exit 1
fi
exit 0
