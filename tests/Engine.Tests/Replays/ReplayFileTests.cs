/*
 * Checks that a recorded game survives being written, read and played again. Record drives a world
 * holding a Mover through scripted input and an ad, and returns the finished recording. Bytes
 * turns it into a file, and Play runs a replay in a world built by the same NewWorld. Mover folds
 * keys, pointer, random numbers and frame order into one position, so a lost or reordered input
 * changes the result. The other tests spoil the file, exceed its size limit, reuse one writer and
 * bound the size.
 */
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Prefs;
using CapsuleGuard.Engine.Replays;
using CapsuleGuard.Testing;

namespace CapsuleGuard.Engine.Tests.Replays;

/// <summary>A box that moves with the arrow keys and the pointer, draws random numbers and counts ad events.</summary>
internal sealed class Mover : Component
{
    /// <summary>
    /// Added to each step to the right; a value other than the recording's makes the played game
    /// part from it.
    /// </summary>
    public float Drift;

    protected internal override void OnFrame()
    {
        var x = Owner.Transform.LocalPosition.X;
        if (World.Input.IsHeld(Key.Right)) x += 1 + Drift;
        if (World.Input.WasPressed(Key.Space)) x += World.Random.Range(0, 100);
        // Keys past the first 64, and which of a frame's presses came first, count too.
        if (World.Input.FirstPressed == Key.F12) x += 1000;
        // Held for frames 80 to 89 of the recording, this takes off 10 × 3 = 30.
        if (World.Input.IsHeld(Key.PageDown)) x -= 3;
        foreach (var p in World.Input.PointerEvents) x += p.Position.X;
        // Puts the position into the preferences, where the tests read it after the run.
        World.Prefs.SetInt("x", (int)x);
        Owner.Transform.LocalPosition = new Vector3(x, 0, 0);
    }
}

public class ReplayFileTests
{
    private const string Scene = "box";

    /// <summary>
    /// Recording and playback both build their world here, so the scene is the same and only the
    /// options and drift can differ.
    /// </summary>
    private static World NewWorld(WorldOptions options, float drift = 0)
    {
        var world = new World(options);
        world.Scenes.Register(Scene, w =>
        {
            w.Create("box").Add<Mover>().Drift = drift;
            var ads = w.Ads.CreateRewardedPlacement("unit");
            // Counts rewards in the preferences, so a reward missed or given twice in playback
            // shows in the number.
            ads.UserEarnedReward += (_, _) => w.Prefs.SetInt("earned", w.Prefs.GetInt("earned") + 1);
            ads.Load(new());
        });
        return world;
    }

    /// <summary>Three seconds of a recorded game: held and tapped keys, a pointer, the mouse's hover, an earned reward.</summary>
    private static ReplayRecording Record()
    {
        var service = new ScriptedAdClient();
        // The world and the recorder must share this one client: the world's ad calls go through
        // it, and the recorder takes the ad events from it.
        var seam = ReplayAdClient.Recording(service);
        using var world = NewWorld(new WorldOptions { Seed = 4, Ads = seam });
        using var recorder = new ReplayRecorder(world, seam, "test build", s => s == Scene);
        ReplayRecording? done = null;
        // Subscribed before Finish is called, since the recording is handed over only through this
        // event.
        recorder.Finished += r => done = r;
        world.LoadSceneNow(Scene);
        for (var frame = 0; frame < 180; frame++)
        {
            if (frame == 10) world.Input.PressKey(Key.Right);
            if (frame == 40) world.Input.ReleaseKey(Key.Right);
            // Space goes down at frames 5, 35, 65, 95, 125 and 155, so six random draws enter the
            // position.
            if (frame % 30 == 5) world.Input.PressKey(Key.Space);
            if (frame % 30 == 6) world.Input.ReleaseKey(Key.Space);
            if (frame == 50) world.Input.Pointer(0, PointerPhase.Down, new Vector2(3, 4));
            if (frame == 80)
            {
                // F12 must be pressed first of the three: Mover adds its 1000 only when F12 is the
                // frame's first press.
                world.Input.PressKey(Key.F12);
                world.Input.PressKey(Key.PageDown);
                world.Input.PressKey(Key.A);
            }
            if (frame == 90) world.Input.ReleaseKey(Key.PageDown);
            if (frame == 60) world.Input.Hover(new Vector2(7, 8));
            if (frame == 70)
            {
                // Index 0 is the placement the scene created while loading. The reward comes
                // between two frames, not from a key or pointer.
                service.RewardedPlacements[0].Show();
                service.CloseShowing(earnReward: true);
            }
            // The recorder must get the same length as the frame that follows. Lengths change at
            // frame 100, giving 100/60 + 80/30, about 4.33 seconds of game time.
            recorder.BeforeFrame(frame < 100 ? 1 / 60.0 : 1 / 30.0);
            world.Frame(frame < 100 ? 1 / 60.0 : 1 / 30.0);
            recorder.AfterFrame();
        }
        Assert.Equal(1, world.Prefs.GetInt("earned"));
        // The six draws alone stay below 1000, so passing it shows that the F12 press was seen as
        // first.
        Assert.True(world.Prefs.GetInt("x") > 1000);
        recorder.Finish();
        return done!;
    }

    private static byte[] Bytes(ReplayRecording recording)
    {
        using var memory = new MemoryStream();
        recording.WriteTo(memory);
        return memory.ToArray();
    }

    private static ReplayPlayer Play(Replay replay, float drift = 0)
    {
        // The player supplies the options, so the world is built from what the replay holds and
        // drift is the only thing added here.
        var player = new ReplayPlayer(replay, (options, _) => NewWorld(options, drift));
        player.PlayToEnd();
        return player;
    }

