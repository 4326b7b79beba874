// Transform: where an object stands, relative to its parent, and the parent/children tree.
// - Assumes a flat game: only the angle about z turns children's offsets; x and y angles are kept.
// - Data: local position, rotation, scale; while the object has a body or shape its position lives
//   in the world's pose table (slot Pose) instead. Changes of placement are written in the world's
//   transform change log for the readers that asked (LogsChanges); the transform tells no one else.

using System.Numerics;

namespace CapsuleGuard.Engine.Core;

/// <summary>
/// Where an object stands: a local position, rotation (three angles in degrees) and scale relative to
/// its parent. The game is flat, so a parent's rotation about z turns its children's offsets; the x and
/// y angles are carried along but do not turn anything. World units; the camera sees y from -5 to 5.
/// </summary>
public sealed class Transform
{
    private readonly SceneObject owner;
    private Transform? parent;
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Vector3 localRotation;
    private Vector3 localScale = Vector3.One;

    /// <summary>
    /// Set while the object has a body or a trigger shape: the world's pose table then keeps the
    /// local position, slot <see cref="Pose"/>, and this transform reads and writes it there.
    /// </summary>
    internal PoseTable? Poses;
    internal int Pose = -1;

    /// <summary>
    /// Set by a reader that keeps something worked out through this transform (the sprite set's
    /// cull entries): from then on a change of its placement is written in the world's
    /// <see cref="TransformChangeLog"/>. A transform no reader asked for changes without a word.
    /// </summary>
    internal bool LogsChanges;

    /// <summary>Written in the change log and not yet taken from it.</summary>
    internal bool IsInChangeLog;

    internal Transform(SceneObject owner) => this.owner = owner;

    /// <summary>Writes a change of placement in the world's change log, for the readers that asked.</summary>
    internal void NoteChanged()
    {
        if (LogsChanges) owner.World.TransformChanges.Mark(this);
    }

    public SceneObject Owner => owner;
    public Transform? Parent => parent;
    public IReadOnlyList<Transform> Children => children;

    public Vector3 LocalPosition
    {
        get => Poses is null ? localPosition : Poses.States[Pose].Position;
        set
        {
            // A position in the pose table is read there by its readers: it needs no word.
            if (Poses is not null)
            {
                Poses.States[Pose].Position = value;
                return;
            }
            localPosition = value;
            NoteChanged();
        }
    }

    public Vector3 LocalRotation
    {
        get => localRotation;
        set
        {
            var changed = value != localRotation;
            localRotation = value;
            Poses?.LayoutChanged(Pose);
            if (changed) NoteChanged();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            var changed = value != localScale;
            localScale = value;
            Poses?.LayoutChanged(Pose);
            if (changed) NoteChanged();
        }
    }

    /// <summary>Position in world units.</summary>
    public Vector3 Position
    {
        get => parent is null ? LocalPosition : parent.TransformPoint(LocalPosition);
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>Rotation in degrees about x, y and z, in the world.</summary>
    public Vector3 Rotation
    {
        get => parent is null ? LocalRotation : parent.Rotation + LocalRotation;
        set => LocalRotation = parent is null ? value : value - parent.Rotation;
    }

    /// <summary>The angle about z in degrees (the axis pointing into the screen).</summary>
    public float RotationZ => Rotation.Z;

    /// <summary>Scale in the world (parents' scales multiplied in).</summary>
    public Vector3 Scale => parent is null ? LocalScale : parent.Scale * LocalScale;

    /// <summary>
    /// <see cref="Position"/>, <see cref="Scale"/> and the angle about z (<see cref="RotationZ"/>) in
    /// one walk up the parents, for code that needs all three of many objects every frame (drawing).
    /// </summary>
    public void GetWorld(out Vector3 position, out Vector3 scale, out float angleZ) =>
        GetWorld(withRootPosition: true, out position, out scale, out angleZ);

    /// <summary>
    /// <see cref="GetWorld(out Vector3, out Vector3, out float)"/> with the position measured from the
    /// root object's own position: the same sums, less the root's position, so adding that back gives
    /// the same world position.
    /// </summary>
    internal void GetWorldBelowRoot(out Vector3 offset, out Vector3 scale, out float angleZ) =>
        GetWorld(withRootPosition: false, out offset, out scale, out angleZ);

    private void GetWorld(bool withRootPosition, out Vector3 position, out Vector3 scale, out float angleZ)
    {
        if (parent is null)
        {
            position = withRootPosition ? LocalPosition : Vector3.Zero;
            scale = LocalScale;
            angleZ = LocalRotation.Z;
            return;
        }
        parent.GetWorld(withRootPosition, out var parentPosition, out var parentScale, out var parentAngle);
        var scaled = LocalPosition * parentScale;
        if (parentAngle != 0)
        {
            var (sin, cos) = MathF.SinCos(parentAngle * MathF.PI / 180f);
            scaled = new Vector3(scaled.X * cos - scaled.Y * sin, scaled.X * sin + scaled.Y * cos, scaled.Z);
        }
        position = parentPosition + scaled;
        scale = parentScale * LocalScale;
        angleZ = parentAngle + LocalRotation.Z;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * Scale;
        var (sin, cos) = MathF.SinCos(RotationZ * MathF.PI / 180f);
        var turned = new Vector3(scaled.X * cos - scaled.Y * sin, scaled.X * sin + scaled.Y * cos, scaled.Z);
        return Position + turned;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var offset = world - Position;
        var (sin, cos) = MathF.SinCos(-RotationZ * MathF.PI / 180f);
        var turned = new Vector3(offset.X * cos - offset.Y * sin, offset.X * sin + offset.Y * cos, offset.Z);
        var scale = Scale;
        return new Vector3(
            scale.X == 0 ? 0 : turned.X / scale.X,
            scale.Y == 0 ? 0 : turned.Y / scale.Y,
            scale.Z == 0 ? 0 : turned.Z / scale.Z);
    }

    /// <summary>
    /// Attaches this object to a new parent (or to none). With <paramref name="keepWorldPosition"/> the
    /// object stays where it is in the world; otherwise its local values are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool keepWorldPosition = true)
    {
        if (newParent == parent) return;
        for (var p = newParent; p is not null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{owner.Name}' cannot be attached below itself.");
        var position = Position;
        var rotation = Rotation;
        parent?.children.Remove(this);
        parent = newParent;
        parent?.children.Add(this);
        owner.RefreshActiveInTree();
        owner.World.Poses.RefreshParent(this);
        NoteChanged();
        if (keepWorldPosition)
        {
            Position = position;
            Rotation = rotation;
        }
    }

    /// <summary>Place among the parent's children; later children are drawn above earlier ones.</summary>
    public int SiblingIndex => parent?.children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (parent is null) return;
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public Transform? FindChild(string name)
    {
        foreach (var child in children)
            if (child.owner.Name == name) return child;
        return null;
    }

    /// <summary>A removed object is made again: its transform stands as a new one does (its parent and children are gone already).</summary>
    internal void ResetForNextLife()
    {
        localPosition = Vector3.Zero;
        localRotation = Vector3.Zero;
        localScale = Vector3.One;
        LogsChanges = false;
    }

    internal void DetachForDestroy()
    {
        parent?.children.Remove(this);
        parent = null;
        owner.RefreshActiveInTree();
        owner.World.Poses.RefreshParent(this);
    }
}
