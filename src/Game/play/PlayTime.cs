using CapsuleGuard.Engine.Core;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Play;

/// <summary>
/// Counts the game time of play into the lifetime statistics: scaled time, so a pause, a finished
/// level's panel and a lost game's freeze add nothing. Whole seconds go to the store as they pass,
/// so the store changes once a second at most; the part of a second left when the scene ends is rounded.
/// </summary>
public sealed class PlayTime : Component
{
    private double unsaved;

    protected override void OnFrame()
    {
        unsaved += Time.FrameDeltaTime;
        if (unsaved < 1) return;
        var whole = (int)Math.Floor(unsaved);
        unsaved -= whole;
        Statistics.Count(Prefs, Statistics.SecondsPlayed, whole);
    }

    protected override void OnDestroyed()
    {
        if (unsaved >= 0.5) Statistics.Count(Prefs, Statistics.SecondsPlayed);
        unsaved = 0;
    }
}
