// The cull table: per sprite renderer, where its pivot is and how far its sprite reaches, so a cull
// finds the few sprites near the view without reading renderers or transforms.
// - Assumes pivots either stand still or follow one posed root object (read live in the pose table);
//   other chains are placed through their transforms at every cull.
// - Data: entries (offset, reach, pose slot) and their sources, the dirty list; it takes the world's
//   transform change log before each cull and at the end of each frame.

using System.Numerics;
using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Rendering;

/// <summary>
/// What culling needs of each sprite renderer, one entry per renderer in a flat array, so that telling
/// a crowd's far sprites apart reads neither the renderers nor their transforms:
/// <list type="bullet">
/// <item>where the sprite's pivot is in the world, either as a fixed point or as an offset from the
/// position of a root object that physics keeps in its pose table (read there live, so a walker or
/// capsule moving needs no word to this table);</item>
/// <item>its reach (<see cref="Sprite.Reach"/>) times the largest of its world scales.</item>
/// </list>
/// Everything else an entry depends on comes to the table as a change: the transforms it went through
/// are written in the world's <see cref="TransformChangeLog"/> when their local position outside the
/// pose table, rotation, scale or parent changes, or a pose slot is taken or given back (read by
/// <see cref="TakeTransformChanges"/>); the renderer's sprite tells it at once
/// (<see cref="SpriteChanged"/>). Those entries are worked out anew, once each, before the next cull. A chain the table cannot follow cheaply (a
/// posed object under a parent, two posed objects in one chain) is placed through its transforms at
/// every cull, as without the table.
/// </summary>
internal sealed class SpriteCullTable
{
    /// <summary>An entry's <see cref="Entry.Pose"/> when the pivot stands still in the world at <see cref="Entry.Offset"/>.</summary>
    public const int Fixed = -1;
    /// <summary>An entry's <see cref="Entry.Pose"/> when the sprite is placed through its transforms at every cull.</summary>
    public const int ThroughTransforms = -2;
    /// <summary>The reach of an entry whose renderer has no sprite: never near anything.</summary>
    public const float NoSprite = -1;

    /// <summary>The part of an entry a cull reads.</summary>
    public struct Entry
    {
        /// <summary>The pivot's world position, or its offset from the posed root's position.</summary>
        public Vector2 Offset;
        public float Reach;
        /// <summary>The posed root's slot in the pose table, or <see cref="Fixed"/> or <see cref="ThroughTransforms"/>.</summary>
        public int Pose;
    }

    /// <summary>The rest of an entry: read only when it changes.</summary>
    private struct Source
    {
        public SpriteRenderer? Renderer;
        /// <summary>The largest of the sprite's world scales (their sizes), that the sprite's reach is multiplied by.</summary>
        public float Scale;
        /// <summary>Waiting in the dirty list.</summary>
        public bool Dirty;
    }

    private readonly PoseTable poses;
    private readonly TransformChangeLog changes;
    private Entry[] entries = new Entry[64];
    private Source[] sources = new Source[64];
    private int[] dirty = new int[64];
    private int dirtyCount;
    private int[] free = new int[64];
    private int freeCount;
    private int used;

    public SpriteCullTable(PoseTable poses, TransformChangeLog changes)
    {
        this.poses = poses;
        this.changes = changes;
    }

    /// <summary>The entries by slot; the array is the table's own and is replaced as it grows.</summary>
    public Entry[] Entries => entries;

    public SpriteRenderer RendererAt(int slot) => sources[slot].Renderer!;

    /// <summary>A slot for a renderer joining the set; its entry is worked out before the next cull.</summary>
    public int Take(SpriteRenderer renderer)
    {
        var slot = freeCount > 0 ? free[--freeCount] : used++;
        if (slot == entries.Length) Grow();
        sources[slot].Renderer = renderer;
        entries[slot] = new Entry { Reach = NoSprite, Pose = Fixed };
        MarkDirty(slot);
        return slot;
    }

    /// <summary>The renderer of the slot has left the set; a later one may take the slot.</summary>
    public void Free(int slot)
    {
        // A slot still in the dirty list stays marked, so it is not listed twice if taken again soon.
        sources[slot].Renderer = null;
        entries[slot] = new Entry { Reach = NoSprite, Pose = Fixed };
        free[freeCount++] = slot;
    }

