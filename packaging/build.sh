#!/usr/bin/env bash
# Builds the installable packages into the folder OUT, all of one version (the <Version> in Directory.Build.props):
#   qalvindr_VERSION_amd64.deb            Debian and Ubuntu (dpkg-deb), checked with lintian
#   qalvindr-VERSION-linux-x64.tar.gz     the same tree, for other distributions (unpack into /)
#   QalVindr-VERSION-win-x64-setup.exe    the per-user Windows installer (makensis)
#   QalVindr-VERSION-osx-arm64.zip        QalVindr.app for Apple silicon
#   QalVindr-VERSION-osx-x64.zip          QalVindr.app for Intel Macs
# Each carries the app's icon and NOTICES.txt, the licences of everything bundled with it. Needs dpkg-deb, lintian,
# makensis (nsis), png2icns (icnsutils) and zip. Prints each package's size, packed and installed, and fails when
# one is over 30 MB packed or 60 MB installed. Naming linux, windows or macos after OUT builds only those.
set -euo pipefail

if (($# < 1)); then
  echo "Usage: packaging/build.sh OUT [linux] [windows] [macos]   (all three when none is named)" >&2
  exit 2
fi
root=$(cd "$(dirname "$0")/.." && pwd)
mkdir -p "$1"
out=$(cd "$1" && pwd)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)
if [[ ! "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]]; then
  echo "No version of the form 1.2.3 in Directory.Build.props (found '$version')." >&2
  exit 1
fi
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# Packed files carry the time of the last commit, not of the build.
export SOURCE_DATE_EPOCH="${SOURCE_DATE_EPOCH:-$(git -C "$root" log -1 --format=%ct 2>/dev/null || date +%s)}"
limit_installed=$((60 * 1000 * 1000))
limit_packed=$((30 * 1000 * 1000))
report=()

# Publishes the trimmed, self-contained app for one runtime into $work/publish/RID.
publish() {
  local rid=$1 dir="$work/publish/$1"
  echo "Publishing $rid..."
  dotnet publish "$root/src/QalVindr" -c Release -r "$rid" --self-contained -o "$dir" -v quiet -nologo --disable-build-servers
  # The debugger's and dump writer's libraries, event tracing and the spare garbage collectors: only tools
  # attached to a running program use them, and the program starts without them.
  rm -f "$dir"/{libmscordaccore,libmscordbi,libclrgc,libclrgcexp,libcoreclrtraceptprovider}.{so,dylib} "$dir"/createdump \
    "$dir"/{mscordaccore,mscordbi,clrgc,clrgcexp,createdump,Microsoft.DiaSymReader.Native.amd64}.{dll,exe} "$dir"/mscordaccore_*.dll
  notices "$rid" >"$dir/NOTICES.txt"
}

# NOTICES.txt: the bundled components and their licences, with the notices the runtime packs ship.
notices() {
  local rid=$1 flavour=${2:-} packs="${NUGET_PACKAGES:-$HOME/.nuget/packages}"
  sed "s/@VERSION@/$version/" "$root/packaging/NOTICES.txt"
  if [[ "$flavour" == debian ]]; then
    printf '\nThe notices that come with the .NET runtime and ASP.NET Core are in /opt/qalvindr/NOTICES.txt.\n'
    printf 'On Debian systems the full text of the Apache License 2.0 is in /usr/share/common-licenses/Apache-2.0.\n'
    printf '\nDejaVu fonts\n------------\n\n'
    cat "$root/assets/fonts/LICENSE-DejaVu.txt"
    return
  fi
  for pack in microsoft.netcore.app.runtime microsoft.aspnetcore.app.runtime; do
    local dir
    dir=$(ls -d "$packs/$pack.$rid"/*/ | sort -V | tail -n 1)
    printf '\n\n%s %s: THIRD-PARTY-NOTICES\n%s\n\n' "$pack.$rid" "$(basename "$dir")" "------------------------------------------------------------"
    cat "$dir"/THIRD-PARTY-NOTICES.TXT
  done
  printf '\n\nApache License 2.0 (FlashCap, ZXing.Net)\n----------------------------------------\n\n'
  cat "$root/packaging/licenses/Apache-2.0.txt"
  printf '\n\nDejaVu fonts\n------------\n\n'
  cat "$root/assets/fonts/LICENSE-DejaVu.txt"
}

# Installed size in bytes of a tree (apparent sizes of its files).
tree_bytes() { du -sb --apparent-size "$1" | cut -f1; }

check_size() {
  local name=$1 packed=$2 installed=$3
  report+=("$(awk -v n="$name" -v p="$packed" -v i="$installed" 'BEGIN { printf "%-40s packed %5.1f MB, installed %5.1f MB", n, p / 1e6, i / 1e6 }')")
  if ((packed > limit_packed || installed > limit_installed)); then
    echo "$name is too large: $packed bytes packed (at most $limit_packed), $installed installed (at most $limit_installed)." >&2
    exit 1
  fi
}

icons=(16 24 32 48 64 128 256)

linux() {
  publish linux-x64
  local tree="$work/linux"
  mkdir -p "$tree/opt" "$tree/usr/bin" "$tree/usr/share/applications" "$tree/usr/share/doc/qalvindr" "$tree/usr/share/lintian/overrides"
  cp -a "$work/publish/linux-x64" "$tree/opt/qalvindr"
  ln -s /opt/qalvindr/qalvindr "$tree/usr/bin/qalvindr"
  install -m 644 "$root/assets/linux/qalvindr.desktop" "$tree/usr/share/applications/qalvindr.desktop"
  for size in "${icons[@]}"; do
    install -D -m 644 "$root/assets/icons/qalvindr-$size.png" "$tree/usr/share/icons/hicolor/${size}x$size/apps/qalvindr.png"
  done
  # Debian's copyright file names the Apache licence where the system keeps it instead of repeating it.
  notices linux-x64 debian >"$tree/usr/share/doc/qalvindr/copyright"
  strip --strip-unneeded "$tree/opt/qalvindr/libraylib.so"
  printf 'qalvindr (%s) stable; urgency=medium\n\n  * Release %s.\n\n -- QalVindr developers <%s>  %s\n' "$version" "$version" \
    "$(sed -n 's/^Maintainer: .*<\(.*\)>/\1/p' "$root/packaging/linux/control")" "$(date -R -u -d "@$SOURCE_DATE_EPOCH")" \
    | gzip -9n >"$tree/usr/share/doc/qalvindr/changelog.gz"
  install -m 644 "$root/packaging/linux/lintian-overrides" "$tree/usr/share/lintian/overrides/qalvindr"
  mkdir -p "$tree/usr/share/man/man1"
  gzip -9n <"$root/packaging/linux/qalvindr.1" >"$tree/usr/share/man/man1/qalvindr.1.gz"
  # Files 644 and folders 755, the program and its native libraries' loader bits as dpkg and lintian expect.
  find "$tree" -type d -exec chmod 755 {} +
  find "$tree" -type f -exec chmod 644 {} +
  chmod 755 "$tree/opt/qalvindr/qalvindr"
  find "$tree" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +

  local installed_kb
  installed_kb=$(du -sk --apparent-size "$tree" | cut -f1)
  tar --sort=name --owner=0 --group=0 --numeric-owner --mtime="@$SOURCE_DATE_EPOCH" -C "$tree" -cf - opt usr \
    | gzip -9n >"$out/qalvindr-$version-linux-x64.tar.gz"

  mkdir -p "$tree/DEBIAN"
  sed -e "s/@VERSION@/$version/" -e "s/@INSTALLED_SIZE@/$installed_kb/" "$root/packaging/linux/control" >"$tree/DEBIAN/control"
  (cd "$tree" && find opt usr -type f -print0 | sort -z | xargs -0 md5sum >DEBIAN/md5sums)
  chmod 644 "$tree/DEBIAN/control" "$tree/DEBIAN/md5sums"
  local deb="$out/qalvindr_${version}_amd64.deb"
  dpkg-deb --root-owner-group -Zxz --build "$tree" "$deb" >/dev/null
  rm -rf "$tree/DEBIAN"
  echo "lintian $deb"
  lintian --fail-on error "$deb"
  check_size "$(basename "$deb")" "$(stat -c %s "$deb")" "$(tree_bytes "$tree")"
  check_size "qalvindr-$version-linux-x64.tar.gz" "$(stat -c %s "$out/qalvindr-$version-linux-x64.tar.gz")" "$(tree_bytes "$tree")"
}

windows() {
  publish win-x64
  local dir="$work/publish/win-x64" setup="$out/QalVindr-$version-win-x64-setup.exe"
  makensis -V2 -INPUTCHARSET UTF8 -DVERSION="$version" -DSOURCE="$dir" -DICON="$root/assets/icons/qalvindr.ico" \
    -DOUTFILE="$setup" -DINSTALLED_KB="$(du -sk --apparent-size "$dir" | cut -f1)" "$root/packaging/windows/qalvindr.nsi"
  check_size "$(basename "$setup")" "$(stat -c %s "$setup")" "$(tree_bytes "$dir")"
}

macos() {
  local rid=$1
  publish "$rid"
  local app="$work/$rid/QalVindr.app" zip="$out/QalVindr-$version-$rid.zip"
  mkdir -p "$app/Contents/Resources/en.lproj" "$app/Contents/Resources/pt-BR.lproj"
  cp -a "$work/publish/$rid" "$app/Contents/MacOS"
  # Contents/MacOS holds code only (code signing treats everything there as code); the app finds its fonts,
  # icons and demo catalogue in Contents/Resources.
  mv "$app/Contents/MacOS/assets" "$app/Contents/MacOS/samples" "$app/Contents/MacOS/NOTICES.txt" "$app/Contents/Resources/"
  # Native libraries that come universal (both processors in one file) keep only this package's processor.
  local arch=arm64
  [[ "$rid" == osx-x64 ]] && arch=x86_64
  find "$app/Contents/MacOS" -name '*.dylib' -exec python3 "$root/packaging/macos/thin.py" "$arch" {} + >/dev/null
  sed "s/@VERSION@/$version/g" "$root/packaging/macos/Info.plist" >"$app/Contents/Info.plist"
  printf 'APPL????' >"$app/Contents/PkgInfo"
  cp "$root/packaging/macos/en.InfoPlist.strings" "$app/Contents/Resources/en.lproj/InfoPlist.strings"
  cp "$root/packaging/macos/pt-BR.InfoPlist.strings" "$app/Contents/Resources/pt-BR.lproj/InfoPlist.strings"
  # png2icns takes the sizes the format has; the 256-pixel picture stands in for the larger ones too.
  png2icns "$app/Contents/Resources/qalvindr.icns" "$root"/assets/icons/qalvindr-{16,32,48,128,256}.png >/dev/null
  find "$app" -type d -exec chmod 755 {} +
  find "$app" -type f -exec chmod 644 {} +
  chmod 755 "$app/Contents/MacOS/qalvindr"
  find "$app/Contents/MacOS" -name '*.dylib' -exec chmod 755 {} +
  find "$app" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +
  rm -f "$zip"
  (cd "$work/$rid" && find QalVindr.app -print | LC_ALL=C sort | zip -q -X -y -9 "$zip" -@)
  check_size "$(basename "$zip")" "$(stat -c %s "$zip")" "$(tree_bytes "$app")"
}

targets=("${@:2}")
((${#targets[@]} > 0)) || targets=(linux windows macos)
for target in "${targets[@]}"; do
  case "$target" in
    linux) linux ;;
    windows) windows ;;
    macos) macos osx-arm64 && macos osx-x64 ;;
    *) echo "Unknown package kind '$target': linux, windows or macos." >&2 && exit 2 ;;
  esac
done
printf '%s\n' "${report[@]}"
