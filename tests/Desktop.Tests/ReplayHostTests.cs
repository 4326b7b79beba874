/*
 * Tests how the desktop program times, plays, verifies and stores replays. The first two theories
 * drive the frame snapper and the replay controls alone. The others start from RecordPlay, which
 * records a short real game; Write puts it in a file, and Verify runs the program's own entry
 * method on that file in this process, catching its exit code and both outputs. Bad replays are
 * made by copying a good recording with one header value changed. The archive tests must wait for
 * the writes before they look at the disk.
 */
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Replays;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Replays;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Testing;

namespace CapsuleGuard.Desktop.Tests;

/// <summary>The host's side of replays: the frame times it gives, the keys of a replay on show, the archive, and --verify.</summary>
public sealed class ReplayHostTests : IDisposable
{
    private static readonly GameArt Art = GameArt.Create();
    /// <summary>
    /// A new folder for each test case, deleted in Dispose, so counts of files in it see only that
    /// case's own.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("replays-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// Each row pairs measured times in seconds with the steps expected for them. At 7.5 ms twice,
    /// the first frame gives 7 and carries 0.5, so the second reaches 8. In the last row a negative
    /// time and NaN both give a step of zero.
    /// </summary>
    public static TheoryData<double[], double[]> FrameTimes => new()
    {
        // The screen's pace with the timer's jitter: exact sixtieths, the jitter carried on.
        { [0.0166, 0.0168, 0.0167, 0.0166], [1 / 60.0, 1 / 60.0, 1 / 60.0, 1 / 60.0] },
        // A missed frame is two sixtieths.
        { [0.0334], [2 / 60.0] },
        // Off the pace: whole milliseconds, the rest carried into the next frame.
        { [0.0075, 0.0075], [0.007, 0.008] },
        // A stall is cut to the longest step.
        { [2.5], [0.1] },
        { [-1, double.NaN], [0, 0] },
    };

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void Measured_frames_become_a_few_exact_steps_that_keep_up_with_real_time(double[] measured, double[] steps)
    {
        // One snapper serves the whole row, because it carries the remainder from frame to frame.
        // 0.1 is its longest step, in seconds.
        var snapper = new FrameTimeSnapper(0.1);
        Assert.Equal(steps, measured.Select(snapper.Next).Select(s => Math.Round(s, 9)).ToArray(), (a, b) => Math.Abs(a - Math.Round(b, 9)) < 1e-9);
    }

    /// <summary>
    /// A row gives the keys pressed beforehand and the frames played in the next two window frames.
    /// Step plays one frame and then holds, even after Speed4, and a second Pause resumes.
    /// </summary>
    [Theory]
    [InlineData(new ReplayKey[] { }, new[] { 1, 1 })]
    [InlineData(new[] { ReplayKey.Speed4 }, new[] { 4, 4 })]
    [InlineData(new[] { ReplayKey.Speed2, ReplayKey.Pause }, new[] { 0, 0 })]
    [InlineData(new[] { ReplayKey.Pause, ReplayKey.Pause }, new[] { 1, 1 })]
    [InlineData(new[] { ReplayKey.Step }, new[] { 1, 0 })]
    [InlineData(new[] { ReplayKey.Speed4, ReplayKey.Step }, new[] { 1, 0 })]
    [InlineData(new[] { ReplayKey.Stop }, new[] { 0, 0 })]
    public void Replay_keys_decide_how_many_frames_each_window_frame_plays(ReplayKey[] pressed, int[] frames)
    {
        var controls = new ReplayControls();
        foreach (var key in pressed) controls.Press(key);
        // Asked twice because the answer can change: a Step is used up by the first call.
        Assert.Equal(frames, new[] { controls.FramesThisTick(), controls.FramesThisTick() });
        Assert.Equal(pressed.Contains(ReplayKey.Stop), controls.IsStopped);
    }