    /// <summary>The renderer's sprite is now one it has not shown since it was measured, wider or none: its reach follows at once.</summary>
    public void SpriteChanged(SpriteRenderer renderer)
    {
        var slot = renderer.CullSlot;
        // Placed through its transforms, the entry reads the sprite at every cull.
        if (entries[slot].Pose == ThroughTransforms) return;
        var reach = renderer.Sprite?.Reach ?? NoSprite;
        renderer.CulledReach = reach;
        entries[slot].Reach = reach < 0 ? NoSprite : reach * sources[slot].Scale;
    }

    /// <summary>Reads the transforms logged since the last take: their entries are worked out anew before the next cull.</summary>
    public void TakeTransformChanges()
    {
        if (changes.Count == 0) return;
        foreach (var transform in changes.Pending) TransformChanged(transform);
        changes.Clear();
    }

    /// <summary>
    /// Something of <paramref name="transform"/> that placing a sprite depends on has changed: the
    /// entries of the renderers on it and below it are worked out anew. Only transforms an entry was
    /// worked out through (<see cref="Transform.LogsChanges"/>) are visited.
    /// </summary>
    private void TransformChanged(Transform transform)
    {
        var components = transform.Owner.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is SpriteRenderer { IsInSet: true } renderer) MarkDirty(renderer.CullSlot);
        var children = transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].LogsChanges) TransformChanged(children[i]);
    }

    /// <summary>Works out the entries that changed since the last cull.</summary>
    public void Refresh()
    {
        TakeTransformChanges();
        for (var i = 0; i < dirtyCount; i++)
        {
            var slot = dirty[i];
            sources[slot].Dirty = false;
            if (sources[slot].Renderer is { } renderer) Measure(slot, renderer);
        }
        dirtyCount = 0;
    }

    /// <summary>Where the renderer's pivot is and how far its sprite reaches, worked out through its transforms as drawing does.</summary>
    public static void PlaceThroughTransforms(SpriteRenderer renderer, out Vector2 pivot, out float reach)
    {
        renderer.Transform.GetWorld(out var position, out var scale, out _);
        pivot = new Vector2(position.X, position.Y);
        reach = renderer.Sprite is { } sprite ? sprite.Reach * LargestOf(scale) : NoSprite;
    }

    private void MarkDirty(int slot)
    {
        ref var source = ref sources[slot];
        if (source.Dirty) return;
        source.Dirty = true;
        // The list has room for every slot, so marking never allocates.
        dirty[dirtyCount++] = slot;
    }

    private void Measure(int slot, SpriteRenderer renderer)
    {
        var transform = renderer.Transform;
        // Every transform of the chain logs its changes from now on.
        Transform? posed = null;
        var posedCount = 0;
        for (var t = transform; t is not null; t = t.Parent)
        {
            t.LogsChanges = true;
            if (t.Poses != poses) continue;
            posed ??= t;
            posedCount++;
        }

        Vector3 position, scale;
        int pose;
        if (posedCount == 0)
        {
            transform.GetWorld(out position, out scale, out _);
            pose = Fixed;
        }
        else if (posedCount == 1 && posed!.Parent is null)
        {
            transform.GetWorldBelowRoot(out position, out scale, out _);
            pose = posed.Pose;
        }
        else
        {
            // The reach is read from the renderer at every cull: its sprite changes need no word.
            renderer.CulledReach = float.PositiveInfinity;
            entries[slot] = new Entry { Reach = NoSprite, Pose = ThroughTransforms };
            return;
        }
        var largest = LargestOf(scale);
        var reach = renderer.Sprite?.Reach ?? NoSprite;
        renderer.CulledReach = reach;
        sources[slot].Scale = largest;
        entries[slot] = new Entry
        {
            Offset = new Vector2(position.X, position.Y),
            Reach = reach < 0 ? NoSprite : reach * largest,
            Pose = pose,
        };
    }

    private static float LargestOf(Vector3 scale) => MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));

    private void Grow()
    {
        var size = entries.Length * 2;
        Array.Resize(ref entries, size);
        Array.Resize(ref sources, size);
        Array.Resize(ref dirty, size);
        Array.Resize(ref free, size);
    }
}
