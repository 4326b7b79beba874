using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Replays;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.Replays;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Tests.Replays;

/// <summary>
/// Games recorded once and kept beside this file (recorded/NAME.cgreplay), played back on every run:
/// a change of the game's behaviour shows as a replay that parts from its recording. A change that
/// alters the rules on purpose records them again, in the same commit, with
/// <c>CAPSULE_GUARD_RECORD_REPLAYS=1 dotnet test tests/Game.Tests --filter RecordedGames</c>.
/// </summary>
public class RecordedGamesTests
{
    public const string RecordAgainVariable = "CAPSULE_GUARD_RECORD_REPLAYS";
    private static readonly GameArt Art = GameArt.Create();

    /// <summary>How each game is played: a seed and what the player does, from the main screen.</summary>
    private static readonly Dictionary<string, (int Seed, bool Mistaken, Action<RecordedSession> Play)> Games = new()
    {
        ["lost-poisoned-human"] = (1, true, s => s.BotPlays(() => Lost(s))),
        ["lost-monster-caught-human"] = (1, false, s => s.Idle(() => Lost(s))),
        ["lost-humans-met"] = (5, false, s => s.Idle(() => Lost(s))),
        ["completed-level"] = (3, false, s => s.BotPlays(() => s.Get(Keys.Başlat) == 2)),
        ["paused"] = (4, false, s =>
        {
            s.BotPlays(() => s.World.Clock.Time > 8, 60 * 8);
            s.Tap(Key.P);
            s.Frames(180);
            s.Tap(Key.P);
            s.Idle(() => Lost(s));
        }),
        ["reward-earned"] = (6, false, s =>
        {
            s.Idle(() => Lost(s));
            s.Frames(150);
            s.Tap(Key.Enter);   // the game-over panel's Main Screen
            s.Frames(2);
            s.Click("ödüller");
            s.Frames(2);
            s.Tap(Key.Enter);   // Watch a video
            s.Frames(30);
            s.Service.CloseShowing(earnReward: true);
            s.Frames(60);
        }),
    };

    private static bool Lost(RecordedSession s) => s.Get(Keys.Ölüm) == 1;

    public static TheoryData<string> Names => [.. Games.Keys];

    private static string PathOf(string name, [CallerFilePath] string here = "") =>
        Path.Combine(Path.GetDirectoryName(here)!, "recorded", name + ReplayFile.Extension);

    /// <summary>Plays the game from the main screen, as the desktop host records it: one recording from the play scene's load.</summary>
    private static ReplayRecording RecordGame(string name)
    {
        var (seed, mistaken, play) = Games[name];
        using var session = new RecordedSession(Art, seed, mistakenBot: mistaken);
        session.Frames(2);
        session.Tap(Key.Enter);   // Play
        play(session);
        session.Frames(30);
        return session.Recorder.SoFar()!;
    }

    /// <summary>
    /// The games were recorded on Linux x64. A replay repeats exactly on the same build, and the
    /// maths library of another system (Windows', macOS') may round the last bit of a sine otherwise.
    /// </summary>
    private static bool IsWhereRecorded => OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64;

    [SkippableTheory]
    [MemberData(nameof(Names))]
    public void Recorded_games_play_back_to_their_hashes(string name)
    {
        Skip.IfNot(IsWhereRecorded, "The recorded games were recorded on Linux x64 and are verified there.");
        var path = PathOf(name);
        if (Environment.GetEnvironmentVariable(RecordAgainVariable) == "1")
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var file = File.Create(path);
            RecordGame(name).WriteTo(file);
        }

        var replay = ReplayFile.Read(path);
        using var player = new ReplayPlayer(replay, (options, header) => GameReplays.NewWorld(options, header, Art));
        var pausedFrames = 0;
        while (player.Step())
            if (player.World.Clock.TimeScale == 0 && player.World.Prefs.Get(Keys.Ölüm) == 0 && player.World.Prefs.Get(Keys.Başlat) != 2) pausedFrames++;

        Assert.True(player.Parting is null,
            $"{name} parts from its recording at {player.Parting?.GameSeconds:0} s of game time (frame {player.Parting?.Frame}). " +
            $"If the rules changed on purpose, record the games again: {RecordAgainVariable}=1 dotnet test tests/Game.Tests --filter RecordedGames");
        Assert.True(player.CheckpointsMet > 10);
        var prefs = player.World.Prefs;
        var outcome = GameReplays.Outcome(player);
        switch (name)
        {
            case "lost-poisoned-human": Assert.Equal(LossCause.PoisonedHuman, (LossCause)prefs.Get(Keys.ÖlümNedeni)); break;
            case "lost-monster-caught-human": Assert.Equal(LossCause.MonsterCaughtHuman, (LossCause)prefs.Get(Keys.ÖlümNedeni)); break;
            case "lost-humans-met": Assert.Equal(LossCause.HumansMet, (LossCause)prefs.Get(Keys.ÖlümNedeni)); break;
            case "completed-level":
                Assert.Equal(1, outcome.LevelsCompleted);
                Assert.True(outcome.Score >= 300);
                break;
            case "paused":
                Assert.True(outcome.Lost);
                Assert.InRange(pausedFrames, 150, 200);
                break;
            case "reward-earned":
                Assert.Equal(SceneNames.Ödül, player.World.Scenes.Current);
                Assert.Equal(0, prefs.Get(Keys.Kazan));
                Assert.Equal(1, prefs.Get(Keys.Unlock(0, 2)));   // the first family's second pattern opened
                break;
        }
    }
}
