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

/// <summary>What a gamepad holds in one frame: its buttons and its left stick's sideways push (-1 left to 1 right).</summary>
public readonly record struct PadState(PadButtons Buttons, float StickX);

/// <summary>
/// The gamepad as keys: each pad button or stick side holds the engine key a keyboard player would
/// hold, so the pad presses the same buttons and pushes the same joystick as the keys do. The play
/// buttons hold the keys the player bound to their actions, so a pad plays the same after a rebinding.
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
        if (pad.StickX <= -StickThreshold) keys.Add(controls[PlayAction.SteerLeft]);
        if (pad.StickX >= StickThreshold) keys.Add(controls[PlayAction.SteerRight]);
    }
}
