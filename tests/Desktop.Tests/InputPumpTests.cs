using CapsuleGuard.Desktop;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Game.Options;

namespace CapsuleGuard.Desktop.Tests;

public sealed class InputPumpTests
{
    [Fact]
    public void Every_key_the_game_knows_can_be_typed_on_the_keyboard()
    {
        var reachable = InputPump.KeyMap.Values.ToHashSet();

        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
            Assert.Contains(key, reachable);
    }
}

public sealed class GamepadMappingTests
{
    public static TheoryData<PadButtons, float, float, Key[]> PadStates() => new()
    {
        { PadButtons.None, 0f, -0.6f, [Key.Up] },             // the stick up and down moves the focus in menus
        { PadButtons.None, 0f, 0.9f, [Key.Down] },
        { PadButtons.None, 0.2f, 0.3f, [] },
        { PadButtons.None, 0f, 0f, [] },
        { PadButtons.None, 0.49f, 0f, [] },                       // a stick resting off-centre steers nothing
        { PadButtons.None, -0.49f, 0f, [] },
        { PadButtons.None, -0.5f, 0f, [Key.Left] },
        { PadButtons.None, 1f, 0f, [Key.Right] },
        { PadButtons.DPadLeft, 0f, 0f, [Key.Left] },
        { PadButtons.DPadRight, 0f, 0f, [Key.Right] },
        { PadButtons.DPadRight, -1f, 0f, [Key.Left, Key.Right] }, // both sides held: the joystick binding picks the later
        { PadButtons.DPadUp | PadButtons.DPadDown, 0f, 0f, [Key.Up, Key.Down] },
        { PadButtons.A, 0f, 0f, [Key.Space, Key.Enter] },         // fires in play, presses a panel's main button
        { PadButtons.B, 0f, 0f, [Key.Escape] },
        { PadButtons.X, 0f, 0f, [Key.Digit1] },
        { PadButtons.Y, 0f, 0f, [Key.Digit2] },
        { PadButtons.Start, 0f, 0f, [Key.P] },
        { PadButtons.A | PadButtons.Y, 0.8f, 0f, [Key.Space, Key.Enter, Key.Digit2, Key.Right] },
    };

    [Theory]
    [MemberData(nameof(PadStates))]
    public void A_pad_holds_the_keys_a_keyboard_player_would_hold(PadButtons buttons, float stickX, float stickY, Key[] expected)
    {
        var keys = new HashSet<Key>();

        GamepadMapping.AddHeldKeys(new PadState(buttons, stickX, stickY), keys, ControlKeys.Defaults);

        Assert.Equal(expected.Order(), keys.Order());
    }

    public static TheoryData<PadButtons, float, Key[]> ReboundPadStates() => new()
    {
        { PadButtons.A, 0f, [Key.F, Key.Enter] },            // fires on the new key, still presses a panel's main button
        { PadButtons.None, -1f, [Key.Left, Key.J] },         // the stick steers on the new keys, and moves through menus
        { PadButtons.DPadLeft, 0f, [Key.Left, Key.J] },      // the D-pad also keeps the menus' arrow
        { PadButtons.X | PadButtons.Y | PadButtons.Start, 0f, [Key.Digit1, Key.Space, Key.P] },
    };

    [Theory]
    [MemberData(nameof(ReboundPadStates))]
    public void After_a_rebinding_the_pad_plays_on_the_new_keys(PadButtons buttons, float stickX, Key[] expected)
    {
        var controls = ControlKeys.Defaults.Rebind(PlayAction.Fire, Key.F).Keys
            .Rebind(PlayAction.SteerLeft, Key.J).Keys
            .Rebind(PlayAction.Poison, Key.Space).Keys;
        var keys = new HashSet<Key>();

        GamepadMapping.AddHeldKeys(new PadState(buttons, stickX), keys, controls);

        Assert.Equal(expected.Order(), keys.Order());
    }
}

public sealed class FocusWatchTests
{
    [Theory]
    // Each look: F focused, f not focused, M focused but minimised. Expected: the looks at which the focus is lost.
    [InlineData("FFfF", new[] { 2 })]
    [InlineData("FMMF", new[] { 1 })]
    [InlineData("fffF", new int[0])]          // never had the focus, as under a bare X server
    [InlineData("FfFfff", new[] { 1, 3 })]
    [InlineData("MMf", new int[0])]
    public void The_focus_is_lost_once_at_each_change_from_focused_to_unfocused_or_minimised(string looks, int[] expected)
    {
        var watch = new FocusWatch();
        var lost = looks.Select((look, i) => (i, watch.Lost(look != 'f', look == 'M'))).Where(l => l.Item2).Select(l => l.i);
        Assert.Equal(expected, lost.ToArray());
    }
}
