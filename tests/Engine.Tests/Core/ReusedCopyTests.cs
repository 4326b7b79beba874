/*
 * Checks that a reusable template hands out a destroyed copy again instead of building a new one,
 * and that nothing of its former life shows. A copy passes through three stages: destruction is
 * requested, the object goes at the end of that frame, and the lists let go of it during the next.
 * Only then may `Copy` return it, so the tests run one frame more after `Gone` before they expect
 * the same instance. The remaining tests cover what rules reuse out: the template's setting, a
 * component that cannot be renewed, and a scene change.
 */
using System.Numerics;
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Engine.Tests.Core;

/// <summary>Copies of reusable templates: made again from their own parts once they have gone, and then just like new ones.</summary>
public class ReusedCopyTests
{
    private const double Frame = 1 / 60.0;

    /// <summary>Records its handlers, and can be put back as new.</summary>
    private sealed class Renewable : Component
    {
        public List<string> Journal = new();
        public int Value;

        /// <summary>
        /// Renewal is opted into. `Probe` does not override this, and one such component is enough
        /// to keep the whole copy from being reused.
        /// </summary>
        protected internal override bool IsRenewable => true;

        protected internal override void Renew()
        {
            base.Renew();
            // A new list rather than a cleared one, so a journal taken from the former life keeps
            // its entries.
            Journal = new List<string>();
            // The builder sets 7 again after this, so a test that reads 7 knows that the renewed
            // copy was also configured anew.
            Value = 0;
        }

        protected internal override void OnWake() => Journal.Add("wake");
        protected internal override void OnStart() => Journal.Add("start");
        protected internal override void OnFrame() => Journal.Add("frame");
        protected internal override void OnTriggerBegin(SceneObject other) => Journal.Add("begin " + other.Name);
        protected internal override void OnDestroyed() => Journal.Add("destroy");
    }

    /// <summary>
    /// Each call makes a separate template, so a test that expects reuse must hold on to one and
    /// copy that. The child is part of the build so that reuse is tested on a small hierarchy and
    /// not just on a single object.
    /// </summary>
    private static Template Walker(bool reusable = true, bool withProbe = false) => new("walker", "insan", o =>
    {
        o.Add<SpriteRenderer>().Order = 5;
        o.Add<RigidBody>().Velocity = new Vector2(1, 0);
        o.Add<BoxTrigger>().Size = new Vector2(0.5f, 0.5f);
        o.Add<ClipPlayer>();
        o.Add<Renewable>().Value = 7;
        if (withProbe) o.Add<Probe>();
        var pips = o.World.Create("pips", parent: o);
        pips.Transform.LocalPosition = new Vector3(0, 1, 0);
        pips.Add<SpriteRenderer>().Order = 6;
    }) { Reusable = reusable };

    /// <summary>
    /// Requests destruction and runs the frame at whose end it happens. The dead object is returned
    /// for identity checks; it is not yet ready for reuse.
    /// </summary>
    private static SceneObject Gone(World world, SceneObject o)
    {
        world.Destroy(o);
        world.Frame(Frame);
        return o;
    }

    [Fact]
    public void A_copy_that_went_is_made_again_from_its_parts_once_every_list_has_let_go_of_it()
    {
        using var world = new World();
        var template = Walker();
        var first = world.Copy(template, new Vector3(-2, 0, 0));
        var pips = first.FindChild("pips")!;
        world.Frame(Frame);
        Gone(world, first);

        // Removed at the end of that frame: the lists let go of it during the next one.
        var meanwhile = world.Copy(template, Vector3.Zero);
        // `first` has gone but the lists still hold it, so a second object has to be built.
        Assert.NotSame(first, meanwhile);
        world.Destroy(meanwhile);
        world.Frame(Frame);

        var again = world.Copy(template, new Vector3(3, 0, 0));
        // `first` is free by now. Either former copy is accepted, so the test does not settle
        // which of them is picked.
        Assert.True(again == first || again == meanwhile);
        Assert.Equal("walker(Clone)", again.Name);
        Assert.False(again.IsDestroyed || again.IsDestroyRequested);
        Assert.Equal(new Vector3(3, 0, 0), again.Transform.Position);
        // The child must come back with its own parent, not be built a second time or taken from
        // the other copy.
        Assert.Equal(again == first ? pips : meanwhile.FindChild("pips"), again.FindChild("pips"));
        // Parent at (3, 0, 0) plus the child's local (0, 1, 0).
        Assert.Equal(new Vector3(3, 1, 0), again.FindChild("pips")!.Transform.Position);
        Assert.Equal(2, world.Objects.Count);
        // Parent first, then child, with no leftover entry from the former lives.
        Assert.Equal([again, again.FindChild("pips")!], world.Objects);
    }

