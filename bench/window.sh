#!/usr/bin/env bash
# Tapfall against a bare Raylib-cs window of the same stack (bench/window/BareWindow), run interleaved
# under the current display (an Xvfb of 720x1280 is started when there is none), both published the
# same way (Release, ReadyToRun for this platform), both silent (neither opens an audio device under
# Xvfb). Prints one table: the median of each figure over RUNS runs with its spread (lowest..highest),
# and the ratio Tapfall / bare.
#   bash bench/window.sh [RUNS]      (default 5; about 80 s a run)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
work=$(mktemp -d /tmp/tapfall-window-bench.XXXXXX)
rid=linux-x64

echo "building (Release, ReadyToRun) into $work ..." >&2
for p in src/Tapfall.Desktop:tapfall bench/window/BareWindow:bare bench/window/Probe:probe; do
  dotnet publish "${p%%:*}" -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
    -o "$work/${p##*:}" -v quiet -nologo >/dev/null
done
tapfall="$work/tapfall/tapfall"
bare="$work/bare/bare-window"
probe="$work/probe/window-probe"

if [ -z "${DISPLAY:-}" ]; then
  export DISPLAY=":$((90 + RANDOM % 9))"
  Xvfb "$DISPLAY" -screen 0 720x1280x24 >/dev/null 2>&1 &
  xvfb=$!
  trap 'kill $xvfb 2>/dev/null || true' EXIT
  sleep 1
fi
clk=$(getconf CLK_TCK)

cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$1/stat"; }
peak_kb() { awk '/^VmHWM:/ { print $2 }' "/proc/$1/status"; }

# One timed run in the background: NAME CPU_FROM CPU_TO RSS_AT -- COMMAND... (that ends by itself)
# Writes NAME.cpu (share of one core between CPU_FROM and CPU_TO), NAME.rss (peak KB at RSS_AT) and
# NAME.csv (the program's tick report).
timed() {
  local name=$1 from=$2 to=$3 rss_at=$4; shift 5
  TAPFALL_FRAME_REPORT="$work/$name.csv" "$@" >/dev/null 2>&1 &
  local pid=$! t0 c0 c1
  t0=$(date +%s.%N)
  sleep "$from"; c0=$(cpu_ticks $pid)
  sleep "$(echo "$to - $from" | bc)"; c1=$(cpu_ticks $pid)
  sleep "$(echo "$rss_at - $to" | bc)"; peak_kb $pid >"$work/$name.rss"
  echo "($c1 - $c0) / $clk / ($to - $from)" | bc -l >"$work/$name.cpu"
  # The program ends itself after SECONDS (writing its report); a stuck one is ended later.
  for _ in $(seq 200); do kill -0 $pid 2>/dev/null || break; sleep 0.1; done
  kill $pid 2>/dev/null || true
  wait $pid 2>/dev/null || true
}

results="$work/results.txt"
: >"$results"
for run in $(seq "$runs"); do
  echo "run $run of $runs ..." >&2
  for who in bare tapfall; do
    data="$work/data-$who-$run"
    if [ $who = bare ]; then start=("$bare" 30); rest=("$bare" 9); play=("$bare" 26)
    else
      start=("$tapfall" --data-dir "$data-start")
      rest=("$tapfall" --data-dir "$data-rest" --level 12 --exit-after 9)  # no tutorial; the hint comes 5 s after taps open
      play=("$tapfall" --data-dir "$data-play" --level 1 --autoplay --seed "$run" --exit-after 26)
    fi
    read -r first complete start_kb < <("$probe" 6 -- "${start[@]}")
    # At rest: taps open about 3.2 s after launch and the hint shows 5 s later; measured 3.6..7.6 s.
    timed "$who-rest" 3.6 7.6 7.6 -- "${rest[@]}"
    # Playing: CPU over 10 s of autoplay, ticks and memory over 20 s of it.
    timed "$who-play" 6 16 25 -- "${play[@]}"
    python3 - "$work" "$who" "$first" "$complete" "$start_kb" >>"$results" <<'EOF'
import csv, sys
work, who, first, complete, start_kb = sys.argv[1:]
def rows(name, t0, t1):
    with open(f"{work}/{name}.csv") as f:
        return [r for r in csv.DictReader(f) if t0 <= float(r["seconds"]) < t1]
def per_frame(rs):
    return sum(int(r["allocated_bytes"]) for r in rs) / max(1, len(rs))
rest = rows(f"{who}-rest", 3.6, 7.6)
cpu_play = rows(f"{who}-play", 6, 16)
play = rows(f"{who}-play", 5, 25)
ivals = sorted(float(r["interval_ms"]) for r in play)
p = lambda q: ivals[min(len(ivals) - 1, int(q * len(ivals)))]
# Cascade frames: the report marks the frames in which level 1, after its first tap and before its
# end, has something dying, falling, flying or merging on the board (the bare window has none).
cascade = [r for r in rows(f"{who}-play", 0, 26) if r.get("cascade_level") == "1"]
read = lambda name: float(open(f"{work}/{name}").read())
figures = {
    "first drawn frame, s": float(first),
    "complete start screen, s": float(complete),
    "peak RSS, start screen, MB": int(start_kb) / 1024,
    "peak RSS, 20 s of level 1 autoplay, MB": read(f"{who}-play.rss") / 1024,
    "CPU at rest (level 12, 4 s), % of a core": 100 * read(f"{who}-rest.cpu"),
    "frames drawn at rest (4 s)": sum(int(r["drawn"]) for r in rest),
    "CPU in autoplay (10 s), % of a core": 100 * read(f"{who}-play.cpu"),
    "frames drawn in autoplay (10 s)": sum(int(r["drawn"]) for r in cpu_play),
    "tick interval median, ms": p(0.5),
    "tick interval p99, ms": p(0.99),
    "tick interval max, ms": ivals[-1],
    "bytes allocated a frame at rest": per_frame(rest),
}
if who == "tapfall":
    figures["cascade frames of level 1 counted"] = len(cascade)
    figures["bytes allocated a frame in cascades"] = per_frame(cascade)

for k, v in figures.items(): print(f"{who}\t{k}\t{v}")
EOF
  done
done

# Headless speed: game seconds per wall second of autoplay.
t0=$(date +%s.%N)
"$tapfall" --headless --data-dir "$work/data-headless" --level 1 --autoplay --seed 1 --exit-after 300 >/dev/null 2>&1 || true
t1=$(date +%s.%N)
echo -e "tapfall\theadless autoplay, x real time\t$(echo "300 / ($t1 - $t0)" | bc -l)" >>"$results"

python3 - "$results" "$runs" <<'EOF'
import sys, statistics
from collections import defaultdict
values = defaultdict(list)
order = []
for line in open(sys.argv[1]):
    who, key, v = line.rstrip("\n").split("\t")
    if key not in order: order.append(key)
    values[(who, key)].append(float(v))
def cell(vs):
    if not vs: return "-"
    m = statistics.median(vs)
    return f"{m:.3g} ({min(vs):.3g}..{max(vs):.3g})" if len(vs) > 1 else f"{m:.3g}"
print(f"runs: {sys.argv[2]}, medians (lowest..highest)\n")
print("| figure | bare window | Tapfall | Tapfall / bare |")
print("|---|---|---|---|")
for key in order:
    b, t = values[("bare", key)], values[("tapfall", key)]
    ratio = "-"
    if b and t and statistics.median(b) > 0: ratio = f"{statistics.median(t) / statistics.median(b):.2f}"
    print(f"| {key} | {cell(b)} | {cell(t)} | {ratio} |")
EOF
