/*
 * Tests an on-screen joystick from pointer or key input through to the knob's place, the reported
 * output and the launcher it steers. The shared rig builds the scene, runs one frame to start it
 * and records each output in order. Input is queued on the world and takes effect in the next
 * frame, so the helpers pair each event with a frame. Output is the knob's offset from its rest
 * point divided by the rim radius, 128 unless a test changes it. The first test class covers
 * dragging, fixed and dynamic placement and fading; the second covers keys driving the same
 * joystick.
 */
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Capsule;
using CapsuleGuard.Testing;
using static CapsuleGuard.Game.Capsule.JoystickUI;

namespace CapsuleGuard.Game.Tests.Capsule;

/// <summary>
/// A canvas with a joystick knob centred at (200, 200) (optionally a ring behind it), the joystick,
/// and a launcher steered by it, as the play scene wires them.
/// </summary>
internal sealed class JoystickRig
{
    public static readonly Vector2 KnobCentre = new(200, 200);
    public static readonly Color KnobTint = new(0.2f, 0.4f, 0.6f, 1f);

    public readonly World World = new(new WorldOptions { Log = new Log(LogLevel.Info) });
    public readonly MemoryLogSink LogLines = new();
    public readonly SceneObject Canvas;
    public readonly Image? Knob;
    public readonly Image? Ring;
    public readonly JoystickUI Joystick;
    public readonly SceneObject Launcher;
    public readonly top_hareket Steering;
    /// <summary>
    /// Holds the reports in the order they were raised, so tests can check both their values and
    /// that no extra one came.
    /// </summary>
    public readonly List<Vector2> Outputs = new();

    public JoystickRig(
        bool dynamic = false,
        HareketModu axes = HareketModu.XveY,
        bool withRing = false,
        bool withKnob = true,
        bool withKeys = false,
        Action<SceneObject>? beforeJoystick = null)
    {
        LogLines.Attach(World.Log);
        Canvas = World.Create("canvas");
        Canvas.Add<Canvas>();
        Canvas.Add<RectLayout>().Fill();

        // The ring is created before the knob, which makes it the earlier sibling and puts it
        // behind the knob.
        if (withRing)
        {
            var ring = World.Create("ring", parent: Canvas);
            // Centred 10 right of and 10 below the knob, so the kept offset shows.
            ring.Add<RectLayout>().Place(Vector2.Zero, KnobCentre + new Vector2(10, -10), new Vector2(256, 256), new Vector2(0.5f, 0.5f));
            Ring = ring.Add<Image>();
            Ring.Color = KnobTint;
        }
        if (withKnob)
        {
            var knob = World.Create("knob", parent: Canvas);
            knob.Add<RectLayout>().Place(Vector2.Zero, KnobCentre, new Vector2(80, 80), new Vector2(0.5f, 0.5f));
            Knob = knob.Add<Image>();
            Knob.Color = KnobTint;
            Knob.Sprite = new Sprite("knob", 1, 1, [255, 255, 255, 255]);
            // Runs before the joystick exists, so a test can give the knob components that the
            // joystick must then find when it wakes.
            beforeJoystick?.Invoke(knob);
        }

        Launcher = World.Create("top");
        Launcher.Transform.Position = new Vector3(0, 3.8f, 0);
        var controls = World.Create("joystick", parent: Canvas);
        // The images, axes and placement are set before the component is added, because waking
        // already uses them: it hides the images in dynamic placement and logs an error when the
        // knob is missing.
        Joystick = new JoystickUI
        {
            joystickImage = Knob,
            joystickArkaplanImage = Ring,
            hareketEkseni = axes,
            dinamikKonumlandir = dynamic,
        };
        controls.AddComponent(Joystick);
        Steering = new top_hareket { top = Launcher };
        controls.AddComponent(Steering);
        // Both listeners are attached before the first frame, so no report can be missed by the
        // list or by the steering.
        Joystick.joystickHareketEvent.AddListener(Outputs.Add);
        Joystick.joystickHareketEvent.AddListener(Steering.topuJoystickIleHareketEttir);
        if (withKeys) controls.AddComponent(new JoystickKeyBinding { joystick = Joystick });

        Frame(); // starts
    }

