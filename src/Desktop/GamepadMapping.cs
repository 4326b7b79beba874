using CapsuleGuard.Engine.Input;

namespace CapsuleGuard.Desktop;

/// <summary>A gamepad's buttons, by the labels of the common layout (A below, B right, X left, Y above).</summary>
[Flags]
public enum PadButtons
{
    None = 0,
    DPadLeft = 1 << 0,
    DPadRight = 1 << 1,
    DPadUp = 1 << 2,
    DPadDown = 1 << 3,
    A = 1 << 4,
    B = 1 << 5,
    X = 1 << 6,
    Y = 1 << 7,
    Start = 1 << 8,
}

/// <summary>
/// What a gamepad holds in one frame: its buttons, its left stick's sideways push (-1 left to 1
/// right) and its up-and-down push (-1 up to 1 down, as pads report it).
/// </summary>
public readonly record struct PadState(PadButtons Buttons, float StickX, float StickY = 0);

/// <summary>
/// The gamepad as keys: each pad button or stick side holds the engine key a keyboard player would
/// hold, so the pad presses the same buttons and pushes the same joystick as the keys do. In the
/// menus the D-pad and the stick (the arrow keys) move the focus, and A presses the focused button.
/// </summary>
public static class GamepadMapping
{
    /// <summary>How far the stick must lean to hold a side key: the launcher moves only at a full push anyway.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>Pad buttons and the keys each one holds.</summary>
    public static readonly IReadOnlyList<(PadButtons Button, Key Key)> ButtonKeys =
    [
        (PadButtons.DPadLeft, Key.Left),
        (PadButtons.DPadRight, Key.Right),
        (PadButtons.DPadUp, Key.Up),
        (PadButtons.DPadDown, Key.Down),
        (PadButtons.A, Key.Space),       // fire
        (PadButtons.A, Key.Enter),       // and the open panel's main button
        (PadButtons.B, Key.Escape),      // back
        (PadButtons.X, Key.Digit1),      // protect
        (PadButtons.Y, Key.Digit2),      // poison
        (PadButtons.Start, Key.P),       // pause
    ];

    /// <summary>Adds to <paramref name="keys"/> every engine key the pad holds.</summary>
    public static void AddHeldKeys(PadState pad, HashSet<Key> keys)
    {
        for (var i = 0; i < ButtonKeys.Count; i++)
        {
            var (button, key) = ButtonKeys[i];
            if ((pad.Buttons & button) != 0) keys.Add(key);
        }
        if (pad.StickX <= -StickThreshold) keys.Add(Key.Left);
        if (pad.StickX >= StickThreshold) keys.Add(Key.Right);
        // Up and down move the focus in the menus; nothing in play reads them.
        if (pad.StickY <= -StickThreshold) keys.Add(Key.Up);
        if (pad.StickY >= StickThreshold) keys.Add(Key.Down);
    }
}
