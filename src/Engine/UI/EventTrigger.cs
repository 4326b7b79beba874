using System.Numerics;
using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.UI;

public enum PointerEventKind { PointerDown, PointerUp, Drag }

/// <summary>A pointer event as widgets see it: which pointer, and where in canvas pixels.</summary>
/// <remarks>A value, so a drag in every frame costs no garbage.</remarks>
public readonly record struct PointerEventData(int PointerId, Vector2 Position);

/// <summary>Hands the pointer events that reach its object to lists of listeners by kind.</summary>
public sealed class EventTrigger : Component
{
    public sealed class Entry(PointerEventKind kind)
    {
        public PointerEventKind Kind { get; } = kind;
        public List<Action<PointerEventData>>? Listeners { get; set; }
    }

    public List<Entry>? Entries { get; set; }

    internal void Send(PointerEventKind kind, PointerEventData data)
    {
        var entries = Entries;
        if (entries is null) return;
        // Listeners may add entries or listeners; those wait for the next event. Fixed counts instead
        // of copies, so a drag in every frame allocates nothing.
        var entryCount = entries.Count;
        for (var i = 0; i < entryCount && i < entries.Count; i++)
        {
            var entry = entries[i];
            var listeners = entry.Listeners;
            if (entry.Kind != kind || listeners is null) continue;
            var listenerCount = listeners.Count;
            for (var j = 0; j < listenerCount && j < listeners.Count; j++) listeners[j](data);
        }
    }
}