    public RectLayout KnobLayout => Knob!.Owner.Require<RectLayout>();
    public Vector2 KnobAt => Flat(KnobLayout.Position);
    public Vector2 RingAt => Flat(Ring!.Owner.Require<RectLayout>().Position);
    public float LauncherX => Launcher.Transform.Position.X;

    /// <summary>
    /// The default step is one sixtieth of a second; tests that depend on physics steps or fade
    /// amounts pass their own.
    /// </summary>
    public void Frame(double seconds = 1 / 60.0) => World.Frame(seconds);

    public void Down(Vector2 at, int finger = 0) { World.Input.Pointer(finger, PointerPhase.Down, at); Frame(); }
    public void Drag(Vector2 to, int finger = 0) { World.Input.Pointer(finger, PointerPhase.Move, to); Frame(); }
    public void Up(Vector2 at, int finger = 0) { World.Input.Pointer(finger, PointerPhase.Up, at); Frame(); }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}

public sealed class JoystickTests
{
    private static readonly Vector2 Centre = JoystickRig.KnobCentre;

    /// <summary>
    /// Expected outputs are the knob's offset over 128, such as 100 / 128 = 0.78125. These
    /// fractions are exact in binary, so the test compares them without a tolerance. In the
    /// single-axis rows the other axis is dropped before the limit applies: a drag to (500, 300) on
    /// X alone ends at 328 with output 1, whereas limiting the diagonal first would leave the knob
    /// near 321.
    /// </summary>
    public static TheoryData<HareketModu, float, float, float, float, float, float> Drags => new()
    {
        // axes, dragged to, knob ends at, output
        { HareketModu.XveY, 300, 200, 300, 200, 0.78125f, 0 },
        { HareketModu.XveY, 500, 200, 328, 200, 1, 0 },
        { HareketModu.XveY, 200, 72, 200, 72, 0, -1 },          // exactly on the rim
        { HareketModu.XveY, 136, 264, 136, 264, -0.5f, 0.5f },
        { HareketModu.SadeceX, 500, 300, 328, 200, 1, 0 },
        { HareketModu.SadeceX, 250, 300, 250, 200, 0.390625f, 0 },
        { HareketModu.SadeceY, 500, 300, 200, 300, 0, 0.78125f },
        { HareketModu.SadeceY, 500, -300, 200, 72, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void Dragging_from_the_knob_centre_moves_the_knob_within_the_rim_and_reports_its_offset(
        HareketModu axes, float toX, float toY, float knobX, float knobY, float outX, float outY)
    {
        var rig = new JoystickRig(axes: axes);
        rig.Down(Centre);
        rig.Drag(new Vector2(toX, toY));

        Assert.Equal(new Vector2(knobX, knobY), rig.KnobAt);
        // One drag must give exactly one report, which also shows that the touch before it gave
        // none.
        Assert.Equal(new Vector2(outX, outY), Assert.Single(rig.Outputs));
        Assert.Equal(new Vector2(outX, outY), rig.Joystick.sonuc);
    }

    /// <summary>
    /// The second drag starts from a knob already moved by 100, so this shows that the offset is
    /// measured from the rest point and not added to the last position: 300 is cut to 128, giving
    /// 328.
    /// </summary>
    [Fact]
    public void Dragging_on_along_the_same_line_stops_the_knob_at_the_rim()
    {
        var rig = new JoystickRig();
        rig.Down(Centre);
        rig.Drag(new Vector2(300, 200));
        rig.Drag(new Vector2(500, 200));

        Assert.Equal(new Vector2(328, 200), rig.KnobAt);
        Assert.Equal([new Vector2(0.78125f, 0), new Vector2(1, 0)], rig.Outputs);
    }

    /// <summary>
    /// The drag is (300, 100) from the centre, about 316 long, so it is scaled down to length 128.
    /// Output comes to about (0.949, 0.316), keeping the 1 to 3 slope; limiting each axis by itself
    /// would give an X of 1 and bend the ray.
    /// </summary>
    [Fact]
    public void A_diagonal_drag_beyond_the_rim_gives_a_unit_output_on_the_same_ray()
    {
        var rig = new JoystickRig(axes: HareketModu.XveY);
        rig.Down(Centre);
        rig.Drag(new Vector2(500, 300));

        var output = rig.Joystick.sonuc;
        Assert.Equal(1f, output.Length(), 5);
        Assert.True(output.X < 1f);
        Assert.Equal(1f / 3f, output.Y / output.X, 5);
        var knob = rig.KnobAt;
        // Ties the knob to the report: output times the radius, added to the centre, must give the
        // knob's position.
        Assert.Equal(Centre.X + output.X * 128, knob.X, 3);
        Assert.Equal(Centre.Y + output.Y * 128, knob.Y, 3);
    }

    [Fact]
    public void Touching_the_knob_reports_nothing_until_it_is_dragged()
    {
        var rig = new JoystickRig();
        rig.Down(Centre);

        Assert.Empty(rig.Outputs);
        Assert.Equal(Centre, rig.KnobAt);
    }

    /// <summary>
    /// The finger lands 10 right of the centre and moves to 30, so the knob moves by the difference
    /// of 20 and does not jump to the finger. The output is 20 / 128.
    /// </summary>
    [Fact]
    public void A_grab_off_the_centre_moves_the_knob_by_the_drag_not_to_the_finger()
    {
        var rig = new JoystickRig();
        rig.Down(Centre + new Vector2(10, 0));
        rig.Drag(Centre + new Vector2(30, 0));

        Assert.Equal(Centre + new Vector2(20, 0), rig.KnobAt);
        Assert.Equal(new Vector2(20f / 128f, 0), rig.Joystick.sonuc);
    }

    /// <summary>
    /// The joystick belongs to the finger that grabbed it first. Down, move and up from another
    /// finger must leave the knob and the reports alone, and only the owner's lift recentres the
    /// knob and adds one zero report.
    /// </summary>
    [Fact]
    public void A_second_finger_changes_nothing_and_lifting_the_first_recentres_and_reports_zero()
    {
        var rig = new JoystickRig();
        rig.Down(Centre);
        rig.Drag(new Vector2(300, 200));

        rig.Down(new Vector2(300, 200), finger: 1); // on the knob where it now is
        rig.Drag(new Vector2(100, 200), finger: 1);
        rig.Up(new Vector2(100, 200), finger: 1);
        Assert.Equal(new Vector2(300, 200), rig.KnobAt);
        Assert.Equal([new Vector2(0.78125f, 0)], rig.Outputs);

        rig.Up(new Vector2(300, 200));
        Assert.Equal(Centre, rig.KnobAt);
        Assert.Equal([new Vector2(0.78125f, 0), Vector2.Zero], rig.Outputs);
        Assert.Equal(Vector2.Zero, rig.Joystick.sonuc);

        rig.Drag(new Vector2(400, 200)); // the lifted finger no longer drags it
        Assert.Equal(Centre, rig.KnobAt);
        Assert.Equal(2, rig.Outputs.Count);
    }

    /// <summary>
    /// In fixed placement only the knob takes hold of a touch. The touch at (300, 200) is 100 from
    /// the centre, outside the 80-wide knob but inside the 256-wide ring.
    /// </summary>
    [Fact]
    public void With_fixed_placement_a_touch_beside_the_knob_does_nothing()
    {
        var rig = new JoystickRig(withRing: true);
        rig.Down(new Vector2(300, 200)); // on the ring, off the knob
        rig.Drag(new Vector2(400, 200));
        rig.Up(new Vector2(400, 200));

        Assert.Empty(rig.Outputs);
        Assert.Equal(Centre, rig.KnobAt);
        Assert.False(rig.Ring!.ReceivesPointer);
    }

    /// <summary>
    /// The radius is written after the joystick has started and must count from the next drag on.
    /// With 64, an offset of 32 reads as 0.5 and one of 100 stops at 264 with output 1.
    /// </summary>
    [Fact]
    public void Writing_a_radius_of_64_changes_the_rim_and_the_scale_at_once()
    {
        var rig = new JoystickRig();
        rig.Joystick.hareketAlaniYaricap = 64;
        rig.Down(Centre);

        rig.Drag(new Vector2(232, 200));
        Assert.Equal(new Vector2(232, 200), rig.KnobAt);
        Assert.Equal(new Vector2(0.5f, 0), rig.Joystick.sonuc);

        rig.Drag(new Vector2(300, 200));
        Assert.Equal(new Vector2(264, 200), rig.KnobAt);
        Assert.Equal(new Vector2(1, 0), rig.Joystick.sonuc);
        Assert.Equal(64, rig.Joystick.hareketAlaniYaricap);
    }

    /// <summary>
    /// A missing knob must turn the joystick off in both placements. The single log line covers the
    /// start and three pointer events, so the error may not repeat per frame or touch, and dynamic
    /// placement may not create its touch area.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_knob_the_joystick_logs_one_error_and_does_nothing(bool dynamic)
    {
        var rig = new JoystickRig(dynamic: dynamic, withKnob: false);
        rig.Down(new Vector2(640, 360));
        rig.Drag(new Vector2(700, 360));
        rig.Up(new Vector2(700, 360));

        var line = Assert.Single(rig.LogLines.Lines);
        Assert.Equal(new LogLine(LogLevel.Error, "Joystick scriptine joystick Image'ını değer olarak vermelisin!"), line);
        Assert.Empty(rig.Outputs);
        Assert.Null(rig.World.Find("Dinamik Joystick Hareket Alani"));
        Assert.Null(rig.Canvas.Get<EventTrigger>());
    }

    /// <summary>
    /// The joystick adds its handlers to a trigger that is already there instead of replacing its
    /// entries. It joins the existing down entry, fills in the missing list of the drag entry and
    /// appends an entry for up, so the order of the earlier ones holds.
    /// </summary>
    [Fact]
    public void Listeners_already_on_the_knobs_trigger_stay_and_each_kind_keeps_one_entry()
    {
        var earlierDowns = new List<int>();
        var rig = new JoystickRig(beforeJoystick: knob =>
        {
            var trigger = knob.Add<EventTrigger>();
            trigger.Entries =
            [
                new EventTrigger.Entry(PointerEventKind.PointerDown) { Listeners = [e => earlierDowns.Add(e.PointerId)] },
                new EventTrigger.Entry(PointerEventKind.Drag), // no listener list yet
            ];
        });

        var entries = rig.Knob!.Owner.Require<EventTrigger>().Entries!;
        Assert.Equal([PointerEventKind.PointerDown, PointerEventKind.Drag, PointerEventKind.PointerUp], entries.Select(e => e.Kind));
        Assert.Equal(2, entries[0].Listeners!.Count);
        Assert.Single(entries[1].Listeners!);
        Assert.Single(entries[2].Listeners!);

        rig.Down(Centre);
        rig.Drag(new Vector2(500, 200));
        // The earlier listener still runs, once for the one touch, with pointer id 0.
        Assert.Equal([0], earlierDowns);
        Assert.Equal(new Vector2(1, 0), rig.Joystick.sonuc);
    }

    /// <summary>
    /// The area must be the first sibling so that other widgets on the canvas lie above it and get
    /// their touches first. It takes pointers although its colour is fully transparent, and the
    /// knob and ring stop taking them so that a touch on either falls through to the area.
    /// </summary>
    [Fact]
    public void Dynamic_placement_covers_the_canvas_with_an_invisible_area_below_every_other_widget()
    {
        var rig = new JoystickRig(dynamic: true, withRing: true);

        var area = rig.World.Find("Dinamik Joystick Hareket Alani");
        Assert.NotNull(area);
        Assert.Same(rig.Canvas, area.Parent);
        Assert.Equal(0, area.Transform.SiblingIndex);
        Assert.Equal(new Rect(0, 0, 1280, 720), area.Require<RectLayout>().Rect);
        var image = area.Require<Image>();
        Assert.Equal(new Color(0, 0, 0, 0), image.Color);
        Assert.True(image.ReceivesPointer);
        Assert.Same(rig.Knob!.Sprite, image.Sprite);
        Assert.False(rig.Knob.ReceivesPointer);
        Assert.False(rig.Ring!.ReceivesPointer);
        Assert.NotNull(area.Get<EventTrigger>());
    }

    /// <summary>
    /// Coming down moves the rest point to the touch without a report, and the ring keeps its
    /// offset of (10, -10) from the knob. A drag of 64 from there reads as 0.5, and lifting returns
    /// both to the new rest point, not to the one from the scene.
    /// </summary>
    [Fact]
    public void Dynamic_placement_brings_the_knob_and_ring_under_the_finger_and_drags_from_there()
    {
        var rig = new JoystickRig(dynamic: true, withRing: true);
        var touch = new Vector2(900, 500);
        rig.Down(touch);

        Assert.Equal(touch, rig.KnobAt);
        Assert.Equal(touch + new Vector2(10, -10), rig.RingAt);
        Assert.Empty(rig.Outputs);

        rig.Drag(touch + new Vector2(64, 0));
        Assert.Equal(new Vector2(0.5f, 0), rig.Joystick.sonuc);

        rig.Up(touch + new Vector2(64, 0));
        Assert.Equal(touch, rig.KnobAt);       // back to where the finger came down
        Assert.Equal(touch + new Vector2(10, -10), rig.RingAt);
        Assert.Equal(Vector2.Zero, rig.Outputs[^1]);
    }

    [Fact]
    public void Dynamic_placement_leaves_touches_on_other_widgets_to_them()
    {
        var rig = new JoystickRig(dynamic: true);
        var fire = rig.World.Create("fire", parent: rig.Canvas);
        // Anchored to the bottom right corner of the 1280 by 720 canvas, the button is centred at
        // (1280 - 100, 100), the point touched below.
        fire.Add<RectLayout>().Place(new Vector2(1, 0), new Vector2(-100, 100), new Vector2(120, 120), new Vector2(0.5f, 0.5f));
        fire.Add<Image>();
        var clicks = 0;
        fire.Add<Button>().AddListener(() => clicks++);
        // The button was added after the rig's first frame, so it gets a frame of its own before
        // it is touched.
        rig.Frame();

        var onFire = new Vector2(1180, 100);
        // Down and up are queued together and handled in one frame, which must still count as one
        // click.
        rig.World.Input.Pointer(0, PointerPhase.Down, onFire);
        rig.World.Input.Pointer(0, PointerPhase.Up, onFire);
        rig.Frame();

        Assert.Equal(1, clicks);
        Assert.Equal(Centre, rig.KnobAt);
    }

    /// <summary>
    /// Only alpha changes, so the tint survives for the fade to bring back.
    /// </summary>
    [Fact]
    public void Dynamic_placement_hides_the_joystick_at_wake_keeping_its_colour()
    {
        var rig = new JoystickRig(dynamic: true, withRing: true);

        Assert.Equal(JoystickRig.KnobTint.WithAlpha(0), rig.Knob!.Color);
        Assert.Equal(JoystickRig.KnobTint.WithAlpha(0), rig.Ring!.Color);
    }

    /// <summary>
    /// The fade follows frame time and not scaled game time, so a time scale of 0 must give the
    /// same steps as 1.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // play frozen under a panel: the joystick still fades
    public void Dynamic_placement_fades_in_over_a_quarter_second_while_held_and_out_after(float timeScale)
    {
        var rig = new JoystickRig(dynamic: true, withRing: true);
        rig.World.Clock.TimeScale = timeScale;
        const double sixteenth = 1 / 16.0;

        var seen = new List<float>();
        rig.World.Input.Pointer(0, PointerPhase.Down, new Vector2(700, 300));
        // Alpha changes by 4 a second, so each frame of a sixteenth adds 0.25, starting in the
        // frame that handles the touch. The fifth frame on each side shows that it stays at 1 and
        // then at 0.
        for (var i = 0; i < 5; i++) { rig.Frame(sixteenth); seen.Add(rig.Knob!.Color.A); }
        rig.World.Input.Pointer(0, PointerPhase.Up, new Vector2(700, 300));
        for (var i = 0; i < 5; i++) { rig.Frame(sixteenth); seen.Add(rig.Knob!.Color.A); }

        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1f, 0.75f, 0.5f, 0.25f, 0f, 0f], seen);
        Assert.Equal(rig.Knob!.Color.A, rig.Ring!.Color.A);
        Assert.Equal(JoystickRig.KnobTint.WithAlpha(0), rig.Knob.Color);
    }

