#!/usr/bin/env bash
# Builds the game for players: self-contained folders and archives for linux-x64 and win-x64
# in out/packages/, each with the game, its assets, the licences and a short read-me. Nothing
# needs installing where they run (no .NET).
#
# The linux build is compiled to native code ahead of time (NativeAOT, the game and engine kept
# whole): it starts fastest and takes the least memory. It needs a C toolchain (gcc or clang);
# without one it is built ReadyToRun, like the Windows build (NativeAOT cannot cross-compile),
# which is also trimmed, the game and engine kept whole. Both archives are made reproducibly
# (sorted names, one owner, the commit's time for every entry) and listed in SHA256SUMS.
# Then the script checks the linux build: unpacked from its archive and started with no dotnet
# on PATH under a virtual screen, a seeded bot game must end on the same picture as ./run.sh;
# and the Windows build: unpacked, started under Wine (apt-get install wine64) on a virtual
# screen, the same game must end on the same picture as the linux build's.
#
#   tools/package.sh              LINUX_BUILD=r2r tools/package.sh     NO_CHECK=1 tools/package.sh
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/out/packages"
cd "$root"
umask 022

# Every tool the script needs, named at once before anything is built.
missing=()
need() { command -v "$1" >/dev/null 2>&1 || missing+=("$1 ($2)"); }
need dotnet "the .NET 10 SDK"
for t in tar gzip sha256sum find sort touch; do need "$t" coreutils/tar/gzip; done
need zip "apt-get install zip"
if [ -z "${NO_CHECK:-}" ]; then
  need xvfb-run "apt-get install xvfb"
  need unzip "apt-get install unzip"
  need compare "apt-get install imagemagick"
  command -v wine64 >/dev/null 2>&1 || [ -x /usr/lib/wine/wine64 ] || need wine "apt-get install wine64"
