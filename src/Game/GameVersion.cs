using System.Reflection;

namespace CapsuleGuard.Game;

/// <summary>The game's name and the version it was built as (one number, set for the whole build).</summary>
public static class GameVersion
{
    public const string Name = "Capsule Guard";

    /// <summary>The build's version, such as "1.0.0", without the source revision the SDK may append.</summary>
    public static string Number { get; } = Read();

    /// <summary>The name and version as the game shows them: "Capsule Guard 1.0.0".</summary>
    public static string NameAndNumber => $"{Name} {Number}";

    private static string Read()
    {
        var informational = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        var plus = informational.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? informational : informational[..plus];
    }
}
