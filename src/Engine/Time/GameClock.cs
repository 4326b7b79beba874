namespace CapsuleGuard.Engine.Time;

/// <summary>
/// Game time. The time scale is the game's freeze switch: at 0 physics steps, scaled game time and
/// clips stop while frame steps and buttons go on. All times are in seconds. Nothing here reads the
/// wall clock; the world is told how much real time each frame took.
/// </summary>
public sealed class GameClock
{
    /// <summary>The fixed physics step, in seconds of scaled game time.</summary>
    public const double FixedStepSeconds = 0.02;

    private float timeScale = 1f;
    private bool inPhysicsStep;

    /// <summary>Multiplier from real to game time; 1 plays, 0 freezes. Negative values are taken as 0.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled game time since the world began.</summary>
    public double Time { get; private set; }

    /// <summary>Real time since the world began.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>
    /// Scaled duration of this frame; inside a physics step it is the fixed step instead, so code that
    /// runs in physics steps advances by the step.
    /// </summary>
    public float DeltaTime => inPhysicsStep ? (float)FixedStepSeconds : FrameDeltaTime;

    /// <summary>Scaled duration of this frame, also inside physics steps.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real duration of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frames begun since the world began.</summary>
    public long FrameCount { get; private set; }

    internal void BeginFrame(double realDeltaSeconds)
    {
        if (realDeltaSeconds < 0 || double.IsNaN(realDeltaSeconds)) realDeltaSeconds = 0;
        FrameCount++;
        UnscaledDeltaTime = (float)realDeltaSeconds;
        FrameDeltaTime = (float)(realDeltaSeconds * timeScale);
        UnscaledTime += realDeltaSeconds;
        Time += realDeltaSeconds * timeScale;
    }

    internal void EnterPhysicsStep() => inPhysicsStep = true;
    internal void LeavePhysicsStep() => inPhysicsStep = false;
}
