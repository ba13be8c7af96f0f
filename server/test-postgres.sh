#!/usr/bin/env bash
# A private PostgreSQL cluster for the score server's tests, listening only on a socket in its own folder.
#   test-postgres.sh start DIR   makes and starts the cluster in DIR (a new, empty folder) and writes the
#                                connection string for SCORESERVER_TEST_POSTGRES to DIR/connection
#   test-postgres.sh stop DIR    stops it and removes DIR
# Needs PostgreSQL's server programs (Debian: apt-get install postgresql). Run as root, the cluster runs as the
# user postgres, since PostgreSQL refuses to run as root.
set -euo pipefail

what=${1:-}
dir=${2:-}
[ -n "$what" ] && [ -n "$dir" ] || { echo "usage: $0 start|stop DIR" >&2; exit 2; }

bin=${PG_BIN:-$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1)}
[ -x "$bin/pg_ctl" ] || { echo "test-postgres: no PostgreSQL server programs found (install postgresql)" >&2; exit 1; }

as_owner() {
  if [ "$(id -u)" -eq 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

case "$what" in
  start)
    mkdir -p "$dir"
    [ "$(id -u)" -eq 0 ] && chown postgres: "$dir"
    as_owner "$bin/initdb" -D "$dir/data" -U postgres --auth=trust --encoding=UTF8 --locale=C >"$dir/initdb.log" 2>&1 \
      || { cat "$dir/initdb.log" >&2; exit 1; }
    # no TCP at all: only the socket in the cluster's own folder
    as_owner "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
      -o "-c listen_addresses='' -k $dir -p 5432 -c fsync=off" start >/dev/null \
      || { cat "$dir/server.log" >&2; exit 1; }
    echo "Host=$dir;Port=5432;Username=postgres;Database=postgres;Pooling=true" >"$dir/connection"
    echo "test-postgres: PostgreSQL $("$bin/postgres" --version | awk '{print $3}') running on a socket in $dir"
    ;;
  stop)
    if [ -f "$dir/data/postmaster.pid" ]; then
      as_owner "$bin/pg_ctl" -D "$dir/data" -m fast -w -t 60 stop >/dev/null || true
    fi
    rm -rf "$dir"
    ;;
  *) echo "usage: $0 start|stop DIR" >&2; exit 2 ;;
esac
