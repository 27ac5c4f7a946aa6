#!/usr/bin/env bash
# The README's screenshots, taken from the real game window under a virtual display, with the real mouse
# (xdotool) and the game's own F12 screenshot:
#   docs/screenshots/level.png   level 1 in play, the finger held
#   docs/screenshots/reward.png  the reward panel once the level is won
# Usage: bash tools/screenshots.sh   (installs the virtual display and xdotool when missing, as .ci/run does)
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$PWD

if ! command -v xvfb-run >/dev/null 2>&1 || ! command -v xdotool >/dev/null 2>&1; then
  export DEBIAN_FRONTEND=noninteractive
  apt-get update -qq
  apt-get install -y -qq xvfb xauth xdotool libgl1 libglx-mesa0 libgl1-mesa-dri >/dev/null
fi
# Always a fresh virtual screen of one size, so the pictures come out the same on every machine.
if [ -z "${LANTERNFALL_SHOTS_INSIDE:-}" ]; then
  exec env LANTERNFALL_SHOTS_INSIDE=1 xvfb-run -a -s "-screen 0 1280x2000x24" bash "$0" "$@"
fi

dotnet build src/Lanternfall -nologo -v q >/dev/null
exe=$repo/src/Lanternfall/bin/Debug/net10.0/Lanternfall
tmp=$(mktemp -d)
out=$repo/docs/screenshots
mkdir -p "$out"

(cd "$tmp" && exec "$exe" --size 462x1000 --level 1 --clear-save --seed 1 --data-dir "$tmp/data") >"$tmp/game.log" 2>&1 &
game=$!
trap 'xdotool mouseup 1 2>/dev/null || true; kill $game 2>/dev/null || true; wait $game 2>/dev/null || true; rm -rf "$tmp"' EXIT

# Waits until PATTERN shows in FILE, for at most SECONDS; stops the script if the game ends first.
wait_for() {
  local pattern=$1 file=$2 seconds=$3
  for _ in $(seq $((seconds * 10))); do
    grep -q -- "$pattern" "$file" 2>/dev/null && return 0
    kill -0 $game 2>/dev/null || { echo "the game ended before '$pattern' showed:"; tail -20 "$tmp/game.log"; exit 1; }
    sleep 0.1
  done
  echo "no '$pattern' in $file within $seconds s"; tail -20 "$tmp/game.log"; exit 1
}

# Presses F12 (the pointer is over the window, so it has the keyboard) and copies the game's screenshot once the
# game has logged it saved.
shot() {
  local name=$1 before
  before=$(grep -c "Screenshot saved to" "$tmp/game.log" || true)
  xdotool key F12
  for _ in $(seq 50); do
    [ "$(grep -c "Screenshot saved to" "$tmp/game.log" || true)" -gt "$before" ] && break
    sleep 0.1
  done
  local newest
  newest=$(ls -t "$tmp"/data/screenshots/*.png 2>/dev/null | head -1 || true)
  [ -n "$newest" ] || { echo "F12 saved no screenshot"; tail -20 "$tmp/game.log"; exit 1; }
  cp "$newest" "$out/$name.png"
  echo "saved $out/$name.png"
}

wait_for 'Scene `Levels/' "$tmp/game.log" 60
window=$(xdotool search --sync --name '^Lanternfall$' | head -1)
xdotool mousemove --window "$window" 231 650
sleep 1.5   # the transition fades out and the lobby shows

xdotool mousedown 1
sleep 2
shot level

# Hold on to the finish: the reward panel reports the completed level to analytics when it shows.
wait_for '"LevelCompleted"' "$tmp/data/analytics.jsonl" 120
xdotool mouseup 1
sleep 2     # the panel slides in and the multiplier starts to swing
shot reward
