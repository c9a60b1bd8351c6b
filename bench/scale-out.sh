#!/usr/bin/env bash
# Several game server instances behind nginx on one PostgreSQL, on this machine, as an operator would run them
# when one is not enough. Not part of CI.
#   bash bench/scale-out.sh [--instances 1,2,4] [--clients 50,200] [--runs 3] [--seconds 8] [--warmup 2]
#        [--visitors 10000] [--drain-seconds 3] [--instance-cores N] [--load on|off] [--faults on|off]
# Starts a PostgreSQL cluster of its own (as .ci/postgres.sh does, on SCALE_OUT_PG_PORT, 55632 unless set, with
# its data in the run's folder), the instances on loopback ports of their own sharing its database, secret,
# settings and content, and nginx from the distribution's packages (installed when missing) as a round-robin
# balancer in front, content included. The harness then measures signed interact and health through the
# balancer for each number of instances and clients and prints the table, and runs the faults: an instance
# killed and started again, PostgreSQL restarted, an instance stopped gracefully, replays across instances, a
# visitor alternating between them, and every acknowledged change read back. Everything it started is stopped
# on exit, whatever the exit.
set -euo pipefail

root="$(cd "$(dirname "$0")/.." && pwd)"
pg_port="${SCALE_OUT_PG_PORT:-55632}"
work="$(mktemp -d /tmp/dinocare-scale-out.XXXXXX)"
chmod 755 "$work"
pg_dir="$work/pg"
pg_started=""

stop_everything() {
  local status=$?
  trap - EXIT INT TERM
  # The harness stops what it started; whatever it left (it was killed, say) is stopped here by its pid.
  if [ -d "$work/pids" ]; then
    for file in "$work/pids"/*; do
      [ -f "$file" ] || continue
      pid="$(cat "$file")"
      kill -TERM "$pid" 2>/dev/null || true
    done
    sleep 1
    for file in "$work/pids"/*; do
      [ -f "$file" ] || continue
      kill -KILL "$(cat "$file")" 2>/dev/null || true
    done
  fi
  if [ -n "$pg_started" ]; then
    bin="$(ls -d /usr/lib/postgresql/*/bin | sort -V | tail -n 1)"
    if [ "$(id -u)" -eq 0 ]; then
      runuser -u postgres -- "$bin/pg_ctl" -D "$pg_dir/data" -m fast -w stop >/dev/null 2>&1 || true
    else
      "$bin/pg_ctl" -D "$pg_dir/data" -m fast -w stop >/dev/null 2>&1 || true
    fi
  fi
  if [ "${KEEP_SCALE_OUT:-}" = 1 ]; then
    echo "scale-out: kept $work" >&2
  else
    rm -rf "$work"
  fi
  exit "$status"
}
trap stop_everything EXIT INT TERM

if ! command -v nginx >/dev/null 2>&1 && [ ! -x /usr/sbin/nginx ]; then
  echo "scale-out: installing Debian's nginx" >&2
  apt-get update -q >&2 && DEBIAN_FRONTEND=noninteractive apt-get install -y -q nginx >&2
fi
nginx_bin="$(command -v nginx || echo /usr/sbin/nginx)"

dotnet build -c Release -v quiet --nologo "$root/bench/DinoCare.ServerLoad" >&2

pg_started=1
eval "$(DINOCARE_PG_PORT="$pg_port" DINOCARE_PG_DIR="$pg_dir" bash "$root/.ci/postgres.sh")"

dotnet "$root/bench/DinoCare.ServerLoad/bin/Release/net10.0/DinoCare.ServerLoad.dll" --scale-out \
  --db "$DINOCARE_TEST_PG" --pg-dir "$pg_dir" --work "$work" --nginx "$nginx_bin" "$@"
