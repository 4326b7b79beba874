namespace CapsuleGuard.Desktop;

/// <summary>
/// Turns the measured length of each window frame into the step the world is given. A frame near a
/// whole number of sixtieths of a second (the screen's pace, give or take the jitter of the timer)
/// becomes exactly that many sixtieths, and the difference is carried into the next frame, so game
/// time keeps up with real time; any other length goes in whole milliseconds. The world then sees a
/// few distinct frame times instead of a new one every frame: the same game plays the same, and a
/// replay stores one frame time for thousands of frames.
/// </summary>
internal sealed class FrameTimeSnapper(double maxStepSeconds)
{
    public const double Sixtieth = 1 / 60.0;
    /// <summary>How far from a whole number of sixtieths a frame may be and still snap to it.</summary>
    private const double Tolerance = Sixtieth / 4;

    private double carried;

    public double Next(double measuredSeconds)
    {
        if (!double.IsFinite(measuredSeconds) || measuredSeconds < 0) measuredSeconds = 0;
        var wanted = measuredSeconds + carried;
        var sixtieths = Math.Round(wanted / Sixtieth);
        double step;
        if (sixtieths >= 1 && Math.Abs(wanted - sixtieths * Sixtieth) <= Tolerance) step = sixtieths * Sixtieth;
        else step = Math.Floor(wanted * 1000) / 1000;
        step = Math.Min(step, maxStepSeconds);
        // After a stall the rest is dropped, as before: the game slows rather than jumps.
        carried = Math.Clamp(wanted - step, 0, Sixtieth);
        return step;
    }
}
