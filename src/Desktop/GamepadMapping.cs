using CapsuleGuard.Engine.Input;
using CapsuleGuard.Game.Options;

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
/// The play buttons hold the keys the player bound to their actions, so a pad plays the same after
/// a rebinding.
/// </summary>
public static class GamepadMapping
{
    /// <summary>How far the stick must lean to hold a side key: the launcher moves only at a full push anyway.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>Pad buttons and the keys each one holds, whatever the play keys are.</summary>
    public static readonly IReadOnlyList<(PadButtons Button, Key Key)> ButtonKeys =
    [
        (PadButtons.DPadLeft, Key.Left),     // the menus' arrows
        (PadButtons.DPadRight, Key.Right),
        (PadButtons.DPadUp, Key.Up),
        (PadButtons.DPadDown, Key.Down),
        (PadButtons.A, Key.Enter),           // the open panel's main button
        (PadButtons.B, Key.Escape),          // back
    ];

    /// <summary>Pad buttons and the play actions they do, through the keys those actions are bound to.</summary>
    public static readonly IReadOnlyList<(PadButtons Button, PlayAction Action)> ButtonActions =
    [
        (PadButtons.DPadLeft, PlayAction.SteerLeft),
        (PadButtons.DPadRight, PlayAction.SteerRight),
        (PadButtons.A, PlayAction.Fire),
        (PadButtons.X, PlayAction.Protect),
        (PadButtons.Y, PlayAction.Poison),
        (PadButtons.Start, PlayAction.Pause),
    ];

    /// <summary>Adds to <paramref name="keys"/> every engine key the pad holds, with the play actions on <paramref name="controls"/>.</summary>
    public static void AddHeldKeys(PadState pad, HashSet<Key> keys, ControlKeys controls)
    {
        for (var i = 0; i < ButtonKeys.Count; i++)
        {
            var (button, key) = ButtonKeys[i];
            if ((pad.Buttons & button) != 0) keys.Add(key);
        }
        for (var i = 0; i < ButtonActions.Count; i++)
        {
            var (button, action) = ButtonActions[i];
            if ((pad.Buttons & button) != 0) keys.Add(controls[action]);
        }
        if (pad.StickX <= -StickThreshold)
        {
            keys.Add(Key.Left);
            keys.Add(controls[PlayAction.SteerLeft]);
        }
        if (pad.StickX >= StickThreshold)
        {
            keys.Add(Key.Right);
            keys.Add(controls[PlayAction.SteerRight]);
        }
        // Up and down move the focus in the menus; nothing in play reads them.
        if (pad.StickY <= -StickThreshold) keys.Add(Key.Up);
        if (pad.StickY >= StickThreshold) keys.Add(Key.Down);
    }
}
