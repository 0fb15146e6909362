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
  echo "window smoke: consent -> start screen in a real window, screenshots 1280x720"
  echo "1 passed, 0 failed"
else
  cat "$out/log.txt"
  echo "0 passed, 1 failed"
  exit 1
fi
