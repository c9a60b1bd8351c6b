#!/usr/bin/env bash
# The first start's content download beside curl, from the same game server in the same script, and the game's
# peak memory for a first start against a start with everything cached. Not part of CI.
#   bash bench/download-vs-curl.sh            (ROUNDS=3 by default)
# 1. a headless start with the embedded server builds the content into a seed folder;
# 2. the game server runs on its own on loopback, serving the seed's server content;
# 3. each round: the game starts headless in an empty data folder (the built-in store's generated part copied in,
#    so only the download differs) against that server until the gate; the log's download start and end lines
#    time the download; then one curl process fetches the same files one after another over one kept-alive
#    connection into files of its own (like the game: one process, one connection pool, bodies written to disk);
#    then the game starts again with the content cached. Peak resident memory of both starts from /usr/bin/time.
set -euo pipefail

rounds="${ROUNDS:-3}"
port="${SERVER_PORT:-58091}"
root="$(cd "$(dirname "$0")/.." && pwd)"
work="$(mktemp -d /tmp/dinocare-download-bench.XXXXXX)"
pids=()

cleanup() {
  for pid in "${pids[@]}"; do kill "$pid" 2>/dev/null || true; done
  wait 2>/dev/null || true
  rm -rf "$work"
}
trap cleanup EXIT

# GAME_DIR=out/linux-x64 runs a published folder (its DinoCare and DinoCare.Server) instead of the build output.
if [ -n "${GAME_DIR:-}" ]; then
  game="$GAME_DIR/DinoCare"
  server="$GAME_DIR/DinoCare.Server"
else
  dotnet build -c Release -v quiet --nologo "$root/src/DinoCare" >&2
  dotnet build -c Release -v quiet --nologo "$root/src/DinoCare.Server" >&2
  game="$root/src/DinoCare/bin/Release/net10.0/DinoCare.dll"
  server="$root/src/DinoCare.Server/bin/Release/net10.0/DinoCare.Server.dll"
fi
run() { if [[ "$1" == *.dll ]]; then dotnet "$@"; else "$@"; fi; }

echo "building the content (a headless start with the embedded server)" >&2
run "$game" --headless --data-dir "$work/seed" --until login --timeout 120 >"$work/seed.out" 2>&1
content="$work/seed/server/content"

run "$server" serve --urls "http://127.0.0.1:$port" --public-url "http://127.0.0.1:$port" \
  --db "$work/game.db" --content "$content" --log-level Warning --request-log off >"$work/server.log" 2>&1 &
pids+=($!)
for _ in $(seq 1 100); do
  curl -fs "http://127.0.0.1:$port/health" >/dev/null 2>&1 && break
  sleep 0.1
done
user="bench-visitor"
token="$(run "$server" issue-host-token --user "$user" --db "$work/game.db" | tail -1)"

# Milliseconds between two of the log's "YYYY-MM-DD HH:MM:SS.fffZ" line times.
millis() { date -u -d "$(echo "$1" | cut -c1-23)" +%s%3N; }

launch=(dotnet "$game")
[[ "$game" == *.dll ]] || launch=("$game")
start_game() { # data folder, output file
  /usr/bin/time -f "%M" -o "$2.rss" "${launch[@]}" --headless --data-dir "$1" --server "http://127.0.0.1:$port" \
    --user "$user" --token "$token" --until gate --timeout 120 >"$2" 2>&1
}

# Both fetch from a server that has served every file once already (its code paths ready, the files in the
# page cache): one curl of all of them first, written nowhere.
for file in "$content"/*; do
  [ -f "$file" ] && curl -fs -o /dev/null "http://127.0.0.1:$port/content/${file##*/}" || true
done

printf '%-6s %10s %10s %10s %10s %7s %14s %14s %16s\n' round bytes "game s" "game MB/s" "curl s" ratio "first peak MB" "cached peak MB" "cached #0-#107 s"
for round in $(seq 1 "$rounds"); do
  data="$work/round-$round"
  mkdir -p "$data"
  cp -r "$work/seed/generated" "$data/"
  start_game "$data" "$work/first-$round.out"
  log="$data/dinocare.log"
  begin="$(grep -m1 '#hotepatch 开始下载' "$log")"
  end="$(grep -m1 '#hotepatch 结束下载' "$log")"
  game_ms=$(( $(millis "$end") - $(millis "$begin") ))
  urls="$(grep -m1 '#hotepatch 下载内容' "$log" | grep -o '"url":"[^"]*"' | cut -d'"' -f4)"
  bytes=0
  for url in $urls; do bytes=$(( bytes + $(stat -c %s "$data/${url##*/}") )); done
  # One curl process for all the files, one after the other over one connection, each written to a file.
  rm -rf "$work/curl" && mkdir -p "$work/curl"
  curl_args=()
  for url in $urls; do curl_args+=(-o "$work/curl/${url##*/}" "$url"); done
  curl_start=$(date +%s%N)
  curl -fs --keepalive-time 60 "${curl_args[@]}"
  curl_ns=$(( $(date +%s%N) - curl_start ))
  connections=$(curl -fs -w '%{num_connects}\n' "${curl_args[@]}" | awk '{ n += $1 } END { print n }')
  [ "$connections" = 1 ] || echo "round $round: curl opened $connections connections, not 1" >&2
  first_rss=$(tail -1 "$work/first-$round.out.rss")
  start_game "$data" "$work/cached-$round.out"
  grep -q '#hotepatch 开始下载' "$data/dinocare.log" && sed -n '/开始下载/,$p' "$data/dinocare.log" | grep -q 'DownloadFileBreakPointResume' \
    && echo "round $round: the cached start downloaded again" >&2
  cached_rss=$(tail -1 "$work/cached-$round.out.rss")
  to_gate_ms=$(( $(millis "$(grep -m1 '#\*\*\*107\*\*\*#' "$data/dinocare.log")") - $(millis "$(grep -m1 '#\*\*\*0\*\*\*#' "$data/dinocare.log")") ))
  awk -v r="$round" -v b="$bytes" -v g="$game_ms" -v c="$curl_ns" -v f="$first_rss" -v k="$cached_rss" -v t="$to_gate_ms" 'BEGIN {
    gs = g / 1000; cs = c / 1e9;
    printf "%-6s %10d %10.3f %10.1f %10.3f %7.2f %14.1f %14.1f %16.2f\n", r, b, gs, b / gs / 1048576, cs, cs / gs, f / 1024, k / 1024, t / 1000 }'
done | tee "$work/rounds.txt"
# The median of each column over the rounds.
awk '{ for (i = 2; i <= NF; i++) v[i, NR] = $i; n = NR; f = NF }
  END { printf "%-6s", "median"; for (i = 2; i <= f; i++) { c = 0; delete x; for (j = 1; j <= n; j++) x[++c] = v[i, j];
    for (a = 2; a <= c; a++) for (b = a; b > 1 && x[b - 1] + 0 > x[b] + 0; b--) { y = x[b]; x[b] = x[b - 1]; x[b - 1] = y }
    printf " %s", (c % 2 ? x[(c + 1) / 2] : (x[c / 2] + x[c / 2 + 1]) / 2) } print "" }' "$work/rounds.txt"
echo "ratio = curl's time / the game's time for the same bytes (above 1: the game downloads faster than curl)"