    [Fact]
    public void Fixed_placement_never_fades()
    {
        var rig = new JoystickRig(withRing: true);
        rig.Down(Centre);
        rig.Up(Centre);
        // Thirty frames last half a second, twice the length of a full fade, so a fade set off by
        // the touch would show.
        for (var i = 0; i < 30; i++) rig.Frame();

        Assert.Equal(JoystickRig.KnobTint, rig.Knob!.Color);
        Assert.Equal(JoystickRig.KnobTint, rig.Ring!.Color);
    }
}

public sealed class JoystickKeyBindingTests
{
    private static readonly Vector2 Centre = JoystickRig.KnobCentre;

    /// <summary>
    /// Queues the key change and runs a frame of 0.02 seconds, the length of the physics step.
    /// </summary>
    private static void Press(JoystickRig rig, Key key) { rig.World.Input.PressKey(key); rig.Frame(0.02); }
    private static void Release(JoystickRig rig, Key key) { rig.World.Input.ReleaseKey(key); rig.Frame(0.02); }

    /// <summary>
    /// Compares two separate rigs, one dragged past the rim and one driven by a key, which must
    /// agree in knob, reports and movement.
    /// </summary>
    [Fact]
    public void Holding_right_moves_the_launcher_each_physics_step_like_a_full_drag_of_the_joystick()
    {
        const int steps = 8;
        var byMouse = new JoystickRig();
        // Down and move are queued in one frame so that both rigs have run the same number of
        // frames when their starting positions are read.
        byMouse.World.Input.Pointer(0, PointerPhase.Down, Centre);
        byMouse.World.Input.Pointer(0, PointerPhase.Move, new Vector2(600, 200));
        byMouse.Frame(0.02);
        var byKeys = new JoystickRig(withKeys: true);
        Press(byKeys, Key.Right);

        Assert.Equal(byMouse.KnobAt, byKeys.KnobAt);
        Assert.Equal(new Vector2(1, 0), byKeys.Joystick.sonuc);
        Assert.Equal(byMouse.Outputs, byKeys.Outputs);

        var mouseFrom = byMouse.LauncherX;
        var keysFrom = byKeys.LauncherX;
        for (var i = 0; i < steps; i++) { byMouse.Frame(0.02); byKeys.Frame(0.02); }

        // At full output the launcher moves 0.1 a step, so eight steps give 0.8.
        Assert.Equal(steps * 0.1f, byKeys.LauncherX - keysFrom, 4);
        Assert.Equal(byMouse.LauncherX - mouseFrom, byKeys.LauncherX - keysFrom, 5);
    }

