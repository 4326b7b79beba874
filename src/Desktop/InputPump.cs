using System.Numerics;
using CapsuleGuard.Desktop.DemoAds;
using CapsuleGuard.Engine.Input;
using Raylib_cs;

namespace CapsuleGuard.Desktop;

/// <summary>
/// Hands raylib's keyboard and mouse to the world's input each frame, before the world's frame runs.
/// Key presses come from raylib's queue, so a key that goes down and up within one frame still
/// arrives; a key the engine holds is released as soon as none of its raylib keys is down. The mouse
/// is pointer 0, in canvas pixels. While a full-screen ad is on screen every key and click goes to
/// the ad instead, and the world gets none: when the ad comes, the world's held keys are released
/// and a held mouse button is let go far off the canvas, so that nothing stays pushed and no button
/// is clicked.
/// </summary>
internal sealed class InputPump
{
    public const int MousePointerId = 0;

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
    };

    /// <summary>Where a pointer is let go when an ad takes the input: off the canvas, over no widget.</summary>
    public static readonly Vector2 FarOffCanvas = new(-100_000, -100_000);

    private readonly HashSet<Key> held = new();
    private readonly List<Key> releasing = new();
    private Vector2 lastPointer;
    private bool isWorldPointerDown;
    private bool wasCapturing;

    /// <summary>Feeds this frame's keys and mouse; returns true when F11 went down (the host toggles fullscreen).</summary>
    public bool Pump(InputState input, LetterboxView view, DemoAdNetwork? ads = null)
    {
        HandOver(input, ads);
        var f11 = false;
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (!KeyMap.TryGetValue((KeyboardKey)code, out var key)) continue;
            if (key == Key.F11) f11 = true;
            Press(input, key, ads);
        }

        releasing.Clear();
        foreach (var key in held)
            if (!IsAnyDown(key)) releasing.Add(key);
        foreach (var key in releasing)
        {
            held.Remove(key);
            input.ReleaseKey(key);
        }

        var position = view.WindowToCanvas(Raylib.GetMousePosition());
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
        return f11;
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

    private static bool IsAnyDown(Key key)
    {
        foreach (var (rayKey, mapped) in KeyMap)
            if (mapped == key && Raylib.IsKeyDown(rayKey)) return true;
        return false;
    }
}
