using System.Runtime.InteropServices;

namespace CapsuleGuard.Desktop;

/// <summary>
/// Turns Ctrl+C and SIGTERM into a flag the frame loop checks, so the game leaves its loop normally
/// and saves, instead of the runtime ending the process mid-frame.
/// </summary>
internal sealed class ShutdownSignal : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private volatile bool isRequested;

    public ShutdownSignal()
    {
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    context.Cancel = true;
                    isRequested = true;
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGTERM; closing the window still ends the game cleanly.
            }
        }
    }

    public bool IsRequested => isRequested;

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
