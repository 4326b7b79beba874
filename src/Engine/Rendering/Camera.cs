using System.Numerics;

namespace CapsuleGuard.Engine.Rendering;

/// <summary>
/// The orthographic main camera: it sees 5 world units above and below its centre on a 16:9 view of
/// 1280 x 720 canvas pixels (origin bottom-left, y up), so one world unit is 72 pixels. It stands at
/// <see cref="Z"/> and looks along +z; being orthographic, depth changes nothing of what it shows.
/// </summary>
public sealed class Camera
{
    public const float CanvasWidth = 1280f;
    public const float CanvasHeight = 720f;

    /// <summary>Half the visible height, in world units.</summary>
    public float HalfHeight { get; set; } = 5f;

    /// <summary>The world point at the centre of the view.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Where the camera stands along z, in world units: 10 in front of the scene's plane z = 0.</summary>
    public float Z { get; set; } = -10f;

    public float PixelsPerUnit => CanvasHeight / (2 * HalfHeight);

    /// <summary>Half the visible width, in world units.</summary>
    public float HalfWidth => HalfHeight * CanvasWidth / CanvasHeight;

    public Vector2 WorldToCanvas(Vector3 world) => new(
        (world.X - Position.X) * PixelsPerUnit + CanvasWidth / 2,
        (world.Y - Position.Y) * PixelsPerUnit + CanvasHeight / 2);

    /// <summary>The world point under a canvas point, on the scene's plane z = 0.</summary>
    public Vector3 CanvasToWorld(Vector2 canvas) => new(
        (canvas.X - CanvasWidth / 2) / PixelsPerUnit + Position.X,
        (canvas.Y - CanvasHeight / 2) / PixelsPerUnit + Position.Y,
        0);

    /// <summary>
    /// The world point under a canvas point (x, y) that lies <c>z</c> world units in front of the
    /// camera: a camera at z = -10 turns (x, y, 5) into a point at z = -5.
    /// </summary>
    public Vector3 CanvasToWorld(Vector3 canvasAndDepth)
    {
        var onPlane = CanvasToWorld(new Vector2(canvasAndDepth.X, canvasAndDepth.Y));
        return onPlane with { Z = Z + canvasAndDepth.Z };
    }
}
