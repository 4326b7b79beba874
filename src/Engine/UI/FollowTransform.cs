using System.Numerics;
using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.UI;

/// <summary>
/// Puts its widget, every frame, on the canvas point under its object's world position, so a
/// component that moves the object in the world (a dragged picture) moves the widget with it.
/// </summary>
public sealed class FollowTransform : Component
{
    protected internal override void OnFrame()
    {
        var layout = Owner.Get<RectLayout>();
        if (layout is null) return;
        var canvas = World.Camera.WorldToCanvas(Owner.Transform.Position);
        layout.Position = new Vector3(canvas, 0);
    }
}
