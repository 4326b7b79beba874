/*
 * Checks how clips play, stop and switch on a ClipPlayer, when their events fire, how their tracks
 * set objects and components, and what an advance allocates. xUnit makes a new instance for each
 * test case, so the world, the log and the list of fired events are fresh every time. A test
 * usually makes a clip with Slide or ClipBuilder, gives it to a player with PlayerWith, calls Play
 * and steps the world. Play itself moves nothing: time, values and events come with a later world
 * frame. Positions, the fired list and logged warnings are then compared.
 */
using System.Numerics;
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Testing;

namespace CapsuleGuard.Engine.Tests.Animation;

public sealed class ClipTests
{
    /// <summary>
    /// A quarter of a second is exact in binary, so adding frames up meets event times and clip
    /// ends exactly. The cases where a clip stops right on an event depend on that.
    /// </summary>
    private const float Frame = 0.25f;

    /// <summary>A component with the kinds of public state clips set in the game.</summary>
    private sealed class Walker : Component
    {
        public bool isHit;
        public float glow;
        public int step;
        public string? label;
    }

    private readonly World world;
    private readonly MemoryLogSink log = new();
    /// <summary>
    /// Clip events write here as they fire, so comparing the list checks their number and their
    /// order at once.
    /// </summary>
    private readonly List<string> fired = new();

    public ClipTests()
    {
        // The world logs to this object and the sink listens to it, which lets a test read the
        // warnings back.
        var worldLog = new Log();
        log.Attach(worldLog);
        world = new World(new WorldOptions { Log = worldLog });
    }

