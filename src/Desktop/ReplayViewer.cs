using System.Globalization;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Replays;
using Raylib_cs;

namespace CapsuleGuard.Desktop;

/// <summary>The keys a replay in the window answers.</summary>
public enum ReplayKey { Pause, Step, Speed1, Speed2, Speed4, Stop }

/// <summary>
/// What the keys of a replay in the window ask for: Space pauses and goes on, Right steps one frame
/// (pausing first), 1, 2 and 4 set how many recorded frames a window frame plays, Escape stops.
/// </summary>
internal sealed class ReplayControls
{
    private bool stepOnce;

    public int Speed { get; private set; } = 1;
    public bool IsPaused { get; private set; }
    public bool IsStopped { get; private set; }

    public void Press(ReplayKey key)
    {
        switch (key)
        {
            case ReplayKey.Pause: IsPaused = !IsPaused; break;
            case ReplayKey.Step:
                IsPaused = true;
                stepOnce = true;
                break;
            case ReplayKey.Speed1: Speed = 1; break;
            case ReplayKey.Speed2: Speed = 2; break;
            case ReplayKey.Speed4: Speed = 4; break;
            case ReplayKey.Stop: IsStopped = true; break;
        }
    }

    /// <summary>How many recorded frames this window frame plays.</summary>
    public int FramesThisTick()
    {
        if (IsStopped) return 0;
        if (stepOnce)
        {
            stepOnce = false;
            return 1;
        }
        return IsPaused ? 0 : Speed;
    }
}

/// <summary>
/// A replay shown in the window: its world plays the recorded frames at the speed the keys ask,
/// and a caption at the top says where it is, whether it parted from its recording, and that it
/// came from another build when it did.
/// </summary>
internal sealed class ReplayViewer(ReplayPlayer player, string? notice) : IDisposable
{
    private static readonly (KeyboardKey Key, ReplayKey Means)[] Keys =
    [
        (KeyboardKey.Space, ReplayKey.Pause),
        (KeyboardKey.Right, ReplayKey.Step),
        (KeyboardKey.One, ReplayKey.Speed1), (KeyboardKey.Kp1, ReplayKey.Speed1),
        (KeyboardKey.Two, ReplayKey.Speed2), (KeyboardKey.Kp2, ReplayKey.Speed2),
        (KeyboardKey.Four, ReplayKey.Speed4), (KeyboardKey.Kp4, ReplayKey.Speed4),
        (KeyboardKey.Escape, ReplayKey.Stop),
    ];

    public ReplayControls Controls { get; } = new();
    public ReplayPlayer Player => player;
    public World World => player.World;
    public bool IsStopped => Controls.IsStopped;

    /// <summary>One window frame: reads the replay keys, then plays the frames they ask for.</summary>
    public void Tick()
    {
        foreach (var (key, means) in Keys)
            if (Raylib.IsKeyPressed(key)) Controls.Press(means);
        for (var frames = Controls.FramesThisTick(); frames > 0; frames--)
            if (!player.Step()) break;
    }

    public string Caption
    {
        get
        {
            var state = player.IsFinished ? "ended, Escape closes" : Controls.IsPaused ? "paused" : $"{Controls.Speed}x";
            var line = string.Create(CultureInfo.InvariantCulture,
                $"Replay {state}   frame {player.FramesPlayed} of {player.Replay.FrameCount}   Space pause, Right step, 1 2 4 speed, Escape stop");
            if (player.Parting is { } parting) line += "\n" + ReplayVerify.PartingLine(parting);
            else if (notice is not null) line += "\n" + notice;
            return line;
        }
    }

    public void Dispose() => player.Dispose();
}
