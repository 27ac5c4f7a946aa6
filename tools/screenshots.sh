#!/usr/bin/env bash
# The pictures in docs/screenshots, made by the real game window under a virtual display:
#   level.png    a level in play (level 1 unless another number is given)
#   reward.png   its reward panel once it is won
#   ragdoll-playground.png               Demo/Ragdoll, the player shot twice (docs/ragdoll.md)
#   extra-hold-and-swipe.png, extra-stick.png   the extra levels 1.5 s after their first tap (docs/extra-levels.md)
#   ragdoll-falls.png   Demo/RagdollFalls standing, lying, standing again (the window test's program; needs montage)
# The level's two runs play its winning input script (content/scenes/Levels/LevelN.win.json); a headless run of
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
  shift 2
  (cd "$tmp" && xvfb-run -a -s "-screen 0 1280x2000x24" "$exe" "$@" --size 462x1000 --frames "$frames" \
    --screenshot "$out/$name.png" --data-dir "$tmp/$name" >"$tmp/$name.log" 2>&1) || { tail -20 "$tmp/$name.log"; exit 1; }
  echo "saved docs/screenshots/$name.png (frame $frames)"
}
shoot level $((won / 2)) "${common[@]}"
shoot reward $((won + 150)) "${common[@]}"
# A window's frame times are the display's, so its physics can part from the headless run's: check it won too.
grep -q '"name":"LevelCompleted"' "$tmp/reward/analytics.jsonl" ||
  { echo "the window run did not win level $level, so reward.png shows no reward panel; run again"; exit 1; }

# The playground: the pointer on the player, shot twice (the second kills: its damage, "XP +10", the fall).
cat >"$tmp/playground.json" <<'JSON'
{ "events": [
  {"frame": 10, "pointer": "move", "x": 0.5, "y": 0.5},
  {"frame": 60, "pointer": "down", "x": 0.5, "y": 0.5}, {"frame": 61, "pointer": "up", "x": 0.5, "y": 0.5},
  {"frame": 80, "pointer": "down", "x": 0.5, "y": 0.5}, {"frame": 81, "pointer": "up", "x": 0.5, "y": 0.5}
] }
JSON
shoot ragdoll-playground 130 --scene Demo/Ragdoll --seed 1 --script "$tmp/playground.json"
# The extra levels' win scripts tap first at 2 s.
shoot extra-hold-and-swipe 210 --scene Levels/Extra/HoldAndSwipe --clear-save --seed 1 \
  --script "$repo/content/scenes/Levels/Extra/HoldAndSwipe.win.json"
shoot extra-stick 210 --scene Levels/Extra/Stick --clear-save --seed 1 --script "$repo/content/scenes/Levels/Extra/Stick.win.json"

# The falls: the window test's program saves the three moments; they are put side by side at half size.
if command -v montage >/dev/null; then
  dotnet build tests/Window.Tests -nologo -v q >"$tmp/build-tests.log" 2>&1 || { echo "the test build failed:"; tail -30 "$tmp/build-tests.log"; exit 1; }
  (cd "$tmp" && xvfb-run -a -s "-screen 0 1280x2000x24" dotnet exec "$repo/tests/Window.Tests/bin/Debug/net10.0/Lanternfall.Window.Tests.dll" \
    ragdoll-falls "$tmp/falls" >"$tmp/falls.log" 2>&1) || { echo "the falls run failed:"; tail -20 "$tmp/falls.log"; exit 1; }
  montage "$tmp/falls/standing.png" "$tmp/falls/lying2.png" "$tmp/falls/again.png" -tile 3x1 -geometry 231x500+2+0 \
    -background '#1F2437' "$out/ragdoll-falls.png"
  echo "saved docs/screenshots/ragdoll-falls.png"
else
  echo "montage (ImageMagick) is missing: docs/screenshots/ragdoll-falls.png is left as it was"
fi
