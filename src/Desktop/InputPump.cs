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
/// <para>While a full-screen ad is on screen every key, pad press and click goes to the ad instead,
/// and the world gets none: when the ad comes, the world's held keys are released and a held mouse
/// button is let go far off the canvas, so that nothing stays pushed and no button is clicked; a pad
/// button still held when the ad goes reaches the world only once it has been let go.</para>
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

    /// <summary>Where a pointer is let go when an ad takes the input: off the canvas, over no widget.</summary>
    public static readonly Vector2 FarOffCanvas = new(-100_000, -100_000);

    private readonly HashSet<Key> held = new();
    private HashSet<Key> heldByPads = new();
    private HashSet<Key> heldByPadsBefore = new();
    /// <summary>Pad keys held while an ad was on screen: the world gets them once they are let go and pressed again.</summary>
    private readonly HashSet<Key> padKeysForTheAd = new();
    private readonly List<Key> releasing = new();
    private readonly List<Key> letGo = new();
    private readonly FocusWatch focus = new();
    private Vector2 lastPointer;
    private bool isWorldPointerDown;
    private bool wasCapturing;

    /// <summary>Feeds this frame's keys, gamepads, mouse and loss of focus; returns the host's own keys that went down.</summary>
    public HostKeys Pump(InputState input, LetterboxView view, DemoAdNetwork? ads = null, ControlKeys? controls = null)
    {
        if (focus.Lost(Raylib.IsWindowFocused(), Raylib.IsWindowMinimized())) input.LoseFocus();
        HandOver(input, ads);

        var hostKeys = HostKeys.None;
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if ((KeyboardKey)code == KeyboardKey.M) hostKeys |= HostKeys.ToggleMute;
            if (!KeyMap.TryGetValue((KeyboardKey)code, out var key)) continue;
            if (key == Key.F11) hostKeys |= HostKeys.ToggleFullscreen;
            Press(input, key, ads);
        }

        BeginPadFrame();
        for (var pad = 0; pad < MaxGamepads; pad++)
            if (Raylib.IsGamepadAvailable(pad)) GamepadMapping.AddHeldKeys(ReadPad(pad), heldByPads, controls ?? ControlKeys.Defaults);
        HoldPadKeys(input, ads);

        releasing.Clear();
        foreach (var key in held)
            if (!heldByPads.Contains(key) && !IsAnyDown(key)) releasing.Add(key);
        foreach (var key in releasing)
        {
            held.Remove(key);
            input.ReleaseKey(key);
        }

        var position = view.WindowToCanvas(Raylib.GetMousePosition());
        // Where the mouse rests, for hovered buttons; nowhere while the cursor is outside the window.
        input.Hover(Raylib.IsCursorOnScreen() ? position : null);
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            Pointer(input, PointerPhase.Down, position, ads);
            lastPointer = position;
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left) && position != lastPointer)
        {
            Pointer(input, PointerPhase.Move, position, ads);
            lastPointer = position;
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            Pointer(input, PointerPhase.Up, position, ads);
        return hostKeys;
    }

    /// <summary>When a full-screen ad has just come, lets go of everything the world holds.</summary>
    internal void HandOver(InputState input, DemoAdNetwork? ads)
    {
        var capturing = ads is { CapturesInput: true };
        if (capturing && !wasCapturing)
        {
            foreach (var key in held) input.ReleaseKey(key);
            held.Clear();
            if (isWorldPointerDown) input.Pointer(MousePointerId, PointerPhase.Up, FarOffCanvas);
            isWorldPointerDown = false;
        }
        wasCapturing = capturing;
    }

    /// <summary>A key that went down: to the ad on screen, else to the world.</summary>
    internal void Press(InputState input, Key key, DemoAdNetwork? ads)
    {
        if (ads is { CapturesInput: true })
        {
            ads.PressKey(key);
            return;
        }
        input.PressKey(key);
        held.Add(key);
    }

    /// <summary>The keys the pads hold this frame, filled after <see cref="BeginPadFrame"/>.</summary>
    internal HashSet<Key> HeldByPads => heldByPads;

    /// <summary>Keeps last frame's pad keys and starts this frame's empty.</summary>
    internal void BeginPadFrame()
    {
        (heldByPads, heldByPadsBefore) = (heldByPadsBefore, heldByPads);
        heldByPads.Clear();
    }

    /// <summary>
    /// The keys the pads hold this frame: while an ad is on screen, a newly held one presses it there;
    /// otherwise the world holds them, except those held since the ad was on screen.
    /// </summary>
    internal void HoldPadKeys(InputState input, DemoAdNetwork? ads)
    {
        letGo.Clear();
        foreach (var key in padKeysForTheAd)
            if (!heldByPads.Contains(key)) letGo.Add(key);
        foreach (var key in letGo) padKeysForTheAd.Remove(key);

        // Decided once: the keys of the press that closes the ad stay with the ad.
        var capturing = ads is { CapturesInput: true };
        foreach (var key in heldByPads)
        {
            if (capturing)
            {
                if (padKeysForTheAd.Add(key) && !heldByPadsBefore.Contains(key)) ads!.PressKey(key);
            }
            else if (!padKeysForTheAd.Contains(key) && held.Add(key))
            {
                input.PressKey(key);
            }
        }
    }

    /// <summary>A mouse event in canvas pixels: to the ad on screen, else to the world.</summary>
    internal void Pointer(InputState input, PointerPhase phase, Vector2 position, DemoAdNetwork? ads)
    {
        if (ads is { CapturesInput: true })
        {
            ads.Pointer(phase, position);
            return;
        }
        // A move or up for a press the world never saw (it went to an ad) is dropped.
        if (phase != PointerPhase.Down && !isWorldPointerDown) return;
        input.Pointer(MousePointerId, phase, position);
        isWorldPointerDown = phase != PointerPhase.Up;
    }


    private static PadState ReadPad(int pad)
    {
        var buttons = PadButtons.None;
        foreach (var (button, padButton) in PadButtonMap)
            if (Raylib.IsGamepadButtonDown(pad, button)) buttons |= padButton;
        return new PadState(buttons, Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX));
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
