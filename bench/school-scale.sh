#!/usr/bin/env bash
# School server instances behind nginx on loopback, each pinned to a core of its own, with
# PostgreSQL, nginx and the load apart on cores of their own: reports and logins per second for
# 1, 2 and 4 instances, and what each request cost the instances, nginx and the database in CPU.
# Needs root, Debian's postgresql and nginx. Every request goes to 127.0.0.1 and every run is
# bounded (SECONDS_PER_RUN, default 10). Usage: bench/school-scale.sh [PASSES]
set -euo pipefail
cd "$(dirname "$0")/.."
passes="${1:-1}"
seconds="${SECONDS_PER_RUN:-10}"
command -v nginx >/dev/null || { echo "needs nginx (apt-get install nginx)"; exit 2; }

# Cores: PostgreSQL 0-3, instances 4-7 (one each), nginx 8-9, the load 10-14.
pg_cores=0-3; nginx_cores=8-9; load_cores=10-14

PG_EXTRA_OPTS="-c shared_preload_libraries=pg_stat_statements -c pg_stat_statements.track_planning=on"
. scripts/throwaway-postgres.sh
work="$(mktemp -d)"
pids=()
cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  [ -f "$work/nginx.pid" ] && kill "$(cat "$work/nginx.pid")" 2>/dev/null || true
  stop_postgres
  rm -rf "$work"
}
trap cleanup EXIT
start_postgres
postmaster="$(head -n 1 "$PG_DIR/data/postmaster.pid")"
for pid in "$postmaster" $(pgrep -P "$postmaster"); do taskset -a -p -c "$pg_cores" "$pid" >/dev/null; done
admin="$WORDVALE_TEST_POSTGRES"
db="${admin/Database=postgres/Database=wv_scale}"
pg_port="${admin#*Port=}"; pg_port="${pg_port%%;*}"
psql_() { runuser -u postgres -- "$PG_BIN/psql" -h "$PG_DIR" -p "$pg_port" -U postgres -qAt "$@"; }
psql_ -d postgres -c "CREATE DATABASE wv_scale" -c "CREATE EXTENSION pg_stat_statements"

dotnet build school-server/Wordvale.SchoolServer.Cli -c Release -nologo -v q | grep -E " error |rror\(s\)" || true
dotnet build bench -c Release -nologo -v q | grep -E " error |rror\(s\)" || true
wvschool=school-server/Wordvale.SchoolServer.Cli/bin/Release/net10.0/wvschool
"$wvschool" migrate --School:ConnectionString="$db" >/dev/null

# CPU seconds of a set of processes and their children (clock ticks of 1/100 s).
cpu_of() {
  local total=0 pid
  for pid in "$@" $(for p in "$@"; do pgrep -P "$p" || true; done); do
    [ -r "/proc/$pid/stat" ] || continue
    total=$((total + $(awk '{sub(/.*\) /, ""); print $12 + $13}' "/proc/$pid/stat")))
  done
  echo "$total"
}

