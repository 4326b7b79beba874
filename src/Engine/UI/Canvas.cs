using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.UI;

/// <summary>
/// The root of a tree of widgets drawn over the world, in logical canvas pixels: 1280 x 720, origin
/// bottom-left, y up, so pointer positions compare directly with widget positions.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases with a higher order are drawn above, and get pointers first.</summary>
    public int SortOrder { get; set; }

    internal override void Attach() => Owner.World.Ui.AddCanvas(this);
    internal override void Detach() => Owner.World.Ui.RemoveCanvas(this);
}
