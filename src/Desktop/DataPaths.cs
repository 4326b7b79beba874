namespace CapsuleGuard.Desktop;

public enum HostPlatform { Linux, MacOS, Windows }

/// <summary>What the data folder rules read from the machine: the platform, variables and home folders.</summary>
public sealed record PlatformFolders(
    HostPlatform Platform,
    Func<string, string?> GetEnvironmentVariable,
    string HomeFolder,
    string ApplicationDataFolder,
    string? LocalApplicationDataFolder = null)
{
    /// <summary>The folders of the machine this process runs on.</summary>
    public static PlatformFolders Current() => new(
        OperatingSystem.IsWindows() ? HostPlatform.Windows
            : OperatingSystem.IsMacOS() ? HostPlatform.MacOS
            : HostPlatform.Linux,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
        Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData),
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));
}

/// <summary>Where the game keeps its saved state.</summary>
public static class DataPaths
{
    public const string FolderName = "capsule-guard";

    /// <summary>
    /// The data folder: <paramref name="dataDirOverride"/> when given (made absolute against the
    /// working folder); on Linux <c>$XDG_DATA_HOME/capsule-guard</c> when that variable is an absolute
    /// path (the XDG rules say a relative one is to be ignored), else <c>~/.local/share/capsule-guard</c>;
    /// on macOS <c>~/Library/Application Support/capsule-guard</c>; on Windows the roaming application
    /// data folder.
    /// </summary>
    public static string DataFolder(string? dataDirOverride, PlatformFolders folders)
    {
        if (!string.IsNullOrEmpty(dataDirOverride)) return Path.GetFullPath(dataDirOverride);
        return folders.Platform switch
        {
            HostPlatform.Windows => Path.Combine(folders.ApplicationDataFolder, FolderName),
            HostPlatform.MacOS => Path.Combine(folders.HomeFolder, "Library", "Application Support", FolderName),
            _ => Path.Combine(XdgDataHome(folders), FolderName),
        };
    }

    /// <summary>
    /// The config folder, where <c>settings.json</c> lives: the data folder when
    /// <paramref name="dataDirOverride"/> is given (so a run with its own data folder never reads the
    /// player's settings); on Linux <c>$XDG_CONFIG_HOME/capsule-guard</c> when that variable is an
    /// absolute path, else <c>~/.config/capsule-guard</c>; on macOS and Windows the same folder as
    /// the data.
    /// </summary>
    public static string ConfigFolder(string? dataDirOverride, PlatformFolders folders)
    {
        if (!string.IsNullOrEmpty(dataDirOverride) || folders.Platform != HostPlatform.Linux)
            return DataFolder(dataDirOverride, folders);
        return Path.Combine(XdgFolder(folders, "XDG_CONFIG_HOME", ".config"), FolderName);
    }

    /// <summary>
    /// The cache folder, for what the game can always make again (the drawn art): inside the data
    /// folder when <paramref name="dataDirOverride"/> is given, so a run with its own data folder
    /// leaves the player's cache alone; on Linux <c>$XDG_CACHE_HOME/capsule-guard</c> when that is an
    /// absolute path, else <c>~/.cache/capsule-guard</c>; on macOS <c>~/Library/Caches/capsule-guard</c>;
    /// on Windows <c>capsule-guard\cache</c> in the local (not roaming) application data folder.
    /// </summary>
    public static string CacheFolder(string? dataDirOverride, PlatformFolders folders)
    {
        if (!string.IsNullOrEmpty(dataDirOverride)) return Path.Combine(DataFolder(dataDirOverride, folders), "cache");
        return folders.Platform switch
        {
            HostPlatform.Windows => Path.Combine(folders.LocalApplicationDataFolder ?? folders.ApplicationDataFolder, FolderName, "cache"),
            HostPlatform.MacOS => Path.Combine(folders.HomeFolder, "Library", "Caches", FolderName),
            _ => Path.Combine(XdgFolder(folders, "XDG_CACHE_HOME", ".cache"), FolderName),
        };
    }

    private static string XdgDataHome(PlatformFolders folders) => XdgFolder(folders, "XDG_DATA_HOME", Path.Combine(".local", "share"));

    private static string XdgFolder(PlatformFolders folders, string variable, string fallbackUnderHome)
    {
        var xdg = folders.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return xdg;
        return Path.Combine(folders.HomeFolder, fallbackUnderHome);
    }
}
