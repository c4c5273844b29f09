#!/usr/bin/env bash
# Crash test of the key-value store: N trials, each a process that counts videos as the game does
# (a day's count, the month's count and its eCPM in one background save) without end and is
# killed with SIGKILL after a random moment; the next trial reads what it left. Every file must be
# whole, its month's count the sum of its days, and hold the save before or the save after the
# last one the killed process reported; no temporary file may be left.
# Prints one line per failure and the figures at the end; exits 1 when a trial failed or a
# temporary file was left.
#
#   bash bench/crash-save.sh [trials] [folder]      (default 200 trials, in a new temporary folder)
#
# Give a folder on the disk that matters (a temporary folder may be in memory, where a flush costs nothing).
set -euo pipefail
cd "$(dirname "$0")/.."
trials="${1:-200}"

dotnet build -c Release bench/CrashSave -v quiet -nologo >/dev/null
program="bench/CrashSave/bin/Release/net10.0/CrashSave.dll"
folder="$(mktemp -d "${2:-${TMPDIR:-/tmp}}/match3-crash-XXXXXX")"
trap 'rm -rf "$folder"' EXIT
store="$folder/prefs.json"

reported=0; previous=0; new=0; failed=0
for ((trial = 1; trial <= trials; trial++)); do
    out="$folder/trial.out"
    dotnet "$program" "$store" "$reported" >"$out" 2>&1 &
    pid=$!
    # Let it start and save for 0.3 to 0.8 s, so the kill lands at any point of a save.
    sleep "0.$((3 + RANDOM % 6))$((RANDOM % 10))"
    kill -9 "$pid" 2>/dev/null || true
    wait "$pid" 2>/dev/null || true
    case "$(head -n 1 "$out")" in
        "check previous") previous=$((previous + 1)) ;;
        "check new") new=$((new + 1)) ;;
        *) failed=$((failed + 1)); echo "trial $trial: $(head -n 1 "$out")" ;;
    esac
    last=$(grep '^saved ' "$out" | tail -n 1 | cut -d' ' -f2 || true)
    [ -n "$last" ] && reported="$last"
done
# The last kill's file, checked by a run that only reads it.
final=$(dotnet "$program" "$store" "$reported" --check-only) || { failed=$((failed + 1)); echo "final read: $final"; }
leftovers=$(find "$folder" -name 'prefs.json.*.tmp' | wc -l)

echo "trials $trials: $previous held the save before the kill, $new the save after, $failed failed; $leftovers temporary files left"
[ "$failed" -eq 0 ] && [ "$leftovers" -eq 0 ]
