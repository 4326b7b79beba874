using System.Diagnostics;
using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Desktop;

/// <summary>
/// Opens a web address in the player's browser, or a folder in the system's file manager, through
/// the system's opener (xdg-open, open or explorer), passing the address or the folder as one
/// argument, never through a shell. Only absolute http and https addresses and absolute paths of
/// folders that exist are opened.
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
        Launch(new Uri(address).AbsoluteUri);
    }

    /// <summary>Shows <paramref name="folder"/> in the file manager.</summary>
    public void OpenFolder(string folder)
    {
        if (!Path.IsPathFullyQualified(folder) || !Directory.Exists(folder))
        {
            log.Warning($"Not opening the folder {LogText.Quote(folder, '\'')}: it is not there.");
            return;
        }
        Launch(folder);
    }

    /// <summary>The program that opens addresses and folders on this system.</summary>
    public static string Opener => OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    private void Launch(string argument)
    {
        var start = new ProcessStartInfo(Opener) { UseShellExecute = false };
        start.ArgumentList.Add(argument);
        try
        {
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open {LogText.Quote(argument, '\'')} with {Opener}: {e.Message}");
        }
    }
}
