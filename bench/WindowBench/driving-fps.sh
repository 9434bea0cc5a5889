#!/usr/bin/env bash
# The driving frame-rate tables: every level driven by the autopilot (WindowBench --drive), at
# 1280x720 and at 1920x1080, each with the render scale at 100 % and as the game ships it (auto).
# Each table goes to OUT/drive-WxH-SCALE.md (OUT defaults to ./driving-fps); the machine's load
# average is in each table's first and last line. A busy machine makes every figure slower: run it
# when `uptime` shows a load well under the number of cores.
#   bash bench/WindowBench/driving-fps.sh [OUT] [extra WindowBench arguments, e.g. --only "Multi Story"]
set -euo pipefail
cd "$(dirname "$0")/../.."
out=${1:-driving-fps}
shift || true
mkdir -p "$out"
dotnet build -c Release bench/WindowBench -v quiet -nologo >/dev/null
bench=bench/WindowBench/bin/Release/net10.0/Vireo.WindowBench
for size in 1280x720 1920x1080; do
  for scale in 100 auto; do
    file="$out/drive-$size-$scale.md"
    echo "== $size, render scale $scale -> $file"
    xvfb-run -a -s "-screen 0 ${size}x24" "$bench" --drive --phases --size "$size" --scale "$scale" "$@" > "$file"
    grep -E "^slowest|^load average at the end" "$file"
  done
done
