/*
 * Runs a tap on two equal, overlapping widgets, a button and a later sibling that covers it, with
 * the cover's image on or off. The clicks show whether the cover took the pointer, and the draw
 * order shows which images are left.
 */
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Engine.Tests.UI;

public sealed class ImageTests
{
    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_disabled_image_is_neither_drawn_nor_hit_and_its_children_stay(bool coverEnabled, int expectedClicks)
    {
        var world = new World();
        var canvas = world.Create("canvas");
        canvas.Add<Canvas>();
        canvas.Add<RectLayout>().Fill();
        var below = world.Create("button", parent: canvas);
        below.Add<RectLayout>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200), Vector2.Zero);
        below.Add<Image>();
        var clicks = 0;
        below.Add<Button>().AddListener(() => clicks++);
        var cover = world.Create("lock", parent: canvas);
        cover.Add<RectLayout>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200), Vector2.Zero);
        var coverImage = cover.Add<Image>();
        coverImage.Enabled = coverEnabled;
        var badge = world.Create("badge", parent: cover);
        badge.Add<RectLayout>().Place(Vector2.Zero, Vector2.Zero, new Vector2(10, 10), Vector2.Zero);
        var badgeImage = badge.Add<Image>();

        // Both rectangles span 100 to 300 on each axis, so (150, 250) is inside them, while the
        // badge, 100 to 110, is missed and cannot decide the result. Press and release share the
        // one frame.
        world.Input.Pointer(0, PointerPhase.Down, new Vector2(150, 250));
        world.Input.Pointer(0, PointerPhase.Up, new Vector2(150, 250));
        world.Frame(1 / 60.0);

        Assert.Equal(expectedClicks, clicks);
        Assert.Equal(coverEnabled, world.Ui.CollectDrawOrder().Contains(coverImage));
        Assert.Contains(badgeImage, world.Ui.CollectDrawOrder());
    }
}
