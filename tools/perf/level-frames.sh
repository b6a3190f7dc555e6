#!/usr/bin/env bash
# Plays each level with the built-in player in a virtual 1280×720 window and prints the frame report's
# median, p95 and p99 frame, the 3D pass, the present, the draws and the triangles: the figures the
# frame budget is held to. Alternates builds within one level, so a shared machine's load falls on all alike.
# Usage: tools/perf/level-frames.sh [-s SECONDS] [-c FPS_CAP (0 = uncapped)] [-l "1 2 3 4 5"] NAME=APP[:QUALITY] ...
#   e.g. tools/perf/level-frames.sh -c 0 base=/work/baseline/src/App/bin/Release/net10.0/LastWaypoint \
#        high=src/App/bin/Release/net10.0/LastWaypoint:high low=src/App/bin/Release/net10.0/LastWaypoint:low
set -euo pipefail
seconds=40; cap=0; levels="1 2 3 4 5"; scene=GamePlay; extra=()
while getopts "s:c:l:z:" o; do
  case $o in
    s) seconds=$OPTARG ;;
    c) cap=$OPTARG ;;
    l) levels=$OPTARG ;;
    z) scene=Horde; extra=(--zombies "$OPTARG") ;;
    *) exit 2 ;;
  esac
done
shift $((OPTIND - 1))
printf 'load %s\n' "$(cut -d' ' -f1-3 /proc/loadavg)"
printf '%-8s %-5s %8s %8s %8s %8s %8s %6s %8s\n' build level median p95 p99 draw3d present draws tris
for level in $levels; do
  for build in "$@"; do
    name=${build%%=*}; rest=${build#*=}
    app=${rest%%:*}; quality=high
    [[ $rest == *:* ]] && quality=${rest##*:}
    d=$(mktemp -d)
    printf '{"int": {"CurrentLevel": %d, "UnlockedLevels": 5}, "float": {}, "string": {}}\n' "$((level - 1))" > "$d/prefs.json"
    printf '{"version": 1, "video": {"width": 1280, "height": 720, "vsync": false, "fpsCap": %d, "msaa": 0, "quality": "%s"}}\n' "$cap" "$quality" > "$d/settings.json"
    xvfb-run -a -s "-screen 0 1280x720x24" "$app" --data-dir "$d" --seed 7 --ads nofill --scene "$scene" "${extra[@]}" --autoplay \
      --quit-after "$seconds" --perf-report "$d/r.json" >/dev/null 2>&1 || true
    if [[ -f $d/r.json ]]; then
      python3 - "$d/r.json" "$name" "$level" <<'PY'
import json, sys
r = json.load(open(sys.argv[1]))
f, d, p = r["frameMs"], r["drawMs"], r["presentMs"]
print(f'{sys.argv[2]:<8} {sys.argv[3]:<5} {f["median"]:8.2f} {f["p95"]:8.2f} {f["p99"]:8.2f} {d["median"]:8.2f} {p["median"]:8.2f} {r["drawCalls"]["median"]:6} {r["triangles"]["median"]:8}')
PY
    else
      printf '%-8s %-5s (no report)\n' "$name" "$level"
    fi
    rm -rf "$d"
  done
done
printf 'load %s\n' "$(cut -d' ' -f1-3 /proc/loadavg)"