    [Theory]
    [InlineData(Key.Right, 1)]
    [InlineData(Key.D, 1)]
    [InlineData(Key.Left, -1)]
    [InlineData(Key.A, -1)]
    public void Each_side_key_pushes_the_knob_fully_to_its_side(Key key, int side)
    {
        var rig = new JoystickRig(withKeys: true);
        Press(rig, key);

        Assert.Equal(Centre + new Vector2(side * 128, 0), rig.KnobAt);
        Assert.Equal([new Vector2(side, 0)], rig.Outputs);
    }

    /// <summary>
    /// The position is read after the release frame, which must already have stopped the launcher:
    /// five more frames may not move it at all.
    /// </summary>
    [Fact]
    public void Releasing_the_key_recentres_the_knob_reports_zero_and_stops_the_launcher()
    {
        var rig = new JoystickRig(withKeys: true);
        Press(rig, Key.Right);
        rig.Frame(0.02);
        Release(rig, Key.Right);
        var stoppedAt = rig.LauncherX;
        for (var i = 0; i < 5; i++) rig.Frame(0.02);

        Assert.Equal(Centre, rig.KnobAt);
        Assert.Equal(Vector2.Zero, rig.Outputs[^1]);
        Assert.Equal(stoppedAt, rig.LauncherX);

        Press(rig, Key.Left); // a fresh push after the release works the same
        Assert.Equal(new Vector2(-1, 0), rig.Joystick.sonuc);
    }

