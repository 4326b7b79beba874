using CapsuleGuard.Engine.Ads;
using CapsuleGuard.Engine.Core;
using System.Numerics;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Replays;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Replays;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Composition;
using CapsuleGuard.Testing;

namespace CapsuleGuard.Game.Tests.Replays;

/// <summary>
/// A headless game as the desktop host runs it, with every game recorded: the world, the ad seam
/// over a scripted ad service, and the recorder, stepped the way the host steps a frame.
/// </summary>
internal sealed class RecordedSession : IDisposable
{
    public const double FrameSeconds = 1 / 60.0;

    public RecordedSession(GameArt art, int seed, string scene = SceneNames.AnaEkran, Action<World>? beforeLoad = null, bool mistakenBot = false,
        bool developer = false)
    {
        Art = art;
        AdSeam = ReplayAdClient.Recording(Service);
        World = GameReplays.NewWorld(new WorldOptions { Seed = seed, Ads = AdSeam }, art, new GameConfig { DeveloperMode = developer });
        World.Prefs.Set(Keys.Talimat, 1);   // the how-to-play panel was seen
        beforeLoad?.Invoke(World);
        Recorder = new ReplayRecorder(World, AdSeam, GameReplays.BuildId, GameReplays.StartsRecording, developer)
        {
            Settings = () => GameReplays.PlaySettings(World),
        };
        Recorder.Finished += Finished.Add;
        World.LoadSceneNow(scene);
        Bot = new PlayBot(World, art, mistakenBot);
    }

    public GameArt Art { get; }
    public ScriptedAdClient Service { get; } = new();
    public ReplayAdClient AdSeam { get; }
    public World World { get; }
    public ReplayRecorder Recorder { get; }
    public PlayBot Bot { get; }

    /// <summary>Recordings that ended, oldest first.</summary>
    public List<ReplayRecording> Finished { get; } = new();

    /// <summary>One frame as the host runs it, after <paramref name="feed"/> has given the input.</summary>
    public void Frame(Action? feed = null)
    {
        feed?.Invoke();
        Recorder.BeforeFrame(FrameSeconds);
        World.Frame(FrameSeconds);
        Recorder.AfterFrame();
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    public void Tap(Key key)
    {
        Frame(() => World.Input.PressKey(key));
        Frame(() => World.Input.ReleaseKey(key));
    }

    /// <summary>Lets the bot play until <paramref name="done"/> or the frame limit.</summary>
    public void BotPlays(Func<bool> done, int maxFrames = 60 * 300)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            Bot.BeforeFrame();
            Frame();
        }
    }

    public int Get(IntKey key) => World.Prefs.Get(key);

    /// <summary>Runs frames without input until <paramref name="done"/> or the frame limit.</summary>
    public void Idle(Func<bool> done, int maxFrames = 60 * 300)
    {
        for (var i = 0; i < maxFrames && !done(); i++) Frame();
    }

    /// <summary>A click on the middle of a widget, as the mouse gives it: down in one frame, up in the next.</summary>
    public void Click(string widget)
    {
        var at = (World.Find(widget) ?? throw new InvalidOperationException($"No widget '{widget}'."))
            .Require<Engine.UI.RectLayout>().Rect.Center;
        Frame(() => World.Input.Pointer(0, PointerPhase.Down, at));
        Frame(() => World.Input.Pointer(0, PointerPhase.Up, at));
    }

    /// <summary>Plays a recording in a world of its own, to its end.</summary>
    public static ReplayPlayer PlayBack(ReplayRecording recording, GameArt art)
    {
        var player = new ReplayPlayer(recording.ToReplay(), (options, header) => GameReplays.NewWorld(options, header, art));
        player.PlayToEnd();
        return player;
    }

    public void Dispose()
    {
        Recorder.Dispose();
        World.Dispose();
    }
}
