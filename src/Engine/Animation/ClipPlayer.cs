using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Animation;

/// <summary>
/// Plays an object's clips, one at a time. The world's clip system advances it by scaled time after
/// the frame steps, while its object is active and the player has started.
/// <list type="bullet">
/// <item><see cref="Play"/> of the clip that is playing lets it run on; it does not restart it.</item>
/// <item><see cref="Play"/> of another clip stops the one playing and starts the new one from 0.</item>
/// <item>A clip that is not looping sets its final values, fires its last events and stops at its end.</item>
/// </list>
/// </summary>
public sealed class ClipPlayer : Component
{
    private readonly Dictionary<string, Clip> clips = new(StringComparer.Ordinal);
    private Clip? current;
    // Double: a float loses milliseconds over a few minutes of 1/60 s steps.
    private double elapsedSeconds;
    private int nextEvent;
    // Changes at every start and stop, so an advance notices when an event started or stopped a clip.
    private int playNumber;
    // The clip system's advance during which Play was called; that advance leaves this player alone.
    private long playedDuringAdvance = -1;

    /// <summary>Registration order in the world's clip system; orders the players it walks.</summary>
    internal long Registration;

    /// <summary>In the clip system's list of players to walk, or about to join it.</summary>
    internal bool IsListed;

    internal bool HasClip => current is not null;

    /// <summary>A clip to play when the player starts; null plays nothing.</summary>
    public string? PlayOnStart { get; set; }

    /// <summary>The name of the clip playing, or null.</summary>
    public string? Playing => current?.Name;

    /// <summary>Seconds into the playing clip (within the current loop for a looping one); 0 when none plays.</summary>
    public float ElapsedSeconds => current is null ? 0 : (float)elapsedSeconds;

    /// <summary>Adds a clip; each name appears once per player.</summary>
    public void Add(Clip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!clips.TryAdd(clip.Name, clip))
            throw new ArgumentException($"Object '{Owner?.Name}' already has a clip named '{clip.Name}'.", nameof(clip));
    }

    public bool Has(string name) => clips.ContainsKey(name);

    public bool IsPlaying(string name) => current is not null && current.Name == name;

    /// <summary>
    /// Starts the named clip from time 0, unless it is already playing (then it runs on). An unknown
    /// name is logged once and changes nothing, so a missing clip never stops the game.
    /// </summary>
    public void Play(string name)
    {
        if (IsPlaying(name)) return;
        if (!clips.TryGetValue(name, out var clip))
        {
            if (World.Clips.IsFirstWarning(name)) Log.Warning($"Object '{Owner.Name}' has no clip named '{name}'; nothing plays.");
            return;
        }
        current = clip;
        elapsedSeconds = 0;
        nextEvent = 0;
        playNumber++;
        playedDuringAdvance = World.Clips.CurrentAdvance;
        World.Clips.Started(this);
    }

    /// <summary>Stops the named clip if it is the one playing; its values stay as last set.</summary>
    public void Stop(string name)
    {
        if (IsPlaying(name)) StopPlaying();
    }

    protected internal override void OnStart()
    {
        if (PlayOnStart is not null) Play(PlayOnStart);
    }

    protected internal override bool IsRenewable => true;

    protected internal override void Renew()
    {
        base.Renew();
        clips.Clear();
        current = null;
        elapsedSeconds = 0;
        nextEvent = 0;
        playNumber = 0;
        playedDuringAdvance = -1;
        Registration = 0;
        IsListed = false;
        PlayOnStart = null;
    }

    internal override void Attach() => World.Clips.AddPlayer(this);
    internal override void Detach() => World.Clips.RemovePlayer(this);

    /// <summary>Moves the playing clip on by <paramref name="seconds"/> of scaled time, as part of advance <paramref name="advance"/>.</summary>
    internal void Advance(double seconds, long advance)
    {
        if (current is null || !IsLive || playedDuringAdvance == advance) return;
        var clip = current;
        var number = playNumber;
        elapsedSeconds += seconds;

        // Added up in double, compared as float like the clip's own times, so a key at 0.1 s is
        // reached by frames that add up to 0.1 s.
        if (clip.IsLooping)
        {
            while ((float)elapsedSeconds >= clip.LengthSeconds)
            {
                if (!FireEvents(clip, clip.LengthSeconds, number)) return;
                elapsedSeconds = Math.Max(0, elapsedSeconds - clip.LengthSeconds);
                nextEvent = 0;
            }
            if (!FireEvents(clip, (float)elapsedSeconds, number)) return;
            Sample(clip, (float)elapsedSeconds);
        }
        else if ((float)elapsedSeconds >= clip.LengthSeconds)
        {
            // The end: final values first, so they hold even if a last event moves on to another clip.
            elapsedSeconds = clip.LengthSeconds;
            Sample(clip, clip.LengthSeconds);
            if (!FireEvents(clip, clip.LengthSeconds, number)) return;
            StopPlaying();
        }
        else
        {
            if (!FireEvents(clip, (float)elapsedSeconds, number)) return;
            Sample(clip, (float)elapsedSeconds);
        }
    }

    /// <summary>Fires the clip's events up to <paramref name="seconds"/>; false once an event started or stopped a clip here.</summary>
    private bool FireEvents(Clip clip, float seconds, int number)
    {
        var events = clip.EventArray;
        while (nextEvent < events.Length && events[nextEvent].Seconds <= seconds)
        {
            var e = events[nextEvent++];
            e.Action(Owner);
            if (playNumber != number) return false;
        }
        return true;
    }

    private void Sample(Clip clip, float seconds)
    {
        var tracks = clip.TrackArray;
        for (var i = 0; i < tracks.Length; i++)
        {
            var track = tracks[i];
            var target = track.FindObject(Owner);
            if (target is null || !track.Apply(target, seconds)) WarnMissingTarget(clip, track, target);
        }
    }

    // A track without a target is a fault of the scene, not of play: it is skipped, and said once per world.
    private void WarnMissingTarget(Clip clip, ClipTrack track, SceneObject? target)
    {
        if (!World.Clips.IsFirstWarning(track)) return;
        Log.Warning(target is null
            ? $"Clip '{clip.Name}' on '{Owner.Name}': no child '{track.Path}', so its {track.What} track is skipped."
            : $"Clip '{clip.Name}' on '{Owner.Name}': '{target.Name}' has nothing for its {track.What} track, so it is skipped.");
    }

    private void StopPlaying()
    {
        current = null;
        elapsedSeconds = 0;
        nextEvent = 0;
        playNumber++;
    }
}
