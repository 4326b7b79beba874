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
/// <item>A callback made once and posted with what it needs (<see cref="Post{T}"/>) makes no garbage
/// per post, where a lambda that captures that would make a closure each time.</item>
/// </list>
/// </summary>
public sealed class MainThreadQueue
{
    /// <summary>A callback, what it is called with, and how to call it.</summary>
    private readonly record struct Queued(Action<Delegate, object?> Call, Delegate Callback, object? State);

    private readonly object gate = new();
    // Room for a burst of service events, so that posting them grows nothing.
    private readonly Queue<Queued> queued = new(32);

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
        lock (gate) queued.Enqueue(new Queued(CallAction, callback, null));
    }

    /// <summary>Queues <paramref name="callback"/>, to be called with <paramref name="state"/>; safe from any thread.</summary>
    public void Post<T>(Action<T> callback, T state) where T : class
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (gate) queued.Enqueue(new Queued(Calls<T>.Call, callback, state));
    }

    private static readonly Action<Delegate, object?> CallAction = static (callback, _) => ((Action)callback)();

    private static class Calls<T> where T : class
    {
        public static readonly Action<Delegate, object?> Call = static (callback, state) => ((Action<T>)callback)((T)state!);
    }

    /// <summary>Runs the callbacks queued before this call began; the world calls it once a frame.</summary>
    internal void RunQueued()
    {
        int count;
        lock (gate) count = queued.Count;
        for (var i = 0; i < count; i++)
        {
            Queued next;
            lock (gate) next = queued.Dequeue();
            next.Call(next.Callback, next.State);
        }
    }
}
