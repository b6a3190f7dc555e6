#!/usr/bin/env bash
# Plays each place with the built-in player in a virtual window and grabs the screen every few seconds,
# then prints the mean brightness of the fight's 3D view (the centre, HUD edges left out) of every grab:
# the check that no place is too dark at any wave. Needs Xvfb, xauth and ImageMagick.
# Usage: tools/screenshots/fight-brightness.sh [OUT_DIR] [low|medium|high] [EVERY_SECONDS]
set -euo pipefail
cd "$(dirname "$0")/../.."
out=${1:-$(mktemp -d)}
quality=${2:-high}
every=${3:-8}
mkdir -p "$out"
dotnet build src/App -c Release -v quiet -nologo >/dev/null
app=$PWD/src/App/bin/Release/net10.0/LastWaypoint
lengths=(70 100 125 145 200)
for level in 0 1 2 3 4; do
  d=$(mktemp -d)
  printf '{"int": {"CurrentLevel": %d, "UnlockedLevels": 5}, "float": {}, "string": {}}\n' "$level" > "$d/prefs.json"
  printf '{"version": 1, "video": {"width": 1280, "height": 720, "vsync": false, "fpsCap": 60, "quality": "%s"}}\n' "$quality" > "$d/settings.json"
  display=$((90 + level))
  Xvfb ":$display" -screen 0 1280x720x24 >/dev/null 2>&1 &
  xvfb=$!
  sleep 1
  DISPLAY=":$display" "$app" --data-dir "$d" --seed 7 --ads nofill --scene GamePlay --autoplay --quit-on level-complete --quit-after "${lengths[$level]}" >/dev/null 2>&1 &
  game=$!
  t=0
  while kill -0 "$game" 2>/dev/null; do
    sleep "$every"
    t=$((t + every))
    import -display ":$display" -window root "$out/level$((level + 1))-$(printf %03d $t).png" 2>/dev/null || true
  done
  kill "$xvfb" 2>/dev/null || true
  rm -rf "$d"
done
for f in "$out"/level*.png; do
  w=$(identify -format '%w' "$f"); h=$(identify -format '%h' "$f")
  m=$(convert "$f" -crop "$((w * 880 / 1280))x$((h * 400 / 720))+$((w * 200 / 1280))+$((h * 120 / 720))" +repage -colorspace Gray -format '%[fx:mean]' info:)
  printf '%s\t%.3f\n' "$(basename "$f")" "$m"
done
