using System.Runtime.InteropServices;
using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Desktop;

/// <summary>
/// Finds out, before raylib tries, whether a window can be opened. raylib's Linux build draws through
/// X11 only (on Wayland through XWayland), and it crashes instead of failing cleanly when the X server
/// cannot be reached, so the host opens an X connection itself first. The connection is kept until
/// the window is open: an X server whose last client leaves resets itself, and a window opened while
/// it does fails (and raylib crashes) — as happened under Xvfb, where the probe was the only client.
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    private readonly nint library;
    private nint display;

    private DisplayProbe(nint library, nint display)
    {
        this.library = library;
        this.display = display;
    }

    /// <summary>
    /// A connection to the display, to keep until the window is open; null, with the one line that
    /// tells the player why, when there is no display to open a window on.
    /// </summary>
    public static DisplayProbe? Connect(out string? whyNot)
    {
        whyNot = null;
        if (!OperatingSystem.IsLinux()) return new DisplayProbe(0, 0);
        var hasX = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var hasWayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (!hasX && !hasWayland)
        {
            whyNot = GameHost.NoDisplayMessage;
            return null;
        }
        if (OpenXDisplay() is { } probe) return probe;
        whyNot = hasX
            ? $"No display found: the X server at DISPLAY={LogText.Quote(Environment.GetEnvironmentVariable("DISPLAY") ?? "", '\'')} cannot be reached."
            : "No display found: Capsule Guard draws through X11; on Wayland it needs XWayland (DISPLAY).";
        return null;
    }

    private static DisplayProbe? OpenXDisplay()
    {
        // Left loaded: the window code loads the same library again right after.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)) return null;
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)) return null;
        var display = ((delegate* unmanaged<byte*, nint>)open)(null);
        return display == 0 ? null : new DisplayProbe(library, display);
    }

    public void Dispose()
    {
        if (display == 0) return;
        if (NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
            ((delegate* unmanaged<nint, int>)close)(display);
        display = 0;
    }
}
