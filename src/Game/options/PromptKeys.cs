using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;

namespace CapsuleGuard.Game.Options;

/// <summary>
/// Keeps the arrows and Space from the keyboard focus while the key prompt is open: the prompt
/// takes the next key as a play key, so that key must not also move the focus or press a button.
/// </summary>
public sealed class PromptKeys : Component
{
    private static readonly Key[] Claimed = [Key.Left, Key.Right, Key.Up, Key.Down, Key.Space];

    protected override void OnStart()
    {
        foreach (var key in Claimed) World.Ui.Focus.Claim(this, key);
    }
}
