using CapsuleGuard.Desktop;
using CapsuleGuard.Engine.Input;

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
