using System.Runtime.InteropServices;

namespace CapsuleGuard.Desktop;

/// <summary>
/// Learns of the X server going away (its connection broken, the session ended) before the process
/// ends. Xlib calls an "I/O error handler" then and ends the process itself as soon as the handler
/// returns, so the usual way out, with its exit save, never runs. This installs a handler that runs
/// the host's last words first. The handler is a plain C function with no room for context, so the
/// action sits in one static field, set only while a session runs.
/// </summary>
internal sealed unsafe class DisplayLossWatch : IDisposable
{
    private static Func<int>? onLost;

    // XSetIOErrorHandler, and the handler it replaced (put back on dispose).
    private readonly delegate* unmanaged<nint, nint> setHandler;
    private readonly nint previous;

    private DisplayLossWatch(delegate* unmanaged<nint, nint> setHandler, nint previous)
    {
        this.setHandler = setHandler;
        this.previous = previous;
    }

    /// <summary>
    /// Installs the handler: <paramref name="lastWords"/> runs on the game's thread when the
    /// display is lost, and its result is the exit code. Null where there is no Xlib (the window
    /// then runs without the watch).
    /// </summary>
    public static DisplayLossWatch? Install(Func<int> lastWords)
    {
        ArgumentNullException.ThrowIfNull(lastWords);
        // The same library the window code loaded, so the handler is the one its connection uses.
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libX11.so.6", out var library)) return null;
        if (!NativeLibrary.TryGetExport(library, "XSetIOErrorHandler", out var set)) return null;
        onLost = lastWords;
        var setHandler = (delegate* unmanaged<nint, nint>)set;
        var previous = setHandler((nint)(delegate* unmanaged<nint, int>)&OnIoError);
        return new DisplayLossWatch(setHandler, previous);
    }

    [UnmanagedCallersOnly]
    private static int OnIoError(nint display)
    {
        // Xlib ends the process when this returns; ending it here instead sets the exit code.
        var lastWords = onLost;
        int exitCode = ExitCodes.Failure;
        try
        {
            if (lastWords is not null) exitCode = lastWords();
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Capsule Guard stopped because of an error while the display went away: {e}");
        }
        Environment.Exit(exitCode);
        return 0;
    }

    public void Dispose()
    {
        if (onLost is null) return;
        onLost = null;
        setHandler(previous);
    }
}
