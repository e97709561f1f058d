#!/usr/bin/env bash
# Builds the player's downloads into dist/: Hollowfield-<version>-<system>.tar.gz (.zip for Windows), each a folder
# with a self-contained Hollowfield executable, the content, the native raylib library, the licences and a README.
# The program is compiled ahead (ReadyToRun): a start no longer waits on the JIT for the code every run needs.
# Usage: tools/package.sh [RID...]   (default: linux-x64 win-x64 osx-arm64)
set -euo pipefail
cd "$(dirname "$0")/.."
root=$(pwd)

rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64 osx-arm64)
version=$(dotnet msbuild src/desktop/Hollowfield.Desktop.csproj -nologo -getProperty:Version)
[ -n "$version" ] || { echo "package.sh: cannot read the version from Directory.Build.props" >&2; exit 1; }

dist="$root/dist"
work="$dist/.work"
mkdir -p "$dist"
rm -rf "$work"

# The licences that ship beside the game: from the packages where they come with them, written out where not.
copy_licences() {
    local to="$1" rid="$2"
    local nuget="${NUGET_PACKAGES:-$HOME/.nuget/packages}"
    mkdir -p "$to"
    cp content/fonts/LICENSE.txt "$to/DejaVu-fonts.txt"
    cp tools/release/licences/raylib.txt "$to/raylib.txt"
    local jitter
    jitter=$(sed -n 's/.*Include="Jitter2" Version="\([^"]*\)".*/\1/p' src/platform/Hollowfield.Platform.csproj)
    cp "$nuget/jitter2/$jitter/LICENSE" "$to/Jitter2.txt"
    cp "$nuget/jitter2/$jitter/THIRD-PARTY-NOTICES.txt" "$to/Jitter2-third-party-notices.txt"
    local runtime
    runtime=$(ls -d "$nuget/microsoft.netcore.app.runtime.$rid"/*/ 2>/dev/null | sort -V | tail -1)
    if [ -n "$runtime" ] && [ -f "$runtime/LICENSE.TXT" ]; then
        cp "$runtime/LICENSE.TXT" "$to/dotnet.txt"
        [ -f "$runtime/THIRD-PARTY-NOTICES.TXT" ] && cp "$runtime/THIRD-PARTY-NOTICES.TXT" "$to/dotnet-third-party-notices.txt"
    else
        cp tools/release/licences/dotnet.txt "$to/dotnet.txt"
    fi
}

for rid in "${rids[@]}"; do
    case "$rid" in
        linux-x64 | osx-arm64) exe=Hollowfield ;;
        win-x64) exe=Hollowfield.exe ;;
        *) echo "package.sh: no archive is made for '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
    esac
    name="Hollowfield-$version-$rid"
    stage="$work/$name"
    rm -f "$dist/$name".*   # never leave an older build of this version to be taken for this one
    echo "building $name..."
    # Windows gets a windowed program (no console window behind the game); the others start from a terminal or a launcher.
    windowed=false
    [ "$rid" = win-x64 ] && windowed=true
    dotnet publish src/desktop/Hollowfield.Desktop.csproj -c Release -r "$rid" --self-contained -nologo -clp:ErrorsOnly \
        --artifacts-path "$work/build" -o "$stage" \
        -p:PublishSingleFile=true -p:PublishReadyToRun=true -p:DebugType=none -p:WindowedProgram=$windowed -p:PublishDocumentationFiles=false
    host="$stage/Hollowfield.Desktop"
    [ "$rid" = win-x64 ] && host="$stage/Hollowfield.Desktop.exe"
    mv "$host" "$stage/$exe"

    copy_licences "$stage/licenses" "$rid"
    sed -e "s/@VERSION@/$version/g" tools/release/README.txt > "$stage/README.txt"
    if [ "$rid" = linux-x64 ]; then
        cp tools/release/hollowfield.png "$stage/hollowfield.png"
        sed -e "s/@VERSION@/$version/g" tools/release/hollowfield.desktop > "$stage/hollowfield.desktop"
        cp tools/release/install-desktop-entry.sh "$stage/install-desktop-entry.sh"
    fi
    [ "$rid" = win-x64 ] && sed -i 's/\r*$/\r/' "$stage/README.txt" "$stage"/licenses/*.txt

    # Package caches hand their files out with odd modes; a player gets plain files and runnable programs.
    find "$stage" -type d -exec chmod 755 {} +
    find "$stage" -type f -exec chmod 644 {} +
    chmod 755 "$stage/$exe"
    [ -f "$stage/install-desktop-entry.sh" ] && chmod 755 "$stage/install-desktop-entry.sh"
    # Files owned by nobody in particular, dated by the commit, so the same commit packs the same way.
    stamp=$(git log -1 --format=%ct 2>/dev/null || date +%s)
    find "$stage" -exec touch -h -d "@$stamp" {} +
    case "$rid" in
        win-x64)
            (cd "$work" && rm -f "$dist/$name.zip" && find "$name" | sort | zip -q -X -9 "$dist/$name.zip" -@) ;;
        *)
            tar -C "$work" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$stamp" -czf "$dist/$name.tar.gz" "$name" ;;
    esac
    archive=$(ls "$dist/$name".*)
    case "$rid" in
        win-x64) listing=$(unzip -Z1 "$archive"); native=raylib.dll ;;
        linux-x64) listing=$(tar -tzf "$archive"); native=libraylib.so ;;
        *) listing=$(tar -tzf "$archive"); native=libraylib.dylib ;;
    esac
    for f in "$exe" "$native" README.txt content/manifest.jsonc licenses/raylib.txt licenses/Jitter2.txt licenses/dotnet.txt licenses/DejaVu-fonts.txt; do
        grep -qx "$name/$f" <<< "$listing" || { echo "package.sh: $f is missing from $archive" >&2; exit 1; }
    done
    echo "  $(du -h "$archive" | cut -f1)  dist/$(basename "$archive")"
done
rm -rf "$work"
