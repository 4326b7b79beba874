using System.Numerics;
using CapsuleGuard.Desktop.DemoAds;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Game.Options;
using Raylib_cs;

namespace CapsuleGuard.Desktop;

/// <summary>Keys the host itself answers, not the game.</summary>
[Flags]
internal enum HostKeys
{
    None = 0,
    /// <summary>F11: fullscreen on and off.</summary>
    ToggleFullscreen = 1,
    /// <summary>M: all sound off and on.</summary>
    ToggleMute = 2,
}

/// <summary>
/// Hands raylib's keyboard, mouse and gamepads to the world's input each frame, before the world's
/// frame runs. Key presses come from raylib's queue, so a key that goes down and up within one frame
/// still arrives; a gamepad holds the keys <see cref="GamepadMapping"/> gives its buttons and stick.
/// A key the engine holds is released as soon as neither a raylib key nor a pad holds it. The mouse
/// is pointer 0, in canvas pixels, and its resting place is the hover position. A window that loses
/// its focus or is minimised tells the game so.
/// Where each key, pad press and click goes, the world or an ad on screen, is the
/// <see cref="InputRoute"/>'s call.
/// </summary>
internal sealed class InputPump
{
    public const int MousePointerId = 0;
    /// <summary>raylib numbers gamepads from 0; every one plugged in plays.</summary>
    private const int MaxGamepads = 4;

    /// <summary>raylib keys and the engine key each one means; several may mean the same.</summary>
    public static readonly IReadOnlyDictionary<KeyboardKey, Key> KeyMap = new Dictionary<KeyboardKey, Key>
    {
        [KeyboardKey.Escape] = Key.Escape,
        [KeyboardKey.Enter] = Key.Enter,
        [KeyboardKey.KpEnter] = Key.Enter,
        [KeyboardKey.Space] = Key.Space,
        [KeyboardKey.Left] = Key.Left,
        [KeyboardKey.Right] = Key.Right,
        [KeyboardKey.Up] = Key.Up,
        [KeyboardKey.Down] = Key.Down,
        [KeyboardKey.A] = Key.A,
        [KeyboardKey.D] = Key.D,
        [KeyboardKey.P] = Key.P,
        [KeyboardKey.One] = Key.Digit1,
        [KeyboardKey.Kp1] = Key.Digit1,
        [KeyboardKey.Two] = Key.Digit2,
        [KeyboardKey.Kp2] = Key.Digit2,
        [KeyboardKey.F11] = Key.F11,
        [KeyboardKey.Backspace] = Key.Backspace,
        [KeyboardKey.Tab] = Key.Tab,
        [KeyboardKey.LeftShift] = Key.Shift,
        [KeyboardKey.RightShift] = Key.Shift,
        [KeyboardKey.Three] = Key.Digit3,
        [KeyboardKey.Kp3] = Key.Digit3,
        [KeyboardKey.Four] = Key.Digit4,
        [KeyboardKey.Kp4] = Key.Digit4,
        // The rest of the keyboard, for the play actions a player binds to other keys.
        [KeyboardKey.B] = Key.B,
        [KeyboardKey.C] = Key.C,
        [KeyboardKey.E] = Key.E,
        [KeyboardKey.F] = Key.F,
        [KeyboardKey.G] = Key.G,
        [KeyboardKey.H] = Key.H,
        [KeyboardKey.I] = Key.I,
        [KeyboardKey.J] = Key.J,
        [KeyboardKey.K] = Key.K,
        [KeyboardKey.L] = Key.L,
        [KeyboardKey.M] = Key.M,
        [KeyboardKey.N] = Key.N,
        [KeyboardKey.O] = Key.O,
        [KeyboardKey.Q] = Key.Q,
        [KeyboardKey.R] = Key.R,
        [KeyboardKey.S] = Key.S,
        [KeyboardKey.T] = Key.T,
        [KeyboardKey.U] = Key.U,
        [KeyboardKey.V] = Key.V,
        [KeyboardKey.W] = Key.W,
        [KeyboardKey.X] = Key.X,
        [KeyboardKey.Y] = Key.Y,
        [KeyboardKey.Z] = Key.Z,
        [KeyboardKey.Zero] = Key.Digit0,
        [KeyboardKey.Kp0] = Key.Digit0,
        [KeyboardKey.Five] = Key.Digit5,
        [KeyboardKey.Kp5] = Key.Digit5,
        [KeyboardKey.Six] = Key.Digit6,
        [KeyboardKey.Kp6] = Key.Digit6,
        [KeyboardKey.Seven] = Key.Digit7,
        [KeyboardKey.Kp7] = Key.Digit7,
        [KeyboardKey.Eight] = Key.Digit8,
        [KeyboardKey.Kp8] = Key.Digit8,
        [KeyboardKey.Nine] = Key.Digit9,
        [KeyboardKey.Kp9] = Key.Digit9,
        [KeyboardKey.LeftControl] = Key.Control,
        [KeyboardKey.RightControl] = Key.Control,
        [KeyboardKey.LeftAlt] = Key.Alt,
        [KeyboardKey.RightAlt] = Key.Alt,
        [KeyboardKey.Comma] = Key.Comma,
        [KeyboardKey.Period] = Key.Period,
        [KeyboardKey.Slash] = Key.Slash,
        [KeyboardKey.Semicolon] = Key.Semicolon,
        [KeyboardKey.Apostrophe] = Key.Apostrophe,
        [KeyboardKey.Minus] = Key.Minus,
        [KeyboardKey.Equal] = Key.Equal,
        [KeyboardKey.LeftBracket] = Key.LeftBracket,
        [KeyboardKey.RightBracket] = Key.RightBracket,
        [KeyboardKey.Backslash] = Key.Backslash,
        [KeyboardKey.Grave] = Key.Grave,
        [KeyboardKey.Insert] = Key.Insert,
        [KeyboardKey.Delete] = Key.Delete,
        [KeyboardKey.Home] = Key.Home,
        [KeyboardKey.End] = Key.End,
        [KeyboardKey.PageUp] = Key.PageUp,
        [KeyboardKey.PageDown] = Key.PageDown,
        [KeyboardKey.F1] = Key.F1,
        [KeyboardKey.F2] = Key.F2,
        [KeyboardKey.F3] = Key.F3,
        [KeyboardKey.F4] = Key.F4,
        [KeyboardKey.F5] = Key.F5,
        [KeyboardKey.F6] = Key.F6,
        [KeyboardKey.F7] = Key.F7,
        [KeyboardKey.F8] = Key.F8,
        [KeyboardKey.F9] = Key.F9,
        [KeyboardKey.F10] = Key.F10,
        [KeyboardKey.F12] = Key.F12,
    };

