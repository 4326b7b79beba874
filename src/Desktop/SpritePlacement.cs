using System.Numerics;
using CapsuleGuard.Engine.Rendering;
using Raylib_cs;

namespace CapsuleGuard.Desktop;

/// <summary>The part of the world a camera shows, in world units, widened by the cull margin.</summary>
internal readonly record struct ViewBox(float MinX, float MinY, float MaxX, float MaxY)
{
    public static ViewBox Of(Camera camera)
    {
        var margin = SpritePlacement.CullMargin / camera.PixelsPerUnit;
        var halfWidth = camera.HalfWidth + margin;
        var halfHeight = camera.HalfHeight + margin;
        var centre = camera.Position;
        return new ViewBox(centre.X - halfWidth, centre.Y - halfHeight, centre.X + halfWidth, centre.Y + halfHeight);
    }
}

/// <summary>
/// Where a world sprite lands on the logical canvas: the arguments raylib's textured-quad call takes
/// (y down), and the box the drawn quad covers (canvas pixels, y up), which decides whether it is
/// drawn at all.
/// </summary>
internal readonly struct SpritePlacement
{
    /// <summary>Extra canvas pixels kept around the view, so rounding never drops a sprite at an edge.</summary>
    public const float CullMargin = 1f;

    /// <summary>Where the pivot goes (x, y down) and the drawn size.</summary>
    public readonly Rectangle Destination;

    /// <summary>The pivot, from the quad's top-left corner.</summary>
    public readonly Vector2 Origin;

    /// <summary>Degrees, clockwise on the y-down canvas.</summary>
    public readonly float Rotation;

    public readonly bool FlipX;
    public readonly bool FlipY;

    /// <summary>The box the quad covers, canvas pixels, y up.</summary>
    public readonly float MinX, MinY, MaxX, MaxY;

    private SpritePlacement(Rectangle destination, Vector2 origin, float rotation, bool flipX, bool flipY,
        float minX, float minY, float maxX, float maxY)
    {
        Destination = destination;
        Origin = origin;
        Rotation = rotation;
        FlipX = flipX;
        FlipY = flipY;
        MinX = minX;
        MinY = minY;
        MaxX = maxX;
        MaxY = maxY;
    }

    /// <summary>False for a sprite of no size, or one whose quad lies wholly outside the canvas.</summary>
    public bool IsOnCanvas =>
        MaxX > MinX && MaxY > MinY
        && MaxX > -CullMargin && MinX < Renderer.LogicalWidth + CullMargin
        && MaxY > -CullMargin && MinY < Renderer.LogicalHeight + CullMargin;

    /// <summary>
    /// The placement of <paramref name="renderer"/>'s sprite when some of it is on the canvas; false
    /// when none is. Most sprites of a big crowd are far outside the view: they are told apart by a
    /// quick test against <paramref name="view"/> first (no corner of a sprite lies farther from its
    /// pivot than its reach), and only the rest are placed exactly.
    /// </summary>
    public static bool TryPlace(SpriteRenderer renderer, Sprite sprite, Camera camera, in ViewBox view, out SpritePlacement placement)
    {
        renderer.Transform.GetWorld(out var position, out var scale, out var angle);
        var reach = sprite.Reach * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        if (position.X + reach < view.MinX || position.X - reach > view.MaxX
            || position.Y + reach < view.MinY || position.Y - reach > view.MaxY)
        {
            placement = default;
            return false;
        }
        placement = Of(renderer, sprite, camera, position, scale, angle);
        return placement.IsOnCanvas;
    }

    /// <summary>The placement of <paramref name="renderer"/>'s sprite as <paramref name="camera"/> sees it.</summary>
    public static SpritePlacement Of(SpriteRenderer renderer, Sprite sprite, Camera camera)
    {
        var transform = renderer.Owner.Transform;
        return Of(renderer, sprite, camera, transform.Position, transform.Scale, transform.Rotation.Z);
    }

    private static SpritePlacement Of(SpriteRenderer renderer, Sprite sprite, Camera camera, Vector3 position, Vector3 scale, float angle)
    {
        var pixelsPerUnit = camera.PixelsPerUnit;
        var width = sprite.WorldSize.X * MathF.Abs(scale.X) * pixelsPerUnit;
        var height = sprite.WorldSize.Y * MathF.Abs(scale.Y) * pixelsPerUnit;

        // A mirrored sprite turns about the mirrored pivot, so the pivot stays on the same world point.
        var flipX = renderer.FlipX ^ (scale.X < 0);
        var flipY = scale.Y < 0;
        var pivotX = flipX ? 1 - sprite.Pivot.X : sprite.Pivot.X;
        var pivotY = flipY ? 1 - sprite.Pivot.Y : sprite.Pivot.Y;

        var canvas = camera.WorldToCanvas(position);
        var destination = new Rectangle(canvas.X, Renderer.LogicalHeight - canvas.Y, width, height);
        var origin = new Vector2(pivotX * width, (1 - pivotY) * height);
        // World angles turn counter-clockwise with y up; raylib's turn clockwise with y down.

        // The quad's corners about the pivot, canvas pixels, y up.
        var left = -pivotX * width;
        var right = left + width;
        var bottom = -pivotY * height;
        var top = bottom + height;
        float minX, minY, maxX, maxY;
        if (angle == 0)
        {
            minX = canvas.X + left;
            maxX = canvas.X + right;
            minY = canvas.Y + bottom;
            maxY = canvas.Y + top;
        }
        else
        {
            var (sin, cos) = MathF.SinCos(angle * (MathF.PI / 180f));
            // Turning a box: the x extent takes |cos| of its width and |sin| of its height, and so on.
            var x0 = left * cos; var x1 = right * cos;
            var y0 = bottom * sin; var y1 = top * sin;
            minX = canvas.X + MathF.Min(x0, x1) - MathF.Max(y0, y1);
            maxX = canvas.X + MathF.Max(x0, x1) - MathF.Min(y0, y1);
            var u0 = left * sin; var u1 = right * sin;
            var v0 = bottom * cos; var v1 = top * cos;
            minY = canvas.Y + MathF.Min(u0, u1) + MathF.Min(v0, v1);
            maxY = canvas.Y + MathF.Max(u0, u1) + MathF.Max(v0, v1);
        }
        return new SpritePlacement(destination, origin, -angle, flipX, flipY, minX, minY, maxX, maxY);
    }
}
