#!/usr/bin/env bash
# Renders the fixed shots of the game to PNG: the start of each of the five places, the main menu, level
# selection and the weapon screen, at 1280x720 and the given video quality (default high).
# Usage: tools/screenshots/take.sh [OUT_DIR] [low|medium|high]     (default docs/screenshots)
# Needs a display: run it under xvfb-run -a -s "-screen 0 1280x720x24" where there is none.
set -euo pipefail
cd "$(dirname "$0")/../.."
out=${1:-docs/screenshots}
quality=${2:-high}
mkdir -p "$out"
dotnet build src/App -c Release -v quiet -nologo >/dev/null
app=src/App/bin/Release/net10.0/LastWaypoint
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# shot NAME LEVEL AT [flags...]: a fresh data folder at that level with every level unlocked.
shot() {
  local name=$1 level=$2 at=$3; shift 3
  local d="$work/$name"
  mkdir -p "$d"
  printf '{"int": {"CurrentLevel": %d, "UnlockedLevels": 5, "PlayerCoins": 5000}, "float": {}, "string": {}}\n' "$level" > "$d/prefs.json"
  printf '{"version": 1, "video": {"width": 1280, "height": 720, "vsync": false, "fpsCap": 60, "quality": "%s"}}\n' "$quality" > "$d/settings.json"
  "$app" --data-dir "$d" --seed 7 --ads nofill --screenshot "$out/$name.png" --screenshot-at "$at" --quit-after "$(echo "$at + 1" | bc)" "$@" >/dev/null 2>&1
  echo "$out/$name.png"
}

places=(maple-street last-chance-gas warehouse-yard old-cemetery downtown-barricade)
for i in 0 1 2 3 4; do shot "place-$((i + 1))-${places[$i]}" "$i" 5 --scene GamePlay; done
shot main-menu 0 5 --scene MainMenu
printf '{"t":3,"click":"PLAY"}\n' > "$work/levels.txt"
shot level-select 0 5 --scene MainMenu --input "$work/levels.txt"
printf '{"t":3,"click":"PLAY"}\n{"t":3,"click":"LEVEL 1"}\n' > "$work/weapons.txt"
shot weapon-screen 0 4.5 --scene MainMenu --input "$work/weapons.txt"
