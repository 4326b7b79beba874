using CapsuleGuard.Engine.Input;

namespace CapsuleGuard.Game.Options;

/// <summary>The names of keys, as the screens show them and as <c>settings.json</c> writes them.</summary>
public static class KeyNames
{
    private static readonly Dictionary<Key, string> Special = new()
    {
        [Key.Digit0] = "0", [Key.Digit1] = "1", [Key.Digit2] = "2", [Key.Digit3] = "3", [Key.Digit4] = "4",
        [Key.Digit5] = "5", [Key.Digit6] = "6", [Key.Digit7] = "7", [Key.Digit8] = "8", [Key.Digit9] = "9",
        [Key.Escape] = "Esc", [Key.Control] = "Ctrl", [Key.Comma] = ",", [Key.Period] = ".", [Key.Slash] = "/",
        [Key.Semicolon] = ";", [Key.Apostrophe] = "'", [Key.Minus] = "-", [Key.Equal] = "=",
        [Key.LeftBracket] = "[", [Key.RightBracket] = "]", [Key.Backslash] = "\\", [Key.Grave] = "`",
        [Key.PageUp] = "Page Up", [Key.PageDown] = "Page Down",
    };

    private static readonly Dictionary<string, Key> ByName = BuildByName();

    /// <summary>The key's name: "Space", "Left", "P", "1", "Ctrl".</summary>
    public static string Of(Key key) => Special.TryGetValue(key, out var name) ? name : key.ToString();

    /// <summary>The key a name means, in any letter case ("space", "Space"); null for a name no key has.</summary>
    public static Key? Parse(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        return ByName.TryGetValue(name.Trim(), out var key) ? key : null;
    }

    private static Dictionary<string, Key> BuildByName()
    {
        var names = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None) continue;
            names[Of(key)] = key;
            names.TryAdd(key.ToString(), key);
        }
        return names;
    }
}