fi
if ((${#missing[@]})); then
  printf 'package: missing: %s\n' "${missing[@]}" >&2
  [ -n "${NO_CHECK:-}" ] || echo "package: (NO_CHECK=1 builds without the checks, which need xvfb, unzip, ImageMagick and Wine)" >&2
  exit 1
fi
dotnet_dir="$(dirname "$(readlink -f "$(command -v dotnet)")")"
# Every entry of the archives carries the time of the commit they are built from.
epoch="${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || echo 0)}"

linux_build=${LINUX_BUILD:-aot}
linker=()
if [ "$linux_build" = aot ]; then
  if command -v clang >/dev/null 2>&1; then :
  elif command -v gcc >/dev/null 2>&1; then linker=(-p:CppCompilerAndLinker=gcc)
  else echo "package: no C toolchain (gcc or clang) for the native build; building ReadyToRun" >&2; linux_build=r2r
  fi
fi

version="$(dotnet msbuild src/Gapwalker.Desktop -getProperty:Version -nologo)"
[ -n "$version" ] || { echo "package: could not read the game's version" >&2; exit 1; }
mkdir -p "$out"
# The icons: PNGs in the hicolor layout for Linux, an .ico for the Windows .exe.
rm -rf "$out/icons"
dotnet run --project tools/AppIcon -c Release -- "$out/icons" >/dev/null \
  || { echo "package: tools/AppIcon could not write the icons" >&2; exit 1; }

# package RID KIND: publish, then lay out the folder and the archive (named with the version)
package() {
  local rid=$1 kind=$2 name="Gapwalker-$1" dir="$out/Gapwalker-$1" archive="$out/Gapwalker-$version-$1" how
  rm -rf "$dir" "$archive.tar.gz" "$archive.zip"
  if [ "$kind" = aot ]; then
    how=(-p:PublishAot=true "${linker[@]}")
  else
    how=(--self-contained -p:PublishReadyToRun=true -p:PublishTrimmed=true)
  fi
  [ "${rid%%-*}" = win ] && how+=("-p:GapwalkerIcon=$out/icons/Gapwalker.ico")
  # Where the tree was checked out must not reach the build: source paths map to /_/, and no
  # symbol file's path is written into the binaries (symbols do not ship).
  how+=(-p:ContinuousIntegrationBuild=true -p:DebugType=none)
  echo "package: $name ($kind)"
  dotnet publish src/Gapwalker.Desktop -c Release -r "$rid" "${how[@]}" -o "$dir" -nologo -v quiet >"$out/$name.build.log" 2>&1 \
    || { cat "$out/$name.build.log" >&2; echo "package: the $name build failed" >&2; exit 1; }
  rm -f "$out/$name.build.log"
  # Debug symbols stay with the build, not with the player.
  find "$dir" -maxdepth 1 \( -name '*.pdb' -o -name '*.dbg' \) -delete
  mkdir -p "$dir/LICENSES"
  cp assets/Fonts/LICENSE-*.txt tools/package/LICENSE-raylib.txt tools/package/LICENSE-Raylib-cs.txt "$dir/LICENSES/"
  cp "$dotnet_dir/LICENSE.txt" "$dir/LICENSES/LICENSE-dotnet.txt"
  cp "$dotnet_dir/ThirdPartyNotices.txt" "$dir/LICENSES/ThirdPartyNotices-dotnet.txt"
  cp tools/package/README.txt "$dir/README.txt"
  if [ "${rid%%-*}" != win ]; then
    # The application menu's entry and icons, which install.sh puts in place.
    mkdir -p "$dir/icons"
    cp -r "$out/icons/hicolor" "$dir/icons/"
    cp tools/package/gapwalker.desktop tools/package/install.sh "$dir/"
  fi
  find "$dir" -exec touch -h -d "@$epoch" {} +
  if [ "${rid%%-*}" = win ]; then
    # Sorted names, the commit's time (zip keeps local time: UTC here), no owners (-X).
    (cd "$out" && find "$name" -print | LC_ALL=C sort | TZ=UTC zip -qX -@ "$archive.zip")
    echo "package: $archive.zip ($(du -sh "$archive.zip" | cut -f1), $(find "$dir" -type f | wc -l) files)"
  else
    tar -C "$out" --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$epoch" --format=gnu \
      --mode='u+rwX,go+rX,go-w' -cf - "$name" | gzip -9n >"$archive.tar.gz"
    echo "package: $archive.tar.gz ($(du -sh "$archive.tar.gz" | cut -f1), $(find "$dir" -type f | wc -l) files)"
  fi
}

package linux-x64 "$linux_build"
package win-x64 r2r
for f in Gapwalker.exe raylib.dll assets/Fonts/Font_English.ttf README.txt LICENSES/LICENSE-raylib.txt; do
  [ -e "$out/Gapwalker-win-x64/$f" ] || { echo "package: the Windows build lacks $f" >&2; exit 1; }
done

# The checksums a player compares the archives with: sha256sum -c SHA256SUMS.
(cd "$out" && rm -f SHA256SUMS && sha256sum "Gapwalker-$version-linux-x64.tar.gz" "Gapwalker-$version-win-x64.zip" >SHA256SUMS.tmp \
  && mv SHA256SUMS.tmp SHA256SUMS && sha256sum -c --quiet SHA256SUMS) || { echo "package: SHA256SUMS does not check" >&2; exit 1; }
# One owner and one time for every entry of the tarball.
kinds=$(TZ=UTC tar --numeric-owner --full-time -tvzf "$out/Gapwalker-$version-linux-x64.tar.gz" | awk '{print $2, $4, $5}' | sort -u)
want="0/0 $(date -u -d "@$epoch" '+%Y-%m-%d %H:%M:%S')"
[ "$kinds" = "$want" ] || { echo "package: the tarball's entries do not all have owner 0/0 and time $want:" >&2; echo "$kinds" >&2; exit 1; }
# The oldest glibc the linux build runs on: the newest symbol version any of its libraries asks for.
if command -v objdump >/dev/null 2>&1; then
  glibc=$(find "$out/Gapwalker-linux-x64" -maxdepth 1 -type f \( -name Gapwalker -o -name '*.so' \) -exec objdump -T {} + 2>/dev/null \
    | grep -o 'GLIBC_[0-9.]*' | sort -uV | tail -n1)
  echo "package: the linux build needs ${glibc:-no versioned} glibc symbols (README: 2.35, Debian 12, Ubuntu 22.04)"
  [ "$glibc" = GLIBC_2.35 ] || [ -z "${glibc}" ] || echo "package: the README names glibc 2.35; this build needs ${glibc#GLIBC_}" >&2
fi

[ -n "${NO_CHECK:-}" ] && exit 0
command -v xvfb-run >/dev/null 2>&1 || { echo "package: xvfb-run is missing (apt-get install xvfb); the linux build is not checked" >&2; exit 1; }

check="$(mktemp -d)"
trap 'rm -rf "$check"' EXIT
seed=7 frames=900
play=(--seed "$seed" --autoplay --frames "$frames" --size 540x960)

# The ordinary build, as a developer starts it.
xvfb-run -a ./run.sh "${play[@]}" --profile "$check/run-profile" --screenshot "$check/run.png" >"$check/run.log" 2>&1 \
  || { cat "$check/run.log" >&2; echo "package: ./run.sh did not finish its game" >&2; exit 1; }

# The package, unpacked from its archive, on a PATH without dotnet (and no DOTNET_ROOT).
mkdir -p "$check/unpacked" "$check/bin"
tar -C "$check/unpacked" -xzf "$out/Gapwalker-$version-linux-x64.tar.gz"
IFS=: read -ra dirs <<<"$PATH"
for d in "${dirs[@]}"; do
  [ -d "$d" ] || continue
  for f in "$d"/*; do
    n=$(basename "$f")
    [ "$n" = dotnet ] || [ -e "$check/bin/$n" ] || ln -s "$f" "$check/bin/$n"
  done
done
env -u DOTNET_ROOT PATH="$check/bin" bash -c '! command -v dotnet >/dev/null' \
  || { echo "package: could not hide dotnet from PATH" >&2; exit 1; }
env -u DOTNET_ROOT PATH="$check/bin" xvfb-run -a "$check/unpacked/Gapwalker-linux-x64/Gapwalker" "${play[@]}" \
  --profile "$check/package-profile" --screenshot "$check/package.png" >"$check/package.log" 2>&1 \
  || { cat "$check/package.log" >&2; echo "package: the linux build did not finish its game" >&2; exit 1; }

same=no
if compare -version 2>/dev/null | grep -q ImageMagick; then
  ae=$(compare -metric AE "$check/run.png" "$check/package.png" null: 2>&1 || true)
  echo "package: pixels that differ from ./run.sh's picture (ImageMagick AE): $ae"
  [ "$ae" = 0 ] && same=yes
else
  # Both pictures are encoded by the same Raylib: equal pixels make equal files.
  cmp -s "$check/run.png" "$check/package.png" && same=yes
fi
cp "$check/package.png" "$out/check-linux-x64.png"
if [ "$same" != yes ]; then
  cp "$check/run.png" "$out/check-run.png"
  echo "package: the linux build's game ends on another picture than ./run.sh's: $out/check-linux-x64.png, $out/check-run.png" >&2
  exit 1
fi
echo "package: the linux build, started with no dotnet on PATH, played seed $seed to the same picture as ./run.sh ($out/check-linux-x64.png)"

# The Windows build, unpacked from its archive and started under Wine on a virtual screen,
# plays the same seeded game. Wine hands the game's OpenGL to the same Mesa as the Linux
# build's, so the picture must be the same to the pixel.
wine=""
for w in wine64 /usr/lib/wine/wine64 wine; do command -v "$w" >/dev/null 2>&1 && { wine=$(command -v "$w"); break; }; done
[ -n "$wine" ] || { echo "package: Wine is missing (apt-get install wine64); the Windows build is not checked (NO_CHECK=1 builds without checking)" >&2; exit 1; }
mkdir -p "$check/win"
unzip -q "$out/Gapwalker-$version-win-x64.zip" -d "$check/win"
winpath() { printf 'Z:%s' "${1//\//\\}"; } # Wine's Z: drive is the Unix root
export WINEPREFIX="$check/wine-prefix" WINEDEBUG=-all
trap 'wineserver -k >/dev/null 2>&1 || true; rm -rf "$check"' EXIT
# .NET maps its generated code twice (write, then execute); under Wine 8 that ends in "Internal
# CLR error" in a finalizer within seconds, so this run turns the double mapping off.
# A crash would wait in Wine's debugger for ever: the run gets ten minutes.
DOTNET_EnableWriteXorExecute=0 timeout 600 xvfb-run -a -s "-screen 0 1280x1024x24" "$wine" "$check/win/Gapwalker-win-x64/Gapwalker.exe" "${play[@]}" \
  --profile "$(winpath "$check/win-profile")" --screenshot "$(winpath "$check/win.png")" >"$check/win.log" 2>&1 \
  || { grep -v '^ALSA lib' "$check/win.log" >&2; cat "$check/win-profile/gapwalker.log" >&2 2>/dev/null; echo "package: the Windows build did not finish its game under Wine" >&2; exit 1; }
first=$(head -n1 "$check/win-profile/gapwalker.log" | cut -d' ' -f3-)
case "$first" in
  "[info] Gapwalker $version (win-x64,"*) ;;
  *) echo "package: under Wine the log begins '$first', not with the Windows build's version" >&2; exit 1 ;;
esac
same=no
if compare -version 2>/dev/null | grep -q ImageMagick; then
  ae=$(compare -metric AE "$check/package.png" "$check/win.png" null: 2>&1 || true)
  echo "package: pixels that differ between the Windows build under Wine and the linux build (ImageMagick AE): $ae"
  [ "$ae" = 0 ] && same=yes
else
  echo "package: ImageMagick's compare is missing (apt-get install imagemagick); the Windows picture is not compared" >&2
  exit 1
fi
cp "$check/win.png" "$out/check-win-x64.png"
if [ "$same" != yes ]; then
  echo "package: the Windows build's game ends on another picture than the linux build's: $out/check-win-x64.png, $out/check-linux-x64.png" >&2
  exit 1
fi
# The .exe carries the icon: each picture of the .ico is among its resources.
if command -v python3 >/dev/null 2>&1; then
  python3 - "$out/icons/Gapwalker.ico" "$out/Gapwalker-win-x64/Gapwalker.exe" <<'PY' || { echo "package: Gapwalker.exe lacks its icon" >&2; exit 1; }
import struct, sys
ico, exe = open(sys.argv[1], 'rb').read(), open(sys.argv[2], 'rb').read()
count = struct.unpack_from('<H', ico, 4)[0]
entries = [struct.unpack_from('<II', ico, 6 + 16 * i + 8) for i in range(count)]
sys.exit(0 if count and all(ico[o:o + n] in exe for n, o in entries) else 1)
PY
fi
echo "package: the Windows build, started under Wine, played seed $seed to the same picture as the linux build ($out/check-win-x64.png)"
