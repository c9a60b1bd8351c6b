#!/usr/bin/env bash
# Starts a throwaway PostgreSQL cluster on loopback for the server tests and prints the variables they read:
#   eval "$(bash .ci/postgres.sh)"
# Installs Debian's postgresql when no server is installed. Safe to run again: a running cluster, the role and
# the database are reused. Everything but the export lines goes to standard error.
set -euo pipefail

port="${DINOCARE_PG_PORT:-55432}"
dir="${DINOCARE_PG_DIR:-/tmp/dinocare-pg-$port}"
role=dinocare
password=dinocare-test
database=dinocare_test

say() { echo "postgres.sh: $*" >&2; }

server_bin() {
  ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -n 1
}

if [ -z "$(server_bin)" ] || [ ! -x "$(server_bin)/pg_ctl" ]; then
  say "installing Debian's postgresql"
  export DEBIAN_FRONTEND=noninteractive
  # Our own cluster is all the tests need: no default cluster on the standard port.
  mkdir -p /etc/postgresql-common
  grep -qs '^create_main_cluster' /etc/postgresql-common/createcluster.conf \
    || echo 'create_main_cluster = false' >> /etc/postgresql-common/createcluster.conf
  apt-get update -q >&2 </dev/null
  apt-get install -y -q -o Dpkg::Options::=--force-confdef -o Dpkg::Options::=--force-confold postgresql >&2 </dev/null
fi
bin="$(server_bin)"

# PostgreSQL refuses to run as root: run its tools as the postgres user then.
as_postgres() {
  if [ "$(id -u)" -eq 0 ]; then
    runuser -u postgres -- "$@"
  else
    "$@"
  fi
}

mkdir -p "$dir/socket"
if [ "$(id -u)" -eq 0 ]; then
  chown -R postgres:postgres "$dir"
fi
chmod 700 "$dir"

if [ ! -f "$dir/data/PG_VERSION" ]; then
  say "creating the cluster in $dir/data"
  as_postgres "$bin/initdb" -D "$dir/data" -U postgres -E UTF8 --locale=C.UTF-8 \
    --auth-local=trust --auth-host=scram-sha-256 >&2
fi

if ! as_postgres "$bin/pg_ctl" -D "$dir/data" status >/dev/null 2>&1; then
  say "starting the cluster on 127.0.0.1:$port"
  as_postgres "$bin/pg_ctl" -D "$dir/data" -l "$dir/server.log" -w -t 60 \
    -o "-c listen_addresses=127.0.0.1 -c port=$port -c unix_socket_directories=$dir/socket -c max_connections=500" \
    start >&2
fi

psql_admin() {
  as_postgres "$bin/psql" -X -q -v ON_ERROR_STOP=1 -h "$dir/socket" -p "$port" -U postgres -d postgres "$@"
}

if [ "$(psql_admin -tAc "SELECT 1 FROM pg_roles WHERE rolname = '$role'")" != 1 ]; then
  psql_admin -c "CREATE ROLE $role LOGIN PASSWORD '$password'" >&2
fi
if [ "$(psql_admin -tAc "SELECT 1 FROM pg_database WHERE datname = '$database'")" != 1 ]; then
  psql_admin -c "CREATE DATABASE $database OWNER $role ENCODING 'UTF8' TEMPLATE template0" >&2
fi

say "ready on 127.0.0.1:$port"
echo "export DINOCARE_TEST_PG='postgres://$role:$password@127.0.0.1:$port/$database'"
echo "export DINOCARE_PG_DIR='$dir'"
