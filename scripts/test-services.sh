# Sourced by the scripts whose tests need the report server's outside parts: starts a throwaway
# PostgreSQL cluster in a temporary folder on a free loopback port and exports its connection
# string in MATCH3_TEST_POSTGRES, and exports the headless browser's path in MATCH3_TEST_CHROMIUM.
# Either is left unset when it cannot be had; those tests then say they are skipped (fail on CI).
# Call stop_test_services when done.
pg_folder=""
pg_bin=""
pg_port=""

start_test_postgres() {
    local extra_options="${1:-}"
    pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)
    if [ -z "$pg_bin" ] || [ ! -x "$pg_bin/initdb" ]; then
        echo "No PostgreSQL server found; its tests will be skipped." >&2
        return 0
    fi
    pg_folder=$(mktemp -d /tmp/match3-pg.XXXXXX)
    pg_port=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])' 2>/dev/null || echo $((20000 + RANDOM % 20000)))
    # PostgreSQL refuses to run as root: as root, the cluster belongs to nobody.
    local as_owner=()
    if [ "$(id -u)" -eq 0 ]; then
        chown nobody "$pg_folder"
        as_owner=(runuser -u nobody --)
    fi
    if ! "${as_owner[@]}" "$pg_bin/initdb" -D "$pg_folder/data" -U postgres --auth=trust -E UTF8 --locale=C >"$pg_folder/initdb.log" 2>&1; then
        echo "initdb failed (see $pg_folder/initdb.log); the PostgreSQL tests will be skipped." >&2
        return 0
    fi
    if ! "${as_owner[@]}" "$pg_bin/pg_ctl" -D "$pg_folder/data" -l "$pg_folder/server.log" -w -t 60 \
        -o "-h 127.0.0.1 -p $pg_port -k $pg_folder -c max_connections=300 $extra_options" start >/dev/null; then
        echo "PostgreSQL did not start (see $pg_folder/server.log); its tests will be skipped." >&2
        return 0
    fi
    export MATCH3_TEST_POSTGRES="Host=127.0.0.1;Port=$pg_port;Username=postgres;Database=postgres"
}

find_test_browser() {
    local browser
    browser=$(command -v chromium || command -v chromium-browser || true)
    if [ -n "$browser" ]; then
        export MATCH3_TEST_CHROMIUM="$browser"
    else
        echo "No chromium found; the operator page's browser tests will be skipped." >&2
    fi
}

stop_test_services() {
    if [ -n "$pg_folder" ] && [ -d "$pg_folder/data" ]; then
        local as_owner=()
        [ "$(id -u)" -eq 0 ] && as_owner=(runuser -u nobody --)
        "${as_owner[@]}" "$pg_bin/pg_ctl" -D "$pg_folder/data" -m fast -w stop >/dev/null 2>&1 || true
    fi
    [ -n "$pg_folder" ] && rm -rf "$pg_folder"
    pg_folder=""
    return 0
}
