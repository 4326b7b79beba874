/*
 * Checks that a widget following its object's world position is laid out, and hit by the pointer,
 * at the matching canvas point after one frame.
 */
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Engine.Tests.UI;

public sealed class FollowTransformTests
{
    [Fact]
    public void A_following_widget_stands_where_its_object_is_in_the_world_and_is_hit_there()
    {
        var world = new World();
        world.Camera.Position = new Vector2(1, 0);
        var canvas = world.Create("canvas");
        canvas.Add<Canvas>();
        canvas.Add<RectLayout>().Fill();
        var picture = world.Create("capsule", parent: canvas);
        picture.Add<RectLayout>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(40, 40), new Vector2(0.5f, 0.5f));
        var image = picture.Add<Image>();
        picture.Add<FollowTransform>();

        picture.Transform.Position = new Vector3(3, -2, -5);
        world.Frame(1 / 60.0);

        // The object stands (2, -2) from the camera at (1, 0); at 72 pixels a unit from (640,
        // 360), that gives (784, 216).
        var center = new Vector2(640 + 2 * 72, 360 - 2 * 72);
        Assert.Equal(center, picture.Get<RectLayout>()!.Rect.Center);
        Assert.Same(image, world.Ui.HitTest(center));
    }
}
