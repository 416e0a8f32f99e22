#!/usr/bin/env bash
# Sprite painting, the engine's own painter against SkiaSharp (bench/RasterTrial): the start screen's
# and level 1's sprites at the widths a 540 x 960 window paints them, each set in fresh processes,
# painters interleaved; published as the game is (Release, ReadyToRun for this platform). Prints one
# table and writes side-by-side pictures (ours, SkiaSharp's, their difference) to a folder.
#   bash bench/raster-trial.sh [RUNS] [PICTURES_DIR]     (default 5 runs; about 5 s a run)
# SKIA_ASSETS=Linux.NoDependencies takes SkiaSharp's native library that loads no system library
# (the default, Linux, uses the system's fontconfig and freetype).
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-5}
work=$(mktemp -d /tmp/tapfall-raster-trial.XXXXXX)
pictures=${2:-$work/pictures}
echo "building (Release, ReadyToRun) into $work ..." >&2
dotnet publish bench/RasterTrial -c Release -r linux-x64 --self-contained false -p:PublishReadyToRun=true \
  -p:SkiaAssets="${SKIA_ASSETS:-Linux}" -o "$work/trial" -v quiet -nologo >/dev/null
echo "SkiaSharp's native assets: ${SKIA_ASSETS:-Linux}" >&2
"$work/trial/raster-trial" "$runs" --pngs "$pictures"
echo "pictures: $pictures" >&2
