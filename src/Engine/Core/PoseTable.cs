using System.Numerics;

namespace CapsuleGuard.Engine.Core;

/// <summary>What a physics step needs to know about an object's standing, kept up to date by the world.</summary>
[Flags]
internal enum PoseFlags : byte
{
    None = 0,
    /// <summary>The object has no parent: its local position is its world position.</summary>
    Root = 1,
    /// <summary>The object and all its parents are active.</summary>
    Active = 2,
    /// <summary>The object was asked to be destroyed; it goes at the end of the frame.</summary>
    DestroyRequested = 4,
}

/// <summary>An object's entry in the pose table: all a step reads of it, side by side.</summary>
internal struct PoseState
{
    /// <summary>The object's local position; the world position too for a root object.</summary>
    public Vector3 Position;
    /// <summary>Moves on whenever the object's scale, rotation or parent changes: shapes measured before are out of date.</summary>
    public int Layout;
    /// <summary>Bodies on the object: a shape of a root object with one pairs with static shapes.</summary>
    public int BodyCount;
    public PoseFlags Flags;
}

/// <summary>
/// The local positions, and the standing, of every object that has a body or a trigger shape, one
/// slot per object, in one flat array that the physics step walks without touching the objects.
/// <list type="bullet">
/// <item>While an object holds a slot its transform keeps no position of its own: it reads and writes
/// <see cref="PoseState.Position"/>. The slot is taken by the object's first body or shape and given
/// back, with the position handed back to the transform, when the object has been removed
/// (<see cref="Release"/>); a later object may then take the same slot.</item>
/// <item><see cref="PoseState.Flags"/> cache what the step would otherwise ask the object every time
/// (has it a parent, is it active, is it going): the objects and the world refresh them at every
/// change of parent, of the active flag of the object or a parent, and at the destruction request.</item>
/// </list>
/// </summary>
internal sealed class PoseTable
{
    public PoseState[] States = new PoseState[64];
    public Transform?[] Transforms = new Transform?[64];
    /// <summary>Bodies and shapes that hold the slot.</summary>
    private int[] users = new int[64];
    private int[] free = new int[64];
    private int freeCount;
    private int used;

    /// <summary>Slots held now.</summary>
    public int Count { get; private set; }

    /// <summary>The slot of the transform's object, taking one (and the position) when it has none yet.</summary>
    public int Bind(Transform transform)
    {
        if (transform.Poses == this)
        {
            users[transform.Pose]++;
            return transform.Pose;
        }
        var slot = freeCount > 0 ? free[--freeCount] : used++;
        if (slot == States.Length) Grow();
        ref var state = ref States[slot];
        state.Position = transform.LocalPosition;
        state.BodyCount = 0;
        state.Layout++;
        state.Flags = FlagsOf(transform);
        Transforms[slot] = transform;
        users[slot] = 1;
        transform.Poses = this;
        transform.Pose = slot;
        Count++;
        // Whatever was placed through this transform now follows the table.
        transform.NoteChanged();
        return slot;
    }

    /// <summary>A body or shape of the slot's (removed) object lets go; the last one gives the position back.</summary>
    public void Release(int slot)
    {
        if (--users[slot] > 0) return;
        var transform = Transforms[slot]!;
        transform.Poses = null;
        transform.Pose = -1;
        // Back in the transform (which logs the change for whatever was placed through it).
        transform.LocalPosition = States[slot].Position;
        Transforms[slot] = null;
        States[slot].Flags = PoseFlags.None;
        free[freeCount++] = slot;
        Count--;
    }

    /// <summary>The object's local scale or rotation changed.</summary>
    public void LayoutChanged(int slot) => States[slot].Layout++;

    /// <summary>The object was asked to be destroyed.</summary>
    public void MarkDestroyRequested(Transform transform)
    {
        if (transform.Poses == this) States[transform.Pose].Flags |= PoseFlags.DestroyRequested;
    }

    /// <summary>The object became active or inactive.</summary>
    public void SetActive(Transform transform, bool active)
    {
        if (transform.Poses != this) return;
        ref var flags = ref States[transform.Pose].Flags;
        flags = active ? flags | PoseFlags.Active : flags & ~PoseFlags.Active;
    }

    /// <summary>The object's parent changed: its root flag is refreshed and its shapes are measured anew.</summary>
    public void RefreshParent(Transform transform)
    {
        if (transform.Poses != this) return;
        ref var state = ref States[transform.Pose];
        state.Flags = transform.Parent is null ? state.Flags | PoseFlags.Root : state.Flags & ~PoseFlags.Root;
        state.Layout++;
    }

    private static PoseFlags FlagsOf(Transform transform)
    {
        var flags = PoseFlags.None;
        if (transform.Parent is null) flags |= PoseFlags.Root;
        if (transform.Owner.IsActive) flags |= PoseFlags.Active;
        if (transform.Owner.IsDestroyRequested) flags |= PoseFlags.DestroyRequested;
        return flags;
    }

    private void Grow()
    {
        var size = States.Length * 2;
        Array.Resize(ref States, size);
        Array.Resize(ref Transforms, size);
        Array.Resize(ref users, size);
        Array.Resize(ref free, size);
    }
}
