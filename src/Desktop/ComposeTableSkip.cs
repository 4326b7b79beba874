using System.Runtime.InteropServices;
using System.Text;

namespace CapsuleGuard.Desktop;

/// <summary>
/// Spares the window's opening the X input method's compose table. The window library opens an input
/// method for typed text, and libX11 then parses the locale's compose table (half a megabyte of dead
/// key and compose sequences, read character by character): about 40 ms of every start, a quarter of
/// the window's opening on software GL. The game reads keys, never typed text, so its process points
/// libX11 at an empty table instead; key presses are reported as before.
/// <para>
/// Only the C library's environment changes. The programs the game starts (the browser, the file
/// manager) get the player's environment as it was: .NET hands them its own copy, taken here before
/// the change.
/// </para>
/// </summary>
internal static unsafe class ComposeTableSkip
{
    public const string Variable = "XCOMPOSEFILE";
    public const string EmptyTable = "/dev/null";

    /// <summary>
    /// Call first thing, before the game starts any thread of its own: the C library's environment is
    /// not safe to change while other threads read it. True when the table is skipped.
    /// </summary>
    public static bool Apply()
    {
        if (!OperatingSystem.IsLinux()) return false;
        // Set to its own value, the variable makes the runtime take its copy of the environment now,
        // before the change (the published build takes it only when a variable is first set).
        Environment.SetEnvironmentVariable(Variable, Environment.GetEnvironmentVariable(Variable));
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)) return false;
        if (!NativeLibrary.TryGetExport(libc, "setenv", out var setenv)) return false;
        fixed (byte* name = Encoding.UTF8.GetBytes(Variable + '\0'))
        fixed (byte* value = Encoding.UTF8.GetBytes(EmptyTable + '\0'))
            return ((delegate* unmanaged[Cdecl]<byte*, byte*, int, int>)setenv)(name, value, 1) == 0;
    }
}
