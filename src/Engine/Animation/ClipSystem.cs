namespace CapsuleGuard.Engine.Animation;

/// <summary>
/// Advances every clip player of the world by scaled time, once a frame after the frame steps and routines.
/// <list type="bullet">
/// <item>Events may start or stop clips, destroy objects or create players: players added during an
/// advance wait for the next one, and players of destroyed objects are dropped at the end of their
/// frame, whatever the time scale (<see cref="ReleaseRemoved"/>), so the list being walked never
/// changes under the walk.</item>
/// <item>A clip started by an event (on any player) also waits for the next advance, so the walk order
/// of players never decides whether a new clip moves in the frame it was started.</item>
/// <item>Steady frames allocate nothing: tracks are typed, and only warnings build text.</item>
/// </list>
/// </summary>
public sealed class ClipSystem
{
    private readonly List<ClipPlayer> players = new();
    private readonly HashSet<object> warned = new();
    private bool hasRemovals;
    private long advanceCount;
    private bool isAdvancing;

    /// <summary>Players registered with the world, including any waiting to be dropped.</summary>
    internal int PlayerCount => players.Count;

    /// <summary>The number of the advance running now, or -1 between advances.</summary>
    internal long CurrentAdvance => isAdvancing ? advanceCount : -1;

    internal void AddPlayer(ClipPlayer player) => players.Add(player);

    /// <summary>The player (already marked removed) is dropped at <see cref="ReleaseRemoved"/>.</summary>
    internal void RemovePlayer(ClipPlayer player) => hasRemovals |= player.IsRemoved;

    /// <summary>Lets go of the players of objects removed this frame.</summary>
    internal void ReleaseRemoved()
    {
        if (!hasRemovals) return;
        players.RemoveAll(static p => p.IsRemoved);
        hasRemovals = false;
    }

    /// <summary>Moves every playing clip on by the frame's <paramref name="scaledSeconds"/> of game time.</summary>
    internal void Advance(double scaledSeconds)
    {
        // Time scale 0 freezes clips: nothing moves, nothing fires.
        if (!(scaledSeconds > 0)) return;
        advanceCount++;
        isAdvancing = true;
        try
        {
            // Players added by events sit past this count and wait for the next advance.
            var count = players.Count;
            for (var i = 0; i < count; i++) players[i].Advance(scaledSeconds, advanceCount);
        }
        finally
        {
            isAdvancing = false;
        }
    }

    /// <summary>True the first time <paramref name="key"/> (a missing clip name, a track without a target) comes up in this world.</summary>
    internal bool IsFirstWarning(object key) => warned.Add(key);
}
