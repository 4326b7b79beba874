/*
 * Checks the physics of a World from outside: how bodies move, which trigger shapes report each
 * other and in what order, and whether the stored values of bodies and shapes survive removals and
 * changes of parent. Most trigger tests build objects with Place, run frames of length Step and
 * compare the text lines that a TriggerProbe wrote for its object. One Frame(Step) stands for one
 * physics step, and the expected numbers are worked out with Dt. A randomised test compares the
 * engine's pairs with a plain test of every pair. Changes made between frames take part in the
 * next step.
 */
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Physics;

namespace CapsuleGuard.Engine.Tests.Physics;

public sealed class PhysicsTests
{
    /// <summary>
    /// A frame that runs one physics step. A hair over 0.02 s: the world adds up frame times as floats,
    /// and 0.02f is a little under 0.02, so frames of exactly 0.02 s drop a step every few frames.
    /// </summary>
    private const double Step = 0.02 + 1e-6;

    /// <summary>The length of one physics step, in seconds.</summary>
    private const float Dt = 0.02f;

    /// <summary>Records every trigger call of its object as "self begin other" / "self stay other".</summary>
    private sealed class TriggerProbe : Component
    {
        /// <summary>
        /// Replaceable, so that several probes can write to one list. The order of calls across
        /// objects can be checked only when they share it.
        /// </summary>
        public List<string> Calls = new();
        /// <summary>
        /// Runs inside the begin report, which lets a test destroy, hide or create objects while
        /// the physics step is still handing out reports.
        /// </summary>
        public Action<TriggerProbe, SceneObject>? OnBegin;

        protected internal override void OnTriggerBegin(SceneObject other)
        {
            // Written before the handler runs, so a probe that destroys its own object still
            // leaves this line in the log.
            Calls.Add($"{Owner.Name} begin {other.Name}");
            OnBegin?.Invoke(this, other);
        }

        protected internal override void OnTriggerStay(SceneObject other) => Calls.Add($"{Owner.Name} stay {other.Name}");
    }

    /// <summary>
    /// Makes an object with one trigger shape and a probe, and a body if asked. Any shape name
    /// other than "box" gives a circle. With the default sizes a box is 1 wide and a circle has
    /// radius 0.5, so two of them side by side touch at a distance of 1. Passing a log makes the
    /// probe write there instead of to its own list.
    /// </summary>
    private static SceneObject Place(World w, string name, float x, float y = 0, bool body = false, string shape = "box",
        List<string>? log = null, SceneObject? parent = null)
    {
        var o = w.Create(name, parent: parent);
        // Sets the world position, so x and y mean the same place whether or not a parent is
        // given.
        o.Transform.Position = new Vector3(x, y, 0);
        if (body) o.Add<RigidBody>();
        if (shape == "box") o.Add<BoxTrigger>();
        else o.Add<CircleTrigger>();
        var probe = o.Add<TriggerProbe>();
        if (log is not null) probe.Calls = log;
        return o;
    }

    private static List<string> LogOf(SceneObject o) => o.Require<TriggerProbe>().Calls;

    // ---------------------------------------------------------------- bodies

