using System.Globalization;
using System.Reflection;
using Xunit.Sdk;

namespace CapsuleGuard.Engine.Tests.Prefs;

/// <summary>A fresh, empty folder for one test, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "capsuleguard-prefs-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        // The data folder itself is left for the code under test to create.
        Data = Path.Combine(Root, "data");
    }

    /// <summary>The test's own folder.</summary>
    public string Root { get; }

    /// <summary>A data folder inside <see cref="Root"/> that does not exist yet.</summary>
    public string Data { get; }

    public string PrefsFile => Path.Combine(Data, "prefs.json");

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}

/// <summary>Sets the current culture and UI culture until disposed.</summary>
internal sealed class CultureScope : IDisposable
{
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;
    private readonly CultureInfo uiCulture = CultureInfo.CurrentUICulture;

    public CultureScope(string name)
    {
        var chosen = CultureInfo.GetCultureInfo(name);
        CultureInfo.CurrentCulture = chosen;
        CultureInfo.CurrentUICulture = chosen;
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = uiCulture;
    }
}

/// <summary>
/// Runs each test of the class under the given culture. Turkish is the usual choice: "i".ToUpper()
/// is "İ" there and 0.5 prints as "0,5", which catches culture-dependent parsing and formatting.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Method)]
internal sealed class UseCultureAttribute(string name) : BeforeAfterTestAttribute
{
    private CultureScope? scope;

    public override void Before(MethodInfo methodUnderTest) => scope = new CultureScope(name);

    public override void After(MethodInfo methodUnderTest)
    {
        scope?.Dispose();
        scope = null;
    }
}

/// <summary>A clock that always shows the same moment, for predictable file names.</summary>
internal sealed class FixedTime(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}

/// <summary>File-system entries .NET cannot make, for tests.</summary>
internal static class NativeFiles
{
    /// <summary>Makes a named pipe with the system's mkfifo tool; its exit code (0 on success).</summary>
    public static int MakeFifo(string path)
    {
        using var tool = System.Diagnostics.Process.Start("mkfifo", [path]);
        tool.WaitForExit();
        return tool.ExitCode;
    }
}

internal static class PreferenceStoreTestExtensions
{
    /// <summary>Starts a save of what changed and waits for the writer to finish it.</summary>
    public static void SaveNow(this CapsuleGuard.Engine.Prefs.PreferenceStore store)
    {
        store.Flush();
        Assert.True(store.WaitForSaves(TimeSpan.FromSeconds(30)), "the save did not finish");
    }
}

/// <summary>
/// The real file system with faults put in on purpose: a read that fails as it does for a user
/// without read permission (tests run as root, who may read anything), a move that fails, a flush
/// the disk refuses, and a disk that holds every save until the test lets it go.
/// </summary>
internal sealed class FaultyFiles : CapsuleGuard.Engine.Prefs.StoreFiles
{
    public Exception? ReadFault { get; set; }
    public Exception? MoveAsideFault { get; set; }
    /// <summary>Thrown by every flush of a file to the disk, as the C library's fsync reports a failing disk.</summary>
    public Exception? SyncFault { get; set; }

    /// <summary>While closed, every save waits in its flush to disk, as on a slow or busy disk.</summary>
    public ManualResetEventSlim Disk { get; } = new(initialState: true);

    /// <summary>Set while a save waits for <see cref="Disk"/>.</summary>
    public ManualResetEventSlim SaveWaiting { get; } = new(initialState: false);

    public int SavesWritten;

    public override byte[] ReadAtMost(string path, int maxBytes) =>
        ReadFault is { } fault ? throw fault : base.ReadAtMost(path, maxBytes);

    public override void SyncFile(CapsuleGuard.Engine.Prefs.WrittenFile file, string path)
    {
        if (SyncFault is { } fault) throw fault;
        base.SyncFile(file, path);
    }

    public override void MoveAside(string source, string target)
    {
        if (MoveAsideFault is { } fault) throw fault;
        base.MoveAside(source, target);
    }

    public override void WriteFile(CapsuleGuard.Engine.Prefs.WrittenFile file, string path, ReadOnlySpan<byte> bytes)
    {
        SaveWaiting.Set();
        Disk.Wait();
        SaveWaiting.Reset();
        base.WriteFile(file, path, bytes);
        Interlocked.Increment(ref SavesWritten);
    }
}

/// <summary>
/// Starts tests/PrefsKillProbe, a process that locks a data folder and saves in a tight loop, the
/// way the game would. The test project builds it next to itself and records where it ends up.
/// </summary>
internal static class PrefsProbe
{
    /// <summary>
    /// Starts the probe on <paramref name="dataFolder"/>; <paramref name="saving"/> completes once it
    /// has saved, <paramref name="errors"/> collects its standard error.
    /// </summary>
    public static System.Diagnostics.Process Start(string dataFolder, out TaskCompletionSource saving,
        out System.Collections.Concurrent.ConcurrentQueue<string> errors, IReadOnlyDictionary<string, string>? environment = null,
        IReadOnlyList<string>? wrapper = null, string? copyProbeInto = null)
    {
        var (host, arguments) = Command();
        // Another user may not reach the build folder (a checkout under a private folder), so the
        // probe can run from a copy in a folder everyone can read.
        if (copyProbeInto is not null && !OperatingSystem.IsWindows()) arguments = [CopyProbe(arguments[0], copyProbeInto)];
        // wrapper is a command the probe runs under, with its options: setpriv for another user, strace for a failing disk.
        var start = new System.Diagnostics.ProcessStartInfo(wrapper is { Count: > 0 } ? wrapper[0] : host)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (wrapper is { Count: > 0 })
        {
            foreach (string argument in wrapper.Skip(1)) start.ArgumentList.Add(argument);
            start.ArgumentList.Add(host);
        }
        foreach (string argument in arguments) start.ArgumentList.Add(argument);
        start.ArgumentList.Add(dataFolder);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;

        var process = new System.Diagnostics.Process { StartInfo = start };
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var errorLines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) => { if (e.Data == "saving") ready.TrySetResult(); };
        process.ErrorDataReceived += (_, e) => { if (!string.IsNullOrEmpty(e.Data)) errorLines.Enqueue(e.Data); };
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        saving = ready;
        errors = errorLines;
        return process;
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static string CopyProbe(string dll, string folder)
    {
        string source = Path.GetDirectoryName(dll)!;
        string target = Path.Combine(folder, "probe");
        foreach (string directory in Directory.GetDirectories(source, "*", SearchOption.AllDirectories).Prepend(source))
        {
            string copy = Path.Combine(target, Path.GetRelativePath(source, directory));
            Directory.CreateDirectory(copy);
            File.SetUnixFileMode(copy, (UnixFileMode)0b111_101_101);
        }
        foreach (string file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(target, Path.GetRelativePath(source, file));
            File.Copy(file, copy, overwrite: true);
            File.SetUnixFileMode(copy, (UnixFileMode)0b110_100_100);
        }
        return Path.Combine(target, Path.GetFileName(dll));
    }

    private static (string Host, string[] Arguments) Command()
    {
        string? dll = typeof(PrefsProbe).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .SingleOrDefault(a => a.Key == "PrefsKillProbe")?.Value;
        Assert.True(dll is not null && File.Exists(dll), $"the kill probe was not built: {dll}");

        string? runningHost = Environment.ProcessPath;
        string host = runningHost is not null && Path.GetFileNameWithoutExtension(runningHost) == "dotnet"
            ? runningHost
            : Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        return (host, [dll]);
    }
}
