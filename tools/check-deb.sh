#!/usr/bin/env bash
# Installs the release's .deb on this Debian machine the way a player does (apt-get, so that its
# dependencies resolve), plays it from the installed command and its menu entry in a real window,
# and removes it again: every file of the package must be gone afterwards, and a player's saved game
# must be left as it was. Needs root, the .NET SDK (for the window test), xvfb-run and xdotool.
# Usage: tools/check-deb.sh DIST_DIR   (the folder tools/release.sh built)
set -euo pipefail
cd "$(dirname "$0")/.."
fail() { echo "check-deb: $*" >&2; exit 1; }
[ "$#" -eq 1 ] || fail "usage: tools/check-deb.sh DIST_DIR"
[ "$(id -u)" -eq 0 ] || fail "installing a package needs root"
version=$(dotnet msbuild src/Desktop/Desktop.csproj -getProperty:Version)
deb=$(cd "$1" && pwd)/capsule-guard_${version}_amd64.deb
[ -f "$deb" ] || fail "$deb is missing: build it with tools/release.sh"
if dpkg-query -W -f='${db:Status-Abbrev}' capsule-guard 2>/dev/null | grep -q '^i'; then
  fail "capsule-guard is installed already; this check installs and removes it itself"
fi

export DEBIAN_FRONTEND=noninteractive
apt-get install -y --no-install-recommends "$deb"
files=$(mktemp)
player=$(mktemp -d)
trap 'rm -rf "$files" "$player"' EXIT
dpkg-query -L capsule-guard > "$files"
[ "$(/usr/games/capsule-guard --version)" = "Capsule Guard $version" ] || fail "the installed command is not version $version"

# A player's first game, in a home of their own: it saves into the player's folders.
env -u XDG_DATA_HOME -u XDG_CONFIG_HOME -u XDG_CACHE_HOME HOME="$player" \
  xvfb-run -a -s "-screen 0 1280x720x24" /usr/games/capsule-guard --frames 60 --log-level warning
[ -f "$player/.local/share/capsule-guard/prefs.json" ] || fail "the installed game saved no progress"
saved=$(cd "$player" && find . -type f -print0 | sort -z | xargs -0 sha256sum)

# The real window test on the installed command, started as its menu entry starts it.
CAPSULE_GUARD_INSTALLED_ENTRY=/usr/share/applications/capsule-guard.desktop \
  dotnet test tests/Desktop.Tests --filter "FullyQualifiedName~InstalledGameTests"

apt-get remove -y capsule-guard
status=$(dpkg-query -W -f='${db:Status-Abbrev}' capsule-guard 2>/dev/null || true)
case "$status" in "" | "un "*) ;; *) fail "after removal dpkg still knows the package as '$status'" ;; esac
left=0
while IFS= read -r path; do
  if [ -L "$path" ] || [ -f "$path" ]; then
    echo "check-deb: left behind: $path" >&2; left=1
  elif [ -d "$path" ] && [ -z "$(ls -A "$path")" ] && ! dpkg-query -S "$path" >/dev/null 2>&1; then
    # An empty folder that another package owns (/usr/games, the icon theme's) is that package's.
    echo "check-deb: left behind, an empty folder no package owns: $path" >&2; left=1
  fi
done < "$files"
[ "$left" -eq 0 ] || fail "removing the package left files behind"
[ "$saved" = "$(cd "$player" && find . -type f -print0 | sort -z | xargs -0 sha256sum)" ] || fail "the player's saved game changed"
echo "check-deb: capsule-guard $version installed, played and removed cleanly"
