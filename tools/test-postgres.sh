#!/usr/bin/env bash
# Sourced by tools/test.sh: starts a throwaway PostgreSQL cluster for the game service's tests, listening only on
# a unix socket in its own temporary folder, and exports its connection string as PEDALPEAK_TEST_POSTGRES.
# pg_stop (called from the caller's EXIT trap) stops it and removes the folder.
pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1 || true)
pg_dir=""
pg_as=()
pg_stop() {
  [ -n "$pg_dir" ] || return 0
  "${pg_as[@]}" "$pg_bin/pg_ctl" -D "$pg_dir/data" -m immediate -w stop >/dev/null 2>&1 || true
  rm -rf "$pg_dir"
  pg_dir=""
}
if [ -z "$pg_bin" ] || [ ! -x "$pg_bin/initdb" ]; then
  echo "PostgreSQL is not installed (Debian: apt-get install postgresql); the game service's PostgreSQL tests fail" >&2
  return 0
fi
pg_dir=$(mktemp -d /tmp/pedalpeak-pg.XXXXXX)
# initdb refuses to run as root: the cluster belongs to an unprivileged user.
if [ "$(id -u)" = 0 ]; then
  pg_user=postgres
  id "$pg_user" >/dev/null 2>&1 || pg_user=nobody
  chown "$pg_user" "$pg_dir"
  pg_as=(runuser -u "$pg_user" --)
fi
"${pg_as[@]}" "$pg_bin/initdb" -D "$pg_dir/data" -U pedalpeak -A trust --no-sync -E UTF8 >"$pg_dir/initdb.log" 2>&1 || {
  cat "$pg_dir/initdb.log" >&2; echo "initdb failed" >&2; pg_stop; return 1; }
"${pg_as[@]}" "$pg_bin/pg_ctl" -D "$pg_dir/data" -l "$pg_dir/server.log" -w \
  -o "-c listen_addresses='' -k $pg_dir -c fsync=off -c synchronous_commit=off -c full_page_writes=off -c max_connections=200" start >/dev/null || {
  cat "$pg_dir/server.log" >&2; echo "PostgreSQL did not start" >&2; pg_stop; return 1; }
export PEDALPEAK_TEST_POSTGRES="Host=$pg_dir;Username=pedalpeak;Database=postgres;Pooling=true;Maximum Pool Size=50"
