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
