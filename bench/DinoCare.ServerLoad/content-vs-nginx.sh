#!/usr/bin/env bash
# Downloads one large content file from the game server and from nginx (Debian's package), both on loopback
# and serving the same folder, with curl: one connection after the other, then several at once. Not part of CI.
#   bash bench/DinoCare.ServerLoad/content-vs-nginx.sh        (SIZE_MB=50 ROUNDS=20 PARALLEL=8 by default)
set -euo pipefail

size_mb="${SIZE_MB:-50}"
rounds="${ROUNDS:-20}"
parallel="${PARALLEL:-8}"
server_port="${SERVER_PORT:-58081}"
nginx_port="${NGINX_PORT:-58082}"
root="$(cd "$(dirname "$0")/../.." && pwd)"
work="$(mktemp -d /tmp/dinocare-content-bench.XXXXXX)"
pids=()

cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  wait 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

if ! command -v nginx >/dev/null 2>&1 && [ ! -x /usr/sbin/nginx ]; then
  echo "installing Debian's nginx" >&2
  # Keep the package from starting its own service on port 80.
  printf '#!/bin/sh\nexit 101\n' > /usr/sbin/policy-rc.d
  chmod +x /usr/sbin/policy-rc.d
  DEBIAN_FRONTEND=noninteractive apt-get update -q >&2 </dev/null
  DEBIAN_FRONTEND=noninteractive apt-get install -y -q nginx >&2 </dev/null
  rm -f /usr/sbin/policy-rc.d
fi

mkdir -p "$work/content/android"
head -c "$((size_mb * 1024 * 1024))" /dev/urandom > "$work/content/android/large"
chmod -R a+rX "$work"
md5="$(md5sum "$work/content/android/large" | cut -d' ' -f1)"

dotnet build -c Release -v quiet --nologo "$root/src/DinoCare.Server" >&2
dotnet "$root/src/DinoCare.Server/bin/Release/net10.0/DinoCare.Server.dll" serve --urls "http://127.0.0.1:$server_port" \
  --db "$work/game.db" --content "$work/content" --log-level Warning >"$work/server.log" 2>&1 &
pids+=($!)

cat > "$work/nginx.conf" <<CONF
worker_processes auto;
pid $work/nginx.pid;
error_log $work/nginx-error.log;
daemon off;
events { worker_connections 1024; }
http {
  access_log off;
  sendfile on;
  tcp_nopush on;
  server {
    listen 127.0.0.1:$nginx_port;
    root $work/content;
  }
}
CONF
/usr/sbin/nginx -c "$work/nginx.conf" -e "$work/nginx-error.log" &
pids+=($!)

for port in "$server_port" "$nginx_port"; do
  for _ in $(seq 100); do
    curl -sf -o /dev/null "http://127.0.0.1:$port/" 2>/dev/null && break
    curl -s -o /dev/null "http://127.0.0.1:$port/health" 2>/dev/null && break
    sleep 0.1
  done
done

server_url="http://127.0.0.1:$server_port/content/android/large"
nginx_url="http://127.0.0.1:$nginx_port/android/large"
etag="$(curl -sI "$server_url" | tr -d '\r' | sed -n 's/^[Ee][Tt]ag: "\(.*\)"$/\1/p')"
[ "$etag" = "$md5" ] || { echo "the server's ETag $etag is not the file's MD5 $md5" >&2; exit 1; }
[ "$(curl -s "$server_url" | md5sum | cut -d' ' -f1)" = "$md5" ] || { echo "the server sent other bytes" >&2; exit 1; }
[ "$(curl -s "$nginx_url" | md5sum | cut -d' ' -f1)" = "$md5" ] || { echo "nginx sent other bytes" >&2; exit 1; }

# One curl for all the transfers of a measurement, so that starting curl is not measured.
transfers() {
  local url="$1" count="$2"
  for _ in $(seq "$count"); do printf -- '-o /dev/null %s ' "$url"; done
}

sequential_rate() {
  local url="$1"
  curl -s $(transfers "$url" 2) >/dev/null
  curl -s -w '%{time_total} %{size_download}\n' $(transfers "$url" "$rounds") |
    awk '{ t += $1; b += $2 } END { printf "%.0f", b / t / 1048576 }'
}

parallel_rate() {
  local url="$1" count=$((rounds * parallel / 2)) start end
  start="$(date +%s.%N)"
  curl -s --no-progress-meter -Z --parallel-max "$parallel" $(transfers "$url" "$count") >/dev/null
  end="$(date +%s.%N)"
  awk -v n="$count" -v mb="$size_mb" -v s="$start" -v e="$end" 'BEGIN { printf "%.0f", n * mb / (e - s) }'
}

echo "content file of $size_mb MiB on loopback, $(nproc) cores; rates in MiB/s"
echo "                      game server   nginx   server/nginx"
s="$(sequential_rate "$server_url")"; n="$(sequential_rate "$nginx_url")"
awk -v s="$s" -v n="$n" -v r="$rounds" 'BEGIN { printf "one at a time (%2d)   %11d %7d   %12.2f\n", r, s, n, s / n }'
s="$(parallel_rate "$server_url")"; n="$(parallel_rate "$nginx_url")"
awk -v s="$s" -v n="$n" -v p="$parallel" 'BEGIN { printf "%d at once            %11d %7d   %12.2f\n", p, s, n, s / n }'