    /// <summary>
    /// Each call makes a new object with its own player, while the clips passed in may be shared
    /// between several players.
    /// </summary>
    private ClipPlayer PlayerWith(params Clip[] clips)
    {
        var o = world.Create("walker");
        var player = o.Add<ClipPlayer>();
        foreach (var clip in clips) player.Add(clip);
        return player;
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++) world.Frame(Frame);
    }

    /// <summary>A one-second clip that moves x from 0 to 10 and records events at the given times.</summary>
    private Clip Slide(string name = "slide", bool isLooping = false, params float[] eventTimes)
    {
        // A null path means the player's own object. The move is linear, so x is ten times the
        // elapsed seconds: 2.5 after one frame of 0.25 s.
        var b = new ClipBuilder(name, 1f, isLooping)
            .LocalPosition(null, (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0)));
        foreach (var t in eventTimes)
        {
            var text = FormattableString.Invariant($"{name}@{t}");
            b.Event(t, _ => fired.Add(text));
        }
        return b.Build();
    }

    // ---------------------------------------------------------------- play, stop, switch

    [Fact]
    public void PlayingTheClipThatIsPlayingLetsItRunOnWithoutRestarting()
    {
        // The event at 0 fires whenever the clip begins, so a single entry after two Play calls
        // proves there was no restart. Three frames give 0.75 s and x = 7.5.
        var p = PlayerWith(Slide(eventTimes: 0f));
        p.Play("slide");
        Frames(2);
        p.Play("slide");
        Frames(1);

        Assert.Equal(0.75f, p.ElapsedSeconds, 4);
        Assert.Equal(7.5f, p.Owner.Transform.LocalPosition.X, 4);
        Assert.Equal(["slide@0"], fired);
    }

    [Fact]
    public void PlayingAnotherClipStopsTheOneThatPlaysAndStartsTheNewOneFromZero()
    {
        // The event of "a" sits at 0.9 s. Two frames before the switch and four after it make 1.5
        // s, so it would fire if "a" were still running.
        var p = PlayerWith(Slide("a", eventTimes: 0.9f), Slide("b", eventTimes: 0f));
        p.Play("a");
        Frames(2);
        p.Play("b");

        Assert.True(p.IsPlaying("b"));
        Assert.False(p.IsPlaying("a"));
        Assert.Equal(0f, p.ElapsedSeconds);
        Frames(4);
        Assert.Equal(["b@0"], fired);
    }

    [Fact]
    public void StopEndsOnlyTheNamedClipAndLeavesTheLastValues()
    {
        var p = PlayerWith(Slide());
        p.Play("slide");
        Frames(2);

        p.Stop("other");
        Assert.Equal("slide", p.Playing);
        p.Stop("slide");
        // These frames would carry x from 5 to 10 if the clip still ran. Stopping neither finishes
        // the move nor takes it back.
        Frames(2);

        Assert.Null(p.Playing);
        Assert.Equal(5f, p.Owner.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void ANonLoopingClipSetsItsFinalValuesAndStopsAtItsEnd()
    {
        var p = PlayerWith(Slide(eventTimes: 1f));
        p.Play("slide");
        world.Frame(0.6);
        Assert.True(p.IsPlaying("slide"));
        // The frames add up to 1.2 s, past the end. Values are taken at the end and not beyond it,
        // so x is 10, and an event placed exactly on the end still fires.
        world.Frame(0.6);

        Assert.False(p.IsPlaying("slide"));
        Assert.Null(p.Playing);
        Assert.Equal(10f, p.Owner.Transform.LocalPosition.X, 4);
        Assert.Equal(["slide@1"], fired);
    }

    [Fact]
    public void AFinishedClipPlaysAgainFromTheStart()
    {
        var p = PlayerWith(Slide(eventTimes: 0f));
        p.Play("slide");
        // One frame of 2 s finishes the clip, so the next Play is a new start and the event at 0
        // fires a second time.
        world.Frame(2);
        p.Play("slide");
        Frames(1);

        Assert.Equal(Frame, p.ElapsedSeconds, 4);
        Assert.Equal(["slide@0", "slide@0"], fired);
    }

    [Fact]
    public void PlayOnStartPlaysFromTheFirstFrame()
    {
        var o = world.Create("x");
        var p = o.Add<ClipPlayer>();
        p.Add(Slide(eventTimes: 0f));
        // Must be set before the player's first frame, because that is when it is acted on. The
        // same frame also moves the clip, so 0.25 s have passed after it.
        p.PlayOnStart = "slide";
        Frames(1);

        Assert.Equal(Frame, p.ElapsedSeconds, 4);
        Assert.Equal(["slide@0"], fired);
    }

    [Fact]
    public void AnUnknownClipNameIsLoggedOnceAndChangesNothing()
    {
        var p = PlayerWith(Slide());
        p.Play("slide");
        p.Play("missing");
        p.Play("missing");
        Frames(1);

        // Two failed calls leave one warning, so code that asks for a missing clip in every frame
        // does not fill the log.
        Assert.Single(log.Texts(LogLevel.Warning), t => t.Contains("'missing'", StringComparison.Ordinal));
        Assert.Equal("slide", p.Playing);
        Assert.False(p.Has("missing"));
    }

    [Fact]
    public void ClipNamesAreUniquePerPlayer()
    {
        var p = PlayerWith(Slide());
        // The second Slide call builds a separate clip object; it is the equal name that is
        // refused.
        Assert.Throws<ArgumentException>(() => p.Add(Slide()));
    }

    // ---------------------------------------------------------------- events

    [Theory]
    // event time, looping, seconds played in frames of 0.25 s, times it fired
    [InlineData(0f, false, 2.0f, 1)]
    [InlineData(0.5f, false, 0.25f, 0)]
    [InlineData(0.5f, false, 0.5f, 1)]
    [InlineData(0.5f, false, 3.0f, 1)]
    [InlineData(1f, false, 0.75f, 0)]
    [InlineData(1f, false, 1.0f, 1)]
    [InlineData(1f, false, 3.0f, 1)]
    [InlineData(0f, true, 3.25f, 4)]
    [InlineData(0.5f, true, 3.25f, 3)]
    [InlineData(1f, true, 3.25f, 3)]
    public void AnEventFiresOnceEachTimeThePlayingClipPassesIt(float eventSeconds, bool isLooping, float playedSeconds, int expected)
    {
        // A frame that ends exactly on an event fires it. In 3.25 s of looping, an event at 0
        // fires at 0, 1, 2 and 3 s, which is four times; one at 0.5 fires at 0.5, 1.5 and 2.5; one
        // at 1 fires at 1, 2 and 3. Without looping, one firing is the most there can be.
        var p = PlayerWith(Slide(isLooping: isLooping, eventTimes: eventSeconds));
        p.Play("slide");
        Frames((int)MathF.Round(playedSeconds / Frame));

        Assert.Equal(expected, fired.Count);
    }

    [Fact]
    public void EventsPassedInOneLongFrameFireInTimeOrderAcrossLoops()
    {
        var p = PlayerWith(Slide(isLooping: true, eventTimes: [0.75f, 0f, 0.25f]));
        p.Play("slide");
        // The frame covers one whole loop and half of the next. The first loop fires 0, 0.25 and
        // 0.75, the second 0 and 0.25, although they were given in another order. ElapsedSeconds
        // counts within the loop, hence 0.5 and x = 5.
        world.Frame(1.5);

        Assert.Equal(["slide@0", "slide@0.25", "slide@0.75", "slide@0", "slide@0.25"], fired);
        Assert.Equal(0.5f, p.ElapsedSeconds, 4);
        Assert.Equal(5f, p.Owner.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void TimeScaleZeroFreezesAClipAndItGoesOnWhenTimeRuns()
    {
        var p = PlayerWith(Slide(eventTimes: [0f, 0.5f]));
        p.Play("slide");
        // Time is stopped before the clip's first frame, so even the event at 0 has to wait: a
        // frame without time does not begin the clip.
        world.Clock.TimeScale = 0;
        Frames(8);

        Assert.Equal(0f, p.ElapsedSeconds);
        Assert.Empty(fired);

        world.Clock.TimeScale = 1;
        Frames(2);
        Assert.Equal(0.5f, p.ElapsedSeconds, 4);
        Assert.Equal(["slide@0", "slide@0.5"], fired);
    }

    [Fact]
    public void AClipOnAnInactiveObjectWaitsUntilTheObjectIsActive()
    {
        var p = PlayerWith(Slide());
        p.Play("slide");
        Frames(1);
        p.Owner.SetActive(false);
        Frames(2);
        Assert.Equal(Frame, p.ElapsedSeconds, 4);

        // The two frames spent inactive are not made up for: elapsed time goes from one frame to
        // two, not to four.
        p.Owner.SetActive(true);
        Frames(1);
        Assert.Equal(2 * Frame, p.ElapsedSeconds, 4);
    }

    // ---------------------------------------------------------------- events that change the world

    [Fact]
    public void AnEventThatDestroysItsOwnObjectIsSafe()
    {
        // Events at the same time fire in the order they were added. Destroying the object does
        // not cut this short, so "after" is still recorded, unlike when an event switches or stops
        // the clip.
        var clip = new ClipBuilder("die", 1f)
            .LocalScale(null, (0f, Vector3.One), (1f, Vector3.Zero))
            .Event(0.5f, o => o.World.Destroy(o))
            .Event(0.5f, _ => fired.Add("after"))
            .Build();
        var p = PlayerWith(clip);
        var other = PlayerWith(Slide(eventTimes: 0.75f));
        p.Play("die");
        other.Play("slide");
        Frames(2);

        Assert.True(p.Owner.IsDestroyed);
        Assert.DoesNotContain(p.Owner, world.Objects);
        Frames(2);
        Assert.Equal(["after", "slide@0.75"], fired);
        // The destroyed object's player has left the count. The other clip has reached its end by
        // now, so players are counted whether or not they are playing.
        Assert.Equal(1, world.Clips.PlayerCount);
    }

    [Fact]
    public void AnEventThatPlaysAnotherClipSwitchesAndTheNewClipStartsNextFrame()
    {
        // The switch drops what is left of the first clip's frame: the second event at 0.5 s does
        // not fire, and x = 50, its value for that time, is not written.
        var first = new ClipBuilder("first", 1f)
            .LocalPosition(null, (0f, Vector3.Zero), (1f, new Vector3(100, 0, 0)))
            .Event(0.5f, o => o.Require<ClipPlayer>().Play("second"))
            .Event(0.5f, _ => fired.Add("first@0.5 after switch"))
            .Build();
        var p = PlayerWith(first, Slide("second", eventTimes: 0f));
        p.Play("first");
        Frames(2);

        Assert.Equal("second", p.Playing);
        Assert.Equal(0f, p.ElapsedSeconds);
        Assert.Equal(25f, p.Owner.Transform.LocalPosition.X, 4); // the first clip's values from the frame before
        Assert.Empty(fired);

        // The new clip gets a whole frame of its own, which fires its event at 0 and brings x to
        // 2.5.
        Frames(1);
        Assert.Equal(["second@0"], fired);
        Assert.Equal(2.5f, p.Owner.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void AnEventThatStopsItsClipEndsTheFrameForIt()
    {
        var clip = new ClipBuilder("once", 1f, isLooping: true)
            .Event(0.25f, o => o.Require<ClipPlayer>().Stop("once"))
            .Event(0.5f, _ => fired.Add("late"))
            .Build();
        var p = PlayerWith(clip);
        p.Play("once");
        // One frame passes both events. The stop at 0.25 s keeps the one at 0.5 s from firing, and
        // the frames that follow show that it is not just delayed.
        world.Frame(0.75);
        Frames(4);

        Assert.Null(p.Playing);
        Assert.Empty(fired);
    }

    [Fact]
    public void AnEventMayCreatePlayersAndTheyAdvanceFromTheirFirstStartedFrame()
    {
        var spawned = new List<ClipPlayer>();
        var spawn = new ClipBuilder("spawn", 1f, isLooping: true)
            .Event(0.25f, o =>
            {
                var child = o.World.Create("spawned");
                var p = child.Add<ClipPlayer>();
                p.Add(Slide("child", eventTimes: 0f));
                p.PlayOnStart = "child";
                spawned.Add(p);
            })
            .Build();
        PlayerWith(spawn).Play("spawn");
        // The event makes a player while the clips are being advanced. The new player has not
        // started yet, so this frame leaves it alone.
        Frames(1);
        Assert.Single(spawned);
        Assert.Empty(fired);

        // The new player starts, plays its PlayOnStart clip and advances by the full frame, all
        // within this one.
        Frames(1);
        Assert.Equal(["child@0"], fired);
        Assert.Equal(Frame, spawned[0].ElapsedSeconds, 4);
    }

    [Fact]
    public void AClipStartedByAnEventOnAnotherPlayerWaitsForTheNextFrameWhateverTheWalkOrder()
    {
        // Players are walked in the order they were made, so this one has to be made after the
        // starter. The event reads the variable only when it fires, by which time it is set.
        ClipPlayer? walkedAfter = null;
        var walkedBefore = PlayerWith(Slide("before", eventTimes: 0f));
        var starter = PlayerWith(new ClipBuilder("starter", 1f)
            .Event(0.25f, _ =>
            {
                walkedBefore.Play("before");
                walkedAfter!.Play("after");
            })
            .Build());
        walkedAfter = PlayerWith(Slide("after", eventTimes: 0f));
        starter.Play("starter");
        // The starter's event fires between the turns of the other two. If a clip could run in the
        // frame that started it, the later player would be at 0.25 s and the earlier one at 0.
        Frames(1);

        Assert.Equal(0f, walkedBefore.ElapsedSeconds);
        Assert.Equal(0f, walkedAfter.ElapsedSeconds);
        Assert.Empty(fired);

        Frames(1);
        Assert.Equal(Frame, walkedBefore.ElapsedSeconds, 4);
        Assert.Equal(Frame, walkedAfter.ElapsedSeconds, 4);
        Assert.Equal(["before@0", "after@0"], fired);
    }

    [Fact]
    public void Players_advance_in_the_order_they_were_made_whatever_order_their_clips_started_in()
    {
        // The event at 0.1 s lies inside the first frame of 0.25 s, so each player fires once in
        // the frame that is checked.
        var players = Enumerable.Range(0, 4).Select(i => PlayerWith(Slide($"p{i}", eventTimes: 0.1f))).ToList();
        players[3].Play("p3");
        Frames(1);
        // The starting order is 1, 2, 0 and then 3 again, which differs from the order of making,
        // so the result shows which of the two decides.
        players[1].Play("p1");
        players[2].Play("p2");
        players[0].Play("p0");
        // p3 ended its first loop's event already; it plays again from the start to join the others.
        players[3].Stop("p3");
        players[3].Play("p3");
        fired.Clear();

        Frames(1);

        Assert.Equal(["p0@0.1", "p1@0.1", "p2@0.1", "p3@0.1"], fired);
    }

    // ---------------------------------------------------------------- tracks

    [Theory]
    // time, hit flag (stepped), glow (linear), step (stepped int), label (stepped object)
    [InlineData(0.25f, false, 0.5f, 0, "a")]
    [InlineData(0.50f, true, 1.0f, 1, "b")]
    [InlineData(0.75f, true, 0.5f, 1, "b")]
    [InlineData(1.00f, false, 0.0f, 2, "b")]
    public void FieldTracksSetAComponentsFieldsSteppedOrLinear(float seconds, bool isHit, float glow, int step, string label)
    {
        // A stepped key holds until the next key and changes exactly on that key's time: at 0.5 s
        // the flag is true and the step is 1. The float is blended, so at 0.25 s it is half-way
        // from 0 to 1. After its last key a track keeps that value, as the label does from 0.5 s
        // on.
        var clip = new ClipBuilder("hit", 1f)
            .Field<Walker, bool>(null, (w, v) => w.isHit = v, (0f, false), (0.5f, true), (1f, false))
            .Field<Walker, float>(null, (w, v) => w.glow = v, (0f, 0f), (0.5f, 1f), (1f, 0f))
            .Field<Walker, int>(null, (w, v) => w.step = v, (0f, 0), (0.5f, 1), (1f, 2))
            .Field<Walker, string?>(null, (w, v) => w.label = v, (0f, "a"), (0.5f, "b"))
            .Build();
        var p = PlayerWith(clip);
        // Added after the player already has its clip: a field track needs its component only by
        // the time the clip plays.
        var walker = p.Owner.Add<Walker>();
        p.Play("hit");
        // The frame starts the player and then moves it by the whole frame.
        world.Frame(seconds);

        Assert.Equal(isHit, walker.isHit);
        Assert.Equal(glow, walker.glow, 2);
        Assert.Equal(step, walker.step);
        Assert.Equal(label, walker.label);
    }

    [Fact]
    public void TracksReachDescendantsByChildPath()
    {
        var red = new Color(1, 0, 0);
        var picture = new Sprite("picture", 1, 1, new byte[4]);
        // A path names children step by step from the player's object, so "arm/hand" is the child
        // "hand" of the child "arm".
        var clip = new ClipBuilder("wave", 1f)
            .LocalRotation("arm", (0f, Vector3.Zero), (1f, new Vector3(0, 0, 90)))
            .LocalPosition("arm/hand", (0f, Vector3.Zero), (1f, new Vector3(0, 2, 0)))
            .Color("arm/hand", (0f, Color.White), (1f, red))
            .Sprite("arm/hand", (0.5f, picture))
            .Active("arm/flag", (0f, false), (0.5f, true))
            .Build();
        var p = PlayerWith(clip);
        var arm = world.Create("arm", parent: p.Owner);
        var hand = world.Create("hand", parent: arm);
        var flag = world.Create("flag", parent: arm);
        var renderer = hand.Add<SpriteRenderer>();
        p.Play("wave");
        // Three frames reach 0.75 s: the rotation is 0.75 of 90 = 67.5, the height 0.75 of 2 =
        // 1.5, and green and blue have fallen from 1 to 0.25. The sprite and the flag changed at
        // 0.5 s.
        Frames(3);

        Assert.Equal(67.5f, arm.Transform.LocalRotation.Z, 3);
        Assert.Equal(1.5f, hand.Transform.LocalPosition.Y, 3);
        Assert.Equal(new Color(1, 0.25f, 0.25f), renderer.Color);
        Assert.Same(picture, renderer.Sprite);
        Assert.True(flag.IsActiveSelf);
        Assert.Equal(Vector3.Zero, p.Owner.Transform.LocalPosition);
    }

    [Fact]
    public void ColourAndSpriteTracksFallBackToTheUiImage()
    {
        var picture = new Sprite("picture", 1, 1, new byte[4]);
        var clip = new ClipBuilder("fade", 1f)
            .Color(null, (0f, Color.White), (1f, Color.Clear))
            .Sprite(null, (0f, picture))
            .Build();
        var p = PlayerWith(clip);
        // The object has no SpriteRenderer, so the colour and sprite tracks write to this Image
        // instead.
        var image = p.Owner.Add<Image>();
        p.Play("fade");
        Frames(2);

        Assert.Equal(0.5f, image.Color.A, 3);
        Assert.Same(picture, image.Sprite);
    }

    [Fact]
    public void ATrackWithoutItsTargetIsSkippedWithOneWarning()
    {
        // Two tracks lack a target: one names a child that does not exist, the other wants a
        // colour on an object with nothing to colour. The event does not depend on them and still
        // fires.
        var clip = new ClipBuilder("wave", 1f)
            .LocalPosition("missing", (0f, Vector3.Zero), (1f, Vector3.One))
            .Color(null, (0f, Color.Black))
            .Event(0.5f, _ => fired.Add("event"))
            .Build();
        var p = PlayerWith(clip);
        // A second player with the same clip shows that warnings are not repeated per player or
        // per frame: two tracks give two warnings, not four.
        var twin = PlayerWith(clip);
        p.Play("wave");
        twin.Play("wave");
        Frames(3);

        Assert.Equal(["event", "event"], fired);
        var warnings = log.Texts(LogLevel.Warning).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, t => t.Contains("'missing'", StringComparison.Ordinal));
        Assert.Contains(warnings, t => t.Contains("colour", StringComparison.Ordinal));
    }

    [Fact]
    public void OneClipSharedByTwoObjectsKeepsEachObjectsOwnTime()
    {
        // The clip carries no playing time of its own; each player does. One has run three frames
        // and the other a single one, hence 7.5 and 2.5.
        var clip = Slide();
        var a = PlayerWith(clip);
        var b = PlayerWith(clip);
        a.Play("slide");
        Frames(2);
        b.Play("slide");
        Frames(1);

        Assert.Equal(7.5f, a.Owner.Transform.LocalPosition.X, 4);
        Assert.Equal(2.5f, b.Owner.Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void KeysGivenOutOfOrderAreSortedByTime()
    {
        // The key for 1 s is given first. Sorted by time, the keys put x at 2.5 after a quarter of
        // a second.
        var clip = new ClipBuilder("k", 1f)
            .LocalPosition(null, (1f, new Vector3(10, 0, 0)), (0f, Vector3.Zero))
            .Build();
        var p = PlayerWith(clip);
        p.Play("k");
        Frames(1);

        Assert.Equal(2.5f, p.Owner.Transform.LocalPosition.X, 4);
    }

    [Theory]
    [InlineData(1f, false, 1.5f)]  // an event after the end
    [InlineData(1f, false, -0.1f)] // an event before the start
    [InlineData(0f, true, 0f)]     // a loop without length
    [InlineData(-1f, false, 0f)]   // a negative length
    public void ABuilderRejectsTimesOutsideItsClip(float length, bool isLooping, float eventSeconds)
    {
        // The constructor and Event both run inside the checked call, so either may refuse the
        // values. ThrowsAny also accepts exceptions derived from ArgumentException.
        Assert.ThrowsAny<ArgumentException>(() => new ClipBuilder("bad", length, isLooping).Event(eventSeconds, _ => { }));
    }

    [Fact]
    public void ATrackNeedsAKeyAndAPathWithoutEmptySteps()
    {
        var b = new ClipBuilder("bad", 1f);
        // No keys are passed, which leaves an empty array. In the next call, the double slash
        // leaves a step without a child name.
        Assert.Throws<ArgumentException>(() => b.LocalPosition(null));
        Assert.Throws<ArgumentException>(() => b.LocalPosition("arm//hand", (0f, Vector3.Zero)));
    }

    // ---------------------------------------------------------------- long clips and countdowns

    /// <summary>What a day-and-night clip drives: a picture number, a night flag, and counts of its events.</summary>
    private sealed class Sky : Component
    {
        public int picture;
        public bool isNight;
        public int nightfalls;
        public int daybreaks;
    }

    [Fact]
    public void ALongLoopingClipStepsItsIntegerAndBooleanKeysOnTimeOverManyFramesWhileAskedToPlayEveryFrame()
    {
        // 15 pictures of 12 s each over a 180 s day; night from 96 s to 168 s.
        var builder = new ClipBuilder("sky", 180f, isLooping: true)
            .Field<Sky, int>(null, (sky, v) => sky.picture = v,
                Enumerable.Range(0, 15).Select(i => Keyframe.At(i * 12f, i)).ToArray())
            .Field<Sky, bool>(null, (sky, v) => sky.isNight = v, (0f, false), (96f, true), (168f, false))
            .Event(96f, o => o.Require<Sky>().nightfalls++)
            .Event(168f, o => o.Require<Sky>().daybreaks++);
        var player = PlayerWith(builder.Build());
        var sky = player.Owner.Add<Sky>();

        // Two and a half days at 60 frames a second; checked in the middle of every picture's time.
        const int FramesPerSecond = 60, Seconds = 450;
        // Counting starts at 1, so after world.Frame exactly frame / 60 seconds have been played.
        for (var frame = 1; frame <= Seconds * FramesPerSecond; frame++)
        {
            // Asking for the playing clip in every frame must not restart it, or the day would
            // never get past its first frame.
            player.Play("sky");
            world.Frame(1.0 / FramesPerSecond);
            // Looks once every 6 s and skips the even multiples, which are the moments when
            // pictures change. What remains is 6, 18, 30 s and so on, where small rounding errors
            // in the summed time cannot alter the answer.
            if (frame % (6 * FramesPerSecond) != 0 || frame / (6 * FramesPerSecond) % 2 == 0) continue;
            var secondsOfDay = frame / FramesPerSecond % 180;
            // Whole-number division gives the picture: 222 s is 42 s into the second day, so
            // picture 3. At 102 s it is picture 8, and night.
            Assert.Equal(secondsOfDay / 12, sky.picture);
            Assert.Equal(secondsOfDay is >= 96 and < 168, sky.isNight);
        }

        // 450 s are two days of 180 s and 90 s more. Night falls at 96 s and 276 s and would fall
        // again at 456 s; day breaks at 168 s and 348 s. That makes two of each.
        Assert.Equal(90f, player.ElapsedSeconds, 3);
        Assert.Equal((2, 2), (sky.nightfalls, sky.daybreaks));
    }

    /// <summary>What a countdown clip drives besides its label's scale and colour.</summary>
    private sealed class Countdown : Component
    {
        public int step;
        public int finished;
    }

    [Fact]
    public void ACountdownClipStepsScalesAndFadesItsLabelOnScaledTimeAndHoldsStillWhileFrozen()
    {
        // Each second: a new step, the label pops from 1.5 to 1 and fades out at the end of the second.
        var scaleKeys = new List<Keyframe<Vector3>>();
        var colourKeys = new List<Keyframe<Color>>();
        for (var k = 0; k < 4; k++)
        {
            scaleKeys.Add(Keyframe.At(k, new Vector3(1.5f)));
            scaleKeys.Add(Keyframe.At(k + 0.3f, Vector3.One));
            // Holds the scale at 1 until just before the next pop. Without this key the blend
            // would let the label grow back over 0.7 s. The last second has no pop after it and
            // needs no such key.
            if (k < 3) scaleKeys.Add(Keyframe.At(k + 0.95f, Vector3.One));
            colourKeys.Add(Keyframe.At(k, Color.White));
            colourKeys.Add(Keyframe.At(k + 0.7f, Color.White));
            // The label fades from 0.7 to 0.95 of each second, then comes back to full by the next
            // second's first key.
            colourKeys.Add(Keyframe.At(k + 0.95f, Color.White with { A = 0 }));
        }
        var clip = new ClipBuilder("YAZI", 4f)
            .Field<Countdown, int>(null, (c, v) => c.step = v, (0f, 0), (1f, 1), (2f, 2), (3f, 3))
            .LocalScale(null, scaleKeys.ToArray())
            .Color(null, colourKeys.ToArray())
            .Event(4f, o => o.Require<Countdown>().finished++)
            .Build();
        var player = PlayerWith(clip);
        var countdown = player.Owner.Add<Countdown>();
        var label = player.Owner.Add<Label>();
        // The first start comes from here, because the helper below calls Play only while a clip
        // is already playing.
        player.PlayOnStart = "YAZI";

        void Play(int frames, float timeScale)
        {
            world.Clock.TimeScale = timeScale;
            for (var i = 0; i < frames; i++)
            {
                // Asked again while it plays, it runs on (once ended, a new Play would start it over).
                if (player.Playing is not null) player.Play("YAZI");
                world.Frame(1 / 60.0);
            }
        }

        void AssertShows(int step, float scale, float alpha)
        {
            Assert.Equal(step, countdown.step);
            Assert.Equal(scale, player.Owner.Transform.LocalScale.X, 3);
            Assert.Equal(alpha, label.Color.A, 3);
        }

        Play(9, 1f);       // 0.15 s: half-way through the first pop
        // The scale goes from 1.5 to 1 in 0.3 s, so at 0.15 s it is 1.25.
        AssertShows(0, 1.25f, 1f);
        Play(21, 1f);      // 0.5 s
        AssertShows(0, 1f, 1f);
        Play(120, 0f);     // frozen for two seconds
        AssertShows(0, 1f, 1f);
        Assert.Equal(0.5f, player.ElapsedSeconds, 3);
        Play(60, 1f);      // 1.5 s
        AssertShows(1, 1f, 1f);
        Play(30, 0.5f);    // 1.75 s at half speed: a fifth into the fade
        // Thirty frames at half speed add 0.25 s. The fade began at 1.7 s and lasts 0.25 s, so
        // 0.05 s of it is a fifth, which leaves an alpha of 0.8.
        AssertShows(1, 1f, 0.8f);
        Play(150, 1f);     // past the end at 4 s
        // The added 2.5 s lead to 4.25 s, past the end, so the last key of each track remains:
        // step 3, scale 1, alpha 0. The event at 4 s has fired once.
        AssertShows(3, 1f, 0f);
        Assert.Null(player.Playing);
        Assert.Equal(1, countdown.finished);
    }

    // ---------------------------------------------------------------- cost

    [Fact]
    public void SteadyAdvancesAllocateNothing()
    {
        // Mixes blended and stepped tracks, a child path and an event, so the zero below covers
        // each of these kinds. The event's lambda is static and captures nothing.
        var clip = new ClipBuilder("idle", 1f, isLooping: true)
            .LocalPosition("body", (0f, Vector3.Zero), (1f, Vector3.One))
            .Color("body", (0f, Color.White), (1f, Color.Black))
            .Field<Walker, float>(null, (w, v) => w.glow = v, (0f, 0f), (1f, 1f))
            .Field<Walker, bool>(null, (w, v) => w.isHit = v, (0f, false), (0.5f, true))
            .Event(0.5f, static o => o.Get<Walker>()!.step++)
            .Build();
        for (var i = 0; i < 20; i++)
        {
            var p = PlayerWith(clip);
            p.Owner.Add<Walker>();
            world.Create("body", parent: p.Owner).Add<SpriteRenderer>();
            p.Play("idle");
        }
        // Two full loops before measuring, so players have started, each track has been applied
        // and the event has fired; first-time costs are then over.
        Frames(8);

        var before = GC.GetAllocatedBytesForCurrentThread();
        // Advance is called directly, so the rest of a world frame is not measured. A hundred
        // steps of 0.1 s make about ten loops, which puts wrapping round and firing events inside
        // the measurement.
        for (var i = 0; i < 100; i++) world.Clips.Advance(0.1f);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
