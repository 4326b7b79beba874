using System.Numerics;
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Engine.Tests.Rendering;

public sealed class CameraTests
{
    [Theory]
    // canvas x, y, depth in front of the camera -> world x, y, z (camera at x 2, y 1, z -10)
    [InlineData(640, 360, 5, 2, 1, -5)]
    [InlineData(640, 360, 0, 2, 1, -10)]
    [InlineData(0, 0, 10, 2 - 640 / 72f, 1 - 5, 0)]
    [InlineData(1280, 720, 5, 2 + 640 / 72f, 1 + 5, -5)]
    public void Canvas_to_world_puts_the_point_its_depth_in_front_of_the_camera(float x, float y, float depth, float wx, float wy, float wz)
    {
        var camera = new Camera { Position = new Vector2(2, 1), Z = -10 };

        var world = camera.CanvasToWorld(new Vector3(x, y, depth));

        Assert.Equal(wx, world.X, 4);
        Assert.Equal(wy, world.Y, 4);
        Assert.Equal(wz, world.Z, 4);
        Assert.Equal(new Vector2(x, y), camera.WorldToCanvas(world));
    }
}
