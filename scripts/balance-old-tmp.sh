#!/usr/bin/env bash
# Balances the court's story with the autoplay bot: plays GAMES seeded games per answer policy
# (random, always yes, always no) in parallel headless runs and prints, per policy, the day on
# which the first game was lost: median, minimum and maximum.
#   scripts/balance.sh [GAMES=200] [SECONDS_PER_RUN=3600]
# A run that loses no game within its time counts as lasting past its last day (marked ">").
set -euo pipefail
cd "$(dirname "$0")/.."
games=${1:-200}
seconds=${2:-3600}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

dotnet build src/App -c Release --artifacts-path "$out/build" -p:TreatWarningsAsErrors=false -v q -nologo >/dev/null
app="$out/build/bin/App/release/tarvelock.dll"

play() { # policy seed -> "day" or ">day"
  local policy=$1 seed=$2 data="$out/$1-$2"
  mkdir -p "$data"
  TARVELOCK_COURT_BOT=$policy dotnet "$app" --game court --headless --autoplay --seed "$seed" \
    --seconds "$seconds" --data-dir "$data" >/dev/null 2>&1 || true
  local lost
  lost=$(grep -m1 '"result":"lost"' "$data/analytics.jsonl" 2>/dev/null | sed -E 's/.*"level":([0-9]+).*/\1/' || true)
  if [ -n "$lost" ]; then echo "$lost"
  else echo ">$(grep -o '"level":[0-9]*' "$data/analytics.jsonl" 2>/dev/null | tail -1 | cut -d: -f2)"; fi
  rm -rf "$data"
}
export -f play
export out app seconds

printf '%-8s %6s %6s %6s %6s %6s %10s\n' policy games median min max p90 "not lost"
for policy in random yes no; do
  seq 1 "$games" | xargs -P "$(nproc)" -I{} bash -c "play $policy {}" > "$out/$policy.txt"
  sort -n -t'>' -k2 "$out/$policy.txt" | tr -d '>' | sort -n > "$out/$policy.sorted"
  n=$(wc -l < "$out/$policy.sorted")
  median=$(sed -n "$(( (n + 1) / 2 ))p" "$out/$policy.sorted")
  p90=$(sed -n "$(( (n * 9 + 9) / 10 ))p" "$out/$policy.sorted")
  min=$(head -1 "$out/$policy.sorted"); max=$(tail -1 "$out/$policy.sorted")
  censored=$(grep -c '>' "$out/$policy.txt" || true)
  printf '%-8s %6s %6s %6s %6s %6s %10s\n' "$policy" "$n" "$median" "$min" "$max" "$p90" "$censored"
done