    /// <summary>
    /// Changing sides goes straight from 1 to -1 and back, with no zero report between, because a
    /// key is held throughout.
    /// </summary>
    [Fact]
    public void With_both_sides_held_the_side_pressed_last_wins_and_releasing_it_returns_to_the_other()
    {
        var rig = new JoystickRig(withKeys: true);
        Press(rig, Key.Right);
        Press(rig, Key.A);
        Assert.Equal(Centre + new Vector2(-128, 0), rig.KnobAt);
        Assert.Equal(new Vector2(-1, 0), rig.Joystick.sonuc);

        Release(rig, Key.A);
        Assert.Equal(Centre + new Vector2(128, 0), rig.KnobAt);
        Assert.Equal([new Vector2(1, 0), new Vector2(-1, 0), new Vector2(1, 0)], rig.Outputs);
    }

    /// <summary>
    /// A key pressed while the mouse holds the joystick is not lost: it reports nothing until the
    /// mouse lets go, then takes over while still held. The list shows the order, with the mouse's
    /// zero coming before the key's full push.
    /// </summary>
    [Fact]
    public void Keys_leave_a_joystick_held_by_the_mouse_alone_and_take_over_once_it_lets_go()
    {
        var rig = new JoystickRig(withKeys: true);
        rig.Down(Centre);
        rig.Drag(new Vector2(300, 200));

        Press(rig, Key.Right);
        Assert.Equal(new Vector2(300, 200), rig.KnobAt);
        Assert.Equal([new Vector2(0.78125f, 0)], rig.Outputs);

        rig.Drag(new Vector2(250, 200)); // the mouse still steers
        Assert.Equal(new Vector2(250, 200), rig.KnobAt);

        rig.Up(new Vector2(250, 200)); // the mouse lets go; the held key takes the joystick next frame
        rig.Frame(0.02);
        Assert.Equal(Centre + new Vector2(128, 0), rig.KnobAt);
        Assert.Equal([new Vector2(0.78125f, 0), new Vector2(0.390625f, 0), Vector2.Zero, new Vector2(1, 0)], rig.Outputs);
    }

    /// <summary>
    /// Keys have no touch point, so the knob is pushed from its present rest point, here still the
    /// scene's centre.
    /// </summary>
    [Fact]
    public void A_key_held_under_dynamic_placement_shows_the_joystick_where_it_last_was()
    {
        var rig = new JoystickRig(dynamic: true, withKeys: true);
        Press(rig, Key.Left);

        Assert.Equal(Centre + new Vector2(-128, 0), rig.KnobAt);
        Assert.Equal(new Vector2(-1, 0), rig.Joystick.sonuc);
        rig.Frame(0.02);
        // Two frames have run, but the one that handled the press adds no alpha; the second adds
        // 0.02 * 4 = 0.08.
        Assert.Equal(0.08f, rig.Knob!.Color.A, 5); // fading in like a touch
    }
}
