namespace CapsuleGuard.Engine.Time;

/// <summary>
/// Game time. The time scale is the game's freeze switch: at 0 physics steps, scaled game time and
/// clips stop while frame steps and buttons go on. All times are in seconds. Nothing here reads the
/// wall clock; the world is told how much real time each frame took.
/// <para>
/// The scale is read once a frame, after the input, service-event and start handlers and before
/// the physics steps (<see cref="AdvanceGameTime"/>): that one value gives the frame's length in game
/// time, its physics steps and its clip time. A change made before that point counts from this frame;
/// one made later (in a physics step, frame step, routine or clip event) counts from the next.
/// </para>
/// <para>
/// "Now" is one value for the whole frame: <see cref="Time"/> is the game time the frame starts at,
/// read alike by its input, service-event and start handlers, physics steps, frame steps, routines
/// and clip events. The frame's scaled length is added when the frame ends (<see cref="EndFrame"/>),
/// so a start handler that plans "now + 2 s" acts 2 s of game time later, whatever the frames' length.
/// </para>
/// </summary>
public sealed class GameClock
{
    /// <summary>The fixed physics step, in seconds of scaled game time.</summary>
    public const double FixedStepSeconds = 0.02;

    private float timeScale = 1f;
    private bool inPhysicsStep;
    private double realFrameSeconds;

    /// <summary>Multiplier from real to game time; 1 plays, 0 freezes. Negative values are taken as 0.</summary>
    /// <remarks>Read once a frame, just before the physics steps; see the class summary.</remarks>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>
    /// Scaled game time at the start of this frame: the one "now" of every handler of the frame.
    /// Moves on by the frame's scaled length when the frame ends; read between frames, it is the time
    /// the next frame starts at.
    /// </summary>
    public double Time { get; private set; }

    /// <summary>Real time since the world began.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>
    /// Scaled duration of this frame; inside a physics step it is the fixed step instead, so code that
    /// runs in physics steps advances by the step.
    /// </summary>
    public float DeltaTime => inPhysicsStep ? (float)FixedStepSeconds : FrameDeltaTime;

    /// <summary>
    /// Scaled duration of this frame, also inside physics steps; 0 in the input and start handlers,
    /// which run before the scale is read.
    /// </summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real duration of this frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Frames begun since the world began.</summary>
    public long FrameCount { get; private set; }

    /// <summary>This frame's scaled duration in double precision, for the physics accumulator and the clips.</summary>
    internal double ScaledFrameSeconds { get; private set; }

    /// <summary>Starts a frame of <paramref name="realDeltaSeconds"/> of real time; its length in game time waits for <see cref="AdvanceGameTime"/>.</summary>
    internal void BeginFrame(double realDeltaSeconds)
    {
        if (realDeltaSeconds < 0 || double.IsNaN(realDeltaSeconds)) realDeltaSeconds = 0;
        realFrameSeconds = realDeltaSeconds;
        FrameCount++;
        UnscaledDeltaTime = (float)realDeltaSeconds;
        UnscaledTime += realDeltaSeconds;
        ScaledFrameSeconds = 0;
        FrameDeltaTime = 0;
    }

    /// <summary>Reads the time scale, the one time this frame: the frame's length in game time.</summary>
    internal void AdvanceGameTime()
    {
        ScaledFrameSeconds = realFrameSeconds * timeScale;
        FrameDeltaTime = (float)ScaledFrameSeconds;
    }

    /// <summary>The frame is over: game time moves on to the start of the next one.</summary>
    internal void EndFrame() => Time += ScaledFrameSeconds;

    /// <summary>Puts the clock where a replay's recording began: frames begun, game and real time, the scale.</summary>
    internal void Restore(long frameCount, double time, double unscaledTime, float scale)
    {
        FrameCount = frameCount;
        Time = time;
        UnscaledTime = unscaledTime;
        TimeScale = scale;
    }

    internal void EnterPhysicsStep() => inPhysicsStep = true;
    internal void LeavePhysicsStep() => inPhysicsStep = false;
}
