using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.UI;

/// <summary>
/// Marks a panel that covers its screen (a dialog over a menu, the pause panel) and names its close
/// and main buttons. While it is open, Escape presses its close button and Enter its main button,
/// and neither key reads as pressed for anything else in that frame: what the screen below does on
/// Escape or Enter (leave, quit, play) waits until no such panel is open. Of several open panels the
/// one drawn on top gets the key. Put it on the object whose active flag opens and closes the panel.
/// </summary>
public sealed class CoveringPanel : Component
{
    /// <summary>Pressed by Escape: the button that closes the panel.</summary>
    public Button? Close { get; set; }

    /// <summary>Pressed by Enter: the panel's main button (often the same one).</summary>
    public Button? Main { get; set; }

    /// <summary>True while the panel is on screen.</summary>
    public bool IsOpen => Owner.IsActive && !Owner.IsDestroyRequested;

    internal override void Attach() => Owner.World.Ui.AddCoveringPanel(this);
    internal override void Detach() => Owner.World.Ui.RemoveCoveringPanel(this);
}
