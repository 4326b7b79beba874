using System.Globalization;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Prefs;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Menu;

/// <summary>
/// One line of the statistics page: its caption, how its value is read and written out, and whether
/// it is a detail of the line above it (shown indented, smaller).
/// </summary>
public sealed record StatisticLine(string Caption, Func<PreferenceStore, string> Value, bool IsDetail = false);

/// <summary>
/// The statistics page: shows each line's value from the store, rebuilt only when a counter has
/// changed since the last frame (the page's values rarely move while it is open).
/// </summary>
public sealed class StatisticsPage : Component
{
    /// <summary>The lines of the page, in two columns: left, then right.</summary>
    public static IReadOnlyList<StatisticLine> Lines { get; } =
    [
        new("Games played", p => Number(Statistics.Read(p, Statistics.GamesPlayed))),
        new("Levels completed", p => Number(Statistics.Read(p, Statistics.LevelsCompleted))),
        new("Best score", p => Number(Math.Max(p.Get(Keys.HighScore), 0))),
        new("Time played", p => Statistics.Duration(Statistics.Read(p, Statistics.SecondsPlayed))),
        new("Humans protected", p => Number(Statistics.Read(p, Statistics.HumansProtected))),
        new("Monsters poisoned", p => Number(Statistics.Read(p, Statistics.MonstersPoisoned))),
        new("Capsules fired", p => Number(Statistics.Read(p, Statistics.CapsulesFired))),
        new("Capsules on target", p =>
        {
            var fired = Statistics.Read(p, Statistics.CapsulesFired);
            var hit = Statistics.Read(p, Statistics.CapsulesHit);
            return Number(hit) + " (" + Number(Statistics.HitPercent(fired, hit)) + "%)";
        }),
        new("Games lost", p => Statistics.GamesLost(p).ToString(CultureInfo.InvariantCulture)),
        new("a human poisoned", p => Number(Statistics.Read(p, Statistics.LostPoisonedHuman)), IsDetail: true),
        new("a monster caught a human", p => Number(Statistics.Read(p, Statistics.LostMonsterCaughtHuman)), IsDetail: true),
        new("two humans met", p => Number(Statistics.Read(p, Statistics.LostHumansMet)), IsDetail: true),
        new("Rewards earned", p => Number(Statistics.Read(p, Statistics.RewardsEarned))),
        new("Gifts claimed", p => Number(Statistics.Read(p, Statistics.GiftsClaimed))),
    ];

    /// <summary>The value labels, one per line of <see cref="Lines"/>.</summary>
    [Required] public Label[] values = [];

    private readonly int[] seen = new int[Statistics.All.Count + 1];
    private bool isShown;

    protected override void OnFrame()
    {
        var changed = Changed();
        if (isShown && !changed) return;
        isShown = true;
        for (var i = 0; i < values.Length && i < Lines.Count; i++) values[i].Text = Lines[i].Value(Prefs);
    }

    /// <summary>True when a counter (or the best score) differs from what the page shows; remembers the new values.</summary>
    private bool Changed()
    {
        var changed = false;
        for (var i = 0; i <= Statistics.All.Count; i++)
        {
            var now = i < Statistics.All.Count ? Prefs.Get(Statistics.All[i]) : Prefs.Get(Keys.HighScore);
            if (seen[i] != now) changed = true;
            seen[i] = now;
        }
        return changed;
    }

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
