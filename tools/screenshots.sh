#!/usr/bin/env bash
# Makes the README's screenshots with the game itself (its --screenshot option), in a real window on
# a private X server, and writes them to docs/screenshots/.
# Needs the .NET SDK, xvfb-run (Debian: xvfb xauth) and the window's libraries and font (see .ci/run).
# Usage, from anywhere in the repository: tools/screenshots.sh
set -euo pipefail
cd "$(dirname "$0")/.."

out=docs/screenshots
mkdir -p "$out"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT

# A player four levels in: the story and the how-to-play panel read, a capsule model chosen, a best
# score, and the statistics of the games that took them there.
cat > "$data/prefs.json" <<'JSON'
{ "giriş": 8, "talimat": 1, "top": 9, "high_score": 420, "kayıtlı_level": 3, "level_text": "Level 4", "başlat": 2,
  "stats.games_played": 7, "stats.levels_completed": 3, "stats.humans_protected": 41, "stats.monsters_poisoned": 57,
  "stats.lost_poisoned_human": 2, "stats.lost_monster_caught_human": 1, "stats.lost_humans_met": 1,
  "stats.capsules_fired": 236, "stats.capsules_hit": 171, "stats.seconds_played": 1264, "stats.gifts_claimed": 1 }
JSON

dotnet build -c Release src/Desktop -v quiet -nologo
game=src/Desktop/bin/Release/net10.0/CapsuleGuard.dll

shoot() {
  xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --data-dir "$data" --seed 7 --log-level warning "$@"
}

shoot --scene "ana ekran" --frames 150 --screenshot "$out/main-screen.png"
# Ten seconds in: the countdown is over and the first walkers are on the field with their pips.
shoot --scene "level-1.bölüm" --frames 620 --screenshot "$out/play.png"
shoot --scene "ayarlar" --frames 60 --screenshot "$out/options.png"
shoot --scene "istatistik" --frames 60 --screenshot "$out/statistics.png"

ls -l "$out"
