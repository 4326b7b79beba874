using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace CapsuleGuard.Desktop;

/// <summary>
/// Stops ALSA's library from printing its own errors to standard error. Without a sound card,
/// opening the audio device makes libasound print dozens of lines about missing cards before the
/// audio gives up; the game says the one line that matters instead. Does nothing where libasound
/// is not installed, and on other systems.
/// </summary>
internal static unsafe class AlsaErrorSilencer
{
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var alsa)) return;
        // The library stays loaded: the audio backend opens the same one later, and it keeps the handler.
        if (!NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out var setHandler)) return;
        var set = (delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<byte*, int, byte*, int, byte*, void>, int>)setHandler;
        set(&Ignore);
    }

    /// <summary>
    /// ALSA's error handler: file, line, function, error code and a printf format. The handler is
    /// variadic in C; the format's arguments, which follow, are simply not read.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(byte* file, int line, byte* function, int error, byte* format) { }
}
