using System.Numerics;

namespace CapsuleGuard.Engine.Input;

/// <summary>The keys the game knows. The host maps its own key codes to these.</summary>
public enum Key
{
    None, Escape, Enter, Space, Left, Right, Up, Down, A, D, P, Digit1, Digit2, F11, Backspace,
    Tab, Shift, Digit3, Digit4,
    // The rest of a keyboard, so that a player may bind the play actions to any of them.
    B, C, E, F, G, H, I, J, K, L, M, N, O, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit5, Digit6, Digit7, Digit8, Digit9,
    Control, Alt, Comma, Period, Slash, Semicolon, Apostrophe, Minus, Equal, LeftBracket, RightBracket, Backslash, Grave,
    Insert, Delete, Home, End, PageUp, PageDown,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F12,
}

/// <summary>What happened to a pointer this frame.</summary>
public enum PointerPhase { Down, Move, Up }

/// <summary>A pointer event in canvas pixels (origin bottom-left, y up). The mouse is pointer 0.</summary>
public readonly record struct PointerInput(int PointerId, PointerPhase Phase, Vector2 Position);

/// <summary>
/// This frame's input, fed by the host (or a test) before the frame runs: key presses and releases,
/// held keys, and pointer events in order. Presses that go down and up within one frame still count
/// as pressed this frame.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> held = new();
    private readonly HashSet<Key> pressed = new();
    private readonly List<Key> pressedInOrder = new();
    private readonly HashSet<Key> released = new();
    private readonly HashSet<Key> taken = new();
    private readonly List<PointerInput> pointers = new();
    private bool focusLost;

    public IReadOnlyList<PointerInput> PointerEvents => pointers;

    public void PressKey(Key key)
    {
        held.Add(key);
        if (pressed.Add(key)) pressedInOrder.Add(key);
    }

    /// <summary>The first key that went down this frame and that nothing took, or <see cref="Key.None"/>.</summary>
    public Key FirstPressed
    {
        get
        {
            for (var i = 0; i < pressedInOrder.Count; i++)
                if (!taken.Contains(pressedInOrder[i])) return pressedInOrder[i];
            return Key.None;
        }
    }

    public void ReleaseKey(Key key)
    {
        held.Remove(key);
        released.Add(key);
    }

    /// <summary>True when the key went down during this frame and nothing took it (see <see cref="Take"/>).</summary>
    public bool WasPressed(Key key) => pressed.Contains(key) && !taken.Contains(key);

    /// <summary>
    /// Gives this frame's press of the key to one receiver (an open panel): for the rest of the frame
    /// it no longer reads as pressed, so nothing else acts on it. Holding it is not affected.
    /// </summary>
    public void Take(Key key) => taken.Add(key);

    /// <summary>True when the key went up during this frame.</summary>
    public bool WasReleased(Key key) => released.Contains(key);

    /// <summary>True while the key is held (also in the frame it went down).</summary>
    public bool IsHeld(Key key) => held.Contains(key);

    /// <summary>The host says the window lost the player's attention this frame (focus gone, or minimised).</summary>
    public void LoseFocus() => focusLost = true;

    /// <summary>True when the window lost its focus or was minimised during this frame.</summary>
    public bool WasFocusLost => focusLost;

    public void Pointer(int pointerId, PointerPhase phase, Vector2 canvasPosition) =>
        pointers.Add(new PointerInput(pointerId, phase, canvasPosition));

    /// <summary>
    /// Where the mouse rests over the game, in canvas pixels, pressed or not; null when there is no
    /// mouse over it (touch, or the cursor outside the window). Kept from frame to frame.
    /// </summary>
    public Vector2? HoverPosition { get; private set; }

    /// <summary>The host tells where the mouse is this frame (null: not over the game).</summary>
    public void Hover(Vector2? canvasPosition) => HoverPosition = canvasPosition;

    /// <summary>The held keys as a mask: bit <c>(int)key</c> for each (replays record it).</summary>
    internal UInt128 HeldMask => MaskOf(held);
    internal UInt128 ReleasedMask => MaskOf(released);

    /// <summary>This frame's presses in the order they came.</summary>
    internal IReadOnlyList<Key> PressedInOrder => pressedInOrder;

    /// <summary>
    /// Puts in place the whole input of a frame as recorded before: held keys, the presses in order,
    /// released keys, the pointer events in order, the hover position and loss of focus.
    /// </summary>
    internal void Replace(UInt128 heldKeys, IReadOnlyList<Key> pressedKeys, UInt128 releasedKeys, IReadOnlyList<PointerInput> pointerEvents,
        Vector2? hover, bool lostFocus)
    {
        Fill(held, heldKeys);
        pressed.Clear();
        pressedInOrder.Clear();
        for (var i = 0; i < pressedKeys.Count; i++)
            if (pressed.Add(pressedKeys[i])) pressedInOrder.Add(pressedKeys[i]);
        Fill(released, releasedKeys);
        taken.Clear();
        pointers.Clear();
        for (var i = 0; i < pointerEvents.Count; i++) pointers.Add(pointerEvents[i]);
        HoverPosition = hover;
        focusLost = lostFocus;
    }

    /// <summary>Most keys a mask holds; the keys are far fewer.</summary>
    internal const int MaskBits = 128;

    private static UInt128 MaskOf(HashSet<Key> keys)
    {
        UInt128 mask = 0;
        foreach (var key in keys) mask |= UInt128.One << (int)key;
        return mask;
    }

    private static void Fill(HashSet<Key> keys, UInt128 mask)
    {
        keys.Clear();
        for (var bit = 0; mask != 0; bit++, mask >>= 1)
            if ((mask & 1) != 0) keys.Add((Key)bit);
    }

    internal void EndFrame()
    {
        pressed.Clear();
        pressedInOrder.Clear();
        released.Clear();
        taken.Clear();
        pointers.Clear();
        focusLost = false;
    }
}
