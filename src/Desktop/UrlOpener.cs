using System.Diagnostics;
using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Desktop;

/// <summary>
/// Opens a web address in the player's browser through the system's opener (xdg-open, open or
/// explorer), passing the address as one argument, never through a shell. Only absolute http and
/// https addresses are opened.
/// </summary>
internal sealed class UrlOpener(Log log)
{
    public static bool IsOpenable(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    public void Open(string address)
    {
        if (!IsOpenable(address))
        {
            log.Warning($"Not opening '{address}': only absolute http and https addresses are opened.");
            return;
        }
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(new Uri(address).AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open '{address}' with {opener}: {e.Message}");
        }
    }
}
