using System.Numerics;

namespace CapsuleGuard.Engine.Rendering;

/// <summary>
/// The orthographic main camera: it sees 5 world units above and below its centre on a 16:9 view of
/// 1280 x 720 canvas pixels (origin bottom-left, y up), so one world unit is 72 pixels.
/// </summary>
public sealed class Camera
{
    public const float CanvasWidth = 1280f;
    public const float CanvasHeight = 720f;

    /// <summary>Half the visible height, in world units.</summary>
    public float HalfHeight { get; set; } = 5f;

    /// <summary>The world point at the centre of the view.</summary>
    public Vector2 Position { get; set; }

    public float PixelsPerUnit => CanvasHeight / (2 * HalfHeight);

    /// <summary>Half the visible width, in world units.</summary>
    public float HalfWidth => HalfHeight * CanvasWidth / CanvasHeight;

    public Vector2 WorldToCanvas(Vector3 world) => new(
        (world.X - Position.X) * PixelsPerUnit + CanvasWidth / 2,
        (world.Y - Position.Y) * PixelsPerUnit + CanvasHeight / 2);

    /// <summary>The world point under a canvas point, at depth 0.</summary>
    public Vector3 CanvasToWorld(Vector2 canvas) => new(
        (canvas.X - CanvasWidth / 2) / PixelsPerUnit + Position.X,
        (canvas.Y - CanvasHeight / 2) / PixelsPerUnit + Position.Y,
        0);
}
