#!/usr/bin/env bash
# The screenshot tour: one window run that saves a picture of every scene and of every level at
# its start (instruction panel closed) and with the jeep in its bay, as PNGs in one folder.
#   bash scripts/tour.sh [OUT_DIR] [WIDTH HEIGHT]   (default: tour/ under the system's temp folder, 1280×720)
# It needs a display; without one it runs itself under xvfb-run at 1280×720.
set -euo pipefail
cd "$(dirname "$0")/.."
out=$(realpath -m "${1:-${TMPDIR:-/tmp}/tour}")
width=${2:-1280}
height=${3:-720}
mkdir -p "$out"
if [ -z "${DISPLAY:-}" ] && [ -z "${WAYLAND_DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$0" "$out" "$width" "$height"
fi
script="$out/tour.txt"
{
  echo "# The screenshot tour (written by scripts/tour.sh)."
  echo "wait 2.5"
  echo "screenshot \"$out/scene-MainMenu.png\""
  echo "press Play"
  echo "wait 1"
  echo "screenshot \"$out/scene-MainMenu-showroom.png\""
  for j in 2 3 4 5; do
    echo "press RightBtnFunction"
    echo "wait 1"
    echo "screenshot \"$out/scene-MainMenu-showroom-jeep$j.png\""
  done
  for scene in ModeSelection GroundModeSelection ParkingLotSelection MultiStorySelection TestTrack; do
    echo "load $scene"
    echo "wait 1.5"
    echo "screenshot \"$out/scene-$scene.png\""
  done
  row() { # mode button, chosen-level key, file prefix, layout words, count, seconds before the instruction panel's OK, seconds after it
    for n in $(seq 1 "$5"); do
      local name; name=$(printf '%s-%02d' "$3" "$n")
      echo "set-pref Modes string $1"
      echo "set-pref $2 int $n"
      echo "load GamePlay"
      echo "wait $6"
      echo "press OkBut"
      echo "wait $7"
      echo "screenshot \"$out/$name-start.png\""
      echo "place @player at \"$4 Level $n Bay\""
      echo "wait 0.6"
      echo "screenshot \"$out/$name-bay.png\""
    done
  }
  # Parking Lot levels open with a five-second flight over the lot; the instruction panel's OK shows after it.
  row GroundLevelBtn modeselect1 ground Ground 15 0.5 1
  row ParkingLotBtn modeselect2 parking "Parking Lot" 15 5.6 0.5
  row MultiStoryBtn modeselect3 multi "Multi Story" 20 0.5 1
  echo "quit"
} > "$script"
dotnet build src/Desktop -c Release -v quiet -nologo >/dev/null
prefs=$(mktemp -d)
trap 'rm -rf "$prefs"' EXIT
dotnet run -c Release --no-build --project src/Desktop -- --prefs "$prefs/tour.db" --width "$width" --height "$height" --script "$script" >"$out/tour.log" 2>&1 || { tail -20 "$out/tour.log"; exit 1; }
echo "tour: $(ls "$out"/*.png | wc -l) pictures in $out"
