using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Engine.UI;

/// <summary>An axis-aligned rectangle in canvas pixels.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}

/// <summary>
/// Places a widget inside its parent's rectangle (or the whole canvas): anchors as fractions of the
/// parent's size, an offset of the pivot from the anchors, an extra size beyond the anchors, and a
/// pivot as fractions of the widget's own size. All in canvas pixels.
/// </summary>
public sealed class RectLayout : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>Size beyond the distance between the anchors (the plain size when both anchors meet).</summary>
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>The rectangle of the parent widget, or of the canvas.</summary>
    public Rect ParentRect
    {
        get
        {
            var parent = Owner.Parent;
            var parentLayout = parent?.Get<RectLayout>();
            if (parentLayout is null || parent!.Get<Canvas>() is not null)
                return new Rect(0, 0, Camera.CanvasWidth, Camera.CanvasHeight);
            return parentLayout.Rect;
        }
    }

    /// <summary>The widget's rectangle in canvas pixels.</summary>
    public Rect Rect
    {
        get
        {
            var parent = ParentRect;
            var min = parent.Min + parent.Size * AnchorMin;
            var max = parent.Min + parent.Size * AnchorMax;
            var size = max - min + SizeDelta;
            var reference = min + (max - min) * Pivot;
            var pivotPoint = reference + AnchoredPosition;
            var corner = pivotPoint - size * Pivot;
            return new Rect(corner.X, corner.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot's place in canvas pixels; setting it moves the widget there.</summary>
    public Vector3 Position
    {
        get
        {
            var r = Rect;
            var p = r.Min + r.Size * Pivot;
            return new Vector3(p, 0);
        }
        set
        {
            var delta = new Vector2(value.X, value.Y) - new Vector2(Position.X, Position.Y);
            AnchoredPosition += delta;
        }
    }

    /// <summary>Places the widget by one anchor point: offset from it and a plain size.</summary>
    public RectLayout Place(Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = offset;
        SizeDelta = size;
        return this;
    }

    /// <summary>Makes the widget cover its parent, inset by a margin on every side.</summary>
    public RectLayout Fill(float margin = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2 * margin, -2 * margin);
        return this;
    }
}
