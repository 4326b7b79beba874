using System.Buffers;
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
        // A copy: a handler may subscribe or unsubscribe (its own placement's, or another's). Rented,
        // so an event makes no garbage; a handler that raises another event takes a copy of its own.
        var count = handlers.Count;
        var copy = ArrayPool<EventHandler<TArgs>>.Shared.Rent(count);
        handlers.CopyTo(copy);
        try
        {
            for (var i = 0; i < count; i++)
                if (IsLive(copy[i])) copy[i](sender, args);
        }
        finally
        {
            Array.Clear(copy, 0, count);
            ArrayPool<EventHandler<TArgs>>.Shared.Return(copy);
        }
    }

    /// <summary>False for a handler that is a method of a component that has been destroyed.</summary>
    public static bool IsLive(Delegate handler) => handler.Target is not Component { IsRemoved: true };
}
