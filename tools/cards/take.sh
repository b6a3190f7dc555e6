#!/usr/bin/env bash
# Makes the level cards' pictures: a shot of each place at its start (video quality high), cut to the
# middle of the view and halved by the asset tool, written to content/textures/cards/<level file>.png.
# The pictures come from the game's own rendering, so they are listed in content/hand-made.txt.
# Usage: tools/cards/take.sh        Needs a display: run it under xvfb-run -a -s "-screen 0 1280x720x24".
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build src/App -c Release -v quiet -nologo >/dev/null
dotnet build tools/AssetGen -c Release -v quiet -nologo >/dev/null
app=src/App/bin/Release/net10.0/LastWaypoint
out=content/textures/cards
mkdir -p "$out"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
i=0
for file in content/levels/*.json; do
  name=$(basename "$file" .json)
  d="$work/$name"
  mkdir -p "$d"
  printf '{"int": {"CurrentLevel": %d, "UnlockedLevels": 99}, "float": {}, "string": {}}\n' "$i" > "$d/prefs.json"
  printf '{"version": 1, "video": {"width": 1280, "height": 720, "vsync": false, "fpsCap": 60, "quality": "high"}}\n' > "$d/settings.json"
  "$app" --data-dir "$d" --seed 7 --ads nofill --scene GamePlay --screenshot "$d/shot.png" --screenshot-at 2.5 --quit-after 3.5 >/dev/null 2>&1
  dotnet run --project tools/AssetGen -c Release --no-build -- --card "$d/shot.png" "$out/$name.png"
  i=$((i + 1))
done
