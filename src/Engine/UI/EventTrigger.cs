using System.Numerics;
using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.UI;

public enum PointerEventKind { PointerDown, PointerUp, Drag }

/// <summary>A pointer event as widgets see it: which pointer, and where in canvas pixels.</summary>
public sealed record PointerEventData(int PointerId, Vector2 Position);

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
        if (Entries is null) return;
        foreach (var entry in Entries.ToArray())
        {
            if (entry.Kind != kind || entry.Listeners is null) continue;
            foreach (var listener in entry.Listeners.ToArray()) listener(data);
        }
    }
}