free_port() {
  local port
  for port in $(shuf -i 20000-60000 -n 50); do (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null || { echo "$port"; return; }; done
}

start_instances() {
  local n="$1" i port
  instance_pids=(); ports=()
  for ((i = 0; i < n; i++)); do
    port="$(free_port)"
    taskset -c "$((4 + i))" "$wvschool" serve --School:ConnectionString="$db" --School:Port="$port" \
      --School:MaxLoginAttemptsPerAddress=1000000000 >"$work/instance$i.log" 2>&1 &
    instance_pids+=("$!"); pids+=("$!"); ports+=("$port")
  done
  for port in "${ports[@]}"; do
    for _ in $(seq 1 100); do (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null && break; sleep 0.2; done
  done
}

stop_instances() {
  for pid in "${instance_pids[@]}"; do kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; done
}

start_nginx() {
  local port="$1" upstream=""
  for p in "${ports[@]}"; do upstream+="server 127.0.0.1:$p; "; done
  cat >"$work/nginx.conf" <<CONF
user root;
worker_processes 2;
pid $work/nginx.pid;
error_log $work/nginx-error.log warn;
events { worker_connections 4096; }
http {
  access_log off;
  client_body_temp_path $work/body; proxy_temp_path $work/proxy;
  fastcgi_temp_path $work/fcgi; uwsgi_temp_path $work/uwsgi; scgi_temp_path $work/scgi;
  upstream wvschool { $upstream keepalive 128; }
  server {
    listen 127.0.0.1:$port;
    location /api/ {
      proxy_pass http://wvschool;
      proxy_http_version 1.1;
      proxy_set_header Connection "";
      proxy_set_header X-Forwarded-For \$remote_addr;
    }
  }
}
CONF
  taskset -c "$nginx_cores" nginx -p "$work" -c "$work/nginx.conf"
}

stop_nginx() { kill "$(cat "$work/nginx.pid")"; while [ -f "$work/nginx.pid" ]; do sleep 0.1; done; }

# One bounded load run; prints its line and what it cost per request.
measure() {
  local label="$1" url="$2" mode="$3" nginx_pid="${4:-}" before_app before_pg before_nginx out count
  psql_ -d postgres -c "SELECT pg_stat_statements_reset()" >/dev/null
  before_app="$(cpu_of "${instance_pids[@]}")"; before_pg="$(cpu_of "$postmaster")"; before_nginx="$( [ -n "$nginx_pid" ] && cpu_of "$nginx_pid" || echo 0)"
  out="$(taskset -c "$load_cores" dotnet bench/bin/Release/net10.0/Wordvale.Bench.dll school-load --url "$url" --database "$db" \
    --seconds "$seconds" --pupils "$([ "$mode" = --logins ] && echo 64 || echo 200)" $mode | tail -n 1)"
  local app=$(( $(cpu_of "${instance_pids[@]}") - before_app )) pg=$(( $(cpu_of "$postmaster") - before_pg ))
  local ngx=$(( $( [ -n "$nginx_pid" ] && cpu_of "$nginx_pid" || echo 0) - before_nginx ))
  count="$(sed -E 's/.* ([0-9]+) (reports|logins), .*/\1/' <<<"$out")"
  local stats; stats="$(psql_ -d postgres -F ' ' -c "SELECT sum(calls), round(sum(total_exec_time + total_plan_time)::numeric, 1) FROM pg_stat_statements s JOIN pg_database d ON d.oid = s.dbid WHERE d.datname = 'wv_scale'")"
  # The warm-up's requests fall in the CPU and statement counts too: they are added to the count.
  awk -v l="$label" -v o="$out" -v c="$count" -v s="$seconds" -v a="$app" -v p="$pg" -v n="$ngx" -v st="$stats" 'BEGIN {
    split(st, q, " "); total = c * (s + 2) / s;
    printf "%-22s %s\n%-22s   per request: instances %.0f µs CPU, nginx %.0f µs, PostgreSQL %.0f µs CPU, %.2f statements, %.0f µs in statements\n",
      l, o, "", a * 1e4 / total, n * 1e4 / total, p * 1e4 / total, q[1] / total, q[2] * 1000 / total }'
}

echo "school-scale: load average $(cut -d ' ' -f 1-3 /proc/loadavg) on $(nproc) cores; PostgreSQL on $pg_cores, instances on 4-7, nginx on $nginx_cores, load on $load_cores."
for ((pass = 1; pass <= passes; pass++)); do
  start_instances 1
  for mode in "" --logins; do measure "1 instance, direct ${mode:-reports}" "http://127.0.0.1:${ports[0]}/api/" "$mode"; done
  stop_instances
  for n in 1 2 4; do
    start_instances "$n"
    nginx_port="$(free_port)"; start_nginx "$nginx_port"
    for mode in "" --logins; do measure "$n behind nginx ${mode:-reports}" "http://127.0.0.1:$nginx_port/api/" "$mode" "$(cat "$work/nginx.pid")"; done
    stop_nginx; stop_instances
  done
done
echo "load average at the end $(cut -d ' ' -f 1-3 /proc/loadavg)."
