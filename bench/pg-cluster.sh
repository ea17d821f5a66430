#!/usr/bin/env bash
# A throw-away PostgreSQL cluster on 127.0.0.1 for the backend tests and the bench.
#
#   bench/pg-cluster.sh start DIR [-c name=value ...]   makes DIR, starts the cluster in it, prints its connection string
#   bench/pg-cluster.sh stop DIR                        stops the cluster and removes DIR
#
# The cluster runs as an unprivileged user (initdb refuses root): the caller itself, or, when the caller is root,
# the "postgres" user of the Debian packages (or a system user "zandrelci" made here). It listens on a free port of
# 127.0.0.1 only, with trust authentication for 127.0.0.1 and no other address; its socket stays inside DIR.
# The superuser is "zandrel" and the printed connection string names the maintenance database "postgres".
set -euo pipefail

usage() {
  echo "usage: $0 start DIR [-c name=value ...] | stop DIR" >&2
  exit 2
}

pg_bin() {
  local dir
  for dir in /usr/lib/postgresql/*/bin; do
    if [ -x "$dir/initdb" ] && [ -x "$dir/pg_ctl" ]; then
      latest="$dir"
    fi
  done
  if [ -z "${latest:-}" ]; then
    echo "pg-cluster: no PostgreSQL server found under /usr/lib/postgresql/*/bin (install the Debian package postgresql)" >&2
    exit 1
  fi
  echo "$latest"
}

# The user the cluster runs as, and a way to run a command as that user.
cluster_user() {
  if [ "$(id -u)" -ne 0 ]; then
    id -un
  elif getent passwd postgres >/dev/null; then
    echo postgres
  else
    if ! getent passwd zandrelci >/dev/null; then
      useradd --system --no-create-home --shell /usr/sbin/nologin zandrelci
    fi
    echo zandrelci
  fi
}

as_user() {
  local user=$1
  shift
  if [ "$(id -un)" = "$user" ]; then
    "$@"
  else
    runuser -u "$user" -- "$@"
  fi
}

port_in_use() {
  (exec 3<>"/dev/tcp/127.0.0.1/$1") 2>/dev/null
}

start() {
  local dir=$1
  shift
  local extra=("$@")
  local bin user port attempt
  bin=$(pg_bin)
  user=$(cluster_user)

  mkdir -p "$dir"
  dir=$(cd "$dir" && pwd)
  chown "$user" "$dir"
  chmod 0700 "$dir"

  as_user "$user" "$bin/initdb" -D "$dir/data" -U zandrel --auth=trust --encoding=UTF8 --locale=C.UTF-8 >"$dir/initdb.log" 2>&1 || {
    cat "$dir/initdb.log" >&2
    exit 1
  }
  # Only 127.0.0.1 may connect, and without a password: the cluster lives for one run on this machine.
  echo "host all all 127.0.0.1/32 trust" | as_user "$user" tee "$dir/data/pg_hba.conf" >/dev/null

  for attempt in 1 2 3 4 5 6 7 8; do
    port=$((20000 + (RANDOM % 20000)))
    port_in_use "$port" && continue
    if as_user "$user" "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
      -o "-k $dir -c listen_addresses=127.0.0.1 -p $port ${extra[*]}" start >/dev/null; then
      break
    fi
    port=""
  done
  if [ -z "$port" ]; then
    echo "pg-cluster: the server did not start; its log:" >&2
    cat "$dir/server.log" >&2 || true
    exit 1
  fi
  for attempt in $(seq 1 100); do
    "$bin/pg_isready" -q -h 127.0.0.1 -p "$port" -U zandrel -d postgres && break
    sleep 0.1
  done
  "$bin/pg_isready" -q -h 127.0.0.1 -p "$port" -U zandrel -d postgres || {
    echo "pg-cluster: the server does not answer on 127.0.0.1:$port" >&2
    exit 1
  }
  echo "$user" >"$dir/owner"
  echo "Host=127.0.0.1;Port=$port;Username=zandrel;Database=postgres" | tee "$dir/connection-string"
}

stop() {
  local dir=$1
  [ -d "$dir" ] || return 0
  local bin user
  bin=$(pg_bin)
  if [ -f "$dir/data/postmaster.pid" ]; then
    user=$(cat "$dir/owner" 2>/dev/null || stat -c %U "$dir")
    as_user "$user" "$bin/pg_ctl" -D "$dir/data" -m fast -w -t 60 stop >/dev/null || true
  fi
  rm -rf "$dir"
}

[ $# -ge 2 ] || usage
case "$1" in
  start)
    shift
    start "$@"
    ;;
  stop) stop "$2" ;;
  *) usage ;;
esac
