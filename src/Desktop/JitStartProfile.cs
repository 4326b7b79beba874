using System.Runtime;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Prefs;

namespace CapsuleGuard.Desktop;

/// <summary>
/// For the build run by the JIT: the methods the last start had to compile (mostly the library's
/// collections over the game's own structs, which ReadyToRun code cannot hold) are compiled again on
/// another core as soon as this start begins, before the window's thread first calls them (the
/// runtime's multi-core JIT, replaying a profile it keeps in the cache folder). The published build
/// compiles nothing while it runs: its runtime does nothing here and writes no profile. (Not asked of
/// <c>RuntimeFeature</c>: the JIT builds carry the AOT build's switch that says dynamic code is unsupported.)
/// </summary>
internal static class JitStartProfile
{
    public const string FileName = "start.jitprofile";

    public static void Begin(string cacheFolder, Log log)
    {
        try
        {
            Directory.CreateDirectory(cacheFolder);
        }
        catch (Exception e) when (SafeFile.IsFileSystemError(e))
        {
            // Without a cache folder the start only compiles as it goes.
            log.Debug($"No start profile: the cache folder {LogText.Quote(cacheFolder, '\'')} cannot be made ({e.Message}).");
            return;
        }
        ProfileOptimization.SetProfileRoot(cacheFolder);
        ProfileOptimization.StartProfile(FileName);
    }
}
