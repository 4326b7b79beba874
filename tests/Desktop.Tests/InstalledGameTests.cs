namespace CapsuleGuard.Desktop.Tests;

/// <summary>
/// The game as a player installed it from the .deb: started from its menu entry's command in a real
/// window. Runs where <see cref="InstalledEntryVariable"/> names the installed desktop entry
/// (<c>tools/check-deb.sh</c> sets it while the package is installed), and is skipped otherwise.
/// </summary>
public sealed class InstalledGameTests
{
    public const string InstalledEntryVariable = "CAPSULE_GUARD_INSTALLED_ENTRY";

    [SkippableFact]
    public void The_installed_game_starts_from_its_menu_entry_and_draws_what_the_built_game_draws()
    {
        var entryPath = Environment.GetEnvironmentVariable(InstalledEntryVariable);
        Skip.If(string.IsNullOrEmpty(entryPath), $"Installed game test skipped: {InstalledEntryVariable} does not name an installed desktop entry.");
        var entry = ReleaseTests.DesktopEntry(File.ReadAllText(entryPath));
        // Our entry's Exec is the command alone, as a menu runs it (no field codes, no arguments).
        var command = entry["Exec"];
        Assert.True(Path.IsPathRooted(command) && File.Exists(command), $"the entry's command '{command}' is not installed");
        Assert.Equal($"Capsule Guard {VersionAndIconFilesTests.BuildVersion()}", ReleaseTests.Run(command, "--version").TrimEnd());
        ReleaseTests.AssertThemeIcons(Path.Combine(Path.GetDirectoryName(entryPath)!, "..", "icons", "hicolor"), entry["Icon"]);

        using var driver = GameWindowTests.StartOrSkip();
        string Shoot(string? program, string name)
        {
            driver.Program = program;
            var screenshot = Path.Combine(driver.DataFolder, "shots", name);
            driver.StartGame("--scene", "ana ekran", "--seed", "7", "--frames", "120", "--screenshot", screenshot);
            var exitCode = driver.WaitForExit(TimeSpan.FromSeconds(90));
            Assert.True(exitCode == 0, $"{program ?? "the built game"} exited with {exitCode}. Output:\n{driver.GameOutput}");
            return screenshot;
        }
        // Its window carries the game's icon, for the task bar and the window list.
        Skip.If(WindowedGameDriver.FindOnPath("xprop") is null, "xprop is not installed (apt-get install x11-utils)");
        driver.Program = command;
        driver.StartGameAndWaitForPlay("--scene", "ana ekran");
        // The icon is given to the window just after its first frame: looked for until it is there.
        var icon = XProp(driver, driver.FindWindow(), "_NET_WM_ICON");
        for (var waited = System.Diagnostics.Stopwatch.StartNew(); !icon.Contains("Icon (", StringComparison.Ordinal) && waited.Elapsed < TimeSpan.FromSeconds(20);)
        {
            Thread.Sleep(100);
            icon = XProp(driver, driver.FindWindow(), "_NET_WM_ICON");
        }
        Assert.Contains("Icon (32 x 32)", icon, StringComparison.Ordinal);
        Assert.Contains("Icon (64 x 64)", icon, StringComparison.Ordinal);
        driver.Terminate();
        Assert.Equal(0, driver.WaitForExit(TimeSpan.FromSeconds(60)));

        var installed = PngFile.Read(Shoot(command, "installed.png"));
        var built = PngFile.Read(Shoot(null, "built.png"));

        GameWindowTests.AssertShowsAPicture(installed);
        // The same screen: nearly every pixel alike (walkers crossing it and the clock may move).
        var alike = 0;
        for (var i = 0; i < installed.Rgba.Length; i += 4)
            if (Math.Abs(installed.Rgba[i] - built.Rgba[i]) + Math.Abs(installed.Rgba[i + 1] - built.Rgba[i + 1]) + Math.Abs(installed.Rgba[i + 2] - built.Rgba[i + 2]) < 24)
                alike++;
        Assert.True(alike > installed.Width * installed.Height * 0.9, $"only {alike} of {installed.Width * installed.Height} pixels match the built game's picture");
    }

    private static string XProp(WindowedGameDriver driver, string window, string property)
    {
        var start = new System.Diagnostics.ProcessStartInfo("xprop") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-id", window, property }) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = driver.Display;
        using var xprop = System.Diagnostics.Process.Start(start) ?? throw new InvalidOperationException("xprop did not start.");
        var output = xprop.StandardOutput.ReadToEnd();
        xprop.WaitForExit();
        return output;
    }
}
