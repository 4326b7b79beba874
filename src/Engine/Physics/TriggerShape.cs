using System.Numerics;
using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Physics;

/// <summary>
/// A trigger area on its object: overlaps are reported to the trigger handlers of both objects, and
/// nothing is pushed apart. A shape takes part in the physics steps after its object has started
/// (so its handlers see the begin), while the object is active and not asked to be destroyed; a pair
/// is reported only when at least one of the two objects, or a parent of it, has a
/// <see cref="RigidBody"/>. Shapes follow the object's world position and scale; they do not turn
/// with it (boxes stay axis-aligned), but the <see cref="Offset"/> does. Shapes that only touch
/// (edge on edge, or circles exactly their radii apart) count as overlapping.
/// </summary>
public abstract class TriggerShape : Component
{
    /// <summary>Centre of the shape in the object's local space (scaled and turned with it), world units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Registration order in its physics world; orders the reported pairs.</summary>
    internal uint Id;

    /// <summary>Set when the object is removed; the shape leaves the broadphase at the end of that frame.</summary>
    internal bool IsDetached;

    internal override void Attach() => Owner.World.Physics.AddShape(this);

    internal override void Detach() => Owner.World.Physics.RemoveShape(this);

    /// <summary>Where the shape stands in the world now.</summary>
    internal ShapeGeometry ComputeGeometry()
    {
        var transform = Owner.Transform;
        var position = transform.Position;
        var scale = transform.Scale;
        var offset = new Vector2(Offset.X * scale.X, Offset.Y * scale.Y);
        var angle = transform.RotationZ;
        if (angle != 0 && offset != Vector2.Zero)
        {
            var (sin, cos) = MathF.SinCos(angle * MathF.PI / 180f);
            offset = new Vector2(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos);
        }
        return Measure(new Vector2(position.X + offset.X, position.Y + offset.Y), new Vector2(scale.X, scale.Y));
    }

    private protected abstract ShapeGeometry Measure(Vector2 center, Vector2 worldScale);
}

/// <summary>An axis-aligned box trigger, <see cref="Size"/> wide and high before the object's scale.</summary>
public sealed class BoxTrigger : TriggerShape
{
    /// <summary>Width and height in local units (negative values count as positive); default 1 x 1.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    private protected override ShapeGeometry Measure(Vector2 center, Vector2 worldScale) =>
        ShapeGeometry.Box(center, MathF.Abs(Size.X * worldScale.X) / 2, MathF.Abs(Size.Y * worldScale.Y) / 2);
}

/// <summary>A circle trigger, scaled by the larger of the object's |scale.x| and |scale.y|.</summary>
public sealed class CircleTrigger : TriggerShape
{
    /// <summary>Radius in local units (a negative value counts as positive); default 0.5.</summary>
    public float Radius { get; set; } = 0.5f;

    private protected override ShapeGeometry Measure(Vector2 center, Vector2 worldScale) =>
        ShapeGeometry.Circle(center, MathF.Abs(Radius) * MathF.Max(MathF.Abs(worldScale.X), MathF.Abs(worldScale.Y)));
}

internal enum ShapeKind : byte { Box, Circle }

/// <summary>
/// A shape placed in the world for one step: a centre and half extents (a circle's are its radius).
/// Shapes that only touch overlap: every comparison includes equality, so a box edge on another's
/// edge, or circles whose distance equals the sum of their radii, are reported.
/// </summary>
internal readonly struct ShapeGeometry
{
    public readonly ShapeKind Kind;
    public readonly float CenterX, CenterY;
    public readonly float HalfWidth, HalfHeight;

    private ShapeGeometry(ShapeKind kind, Vector2 center, float halfWidth, float halfHeight)
    {
        Kind = kind;
        CenterX = center.X;
        CenterY = center.Y;
        HalfWidth = halfWidth;
        HalfHeight = halfHeight;
    }

    public static ShapeGeometry Box(Vector2 center, float halfWidth, float halfHeight) =>
        new(ShapeKind.Box, center, halfWidth, halfHeight);

    public static ShapeGeometry Circle(Vector2 center, float radius) =>
        new(ShapeKind.Circle, center, radius, radius);

    public float MinX => CenterX - HalfWidth;
    public float MaxX => CenterX + HalfWidth;
    public float MinY => CenterY - HalfHeight;
    public float MaxY => CenterY + HalfHeight;

    /// <summary>False for a shape at a position or size that is not a finite number.</summary>
    public bool IsFinite => float.IsFinite(MinX) && float.IsFinite(MaxX) && float.IsFinite(MinY) && float.IsFinite(MaxY);

    /// <summary>True when the bounding boxes overlap in y (the sweep has already matched x).</summary>
    public bool OverlapsInY(in ShapeGeometry other) => MinY <= other.MaxY && other.MinY <= MaxY;

    /// <summary>True when the two shapes overlap or touch.</summary>
    public static bool Overlap(in ShapeGeometry a, in ShapeGeometry b)
    {
        // The bounding boxes first: for two boxes that is the whole test, and it keeps the exact test
        // of a circle consistent with the sweep, which only ever compares bounds.
        if (a.MinX > b.MaxX || b.MinX > a.MaxX || !a.OverlapsInY(b)) return false;
        return (a.Kind, b.Kind) switch
        {
            (ShapeKind.Box, ShapeKind.Box) => true,
            (ShapeKind.Circle, ShapeKind.Circle) => CirclesOverlap(a, b),
            (ShapeKind.Box, ShapeKind.Circle) => BoxOverlapsCircle(a, b),
            _ => BoxOverlapsCircle(b, a),
        };
    }

    private static bool CirclesOverlap(in ShapeGeometry a, in ShapeGeometry b)
    {
        var dx = a.CenterX - b.CenterX;
        var dy = a.CenterY - b.CenterY;
        var reach = a.HalfWidth + b.HalfWidth;
        return dx * dx + dy * dy <= reach * reach;
    }

    private static bool BoxOverlapsCircle(in ShapeGeometry box, in ShapeGeometry circle)
    {
        // Distance from the circle's centre to the nearest point of the box.
        var dx = circle.CenterX - MathF.Max(box.MinX, MathF.Min(circle.CenterX, box.MaxX));
        var dy = circle.CenterY - MathF.Max(box.MinY, MathF.Min(circle.CenterY, box.MaxY));
        var radius = circle.HalfWidth;
        return dx * dx + dy * dy <= radius * radius;
    }
}
