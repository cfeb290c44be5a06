#!/usr/bin/env bash
# The README's pictures of the court and the runner, taken in the real window (under a virtual X screen when
# there is no display) with the app's --screenshot option. The court's bot plays each run until
# the moment named in TARVELOCK_COURT_MOMENT and then lets go, so the last frame shows it:
#   audience      a petition written out, the yes and no buttons raised
#   popups        the statistic pop-ups after an answer, the reply written
#   announcement  an announcement on the proclamation
#   dayend:2      the second day's summary (the first day's has no verdict with this seed)
#   gameover      the game-over screen (a headless run first plays a failing reign to its last day)
# The runs go side by side, each on a screen of its own.
# The runner's and the workshop's pictures follow, by their picture bots (see their blocks below).
#   scripts/screenshots.sh [folder]     (default docs/screenshots; SIZE=540x960, SEED=4;
#                                        GAMES="court workshop runner" picks the blocks to run)
set -euo pipefail
cd "$(dirname "$0")/.."

out=${1:-docs/screenshots}
size=${SIZE:-540x960}
seed=${SEED:-4}
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build src/App -c Release -o "$work/app" -nologo -clp:ErrorsOnly >/dev/null
exe="$work/app/tarvelock"
mkdir -p "$out"
games=" ${GAMES:-court workshop runner} "

if [[ $games == *" court "* ]]; then
rm -f "$out"/court-*.png

# shoot NAME MOMENT SECONDS [BOT POLICY]: one window run that ends on the moment.
shoot() {
  local name=$1 moment=$2 seconds=$3 policy=${4:-random}
  local data="$work/data-$name"
  mkdir -p "$data"
  [ -d "$work/seed-$name" ] && cp -r "$work/seed-$name/." "$data/"
  TARVELOCK_COURT_MOMENT=$moment TARVELOCK_COURT_BOT=$policy \
    xvfb-run -a -s "-screen 0 1280x2048x24" \
    "$exe" --game court --window "$size" --seed "$seed" --autoplay --seconds "$seconds" \
    --data-dir "$data" --screenshot "$out/court-$name.png" --stats >"$work/$name.log" 2>&1
  grep -h "court:" "$work/$name.log" | sed "s/^/$name: /"
}

# A reign that says no to everything runs out of happiness within days. A headless run finds the
# day it falls; a second one plays to the summary of the day before, so the window run starts
# from that day's save and has only the last day to play.
fall=$(TARVELOCK_COURT_MOMENT=gameover TARVELOCK_COURT_BOT=no \
  "$exe" --game court --headless --seed 5 --autoplay --seconds 3600 --stats --data-dir "$work/probe" |
  sed -n 's/^court: day \([0-9]*\),.*/\1/p')
mkdir -p "$work/seed-gameover"
if [ "${fall:-1}" -gt 1 ]; then
  TARVELOCK_COURT_MOMENT=dayend:$((fall - 1)) TARVELOCK_COURT_BOT=no \
    "$exe" --game court --headless --seed 5 --autoplay --seconds 3600 --data-dir "$work/seed-gameover" >/dev/null
fi

shoot audience audience 25 &
shoot popups popups 35 &
shoot dayend dayend:2 240 &
shoot announcement announcement 120 &
seed=5 shoot gameover gameover 300 no &
wait

for name in audience popups announcement dayend gameover; do
  [ -f "$out/court-$name.png" ] || { echo "court-$name.png was not taken (see the run's log above)" >&2; exit 1; }
done
grep -q "game overs [1-9]" "$work/gameover.log" || echo "warning: the game-over run ended before the reign fell; run again" >&2
ls -1 "$out"/court-*.png
fi

if [[ $games == *" runner "* ]]; then
# ---- the runner ----
# The runner's bot plays each run until the moment named in TARVELOCK_RUNNER_MOMENT (after a colon,
# the level it first puts in the store) and the app ends the run there, so the last frame shows it:
#   tutorial    level 1 waiting for its first tap, the hand sliding
#   run:8       mid-run in level 8, a moving hazard just ahead
#   death:5     just after a hit in level 5 (the bot stops steering once under way)
#   endpanel:2  the end panel of level 2, finished, announcing the hammer that level 3 brings
rm -f "$out"/runner-*.png
shoot_runner() {
  local name=$1 moment=$2 seconds=$3 runner_seed=${4:-3}
  local data="$work/data-runner-$name"
  mkdir -p "$data"
  TARVELOCK_RUNNER_MOMENT=$moment xvfb-run -a -s "-screen 0 1280x2048x24" \
    "$exe" --game runner --window "$size" --seed "$runner_seed" --autoplay --seconds "$seconds" \
    --data-dir "$data" --screenshot "$out/runner-$name.png" --stats >"$work/runner-$name.log" 2>&1
  grep -h "runner:" "$work/runner-$name.log" | sed "s/^/runner-$name: /"
}
shoot_runner tutorial tutorial 20 &
shoot_runner run run:8 60 &
shoot_runner death death:5 60 &
shoot_runner endpanel endpanel:2 120 &
wait
for name in tutorial run death endpanel; do
  [ -f "$out/runner-$name.png" ] || { echo "runner-$name.png was not taken (see the run's log above)" >&2; exit 1; }
done
ls -1 "$out"/runner-*.png
fi

# --- The workshop ---------------------------------------------------------------------------
# Its picture bot plays a chosen toy's level to a moment and holds that frame (see
# TARVELOCK_WORKSHOP_MOMENT in src/Games/scenes/workshop_art/WorkshopMomentBot.cs): MOMENT:TOY,
# the toy kinds in content/workshop/toys.csv order (0 the bear, 1 the balloon, 2 the bunny).
if [[ $games == *" workshop "* ]]; then
rm -f "$out"/workshop-*.png
workshop_shot() {
  local name=$1 moment=$2 seconds=$3
  local data="$work/workshop-$name"
  mkdir -p "$data"
  TARVELOCK_WORKSHOP_MOMENT=$moment \
    xvfb-run -a -s "-screen 0 1280x2048x24" \
    "$exe" --game workshop --window "$size" --seed "$seed" --autoplay --seconds "$seconds" \
    --data-dir "$data" --screenshot "$out/workshop-$name.png" --stats >"$work/workshop-$name.log" 2>&1
  grep -h "^stats:" "$work/workshop-$name.log" | sed "s/^/workshop-$name: /"
}
workshop_shot shop shop:0 8 &
workshop_shot stuffing stuffing:0 14 &
workshop_shot pumping pumping:2 24 &
workshop_shot burst burst:0 24 &
wait
workshop_shot eyes eyes:2 30 &
workshop_shot scarf scarf:2 50 &
workshop_shot end end:0 40 &
workshop_shot tie tie:1 40 &
workshop_shot fail fail:0 30 &
wait
for name in shop stuffing pumping burst eyes scarf end tie fail; do
  [ -f "$out/workshop-$name.png" ] || { echo "workshop-$name.png was not taken (see $work/workshop-$name.log)" >&2; exit 1; }
done
ls -1 "$out"/workshop-*.png
fi
