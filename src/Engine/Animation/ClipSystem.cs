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
/// <item>An advance walks only the players that have a clip, in the order the players were
/// registered, so a crowd of idle players costs nothing. A player that starts a clip joins that
/// list at the next advance (the one of its frame, or the one after when an event started it).</item>
/// </list>
/// </summary>
public sealed class ClipSystem
{
    private static readonly Comparison<ClipPlayer> ByRegistration = static (a, b) => a.Registration.CompareTo(b.Registration);

    private readonly List<ClipPlayer> players = new(256);
    // Players with a clip (or that had one at the last advance), in registration order. The lists
    // start with room for a scene's clips and a crowd's, so the first clips of a scene, and a crowd
    // whose walkers play more clips at once than before, allocate nothing.
    private List<ClipPlayer> playing = new(Room);
    private List<ClipPlayer> spare = new(Room);
    // Players that started a clip since they were last walked; they join the list at the next advance.
    private readonly List<ClipPlayer> starting = new(Room);

    private const int Room = 256;
    private long registered;
    private readonly HashSet<object> warned = new();
    private bool hasRemovals;
    private long advanceCount;
    private bool isAdvancing;

    /// <summary>Players registered with the world, including any waiting to be dropped.</summary>
    internal int PlayerCount => players.Count;

    /// <summary>The number of the advance running now, or -1 between advances.</summary>
    internal long CurrentAdvance => isAdvancing ? advanceCount : -1;

    internal void AddPlayer(ClipPlayer player)
    {
        player.Registration = ++registered;
        players.Add(player);
    }

    /// <summary>The player has just been given a clip; one not in the list joins it at the next advance.</summary>
    internal void Started(ClipPlayer player)
    {
        if (player.IsListed) return;
        player.IsListed = true;
        starting.Add(player);
    }

    /// <summary>The player (already marked removed) is dropped at <see cref="ReleaseRemoved"/>.</summary>
    internal void RemovePlayer(ClipPlayer player) => hasRemovals |= player.IsRemoved;

    /// <summary>Lets go of the players of objects removed this frame.</summary>
    internal void ReleaseRemoved()
    {
        if (!hasRemovals) return;
        players.RemoveAll(static p => p.IsRemoved);
        playing.RemoveAll(static p => p.IsRemoved);
        starting.RemoveAll(static p => p.IsRemoved);
        hasRemovals = false;
    }

    /// <summary>Moves every playing clip on by the frame's <paramref name="scaledSeconds"/> of game time.</summary>
    internal void Advance(double scaledSeconds)
    {
        // Time scale 0 freezes clips: nothing moves, nothing fires.
        if (!(scaledSeconds > 0)) return;
        advanceCount++;
        JoinStarting();
        isAdvancing = true;
        try
        {
            // Players that events start join the list after this advance: the walk never sees it change.
            for (var i = 0; i < playing.Count; i++) playing[i].Advance(scaledSeconds, advanceCount);
        }
        finally
        {
            isAdvancing = false;
            DropIdle();
        }
    }

    /// <summary>Merges the players that started a clip into the list, keeping registration order.</summary>
    private void JoinStarting()
    {
        if (starting.Count == 0) return;
        starting.Sort(ByRegistration);
        spare.Clear();
        spare.EnsureCapacity(playing.Count + starting.Count);
        int a = 0, b = 0;
        while (a < playing.Count || b < starting.Count)
        {
            if (b == starting.Count || (a < playing.Count && playing[a].Registration < starting[b].Registration))
                spare.Add(playing[a++]);
            else
                spare.Add(starting[b++]);
        }
        starting.Clear();
        (playing, spare) = (spare, playing);
        spare.Clear();
    }

    /// <summary>Players whose clip has ended or been stopped leave the list; they join again when they play.</summary>
    private void DropIdle()
    {
        var kept = 0;
        for (var i = 0; i < playing.Count; i++)
        {
            var player = playing[i];
            if (player.HasClip && !player.IsRemoved) playing[kept++] = player;
            else player.IsListed = false;
        }
        playing.RemoveRange(kept, playing.Count - kept);
    }

    /// <summary>True the first time <paramref name="key"/> (a missing clip name, a track without a target) comes up in this world.</summary>
    internal bool IsFirstWarning(object key) => warned.Add(key);
}
