using System.Numerics;

namespace CapsuleGuard.Desktop;

/// <summary>
/// Fits the logical 1280 x 720 picture into a window of any size: one uniform scale (not rounded to
/// whole numbers), centred, with black bars on the sides that do not fit. Maps window points (origin
/// top-left, y down) back to canvas pixels (origin bottom-left, y up).
/// </summary>
public readonly record struct LetterboxView(float Scale, float OffsetX, float OffsetY, float LogicalWidth, float LogicalHeight)
{
    public static LetterboxView Fit(float windowWidth, float windowHeight, float logicalWidth, float logicalHeight)
    {
        var scale = Math.Min(windowWidth / logicalWidth, windowHeight / logicalHeight);
        if (!(scale > 0)) scale = 1; // a minimised window reports 0 x 0
        return new LetterboxView(
            scale,
            (windowWidth - logicalWidth * scale) / 2,
            (windowHeight - logicalHeight * scale) / 2,
            logicalWidth,
            logicalHeight);
    }

    /// <summary>Where the picture goes in the window: left, top, width, height in window pixels.</summary>
    public (float X, float Y, float Width, float Height) Destination =>
        (OffsetX, OffsetY, LogicalWidth * Scale, LogicalHeight * Scale);

    /// <summary>The canvas pixel under a window point (may lie outside the canvas, over a bar).</summary>
    public Vector2 WindowToCanvas(Vector2 window) => new(
        (window.X - OffsetX) / Scale,
        LogicalHeight - (window.Y - OffsetY) / Scale);

    /// <summary>The window point over a canvas pixel.</summary>
    public Vector2 CanvasToWindow(Vector2 canvas) => new(
        OffsetX + canvas.X * Scale,
        OffsetY + (LogicalHeight - canvas.Y) * Scale);
}
