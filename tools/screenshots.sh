#!/usr/bin/env bash
# The README's pictures, from the game's own --screenshot at 1280x720, halved to 640 px wide into docs/.
# Run from the repository root; needs a display (it starts one with xvfb-run when there is none).
set -euo pipefail
cd "$(dirname "$0")/.."
out=docs
mkdir -p "$out"
dotnet build src/Game -v q -nologo >/dev/null 2>&1
run() { # NAME SECONDS ARGS...
  local name=$1 secs=$2; shift 2
  local tmp; tmp=$(mktemp --suffix=.png)
  if [ -z "${DISPLAY:-}" ]; then
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet run --no-build --project src/Game -- "$@" --seconds "$secs" --screenshot "$tmp" >/dev/null 2>&1
  else
    dotnet run --no-build --project src/Game -- "$@" --seconds "$secs" --screenshot "$tmp" >/dev/null 2>&1
  fi
  python3 tools/png_half.py "$tmp" "$out/$name.png"
  rm -f "$tmp"
  echo "$out/$name.png"
}
run reception 4 --scene Office --input tools/shots/reception.txt
run flashlight 11 --scene Office --input tools/shots/flashlight.txt
run inventory 7 --scene Office --input tools/shots/inventory.txt
run zombie 6 --dev --scene ZombiePreview
run roulette 5 --scene RussianRoulette
