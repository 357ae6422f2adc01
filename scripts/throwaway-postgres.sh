# Sourced by scripts that need a PostgreSQL server of their own: a throwaway cluster in a temporary
# folder, on a free port of 127.0.0.1, removed by stop_postgres. PostgreSQL refuses to run as root,
# hence runuser. Extra server settings go in PG_EXTRA_OPTS ("-c name=value ...").
# On success WORDVALE_TEST_POSTGRES holds its connection string and PG_DIR its folder.
start_postgres() {
  local bin port try
  bin="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)"
  if [ -z "$bin" ] || [ "$(id -u)" != 0 ] || ! id postgres >/dev/null 2>&1; then
    echo "PostgreSQL: not started (needs Debian's postgresql package and root)."
    return 0
  fi
  PG_DIR="$(mktemp -d)"
  PG_BIN="$bin"
  chown postgres "$PG_DIR"
  runuser -u postgres -- "$bin/initdb" -D "$PG_DIR/data" -A trust -U postgres -E UTF8 >/dev/null || return 1
  # Another run on this machine may take the port between the check and the start: try a few.
  for try in 1 2 3; do
    for port in $(shuf -i 20000-60000 -n 50); do
      (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null || break
    done
    if runuser -u postgres -- "$bin/pg_ctl" -D "$PG_DIR/data" -l "$PG_DIR/log" -w -t 120 \
      -o "-p $port -k $PG_DIR -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=300 ${PG_EXTRA_OPTS:-}" start >/dev/null; then
      export WORDVALE_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=postgres;Database=postgres"
      return 0
    fi
    tail -n 5 "$PG_DIR/log" >&2 || true
  done
  return 1
}
stop_postgres() {
  if [ -n "${PG_DIR:-}" ]; then
    runuser -u postgres -- "$PG_BIN/pg_ctl" -D "$PG_DIR/data" -m fast -w stop >/dev/null 2>&1 || true
    rm -rf "$PG_DIR"
  fi
}
