#!/usr/bin/env bash
# Contact sheets of the real game for a player's eye: each moment is staged by `bench -- frames` in a 1280x720 window
# (under Xvfb when there is no display), its 12 frames laid out 4 by 3 at 3/8 size with a caption under each, and
# the sheet written as a small PNG to OUT (default docs/frames). Installs what a fresh Debian machine lacks for it
# (Xvfb, ImageMagick, pngquant, gcc for the silent sound device).
# Usage: tools/contact-sheets.sh [OUT] [MOMENT:ENV ...]   e.g. tools/contact-sheets.sh /tmp/sheets hit:0 death:1
# RAW=DIR keeps the full-size frames there, for a closer look at one; GRAPHICS=low|high|auto (default high, the look
# a player with a graphics card gets) is the Graphics setting the moments are played at.
set -euo pipefail
cd "$(dirname "$0")/.."
out=${1:-docs/frames}
shift || true
jobs=("$@")
[ ${#jobs[@]} -eq 0 ] && jobs=(place:0 place:1 fight:0 fight:1 hit:1 headshot:0 death:0 death:1 reload:0 guns:0 cleared:0 died:1 crowd:0)

# `convert` may be a stand-in that only prints a PNG; `montage` exists only with the real ImageMagick.
missing=()
command -v xvfb-run >/dev/null 2>&1 || missing+=(xvfb xauth)
command -v montage >/dev/null 2>&1 || missing+=(imagemagick)
command -v pngquant >/dev/null 2>&1 || missing+=(pngquant)
command -v gcc >/dev/null 2>&1 || missing+=(gcc libc6-dev)
if [ ${#missing[@]} -gt 0 ]; then
    if ! command -v apt-get >/dev/null 2>&1; then
        echo "contact-sheets: install ${missing[*]} first (no apt-get here)" >&2
        exit 2
    fi
    sudo=""
    [ "$(id -u)" -ne 0 ] && sudo="sudo"
    echo "installing ${missing[*]} for the contact sheets..."
    $sudo apt-get update -qq >/dev/null && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${missing[@]}" >/dev/null
fi

dotnet build bench -c Release -nologo -clp:ErrorsOnly
bench=(dotnet bench/bin/Release/net10.0/Hollowfield.Bench.dll frames)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# A silent sound device, so that no "no sound device" notice lies over the pictures.
gcc -shared -fPIC -O2 -o "$work/libnoalsa.so" tools/noalsa.c -ldl
font=content/fonts/DejaVuSans.ttf
mkdir -p "$out"

# sheet STEM DIR TITLE [NAME [CROP]]: DIR's pictures (or the CROP of each, WxH+X+Y), 4 across at 480x270, with the
# captions in DIR/STEM.txt under them.
sheet() {
    local args=() file caption name=${4:-$1} crop=${5:+[$5]}
    # One -label before each picture: the caption the bench wrote beside it.
    while IFS=$'\t' read -r file caption; do
        args+=(-label "$caption" "$2/$file$crop")
    done < "$2/$1.txt"
    montage -font "$font" -pointsize 12 -fill '#e8e8e8' -background '#181818' \
        -title "$3" "${args[@]}" -tile 4x -geometry 480x270+3+3 "$work/$name.png"
    pngquant --force --quality 50-75 --speed 1 --output "$out/$name.png" "$work/$name.png"
    echo "$out/$name.png: $(stat -c %s "$out/$name.png") bytes"
}

for job in "${jobs[@]}"; do
    moment=${job%%:*}
    env=${job#*:}
    [ "$env" = "$job" ] && env=0
    raw="$work/$moment-$env"
    run=("${bench[@]}" --moment "$moment" --env "$env" --graphics "${GRAPHICS:-high}" --out "$raw")
    [ -z "${DISPLAY:-}" ] && run=(xvfb-run -a -s "-screen 0 1280x720x24" "${run[@]}")
    if ! line=$(LD_PRELOAD="$work/libnoalsa.so" "${run[@]}" | tail -n 1); then
        echo "contact-sheets: $moment in environment $env was not taken" >&2
        exit 1
    fi
    echo "$line"
    stem="$moment-env$env"
    sheet "$stem" "$raw" "$stem   (${line% out=*})"
    # A flinch or a body on the ground is small on the sheet: these also get the middle of each frame, twice as large.
    case $moment in
        hit|headshot|death)
            sheet "$stem" "$raw" "$stem, the middle of each frame" "$stem-detail" 640x360+320+200;;
    esac
    if [ -n "${RAW:-}" ]; then mkdir -p "$RAW" && cp "$raw"/*.png "$RAW"/; fi
done
