using System.Diagnostics;
using System.Runtime.InteropServices;
using CapsuleGuard.Desktop;

namespace CapsuleGuard.Desktop.Tests;

public sealed class ComposeTableSkipTests
{
    /// <summary>
    /// Changes this test process's C environment as the game's own start does (harmless here: only
    /// libX11 reads the variable, and the window tests run the game as processes of their own).
    /// </summary>
    [Fact]
    public void The_window_library_is_pointed_at_an_empty_table_and_programs_the_game_starts_get_the_players_environment()
    {
        if (!OperatingSystem.IsLinux()) return;
        var players = Environment.GetEnvironmentVariable(ComposeTableSkip.Variable);

        Assert.True(ComposeTableSkip.Apply());

        Assert.Equal(ComposeTableSkip.EmptyTable, CEnvironment(ComposeTableSkip.Variable));
        Assert.Equal(players, Environment.GetEnvironmentVariable(ComposeTableSkip.Variable));
        // Started as the game starts the browser or the file manager.
        var start = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardOutput = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("printf %s \"${" + ComposeTableSkip.Variable + "-none}\"");
        using var child = Process.Start(start)!;
        var seen = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        Assert.Equal(players ?? "none", seen);
    }

    /// <summary>The variable as the C library (and so libX11) reads it.</summary>
    private static string? CEnvironment(string name) => Marshal.PtrToStringUTF8(getenv(name));

    [DllImport("libc.so.6")]
    private static extern nint getenv(string name);
}
