using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Replays;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Replays;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Testing;

namespace CapsuleGuard.Desktop.Tests;

/// <summary>
/// The running game saved as it goes (every half minute, by the window's replay desk and the
/// archive's writer thread): no garbage on either thread once saving, and a save never holds bytes a
/// later frame or a new game wrote over. Counted alone: the writer's count is read on its thread.
/// </summary>
[Collection(nameof(ReplaySaveTests))]
public sealed class ReplaySaveTests : IDisposable
{
    private static readonly GameArt Art = GameArt.Create();
    private readonly string folder = Directory.CreateTempSubdirectory("replay-saves-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string Replays => Path.Combine(folder, "replays");

    /// <summary>The play scene recorded as the window records it, without input; the desk owns the archive.</summary>
    private sealed class LiveGame : IDisposable
    {
        private readonly World world;

        public LiveGame(ReplayArchive archive)
        {
            var log = new Log();
            var seam = ReplayAdClient.Recording(new ScriptedAdClient());
            world = GameReplays.NewWorld(new WorldOptions { Seed = 5, Ads = seam }, Art);
            Desk = ReplayDesk.Recording(world, seam, archive, Art, log);
            world.LoadSceneNow(SceneNames.Level1Bölüm);
        }

        public ReplayDesk Desk { get; }

        /// <summary>The play scene again, as the game loads it: at the end of a frame, the old game's last.</summary>
        public void NewGame()
        {
            world.LoadScene(SceneNames.Level1Bölüm);
            Frame();
        }

        /// <summary>One live frame as the window runs it; returns what the desk's part of it made on this thread.</summary>
        public long Frame()
        {
            Desk.Recorder!.BeforeFrame(1 / 60.0);
            world.Frame(1 / 60.0);
            Desk.Recorder.AfterFrame();
            var before = GC.GetAllocatedBytesForCurrentThread();
            Desk.AfterLiveFrame();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public long Frames(int count)
        {
            var bytes = 0L;
            for (var i = 0; i < count; i++) bytes += Frame();
            return bytes;
        }

        public void Dispose()
        {
            Desk.Dispose();
            world.Dispose();
        }
    }

    private static void WaitFor(Func<bool> done) =>
        Assert.True(SpinWait.SpinUntil(done, TimeSpan.FromSeconds(60)), "the replay writer did not get there");

    [Fact]
    public void A_steady_save_of_the_running_game_makes_no_garbage_on_the_game_thread_or_the_writers()
    {
        const int warmSaves = 2, steadySaves = 4;
        // The writer's own count as it takes each save: read on its thread, into room made beforehand.
        var writerBytes = new long[warmSaves + steadySaves + 2];
        var taken = -1;
        var archive = new ReplayArchive(Replays, Path.Combine(folder, "record.cgreplay"), new Log())
        {
            BeforeEachWrite = i =>
            {
                writerBytes[i] = GC.GetAllocatedBytesForCurrentThread();
                Volatile.Write(ref taken, i);
            },
        };
        using var game = new LiveGame(archive);
        // The first saves make the copy, the writer's buffers and the game's file name.
        game.Frames(warmSaves * ReplayDesk.FramesPerSave);
        WaitFor(() => Volatile.Read(ref taken) == warmSaves - 1);

        var gameThread = 0L;
        for (var save = 0; save < steadySaves; save++)
        {
            gameThread += game.Frames(ReplayDesk.FramesPerSave);
            WaitFor(() => Volatile.Read(ref taken) == warmSaves + save);
        }
        // The writer's count as it took the last save covers the steady saves before it, and its waits.
        var writerThread = writerBytes[warmSaves + steadySaves - 1] - writerBytes[warmSaves - 1];
        var frames = game.Desk.Recorder!.FrameCount;
        game.Desk.Finish();

        Assert.Equal(0, gameThread);
        Assert.Equal(0, writerThread);
        Assert.Equal(frames, ReplayFile.Read(Assert.Single(Directory.GetFiles(Replays))).FrameCount);
        Assert.Equal(frames, ReplayFile.Read(Path.Combine(folder, "record.cgreplay")).FrameCount);
    }

    [Fact]
    public void A_save_held_up_by_the_writer_is_neither_written_over_by_a_new_game_nor_taken_again_until_written()
    {
        // Gates for the writer's thread; never disposed, as it may still be waking from one when a failed test ends.
        var taken = new[] { new ManualResetEventSlim(), new ManualResetEventSlim() };
        var letGo = new[] { new ManualResetEventSlim(), new ManualResetEventSlim() };
        var archive = new ReplayArchive(Replays, null, new Log())
        {
            BeforeEachWrite = i =>
            {
                if (i >= taken.Length) return;
                taken[i].Set();
                letGo[i].Wait(TimeSpan.FromSeconds(60));
            },
        };
        try
        {
            TheHeldSave(archive, taken, letGo);
        }
        finally
        {
            foreach (var gate in letGo) gate.Set();
        }
    }

    private void TheHeldSave(ReplayArchive archive, ManualResetEventSlim[] taken, ManualResetEventSlim[] letGo)
    {
        using var game = new LiveGame(archive);
        // The first save is taken and held before it is compressed: past the next save's turn, and
        // into a new game that records from the start of its buffer.
        game.Frames(ReplayDesk.FramesPerSave);
        Assert.True(taken[0].Wait(TimeSpan.FromSeconds(60)));
        game.Frames(ReplayDesk.FramesPerSave + 30);
        game.NewGame();
        game.Frames(600);
        letGo[0].Set();

        // The next one taken is the first game's end: the file holds the first save by then.
        Assert.True(taken[1].Wait(TimeSpan.FromSeconds(60)));
        var saved = Assert.Single(Directory.GetFiles(Replays));
        Assert.Equal(ReplayDesk.FramesPerSave, ReplayFile.Read(saved).FrameCount);
        var (code, output, errors) = Verify(saved);
        Assert.True(code == ExitCodes.Success, output + errors);
        Assert.Contains("matches its recording", output);
        letGo[1].Set();

        game.Desk.Finish();
        var files = Directory.GetFiles(Replays).Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(2, files.Length);
        // The first game's file was replaced by its whole game; the second game, 600 frames, by its end.
        Assert.Equal(2 * ReplayDesk.FramesPerSave + 31, ReplayFile.Read(files[0]).FrameCount);
        Assert.Equal(600, ReplayFile.Read(files[1]).FrameCount);
        Assert.All(files, f => Assert.Equal(ExitCodes.Success, Verify(f).Code));
    }

    private static (int Code, string Output, string Errors) Verify(string path)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = Program.Run(["--replay", path, "--verify"], output, errors);
        return (code, output.ToString(), errors.ToString());
    }
}

[CollectionDefinition(nameof(ReplaySaveTests), DisableParallelization = true)]
public sealed class ReplaySaveCollection;
