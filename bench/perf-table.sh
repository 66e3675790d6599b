#!/usr/bin/env bash
# Measures two builds of the game side by side, run after run, and prints one table:
#   - a window autoplay of 1800 frames from the start of each of the four level scenes (worst frame, worst frame
#     in play, frames over 33 ms in play, the first level frame's update and draw, CPU cores busy at the cap);
#   - an hour of headless autoplay (wall seconds, times real time, update p50);
#   - the uncapped draw p50 at 1280x720 against the bare raylib probe's 775-mesh draw, measured in the same run.
#
#   bench/perf-table.sh BEFORE_DIR AFTER_DIR [LEVEL_SAVES_DIR]
#
# Each DIR holds a built Abductory.Desktop (dotnet build src/Abductory.Desktop -c Release -o DIR). The level
# saves are folders L2, L3 and L4 holding a data folder whose save stands at the start of that level; without
# them they are made once by a headless autoplay of the AFTER build. A report field a build does not write
# shows as "-". Needs python3, /usr/bin/time and a display (or starts one with xvfb-run).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
if [[ $# -lt 2 ]]; then
  sed -n '2,13p' "$0"
  exit 2
fi
before="$(cd "$1" && pwd)"
after="$(cd "$2" && pwd)"
saves="${3:-}"
if [[ -z "${DISPLAY:-}" ]]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi
work="$(mktemp -d /tmp/perf-table.XXXXXX)"

if [[ -z "$saves" ]]; then
  saves="$work/saves"
  mkdir -p "$saves"
  # Frames of seed 11's autoplay just after each level scene has opened.
  for save in "2 17300" "3 21800" "4 26700"; do
    set -- $save
    "$after/Abductory.Desktop" --headless --autoplay --seed 11 --frames "$2" --data-dir "$saves/L$1" >/dev/null
    rm -f "$saves/L$1/log.txt"
  done
fi

probe_dir="$work/probe"
dotnet build "$root/bench/Abductory.DrawProbe" -c Release -o "$probe_dir" >/dev/null

# window NAME BUILD LEVEL [SETTINGS_JSON]: one 1800-frame window autoplay, its report and its CPU time.
window() {
  local name="$1" build="$2" level="$3" settings="${4:-}"
  local data="$work/$name/data"
  mkdir -p "$work/$name"
  if [[ "$level" -gt 1 ]]; then
    cp -r "$saves/L$level" "$data"
  else
    mkdir -p "$data"
  fi
  if [[ -n "$settings" ]]; then
    printf '%s\n' "$settings" >"$data/settings.json"
  fi
  /usr/bin/time -f "%e %U %S" -o "$work/$name/time.txt" "$build/Abductory.Desktop" --autoplay --seed 11 \
    --frames 1800 --no-audio --data-dir "$data" --report "$work/$name/report.json" >/dev/null 2>&1
}

for level in 1 2 3 4; do
  window "before-L$level" "$before" "$level"
  window "after-L$level" "$after" "$level"
done
uncapped='{ "vsync": false, "targetFps": 1000 }'
dotnet "$probe_dir/Abductory.DrawProbe.dll" --mode each --meshes 775 --frames 900 >"$work/probe-before.txt"
window "before-uncapped" "$before" 1 "$uncapped"
dotnet "$probe_dir/Abductory.DrawProbe.dll" --mode each --meshes 775 --frames 900 >"$work/probe-after.txt"
window "after-uncapped" "$after" 1 "$uncapped"
for build in before after; do
  dir="$before"
  [[ "$build" == after ]] && dir="$after"
  mkdir -p "$work/$build-hour"
  /usr/bin/time -f "%e %U %S" -o "$work/$build-hour/time.txt" "$dir/Abductory.Desktop" --headless --autoplay \
    --seed 11 --frames 216000 --data-dir "$work/$build-hour/data" --report "$work/$build-hour/report.json" >/dev/null 2>&1
done

python3 - "$work" <<'PY'
import json, os, re, sys
work = sys.argv[1]

def report(name):
    return json.load(open(os.path.join(work, name, "report.json")))

def cpu(name):
    wall, user, sys_ = (float(x) for x in open(os.path.join(work, name, "time.txt")).read().split())
    return wall, user, sys_

def ms(frame):
    if not frame or frame.get("frame", -1) < 0:
        return "-"
    total = frame.get("updateMs", 0) + (frame.get("drawMs") or 0)
    return f"{total:.1f} ms (frame {frame['frame']})"

def probe(build):
    line = open(os.path.join(work, f"probe-{build}.txt")).read()
    return float(re.search(r"draw p50 ([0-9.]+) ms", line).group(1))

rows = []
for level in (1, 2, 3, 4):
    cells = []
    for build in ("before", "after"):
        r = report(f"{build}-L{level}")
        wall, user, sys_ = cpu(f"{build}-L{level}")
        first = r.get("firstLevelFrame") or {}
        first_cost = (f"{first['updateMs']:.1f} + {first['drawMs']:.1f} ms" if "updateMs" in first
                      else "-")
        cells.append((r["sceneName"], ms(r["worstFrame"]), ms(r.get("worstFrameInPlay")),
                      r.get("framesOver33MsInPlay", "-"), first_cost, f"{(user + sys_) / wall:.2f}"))
    rows.append(cells)

print("| window autoplay, 1800 frames | before | after |")
print("|---|---|---|")
for level, (b, a) in zip((1, 2, 3, 4), rows):
    print(f"| {b[0]}: worst frame | {b[1]} | {a[1]} |")
    print(f"| {b[0]}: worst frame in play | {b[2]} | {a[2]} |")
    print(f"| {b[0]}: frames over 33 ms in play | {b[3]} | {a[3]} |")
    print(f"| {b[0]}: first level frame, update + draw | {b[4]} | {a[4]} |")
    print(f"| {b[0]}: CPU cores busy at the 60 fps cap | {b[5]} | {a[5]} |")

print()
print("| headless hour (seed 11, 216000 frames) | before | after |")
print("|---|---|---|")
hour = {b: (report(f"{b}-hour"), cpu(f"{b}-hour")) for b in ("before", "after")}
for label, pick in (
        ("wall seconds", lambda r, t: f"{t[0]:.1f} s"),
        ("times real time", lambda r, t: f"{r['simulatedSeconds'] / t[0]:.0f}x"),
        ("user CPU seconds", lambda r, t: f"{t[1]:.1f} s"),
        ("update p50 / p99", lambda r, t: f"{r['updateMs']['p50']:.3f} / {r['updateMs']['p99']:.3f} ms"),
        ("scene changes", lambda r, t: f"{r['sceneChanges']['ms'] / 1000:.2f} s in {r['sceneChanges']['frames']} frames"
                                      if "sceneChanges" in r else "-"),
        ("worst frame in play", lambda r, t: ms(r.get("worstFrameInPlay")))):
    print(f"| {label} | {pick(*hour['before'])} | {pick(*hour['after'])} |")

print()
print("| uncapped draw, 1280x720 | before | after |")
print("|---|---|---|")
drawn = {b: report(f"{b}-uncapped")["drawMs"]["p50"] for b in ("before", "after")}
probes = {b: probe(b) for b in ("before", "after")}
print(f"| bare raylib probe, 775 meshes, draw p50 | {probes['before']:.2f} ms | {probes['after']:.2f} ms |")
print(f"| game draw p50 | {drawn['before']:.2f} ms | {drawn['after']:.2f} ms |")
print(f"| game / probe | {drawn['before'] / probes['before']:.3f} | {drawn['after'] / probes['after']:.3f} |")
PY
echo "Raw reports: $work"
