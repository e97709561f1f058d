#!/usr/bin/env bash
# Builds everything and runs every test. Installs what a fresh Debian/Ubuntu machine lacks for the
# window tests (Xvfb, and the XTEST client library the real-input tests press keys and buttons with), and
# gives the sound tests a silent real-time audio device.
set -euo pipefail
cd "$(dirname "$0")/.."

missing=()
command -v xvfb-run >/dev/null 2>&1 || missing+=(xvfb xauth)
{ ldconfig -p 2>/dev/null || true; } | grep -q 'libXtst\.so\.6' || missing+=(libxtst6)
if [ ${#missing[@]} -gt 0 ] && command -v apt-get >/dev/null 2>&1; then
    sudo=""
    [ "$(id -u)" -ne 0 ] && sudo="sudo"
    echo "installing ${missing[*]} for the window tests..."
    $sudo apt-get update -qq >/dev/null && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${missing[@]}" >/dev/null
fi

dotnet build Hollowfield.slnx -c Debug -nologo -clp:ErrorsOnly

results="${TEST_RESULTS_DIR:-TestResults}"
rm -rf "$results"
run=(dotnet test Hollowfield.slnx --no-build -nologo --logger "trx;LogFileName=results.trx" --results-directory "$results" "$@")

# Hide the machine's ALSA/PulseAudio libraries so the audio library falls back to its silent real-time device.
if [ -f tools/noalsa.c ] && command -v gcc >/dev/null 2>&1; then
    shim="$(mktemp -d)/libnoalsa.so"
    gcc -shared -fPIC -O2 -o "$shim" tools/noalsa.c -ldl
    export LD_PRELOAD="$shim"
fi

# -noreset: Xvfb otherwise resets each time its last client leaves, refusing connections meanwhile, so the window
# test after one that closed its window could find no display.
if command -v xvfb-run >/dev/null 2>&1; then
    xvfb-run -a -s "-screen 0 1280x720x24 -noreset" "${run[@]}"
else
    echo "xvfb-run is not available: window tests will report that no display can be opened" >&2
    "${run[@]}"
fi
