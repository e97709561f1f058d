#!/usr/bin/env bash
# Retakes the README's screenshot with the game's own --screenshot: the campaign is cleared headless in a scratch
# folder, then the bot plays level 9 of the farm (or of the town: ENV 0) in a 960x540 window, the frame is taken
# mid-fight and shrunk. Usage: tools/readme-screenshot.sh [FRAMES] [ENV]
# A window's frames follow the clock, so each take differs: look at the picture, and give another frame count
# (tools/readme-screenshot.sh 550) when it shows a wall rather than the dead.
# Needs xvfb-run (or a display), pngquant and optipng (apt-get install pngquant optipng).
set -euo pipefail
cd "$(dirname "$0")/.."
frames=${1:-700}
env=${2:-1}
dotnet build src/desktop -c Release -nologo -clp:ErrorsOnly
hf=(dotnet src/desktop/bin/Release/net10.0/Hollowfield.Desktop.dll)
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
"${hf[@]}" --headless --autoplay --campaign --seed 1 --data-dir "$data" > /dev/null
run=("${hf[@]}" --autoplay --env "$env" --level 8 --seed 7 --frames "$frames" --width 960 --height 540 --screenshot "$data/shot.png" --data-dir "$data")
[ -z "${DISPLAY:-}" ] && run=(xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}")
# A silent sound device, so that no "no sound device" notice shows in the picture.
gcc -shared -fPIC -O2 -o "$data/libnoalsa.so" tools/noalsa.c -ldl
LD_PRELOAD="$data/libnoalsa.so" "${run[@]}" > /dev/null
pngquant --force --quality 60-85 --speed 1 --output docs/screenshot.png "$data/shot.png"
optipng -quiet -o5 docs/screenshot.png
echo "docs/screenshot.png: $(stat -c %s docs/screenshot.png) bytes"
