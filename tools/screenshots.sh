#!/usr/bin/env bash
# The README's screenshots, made by the real game window under a virtual display:
#   docs/screenshots/level.png   a level in play (level 1 unless another number is given)
#   docs/screenshots/reward.png  its reward panel once it is won
# Both window runs play the level's winning input script (content/scenes/Levels/LevelN.win.json); a headless run of
# the same script first finds the frame at which the level is won.
# Usage: bash tools/screenshots.sh [LEVEL]   (installs the virtual display when missing, as .ci/run does)
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$PWD
level=${1:-1}
[[ $level =~ ^[1-9][0-9]*$ ]] || { echo "usage: bash tools/screenshots.sh [LEVEL], a level number from 1"; exit 2; }
script=$repo/content/scenes/Levels/Level$level.win.json
[ -f "$script" ] || { echo "no winning script $script"; exit 2; }

source tools/virtual-display.sh

tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT
dotnet build src/Lanternfall -nologo -v q >"$tmp/build.log" 2>&1 || { echo "the build failed:"; tail -30 "$tmp/build.log"; exit 1; }
exe=$repo/src/Lanternfall/bin/Debug/net10.0/Lanternfall
out=$repo/docs/screenshots
mkdir -p "$out"
common=(--level "$level" --clear-save --seed 1 --script "$script")

# The reward panel reports the won level to analytics as it opens; the headless run says on which frame.
(cd "$tmp" && "$exe" --headless "${common[@]}" --seconds 60 --data-dir "$tmp/headless" >"$tmp/headless.log" 2>&1) ||
  { echo "the headless run of $script failed:"; tail -20 "$tmp/headless.log"; exit 1; }
won=$(grep -m1 '"name":"LevelCompleted"' "$tmp/headless/analytics.jsonl" | sed -E 's/.*"frame":([0-9]+).*/\1/' || true)
[ -n "$won" ] || { echo "the winning script did not win level $level headless:"; tail -20 "$tmp/headless.log"; exit 1; }

# One window run per picture, on a fresh virtual screen of one size, so they come out alike on every machine.
shoot() {
  local name=$1 frames=$2
  (cd "$tmp" && xvfb-run -a -s "-screen 0 1280x2000x24" "$exe" "${common[@]}" --size 462x1000 --frames "$frames" \
    --screenshot "$out/$name.png" --data-dir "$tmp/$name" >"$tmp/$name.log" 2>&1) || { tail -20 "$tmp/$name.log"; exit 1; }
  echo "saved docs/screenshots/$name.png (frame $frames)"
}
shoot level $((won / 2))
shoot reward $((won + 150))
# A window's frame times are the display's, so its physics can part from the headless run's: check it won too.
grep -q '"name":"LevelCompleted"' "$tmp/reward/analytics.jsonl" ||
  { echo "the window run did not win level $level, so reward.png shows no reward panel; run again"; exit 1; }
