#!/usr/bin/env bash
# Builds the game for players: one self-contained archive per platform (no .NET needed on the
# player's machine), each with the game's assets and the window library's native file.
#
#   ./publish.sh [OUT]          all platforms into OUT (default dist/)
#   FOURFOLD_RIDS="linux-x64" ./publish.sh    only some of them
#   FOURFOLD_NATIVE=false ./publish.sh        every platform as precompiled .NET code, none as native code
#
# The platform the script runs on (Linux x64 on the build machine) is compiled to native code, which
# needs a C compiler and linker (clang or gcc): such a game starts quicker and keeps far less in
# memory (no compiler, no runtime library's code mapped) than one running on .NET. The others cannot
# be compiled so from here and ship as .NET code precompiled ahead of time (ReadyToRun).
#
# Archives: fourfold-VERSION-linux-x64.tar.gz (with install.sh and an icon), fourfold-VERSION-win-x64.zip,
# fourfold-VERSION-osx-x64.tar.gz and fourfold-VERSION-osx-arm64.tar.gz (each holding Fourfold.app).
set -euo pipefail
cd "$(dirname "$0")"
root=$(pwd)

out=${1:-dist}
mkdir -p "$out"
out=$(cd "$out" && pwd)
read -r -a rids <<< "${FOURFOLD_RIDS:-linux-x64 win-x64 osx-x64 osx-arm64}"

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version=$(dotnet msbuild src/Fourfold.Desktop -getProperty:Version)
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || { echo "publish: the version '$version' is not a plain number"; exit 1; }
icon="$root/assets/textures/Icon/fourfold.png"
[ -f "$icon" ] || { echo "publish: the icon $icon is missing (dotnet run --project tools/IconMaker draws it)"; exit 1; }
for tool in tar gzip zip; do command -v "$tool" >/dev/null || { echo "publish: needs '$tool'"; exit 1; }; done

# The platform this machine is, as .NET names it: the one that can be compiled to native code here.
host_rid() {
  local os arch
  case $(uname -s) in Linux) os=linux ;; Darwin) os=osx ;; *) return 0 ;; esac
  case $(uname -m) in x86_64 | amd64) arch=x64 ;; aarch64 | arm64) arch=arm64 ;; *) return 0 ;; esac
  echo "$os-$arch"
}
native_rid=""
[ "${FOURFOLD_NATIVE:-true}" = false ] || native_rid=$(host_rid)
for rid in "${rids[@]}"; do
  if [ "$rid" = "$native_rid" ] && ! command -v clang >/dev/null && ! command -v gcc >/dev/null; then
    echo "publish: $rid is compiled to native code here, which needs clang or gcc (or FOURFOLD_NATIVE=false)"; exit 1
  fi
done

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Big-endian 32-bit number as raw bytes.
be32() { printf "\\x$(printf %02x $(($1 >> 24 & 255)))\\x$(printf %02x $(($1 >> 16 & 255)))\\x$(printf %02x $(($1 >> 8 & 255)))\\x$(printf %02x $(($1 & 255)))"; }

# A macOS icon file holding the 512-pixel PNG ("ic09").
make_icns() {
  local png=$1 target=$2 size
  size=$(wc -c < "$png")
  { printf 'icns'; be32 $((8 + 8 + size)); printf 'ic09'; be32 $((8 + size)); cat "$png"; } > "$target"
}

publish() {
  local rid=$1 into=$2
  if [ "$rid" = "$native_rid" ]; then
    # One native program: the build checks the whole game for reflection it could not keep and
    # fails on any (the projects are marked compatible, warnings are errors).
    dotnet publish src/Fourfold.Desktop -c Release -r "$rid" --self-contained \
      -p:DebugType=none -p:PublishAot=true -o "$into" -v quiet -nologo
    # The symbols split off the program are for debugging it, not for players.
    rm -rf "$into"/*.dbg "$into"/*.dSYM
  else
    # Linux and Windows players get one program file beside the asset folders and the window
    # library; inside the macOS bundle nobody sees the files, and there the usual layout keeps the
    # launcher's signature as the build made it.
    local single=true
    [[ $rid == osx-* ]] && single=false
    # Not trimmed: only the native build is checked as a whole program.
    # Precompiled assembly by assembly, not as one composite image of the game and the runtime's
    # libraries: a single-file program would otherwise get the composite, whose pages the game
    # touches add about 10 MiB to what stays resident, for a start some 20 ms quicker.
    dotnet publish src/Fourfold.Desktop -c Release -r "$rid" --self-contained \
      -p:DebugType=none -p:PublishReadyToRun="${FOURFOLD_READY_TO_RUN:-true}" -p:PublishReadyToRunComposite=false -p:PublishSingleFile=$single \
      -o "$into" -v quiet -nologo
  fi
  # Players start "Fourfold": a native program is the game itself, and .NET's launcher finds the game's code by its own recorded name.
  local exe=Fourfold.Desktop
  [[ $rid == win-* ]] && exe=Fourfold.Desktop.exe
  mv "$into/$exe" "$into/${exe/Fourfold.Desktop/Fourfold}"
  # The native window library of this platform must be there.
  case $rid in
    linux-*) test -f "$into/libraylib.so" ;;
    win-*) test -f "$into/raylib.dll" ;;
    osx-*) test -f "$into/libraylib.dylib" ;;
  esac || { echo "publish: $rid has no native window library"; exit 1; }
}

for rid in "${rids[@]}"; do
  name="fourfold-$version-$rid"
  top="$work/$rid/$name"
  mkdir -p "$top"
  echo "publish: $rid"
  case $rid in
    linux-*)
      publish "$rid" "$top"
      cp "$icon" "$top/fourfold.png"
      cp packaging/linux/install.sh "$top/install.sh"
      chmod 755 "$top/install.sh" "$top/Fourfold"
      sed "s/@VERSION@/$version/g" packaging/linux/INSTALL.txt > "$top/INSTALL.txt"
      tar -C "$work/$rid" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
      ;;
    win-*)
      publish "$rid" "$top"
      sed "s/@VERSION@/$version/g" packaging/windows/README.txt | sed 's/$/\r/' > "$top/README.txt"
      rm -f "$out/$name.zip"
      (cd "$work/$rid" && zip -qr -X "$out/$name.zip" "$name")
      ;;
    osx-*)
      app="$top/Fourfold.app/Contents"
      mkdir -p "$app/MacOS" "$app/Resources"
      publish "$rid" "$app/MacOS"
      chmod 755 "$app/MacOS/Fourfold"
      sed "s/@VERSION@/$version/g" packaging/macos/Info.plist > "$app/Info.plist"
      make_icns "$icon" "$app/Resources/fourfold.icns"
      sed "s/@VERSION@/$version/g" packaging/macos/README.txt > "$top/README.txt"
      tar -C "$work/$rid" --owner=0 --group=0 -czf "$out/$name.tar.gz" "$name"
      ;;
    *) echo "publish: no packaging for $rid"; exit 1 ;;
  esac
  rm -rf "${work:?}/$rid"
done
ls -l "$out"/fourfold-"$version"-*
