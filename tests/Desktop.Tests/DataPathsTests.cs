/*
 * Checks where DataPaths puts the data, config and cache folders on each platform. The tests hand
 * it a PlatformFolders built from made-up values: the platform, a function that looks up
 * environment variables, the home folder and the application data folder. No real XDG variable of
 * the test machine can therefore change a result. Only the relative-path test depends on the
 * process, through its current directory.
 */
using CapsuleGuard.Desktop;

namespace CapsuleGuard.Desktop.Tests;

public sealed class DataPathsTests
{
    /// <summary>
    /// The lookup answers for XDG_DATA_HOME alone and gives null for other names, so an expected
    /// path can come only from that variable or from the home folder.
    /// </summary>
    private static PlatformFolders Linux(string? xdgDataHome) => new(
        HostPlatform.Linux,
        name => name == "XDG_DATA_HOME" ? xdgDataHome : null,
        "/home/ayse",
        "/home/ayse/.config");

    [Theory]
    [InlineData("/data/xdg", "/data/xdg/capsule-guard")]
    [InlineData(null, "/home/ayse/.local/share/capsule-guard")]
    [InlineData("", "/home/ayse/.local/share/capsule-guard")]
    // A relative XDG_DATA_HOME is invalid by the XDG rules and must be ignored, not joined to the working folder.
    [InlineData("relative/share", "/home/ayse/.local/share/capsule-guard")]
    [InlineData("./share", "/home/ayse/.local/share/capsule-guard")]
    public void On_linux_the_data_folder_follows_the_xdg_rules(string? xdgDataHome, string expected)
    {
        Assert.Equal(expected, DataPaths.DataFolder(null, Linux(xdgDataHome)));
    }

    [Fact]
    public void The_data_dir_option_overrides_the_platform_folder_and_is_made_absolute()
    {
        // The option wins over a valid XDG_DATA_HOME, and no "capsule-guard" folder is added below
        // it.
        Assert.Equal("/srv/saves", DataPaths.DataFolder("/srv/saves", Linux("/data/xdg")));

        var relative = DataPaths.DataFolder("saves", Linux(null));
        Assert.True(Path.IsPathFullyQualified(relative));
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), relative);
    }

    [Fact]
    public void Windows_and_macos_use_their_own_application_folders()
    {
        // The lookup answers every name with a path, so reading an XDG variable on these platforms
        // would show up in the result.
        var windows = new PlatformFolders(HostPlatform.Windows, _ => "/ignored/xdg", "/Users/ayse", "/AppData/Roaming");
        var mac = new PlatformFolders(HostPlatform.MacOS, _ => "/ignored/xdg", "/Users/ayse", "/ignored");

        Assert.Equal(Path.Combine("/AppData/Roaming", "capsule-guard"), DataPaths.DataFolder(null, windows));
        Assert.Equal(Path.Combine("/Users/ayse", "Library", "Application Support", "capsule-guard"), DataPaths.DataFolder(null, mac));
    }

    [Theory]
    [InlineData(null, null, "/home/ayse/.config/capsule-guard")]
    [InlineData("/etc/xdg-config", null, "/etc/xdg-config/capsule-guard")]
    [InlineData("relative/config", null, "/home/ayse/.config/capsule-guard")]
    // A run with its own data folder keeps its settings there too, away from the player's.
    [InlineData("/etc/xdg-config", "/srv/saves", "/srv/saves")]
    public void On_linux_the_config_folder_follows_the_xdg_rules_unless_a_data_dir_is_given(string? xdgConfigHome, string? dataDir, string expected)
    {
        // The application data folder is "/ignored" to prove that the Linux fallback is built from
        // the home folder plus ".config".
        var folders = new PlatformFolders(HostPlatform.Linux, name => name == "XDG_CONFIG_HOME" ? xdgConfigHome : null, "/home/ayse", "/ignored");
        Assert.Equal(expected, DataPaths.ConfigFolder(dataDir, folders));
    }

    [Theory]
    [InlineData("/cache/xdg", null, "/cache/xdg/capsule-guard")]
    [InlineData(null, null, "/home/ayse/.cache/capsule-guard")]
    [InlineData("relative/cache", null, "/home/ayse/.cache/capsule-guard")]
    // A run with its own data folder keeps its cache there and leaves the player's alone.
    [InlineData("/cache/xdg", "/srv/saves", "/srv/saves/cache")]
    public void The_cache_folder_follows_the_xdg_rules_or_lives_in_a_given_data_folder(string? xdgCacheHome, string? dataDir, string expected)
    {
        // Unlike the config folder, which is the given data folder itself, the cache gets a
        // "cache" subfolder inside it.
        var linux = new PlatformFolders(HostPlatform.Linux, name => name == "XDG_CACHE_HOME" ? xdgCacheHome : null, "/home/ayse", "/home/ayse/.config");

        Assert.Equal(expected, DataPaths.CacheFolder(dataDir, linux));
    }
}
