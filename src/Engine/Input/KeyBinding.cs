using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Engine.Input;

/// <summary>
/// A key that presses a button: in the frame the key goes down, the button is clicked as a pointer
/// would click it, so the keyboard drives exactly what the screen's button drives. A button that
/// cannot be clicked (disabled, not interactive, or on a hidden panel) ignores the key, and so does
/// one that an open panel covers, as it would ignore a pointer: a panel's own buttons may then
/// share a key with the screen below it.
/// </summary>
public sealed class ButtonKeyBinding : Component
{
    public Key Key { get; set; } = Key.None;

    /// <summary>The button pressed; when not set, the button on this binding's own object.</summary>
    public Button? Button { get; set; }

    internal override void Attach() => World.Ui.Focus.AddBinding(this);
    internal override void Detach() => World.Ui.Focus.RemoveBinding(this);

    protected internal override void OnFrame()
    {
        if (Key == Key.None || !World.Input.WasPressed(Key)) return;
        var button = Button ?? Owner.Get<Button>();
        if (button is not null && button.CanClick && !World.Ui.Focus.IsCovered(button)) button.Click();
    }
}
