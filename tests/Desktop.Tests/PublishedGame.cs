using System.Diagnostics;
using System.Runtime.InteropServices;

namespace CapsuleGuard.Desktop.Tests;

/// <summary>
/// The game published the way players get it (<c>dotnet publish src/Desktop -c Release</c>: compiled
/// ahead of time and trimmed), once per test run, into a temporary folder of its own, so the work
/// tree's build is left alone.
/// </summary>
public static class PublishedGame
{
    private static readonly TimeSpan PublishTimeout = TimeSpan.FromMinutes(10);
    private static readonly Lazy<string> Executable = new(Publish);

    /// <summary>Why the game cannot be published here, or null when it can.</summary>
    public static string? WhyCannotPublish()
    {
        if (!OperatingSystem.IsLinux()) return "the published build is tested on Linux only";
        if (RepositoryRoot() is null) return "the tests do not run inside the repository";
        if (WindowedGameDriver.FindOnPath("clang") is null && WindowedGameDriver.FindOnPath("gcc") is null)
            return "there is no C compiler to link the native build (apt-get install gcc)";
        return null;
    }

    /// <summary>The published executable; published on first use.</summary>
    public static string Path => Executable.Value;

    private static string Publish()
    {
        var root = RepositoryRoot() ?? throw new InvalidOperationException("The repository was not found.");
        var folder = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "capsule-guard-published-" + Guid.NewGuid().ToString("N"));
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
        var output = System.IO.Path.Combine(folder, "out");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = root,
        };
        foreach (var a in new[]
        {
            "publish", System.IO.Path.Combine(root, "src", "Desktop", "Desktop.csproj"), "-c", "Release",
            "-r", RuntimeInformation.RuntimeIdentifier, "--artifacts-path", System.IO.Path.Combine(folder, "build"),
            "-o", output, "--nologo",
        })
            start.ArgumentList.Add(a);
        using var publish = Process.Start(start) ?? throw new InvalidOperationException("dotnet publish did not start.");
        var log = publish.StandardOutput.ReadToEndAsync();
        var errors = publish.StandardError.ReadToEndAsync();
        if (!publish.WaitForExit(PublishTimeout))
        {
            publish.Kill(entireProcessTree: true);
            throw new TimeoutException("dotnet publish did not finish.");
        }
        var executable = System.IO.Path.Combine(output, "CapsuleGuard");
        if (publish.ExitCode != 0 || !File.Exists(executable))
            throw new InvalidOperationException($"dotnet publish failed ({publish.ExitCode}):\n{log.Result}\n{errors.Result}");
        return executable;
    }

    /// <summary>The repository the tests were built in, or null when they run elsewhere.</summary>
    public static string? RepositoryRoot()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(System.IO.Path.Combine(folder.FullName, "CapsuleGuard.slnx"))) return folder.FullName;
        return null;
    }
}
