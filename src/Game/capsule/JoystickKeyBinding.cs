using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Game.Capsule;

/// <summary>
/// Pushes the joystick fully left or right while a side key is held, through the joystick's own
/// pointer handlers, as a pointer of its own would. The joystick's output then drives exactly the
/// steering the screen drives. When both sides are held, the side pressed last wins. A finger or the
/// mouse that already holds the joystick keeps it; the keys take over once it lets go.
/// </summary>
public sealed class JoystickKeyBinding : Component
{
    /// <summary>The pointer id the keyboard uses; real pointers are 0 and up.</summary>
    public const int KeyboardPointerId = -2;

    [Required] public JoystickUI joystick = null!;
    public Key[] leftKeys = [Key.Left, Key.A];
    public Key[] rightKeys = [Key.Right, Key.D];

    /// <summary>-1 or 1: the side whose key went down last, which wins while both are held.</summary>
    private int lastPressedSide = 1;
    /// <summary>The side the keyboard pushes now, or 0 when it does not hold the joystick.</summary>
    private int pushedSide;
    /// <summary>Where the keyboard's pointer went down: the joystick's centre, in canvas pixels.</summary>
    private Vector2 grabCentre;

    protected override void OnStart()
    {
        // Steering keys (and the pad's stick and D-pad, which hold them) are the launcher's here,
        // not the keyboard focus's.
        foreach (var key in (Key[])[.. leftKeys, .. rightKeys, Key.Up, Key.Down]) World.Ui.Focus.Claim(this, key);
    }

    protected override void OnFrame()
    {
        if (AnyPressed(rightKeys)) lastPressedSide = 1;
        if (AnyPressed(leftKeys)) lastPressedSide = -1;
        var rightHeld = AnyHeld(rightKeys);
        var leftHeld = AnyHeld(leftKeys);
        var side = rightHeld && leftHeld ? lastPressedSide : rightHeld ? 1 : leftHeld ? -1 : 0;

        if (side == 0)
        {
            Release();
            return;
        }
        if (!joystick.IsHeldBy(KeyboardPointerId))
        {
            pushedSide = 0;
            if (!Grab()) return;
        }
        if (side == pushedSide) return;

        // Twice the radius out, so the knob rests on the rim and the output is exactly (±1, 0).
        var target = grabCentre + new Vector2(side * 2f * joystick.hareketAlaniYaricap, 0);
        joystick.ParmakSuruklendi(new PointerEventData(KeyboardPointerId, target));
        pushedSide = side;
    }

    /// <summary>Puts the keyboard's pointer down on the knob; false when something else holds it.</summary>
    private bool Grab()
    {
        var knob = joystick.joystickImage?.Owner.Get<RectLayout>();
        if (knob is null) return false;
        var at = new Vector2(knob.Position.X, knob.Position.Y);
        joystick.ParmakDokundu(new PointerEventData(KeyboardPointerId, at));
        if (!joystick.IsHeldBy(KeyboardPointerId)) return false;
        grabCentre = at;
        return true;
    }

    private void Release()
    {
        pushedSide = 0;
        if (!joystick.IsHeldBy(KeyboardPointerId)) return;
        joystick.ParmakKalkti(new PointerEventData(KeyboardPointerId, grabCentre));
    }

    private bool AnyHeld(Key[] keys)
    {
        foreach (var key in keys)
            if (World.Input.IsHeld(key)) return true;
        return false;
    }

    private bool AnyPressed(Key[] keys)
    {
        foreach (var key in keys)
            if (World.Input.WasPressed(key)) return true;
        return false;
    }
}
