#!/usr/bin/env bash
# Start-up time to the first drawn frame of the desktop program: a plain timed run under Xvfb.
# Each run opens the window, draws one frame (saved as a PNG, so it is really drawn), and ends.
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
dotnet build src/Tapfall.Desktop -c Release -v quiet -nologo >/dev/null
display=${DISPLAY:-}
if [ -z "$display" ]; then
  display=":$((90 + RANDOM % 9))"
  Xvfb "$display" -screen 0 720x1280x24 >/dev/null 2>&1 &
  trap 'kill $! 2>/dev/null || true' EXIT
  sleep 1
fi
data=$(mktemp -d)
for i in $(seq "$runs"); do
  start=$(date +%s.%N)
  DISPLAY="$display" dotnet src/Tapfall.Desktop/bin/Release/net10.0/tapfall.dll --data-dir "$data" \
    --screenshot "$data/first.png" --after 0 --exit-after 0.001 2>/dev/null
  end=$(date +%s.%N)
  awk -v a="$start" -v b="$end" -v i="$i" 'BEGIN { printf "run %d: %.2f s\n", i, b - a }'
done
