#!/usr/bin/env bash
# Start-up time: from process start to the first frame presented in the window, for the game
# (Release, ReadyToRun publish) beside a bare Raylib-cs window that does nothing, measured in the
# same run, alternating, and reported as medians and their ratio.
#   scripts/startup.sh [runs]        (GAME=court by default, GAME=title for the title screen; needs a
#                                     display, else uses xvfb-run)
set -euo pipefail
cd "$(dirname "$0")/.."

runs=${1:-10}
game=${GAME:-court}
out=${OUT:-/tmp/tarvelock-startup}

if [ -z "${DISPLAY:-}" ] && [ -z "${TARVELOCK_IN_XVFB:-}" ]; then
  export TARVELOCK_IN_XVFB=1
  exec xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "$@"
fi

dotnet publish src/App -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true -o "$out" -nologo -clp:ErrorsOnly >/dev/null
exe="$out/tarvelock"
# The title screen is what the app opens on without --game.
if [ "$game" = title ]; then game_args=(); else game_args=(--game "$game"); fi
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

# One warm-up of each, so both start from a warm file cache.
"$exe" --bare-window >/dev/null
"$exe" "${game_args[@]}" --data-dir "$data" --startup-probe >/dev/null

# Runs the command; prints "<first-frame µs> <game-frame µs>" counted from just before the exec.
measure() {
  local start output first scene
  start=$(date +%s%6N)
  output=$("$@")
  first=$(sed -n 's/^first-frame //p' <<<"$output")
  scene=$(sed -n 's/^game-frame //p' <<<"$output")
  [ -n "$first" ] || { echo "startup.sh: no first-frame line from: $*" >&2; exit 1; }
  echo "$((first - start)) $(( ${scene:-$first} - start ))"
}

bare=() first=() scene=()
for ((i = 0; i < runs; i++)); do
  read -r b _ < <(measure "$exe" --bare-window)
  read -r f s < <(measure "$exe" "${game_args[@]}" --data-dir "$data" --startup-probe)
  bare+=("$b"); first+=("$f"); scene+=("$s")
done

median() { printf '%s\n' "$@" | sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
b=$(median "${bare[@]}"); f=$(median "${first[@]}"); s=$(median "${scene[@]}")
awk -v b="$b" -v f="$f" -v s="$s" -v n="$runs" -v g="$game" 'BEGIN {
  printf "startup (%d runs, medians): bare window %.1f ms; %s first frame %.1f ms (%.2f x bare); %s game scene on screen %.1f ms (%.2f x bare)\n",
         n, b / 1000, g, f / 1000, f / b, g, s / 1000, s / b }'
