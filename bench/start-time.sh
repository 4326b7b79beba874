#!/usr/bin/env bash
# Start to first frame of the published game beside an empty raylib window published the same way,
# in turns, under a private Xvfb when there is no display.
#   bash bench/start-time.sh [RUNS] [--r2r | --jit]
# Both are published as players get the game (Release, compiled ahead of time for this machine);
# with --r2r both are published framework-dependent with ReadyToRun code instead, and with --jit
# both are built as `dotnet run -c Release` builds them (the game with ReadyToRun code for this
# machine, the rest compiled by the JIT as they run), started through their own launchers.
# Prints two results: with the art cache warm (every start after the first), then cold (a new data
# folder each run, so the art is drawn and its cache written).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
if [ -z "${DISPLAY:-}" ]; then
  exec xvfb-run -a -s "-screen 0 1280x720x24" bash "$here/start-time.sh" "$@"
fi
cd "$here/.."
runs="${1:-15}"
build=(-p:PublishAot=true)
out=bench/bin/start-time/aot
if [ "${2:-}" = "--r2r" ]; then
  build=(-p:PublishAot=false -p:PublishReadyToRun=true --self-contained false)
  out=bench/bin/start-time/r2r
fi
jit=""
if [ "${2:-}" = "--jit" ]; then
  jit=1
  out=bench/bin/start-time/jit
fi
case "$(uname -m)" in
  aarch64|arm64) rid=linux-arm64 ;;
  *) rid=linux-x64 ;;
esac
publish() {
  if [ -n "$jit" ]; then
    dotnet build "$1" -c Release -o "$out/$2" --nologo -v quiet >/dev/null
  else
    dotnet publish "$1" -c Release -r "$rid" "${build[@]}" -o "$out/$2" --nologo -v quiet >/dev/null
  fi
}
publish src/Desktop game
publish bench/EmptyWindow empty
dotnet build bench/StartTime -c Release -o bench/bin/start-time/measure --nologo -v quiet >/dev/null

for mode in "" --cold; do
  bench/bin/start-time/measure/StartTime --runs "$runs" $mode --baseline "$out/empty/EmptyWindow" --game "$out/game/CapsuleGuard"
done