    [Fact]
    public void A_copy_made_again_lives_as_a_new_one_its_handlers_its_body_its_trigger_and_its_drawing()
    {
        using var world = new World();
        var template = Walker();
        var old = world.Copy(template, new Vector3(-2, 0, 0));
        world.Frame(Frame);
        var oldRenderer = old.Get<SpriteRenderer>()!;
        // From here on the old copy is altered in ways the builder does not undo: colour,
        // mirroring, the added clip and the scale have to be reset by renewal. Velocity is the
        // exception, as the builder sets it again.
        oldRenderer.Color = Color.Black;
        oldRenderer.FlipX = true;
        old.Get<ClipPlayer>()!.Add(new ClipBuilder("wave", 1).Build());
        old.Get<RigidBody>()!.Velocity = new Vector2(-5, 2);
        old.Transform.LocalScale = new Vector3(2, 2, 1);
        Gone(world, old);
        // Without this second frame the lists would still hold the old copy and `Copy` would build
        // another.
        world.Frame(Frame);

        var wall = world.Create("wall");
        // Near enough to the copy at x = 4 for the triggers to meet in the first physics step.
        wall.Transform.Position = new Vector3(4.5f, 0, 0);
        wall.Add<BoxTrigger>();
        var again = world.Copy(template, new Vector3(4, 0, 0));
        Assert.Same(old, again);
        var probe = again.Get<Renewable>()!;
        Assert.Equal(7, probe.Value);
        // The wake of the new life alone; the earlier wake, start, frame and destroy went with the
        // replaced list.
        Assert.Equal(["wake"], probe.Journal);
        var renderer = again.Get<SpriteRenderer>()!;
        Assert.Equal((Color.White, false, 5), (renderer.Color, renderer.FlipX, renderer.Order));
        Assert.False(again.Get<ClipPlayer>()!.Has("wave"));
        Assert.Equal(Vector3.One, again.Transform.LocalScale);

        world.Frame(0.02);
        Assert.Equal(["wake", "start", "begin wall", "frame"], probe.Journal);
        // One step of 0.02 at the template's velocity of 1 gives 4 + 0.02. Had the old -5
        // survived, x would be 3.9.
        Assert.Equal(4.02f, again.Transform.Position.X, 4);
        var drawn = world.Sprites.InDrawOrder;
        Assert.Equal(2, drawn.Count);
        // Order 5 draws before order 6, and a count of two shows that neither renderer was
        // registered twice.
        Assert.Equal([renderer, again.FindChild("pips")!.Get<SpriteRenderer>()!], drawn);

        world.Destroy(again);
        world.Frame(Frame);
        Assert.Equal("destroy", probe.Journal[^1]);
        Assert.Equal(0, world.Physics.BodyCount);
        Assert.Empty(world.Sprites.InDrawOrder);
    }

    [Fact]
    public void Copies_of_other_templates_and_copies_with_a_component_that_cannot_be_renewed_are_made_new()
    {
        using var world = new World();
        var plain = Walker(reusable: false);
        var probed = Walker(withProbe: true);
        var a = Gone(world, world.Copy(plain, Vector3.Zero));
        var b = Gone(world, world.Copy(probed, Vector3.Zero));
        // Allows the lists time to let go, so that the new instances below are due to the
        // templates and not to asking too early.
        world.Frame(Frame);

        Assert.NotSame(a, world.Copy(plain, Vector3.Zero));
        Assert.NotSame(b, world.Copy(probed, Vector3.Zero));
    }

    [Fact]
    public void Copies_kept_in_one_scene_are_not_made_again_in_the_next()
    {
        using var world = new World();
        var template = Walker();
        world.Scenes.Register("a", _ => { });
        var old = Gone(world, world.Copy(template, Vector3.Zero));
        world.Frame(Frame);
        // Loading a scene drops the copies kept so far, even though the template itself lives on.
        world.LoadSceneNow("a");

        var copy = world.Copy(template, Vector3.Zero);
        Assert.NotSame(old, copy);
        // And a scene's own objects, unloaded with it, are not kept either.
        world.LoadSceneNow("a");
        // Again the frame that would make a kept copy available, so a new instance shows that
        // unloading did not keep it.
        world.Frame(Frame);
        Assert.NotSame(copy, world.Copy(template, Vector3.Zero));
    }

    [Fact]
    public void A_template_extended_with_Then_keeps_its_name_tag_and_reuse()
    {
        using var world = new World();
        // Gives the copy two components of the same type, 7 from the first builder and 9 from the
        // added one.
        var extended = Walker().Then(o => o.Add<Renewable>().Value = 9);
        var old = Gone(world, world.Copy(extended, Vector3.Zero));
        world.Frame(Frame);

        var again = world.Copy(extended, Vector3.Zero);
        Assert.Same(old, again);
        Assert.Equal(("walker(Clone)", "insan"), (again.Name, again.Tag));
        // The order matters: on reuse each builder must get back its own component. If both were
        // given the first one, 9 would overwrite 7.
        Assert.Equal([7, 9], again.GetAll<Renewable>().Select(r => r.Value));
    }
}
