#!/usr/bin/env bash
# Lists the native libraries in each package archive against those the game loads, and fails when one is missing, built for
# another system or processor, or unknown to this list: tools/check-package-libraries.sh dist/flipora-1.0.0-linux-x64.tar.gz ...
# (an argument without its extension takes the archive of that name). The game loads raylib (the window, Raylib-cs),
# SkiaSharp (the sprites) and e_sqlite3 (the profile); HarfBuzzSharp comes with SkiaSharp and is loaded only to shape text in
# an SVG picture, which the game's pictures have none of. The system's own (libc, X11, GL, ALSA) are never packaged.
set -euo pipefail

loaded=(raylib SkiaSharp e_sqlite3)
optional=(HarfBuzzSharp)
# A self-contained package that is not compiled to native code carries the runtime's own libraries too.
runtime_files='^(lib)?(coreclr|clrjit|clrgc.*|clretwrc|msquic|hostfxr|hostpolicy|mscordaccore.*|mscordbi|mscorrc|System(\..*)?\.Native(\..*)?|Microsoft\.DiaSymReader\.Native\..*)\.(dll|so|dylib)$'

# The file a library has on a system: raylib.dll but libSkiaSharp.dll on Windows, lib*.so and lib*.dylib elsewhere.
file_name() {
    local library="$1" rid="$2"
    case "$rid" in
        win-*) [ "$library" = raylib ] || [ "$library" = e_sqlite3 ] && echo "$library.dll" || echo "lib$library.dll" ;;
        osx-*) echo "lib$library.dylib" ;;
        *) echo "lib$library.so" ;;
    esac
}

# What `file` says of a native library built for that system and processor.
machine() {
    case "$1" in
        linux-x64) echo 'ELF 64-bit LSB .*x86-64' ;;
        win-x64) echo 'PE32\+ executable .*x86-64' ;;
        osx-arm64) echo 'Mach-O .*(arm64|universal)' ;;
        osx-x64) echo 'Mach-O .*(x86_64|universal)' ;;
    esac
}

command -v file >/dev/null 2>&1 || { echo "check-package-libraries.sh needs 'file' (apt-get install file)" >&2; exit 2; }
[ $# -gt 0 ] || { echo "usage: $0 ARCHIVE..." >&2; exit 2; }

failed=0
for archive in "$@"; do
    [ -e "$archive" ] || for kind in tar.gz zip; do [ -e "$archive.$kind" ] && archive="$archive.$kind"; done
    rid="$(basename "$archive")"
    rid="${rid%.tar.gz}"
    rid="${rid%.zip}"
    rid="${rid#flipora-*-}"
    unpacked="$(mktemp -d)"
    case "$archive" in
        *.tar.gz) tar -xzf "$archive" -C "$unpacked" ;;
        *.zip) unzip -q "$archive" -d "$unpacked" ;;
        *) echo "$archive: not a package archive" >&2; exit 2 ;;
    esac
    echo "$(basename "$archive"):"
    expected=()
    for library in "${loaded[@]}" "${optional[@]}"; do
        expected+=("$(file_name "$library" "$rid")")
    done
    # Every native library in the archive: ELF, Mach-O and unmanaged PE files, by what they are rather than by their names.
    found=()
    while IFS= read -r -d '' path; do
        description="$(file -b "$path")"
        case "$description" in
            *Mono/.Net*|*"Mono/.NET"*) continue ;;
            ELF*shared\ object*|Mach-O*|PE32*DLL*) found+=("$path") ;;
        esac
    done < <(find "$unpacked" -type f \( -name '*.so*' -o -name '*.dylib' -o -name '*.dll' \) -print0)
    for library in "${loaded[@]}" "${optional[@]}"; do
        name="$(file_name "$library" "$rid")"
        match=""
        for path in "${found[@]}"; do
            [ "$(basename "$path")" = "$name" ] && match="$path"
        done
        role="loaded"
        [[ " ${optional[*]} " == *" $library "* ]] && role="optional"
        if [ -z "$match" ]; then
            if [ "$role" = loaded ]; then
                echo "  MISSING  $name (the game loads it)"
                failed=1
            else
                echo "  absent   $name ($role)"
            fi
        elif ! file -b "$match" | grep -Eq "$(machine "$rid")"; then
            echo "  WRONG    $name: $(file -b "$match" | cut -c1-80)"
            failed=1
        else
            echo "  ok       $name ($role) ${match#"$unpacked"/}"
        fi
    done
    runtime=0
    for path in "${found[@]}"; do
        if [[ "$(basename "$path")" =~ $runtime_files ]]; then
            runtime=$((runtime + 1))
        elif [[ " ${expected[*]} " != *" $(basename "$path") "* ]]; then
            echo "  UNKNOWN  ${path#"$unpacked"/}: a native library the game does not load"
            failed=1
        fi
    done
    [ $runtime -eq 0 ] || echo "  ok       $runtime of the .NET runtime's own (coreclr, the JIT, the host, System.*.Native, msquic)"
    rm -rf "$unpacked"
done
exit $failed
