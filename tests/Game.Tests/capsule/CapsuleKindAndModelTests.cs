/*
 * Tests how capsules and the ball display get their sprites, and what a capsule's sprite does to a
 * monster it hits. KindRig builds ten capsules with the protect and poison buttons over them,
 * while ModelRig builds a ball and a ring whose pictures follow the number stored under Keys.Top.
 * Both rigs wire the components by hand before Start is called, and the tests then press buttons
 * or change keys and look at the sprite worn. Sprites are compared by reference, so each test must
 * keep the very instances it handed out.
 */
using System.Numerics;
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Game.Capsule;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Capsule;

public sealed class CapsuleKindAndModelTests(ArtFixture art) : IClassFixture<ArtFixture>
{
    /// <summary>
    /// Stands for what the scene was saved with. Finding this same instance later proves that
    /// nothing dressed the object.
    /// </summary>
    private static readonly Sprite SceneSprite = GameHarness.Pixel("scene sprite");

    /// <summary>Ten capsule objects, all wearing the scene's sprite, and the kind switch over them.</summary>
    private (GameHarness H, top_sprite Kinds, SceneObject[] Capsules) KindRig()
    {
        var h = new GameHarness(art);
        // Ten capsules, two more than the buttons reach, so the tests can see where the dressing
        // stops.
        var capsules = Enumerable.Range(1, 10).Select(i =>
        {
            var o = h.Object("top_" + i);
            o.Add<SpriteRenderer>().Sprite = SceneSprite;
            return o;
        }).ToArray();
        var kinds = h.Object("top_sprite").Add<top_sprite>();
        kinds.toplar = capsules;
        kinds.pokemon = art.Art.CapsuleProtect;
        kinds.korona = art.Art.CapsulePoison;
        return (h, kinds, capsules);
    }

    private static Sprite? Worn(SceneObject o) => o.Require<SpriteRenderer>().Sprite;

    [Fact]
    public void The_kind_buttons_dress_the_first_eight_capsules_only()
    {
        var (h, kinds, capsules) = KindRig();
        // A deconstructed tuple cannot be declared with using, so this second variable is what
        // disposes the harness at the end of the test.
        using var _ = h;
        h.Start();

        kinds.korona_seçim();
        Assert.All(capsules.Take(8), c => Assert.Same(art.Art.CapsulePoison, Worn(c)));
        Assert.All(capsules.Skip(8), c => Assert.Same(SceneSprite, Worn(c)));

        // Pressing the second button over the first shows that a kind can be replaced and that the
        // last two capsules still stay as they were.
        kinds.pokemon_seçim();
        Assert.All(capsules.Take(8), c => Assert.Same(art.Art.CapsuleProtect, Worn(c)));
        Assert.All(capsules.Skip(8), c => Assert.Same(SceneSprite, Worn(c)));
    }

    [Fact]
    public void After_the_poison_button_a_capsule_hit_poisons_a_monster_and_after_the_protect_button_it_does_not()
    {
        var (h, kinds, capsules) = KindRig();
        using var _ = h;
        var capsule = capsules[0];
        capsule.Add<RigidBody>();
        capsule.Add<CircleTrigger>().Radius = 0.2f;
        var hits = capsule.Add<yok_etme>();
        hits.top = capsule;
        // One object serves as home marker and both start spots, so home is (0, 4, 0) whichever
        // spot is chosen at the start, well away from the monster.
        hits.top_konum = hits.konum1 = hits.konum2 = h.Object("home", new Vector3(0, 4, 0));
        // These must be the same sprites that KindRig gave the buttons, because the capsule's kind
        // is carried by the sprite it wears.
        hits.pokemon = art.Art.CapsuleProtect;
        hits.korona = art.Art.CapsulePoison;
        hits.yönlendirme = h.Object("yönlendirme");
        var monster = h.Spawn(h.Templates.Canavar2, 0);
        h.Start();

        kinds.pokemon_seçim();
        capsule.Transform.Position = monster.Transform.Position + new Vector3(0, 0.45f, 0);
        h.PhysicsStep();
        // The protect kind is tried first, while the monster has played nothing yet. In the other
        // order the poison clip could still be playing here.
        Assert.Null(monster.Require<ClipPlayer>().Playing);

        kinds.korona_seçim();
        // Without this step the capsule would go from one overlap straight into the next, and the
        // second touch would not count as a new contact.
        h.PhysicsStep(); // a step at home ends the first contact
        capsule.Transform.Position = monster.Transform.Position + new Vector3(0, 0.45f, 0);
        h.PhysicsStep();
        Assert.Equal("canavar_korona2", monster.Require<ClipPlayer>().Playing);
    }

