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

    /// <summary>How long the opener is waited for; one still running then is taken to have opened the page.</summary>
    public static readonly TimeSpan OpenerWait = TimeSpan.FromSeconds(15);

    /// <summary>
    /// Starts the opener and says, when it has ended (off the main thread), whether it opened the
    /// address: false for an address it is not given, an opener that is missing or cannot start,
    /// and one that ends with an error (xdg-open with no browser to hand it to).
    /// </summary>
    public Task<bool> Open(string address)
    {
        if (!IsOpenable(address))
        {
            log.Warning($"Not opening '{address}': only absolute http and https addresses are opened.");
            return Task.FromResult(false);
        }
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(new Uri(address).AbsoluteUri);
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open '{address}' with {opener}: {e.Message}");
            return Task.FromResult(false);
        }
        // explorer reports 1 even when it opened the page.
        return process is null ? Task.FromResult(false) : Ended(process, acceptAnyExit: OperatingSystem.IsWindows());
    }

    /// <summary>Shows <paramref name="folder"/> in the file manager; says so in the log when it cannot.</summary>
    public void OpenFolder(string folder)
    {
        if (!Path.IsPathFullyQualified(folder) || !Directory.Exists(folder))
        {
            log.Warning($"Not opening the folder {LogText.Quote(folder, '\'')}: it is not there.");
            return;
        }
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var start = new ProcessStartInfo(opener) { UseShellExecute = false };
        start.ArgumentList.Add(folder);
        try
        {
            Process.Start(start)?.Dispose();
            log.Info($"Opened the folder {LogText.Quote(folder, '\'')} with {opener}.");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open the folder {LogText.Quote(folder, '\'')} with {opener}: {e.Message}");
        }
    }

    private static async Task<bool> Ended(Process process, bool acceptAnyExit)
    {
        using (process)
        {
            using var wait = new CancellationTokenSource(OpenerWait);
            try
            {
                await process.WaitForExitAsync(wait.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return true;
            }
            return acceptAnyExit || process.ExitCode == 0;
        }
    }
}
