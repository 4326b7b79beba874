#!/usr/bin/env bash
# Builds every download a player installs into dist/ (or the folder given), all of one version, the
# one in Directory.Build.props:
#   capsule-guard_VERSION_amd64.deb           Debian/Ubuntu package of the Native AOT build
#   capsule-guard-VERSION-linux-x64.tar.gz    the same build for other distributions
#   capsule-guard-VERSION-windows-x64.zip     self-contained single-file build, raylib.dll beside it
#   capsule-guard-VERSION-macos-arm64.zip     Capsule Guard.app, unsigned (Apple silicon)
#   capsule-guard-VERSION-macos-x64.zip       Capsule Guard.app, unsigned (Intel)
#   SHA256SUMS
# Windows and macOS are cross-published from here with the JIT runtime: Native AOT cannot compile for
# another system. Needs the .NET SDK, a C toolchain (clang or gcc) and zlib's headers for the AOT
# link, dpkg-deb, zip, and objdump (binutils); desktop-file-validate (desktop-file-utils) and
# appstreamcli (appstream) check the menu entry and the software centre's file where installed.
# Usage, from anywhere in the repository: tools/release.sh [OUT_DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD
out=$(mkdir -p "${1:-dist}" && cd "${1:-dist}" && pwd)

fail() { echo "release: $*" >&2; exit 1; }
for tool in dotnet dpkg-deb zip objdump gzip tar sha256sum; do
  command -v "$tool" >/dev/null || fail "$tool is needed (see the comment at the top of this script)"
done

version=$(dotnet msbuild src/Desktop/Desktop.csproj -getProperty:Version)
[[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+$ ]] || fail "the version in Directory.Build.props is not N.N.N: '$version'"
# Archives and the package carry the last commit's time, so one commit builds the same files twice.
export SOURCE_DATE_EPOCH=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || date +%s)}
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
rm -f "$out"/capsule-guard[_-]"$version"[_-]* "$out/SHA256SUMS"

publish() {
  local rid=$1; shift
  echo "release: publishing $rid" >&2
  dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" --artifacts-path "$work/build" \
    -o "$work/publish/$rid" --nologo -v quiet "$@" >&2
}

# The JIT build for Windows and macOS: self-contained, trimmed, one file beside raylib's library.
publish_jit() {
  publish "$1" --self-contained -p:PublishAot=false -p:PublishSingleFile=true -p:PublishTrimmed=true "${@:2}"
}

# Gives every file of a tree the build's time, for archives that do not depend on when they were made.
stamp() { find "$1" -exec touch -h -d "@$SOURCE_DATE_EPOCH" {} +; }

# --- Linux: the players' Native AOT build ---------------------------------------------------------
publish linux-x64
linux=$work/publish/linux-x64
game=$linux/CapsuleGuard
[ "$("$game" --version)" = "Capsule Guard $version" ] || fail "the build says '$("$game" --version)', not version $version"
"$game" --write-icons "$work/icons" >/dev/null
themes=("$work"/icons/*x*)

# The licence texts that go with every download: ours and raylib's, and the .NET runtime's notices.
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: //')
runtime=$(dotnet msbuild src/Desktop/Desktop.csproj -getProperty:BundledNETCoreAppPackageVersion)
notices=$packages/microsoft.netcore.app.runtime.nativeaot.linux-x64/$runtime/THIRD-PARTY-NOTICES.TXT
[ -f "$notices" ] || fail "the .NET runtime's notices are not at $notices"
licences() {
  cat packaging/linux/copyright
  printf '\n\n----- Notices of the software in the .NET runtime -----\n\n'
  cat "$notices"
}

# The manual page: the options as --help lists them, with the folders and exit codes around them.
manpage() {
  local date
  date=$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)
  cat <<EOF
.TH CAPSULE\\-GUARD 6 "$date" "Capsule Guard $version" "Games"
.SH NAME
capsule\\-guard \\- a small 2D arcade game: protect the humans, poison the monsters
.SH SYNOPSIS
.B capsule\\-guard
.RI [ options ]
.SH DESCRIPTION
Walkers, monsters and humans, come onto one line from both sides of the screen. Slide the launcher
along the top and fire capsules down at them: a poisoning capsule kills a monster, a protecting
capsule takes a human safely off the field. Reach the level's target score and the next level opens.
.SH OPTIONS
EOF
  # Option lines start with two spaces and "--"; a deeper indent continues the line above.
  "$game" --help | awk '
    function roff(s) { gsub(/\\/, "\\\\", s); gsub(/-/, "\\-", s); sub(/^[.'"'"']/, "\\\\&&", s); return s }
    /^  --/ {
      line = substr($0, 3)
      gap = match(line, /   */)
      option = gap ? substr(line, 1, RSTART - 1) : line
      text = gap ? substr(line, RSTART + RLENGTH) : ""
      split(option, words, " ")
      head = "\\fB" roff(words[1]) "\\fR"
      if (words[2] != "") head = head " \\fI" roff(words[2]) "\\fR"
      print ".TP"; print head; print roff(text)
      next
    }
    /^      / { sub(/^ +/, ""); print roff($0) }'
  cat <<'EOF'
