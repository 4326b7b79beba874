using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Time;

/// <summary>What a deferred routine waits for before it goes on.</summary>
public sealed class Wait
{
    private Wait(double seconds) => Seconds = seconds;

    /// <summary>Seconds of scaled game time; negative for "the next frame".</summary>
    public double Seconds { get; }

    public static readonly Wait NextFrame = new(-1);

    public static Wait ForSeconds(double seconds) => new(Math.Max(0, seconds));
}

/// <summary>
/// Runs deferred routines: iterators that yield <see cref="Wait"/>s. A routine runs up to its first
/// wait when started, then resumes in the frame's routine phase once the wait is over. A routine ends
/// with its owner's object.
/// </summary>
public sealed class RoutineRunner
{
    private sealed class Running(Component owner, IEnumerator<Wait> steps)
    {
        public readonly Component Owner = owner;
        public readonly IEnumerator<Wait> Steps = steps;
        public double ResumeAt;
        public long ResumeFrame;
        public bool Done;
    }

    private readonly GameClock clock;
    private readonly List<Running> routines = new();
    private readonly List<Running> started = new();

    internal RoutineRunner(GameClock clock) => this.clock = clock;

    public int Count => routines.Count + started.Count;

    internal void Start(Component owner, IEnumerable<Wait> routine)
    {
        var running = new Running(owner, routine.GetEnumerator());
        Advance(running);
        if (!running.Done) started.Add(running);
    }

    /// <summary>Resumes every routine whose wait is over.</summary>
    internal void RunDue()
    {
        if (started.Count > 0)
        {
            routines.AddRange(started);
            started.Clear();
        }
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.Done) continue;
            if (r.Owner.IsRemoved) { r.Done = true; continue; }
            if (clock.FrameCount < r.ResumeFrame || clock.Time < r.ResumeAt) continue;
            Advance(r);
        }
        routines.RemoveAll(static r => r.Done);
    }

    internal void Clear()
    {
        routines.Clear();
        started.Clear();
    }

    private void Advance(Running r)
    {
        if (!r.Steps.MoveNext()) { r.Done = true; return; }
        var wait = r.Steps.Current ?? Wait.NextFrame;
        if (wait.Seconds < 0)
        {
            r.ResumeFrame = clock.FrameCount + 1;
            r.ResumeAt = double.MinValue;
        }
        else
        {
            // Even a wait of 0 seconds lasts until a later frame.
            r.ResumeFrame = clock.FrameCount + 1;
            r.ResumeAt = clock.Time + wait.Seconds;
        }
    }
}
