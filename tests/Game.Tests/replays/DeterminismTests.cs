/*
 * Plays whole games headless through RecordedSession and checks that they repeat, either by
 * comparing a state hash taken after each bot-driven frame or by playing a recording back in a new
 * world. PlayTwoGames supplies the long input for two of the tests, while the others script a few
 * taps or clicks. Playback goes through RecordedSession.PlayBack, whose player reports in Parting
 * where the replay left the recording, or null when it did not. A recording is taken either with
 * SoFar while the game still runs, or from Finished after Recorder.Finish.
 */
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Replays;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Options;
using CapsuleGuard.Game.Replays;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Tests.Replays;

/// <summary>The same start and the same input give the same game, and a recording plays back to the same hashes.</summary>
public class DeterminismTests
{
    /// <summary>
    /// Static, so the art is created once and shared by the sessions and replays of these tests.
    /// </summary>
    private static readonly GameArt Art = GameArt.Create();

    /// <summary>From the main screen: a game the bot plays until it is over, back to the main screen, and a second game.</summary>
    private static List<ulong> PlayTwoGames(RecordedSession session)
    {
        var hashes = new List<ulong>();
        session.Frames(2);
        session.Tap(Key.Enter);   // Play
        for (var game = 0; game < 2; game++)
        {
            // At 60 frames a second the limit is 120 s of play; a loss (Ölüm not 0) or a completed
            // level (Başlat at 2) ends the loop sooner.
            for (var i = 0; i < 60 * 120 && session.Get(Keys.Ölüm) == 0 && session.Get(Keys.Başlat) != 2; i++)
            {
                session.Bot.BeforeFrame();
                session.Frame();
                hashes.Add(StateHash.Of(session.World));
            }
            session.Frames(150);      // the game-over or level-complete panel comes up
            session.Tap(Key.Enter);   // to the main screen, or the next level
            session.Frames(2);
            // After a lost game Enter led to the main screen, so a second Enter is needed to start
            // playing; after a completed level the next one is already loaded and the tap is
            // skipped.
            if (session.World.Scenes.Current == SceneNames.AnaEkran) session.Tap(Key.Enter);
        }
        // Another 20 s without the bot goes into the recorder but not into the returned hashes.
        session.Frames(60 * 20);
        return hashes;
    }

    [Fact]
    public void The_same_seed_and_input_give_the_same_state_hash_frame_for_frame()
    {
        using var first = new RecordedSession(Art, seed: 7);
        using var second = new RecordedSession(Art, seed: 7);
        // The third session differs only in its seed, which shows that the hash reacts to the
        // game's state and is not a constant.
        using var other = new RecordedSession(Art, seed: 8);

        var a = PlayTwoGames(first);
        var b = PlayTwoGames(second);

        // Two empty or very short lists would also be equal, so more than 600 hashed frames, 10 s,
        // are required first.
        Assert.True(a.Count > 600, $"only {a.Count} frames played");
        Assert.Equal(a, b);
        Assert.NotEqual(a, PlayTwoGames(other));
    }

    [Fact]
    public void A_game_played_with_rebound_keys_plays_back_with_them_and_parts_without_them()
    {
        var fireOnF = new PlayerOptions { Controls = ControlKeys.Defaults.Rebind(PlayAction.Fire, Key.F).Keys };
        // The options service is set in beforeLoad, which RecordedSession runs before it creates
        // the recorder and loads the scene.
        using var session = new RecordedSession(Art, seed: 2, scene: SceneNames.Level1Bölüm,
            beforeLoad: w => w.Services.Set<IOptionsKeeper>(new MemoryOptions(fireOnF)));
        for (var i = 0; i < 8; i++)
        {
            session.Tap(Key.F);   // fires: the capsules leave one by one
            session.Frames(30);
        }
        var recording = session.Recorder.SoFar()!;

        using var same = RecordedSession.PlayBack(recording, Art);
        Assert.Null(same.Parting);
        Assert.Contains(recording.Header.Settings, s => s is { Key: "key.Fire", Value: "F" });

        // Keeps the frames and the final hash but empties the settings, so the same F presses now
        // meet the default controls.
        var withDefaults = new ReplayRecording(recording.Header with { Settings = [] }, recording.Frames.ToArray(), recording.FrameCount, recording.FinalHash);
        using var other = RecordedSession.PlayBack(withDefaults, Art);
        Assert.NotNull(other.Parting);   // F fires nothing with the default keys
    }

    [Fact]
    public void Every_game_of_a_session_plays_back_in_a_fresh_world_to_the_recorded_hashes()
    {
        using var session = new RecordedSession(Art, seed: 3);
        PlayTwoGames(session);
        session.Recorder.Finish();

        Assert.True(session.Finished.Count >= 2, string.Join("; ", session.Finished.Select(r => $"{r.FrameCount} frames")));
        foreach (var recording in session.Finished)
        {
            using var player = RecordedSession.PlayBack(recording, Art);
            Assert.Null(player.Parting);
            Assert.Equal(recording.FrameCount, player.FramesPlayed);
            // Expects about one checkpoint per second of game time, with one second of slack: a
            // 12.4 s recording needs at least 12 of them.
            Assert.True(player.CheckpointsMet >= recording.GameSeconds - 1, $"{player.CheckpointsMet} hashes met in {recording.GameSeconds:0.0} s");
            Assert.Equal(recording.FinalHash, player.FinalHash);
        }
    }

    [Fact]
    public void A_game_recorded_with_the_developer_buttons_plays_back_with_them()
    {
        using var session = new RecordedSession(Art, seed: 3, scene: SceneNames.Level1Bölüm, developer: true);
        session.Frames(2);
        session.Click("hile2");   // the score cheat: 200 points
        session.Frames(2);
        session.Recorder.Finish();

        var recording = Assert.Single(session.Finished);
        Assert.True(recording.Header.DeveloperMode);
        using var player = RecordedSession.PlayBack(recording, Art);
        Assert.Null(player.Parting);
        Assert.True(player.World.Find("hile2")!.IsActive);
        // Compares the recorded world and the replayed one in a single assertion: both must hold
        // the 200 points.
        Assert.Equal((200, 200), (session.Get(Keys.ScoreSayı), player.World.Prefs.Get(Keys.ScoreSayı)));
    }
}
