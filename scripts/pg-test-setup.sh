#!/usr/bin/env bash
# Starts a throwaway PostgreSQL cluster in a temporary folder, listening on a free loopback port,
# and prints its connection string on stdout (the folder and how to stop it go to stderr).
#
#   export PELMOR_TEST_POSTGRES="$(scripts/pg-test-setup.sh)"   # then: dotnet test tests/Pelmor.Tests
#   scripts/pg-test-setup.sh stop FOLDER                          # stops the cluster and removes the folder
set -euo pipefail

find_bindir() {
  if command -v pg_config >/dev/null 2>&1 && [ -x "$(pg_config --bindir)/initdb" ]; then pg_config --bindir; return; fi
  local d
  d=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1 || true)
  if [ -n "$d" ] && [ -x "$d/initdb" ]; then echo "$d"; return; fi
  if command -v initdb >/dev/null 2>&1; then dirname "$(readlink -f "$(command -v initdb)")"; return; fi
  echo "pg-test-setup: PostgreSQL (initdb, pg_ctl) is not installed" >&2
  exit 1
}

BIN=$(find_bindir)

# PostgreSQL refuses to run as root: the cluster then belongs to the postgres user.
as_owner() {
  if [ "$(id -u)" = 0 ]; then runuser -u postgres -- "$@"; else "$@"; fi
}

if [ "${1:-}" = stop ]; then
  DIR=${2:?usage: pg-test-setup.sh stop FOLDER}
  as_owner "$BIN/pg_ctl" -D "$DIR/data" -m fast -w stop >/dev/null 2>&1 || true
  rm -rf "$DIR"
  exit 0
fi

DIR=$(mktemp -d "${TMPDIR:-/tmp}/pelmor-pg.XXXXXX")
chmod 755 "$DIR"
[ "$(id -u)" = 0 ] && chown postgres "$DIR"

PASSWORD=$(head -c 18 /dev/urandom | base64 | tr -d '/+=')
printf '%s\n' "$PASSWORD" > "$DIR/pw"
[ "$(id -u)" = 0 ] && chown postgres "$DIR/pw"

PORT=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()')

as_owner "$BIN/initdb" -D "$DIR/data" -U pelmor --auth=scram-sha-256 --pwfile="$DIR/pw" -E UTF8 --locale=C.UTF-8 >"$DIR/initdb.log" 2>&1
rm -f "$DIR/pw"
as_owner "$BIN/pg_ctl" -D "$DIR/data" -l "$DIR/server.log" -w \
  -o "-c listen_addresses=127.0.0.1 -c port=$PORT -c unix_socket_directories=$DIR -c fsync=off" start >/dev/null

PGPASSWORD=$PASSWORD "$BIN/psql" -h 127.0.0.1 -p "$PORT" -U pelmor -d postgres -qc "CREATE DATABASE pelmor" >/dev/null

echo "pg-test-setup: cluster in $DIR on 127.0.0.1:$PORT; stop with: $0 stop $DIR" >&2
echo "Host=127.0.0.1;Port=$PORT;Username=pelmor;Password=$PASSWORD;Database=pelmor"
