/*
 * Runs the game's command line inside the test process through Program.Run and checks the exit
 * code, the captured text and the icon files left on disk. The test framework makes a new instance
 * for each test, so each has its own temporary folder, which Dispose removes. The icon containers
 * are parsed by hand here, and Picture cuts each embedded image out so that PngFile can read it
 * back.
 */
using System.Buffers.Binary;
using System.Text;
using System.Xml.Linq;
using CapsuleGuard.Desktop;
using CapsuleGuard.Game.Art;

namespace CapsuleGuard.Desktop.Tests;

public sealed class VersionAndIconFilesTests : IDisposable
{
    /// <summary>
    /// Only a path: nothing creates the folder here, so the icon command meets a missing one and
    /// Dispose has to check that it exists.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "capsule-guard-icons-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>The one version number, as the build file that every project shares states it.</summary>
    public static string BuildVersion()
    {
        var root = PublishedGame.RepositoryRoot() ?? throw new InvalidOperationException("The repository was not found.");
        var props = XDocument.Load(Path.Combine(root, "Directory.Build.props"));
        return props.Descendants("Version").Single().Value;
    }

    [Fact]
    public void Version_prints_the_name_and_the_build_s_version_and_help_lists_it()
    {
        var output = new StringWriter();
        var errors = new StringWriter();

        Assert.Equal(0, Program.Run(["--version"], output, errors));
        Assert.Equal($"Capsule Guard {BuildVersion()}", output.ToString().TrimEnd());
        // Exactly three dotted numbers: 1.2.3 passes, 1.2 or 1.2.3-beta fails.
        Assert.Matches(@"^\d+\.\d+\.\d+$", BuildVersion());
        Assert.Empty(errors.ToString());

        var help = new StringWriter();
        Program.Run(["--help"], help, errors);
        Assert.Contains("--version", help.ToString(), StringComparison.Ordinal);
        Assert.Contains("--write-icons DIR", help.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Write_icons_writes_a_png_per_theme_size_and_the_windows_and_mac_icon_files()
    {
        var output = new StringWriter();

        Assert.Equal(0, Program.Run(["--write-icons", folder], output, new StringWriter()));

        foreach (var size in GameIcon.ThemeSizes)
        {
            var path = Path.Combine(folder, $"{size}x{size}", "apps", "capsule-guard.png");
            var png = PngFile.Read(path);
            Assert.Equal((size, size), (png.Width, png.Height));
            Assert.Equal(GameIcon.Draw(size).Pixels, png.Rgba);
            Assert.Contains(path, output.ToString(), StringComparison.Ordinal);
        }

        var ico = File.ReadAllBytes(Path.Combine(folder, "capsule-guard.ico"));
        // Little-endian ICO header: a reserved zero, then type 1 for icons. The picture count
        // follows at byte 4 and the 16-byte entries start at byte 6.
        Assert.Equal([0, 0, 1, 0], ico[..4]);
        var icoSizes = new List<int>();
        for (var i = 0; i < BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)); i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            // The width has one byte, which cannot hold 256, so the format stores that size as 0.
            var size = entry[0] == 0 ? 256 : entry[0];
            var picture = Picture(ico, BinaryPrimitives.ReadInt32LittleEndian(entry[12..]), BinaryPrimitives.ReadInt32LittleEndian(entry[8..]));
            Assert.Equal((size, size), (picture.Width, picture.Height));
            icoSizes.Add(size);
        }
        Assert.Equal(IconFiles.WindowsSizes, icoSizes);

        var icns = File.ReadAllBytes(Path.Combine(folder, "capsule-guard.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var icnsTypes = new List<(string, int)>();
        // Each icns chunk is a four-letter type, a big-endian length and the data. The length
        // counts its own 8-byte header, so the picture takes length - 8 bytes and adding length
        // lands on the next chunk.
        for (var at = 8; at < icns.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            var picture = Picture(icns, at + 8, length - 8);
            Assert.Equal(picture.Width, picture.Height);
            icnsTypes.Add((Encoding.ASCII.GetString(icns, at, 4), picture.Width));
            at += length;
        }
        Assert.Equal(IconFiles.MacTypes, icnsTypes);
    }

    [Fact]
    public void Icons_that_cannot_be_written_give_one_clear_line_and_code_1()
    {
        Directory.CreateDirectory(folder);
        // A plain file stands where the folder should go, so creating anything below it fails.
        var inTheWay = Path.Combine(folder, "a-file");
        File.WriteAllText(inTheWay, "not a folder");
        var errors = new StringWriter();

        Assert.Equal(1, Program.Run(["--write-icons", inTheWay], new StringWriter(), errors));
        Assert.StartsWith($"Cannot write the icon files into '{inTheWay}': ", errors.ToString(), StringComparison.Ordinal);
        Assert.Single(errors.ToString().TrimEnd().Split('\n'));
    }

    /// <summary>
    /// Goes through a file because PngFile.Read is given a path; the folder must already exist, and
    /// a fresh name keeps pictures apart.
    /// </summary>
    private PngFile Picture(byte[] file, int offset, int length)
    {
        var path = Path.Combine(folder, Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(path, file.AsSpan(offset, length).ToArray());
        return PngFile.Read(path);
    }
}
