#!/usr/bin/env bash
# Ten minutes of the park played in the real window (under Xvfb when there is no display), against the embedded
# server, with the content cached: a double tap that calls a dinosaur and a swing of the camera every few
# seconds, the resident memory sampled every 10 s. Then the frame at the park and at the lab in the window, and
# process start to the park. Not part of CI.
#   bash bench/soak-window.sh            (MINUTES=10, WARMUP=60 seconds by default)
set -euo pipefail

minutes="${MINUTES:-10}"
warmup="${WARMUP:-60}"
root="$(cd "$(dirname "$0")/.." && pwd)"
work="$(mktemp -d /tmp/dinocare-soak.XXXXXX)"
trap 'rm -rf "$work"' EXIT

if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1600x2048x24" env MINUTES="$minutes" WARMUP="$warmup" bash "$0" "$@"
fi

dotnet build -c Release -v quiet --nologo "$root/src/DinoCare" >&2
game=(dotnet "$root/src/DinoCare/bin/Release/net10.0/DinoCare.dll")

echo "first start (builds the content, downloads the bundles, the park's guide seen once)" >&2
"${game[@]}" --headless --data-dir "$work/data" --until park --timeout 180 >"$work/first.out" 2>&1
python3 - "$work/data/settings.json" <<'PY'
import json, sys
p = sys.argv[1]
d = json.load(open(p))
d.setdefault("ints", {})["ftue_hud"] = 1
json.dump(d, open(p, "w"))
PY

# The play: every 10 s a double tap at the front (a dinosaur comes) and a swing of the camera one way or the other.
script="$work/soak.script"
{
  echo "wait gate 120"
  echo "tap ui_door/button"
  echo "wait park 60"
  steps=$(( minutes * 6 ))
  for i in $(seq 1 "$steps"); do
    echo "double-click 50% 60%"
    echo "sleep 4"
    if (( i % 2 )); then echo "drag 30% 50% 70% 50% 1"; else echo "drag 70% 50% 30% 50% 1"; fi
    echo "sleep 5"
  done
  echo "quit"
} >"$script"

"${game[@]}" --data-dir "$work/data" --size 450x800 --script "$script" >"$work/soak.out" 2>&1 &
pid=$!
start=$(date +%s)
echo "seconds rss_kib" >"$work/rss"
while kill -0 "$pid" 2>/dev/null; do
  rss=$(awk '/VmRSS/ { print $2 }' "/proc/$pid/status" 2>/dev/null || true)
  [ -n "$rss" ] && echo "$(( $(date +%s) - start )) $rss" >>"$work/rss"
  sleep 10
done
wait "$pid" || { echo "the soak run ended with exit code $?:" >&2; tail -5 "$work/soak.out" >&2; }

# "start" is the first sample 10 s in, once the runtime and the content are loaded.
awk -v warm="$warmup" 'NR > 1 && $1 >= 10 { if (!first) first = $2; if (!w && $1 >= warm) w = $2; last = $2; if ($2 > peak) peak = $2 }
  END { printf "memory (RSS): start %.1f MiB, after warm-up %.1f MiB, end %.1f MiB, peak %.1f MiB; growth after warm-up %.1f %%\n",
        first / 1024, w / 1024, last / 1024, peak / 1024, (last - w) * 100 / w }' "$work/rss"
echo "soak run: $(tail -n +2 "$work/rss" | wc -l) samples, $(tail -1 "$work/rss" | cut -d' ' -f1) s"
echo "error lines: $(grep -c '\[error\]' "$work/data/dinocare.log" || true) ($(grep '\[error\]' "$work/data/dinocare.log" | grep -vc 'mStatus: \|turnback' || true) other than the called dinosaur's status lines); exceptions: $(grep -c 'Exception' "$work/data/dinocare.log" || true)"

for state in park lab; do
  "${game[@]}" --data-dir "$work/data" --size 450x800 --until "$state" --timeout 120 --bench-frames 600 2>&1 | grep '^bench' || true
done

start_ms=$(( $(date +%s%N) / 1000000 ))
"${game[@]}" --data-dir "$work/data" --size 450x800 --until park --timeout 120 >"$work/launch.out" 2>&1
end_ms=$(( $(date +%s%N) / 1000000 ))
echo "launch to park (content cached, process start to the park shown and quit): $(( end_ms - start_ms )) ms"
