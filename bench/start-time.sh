#!/usr/bin/env bash
# Start to first frame of the published game beside an empty raylib window published the same way
# (Release, ReadyToRun, for this machine), in turns, under a private Xvfb when there is no display.
#   bash bench/start-time.sh [RUNS]
# Prints two results: with the art cache warm (every start after the first), then cold (a new data
# folder each run, so the art is drawn and its cache written).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$here/start-time.sh" "$@"
fi
cd "$here/.."
runs="${1:-15}"
case "$(uname -m)" in
  aarch64|arm64) rid=linux-arm64 ;;
  *) rid=linux-x64 ;;
esac
out=bench/bin/start-time
publish() {
  dotnet publish "$1" -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true \
    -o "$out/$2" --nologo -v quiet >/dev/null
}
publish src/Desktop game
publish bench/EmptyWindow empty
dotnet build bench/StartTime -c Release -o "$out/measure" --nologo -v quiet >/dev/null

for mode in "" --cold; do
  "$out/measure/StartTime" --runs "$runs" $mode --baseline "$out/empty/EmptyWindow" --game "$out/game/CapsuleGuard"
done