.SH FILES
.TP
.I ~/.local/share/capsule\-guard/prefs.json
Saved progress (in \fB$XDG_DATA_HOME\fR when that is set); \fB\-\-data\-dir\fR chooses another folder.
.TP
.I ~/.config/capsule\-guard/settings.json
Settings a player may change (in \fB$XDG_CONFIG_HOME\fR when that is set).
.TP
.I ~/.cache/capsule\-guard/art.bin
The drawn pictures, kept to start faster; always safe to delete.
.PP
Removing the package leaves these folders as they are.
.SH EXIT STATUS
0: the game ended normally and its progress is saved. 1: no display, the display went away, the
screenshot could not be written, or the game failed. 2: a bad argument. 3: another copy already
runs on the same data folder. 4: the session's progress is not saved.
EOF
}

# The .deb: the game in /usr/lib/capsule-guard, its command in /usr/games, the menu entry, icons,
# manual page and licences. No maintainer scripts: dpkg's triggers refresh the icon and menu caches,
# and nothing of a player's (data, settings, cache) is ever touched by installing or removing it.
deb=$work/deb
install -d "$deb/DEBIAN" "$deb/usr/lib/capsule-guard" "$deb/usr/games" "$deb/usr/share/applications" \
  "$deb/usr/share/icons/hicolor" "$deb/usr/share/man/man6" "$deb/usr/share/doc/capsule-guard" "$deb/usr/share/metainfo"
install -m 0755 "$game" "$deb/usr/lib/capsule-guard/CapsuleGuard"
install -m 0644 "$linux/libraylib.so" "$deb/usr/lib/capsule-guard/libraylib.so"
# A link, not a copy: the game finds libraylib.so beside its real path.
ln -s ../lib/capsule-guard/CapsuleGuard "$deb/usr/games/capsule-guard"
sed 's|@EXEC@|/usr/games/capsule-guard|' packaging/linux/capsule-guard.desktop > "$deb/usr/share/applications/capsule-guard.desktop"
cp -r "${themes[@]}" "$deb/usr/share/icons/hicolor/"
# What software centres show of the game, with this release's version and date.
sed -e "s/@VERSION@/$version/" -e "s/@DATE@/$(date -u -d "@$SOURCE_DATE_EPOCH" +%Y-%m-%d)/" \
  packaging/linux/capsule-guard.metainfo.xml > "$deb/usr/share/metainfo/capsule-guard.metainfo.xml"
manpage | gzip -9n > "$deb/usr/share/man/man6/capsule-guard.6.gz"
install -m 0644 packaging/linux/copyright "$deb/usr/share/doc/capsule-guard/copyright"
install -m 0644 "$notices" "$deb/usr/share/doc/capsule-guard/dotnet-third-party-notices.txt"
find "$deb" -type d -exec chmod 0755 {} +
find "$deb/usr/share" -type f -exec chmod 0644 {} +
if command -v desktop-file-validate >/dev/null; then
  desktop-file-validate "$deb/usr/share/applications/capsule-guard.desktop" || fail "the desktop entry is not valid"
