using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Ads;

/// <summary>
/// Ad events wait here from the moment the client raises them (on any thread, possibly inside the
/// call that caused them) until the world hands them on at its ad-event step of the frame, on the
/// main thread. Events posted while the queue is being delivered wait for the next frame, so a
/// handler never runs inside another handler's call either.
/// </summary>
public sealed class AdEventQueue
{
    private readonly object gate = new();
    private List<Action> waiting = new();
    private List<Action> delivering = new();

    /// <summary>Events waiting for the next delivery.</summary>
    public int Count
    {
        get { lock (gate) return waiting.Count; }
    }

    /// <summary>Queues an event; safe from any thread.</summary>
    public void Post(Action deliver)
    {
        ArgumentNullException.ThrowIfNull(deliver);
        lock (gate) waiting.Add(deliver);
    }

    /// <summary>Runs every event that was waiting when it began, oldest first.</summary>
    internal void Deliver()
    {
        lock (gate)
        {
            if (waiting.Count == 0) return;
            (waiting, delivering) = (delivering, waiting);
        }
        try
        {
            for (var i = 0; i < delivering.Count; i++) delivering[i]();
        }
        finally
        {
            delivering.Clear();
        }
    }

    /// <summary>False for a handler that is a method of a component that has been destroyed.</summary>
    internal static bool IsLive(Delegate handler) => handler.Target is not Component { IsRemoved: true };
}

/// <summary>
/// The handlers of one event of a placement. Raised only from the queue, so adding and removing
/// happen on the main thread too.
/// </summary>
internal sealed class AdEventHandlers<TArgs> where TArgs : EventArgs
{
    private readonly List<EventHandler<TArgs>> handlers = new();

    public void Add(EventHandler<TArgs>? handler)
    {
        if (handler is not null) handlers.Add(handler);
    }

    public void Remove(EventHandler<TArgs>? handler)
    {
        if (handler is not null) handlers.Remove(handler);
    }

    public void Raise(object sender, TArgs args)
    {
        if (handlers.Count == 0) return;
        // A copy: a handler may subscribe or unsubscribe (its own placement's, or another's).
        foreach (var handler in handlers.ToArray())
            if (AdEventQueue.IsLive(handler)) handler(sender, args);
    }
}
