#!/usr/bin/env bash
# Runs every test. Installs what the tests need when it is missing, so a fresh machine works
# (the content tools' tests run the real encoder, speech synthesizers and speech recogniser; the
# teachers' pages are tested in chromium).
set -euo pipefail
cd "$(dirname "$0")/.."

need_apt=()
for tool in xvfb-run:xvfb; do
  command -v "${tool%%:*}" >/dev/null 2>&1 || need_apt+=("${tool##*:}")
done
for pkg in libgl1-mesa-dri libopenal1 fonts-nanum fontconfig vorbis-tools espeak-ng flite pocketsphinx pocketsphinx-en-us postgresql chromium; do
  dpkg -s "$pkg" >/dev/null 2>&1 || need_apt+=("$pkg")
done
if [ "${#need_apt[@]}" -gt 0 ]; then
  if [ "$(id -u)" = 0 ]; then SUDO=""; else SUDO="sudo"; fi
  $SUDO apt-get update -qq
  DEBIAN_FRONTEND=noninteractive $SUDO apt-get install -y -qq "${need_apt[@]}" >/dev/null
fi

dotnet build Wordvale.slnx -c Release -nologo -v q

# The school server's tests run once more on PostgreSQL: a throwaway cluster in a temporary folder,
# on a free port, stopped when the script ends. PostgreSQL refuses to run as root, hence runuser.
start_postgres() {
  local bin port try
  bin="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)"
  if [ -z "$bin" ] || [ "$(id -u)" != 0 ] || ! id postgres >/dev/null 2>&1; then
    echo "PostgreSQL: not started (needs Debian's postgresql package and root); its school-server tests will say skipped."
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
      -o "-p $port -k $PG_DIR -c listen_addresses=127.0.0.1 -c fsync=off -c max_connections=300" start >/dev/null; then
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
if [ -z "${WORDVALE_TEST_POSTGRES:-}" ]; then
  trap stop_postgres EXIT
  start_postgres || echo "PostgreSQL: could not start a test cluster; its school-server tests will say skipped."
fi

# The desktop tests open a real window: give them a virtual display unless one exists.
if [ -n "${DISPLAY:-}" ]; then
  dotnet test Wordvale.slnx -c Release --no-build -nologo "$@"
else
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet test Wordvale.slnx -c Release --no-build -nologo "$@"
fi
