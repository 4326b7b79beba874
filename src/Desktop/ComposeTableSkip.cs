using System.Runtime.InteropServices;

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
/// the change (the runtime run by the JIT takes it at start; the published build when first asked).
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
        _ = Environment.GetEnvironmentVariables();
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc)) return false;
        if (!NativeLibrary.TryGetExport(libc, "setenv", out var setenv)) return false;
        var name = Marshal.StringToCoTaskMemUTF8(Variable);
        var value = Marshal.StringToCoTaskMemUTF8(EmptyTable);
        try
        {
            return ((delegate* unmanaged[Cdecl]<nint, nint, int, int>)setenv)(name, value, 1) == 0;
        }
        finally
        {
            // setenv keeps copies of its own.
            Marshal.FreeCoTaskMem(name);
            Marshal.FreeCoTaskMem(value);
        }
    }
}
