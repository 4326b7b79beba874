using System.Runtime.InteropServices;
using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Desktop;

/// <summary>
/// Finds out, before raylib tries, whether a window can be opened. raylib's Linux build draws through
/// X11 only (on Wayland through XWayland), and it crashes instead of failing cleanly when the X server
/// cannot be reached, so the host opens and closes an X connection itself first.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a window can be opened here; otherwise the one line that tells the player why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var hasX = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var hasWayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (!hasX && !hasWayland) return GameHost.NoDisplayMessage;
        if (CanOpenXDisplay()) return null;
        return hasX
            ? $"No display found: the X server at DISPLAY={LogText.Quote(Environment.GetEnvironmentVariable("DISPLAY") ?? "", '\'')} cannot be reached."
            : "No display found: Capsule Guard draws through X11; on Wayland it needs XWayland (DISPLAY).";
    }

    private static bool CanOpenXDisplay()
    {
        // Left loaded: the window code loads the same library again right after.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)) return false;
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)
            || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
            return false;
        var display = ((delegate* unmanaged<byte*, nint>)open)(null);
        if (display == 0) return false;
        ((delegate* unmanaged<nint, int>)close)(display);
        return true;
    }
}
