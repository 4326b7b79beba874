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
    private Vector2 offset;
    private PhysicsWorld? physics;

    /// <summary>Centre of the shape in the object's local space (scaled and turned with it), world units.</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = value;
            Changed();
        }
    }

    /// <summary>Registration order in its physics world; orders the reported pairs.</summary>
    internal uint Id;

    /// <summary>Set when the object is removed; the shape leaves the broadphase at the end of that frame.</summary>
    internal bool IsDetached;

    /// <summary>The shape's place in its physics world's shape table; -1 before it joins and once it has left.</summary>
    internal int Slot = -1;

    protected internal override bool IsRenewable => true;

    protected internal override void Renew()
    {
        base.Renew();
        offset = Vector2.Zero;
        physics = null;
        Id = 0;
        IsDetached = false;
        Slot = -1;
    }

    internal override void Attach()
    {
        physics = Owner.World.Physics;
        physics.AddShape(this);
    }

    internal override void Detach() => physics!.RemoveShape(this);

    /// <summary>From its start on, the shape takes part in the steps.</summary>
    protected internal sealed override void OnStart() => physics?.ShapeStarted(this);

    /// <summary>The size or offset changed: the extents measured before are out of date.</summary>
    private protected void Changed() => physics?.ShapeChanged(this);

    /// <summary>Where the shape stands in the world now.</summary>
    internal ShapeGeometry ComputeGeometry()
    {
        var transform = Owner.Transform;
        var position = transform.Position;
        return Extents(transform.Scale, transform.RotationZ).At(position.X, position.Y);
    }

    /// <summary>The shape's offset from its object's position and its half extents, under the object's world scale and angle.</summary>
    internal ShapeExtents Extents(Vector3 scale, float angle)
    {
        var scaledOffset = new Vector2(Offset.X * scale.X, Offset.Y * scale.Y);
        if (angle != 0 && scaledOffset != Vector2.Zero)
        {
            var (sin, cos) = MathF.SinCos(angle * MathF.PI / 180f);
            scaledOffset = new Vector2(scaledOffset.X * cos - scaledOffset.Y * sin, scaledOffset.X * sin + scaledOffset.Y * cos);
        }
        return Measure(scaledOffset, new Vector2(scale.X, scale.Y));
    }

    private protected abstract ShapeExtents Measure(Vector2 offset, Vector2 worldScale);
}

/// <summary>An axis-aligned box trigger, <see cref="Size"/> wide and high before the object's scale.</summary>
public sealed class BoxTrigger : TriggerShape
{
    private Vector2 size = Vector2.One;

    protected internal override void Renew()
    {
        base.Renew();
        size = Vector2.One;
    }

    /// <summary>Width and height in local units (negative values count as positive); default 1 x 1.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            size = value;
            Changed();
        }
    }

    private protected override ShapeExtents Measure(Vector2 offset, Vector2 worldScale) =>
        new(ShapeKind.Box, offset, MathF.Abs(Size.X * worldScale.X) / 2, MathF.Abs(Size.Y * worldScale.Y) / 2);
}

/// <summary>A circle trigger, scaled by the larger of the object's |scale.x| and |scale.y|.</summary>
public sealed class CircleTrigger : TriggerShape
{
    private float radius = 0.5f;

    protected internal override void Renew()
    {
        base.Renew();
        radius = 0.5f;
    }

    /// <summary>Radius in local units (a negative value counts as positive); default 0.5.</summary>
    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            Changed();
        }
    }

    private protected override ShapeExtents Measure(Vector2 offset, Vector2 worldScale)
    {
        var r = MathF.Abs(Radius) * MathF.Max(MathF.Abs(worldScale.X), MathF.Abs(worldScale.Y));
        return new(ShapeKind.Circle, offset, r, r);
    }
}

/// <summary>
/// A shape measured for its object's scale and angle, not yet placed: the centre's offset from the
/// object's position and the half extents. It holds for as long as neither the shape nor the
/// object's scale, angle or parent changes.
/// </summary>
internal readonly struct ShapeExtents(ShapeKind kind, Vector2 offset, float halfWidth, float halfHeight)
{
    public readonly ShapeKind Kind = kind;
    public readonly float OffsetX = offset.X, OffsetY = offset.Y;
    public readonly float HalfWidth = halfWidth, HalfHeight = halfHeight;

    /// <summary>The shape with its object at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public ShapeGeometry At(float x, float y) => new(Kind, x + OffsetX, y + OffsetY, HalfWidth, HalfHeight);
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

    public ShapeGeometry(ShapeKind kind, float centerX, float centerY, float halfWidth, float halfHeight)
    {
        Kind = kind;
        CenterX = centerX;
        CenterY = centerY;
        HalfWidth = halfWidth;
        HalfHeight = halfHeight;
    }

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
