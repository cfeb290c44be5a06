#!/usr/bin/env bash
# Balances the court's story with the autoplay bot: plays GAMES seeded games per answer policy
# (random, always yes, always no) and prints, per policy, the day on which the first game was lost:
# median, minimum and maximum.
#   scripts/balance.sh [GAMES=200] [SECONDS_PER_RUN=3600]
# Game N of a policy is the run with --seed N. Each run ends at its first lost game, or after
# SECONDS_PER_RUN of game time if it loses none: that run counts as lasting past its last day
# (marked ">"). The games are shared out over one headless process per core, each playing its
# share one after another (--games), so a process starts once per core, not once per game.
set -euo pipefail
cd "$(dirname "$0")/.."
games=${1:-200}
seconds=${2:-3600}
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

dotnet build src/App -c Release --artifacts-path "$out/build" -p:TreatWarningsAsErrors=false -v q -nologo >/dev/null
app="$out/build/bin/App/release/tarvelock.dll"

play() { # policy first-seed count -> one "day" or ">day" per game, in seed order
  local policy=$1 first=$2 count=$3 data="$out/$1-$2"
  mkdir -p "$data"
  TARVELOCK_COURT_BOT=$policy dotnet "$app" --game court --headless --autoplay --seed "$first" --games "$count" \
    --until-game-over --seconds "$seconds" --data-dir "$data" >/dev/null 2>&1 || true
  local k log lost
  for ((k = 1; k <= count; k++)); do
    log="$data/game-$k/analytics.jsonl"
    lost=$(grep -m1 '"result":"lost"' "$log" 2>/dev/null | sed -E 's/.*"level":([0-9]+).*/\1/' || true)
    if [ -n "$lost" ]; then echo "$lost"
    else echo ">$(grep -o '"level":[0-9]*' "$log" 2>/dev/null | tail -1 | cut -d: -f2)"; fi
  done
  rm -rf "$data"
}
export -f play
export out app seconds

# Seeds 1..games in one contiguous share per process.
workers=$(nproc)
(( workers > games )) && workers=$games
shares() {
  local w first=1 size
  for ((w = 0; w < workers; w++)); do
    size=$(( games / workers + (w < games % workers ? 1 : 0) ))
    echo "$first $size"
    first=$(( first + size ))
  done
}

printf '%-8s %6s %6s %6s %6s %6s %10s\n' policy games median min max p90 "not lost"
for policy in random yes no; do
  shares | xargs -P "$workers" -L 1 bash -c 'play '"$policy"' "$0" "$1"' > "$out/$policy.txt"
  sort -n -t'>' -k2 "$out/$policy.txt" | tr -d '>' | sort -n > "$out/$policy.sorted"
  n=$(wc -l < "$out/$policy.sorted")
  median=$(sed -n "$(( (n + 1) / 2 ))p" "$out/$policy.sorted")
  p90=$(sed -n "$(( (n * 9 + 9) / 10 ))p" "$out/$policy.sorted")
  min=$(head -1 "$out/$policy.sorted"); max=$(tail -1 "$out/$policy.sorted")
  censored=$(grep -c '>' "$out/$policy.txt" || true)
  printf '%-8s %6s %6s %6s %6s %6s %10s\n' "$policy" "$n" "$median" "$min" "$max" "$p90" "$censored"
done
