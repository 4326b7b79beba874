/*
 * Opens the packages of a built release and compares their contents with what the code itself
 * says: the build version, the options of the usage text, and the icons as the art code draws
 * them. Each test first asks ReleaseFileOrSkip for its download, then unpacks it into a scratch
 * folder or reads entries straight from the zip. Linux packages are examined with dpkg-deb and by
 * running the game, while Windows and macOS programs are only parsed, through ExecutableHeaders.
 * The last test ties the downloads together by their listed hashes.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Xml.Linq;
using CapsuleGuard.Desktop;
using CapsuleGuard.Game.Art;

namespace CapsuleGuard.Desktop.Tests;

/// <summary>
/// The downloads <c>tools/release.sh</c> builds, opened and checked as far as this machine can: the
/// layout of each, the icon and the version in its metadata. They run where
/// <see cref="ReleaseFolderVariable"/> names the folder the release was built into (CI does this
/// after building it), and are skipped otherwise.
/// </summary>
public sealed class ReleaseTests : IDisposable
{
    public const string ReleaseFolderVariable = "CAPSULE_GUARD_RELEASE_DIR";

    /// <summary>
    /// The expected file names are built from this too, so a release folder of another version
    /// fails with its files reported missing.
    /// </summary>
    private static readonly string Version = VersionAndIconFilesTests.BuildVersion();
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case unpacks into a folder of its own
    /// and cannot meet another's files.
    /// </summary>
    private readonly string scratch = Path.Combine(Path.GetTempPath(), "capsule-guard-release-test-" + Guid.NewGuid().ToString("N"));

    public ReleaseTests() => Directory.CreateDirectory(scratch);

    public void Dispose()
    {
        if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true);
    }

    /// <summary>
    /// Tells two cases apart: with the variable unset or empty the test is skipped, but once a
    /// folder is named, a file missing from it is a failure.
    /// </summary>
    private static string ReleaseFileOrSkip(string name)
    {
        var folder = Environment.GetEnvironmentVariable(ReleaseFolderVariable);
        Skip.If(string.IsNullOrEmpty(folder), $"Release test skipped: {ReleaseFolderVariable} does not name a folder built by tools/release.sh.");
        var path = Path.Combine(folder, name);
        Assert.True(File.Exists(path), $"{name} is missing from the release in {folder}");
        return path;
    }

    [SkippableFact]
    public void The_deb_installs_the_game_its_command_menu_entry_icons_manual_and_licences_and_runs_no_script()
    {
        var deb = ReleaseFileOrSkip($"capsule-guard_{Version}_amd64.deb");
        // Checked after the file, so a missing .deb fails even on a machine without dpkg-deb.
        Skip.If(WindowedGameDriver.FindOnPath("dpkg-deb") is null, "dpkg-deb is not installed");

        // Asked for several fields, dpkg-deb prints each as "Name: value"; asked for one, it would
        // print the bare value. The line break in the expected texts pins the end of the value, so
        // "Version: 1.2" does not pass for "Version: 1.2.1".
        var fields = Run("dpkg-deb", "--field", deb, "Package", "Version", "Architecture", "Section", "Depends");
        Assert.Contains("Package: capsule-guard\n", fields, StringComparison.Ordinal);
        Assert.Contains($"Version: {Version}\n", fields, StringComparison.Ordinal);
        Assert.Contains("Architecture: amd64\n", fields, StringComparison.Ordinal);
        Assert.Contains("Section: games\n", fields, StringComparison.Ordinal);
        // These are looked for as plain substrings. "libc6 (>= 2." demands a lower bound on the C
        // library but leaves its minor version open.
        foreach (var library in new[] { "libc6 (>= 2.", "libgl1", "libegl1", "libx11-6", "libxkbcommon0", "libxrandr2", "fontconfig", "fonts-dejavu-core", "libicu72" })
            Assert.Contains(library, fields, StringComparison.Ordinal);

        // Only the control file: no maintainer script that could touch a player's files.
        var control = Path.Combine(scratch, "control");
        Run("dpkg-deb", "--control", deb, control);
        Assert.Equal(["control"], Directory.GetFiles(control).Select(Path.GetFileName).Order());

        var tree = Path.Combine(scratch, "tree");
        Run("dpkg-deb", "--extract", deb, tree);
        var game = Path.Combine(tree, "usr/lib/capsule-guard/CapsuleGuard");
        Assert.True(IsExecutable(game), "the game is not executable");
        Assert.True(File.Exists(Path.Combine(tree, "usr/lib/capsule-guard/libraylib.so")));
        // LinkTarget gives the text stored in the link. Being relative, it leads from usr/games to
        // usr/lib both in this extracted tree and once installed.
        Assert.Equal("../lib/capsule-guard/CapsuleGuard", new FileInfo(Path.Combine(tree, "usr/games/capsule-guard")).LinkTarget);

        var entry = DesktopEntry(File.ReadAllText(Path.Combine(tree, "usr/share/applications/capsule-guard.desktop")));
        Assert.Equal("/usr/games/capsule-guard", entry["Exec"]);
        Assert.Equal("Game;ArcadeGame;", entry["Categories"]);
        Assert.Equal("Capsule Guard", entry["Name"]);
        // The icon name comes from the menu entry, so the entry and the icon files must agree as
        // well.
        AssertThemeIcons(Path.Combine(tree, "usr/share/icons/hicolor"), entry["Icon"]);
        var metainfo = XDocument.Load(Path.Combine(tree, "usr/share/metainfo/capsule-guard.metainfo.xml")).Root!;
        Assert.Equal("capsule-guard.desktop", metainfo.Element("launchable")?.Value);
        // Element returns the first match, so this version has to be the first release listed.
        Assert.Equal(Version, metainfo.Element("releases")?.Element("release")?.Attribute("version")?.Value);

        using (var man = new GZipStream(File.OpenRead(Path.Combine(tree, "usr/share/man/man6/capsule-guard.6.gz")), CompressionMode.Decompress))
        using (var reader = new StreamReader(man))
        {
            // The manual's source writes a hyphen as "\-". Undoing that turns "\-\-data\-dir" into
            // "--data-dir", which can then be compared with the names from Options.
            var page = reader.ReadToEnd().Replace("\\-", "-", StringComparison.Ordinal);
            Assert.Contains($"Capsule Guard {Version}", page, StringComparison.Ordinal);
            // An option added to the usage text fails here until the manual names it in bold.
            foreach (var option in Options()) Assert.Contains($"\\fB{option}\\fR", page, StringComparison.Ordinal);
        }
        var copyright = File.ReadAllText(Path.Combine(tree, "usr/share/doc/capsule-guard/copyright"));
        Assert.Contains("License: Zlib", copyright, StringComparison.Ordinal);
        Assert.Contains("Files: usr/lib/capsule-guard/libraylib.so", copyright, StringComparison.Ordinal);
        Assert.True(new FileInfo(Path.Combine(tree, "usr/share/doc/capsule-guard/dotnet-third-party-notices.txt")).Length > 1000);
    }

    [SkippableFact]
    public void The_tar_gz_holds_the_deb_s_build_with_a_readme_the_icons_and_a_menu_entry()
    {
        var name = $"capsule-guard-{Version}-linux-x64";
        var archive = ReleaseFileOrSkip(name + ".tar.gz");
        // Really extracted, not just listed, because the file modes and the running game are
        // checked below. Without overwriting, a file that appears twice in the archive throws.
        using (var gzip = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress))
            TarFile.ExtractToDirectory(gzip, scratch, overwriteFiles: false);
        var folder = Path.Combine(scratch, name);

        var game = Path.Combine(folder, "CapsuleGuard");
        Assert.True(IsExecutable(game), "the game is not executable");
        Assert.True(File.Exists(Path.Combine(folder, "libraylib.so")));
        Assert.Contains($"Capsule Guard {Version}", File.ReadAllText(Path.Combine(folder, "README.txt")), StringComparison.Ordinal);
        Assert.Contains("License: Zlib", File.ReadAllText(Path.Combine(folder, "LICENSES.txt")), StringComparison.Ordinal);
        var entry = DesktopEntry(File.ReadAllText(Path.Combine(folder, "capsule-guard.desktop")));
        // A bare command name here, where the .deb's entry gives the full installed path.
        Assert.Equal("capsule-guard", entry["Exec"]);
        AssertThemeIcons(Path.Combine(folder, "icons", "hicolor"), entry["Icon"]);

        // The comparison needs both dpkg-deb and the .deb lying beside this archive. When either
        // is absent it is left out and the rest of the test still runs.
        var deb = Path.Combine(Path.GetDirectoryName(archive)!, $"capsule-guard_{Version}_amd64.deb");
        if (WindowedGameDriver.FindOnPath("dpkg-deb") is not null && File.Exists(deb))
        {
            var tree = Path.Combine(scratch, "deb");
            Run("dpkg-deb", "--extract", deb, tree);
            // Equal hashes show that both Linux downloads carry the same executable, byte for
            // byte.
            Assert.Equal(Hash(Path.Combine(tree, "usr/lib/capsule-guard/CapsuleGuard")), Hash(game));
        }
        // Starts the packaged game itself, so this test needs a machine that can run the linux-x64
        // build.
        Assert.Equal($"Capsule Guard {Version}", Run(game, "--version").TrimEnd());
    }

    [SkippableFact]
    public void The_windows_zip_holds_a_windowed_exe_with_the_icon_and_version_and_raylib_beside_it()
    {
        var name = $"capsule-guard-{Version}-windows-x64";
        using var zip = ZipFile.OpenRead(ReleaseFileOrSkip(name + ".zip"));

        // Entries with an empty Name are folders and are dropped. The others lose the top folder
        // and its slash, so "capsule-guard-1.2.0-windows-x64/README.txt" becomes "README.txt". The
        // list is exact: one file more or less fails. Ordinal order puts capitals first, hence
        // raylib.dll at the end.
        Assert.Equal(
            ["CapsuleGuard.exe", "LICENSES.txt", "README.txt", "raylib.dll"],
            zip.Entries.Where(e => e.Name.Length > 0).Select(e => e.FullName[(name.Length + 1)..]).Order(StringComparer.Ordinal));
        var (machine, subsystem, resources) = ExecutableHeaders.ReadPe(Bytes(zip, $"{name}/CapsuleGuard.exe"));
        Assert.Equal(ExecutableHeaders.PeMachineX64, machine);
        Assert.Equal(ExecutableHeaders.PeSubsystemWindowsGui, subsystem);
        // One icon group stands for the program's icon, and the group's pictures are separate
        // resources, one for each size in WindowsSizes.
        Assert.Single(resources[ExecutableHeaders.ResourceIconGroup]);
        Assert.Equal(IconFiles.WindowsSizes.Count, resources[ExecutableHeaders.ResourceIcon].Count);
        // A Windows file version has four parts, so version 1.2.0 is expected as 1.2.0.0.
        Assert.Equal($"{Version}.0", ExecutableHeaders.FixedFileVersion(Assert.Single(resources[ExecutableHeaders.ResourceVersion])));
        Assert.Equal(ExecutableHeaders.PeMachineX64, ExecutableHeaders.ReadPe(Bytes(zip, $"{name}/raylib.dll")).Machine);
        Assert.Contains($"Capsule Guard {Version}", Encoding.UTF8.GetString(Bytes(zip, $"{name}/README.txt")), StringComparison.Ordinal);
    }

    [SkippableTheory]
    [InlineData("arm64", ExecutableHeaders.MachOCpuArm64)]
    [InlineData("x64", ExecutableHeaders.MachOCpuX64)]
    public void Each_macos_zip_holds_an_app_bundle_with_its_version_icon_executable_and_raylib(string arch, int cpu)
    {
        using var zip = ZipFile.OpenRead(ReleaseFileOrSkip($"capsule-guard-{Version}-macos-{arch}.zip"));
        const string contents = "Capsule Guard.app/Contents/";

        var plist = InfoPlist(Bytes(zip, contents + "Info.plist"));
        Assert.Equal("example.capsule-guard.game", plist["CFBundleIdentifier"]);
        Assert.Equal("Capsule Guard", plist["CFBundleName"]);
        Assert.Equal(Version, plist["CFBundleShortVersionString"]);
        Assert.Equal(Version, plist["CFBundleVersion"]);
        Assert.Equal("APPL", plist["CFBundlePackageType"]);

        // The path is put together from the plist, so a bundle whose CFBundleExecutable names a
        // file that is not there fails on the null check.
        var executable = zip.GetEntry(contents + "MacOS/" + plist["CFBundleExecutable"]);
        Assert.NotNull(executable);
        // Unix permissions live in the high half of the entry's external attributes.
        Assert.True(((UnixFileMode)(executable.ExternalAttributes >> 16)).HasFlag(UnixFileMode.UserExecute | UnixFileMode.OtherExecute), "the executable lost its execute bits");
        // Game and library must both be built for the bundle's processor. Their minimum systems
        // are compared below too: the plist has to state the higher of the two, since the app
        // needs both to load.
        var binaries = new[] { Bytes(zip, executable.FullName), Bytes(zip, contents + "MacOS/libraylib.dylib") };
        Assert.All(binaries, b => Assert.Equal(cpu, ExecutableHeaders.MachOCpu(b)));
        // macOS refuses an app below its minimum with a clear message, rather than failing to load raylib.
        Assert.Equal(binaries.Max(b => ExecutableHeaders.MachOMinimumSystem(b)), System.Version.Parse(plist["LSMinimumSystemVersion"]));

        var icon = Bytes(zip, contents + "Resources/" + plist["CFBundleIconFile"]);
        // The icon code writes its files afresh into the scratch folder, and the bundle's icon
        // must equal the one .icns among them byte for byte.
        var written = IconFiles.WriteAll(scratch).Single(p => p.EndsWith(".icns", StringComparison.Ordinal));
        Assert.Equal(File.ReadAllBytes(written), icon);
        Assert.NotNull(zip.GetEntry("README.txt"));
        Assert.NotNull(zip.GetEntry("LICENSES.txt"));
    }

    [SkippableFact]
    public void SHA256SUMS_lists_every_download_with_its_hash()
    {
        var sums = ReleaseFileOrSkip("SHA256SUMS");
        var folder = Path.GetDirectoryName(sums)!;

        // Each line is a hash, two spaces and a file name. Splitting into at most two parts keeps
        // a name whole, and a name listed twice throws in ToDictionary.
        var listed = File.ReadAllLines(sums).Select(l => l.Split("  ", 2)).ToDictionary(p => p[1], p => p[0]);
        // In ordinal order "-" comes before "_", which is why the .deb is expected last.
        Assert.Equal(
            [$"capsule-guard-{Version}-linux-x64.tar.gz", $"capsule-guard-{Version}-macos-arm64.zip", $"capsule-guard-{Version}-macos-x64.zip",
             $"capsule-guard-{Version}-windows-x64.zip", $"capsule-guard_{Version}_amd64.deb"],
            listed.Keys.Order(StringComparer.Ordinal));
        // Files are looked up beside SHA256SUMS, so all the listed downloads must be there. The
        // text comparison also requires lower-case hashes, as Hash returns them.
        foreach (var (file, hash) in listed) Assert.Equal(hash, Hash(Path.Combine(folder, file)));
    }

    /// <summary>The options <c>--help</c> lists, such as "--data-dir".</summary>
    internal static IEnumerable<string> Options() =>
        CommandLine.Usage.Split('\n').Where(l => l.StartsWith("  --", StringComparison.Ordinal)).Select(l => l.Trim().Split(' ')[0]);

    /// <summary>The keys of a desktop entry's main group.</summary>
    internal static Dictionary<string, string> DesktopEntry(string text) =>
        text.Split('\n').SkipWhile(l => l != "[Desktop Entry]").Skip(1).TakeWhile(l => !l.StartsWith('['))
            .Where(l => l.Contains('=')).Select(l => l.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);

    /// <summary>Checks that an icon theme folder holds the game's icon at every size, as the art code draws it.</summary>
    internal static void AssertThemeIcons(string theme, string iconName)
    {
        // Decoded pixels are compared, not the files, so the way a PNG is compressed does not
        // matter.
        foreach (var size in GameIcon.ThemeSizes)
            Assert.Equal(GameIcon.Draw(size).Pixels, PngFile.Read(Path.Combine(theme, $"{size}x{size}", "apps", iconName + ".png")).Rgba);
    }

    /// <summary>
    /// Windows has no such mode bits and GetUnixFileMode throws there, so it is answered first.
    /// HasFlag asks for both bits at once: mode 755 passes, 744 does not.
    /// </summary>
    private static bool IsExecutable(string path) =>
        OperatingSystem.IsWindows() || File.GetUnixFileMode(path).HasFlag(UnixFileMode.UserExecute | UnixFileMode.OtherExecute);

    /// <summary>
    /// A plist's dict is a flat run of key, value, key, value, so the loop steps by two. Only
    /// string values are kept; looking up a key with another kind of value, such as true or an
    /// array, throws.
    /// </summary>
    private static Dictionary<string, string> InfoPlist(byte[] xml)
    {
        var dict = XDocument.Parse(Encoding.UTF8.GetString(xml)).Root!.Element("dict")!.Elements().ToList();
        var values = new Dictionary<string, string>();
        for (var i = 0; i + 1 < dict.Count; i += 2)
            if (dict[i].Name == "key" && dict[i + 1].Name == "string") values[dict[i].Value] = dict[i + 1].Value;
        return values;
    }

    /// <summary>
    /// Reads an entry whole into memory, since the callers want arrays. A missing entry fails the
    /// test by name rather than with a null reference.
    /// </summary>
    private static byte[] Bytes(ZipArchive zip, string name)
    {
        var entry = zip.GetEntry(name) ?? throw new Xunit.Sdk.XunitException($"{name} is missing from the archive");
        using var stream = entry.Open();
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private static string Hash(string path)
    {
        using var file = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(file));
    }

    /// <summary>
    /// Runs a program to its end and returns its standard output. A non-zero exit fails the test
    /// with the error text quoted; after a success the error text is ignored.
    /// </summary>
    internal static string Run(string program, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start.");
        // Both pipes are read from the start, before the wait. A program that fills an unread pipe
        // would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // Child processes go too, so none is left holding files in the scratch folder.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish.");
        }
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', arguments)} failed ({process.ExitCode}): {errors.Result}");
        return output.Result;
    }
}
