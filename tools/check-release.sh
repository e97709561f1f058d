#!/usr/bin/env bash
# Checks a Linux download as a player gets it: unpacked into a read-only folder, the game starts, plays a level
# headless with the shipped content, opens its window when a display can be had, and writes nothing beside itself.
# Usage: tools/check-release.sh [ARCHIVE.tar.gz]   (default: this version's dist/Hollowfield-<version>-linux-x64.tar.gz)
set -euo pipefail
[ $# -gt 0 ] && set -- "$(realpath "$1")"
cd "$(dirname "$0")/.."
version=$(dotnet msbuild src/desktop/Hollowfield.Desktop.csproj -nologo -getProperty:Version)
archive=${1:-$(pwd)/dist/Hollowfield-$version-linux-x64.tar.gz}
[ -f "$archive" ] || { echo "check-release: no $archive (tools/package.sh linux-x64 makes it)" >&2; exit 1; }

tmp=$(mktemp -d)
trap 'chmod -R u+w "$tmp" 2>/dev/null; rm -rf "$tmp"' EXIT
chmod 755 "$tmp"
mkdir "$tmp/install" "$tmp/home"
tar -C "$tmp/install" -xzf "$archive"
game=$(echo "$tmp"/install/Hollowfield-*/Hollowfield)
[ -x "$game" ] || { echo "check-release: no executable Hollowfield in $archive" >&2; exit 1; }
listing() { (cd "$tmp/install" && find . -printf '%p %s %T@\n' | sort | md5sum); }
before=$(listing)
for f in README.txt libraylib.so hollowfield.desktop hollowfield.png install-desktop-entry.sh content/manifest.jsonc \
    licenses/DejaVu-fonts.txt licenses/raylib.txt licenses/Jitter2.txt licenses/dotnet.txt; do
    [ -e "$(dirname "$game")/$f" ] || { echo "check-release: $f is missing from $archive" >&2; exit 1; }
done
chmod -R a-w "$tmp/install"
chmod 777 "$tmp/home"

# root writes through file modes, so the game runs as nobody there.
as_player=(env HOME="$tmp/home" XDG_DATA_HOME= DISPLAY="${DISPLAY:-}")
[ "$(id -u)" -eq 0 ] && as_player=(runuser -u nobody -- "${as_player[@]}")
fail() { echo "check-release: $*" >&2; exit 1; }

out=$("${as_player[@]}" "$game" --version) || fail "--version failed"
case "$out" in "Hollowfield $version"*) ;; *) fail "--version printed '$out', not 'Hollowfield $version'" ;; esac

"${as_player[@]}" "$game" --headless --frames 60 > "$tmp/frames.txt" || fail "--headless --frames 60 ended with $?"
[ -s "$tmp/frames.txt" ] && fail "a plain headless run printed: $(head -3 "$tmp/frames.txt")"

# A whole level reads every template, recipe and clip the content names, through the same reflection as a player's game.
"${as_player[@]}" "$game" --headless --autoplay --env 1 --level 0 --seed 2 > "$tmp/level.txt" || fail "the autoplayed level ended with $?: $(tail -5 "$tmp/level.txt")"
grep -q '^env=1 level=0 outcome=complete frames=' "$tmp/level.txt" || fail "no outcome line: $(head -5 "$tmp/level.txt")"
[ "$(wc -l < "$tmp/level.txt")" -le 20 ] || fail "the autoplayed level printed $(wc -l < "$tmp/level.txt") lines"
[ -s "$tmp/home/.local/share/hollowfield/game.log" ] || fail "no game.log in the player's data folder"

if [ -n "${DISPLAY:-}" ] || command -v xvfb-run >/dev/null 2>&1; then
    window=("$game" --frames 30)
    [ -z "${DISPLAY:-}" ] && window=(xvfb-run -a -s "-screen 0 1280x720x24 -noreset" "${window[@]}")
    "${as_player[@]}" "${window[@]}" > "$tmp/window.txt" 2>&1 || fail "the window run ended with $?: $(tail -5 "$tmp/window.txt")"
fi

[ "$(listing)" = "$before" ] || fail "the game changed its install folder"
echo "check-release: $(basename "$archive") runs from a read-only folder: $out"