    /// <summary>A game of the real play scene, recorded for <paramref name="frames"/> frames without input.</summary>
    private static ReplayRecording RecordPlay(int frames)
    {
        // World and recorder must share this one seam, so that the recorder works with the same ad
        // client the game talks to. With the seed fixed at 9 as well, each call plays the same
        // game.
        var seam = ReplayAdClient.Recording(new CapsuleGuard.Testing.ScriptedAdClient());
        using var world = GameReplays.NewWorld(new WorldOptions { Seed = 9, Ads = seam }, Art);
        // Made before the scene is loaded, so it is already in place when play begins.
        using var recorder = new ReplayRecorder(world, seam, GameReplays.BuildId, GameReplays.StartsRecording);
        world.LoadSceneNow(SceneNames.Level1Bölüm);
        for (var i = 0; i < frames; i++)
        {
            // The two recorder calls bracket each frame, and BeforeFrame must get the same step as
            // Frame, or the recording would not describe the game that was played.
            recorder.BeforeFrame(1 / 60.0);
            world.Frame(1 / 60.0);
            recorder.AfterFrame();
        }
        return recorder.SoFar()!;
    }

    private string Write(ReplayRecording recording, string name)
    {
        var path = Path.Combine(folder, name);
        // Closed on return, so the program can open the file by its path straight away.
        using var file = File.Create(path);
        recording.WriteTo(file);
        return path;
    }

    private static (int Code, string Output, string Errors) Verify(string path)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Program.Run(["--replay", path, "--verify"], output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Fact]
    public void Verify_prints_the_outcome_and_exits_0_when_every_hash_is_met()
    {
        var (code, output, errors) = Verify(Write(RecordPlay(300), "good.cgreplay"));

        Assert.Equal(ExitCodes.Success, code);
        // 300 frames of a sixtieth are 5.0 seconds. The final hash is checked for its form only:
        // sixteen lower-case hex digits.
        Assert.Matches(@"^frames=300 game_seconds=5\.0 levels_completed=0 score=0 lost=no final_hash=[0-9a-f]{16}\n", output.ReplaceLineEndings("\n"));
        Assert.Contains("matches its recording", output);
        Assert.Equal("", errors);
    }

    [Fact]
    public void Verify_of_a_game_that_parts_names_the_second_and_exits_with_its_own_code()
    {
        var recording = RecordPlay(240);
        // Another start for the random source: the same input, another game from the first hash on.
        var other = new ReplayRecording(recording.Header with { RandomState = recording.Header.RandomState + 1 },
            FramesOf(recording), recording.FrameCount, recording.FinalHash);

        var (code, _, errors) = Verify(Write(other, "parts.cgreplay"));

        Assert.Equal(ExitCodes.ReplayParted, code);
        // Frame 60 at sixty a second is 1 s, well before the recording's end at frame 240, so the
        // check reports the first hash that differs.
        Assert.Contains("The replay parts from its recording at 1 s of game time (frame 60).", errors);
    }

    [Fact]
    public void Verify_of_a_bad_file_or_another_builds_replay_says_so_in_one_line()
    {
        var missing = Verify(Path.Combine(folder, "none.cgreplay"));
        Assert.Equal(ExitCodes.BadArgument, missing.Code);
        // The closing line break is trimmed first; otherwise the split would give a second, empty
        // line.
        Assert.Single(missing.Errors.TrimEnd().Split('\n'));
        Assert.Contains("cannot be read", missing.Errors);

        // Watching it in the window: the same line, before any window is tried.
        var junk = Path.Combine(folder, "junk.cgreplay");
        File.WriteAllText(junk, "not a replay");
        var watchErrors = new StringWriter();
        // No --verify here, so this takes the path that would open a window. The data folder is
        // the test's own.
        Assert.Equal(ExitCodes.BadArgument, Program.Run(["--replay", junk, "--data-dir", folder], new StringWriter(), watchErrors));
        Assert.Equal($"The file '{junk}' is not a Capsule Guard replay.", watchErrors.ToString().Trim());

        var recording = RecordPlay(60);
        var elsewhere = new ReplayRecording(recording.Header with { Scene = "level-9" }, FramesOf(recording), recording.FrameCount, recording.FinalHash);
        var unknownScene = Verify(Write(elsewhere, "elsewhere.cgreplay"));
        Assert.Equal(ExitCodes.BadArgument, unknownScene.Code);
        Assert.Equal("The replay begins in a scene this build does not have ('level-9').", unknownScene.Errors.Trim());

        // Another build's id is only remarked on. The hashes are still met, so the exit code stays
        // Success.
        var foreign = new ReplayRecording(recording.Header with { BuildId = "0.9.0+old" }, FramesOf(recording), recording.FrameCount, recording.FinalHash);
        var (code, _, errors) = Verify(Write(foreign, "old.cgreplay"));
        Assert.Equal(ExitCodes.Success, code);
        Assert.Contains("recorded by another build (0.9.0+old", errors);
    }

