#!/usr/bin/env bash
# Draws the bare raylib probe and then the game, both uncapped, in one go, and prints each draw p50 and
# their ratio. Optionally also a capped run of the game under /usr/bin/time for its CPU use.
#
#   bench/draw-compare.sh [GAME_DIR] [--cap]
#
# GAME_DIR holds a built Abductory.Desktop.dll (default: a fresh Release build of this checkout).
# Run it where a display exists, or it starts one with xvfb-run.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
game_dir=""
cap=0
for arg in "$@"; do
  case "$arg" in
    --cap) cap=1 ;;
    *) game_dir="$arg" ;;
  esac
done
if [[ -z "${DISPLAY:-}" ]]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi
if [[ -z "$game_dir" ]]; then
  game_dir="$(mktemp -d /tmp/draw-compare-game.XXXXXX)"
  dotnet build "$root/src/Abductory.Desktop" -c Release -o "$game_dir" >/dev/null
fi
probe_dir="$(mktemp -d /tmp/draw-compare-probe.XXXXXX)"
dotnet build "$root/bench/Abductory.DrawProbe" -c Release -o "$probe_dir" >/dev/null

probe_line="$(dotnet "$probe_dir/Abductory.DrawProbe.dll" --mode each --meshes 775 --frames 900)"
echo "$probe_line"
probe_p50="$(sed -E 's/.*draw p50 ([0-9.]+) ms.*/\1/' <<<"$probe_line")"

data="$(mktemp -d /tmp/draw-compare-data.XXXXXX)"
printf '{ "vsync": false, "targetFps": 1000 }\n' >"$data/settings.json"
dotnet "$game_dir/Abductory.Desktop.dll" --autoplay --seed 11 --frames 1800 --no-audio \
  --data-dir "$data" --report "$data/report.json" >/dev/null
python3 - "$data/report.json" "$probe_p50" <<'PY'
import json, sys
report = json.load(open(sys.argv[1]))
probe = float(sys.argv[2])
draw = report["drawMs"]["p50"]
print(f"game uncapped: draw p50 {draw:.3f} ms, update p50 {report['updateMs']['p50']:.3f} ms, "
      f"{report['fps']} fps, {report['allocatedBytesPerFrame']} B allocated per frame")
print(f"ratio game/probe draw p50: {draw / probe:.3f}")
PY

if [[ "$cap" == 1 ]]; then
  data="$(mktemp -d /tmp/draw-compare-cap.XXXXXX)"
  /usr/bin/time -f "%e %U %S" -o "$data/time.txt" dotnet "$game_dir/Abductory.Desktop.dll" --autoplay --seed 11 \
    --frames 1800 --no-audio --data-dir "$data" --report "$data/report.json" >/dev/null
  read -r wall user sys <"$data/time.txt"
  python3 -c "w,u,s=$wall,$user,$sys; print(f'game at the 60 fps cap: {w:.1f} s wall, {u:.1f} s user, {s:.1f} s sys, {(u+s)/w:.2f} cores busy')"
fi
