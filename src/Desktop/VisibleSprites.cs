using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Desktop;

/// <summary>
/// The world's sprites the camera sees this frame, placed, bottom first. The world keeps its sprites
/// in draw order, so nothing is sorted here; its sprite set hands over only those near the view
/// (telling a crowd's far sprites apart in its own table), and of these the ones wholly outside the
/// canvas, hidden or going are left out. A steady frame allocates nothing.
/// </summary>
internal sealed class VisibleSprites
{
    /// <summary>A sprite to draw and where.</summary>
    public readonly record struct Placed(SpriteRenderer Renderer, Sprite Sprite, SpritePlacement Placement);

    // Room for more sprites than a screen shows, so a growing crowd never grows the lists mid-play.
    private readonly List<SpriteRenderer> near = new(2048);
    private readonly List<Placed> placed = new(2048);

    /// <summary>This frame's sprites to draw; the list is this object's own, valid until the next call.</summary>
    public List<Placed> Find(World world)
    {
        near.Clear();
        placed.Clear();
        var camera = world.Camera;
        var view = ViewBox.Of(camera);
        world.Sprites.CollectNear(new Vector2(view.MinX, view.MinY), new Vector2(view.MaxX, view.MaxY), near);
        for (var i = 0; i < near.Count; i++)
        {
            var renderer = near[i];
            if (renderer.Sprite is not { } sprite) continue;
            if (!SpritePlacement.TryPlace(renderer, sprite, camera, view, out var placement)) continue;
            var owner = renderer.Owner;
            if (owner.IsDestroyRequested || !owner.IsActive) continue;
            placed.Add(new Placed(renderer, sprite, placement));
        }
        return placed;
    }
}
