#!/usr/bin/env bash
# Load and fault test of the report server, each from a process of its own against the server
# as a process of its own, on loopback only:
#   load   reports/s and latency percentiles of acknowledged reports, SQLite and PostgreSQL,
#          without and then with an Idempotency-Key on every report;
#   fault  SIGKILL to the server in the middle of the load, a restart, and a count of the
#          acknowledged reports found in the database.
# PostgreSQL runs in a throwaway cluster with its shipped durability settings (fsync and
# synchronous_commit on). On a machine of twelve processors or more the server runs on eight of
# them and the load on the others, so neither takes the other's processors.
# Usage: bash bench/report-load.sh [seconds] [connections]
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-10}
connections=${2:-64}

out=$(mktemp -d /tmp/match3-load.XXXXXX)
. scripts/test-services.sh
trap 'stop_test_services; rm -rf "$out"' EXIT
dotnet build -c Release src/ReportServer -o "$out/server" >/dev/null
dotnet build -c Release bench/ReportLoad -o "$out/load" >/dev/null
start_test_postgres ""
if [ -z "${MATCH3_TEST_POSTGRES:-}" ]; then
    echo "No PostgreSQL cluster: only SQLite is measured." >&2
fi

processors=$(nproc)
pin_load=(); pin_server=()
if [ "$processors" -ge 12 ]; then
    pin_load=(taskset -c "8-$((processors - 1))"); pin_server=(--server-cpus 0-7)
fi
run() {
    "${pin_load[@]}" dotnet "$out/load/Match3.ReportLoad.dll" "${pin_server[@]}" --server "$out/server/Match3.ReportServer.dll" --seconds "$seconds" --concurrency "$connections" --data "$(mktemp -d "$out/data.XXXXXX")" "$@"
}
fresh_database() {
    local name="load_$1"
    "$pg_bin/psql" -q -h 127.0.0.1 -p "$pg_port" -U postgres -d postgres -c "CREATE DATABASE $name" >/dev/null
    echo "Host=127.0.0.1;Port=$pg_port;Username=postgres;Database=$name"
}

echo "load: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg) before the runs"
echo "== load, SQLite";     run --backend sqlite
[ -n "${MATCH3_TEST_POSTGRES:-}" ] && { echo "== load, PostgreSQL"; run --backend postgres --postgres "$(fresh_database load)"; }
# Reports sent again by a client that kept them carry an Idempotency-Key: the same load with one on each.
echo "== load with keys, SQLite";     run --backend sqlite --idempotency-keys
[ -n "${MATCH3_TEST_POSTGRES:-}" ] && { echo "== load with keys, PostgreSQL"; run --backend postgres --postgres "$(fresh_database keyed)" --idempotency-keys; }
half=$(( (seconds + 1) / 2 ))
echo "== fault, SQLite";    run --backend sqlite --kill-after "$half"
[ -n "${MATCH3_TEST_POSTGRES:-}" ] && { echo "== fault, PostgreSQL"; run --backend postgres --postgres "$(fresh_database fault)" --kill-after "$half"; }
exit 0
