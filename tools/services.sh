# Sourced by ./test and bench/run: a PostgreSQL and a Redis server of the tests' own, each in a
# temporary folder on a free loopback port, started as an unprivileged user and stopped when the
# caller exits; and, for a bench of several game servers, HAProxy in front of them.
# The tests find them through TORVELA_TEST_POSTGRES (a connection string) and TORVELA_TEST_REDIS
# (HOST:PORT); a test that needs one of them is skipped when its variable is unset.

# The PostgreSQL programs: the newest installed version's, looked up when first needed (the
# package may be installed only after this file is read).
TORVELA_PG_BIN="${TORVELA_PG_BIN:-}"
torvela_services_dir=""
torvela_pg_pid=""
torvela_redis_pid=""
torvela_watch_pid=""
torvela_haproxy_pid=""

# A port nothing listens on yet; the server's own bind is the final check, so callers retry.
torvela_free_port() {
  local port
  for _ in $(seq 50); do
    port=$(( 20000 + RANDOM % 40000 ))
    if ! (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then echo "$port"; return 0; fi
  done
  return 1
}

# torvela_as_owner CMD... : becomes CMD, run as the owner of the services' folder: as root the
# postgres user (the server refuses to run as root), otherwise the caller itself. It replaces the
# shell it runs in, so started with & its id is the server's own; in the foreground, use ( ).
torvela_as_owner() {
  if [ "$(id -u)" -eq 0 ]; then
    exec setpriv --reuid=postgres --regid=postgres --init-groups --reset-env -- "$@"
  else
    exec "$@"
  fi
}

torvela_start_postgres() {
  local data="$torvela_services_dir/pg" port log="$torvela_services_dir/pg.log"
  [ -n "$TORVELA_PG_BIN" ] || TORVELA_PG_BIN="$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)"
  if [ ! -x "$TORVELA_PG_BIN/initdb" ]; then
    echo "torvela: PostgreSQL's programs are not installed (looked in /usr/lib/postgresql/*/bin)" >&2
    return 1
  fi
  mkdir -p "$data"
  [ "$(id -u)" -eq 0 ] && chown postgres:postgres "$torvela_services_dir" "$data"
  if ! (torvela_as_owner "$TORVELA_PG_BIN/initdb" -D "$data" -U torvela -A trust -E UTF8 --no-sync --no-instructions) >"$log" 2>&1; then
    cat "$log" >&2
    return 1
  fi
  for _ in 1 2 3 4 5; do
    port="$(torvela_free_port)" || return 1
    # Throw-away data: no fsync, and room for the many small pools the tests open.
    torvela_as_owner "$TORVELA_PG_BIN/postgres" -D "$data" -p "$port" -k "$torvela_services_dir" \
      -c listen_addresses=127.0.0.1 -c fsync=off -c synchronous_commit=off -c full_page_writes=off \
      -c max_connections=400 -c shared_buffers=64MB >>"$log" 2>&1 &
    torvela_pg_pid=$!
    for _ in $(seq 100); do
      if ! kill -0 "$torvela_pg_pid" 2>/dev/null; then break; fi
      if "$TORVELA_PG_BIN/pg_isready" -q -h 127.0.0.1 -p "$port" -U torvela -d postgres; then
        export TORVELA_TEST_POSTGRES="Host=127.0.0.1;Port=$port;Username=torvela;Database=postgres"
        return 0
      fi
      sleep 0.1
    done
    kill -QUIT "$torvela_pg_pid" 2>/dev/null; wait "$torvela_pg_pid" 2>/dev/null
    torvela_pg_pid=""
  done
  echo "torvela: PostgreSQL did not start:" >&2
  tail -n 20 "$log" >&2
  return 1
}

torvela_start_redis() {
  local port log="$torvela_services_dir/redis.log"
  for _ in 1 2 3 4 5; do
    port="$(torvela_free_port)" || return 1
    torvela_as_owner redis-server --bind 127.0.0.1 --port "$port" --dir "$torvela_services_dir" \
      --save "" --appendonly no --daemonize no --logfile "$log" &
    torvela_redis_pid=$!
    for _ in $(seq 100); do
      if ! kill -0 "$torvela_redis_pid" 2>/dev/null; then break; fi
      if [ "$(redis-cli -h 127.0.0.1 -p "$port" ping 2>/dev/null)" = PONG ]; then
        export TORVELA_TEST_REDIS="127.0.0.1:$port"
        return 0
      fi
      sleep 0.05
    done
    kill "$torvela_redis_pid" 2>/dev/null; wait "$torvela_redis_pid" 2>/dev/null
    torvela_redis_pid=""
  done
  echo "torvela: Redis did not start:" >&2
  tail -n 20 "$log" >&2
  return 1
}

# torvela_haproxy_config PORT GAME_URL OPS_URL... : tools/haproxy.cfg filled in for HAProxy on
# 127.0.0.1:PORT in front of these game servers, each checked at its ops listener.
torvela_haproxy_config() {
  local port="$1" template
  template="$(dirname "${BASH_SOURCE[0]}")/haproxy.cfg"
  shift
  local servers=() n=0
  while [ $# -ge 2 ]; do
    servers+=("s$n" "$(torvela_host_port "$1")" "$(torvela_host_port "$2")")
    n=$((n + 1))
    shift 2
  done
  awk -v listen="127.0.0.1:$port" -v list="${servers[*]}" '
    /@NAME@/ {
      n = split(list, s, " ")
      for (i = 1; i < n; i += 3) {
        line = $0; ops = s[i + 2]; sub(/.*:/, "", ops)
        gsub(/@NAME@/, s[i], line); gsub(/@ADDRESS@/, s[i + 1], line); gsub(/@OPS_PORT@/, ops, line)
        print line
      }
      next
    }
    { gsub(/@LISTEN@/, listen); print }' "$template"
}

# torvela_host_port URL : HOST:PORT of http://HOST:PORT/...
torvela_host_port() {
  local rest="${1#*://}"
  echo "${rest%%/*}"
}

# torvela_start_haproxy GAME_URL OPS_URL [GAME_URL OPS_URL...] : HAProxy on a free loopback port,
# round robin over the game servers, in the services' folder (after torvela_start_services) and
# stopped with them; sets TORVELA_HAPROXY_URL and torvela_haproxy_pid.
torvela_start_haproxy() {
  local conf="$torvela_services_dir/haproxy.cfg" log="$torvela_services_dir/haproxy.log" port haproxy
  if [ -z "$torvela_services_dir" ]; then echo "torvela: HAProxy starts after the services" >&2; return 1; fi
  # By its full path: the unprivileged user's PATH may not hold /usr/sbin.
  if ! haproxy="$(command -v haproxy)"; then echo "torvela: haproxy is not installed" >&2; return 1; fi
  for _ in 1 2 3 4 5; do
    port="$(torvela_free_port)" || return 1
    torvela_haproxy_config "$port" "$@" >"$conf"
    torvela_as_owner "$haproxy" -f "$conf" -db >>"$log" 2>&1 &
    torvela_haproxy_pid=$!
    echo "$torvela_haproxy_pid" >>"$torvela_services_dir/more.pids"
    for _ in $(seq 100); do
      if ! kill -0 "$torvela_haproxy_pid" 2>/dev/null; then break; fi
      if (exec 3<>"/dev/tcp/127.0.0.1/$port") 2>/dev/null; then
        export TORVELA_HAPROXY_URL="http://127.0.0.1:$port/"
        return 0
      fi
      sleep 0.05
    done
    kill "$torvela_haproxy_pid" 2>/dev/null; wait "$torvela_haproxy_pid" 2>/dev/null
    torvela_haproxy_pid=""
  done
  echo "torvela: HAProxy did not start:" >&2
  tail -n 20 "$log" >&2
  return 1
}

# Stops them all and removes their folder; safe to call more than once.
torvela_stop_services() {
  # SIGINT is PostgreSQL's fast shutdown; Redis and HAProxy stop on SIGTERM.
  [ -n "$torvela_pg_pid" ] && kill -INT "$torvela_pg_pid" 2>/dev/null
  [ -n "$torvela_redis_pid" ] && kill -TERM "$torvela_redis_pid" 2>/dev/null
  [ -n "$torvela_haproxy_pid" ] && kill -TERM "$torvela_haproxy_pid" 2>/dev/null && wait "$torvela_haproxy_pid" 2>/dev/null
  [ -n "$torvela_pg_pid" ] && wait "$torvela_pg_pid" 2>/dev/null
  [ -n "$torvela_redis_pid" ] && wait "$torvela_redis_pid" 2>/dev/null
  [ -n "$torvela_watch_pid" ] && kill "$torvela_watch_pid" 2>/dev/null && wait "$torvela_watch_pid" 2>/dev/null
  torvela_pg_pid="" torvela_redis_pid="" torvela_watch_pid="" torvela_haproxy_pid=""
  [ -n "$torvela_services_dir" ] && rm -rf "$torvela_services_dir"
  torvela_services_dir=""
  unset TORVELA_TEST_POSTGRES TORVELA_TEST_REDIS TORVELA_HAPROXY_URL
  return 0
}

# Starts PostgreSQL and Redis. The caller's exit trap must call torvela_stop_services; a watcher
# also stops them (and HAProxy) should the caller be killed outright, which no trap sees.
torvela_start_services() {
  torvela_services_dir="$(mktemp -d /tmp/torvela-services.XXXXXX)"
  chmod 755 "$torvela_services_dir"
  torvela_start_postgres && torvela_start_redis || return 1
  local caller=$$ pg="$torvela_pg_pid" redis="$torvela_redis_pid" dir="$torvela_services_dir"
  mkfifo "$dir/tick"
  (
    trap '' INT HUP
    exec >/dev/null 2>&1 </dev/null 9<>"$dir/tick"
    # A read that times out waits without a child process of its own to leave behind.
    while kill -0 "$caller"; do read -r -t 1 -u 9 || :; done
    kill -INT "$pg"; kill -TERM "$redis"
    # What started later (HAProxy) wrote its id into the folder.
    [ -f "$dir/more.pids" ] && kill -TERM $(cat "$dir/more.pids")
    for _ in $(seq 50); do kill -0 "$pg" || kill -0 "$redis" || break; read -r -t 0.1 -u 9 || :; done
    kill -KILL "$pg" "$redis"; rm -rf "$dir"
  ) &
  torvela_watch_pid=$!
}
