#!/usr/bin/env bash
# Start-up time: from process start to the first frame presented in the window, for the game
# (Release, ReadyToRun publish) beside a bare Raylib-cs window that does nothing, measured in the
# same run, alternating, and reported as medians and their ratio.
#   scripts/startup.sh [runs]        (GAME=court by default, GAME=title for the title screen; needs a
#                                     display, else uses xvfb-run)
# A second line gives the medians of the game's phases: when its window was open, when what runs
# beside the window opening was done, how long the game scene took to build, and its whole frame.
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

# Runs the command; prints "<first-frame µs> <game-frame µs> <window open µs> <prepared µs>
# <game scene build µs> <game frame's step µs>", the moments counted from just before the exec
# (the bare window reports only its first frame; the rest is then 0).
measure() {
  local start output first scene opened prepared build step
  start=$(date +%s%6N)
  output=$("$@")
  first=$(sed -n 's/^first-frame //p' <<<"$output")
  scene=$(sed -n 's/^game-frame //p' <<<"$output")
  opened=$(sed -n 's/^window-open //p' <<<"$output")
  prepared=$(sed -n 's/^prepared //p' <<<"$output")
  build=$(sed -n 's/^game-build //p' <<<"$output")
  step=$(sed -n 's/^game-step //p' <<<"$output")
  [ -n "$first" ] || { echo "startup.sh: no first-frame line from: $*" >&2; exit 1; }
  echo "$((first - start)) $(( ${scene:-$first} - start )) $(( ${opened:-$start} - start )) $(( ${prepared:-$start} - start )) ${build:-0} ${step:-0}"
}

bare=() first=() scene=() opened=() prepared=() build=() step=()
for ((i = 0; i < runs; i++)); do
  read -r b _ < <(measure "$exe" --bare-window)
  read -r f s o p u d < <(measure "$exe" "${game_args[@]}" --data-dir "$data" --startup-probe)
  bare+=("$b"); first+=("$f"); scene+=("$s"); opened+=("$o"); prepared+=("$p"); build+=("$u"); step+=("$d")
done

median() { printf '%s\n' "$@" | sort -n | awk '{ v[NR] = $1 } END { print (NR % 2) ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2 }'; }
b=$(median "${bare[@]}"); f=$(median "${first[@]}"); s=$(median "${scene[@]}")
awk -v b="$b" -v f="$f" -v s="$s" -v n="$runs" -v g="$game" 'BEGIN {
  printf "startup (%d runs, medians): bare window %.1f ms; %s first frame %.1f ms (%.2f x bare); %s game scene on screen %.1f ms (%.2f x bare)\n",
         n, b / 1000, g, f / 1000, f / b, g, s / 1000, s / b }'
o=$(median "${opened[@]}"); p=$(median "${prepared[@]}"); u=$(median "${build[@]}"); d=$(median "${step[@]}")
awk -v o="$o" -v p="$p" -v u="$u" -v d="$d" -v g="$game" 'BEGIN {
  printf "phases (medians): %s window open at %.1f ms; first screen rehearsed, content checked, store open at %.1f ms; game scene built in %.1f ms; its frame took %.1f ms (build, first draw and uploads, present)\n",
         g, o / 1000, p / 1000, u / 1000, d / 1000 }'