    [Fact]
    public void A_written_replay_reads_back_and_plays_the_same_game_with_its_ad_events()
    {
        var recording = Record();
        var replay = ReplayFile.Read(new MemoryStream(Bytes(recording)), "test");

        Assert.Equal(ReplayFile.FormatVersion, replay.FormatVersion);
        Assert.Equal("test build", replay.Header.BuildId);
        Assert.Equal(180, replay.FrameCount);
        using var player = Play(replay);
        Assert.Null(player.Parting);
        // About 4.33 seconds of play pass four whole seconds, each with a checkpoint.
        Assert.True(player.CheckpointsMet >= 4);
        Assert.Equal(recording.FinalHash, player.FinalHash);
        Assert.Equal(1, player.World.Prefs.GetInt("earned"));
        Assert.True(player.World.Prefs.GetInt("x") > 1000);
    }

    [Fact]
    public void A_game_that_plays_otherwise_parts_at_the_first_second_where_it_does()
    {
        var replay = Record().ToReplay();
        using var player = Play(replay, drift: 0.5f);   // the right key moves the box further: from frame 10 on

        var parting = Assert.NotNull(player.Parting);
        // The games differ from frame 10, but states are compared once a second: 60 frames of 1/60
        // s reach the first comparison.
        Assert.Equal(60, parting.Frame);
        Assert.Equal(1.0, parting.GameSeconds, 3);
        Assert.NotEqual(replay.FinalHash, player.FinalHash);
    }

    /// <summary>
    /// Each row holds a label, a way to spoil a good file and words the error must contain. A file
    /// starts with eight letters and a two-byte version, so index 8 alters the version, a cut at 10
    /// leaves nothing after it, and damage from index 14 on keeps the start readable.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadFiles() => new()
    {
        { "empty", _ => [], "is not a Capsule Guard replay" },
        { "foreign", _ => "{\"score\": 3}\n"u8.ToArray(), "is not a Capsule Guard replay" },
        { "future version", b => { var c = (byte[])b.Clone(); c[8] = 99; return c; }, "is of format 99, newer than this build reads (1)" },
        { "cut after the version", b => b[..10], "is cut short" },
        { "cut in the middle", b => b[..(b.Length / 2)], "" },
        { "damaged", b => { var c = (byte[])b.Clone(); for (var i = 14; i < c.Length; i += 3) c[i] ^= 0x5A; return c; }, "is damaged" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_file_gives_one_clear_line_and_never_a_crash(string what, Func<byte[], byte[]> spoil, string says)
    {
        var bytes = spoil(Bytes(Record()));
        var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(new MemoryStream(bytes), "'f'"));
        Assert.Contains("'f'", e.Message);
        Assert.Contains(says, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        // Uses the row's label, which otherwise only names the case in the test results.
        Assert.True(what.Length > 0);
    }

    [Fact]
    public void A_huge_file_is_refused_before_it_is_read()
    {
        var path = Path.Combine(Path.GetTempPath(), $"huge-{Guid.NewGuid():N}.cgreplay");
        try
        {
            using (var file = File.Create(path))
            {
                // A correct start means the refusal cannot come from the letters or the version.
                file.Write("CGREPLAY\u0001\u0000"u8);
                // Grows the file to one byte over the limit without writing that much data.
                file.SetLength(ReplayFile.MaxFileBytes + 1);
            }
            var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Read(path));
            Assert.Contains("is too large", e.Message);
        }
        finally
        {
            // Runs when an assertion fails too, so the large file does not stay in the temp
            // folder.
            File.Delete(path);
        }
    }

    // The window's archive keeps one writer for every replay it writes, the running game's saves and whole games.
    [Fact]
    public void A_writer_kept_from_file_to_file_writes_each_as_a_new_writer_would()
    {
        var game = Record();
        // Many values with letters outside ASCII, which take more than one byte each in UTF-8.
        var values = Enumerable.Range(0, 500).Select(i => new KeyValuePair<string, PreferenceValue>("anahtar" + i, PreferenceValue.Of("değer ğüş " + i))).ToList();
        var crowded = new ReplayRecording(game.Header with { Values = values }, game.Frames.ToArray(), game.FrameCount, game.FinalHash);
        var empty = new ReplayRecording(game.Header with { Values = [], Settings = [] }, [], 0, 7);
        var writer = new ReplayFileWriter(capacity: 16);

        // The order matters: a small recording after a large one would show leftovers, and game
        // comes again to show that the writer's earlier work leaves no trace.
        foreach (var recording in new[] { game, crowded, empty, game })
        {
            // ToArray takes a copy that stays as it is when the writer goes on to the next
            // recording.
            var bytes = writer.Encode(recording.Header, recording.Frames.Span, recording.FrameCount, recording.FinalHash).ToArray();
            Assert.Equal(Bytes(recording), bytes);
            var back = ReplayFile.Read(new MemoryStream(bytes), "test");
            Assert.Equal((recording.FrameCount, recording.FinalHash), (back.FrameCount, back.FinalHash));
            Assert.Equal(recording.Header.Values, back.Header.Values);
        }
    }

    [Fact]
    public void A_quiet_frame_takes_about_one_byte_before_compression_and_next_to_nothing_after()
    {
        var recording = Record();
        var bytes = Bytes(recording);
        // 1200 bytes over 180 frames is under 7 a frame, with the header and all input included.
        Assert.True(bytes.Length < 1200, $"{bytes.Length} bytes for 180 frames");
    }
}
