#!/usr/bin/env bash
# Process start to the gate with everything cached, headless and in the window (under Xvfb when there is no
# display), against the embedded server. Not part of CI.
#   bash bench/startup-to-gate.sh            (RUNS=3 by default; MODES="headless window")
# A first start fills a data folder (content built, bundles downloaded); each run then starts the game in that
# folder with --until gate. The time is taken from just before the process starts to the log's "reached state
# gate" line; beside it the part of it the game spends in its own animation (the splash's fill and the screen
# transition: from the splash's "*** Load Ready ***" to the world loads, and from "#***100***#" to the gate) and
# the rest (start-up, server, requests, world loads).
set -euo pipefail

runs="${RUNS:-3}"
modes="${MODES:-headless window}"
root="$(cd "$(dirname "$0")/.." && pwd)"
work="$(mktemp -d /tmp/dinocare-startup-bench.XXXXXX)"
trap 'rm -rf "$work"' EXIT

dotnet build -c Release -v quiet --nologo "$root/src/DinoCare" >&2
game="${GAME_DLL:-$root/src/DinoCare/bin/Release/net10.0/DinoCare.dll}"
launch=(dotnet "$game")
[[ "$game" == *.dll ]] || launch=("$game")

echo "first start (builds the content, downloads the bundles)" >&2
"${launch[@]}" --headless --data-dir "$work/data" --until gate --timeout 180 >"$work/first.out" 2>&1

# Milliseconds since the epoch of a log line "YYYY-MM-DD HH:MM:SS.fffZ ...".
millis() { date -u -d "$(echo "$1" | cut -c1-23)" +%s%3N; }
line() { grep -m1 -F -- "$1" "$work/data/dinocare.log"; }

run_mode() { # mode
  local extra=()
  [ "$1" = headless ] && extra=(--headless)
  for run in $(seq 1 "$runs"); do
    local start_ms end_ms
    start_ms=$(( $(date +%s%N) / 1000000 ))
    "${launch[@]}" "${extra[@]}" --data-dir "$work/data" --until gate --timeout 60 >"$work/run.out" 2>&1
    end_ms=$(millis "$(line 'reached state gate')")
    local ready fill_end handover gate
    ready=$(millis "$(line '*** Load Ready ***')")
    fill_end=$(millis "$(line '*** Load Door ***')")
    handover=$(millis "$(line '#***100***#')")
    gate=$end_ms
    local total=$(( end_ms - start_ms )) animation=$(( fill_end - ready + gate - handover ))
    printf '%-9s %4s %12.3f %12.3f %12.3f\n' "$1" "$run" "$(echo "$total / 1000" | bc -l)" \
      "$(echo "$animation / 1000" | bc -l)" "$(echo "($total - $animation) / 1000" | bc -l)"
  done
}

# The median of each column over the runs of each mode.
medians() {
  awk '$2 ~ /^[0-9]+$/ { n[$1]++; t[$1, n[$1]] = $3; a[$1, n[$1]] = $4; r[$1, n[$1]] = $5 }
    function med(v, m, k,   i, j, x, c) { c = 0; for (i = 1; i <= k; i++) x[++c] = v[m, i];
      for (i = 2; i <= c; i++) for (j = i; j > 1 && x[j - 1] > x[j]; j--) { y = x[j]; x[j] = x[j - 1]; x[j - 1] = y }
      return c % 2 ? x[(c + 1) / 2] : (x[c / 2] + x[c / 2 + 1]) / 2 }
    END { for (m in n) printf "%-9s %4s %12.3f %12.3f %12.3f\n", m, "med", med(t, m, n[m]), med(a, m, n[m]), med(r, m, n[m]) }'
}

run_one_mode() { # mode
  if [ "$1" = window ] && [ -z "${DISPLAY:-}" ]; then
    DISPLAY= xvfb-run -a -s "-screen 0 1600x2048x24" bash -c "$(declare -f run_mode millis line); runs=$runs work=$work; launch=(${launch[*]@Q}); run_mode window"
  else
    run_mode "$1"
  fi
}

printf '%-9s %4s %12s %12s %12s\n' mode run "to gate s" "animation s" "rest s"
for mode in $modes; do
  run_one_mode "$mode"
done | tee "$work/runs.txt"
medians <"$work/runs.txt"
