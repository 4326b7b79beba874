using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Engine.Tests.Rendering;

public sealed class SpriteCullingTests
{
    // The box culled against, in world units; the subjects start or end well inside or outside it.
    private static readonly Vector2 Min = new(-5, -5);
    private static readonly Vector2 Max = new(5, 5);

    // One unit square (reach 1 from its centre) and a bar sixteen units wide (reach 8.5).
    private static readonly Sprite Small = Picture("small", 16, 16);
    private static readonly Sprite Wide = Picture("wide", 256, 16);

    /// <summary>
    /// A way a sprite can come into view, or leave it, without a physics step: <see cref="Build"/> lays
    /// out the subject (and what it hangs from), <see cref="Change"/> changes one thing and returns the
    /// renderer to look for afterwards.
    /// </summary>
    public sealed record Move(string Name, Func<World, SpriteRenderer> Build, Func<World, SpriteRenderer, SpriteRenderer> Change, bool SeenAfter)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Move> Moves() =>
    [
        new("a child's local position is set", w => Box(w, "hand", (0, 0), Obj(w, "arm", (30, 0))),
            (w, s) => Set(s, () => s.Transform.LocalPosition = new Vector3(-30, 0, 0)), SeenAfter: true),
        new("a grandparent is moved", w => Box(w, "hand", (0, 0), Obj(w, "arm", (0, 0), Obj(w, "body", (30, 0)))),
            (w, s) => Set(s, () => s.Owner.Parent!.Parent!.Transform.LocalPosition = Vector3.Zero), SeenAfter: true),
        new("its parent is turned", w => Box(w, "hand", (10, 0), Obj(w, "arm", (0, 10))),
            (w, s) => Set(s, () => s.Owner.Parent!.Transform.LocalRotation = new Vector3(0, 0, -90)), SeenAfter: true),
        new("its parent is scaled down", w => Box(w, "hand", (20, 0), Obj(w, "arm", (0, 0))),
            (w, s) => Set(s, () => s.Owner.Parent!.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1)), SeenAfter: true),
        new("its own scale grows", w => Box(w, "hand", (8, 0)),
            (w, s) => Set(s, () => s.Transform.LocalScale = new Vector3(4, 1, 1)), SeenAfter: true),
        new("its parent, kept by physics, is turned", w => Box(w, "pips", (10, 0), Walker(w, (0, 10))),
            (w, s) => Set(s, () => s.Owner.Parent!.Transform.LocalRotation = new Vector3(0, 0, -90)), SeenAfter: true),
        new("its parent, kept by physics, is scaled down", w => Box(w, "pips", (20, 0), Walker(w, (0, 0))),
            (w, s) => Set(s, () => s.Owner.Parent!.Transform.LocalScale = new Vector3(0.1f, 0.1f, 1)), SeenAfter: true),
        new("it is re-parented, keeping its local place, onto a parent in view", w => Box(w, "hand", (0, 0), Obj(w, "far arm", (30, 0))),
            (w, s) => Set(s, () => s.Transform.SetParent(Obj(w, "near arm", (1, 1)).Transform, keepWorldPosition: false)), SeenAfter: true),
        new("it is re-parented, keeping its local place, onto a far parent", w => Box(w, "hand", (0, 0), Obj(w, "near arm", (1, 1))),
            (w, s) => Set(s, () => s.Transform.SetParent(Obj(w, "far arm", (30, 0)).Transform, keepWorldPosition: false)), SeenAfter: false),
        new("it is re-parented, keeping its local place, onto a walker in view", w => Box(w, "hand", (0, 0), Obj(w, "far arm", (30, 0))),
            (w, s) => Set(s, () => s.Transform.SetParent(Walker(w, (1, 1)).Transform, keepWorldPosition: false)), SeenAfter: true),
        new("its parent is re-parented under a walker in view", w => Box(w, "hand", (0, 0), Obj(w, "arm", (30, 0))),
            (w, s) => Set(s, () => s.Owner.Parent!.Transform.SetParent(Walker(w, (-30, 1)).Transform, keepWorldPosition: false)), SeenAfter: true),
        new("it gets a body, and physics then moves it in", w => Box(w, "stone", (20, 0)),
            (w, s) => Set(s, () =>
            {
                // Set between the culls: a table still holding the old, fixed place would miss the move.
                s.Owner.Add<RigidBody>().Velocity = new Vector2(-1000, 0);
                w.Frame(0.02);
            }), SeenAfter: true),
        new("its sprite is swapped for a wider one", w => Box(w, "hand", (8, 0)),
            (w, s) => Set(s, () => s.Sprite = Wide), SeenAfter: true),
        new("its sprite is swapped for a wider one on a grown walker", w => Box(w, "pips", (0, 0), Walker(w, (14, 0), scale: 2)),
            (w, s) => Set(s, () => s.Sprite = Wide), SeenAfter: true),
        new("its sprite is taken away", w => Box(w, "hand", (0, 0)),
            (w, s) => Set(s, () => s.Sprite = null), SeenAfter: false),
        new("its order is changed, moving it above a sprite drawn after it", w =>
            {
                var subject = Box(w, "hand", (0, 0));
                Box(w, "above", (2, 2)).Order = 1;
                return subject;
            },
            (w, s) => Set(s, () => s.Order = 2), SeenAfter: true),
        new("its walker goes, and a new walker takes both its places in the tables", w => Box(w, "pips", (0, 1), Walker(w, (0, 0))),
            (w, s) =>
            {
                w.Destroy(s.Owner.Parent);
                w.Frame(0.01);
                // Hung so that the old entry (an offset of (0, 1) from the same pose slot) would miss it.
                return Box(w, "new pips", (-30, 0), Walker(w, (30, 0)));
            }, SeenAfter: true),
    ];

    [Theory]
    [MemberData(nameof(Moves))]
    public void Culling_sees_a_sprite_wherever_its_transforms_put_it_after_a_change_made_without_physics(Move m)
    {
        var world = new World();
        // Neighbours near and far, so entries mixed up between renderers would show.
        Box(world, "neighbour", (-1, -1));
        Box(world, "far neighbour", (-40, 0));
        var subject = m.Build(world);
        Assert.Equal(AsPlacedNow(world), Near(world));

        subject = m.Change(world, subject);

        Assert.Equal(AsPlacedNow(world), Near(world));
        Assert.Equal(m.SeenAfter, Near(world).Contains(subject));
    }

    [Fact]
    public void Culling_sees_a_physics_move_the_next_frame_as_objects_on_their_own_under_a_walker_and_under_a_parent()
    {
        var world = new World();
        var walker = Walker(world, (30, 0));
        var walkerSprite = walker.Add<SpriteRenderer>();
        walkerSprite.Sprite = Small;
        var pips = Box(world, "pips", (0, 1), walker);
        // A body on an object with a parent, as a capsule waiting on its launcher.
        var launcher = Obj(world, "launcher", (-30, 0));
        var capsule = Box(world, "capsule", (0, 0), launcher);
        capsule.Owner.Add<RigidBody>();
        Assert.Empty(Near(world));

        walker.Get<RigidBody>()!.Velocity = new Vector2(-1500, 0);
        capsule.Owner.Get<RigidBody>()!.Velocity = new Vector2(1500, 0);
        world.Frame(0.02);

        Assert.Equal([walkerSprite, pips, capsule], Near(world));
        Assert.Equal(AsPlacedNow(world), Near(world));
    }

    /// <summary>What the set hands over as near the box.</summary>
    private static List<SpriteRenderer> Near(World world)
    {
        var near = new List<SpriteRenderer>();
        world.Sprites.CollectNear(Min, Max, near);
        return near;
    }

    /// <summary>The renderers whose sprite reaches into the box as their transforms place them now, in draw order.</summary>
    private static List<SpriteRenderer> AsPlacedNow(World world) =>
        world.Sprites.InDrawOrder.Where(r =>
        {
            if (r.Sprite is null) return false;
            var position = r.Owner.Transform.Position;
            var scale = r.Owner.Transform.Scale;
            var reach = r.Sprite.Reach * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            return position.X + reach >= Min.X && position.X - reach <= Max.X
                && position.Y + reach >= Min.Y && position.Y - reach <= Max.Y;
        }).ToList();

    private static SpriteRenderer Set(SpriteRenderer subject, Action change)
    {
        change();
        return subject;
    }

    private static SceneObject Obj(World world, string name, (float X, float Y) at, SceneObject? parent = null)
    {
        var o = world.Create(name, parent: parent);
        o.Transform.LocalPosition = new Vector3(at.X, at.Y, 0);
        return o;
    }

    private static SpriteRenderer Box(World world, string name, (float X, float Y) at, SceneObject? parent = null)
    {
        var renderer = Obj(world, name, at, parent).Add<SpriteRenderer>();
        renderer.Sprite = Small;
        return renderer;
    }

    /// <summary>An object whose position physics keeps, with no sprite of its own.</summary>
    private static SceneObject Walker(World world, (float X, float Y) at, float scale = 1)
    {
        var o = Obj(world, "walker", at);
        o.Transform.LocalScale = new Vector3(scale, scale, 1);
        o.Add<RigidBody>();
        return o;
    }

    private static Sprite Picture(string name, int width, int height) =>
        new(name, width, height, new byte[width * height * 4], pixelsPerUnit: 16);
}
