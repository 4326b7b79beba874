using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Ads;

/// <summary>
/// The handlers of one event of a placement. The world's ad client raises them only from its
/// service-events step, so adding, removing and raising all happen on the main thread. A handler
/// that is a method of a component whose object has gone is skipped.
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
            if (IsLive(handler)) handler(sender, args);
    }

    /// <summary>False for a handler that is a method of a component that has been destroyed.</summary>
    public static bool IsLive(Delegate handler) => handler.Target is not Component { IsRemoved: true };
}
