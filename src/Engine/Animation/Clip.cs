namespace CapsuleGuard.Engine.Animation;

/// <summary>
/// A named, timed animation: tracks that set values over <see cref="LengthSeconds"/> and events that
/// call functions at set times. A clip never changes once built and keeps no per-object state, so one
/// clip is shared by every object that plays it. Made with <see cref="ClipBuilder"/>.
/// </summary>
public sealed class Clip
{
    internal Clip(string name, float lengthSeconds, bool isLooping, ClipTrack[] tracks, ClipEvent[] events)
    {
        Name = name;
        LengthSeconds = lengthSeconds;
        IsLooping = isLooping;
        TrackArray = tracks;
        EventArray = events;
    }

    public string Name { get; }
    public float LengthSeconds { get; }

    /// <summary>A looping clip starts over at its end (its events fire again); another one stops there.</summary>
    public bool IsLooping { get; }

    public IReadOnlyList<ClipTrack> Tracks => TrackArray;

    /// <summary>Events in time order; events at the same time keep the order they were added in.</summary>
    public IReadOnlyList<ClipEvent> Events => EventArray;

    internal ClipTrack[] TrackArray { get; }
    internal ClipEvent[] EventArray { get; }

    public override string ToString() => Name;
}
