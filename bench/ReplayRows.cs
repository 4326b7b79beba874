using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Replays;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Replays;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using CapsuleGuard.Testing;

namespace CapsuleGuard.Bench;

/// <summary>
/// An hour of play recorded as one replay, then verified headless: the replay's size, and how many
/// times faster than real time the verification runs. The player steers to and fro, fires every
/// two thirds of a second, switches the capsule kind, moves the mouse now and then, and after each
/// lost or completed game goes on to the next; the recording begins at the first game and runs
/// through all of them. For example
///   replay hour_frames=216000 file_bytes=61234 record_seconds=4.1 verify_seconds=2.9 times_real_time=1241 matched=yes
/// </summary>
internal static class ReplayRows
{
    private const double FrameSeconds = 1 / 60.0;
    private const int HourFrames = 60 * 60 * 60;

    public static void Run(GameArt art)
    {
        var started = Stopwatch.GetTimestamp();
        var recording = RecordHour(art);
        var recordSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        using var file = new MemoryStream();
        recording.WriteTo(file);
        var replay = ReplayFile.Read(new MemoryStream(file.ToArray()), "the hour");

        started = Stopwatch.GetTimestamp();
        using var player = new ReplayPlayer(replay, (options, header) => GameReplays.NewWorld(options, header, art));
        player.PlayToEnd();
        var verifySeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var realSeconds = recording.FrameCount * FrameSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"replay hour_frames={recording.FrameCount} file_bytes={file.Length} record_seconds={recordSeconds:0.0} " +
            $"verify_seconds={verifySeconds:0.00} times_real_time={realSeconds / verifySeconds:0} matched={(player.Parting is null ? "yes" : "no")}"));
    }

    private static ReplayRecording RecordHour(GameArt art)
    {
        var seam = ReplayAdClient.Recording(new ScriptedAdClient());
        using var world = GameReplays.NewWorld(new WorldOptions { Seed = 2, Ads = seam }, art);
        world.Prefs.Set(Keys.Talimat, 1);
        var recordingBegun = false;
        using var recorder = new ReplayRecorder(world, seam, GameReplays.BuildId, scene =>
        {
            // One recording for the whole hour: it begins at the first game and is not cut at the next.
            if (recordingBegun || !GameReplays.StartsRecording(scene)) return false;
            recordingBegun = true;
            return true;
        });
        world.LoadSceneNow(SceneNames.AnaEkran);
        var input = world.Input;
        var waited = 0;
        for (var frame = 0; recorder.FrameCount < HourFrames; frame++)
        {
            ReleaseTaps(input);
            var playing = world.Scenes.Current == SceneNames.Level1Bölüm && world.Prefs.Get(Keys.Ölüm) == 0 && world.Prefs.Get(Keys.Başlat) != 2;
            if (playing)
            {
                waited = 0;
                var right = frame / 90 % 2 == 0;
                if (frame % 90 == 0)
                {
                    input.ReleaseKey(right ? Key.Left : Key.Right);
                    input.PressKey(right ? Key.Right : Key.Left);
                }
                if (frame % 40 == 0) Tap(input, Key.Space);
                if (frame % 600 == 0) Tap(input, frame / 600 % 2 == 0 ? Key.Digit1 : Key.Digit2);
                if (frame % 300 < 30) input.Hover(new Vector2(600 + frame % 300 * 3, 300 + frame % 300));
            }
            else if (++waited == 180)
            {
                // The panel after a game, or the main screen: Enter goes on.
                input.ReleaseKey(Key.Left);
                input.ReleaseKey(Key.Right);
                Tap(input, Key.Enter);
                waited = 0;
            }
            recorder.BeforeFrame(FrameSeconds);
            world.Frame(FrameSeconds);
            recorder.AfterFrame();
        }
        return recorder.SoFar()!;
    }

    private static readonly List<Key> tapped = new();

    private static void Tap(InputState input, Key key)
    {
        input.PressKey(key);
        tapped.Add(key);
    }

    private static void ReleaseTaps(InputState input)
    {
        foreach (var key in tapped) input.ReleaseKey(key);
        tapped.Clear();
    }
}