    [Fact]
    public void The_thirteen_model_buttons_store_their_own_numbers()
    {
        using var h = new GameHarness();
        var buttons = h.Object("NewBehaviourScript").Add<NewBehaviourScript>();
        var stored = new List<int>();

        // The key is read after each press, so a button that stores nothing shows up as a repeat
        // of the number before it.
        foreach (var press in buttons.Buttons)
        {
            press();
            stored.Add(h.Get(Keys.Top));
        }

        Assert.Equal(Enumerable.Range(1, 13), stored);
    }

    /// <summary>
    /// A ball and a ring wearing the scene sprite, with thirteen pictures for each. The model is
    /// stored before the test calls Start, so it is there for the first frame.
    /// </summary>
    private sealed class ModelRig : IDisposable
    {
        public readonly GameHarness H = new();
        public readonly SceneObject Ball, Ring;
        /// <summary>
        /// Model numbers start at 1 and array indexes at 0, so model 7 is Balls[6] and Rings[6].
        /// </summary>
        public readonly Sprite[] Balls = [.. Enumerable.Range(1, 13).Select(i => GameHarness.Pixel("top " + i))];
        public readonly Sprite[] Rings = [.. Enumerable.Range(1, 13).Select(i => GameHarness.Pixel("circle " + i))];

        public ModelRig(int? model)
        {
            // Null leaves the key unwritten, which is a different case from a stored 0.
            if (model is int m) H.Set(Keys.Top, m);
            Ball = H.Object("top");
            Ball.Add<SpriteRenderer>().Sprite = SceneSprite;
            Ring = H.Object("circle");
            Ring.Add<SpriteRenderer>().Sprite = SceneSprite;
            var display = H.Object("top_sprite1").Add<top_sprite1>();
            (display.top, display.circle, display.top1, display.circle1) = (Ball, Ring, Balls, Rings);
        }

        public void Dispose() => H.Dispose();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(13)]
    public void A_stored_model_shows_its_ball_and_ring_from_the_first_frame(int model)
    {
        using var rig = new ModelRig(model);

        rig.H.Start();

        Assert.Same(rig.Balls[model - 1], Worn(rig.Ball));
        Assert.Same(rig.Rings[model - 1], Worn(rig.Ring));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(14)]
    [InlineData(-1)]
    public void Without_a_model_from_1_to_13_the_scene_sprites_stay(int? model)
    {
        using var rig = new ModelRig(model);

        rig.H.Start();
        // Two more frames show that the per-frame update leaves the sprites alone too, not just
        // the start.
        rig.H.Frames(2);

        Assert.Same(SceneSprite, Worn(rig.Ball));
        Assert.Same(SceneSprite, Worn(rig.Ring));
    }

    [Fact]
    public void A_new_model_shows_in_the_next_frame_and_replaces_a_sprite_set_by_anything_else()
    {
        using var rig = new ModelRig(2);
        rig.H.Start();

        // The key goes from 2 to 5 and the ball alone is overwritten by hand. One frame must then
        // bring both to index 4, whatever they wore before.
        rig.H.Set(Keys.Top, 5);
        rig.Ball.Require<SpriteRenderer>().Sprite = SceneSprite;
        rig.H.Frame();

        Assert.Same(rig.Balls[4], Worn(rig.Ball));
        Assert.Same(rig.Rings[4], Worn(rig.Ring));
    }
}
