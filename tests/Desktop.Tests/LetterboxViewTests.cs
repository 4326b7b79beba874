using System.Numerics;
using CapsuleGuard.Desktop;

namespace CapsuleGuard.Desktop.Tests;

public sealed class LetterboxViewTests
{
    [Theory]
    // window size, expected scale, bar offsets
    [InlineData(1280, 720, 1.0, 0, 0)]
    [InlineData(2560, 1440, 2.0, 0, 0)]
    [InlineData(1000, 1000, 0.78125, 0, 218.75)]    // too narrow: bars above and below
    [InlineData(1920, 720, 1.0, 320, 0)]            // too wide: bars left and right
    [InlineData(1366, 768, 1.0666667, 0.3333, 0)]    // not a whole-number scale
    public void The_picture_keeps_its_shape_centred_between_black_bars(float width, float height, float scale, float offsetX, float offsetY)
    {
        var view = LetterboxView.Fit(width, height, 1280, 720);

        Assert.Equal(scale, view.Scale, 4);
        Assert.Equal(offsetX, view.OffsetX, 2);
        Assert.Equal(offsetY, view.OffsetY, 2);
    }

    [Theory]
    [InlineData(1280, 720, 0, 0, 0, 720)]          // window top-left is canvas top-left (y up)
    [InlineData(1280, 720, 0, 720, 0, 0)]          // window bottom-left is the canvas origin
    [InlineData(1280, 720, 640, 360, 640, 360)]
    [InlineData(1920, 720, 320, 720, 0, 0)]        // past the left bar
    [InlineData(2560, 1440, 200, 100, 100, 670)]
    [InlineData(1000, 1000, 500, 218.75, 640, 720)] // under the top bar's edge
    public void Window_points_map_to_canvas_pixels_with_y_up(float width, float height, float windowX, float windowY, float canvasX, float canvasY)
    {
        var view = LetterboxView.Fit(width, height, 1280, 720);

        var canvas = view.WindowToCanvas(new Vector2(windowX, windowY));

        Assert.Equal(canvasX, canvas.X, 2);
        Assert.Equal(canvasY, canvas.Y, 2);
        var back = view.CanvasToWindow(canvas);
        Assert.Equal(windowX, back.X, 2);
        Assert.Equal(windowY, back.Y, 2);
    }

    [Fact]
    public void A_minimised_window_does_not_divide_by_zero()
    {
        var view = LetterboxView.Fit(0, 0, 1280, 720);

        Assert.True(float.IsFinite(view.WindowToCanvas(Vector2.Zero).X));
    }
}
