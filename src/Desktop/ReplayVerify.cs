using System.Globalization;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Replays;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Replays;

namespace CapsuleGuard.Desktop;

/// <summary>
/// <c>--replay FILE --verify</c>: plays a replay headless as fast as the machine goes and prints its
/// outcome; exits 0 when every hash the recording kept is met, <see cref="ExitCodes.ReplayParted"/>
/// when the game parts from it (naming the first second of game time where it did), and 2 for a
/// file that cannot be played.
/// </summary>
internal static class ReplayVerify
{
    public static int Run(string path, TextWriter output, TextWriter errors, LogLevel level)
    {
        Replay replay;
        try
        {
            replay = ReplayFile.Read(path);
        }
        catch (ReplayFileException e)
        {
            errors.WriteLine(e.Message);
            return ExitCodes.BadArgument;
        }
        if (OtherBuildNotice(replay) is { } notice) errors.WriteLine(notice);

        var log = new Log(level);
        log.AddSink(new ConsoleLogSink(errors).Write);
        var art = GameArt.Create();
        ReplayPlayer player;
        try
        {
            player = new ReplayPlayer(replay, (options, header) => GameReplays.NewWorld(options with { Log = log }, header, art));
        }
        catch (ReplayFileException e)
        {
            errors.WriteLine(e.Message);
            return ExitCodes.BadArgument;
        }
        using var played = player;
        player.PlayToEnd();
        var outcome = GameReplays.Outcome(player);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames={outcome.Frames} game_seconds={outcome.GameSeconds:0.0} levels_completed={outcome.LevelsCompleted} score={outcome.Score} " +
            $"lost={(outcome.Lost ? "yes" : "no")} final_hash={StateHash.Show(player.FinalHash ?? 0)}"));
        if (player.Parting is { } parting)
        {
            errors.WriteLine(PartingLine(parting));
            return ExitCodes.ReplayParted;
        }
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"The replay matches its recording: {player.CheckpointsMet} state hashes and the final one met."));
        return ExitCodes.Success;
    }

    /// <summary>Said when a replay comes from another build: it is played, but may part.</summary>
    public static string? OtherBuildNotice(Replay replay) =>
        replay.Header.BuildId == GameReplays.BuildId
            ? null
            : $"This replay was recorded by another build ({replay.Header.BuildId}; this is {GameReplays.BuildId}): it may part from its recording.";

    public static string PartingLine(ReplayParting parting) =>
        string.Create(CultureInfo.InvariantCulture,
            $"The replay parts from its recording at {Math.Floor(parting.GameSeconds):0} s of game time (frame {parting.Frame}).");
}
