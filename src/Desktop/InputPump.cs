using System.Numerics;
using CapsuleGuard.Engine.Input;
using Raylib_cs;

namespace CapsuleGuard.Desktop;

/// <summary>
/// Hands raylib's keyboard and mouse to the world's input each frame, before the world's frame runs.
/// Key presses come from raylib's queue, so a key that goes down and up within one frame still
/// arrives; a key the engine holds is released as soon as none of its raylib keys is down. The mouse
/// is pointer 0, in canvas pixels.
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
        [KeyboardKey.Tab] = Key.Tab,
        [KeyboardKey.LeftShift] = Key.Shift,
        [KeyboardKey.RightShift] = Key.Shift,
        [KeyboardKey.Three] = Key.Digit3,
        [KeyboardKey.Kp3] = Key.Digit3,
        [KeyboardKey.Four] = Key.Digit4,
        [KeyboardKey.Kp4] = Key.Digit4,
    };

    private readonly HashSet<Key> held = new();
    private readonly List<Key> releasing = new();
    private Vector2 lastPointer;

    /// <summary>Feeds this frame's keys and mouse; returns true when F11 went down (the host toggles fullscreen).</summary>
    public bool Pump(InputState input, LetterboxView view)
    {
        var f11 = false;
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            if (!KeyMap.TryGetValue((KeyboardKey)code, out var key)) continue;
            if (key == Key.F11) f11 = true;
            input.PressKey(key);
            held.Add(key);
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
            input.Pointer(MousePointerId, PointerPhase.Down, position);
            lastPointer = position;
        }
        else if (Raylib.IsMouseButtonDown(MouseButton.Left) && position != lastPointer)
        {
            input.Pointer(MousePointerId, PointerPhase.Move, position);
            lastPointer = position;
        }
        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
            input.Pointer(MousePointerId, PointerPhase.Up, position);
        return f11;
    }

    private static bool IsAnyDown(Key key)
    {
        foreach (var (rayKey, mapped) in KeyMap)
            if (mapped == key && Raylib.IsKeyDown(rayKey)) return true;
        return false;
    }
}