    /// <summary>raylib's gamepad buttons and the pad buttons they are.</summary>
    private static readonly (GamepadButton Raylib, PadButtons Pad)[] PadButtonMap =
    [
        (GamepadButton.LeftFaceLeft, PadButtons.DPadLeft),
        (GamepadButton.LeftFaceRight, PadButtons.DPadRight),
        (GamepadButton.LeftFaceUp, PadButtons.DPadUp),
        (GamepadButton.LeftFaceDown, PadButtons.DPadDown),
        (GamepadButton.RightFaceDown, PadButtons.A),
        (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.RightFaceLeft, PadButtons.X),
        (GamepadButton.RightFaceUp, PadButtons.Y),
        (GamepadButton.MiddleRight, PadButtons.Start),
    ];

    private readonly InputRoute route = new();
    private readonly List<Key> releasing = new();
    private readonly FocusWatch focus = new();
    private Vector2 lastPointer;

    /// <summary>Feeds this frame's keys, gamepads, mouse and loss of focus; returns the host's own keys that went down.</summary>
    public HostKeys Pump(InputState input, LetterboxView view, DemoAdNetwork? ads = null, ControlKeys? controls = null)
    {
        if (focus.Lost(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized())) input.LoseFocus();
        route.HandOver(input, ads);

        var hostKeys = HostKeys.None;
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if ((KeyboardKey)code == KeyboardKey.M) hostKeys |= HostKeys.ToggleMute;
            if (!KeyMap.TryGetValue((KeyboardKey)code, out var key)) continue;
            if (key == Key.F11) hostKeys |= HostKeys.ToggleFullscreen;
            route.Press(input, key, ads);
        }

        route.BeginPadFrame();
        for (var pad = 0; pad < MaxGamepads; pad++)
            if (Raylib.IsGamepadAvailable(pad)) GamepadMapping.AddHeldKeys(ReadPad(pad), route.HeldByPads, controls ?? ControlKeys.Defaults);
        route.HoldPadKeys(input, ads);

        releasing.Clear();
        foreach (var key in route.Held)
            if (!route.HeldByPads.Contains(key) && !IsAnyDown(key)) releasing.Add(key);
        foreach (var key in releasing) route.Release(input, key);

        var position = view.WindowToCanvas(Raylib.GetMousePosition());
        // Where the mouse rests, for hovered buttons; nowhere while the cursor is outside the window.
        input.Hover(Raylib.IsCursorOnScreen() ? position : null);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            route.Pointer(input, PointerPhase.Down, position, ads);
            lastPointer = position;
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left) && position != lastPointer)
        {
            route.Pointer(input, PointerPhase.Move, position, ads);
            lastPointer = position;
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            route.Pointer(input, PointerPhase.Up, position, ads);
        return hostKeys;
    }

    private static PadState ReadPad(int pad)
    {
        var buttons = PadButtons.None;
        foreach (var (button, padButton) in PadButtonMap)
            if (Raylib.IsGamepadButtonDown(pad, button)) buttons |= padButton;
        return new PadState(buttons, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
    }

    /// <summary>The key map as an array: walking the dictionary through its interface would allocate every frame.</summary>
    private static readonly KeyValuePair<KeyboardKey, Key>[] KeyPairs = [.. KeyMap];

    private static bool IsAnyDown(Key key)
    {
        foreach (var (rayKey, mapped) in KeyPairs)
            if (mapped == key && Raylib.IsKeyDown(rayKey)) return true;
        return false;
    }
}