    [Fact]
    public void The_archive_keeps_the_newest_twenty_games_and_writes_record_file_too()
    {
        var recording = RecordPlay(30);
        var replays = Path.Combine(folder, "replays");
        var alsoTo = Path.Combine(folder, "last.cgreplay");
        var log = new Log();
        var lines = new MemoryLogSink();
        // Attached before the archive exists, so the check at the end sees whatever the archive
        // logs.
        lines.Attach(log);
        using (var archive = new ReplayArchive(replays, alsoTo, log))
        {
            // Three games more than are kept, so the oldest three have to be removed.
            for (var i = 0; i < ReplayArchive.Kept + 3; i++) archive.Keep(recording);
            Assert.True(archive.WaitForWrites(TimeSpan.FromSeconds(30)));
        }

        // The names carry zero-padded numbers, so ordinal order is the order of saving and kept[0]
        // is the oldest left.
        var kept = Directory.GetFiles(replays).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(ReplayArchive.Kept, kept.Length);
        Assert.EndsWith("-004.cgreplay", kept[0]);   // the first three went
        Assert.Equal(30, ReplayFile.Read(alsoTo).FrameCount);
        Assert.DoesNotContain(lines.Lines, l => l.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_running_game_saved_as_it_goes_keeps_one_file_that_its_end_replaces()
    {
        var replays = Path.Combine(folder, "replays");
        using (var archive = new ReplayArchive(replays, null, new Log()))
        {
            // Asked for once and passed to both saves: the shared name is what makes the second
            // replace the first. Keep without a name gives each game its own file, as the test
            // above shows.
            var name = archive.NewName();
            archive.Keep(RecordPlay(20), name);
            archive.Keep(RecordPlay(40), name);
            Assert.True(archive.WaitForWrites(TimeSpan.FromSeconds(30)));
        }
        // Exactly one file, and its 40 frames show that it is the later save, not the one of 20.
        Assert.Equal(40, ReplayFile.Read(Assert.Single(Directory.GetFiles(replays))).FrameCount);
    }

    [Fact]
    public void A_replay_that_cannot_be_written_costs_one_warning_and_nothing_else()
    {
        // A plain file stands where a folder would be needed, so creating "replays" beneath it
        // fails whatever the user's permissions.
        var blocked = Path.Combine(folder, "a-file");
        File.WriteAllText(blocked, "");
        var log = new Log();
        var lines = new MemoryLogSink();
        lines.Attach(log);
        using (var archive = new ReplayArchive(Path.Combine(blocked, "replays"), null, log))
        {
            archive.Keep(RecordPlay(10));
            // A failed write still counts as finished, so the wait returns true instead of running
            // out.
            Assert.True(archive.WaitForWrites(TimeSpan.FromSeconds(30)));
        }
        Assert.Single(lines.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("The replay of this game could not be written", StringComparison.Ordinal));
    }

    /// <summary>
    /// A copy of the recorded frames as an array, for building a recording that differs only in its
    /// header.
    /// </summary>
    private static byte[] FramesOf(ReplayRecording recording) => recording.Frames.ToArray();
}
