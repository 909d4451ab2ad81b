# Throwaway PostgreSQL cluster for the storage tests. Source this file, then
#   pg_cluster_start   # sets THORNVALE_TEST_POSTGRES to a connection string
#   pg_cluster_stop    # stops the server and deletes its folder
# The cluster lives in a fresh temporary folder, listens on 127.0.0.1 only, on a free port,
# and never touches a system cluster. initdb refuses root, so as root it runs as "postgres".

pg_cluster_bin() {
    local dir
    for dir in /usr/lib/postgresql/*/bin; do
        if [[ -x "$dir/initdb" ]]; then echo "$dir"; return 0; fi
    done
    return 1
}

pg_cluster_as_owner() {
    if [[ $(id -u) -eq 0 ]]; then
        runuser -u postgres -- "$@"
    else
        "$@"
    fi
}

pg_cluster_start() {
    local bin port tries
    bin="$(pg_cluster_bin)" || { echo "PostgreSQL server binaries not found under /usr/lib/postgresql" >&2; return 1; }
    PG_CLUSTER_DIR="$(mktemp -d)"
    PG_CLUSTER_BIN="$bin"
    if [[ $(id -u) -eq 0 ]]; then chown postgres "$PG_CLUSTER_DIR"; fi
    pg_cluster_as_owner "$bin/initdb" -D "$PG_CLUSTER_DIR/data" -A trust -U thornvale -E UTF8 --no-locale >"$PG_CLUSTER_DIR/initdb.log" 2>&1 \
        || { cat "$PG_CLUSTER_DIR/initdb.log" >&2; return 1; }
    for tries in 1 2 3 4 5 6 7 8 9 10; do
        port=$((20000 + RANDOM % 40000))
        if pg_cluster_as_owner "$bin/pg_ctl" -D "$PG_CLUSTER_DIR/data" -w -t 30 -l "$PG_CLUSTER_DIR/log" \
            -o "-k $PG_CLUSTER_DIR -p $port -h 127.0.0.1 -c fsync=on -c max_connections=200" start >/dev/null; then
            export THORNVALE_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=thornvale;Database=postgres"
            echo "PostgreSQL test cluster on 127.0.0.1:$port ($PG_CLUSTER_DIR)"
            return 0
        fi
    done
    cat "$PG_CLUSTER_DIR/log" >&2
    return 1
}

pg_cluster_stop() {
    if [[ -n "${PG_CLUSTER_DIR:-}" && -d "$PG_CLUSTER_DIR/data" ]]; then
        pg_cluster_as_owner "$PG_CLUSTER_BIN/pg_ctl" -D "$PG_CLUSTER_DIR/data" -m fast -w stop >/dev/null 2>&1 || true
        rm -rf "$PG_CLUSTER_DIR"
    fi
    PG_CLUSTER_DIR=""
}
