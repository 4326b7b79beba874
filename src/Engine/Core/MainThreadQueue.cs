namespace CapsuleGuard.Engine.Core;

/// <summary>
/// Callbacks that platform services (the advertising client, for one) hand to the game: posted from
/// any thread, run on the main thread at one fixed step of the frame, right after the UI input, in
/// the order posted. A callback is never run inside the call that posts it, so a service can report
/// "loaded" or "closed" from wherever it learns of it.
/// <list type="bullet">
/// <item>A callback posted while the queue runs (by another callback) waits for the next frame.</item>
/// <item>A callback that throws is gone; those after it stay queued for the next frame.</item>
/// <item>An empty queue costs a lock and nothing else; a steady frame allocates nothing.</item>
/// </list>
/// </summary>
public sealed class MainThreadQueue
{
    private readonly object gate = new();
    private readonly Queue<Action> queued = new();

    /// <summary>Callbacks waiting for the next run.</summary>
    public int Count
    {
        get
        {
            lock (gate) return queued.Count;
        }
    }

    /// <summary>Queues <paramref name="callback"/> for the frame's service-events step; safe from any thread.</summary>
    public void Post(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (gate) queued.Enqueue(callback);
    }

    /// <summary>Runs the callbacks queued before this call began; the world calls it once a frame.</summary>
    internal void RunQueued()
    {
        int count;
        lock (gate) count = queued.Count;
        for (var i = 0; i < count; i++)
        {
            Action next;
            lock (gate) next = queued.Dequeue();
            next();
        }
    }
}