    [Theory]
    [InlineData(10f, 0f, 1f)]
    [InlineData(750f, -250f, 2.5f)]
    [InlineData(-3f, 4f, 0.1f)]
    public void A_force_adds_force_times_step_over_mass_in_the_next_step_only(float fx, float fy, float mass)
    {
        var w = new World();
        var body = w.Create("capsule").Add<RigidBody>();
        body.Mass = mass;
        // Two halves are added to show that forces given before a step are summed. For (750, -250)
        // and mass 2.5 the velocity becomes 750 * 0.02 / 2.5 = 6 and -2, and the body moves by
        // (0.12, -0.04).
        body.AddForce(new Vector2(fx, fy) / 2);
        body.AddForce(new Vector2(fx, fy) / 2);

        w.Frame(Step);
        var expected = new Vector2(fx, fy) * Dt / mass;
        AssertClose(expected, body.Velocity);
        AssertClose(expected * Dt, Position(body.Owner));

        // No force is added before this step, so the velocity must stay as it was and the distance
        // simply doubles. A force that was not cleared would show up as twice the velocity.
        w.Frame(Step);
        AssertClose(expected, body.Velocity);
        AssertClose(expected * 2 * Dt, Position(body.Owner));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2.5f)]
    [InlineData(-1f)]
    public void Gravity_times_the_body_s_scale_accelerates_it_each_step(float scale)
    {
        var w = new World();
        var o = w.Create("meteor");
        o.Transform.Position = new Vector3(1, 2, 7);
        var body = o.Add<RigidBody>();
        body.GravityScale = scale;

        for (var i = 0; i < 3; i++) w.Frame(Step);

        // Semi-implicit Euler: the step's new velocity moves the body, so y falls g*s*dt² * (1 + 2 + 3).
        var g = w.Physics.Gravity.Y * scale;
        // With scale 1 the three steps give a velocity of 0.06 g and a drop of 0.0024 g. Updating
        // the position before the velocity would give 0 + 1 + 2 instead of 1 + 2 + 3, half that
        // drop.
        AssertClose(new Vector2(0, g * 3 * Dt), body.Velocity);
        AssertClose(new Vector2(1, 2 + g * Dt * Dt * 6), Position(o));
        // Physics works in x and y; the depth of 7 has to come through the steps untouched.
        Assert.Equal(7, o.Transform.Position.Z);
    }

    /// <summary>
    /// Gravity, drag and a force are all set to values that would change a normal body, so an
    /// unchanged velocity shows that each was ignored. The turn is in degrees: 90 a second for 0.02
    /// s is 1.8.
    /// </summary>
    [Fact]
    public void A_kinematic_body_moves_by_its_velocities_but_ignores_gravity_forces_and_drag()
    {
        var w = new World();
        var body = w.Create("launcher").Add<RigidBody>();
        body.IsKinematic = true;
        body.GravityScale = 1;
        body.LinearDrag = 5;
        body.Velocity = new Vector2(1, 0);
        body.AngularVelocity = 90;
        body.AddForce(new Vector2(0, 1000));

        w.Frame(Step);

        Assert.Equal(new Vector2(1, 0), body.Velocity);
        AssertClose(new Vector2(Dt, 0), Position(body.Owner));
        Assert.Equal(90 * Dt, body.Owner.Transform.RotationZ, 4);
    }

    [Fact]
    public void Drag_slows_the_body_and_a_teleport_between_steps_is_where_it_moves_on_from()
    {
        var w = new World();
        var body = w.Create("walker").Add<RigidBody>();
        body.Velocity = new Vector2(2, 0);
        body.LinearDrag = 1;

        w.Frame(Step);
        // Drag divides the velocity by 1 + drag * dt, here 2 / 1.02 = 1.96078. It shrinks towards
        // zero and cannot change sign, however large the drag is.
        Assert.Equal(2 / (1 + Dt), body.Velocity.X, 5);

        body.Owner.Transform.Position = new Vector3(-10, 3, 0);
        w.Frame(Step);
        // Uses the velocity read after the step, since drag slows it again before the body moves.
        // The start is the teleport target, so the step must not go on from a position it
        // remembered.
        AssertClose(new Vector2(-10 + body.Velocity.X * Dt, 3), Position(body.Owner));
    }

    /// <summary>
    /// NaN has its own case because comparing it with zero gives false, so a check written as "mass
    /// &lt;= 0" would let it in. The second assert shows that a refused value leaves the default of
    /// 1 in place.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_body_s_mass_stays_above_zero(float mass)
    {
        var body = new World().Create("x").Add<RigidBody>();
        Assert.Throws<ArgumentOutOfRangeException>(() => body.Mass = mass);
        Assert.Equal(1, body.Mass);
    }

    /// <summary>
    /// The two boxes overlap from the start and one has a velocity, so a single step that slipped
    /// through would show up both as a move and as a report.
    /// </summary>
    [Fact]
    public void Nothing_moves_or_reports_while_the_time_scale_is_zero()
    {
        var w = new World();
        var a = Place(w, "a", 0, body: true);
        var b = Place(w, "b", 0.5f);
        a.Require<RigidBody>().Velocity = new Vector2(1, 0);
        w.Clock.TimeScale = 0;

        for (var i = 0; i < 5; i++) w.Frame(Step);

        Assert.Equal(Vector3.Zero, a.Transform.Position);
        Assert.Empty(LogOf(a));
        Assert.Empty(LogOf(b));
    }

    // ---------------------------------------------------------------- triggers

    [Fact]
    public void An_overlap_reports_one_begin_then_one_stay_per_step_on_both_sides_and_is_new_again_after_a_separation()
    {
        var w = new World();
        var log = new List<string>();
        var a = Place(w, "a", 0, body: true, log: log);
        var b = Place(w, "b", 0.5f, shape: "circle", log: log);

        w.Frame(Step);
        // Within a pair both begins come before both stays, and the side made first is told first.
        // The first step of a contact already has its stay.
        Assert.Equal(["a begin b", "b begin a", "a stay b", "b stay a"], log);

        log.Clear();
        w.Frame(Step);
        w.Frame(Step);
        Assert.Equal(["a stay b", "b stay a", "a stay b", "b stay a"], log);

        log.Clear();
        b.Transform.Position = new Vector3(5, 0, 0);
        w.Frame(Step);
        // The step that finds them apart writes nothing; the separation shows only in that the
        // next contact starts with a begin.
        Assert.Empty(log);

        b.Transform.Position = new Vector3(-0.5f, 0, 0);
        w.Frame(Step);
        Assert.Equal(["a begin b", "b begin a", "a stay b", "b stay a"], log);
        // Counts pairs, not sides: one overlap, although both objects were told about it.
        Assert.Equal(1, w.Physics.OverlapCount);
    }

    [Fact]
    public void Every_physics_step_of_a_frame_reports_its_own_stay()
    {
        var w = new World();
        var a = Place(w, "a", 0, body: true);
        Place(w, "b", 0);

        // Three times Step is 0.060003 s, enough for three physics steps in one frame. The begin
        // comes once, the stay once for each step.
        w.Frame(3 * Step);

        Assert.Equal(["a begin b", "a stay b", "a stay b", "a stay b"], LogOf(a));
    }

    [Fact]
    public void Pairs_are_reported_in_the_order_their_shapes_were_made_not_along_x()
    {
        var w = new World();
        var log = new List<string>();
        var hub = Place(w, "hub", 0, body: true, log: log);
        // Widened to 2 so that it reaches both neighbours. Sorted along x, "left" would come
        // first; "right" was made earlier, so its reports are expected first. Each pair gets all
        // its calls before the next pair starts.
        hub.Get<BoxTrigger>()!.Size = new Vector2(2, 1);
        Place(w, "right", 0.4f, log: log);
        Place(w, "left", -0.4f, log: log);

        w.Frame(Step);

        // "right" and "left" overlap each other too, but neither has a body.
        Assert.Equal([
            "hub begin right", "right begin hub", "hub stay right", "right stay hub",
            "hub begin left", "left begin hub", "hub stay left", "left stay hub",
        ], log);
    }

    /// <summary>
    /// Ground and edge overlap but have no body. The capsule has a body and two shapes at one spot,
    /// and stands at x = 10, far from the others, so it could only report itself.
    /// </summary>
    [Fact]
    public void Two_static_shapes_and_two_shapes_of_one_object_never_report()
    {
        var w = new World();
        var ground = Place(w, "ground", 0);
        var edge = Place(w, "edge", 0.2f, shape: "circle");
        var capsule = Place(w, "capsule", 10, body: true);
        capsule.Add<CircleTrigger>();

        for (var i = 0; i < 3; i++) w.Frame(Step);

        Assert.Empty(LogOf(ground));
        Assert.Empty(LogOf(edge));
        Assert.Empty(LogOf(capsule));
    }

    [Fact]
    public void A_shape_on_a_child_of_a_body_reports_with_static_shapes()
    {
        var w = new World();
        // The body is on the parent and the shape on the child. The child counts as moving because
        // of the body above it, and the reports name the child, not the launcher.
        var launcher = w.Create("launcher");
        launcher.Add<RigidBody>();
        var capsule = Place(w, "capsule", 0, parent: launcher);
        var ground = Place(w, "ground", 0);

        w.Frame(Step);

        Assert.Equal(["capsule begin ground", "capsule stay ground"], LogOf(capsule));
        Assert.Equal(["ground begin capsule", "ground stay capsule"], LogOf(ground));
    }

    /// <summary>
    /// The monster is destroyed in its own begin, so it must not hear the stay of that same step.
    /// After the second frame the human's call count is unchanged and the tables hold one shape and
    /// no body.
    /// </summary>
    [Fact]
    public void A_side_destroyed_in_its_begin_handler_gets_no_further_calls_and_then_leaves()
    {
        var w = new World();
        var monster = Place(w, "monster", 0, body: true);
        var human = Place(w, "human", 0.3f);
        monster.Require<TriggerProbe>().OnBegin = (probe, _) => w.Destroy(probe.Owner);

        w.Frame(Step);
        var humanCallsInFirstStep = LogOf(human).Count;
        w.Frame(Step);

        Assert.Equal(["monster begin human"], LogOf(monster));
        Assert.Equal(humanCallsInFirstStep, LogOf(human).Count);
        Assert.Equal(1, w.Physics.ShapeCount);
        Assert.Equal(0, w.Physics.BodyCount);
    }

    /// <summary>
    /// A step's overlaps are found before its reports go out, so destroying c during the contact
    /// with b does not cancel the pair a and c. Before each call the receiver is checked, not the
    /// other side: in "a destroys b" the call to b is dropped, but "a stay b" still comes.
    /// </summary>
    [Theory]
    // a has a body and overlaps b (made first) and c; b and c are static. What the begin handlers do at a's
    // first contact (with b), and every report of that step in order.
    [InlineData("nothing", "a begin b|b begin a|a stay b|b stay a|a begin c|c begin a|a stay c|c stay a")]
    [InlineData("a destroys itself", "a begin b|b begin a|b stay a|c begin a|c stay a")]
    [InlineData("a and b destroy themselves", "a begin b|b begin a|c begin a|c stay a")]
    [InlineData("a destroys b", "a begin b|a stay b|a begin c|c begin a|a stay c|c stay a")]
    [InlineData("a hides b", "a begin b|a stay b|a begin c|c begin a|a stay c|c stay a")]
    [InlineData("a hides itself", "a begin b|b begin a|b stay a|c begin a|c stay a")]
    [InlineData("a destroys c", "a begin b|b begin a|a stay b|b stay a|a begin c|a stay c")]
    public void A_side_destroyed_or_hidden_by_an_earlier_report_hears_nothing_more_but_the_other_side_is_still_told(
        string what, string expected)
    {
        var w = new World();
        var log = new List<string>();
        var a = Place(w, "a", 0, body: true, log: log);
        var b = Place(w, "b", 0.3f, log: log);
        var c = Place(w, "c", 0.6f, log: log);
        a.Require<TriggerProbe>().OnBegin = (_, other) =>
        {
            // Acts on the contact with b and ignores the later one with c, so the change falls
            // between the first report of the step and all the others.
            if (other != b) return;
            switch (what)
            {
                case "a destroys itself" or "a and b destroy themselves": w.Destroy(a); break;
                case "a destroys b": w.Destroy(b); break;
                case "a hides b": b.SetActive(false); break;
                case "a hides itself": a.SetActive(false); break;
                case "a destroys c": w.Destroy(c); break;
            }
        };
        b.Require<TriggerProbe>().OnBegin = (_, _) =>
        {
            // In this case a has already asked for its own removal, yet b is still told of the
            // begin and then goes as well. Both stays of the pair are dropped, while c still hears
            // of a.
            if (what == "a and b destroy themselves") w.Destroy(b);
        };

        w.Frame(Step);

        Assert.Equal(expected.Split('|'), log);
    }

    /// <summary>
    /// The middle step leaves no line because b is inactive. Had the pair been remembered through
    /// it, the third step would write a stay without a new begin.
    /// </summary>
    [Fact]
    public void An_overlap_ends_while_a_side_is_inactive_and_begins_anew_when_it_is_active_again()
    {
        var w = new World();
        var a = Place(w, "a", 0, body: true);
        var b = Place(w, "b", 0);

        w.Frame(Step);
        b.SetActive(false);
        w.Frame(Step);
        b.SetActive(true);
        w.Frame(Step);

        Assert.Equal(["a begin b", "a stay b", "a begin b", "a stay b"], LogOf(a));
    }

    [Fact]
    public void A_shape_made_by_a_trigger_handler_joins_at_a_later_step()
    {
        var w = new World();
        var a = Place(w, "a", 0, body: true);
        Place(w, "b", 0);
        SceneObject? made = null;
        // The right side of ??= runs only while made is null. The begin with "made" in the second
        // step calls this handler again and must not create another shape.
        a.Require<TriggerProbe>().OnBegin = (_, _) => made ??= Place(w, "made", 0);

        w.Frame(Step);
        Assert.Equal(["a begin b", "a stay b"], LogOf(a));
        // The new shape is already counted after this frame, although it has not been in any
        // report yet.
        Assert.Equal(3, w.Physics.ShapeCount);

        w.Frame(Step);
        // Skips the two lines of the first step. The older pair is reported first, then the one
        // with the new shape.
        Assert.Equal(["a stay b", "a begin made", "a stay made"], LogOf(a).Skip(2));
    }

    /// <summary>
    /// Worked from a 1 by 1 box and a circle of radius 0.5. Circles at (0.8, 0.8) are 1.13 apart,
    /// more than the 1 their radii add up to. A circle at (0.9, 0.9) is 0.57 from the box corner at
    /// (0.5, 0.5) and misses; at (0.7, 0.7) it is 0.28 away and hits. Scaled by (1, 3) a circle has
    /// radius 1.5 in each direction, so it reaches a second circle up to a distance of 2.
    /// </summary>
    public static TheoryData<string, float, float, Vector2, string, float, float, bool> Shapes => new()
    {
        // shape A at (x, y) with scale, shape B at (x, y), overlap?
        { "box", 0, 0, Vector2.One, "box", 1, 0, true },             // edges touch
        { "box", 0, 0, Vector2.One, "box", 1.01f, 0, false },
        { "box", 0, 0, Vector2.One, "box", 0.9f, 0.9f, true },
        { "circle", 0, 0, Vector2.One, "circle", 1, 0, true },       // circles touch
        { "circle", 0, 0, Vector2.One, "circle", 0.8f, 0.8f, false }, // bounds overlap, circles do not
        { "box", 0, 0, Vector2.One, "circle", 0.9f, 0.9f, false },    // past the box's corner
        { "box", 0, 0, Vector2.One, "circle", 0.7f, 0.7f, true },
        { "circle", 0, 0, Vector2.One, "box", 0.9f, 0.2f, true },
        { "box", 0, 0, new Vector2(3, 1), "box", 1.9f, 0, true },      // scaled width
        { "box", 0, 0, new Vector2(-1, 1), "box", 0.9f, 0, true },     // flipped
        { "circle", 0, 0, new Vector2(1, 3), "circle", 0, 1.9f, true },  // radius by the larger scale
        { "circle", 0, 0, new Vector2(1, 3), "circle", 2.1f, 0, false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Boxes_and_circles_overlap_by_their_scaled_size_and_touching_counts(
        string kindA, float ax, float ay, Vector2 scaleA, string kindB, float bx, float by, bool overlap)
    {
        var w = new World();
        var a = Place(w, "a", ax, ay, body: true, shape: kindA);
        a.Transform.LocalScale = new Vector3(scaleA, 1);
        Place(w, "b", bx, by, shape: kindB);

        w.Frame(Step);

        Assert.Equal(overlap ? ["a begin b", "a stay b"] : [], LogOf(a));
    }

    [Fact]
    public void The_offset_turns_and_scales_with_the_object_but_the_box_stays_axis_aligned()
    {
        var w = new World();
        var a = Place(w, "a", 0, body: true);
        a.Transform.LocalScale = new Vector3(2, 2, 1);
        a.Transform.Rotation = new Vector3(0, 0, 90);
        // The scaled box is 2 by 2 and ends up around (0, 2), covering y from 1 to 3, where
        // "above" stands. Had the offset not turned, the box would lie around (2, 0) and reach x =
        // 3, past the left edge of "right" at 2.1.
        a.Get<BoxTrigger>()!.Offset = new Vector2(1, 0);   // (2, 0) scaled, then (0, 2) turned
        var above = Place(w, "above", 0, 2);
        var right = Place(w, "right", 2.6f, 0);

        w.Frame(Step);

        Assert.Equal(["a begin above", "a stay above"], LogOf(a));
        Assert.Empty(LogOf(right));
        Assert.NotEmpty(LogOf(above));
    }

    // ---------------------------------------------------------------- the broadphase

    // Heights of 6 keep most shapes within a few bands of y; 30 spreads them over many, with shapes
    // up to 10 high reaching through several and moving from band to band.
    [Theory]
    [InlineData(1, 6f)]
    [InlineData(7, 6f)]
    [InlineData(42, 6f)]
    [InlineData(2024, 6f)]
    [InlineData(31337, 6f)]
    [InlineData(5, 30f)]
    [InlineData(99, 30f)]
    [InlineData(4711, 30f)]
    public void The_sweep_reports_exactly_the_pairs_a_brute_force_test_finds_while_shapes_move_appear_and_go(int seed, float height)
    {
        // A fixed seed makes a failing case repeatable. The sequence depends on the order of the
        // calls to random, so adding or moving one changes the whole scene for that seed.
        var random = new Random(seed);
        var w = new World();
        var log = new List<string>();
        var live = new List<SceneObject>();
        var made = 0;

        // Makes one object with a single shape; about two in three get a body and about one in
        // eight is put under a living object. A parent already marked for destruction is passed
        // over, as it would take the new child with it.
        SceneObject Make()
        {
            var parent = live.Count > 0 && random.Next(8) == 0 ? live[random.Next(live.Count)] : null;
            if (parent is { IsDestroyRequested: true }) parent = null;
            var o = Place(w, $"o{made++}", random.NextSingle() * 60 - 30, random.NextSingle() * height - height / 2,
                body: random.Next(3) > 0, shape: random.Next(2) == 0 ? "box" : "circle", log: log, parent: parent);
            // Replaces the random world position from Place with one near the parent, at most half
            // a unit off on each axis in the parent's space, so that children often overlap what
            // they hang on.
            if (parent is not null) o.Transform.LocalPosition = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, 0);
            o.Transform.LocalScale = new Vector3(0.3f + random.NextSingle() * 2, 0.3f + random.NextSingle() * height / 3, 1);
            if (o.Get<RigidBody>() is { } body)
                body.Velocity = new Vector2(random.NextSingle() * 10 - 5, random.NextSingle() * 2 - 1);
            live.Add(o);
            return o;
        }

        for (var i = 0; i < 300; i++) Make();
        // The pairs of the step before. A begin is expected for exactly those pairs that are in
        // the current set and not in this one.
        var previous = new HashSet<(string, string)>();
        for (var step = 0; step < 120; step++)
        {
            // Game code between steps: teleports, toggles, removals and new shapes.
            for (var k = 0; k < 4; k++)
            {
                // May pick an object that was destroyed earlier in this loop, since the list is
                // tidied only after the frame.
                var o = live[random.Next(live.Count)];
                switch (random.Next(4))
                {
                    case 0: o.Transform.Position = new Vector3(random.NextSingle() * 60 - 30, random.NextSingle() * height - height / 2, 0); break;
                    case 1: o.SetActive(!o.IsActiveSelf); break;
                    case 2: w.Destroy(o); break;
                    default: Make(); break;
                }
            }
            log.Clear();
            // Exactly one physics step has to run here. The brute force below measures the shapes
            // where this step left them, and with two steps in a frame the log would hold each
            // stay twice.
            w.Frame(Step);
            live.RemoveAll(o => o.IsDestroyed);

            var expected = BruteForcePairs(live);
            var stays = log.Where(l => l.Contains(" stay ")).Select(l => PairOf(l, " stay ")).ToList();
            var begins = log.Where(l => l.Contains(" begin ")).Select(l => PairOf(l, " begin ")).ToList();
            // Each pair once from each side.
            Assert.Equal(expected.OrderBy(p => p).SelectMany(p => new[] { p, p }), stays.OrderBy(p => p));
            // Each expected pair is doubled because both sides write a line. Comparing sorted
            // lists, not sets, also catches a report that came twice or from one side alone.
            Assert.Equal(expected.Except(previous).OrderBy(p => p).SelectMany(p => new[] { p, p }), begins.OrderBy(p => p));
            previous = expected;
        }
        // Each object has one shape, so the counts must agree. Inactive objects stay in the list
        // and keep their shape in the table.
        Assert.Equal(live.Count, w.Physics.ShapeCount);
    }

    /// <summary>
    /// The slow reference for the sweep: tests each pair of active objects, about 45,000 for 300
    /// shapes, with no sorting or bands that could hide a mistake. It shares ComputeGeometry and
    /// Overlap with the engine, so it checks which pairs are found; the overlap rules themselves
    /// are checked by the table of shapes above.
    /// </summary>
    private static HashSet<(string, string)> BruteForcePairs(List<SceneObject> objects)
    {
        var pairs = new HashSet<(string, string)>();
        var taking = objects
            .Where(o => o.IsActive && !o.IsDestroyRequested)
            .Select(o => (o.Name, HasBody: HasBody(o), Geometry: o.Require<TriggerShape>().ComputeGeometry()))
            .ToList();
        for (var i = 0; i < taking.Count; i++)
        for (var j = i + 1; j < taking.Count; j++)
        {
            var (a, b) = (taking[i], taking[j]);
            if ((a.HasBody || b.HasBody) && ShapeGeometry.Overlap(a.Geometry, b.Geometry))
                pairs.Add(Ordered(a.Name, b.Name));
        }
        return pairs;
    }

    /// <summary>
    /// Climbs the parents until it finds a body or reaches the top, because a shape below a body
    /// counts as part of something that moves.
    /// </summary>
    private static bool HasBody(SceneObject o) => o.Get<RigidBody>() is not null || (o.Parent is { } p && HasBody(p));

    /// <summary>
    /// Turns "o3 stay o7" and "o7 stay o3" into the same pair. The generated names contain no
    /// spaces, so the split gives two parts.
    /// </summary>
    private static (string, string) PairOf(string line, string separator)
    {
        var parts = line.Split(separator);
        return Ordered(parts[0], parts[1]);
    }

    /// <summary>
    /// Any fixed order would do as long as both sides agree on it. Ordinal order puts "o10" before
    /// "o9", which does no harm here.
    /// </summary>
    private static (string, string) Ordered(string a, string b) => string.CompareOrdinal(a, b) < 0 ? (a, b) : (b, a);

    // ---------------------------------------------------------------- the tables behind bodies and shapes

    [Fact]
    public void Bodies_keep_their_own_values_when_bodies_made_before_them_go_and_new_ones_take_their_places()
    {
        var w = new World();
        // Position, velocity and mass differ from body to body, so a value that ends up with the
        // wrong body after a removal shows at once.
        var bodies = Enumerable.Range(0, 6).Select(i =>
        {
            var o = w.Create($"b{i}");
            o.Transform.Position = new Vector3(i * 10, i, 0);
            var body = o.Add<RigidBody>();
            body.Velocity = new Vector2(i + 1, 0);
            body.Mass = i + 1;
            body.LinearDrag = 0;
            return body;
        }).ToList();
        w.Frame(Step);
        // Asks for the removal; the body still takes part in the next frame's step. That is why
        // the removed ones are expected to have moved for two steps: body 3 ends at 30 + 4 * 2 *
        // 0.02 = 30.16.
        w.Destroy(bodies[0].Owner);
        w.Destroy(bodies[3].Owner);
        w.Frame(Step);

        // Newcomers after the removals: one made before the next step, one with its values set before it joins.
        var late = w.Create("late");
        late.Transform.Position = new Vector3(100, 5, 7);
        var lateBody = late.Add<RigidBody>();
        lateBody.Velocity = new Vector2(0, -1);
        // Its values are set while it belongs to no object or world, and they have to be carried
        // over when it is added.
        var early = new RigidBody { Velocity = new Vector2(2, 2), Mass = 4 };
        var earlyObject = w.Create("early");
        earlyObject.Transform.Position = new Vector3(-50, 0, 0);
        earlyObject.AddComponent(early);
        w.Frame(Step);

        foreach (var i in new[] { 1, 2, 4, 5 })
        {
            Assert.Equal(new Vector2(i + 1, 0), bodies[i].Velocity);
            Assert.Equal(i + 1, bodies[i].Mass);
            // The survivors have moved for three steps: body 4 is at 40 + 5 * 3 * 0.02 = 40.3.
            AssertClose(new Vector2(i * 10 + (i + 1) * 3 * Dt, i), Position(bodies[i].Owner));
        }
        AssertClose(new Vector2(100, 5 - Dt), Position(late));
        Assert.Equal(7, late.Transform.Position.Z);
        Assert.Equal(4, early.Mass);
        AssertClose(new Vector2(-50 + 2 * Dt, 2 * Dt), Position(earlyObject));
        // Six at first, two removed, two added.
        Assert.Equal(6, w.Physics.BodyCount);

        // The removed keep their values and the place they were at, and their transforms work on their own.
        foreach (var i in new[] { 0, 3 })
        {
            Assert.Equal(new Vector2(i + 1, 0), bodies[i].Velocity);
            AssertClose(new Vector2(i * 10 + (i + 1) * 2 * Dt, i), Position(bodies[i].Owner));
            bodies[i].Owner.Transform.Position = new Vector3(1, 2, 3);
            Assert.Equal(new Vector3(1, 2, 3), bodies[i].Owner.Transform.Position);
        }
        // Checked again after the removed transforms were written to: those writes must not land
        // on a newcomer that took over a freed place.
        AssertClose(new Vector2(100, 5 - Dt), Position(late));
    }

    [Fact]
    public void A_body_under_a_turned_and_scaled_parent_moves_in_world_units_and_keeps_its_place_when_it_changes_parent()
    {
        var w = new World();
        var launcher = w.Create("launcher");
        launcher.Transform.Position = new Vector3(5, 5, 0);
        launcher.Transform.LocalScale = new Vector3(2, 2, 1);
        launcher.Transform.Rotation = new Vector3(0, 0, 90);
        var capsule = w.Create("capsule", parent: launcher);
        capsule.Transform.LocalPosition = new Vector3(1, 0, 0);
        var body = capsule.Add<RigidBody>();
        body.Velocity = new Vector2(1, 0);
        // The local (1, 0) is scaled to (2, 0), turned by 90 degrees to (0, 2) and moved by (5,
        // 5).
        AssertClose(new Vector2(5, 7), Position(capsule));

        w.Frame(Step);
        // The velocity is in world units: the parent's scale does not double it and its turn does
        // not send it along y.
        AssertClose(new Vector2(5 + Dt, 7), Position(capsule));

        // Changing the parent keeps the world position by default, so the next step goes on from
        // the same place. Without a parent, local and world position must then be equal.
        capsule.Transform.SetParent(null);
        AssertClose(new Vector2(5 + Dt, 7), Position(capsule));
        w.Frame(Step);
        AssertClose(new Vector2(5 + 2 * Dt, 7), Position(capsule));
        Assert.Equal(capsule.Transform.Position, capsule.Transform.LocalPosition);

        capsule.Transform.SetParent(launcher.Transform);
        w.Frame(Step);
        AssertClose(new Vector2(5 + 3 * Dt, 7), Position(capsule));
        // What the body keeps is its place below the launcher: it goes where the launcher goes.
        launcher.Transform.Position = Vector3.Zero;
        // After three steps the local place is (1, -0.03). Scaled by 2 and turned, that is (0.06,
        // 2) from the launcher, which now stands at the origin.
        AssertClose(new Vector2(3 * Dt, 2), Position(capsule));
    }

    [Theory]
    [InlineData("size")]
    [InlineData("offset")]
    [InlineData("radius")]
    [InlineData("scale")]
    [InlineData("turn")]
    [InlineData("parent")]
    public void A_shape_is_measured_anew_when_its_size_offset_scale_angle_or_parent_changes(string change)
    {
        var w = new World();
        var shape = change == "radius" ? "circle" : "box";
        var a = Place(w, "a", 0, body: true, shape: shape);
        var b = Place(w, "b", 1.5f);
        // Lifts the box by 0.6, which does not bring it nearer to b. Turning by -90 degrees later
        // swings that offset to (0.6, 0).
        if (change == "turn") a.Get<BoxTrigger>()!.Offset = new Vector2(0, 0.6f);
        // This first step has the shape measured in its old state. A measurement kept past the
        // change would then make the second step miss the overlap.
        w.Frame(Step);
        Assert.Empty(LogOf(a));

        // Each change puts a's right edge at 1.1, past b's left edge at 1.
        switch (change)
        {
            case "size": a.Get<BoxTrigger>()!.Size = new Vector2(2.2f, 1); break;
            case "offset": a.Get<BoxTrigger>()!.Offset = new Vector2(0.6f, 0); break;
            case "radius": a.Get<CircleTrigger>()!.Radius = 1.1f; break;
            case "scale": a.Transform.LocalScale = new Vector3(2.2f, 1, 1); break;
            case "turn": a.Transform.Rotation = new Vector3(0, 0, -90); break;
            case "parent":
                var holder = w.Create("holder");
                holder.Transform.Position = new Vector3(0.6f, 0, 0);
                // Keeps the local position instead, so that the object really moves by the
                // holder's 0.6. With the world position kept, nothing would change and no overlap
                // would arise.
                a.Transform.SetParent(holder.Transform, keepWorldPosition: false);
                break;
        }
        w.Frame(Step);

        Assert.Equal(["a begin b", "a stay b"], LogOf(a));
        Assert.NotEmpty(LogOf(b));
    }

    /// <summary>
    /// Five frames run and the object is active in three of them, so it moves 3 * Dt in all. It
    /// overlaps b the whole time; each of the two inactive frames ends the contact, hence three
    /// begins.
    /// </summary>
    [Fact]
    public void A_body_and_its_shape_stop_under_an_inactive_parent_and_go_on_once_it_is_active_again()
    {
        var w = new World();
        var group = w.Create("group");
        var a = Place(w, "a", 0, body: true, parent: group);
        var body = a.Require<RigidBody>();
        body.Velocity = new Vector2(1, 0);
        Place(w, "b", 0.3f);

        w.Frame(Step);
        group.SetActive(false);
        w.Frame(Step);
        AssertClose(new Vector2(Dt, 0), Position(a));
        group.SetActive(true);
        w.Frame(Step);
        AssertClose(new Vector2(2 * Dt, 0), Position(a));

        // Moved below an object that is inactive, then out again.
        var hidden = w.Create("hidden");
        hidden.SetActive(false);
        // The object itself is not switched off here; it becomes inactive through its new parent
        // alone. The move must stop just as it did when the old parent was hidden.
        a.Transform.SetParent(hidden.Transform);
        w.Frame(Step);
        AssertClose(new Vector2(2 * Dt, 0), Position(a));
        a.Transform.SetParent(null);
        w.Frame(Step);
        AssertClose(new Vector2(3 * Dt, 0), Position(a));

        Assert.Equal(["a begin b", "a stay b", "a begin b", "a stay b", "a begin b", "a stay b"], LogOf(a));
    }

    // ---------------------------------------------------------------- helpers

    private static Vector2 Position(SceneObject o) => new(o.Transform.Position.X, o.Transform.Position.Y);

    /// <summary>
    /// Allows for float rounding. A step at speed 1 moves a body by 0.02, 200 times the tolerance,
    /// so a missing or extra step is still caught. A NaN fails too, since its comparison is false.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