fi
if command -v appstreamcli >/dev/null; then
  appstreamcli validate --no-net --pedantic "$deb/usr/share/metainfo/capsule-guard.metainfo.xml" >&2 || fail "the metainfo file is not valid"
fi
# The oldest C library that has every symbol version the game and raylib ask for.
glibc=$(objdump -T "$game" "$linux/libraylib.so" | grep -o 'GLIBC_[0-9.]*' | sed 's/GLIBC_//' | sort -V | tail -1)
size=$(du -sk --exclude=DEBIAN "$deb" | cut -f1)
sed -e "s/@VERSION@/$version/" -e "s/@INSTALLED_SIZE@/$size/" -e "s/@LIBC@/libc6 (>= $glibc)/" \
  packaging/linux/control > "$deb/DEBIAN/control"
stamp "$deb"
dpkg-deb --root-owner-group -Zxz --build "$deb" "$out/capsule-guard_${version}_amd64.deb" >/dev/null

# The .tar.gz: the same build, to run where it is unpacked or to copy into a home folder.
name=capsule-guard-$version-linux-x64
tarred=$work/tar/$name
install -d "$tarred/icons/hicolor"
install -m 0755 "$game" "$tarred/CapsuleGuard"
install -m 0644 "$linux/libraylib.so" "$tarred/libraylib.so"
sed 's|@EXEC@|capsule-guard|' packaging/linux/capsule-guard.desktop > "$tarred/capsule-guard.desktop"
cp -r "${themes[@]}" "$tarred/icons/hicolor/"
sed "s/@VERSION@/$version/" packaging/linux/README.txt > "$tarred/README.txt"
licences > "$tarred/LICENSES.txt"
find "$tarred" -type d -exec chmod 0755 {} +
stamp "$tarred"
tar --sort=name --owner=0 --group=0 --numeric-owner -C "$work/tar" -cf - "$name" | gzip -9n > "$out/$name.tar.gz"

# --- Windows x64 ----------------------------------------------------------------------------------
publish_jit win-x64 -p:GameIconFile="$work/icons/capsule-guard.ico"
name=capsule-guard-$version-windows-x64
zipped=$work/windows/$name
install -d "$zipped"
install -m 0755 "$work/publish/win-x64/CapsuleGuard.exe" "$work/publish/win-x64/raylib.dll" "$zipped/"
sed "s/@VERSION@/$version/" packaging/windows/README.txt > "$zipped/README.txt"
licences > "$zipped/LICENSES.txt"
stamp "$zipped"
(cd "$work/windows" && zip -qrX "$out/$name.zip" "$name")

# --- macOS, Apple silicon and Intel ---------------------------------------------------------------
for arch in arm64 x64; do
  publish_jit "osx-$arch"
  name=capsule-guard-$version-macos-$arch
  folder=$work/macos-$arch
  app="$folder/Capsule Guard.app"
  install -d "$app/Contents/MacOS" "$app/Contents/Resources"
  install -m 0755 "$work/publish/osx-$arch/CapsuleGuard" "$work/publish/osx-$arch/libraylib.dylib" "$app/Contents/MacOS/"
  sed "s/@VERSION@/$version/" packaging/macos/Info.plist > "$app/Contents/Info.plist"
  printf 'APPL????' > "$app/Contents/PkgInfo"
  install -m 0644 "$work/icons/capsule-guard.icns" "$app/Contents/Resources/capsule-guard.icns"
  sed "s/@VERSION@/$version/" packaging/macos/README.txt > "$folder/README.txt"
  licences > "$folder/LICENSES.txt"
  stamp "$folder"
  (cd "$folder" && zip -qrX "$out/$name.zip" "Capsule Guard.app" README.txt LICENSES.txt)
done

(cd "$out" && sha256sum capsule-guard[_-]"$version"[_-]* > SHA256SUMS)
echo "release: Capsule Guard $version in $out" >&2
(cd "$out" && ls -l capsule-guard[_-]"$version"[_-]* SHA256SUMS)
