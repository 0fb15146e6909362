#!/usr/bin/env bash
# Real window under Xvfb: a scripted agree on the consent scene must reach the start screen, and the
# screenshot must be the window's size and not blank.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT
cat > "$out/agree.txt" <<'SCRIPT'
# agree, then wait out the 3 s health notice
20 tap agree
SCRIPT
game=src/game/bin/Release/net10.0/PedalPeak.dll
[ -f "$game" ] || dotnet build src/game/Game.csproj -c Release -v quiet -nologo
xvfb-run -a -s '-screen 0 1280x720x24' dotnet "$game" --data-dir "$out/data" --input "$out/agree.txt" \
  --frames 300 --fps 60 --screenshot "$out/consent.png@10" --screenshot "$out/start.png@290" --report "$out/report.json" > "$out/log.txt" 2>&1 || {
  cat "$out/log.txt"; echo "window smoke: the game failed"; exit 1; }

fail=0
scene=$(python3 -c 'import json,sys; print(json.load(open(sys.argv[1]))["scene"])' "$out/report.json")
agreed=$(python3 -c 'import json,sys; print(json.load(open(sys.argv[1]))["prefs"].get("1001"))' "$out/report.json")
errors=$(python3 -c 'import json,sys; print(json.load(open(sys.argv[1]))["errors"])' "$out/report.json")
[ "$scene" = 1 ] || { echo "window smoke: expected scene 1 after agreeing, got $scene"; fail=1; }
[ "$agreed" = 1 ] || { echo "window smoke: agreement not stored"; fail=1; }
[ "$errors" = 0 ] || { echo "window smoke: $errors errors logged"; fail=1; }

# A race, paused and left for the menu: the switch lets go of every mesh and texture the race put on the GPU,
# and the menu's first frame after it holds only what it draws itself.
cat > "$out/leave.txt" <<'SCRIPT'
40 key-down Escape
42 key-up Escape
50 tap MainMenu
SCRIPT
gpu() { python3 -c 'import json,sys; g=json.load(open(sys.argv[1]))["gpu"]; print(g["held"], g["released"], json.load(open(sys.argv[1]))["scene"])' "$1"; }
for frames in 50 51; do
  xvfb-run -a -s '-screen 0 1280x720x24' dotnet "$game" --data-dir "$out/race$frames" --scene 3 --ads off --input "$out/leave.txt" \
    --frames $frames --fps 60 --report "$out/race$frames.json" > "$out/race$frames.txt" 2>&1 || { cat "$out/race$frames.txt"; echo "window smoke: the race failed"; exit 1; }
done
read -r held released scene <<< "$(gpu "$out/race50.json")"
read -r held2 released2 scene2 <<< "$(gpu "$out/race51.json")"
[ "$scene" = 2 ] && [ "$held" = 0 ] && [ "$released" -gt 20 ] || { echo "window smoke: leaving the race held $held GPU resources (released $released, scene $scene)"; fail=1; }
[ "$held2" -gt 0 ] && [ "$held2" -lt "$released" ] || { echo "window smoke: the menu after the race holds $held2 GPU resources (the race had $released)"; fail=1; }

for shot in consent start; do
  f="$out/$shot.png"
  [ -f "$f" ] || { echo "window smoke: no screenshot $shot"; fail=1; continue; }
  size=$(identify -format '%wx%h' "$f")
  [ "$size" = 1280x720 ] || { echo "window smoke: $shot is $size, expected 1280x720"; fail=1; }
  # A blank frame has one colour; ours have text and panels.
  colours=$(convert "$f" -scale 320x180 -format '%k' info:)
  [ "$colours" -gt 20 ] || { echo "window smoke: $shot looks blank ($colours colours)"; fail=1; }
done
if [ $fail = 0 ]; then
  echo "window smoke: consent -> start screen in a real window, screenshots 1280x720; leaving a race lets go of its GPU resources ($released)"
  echo "1 passed, 0 failed"
else
  cat "$out/log.txt"
  echo "0 passed, 1 failed"
  exit 1
fi
