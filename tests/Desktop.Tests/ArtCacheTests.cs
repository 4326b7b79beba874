/*
 * Checks that drawn art is kept in a cache file and recalled at the next start, and that a cache
 * which cannot be used leads to a fresh drawing instead of wrong pictures. Start plays one program
 * start: read or draw, then save if drawn. Tests call it, spoil the file or its surroundings, and
 * call it again. IsWhollyRecalled tells whether the art came from the cache, and AssertSameArt
 * compares it with the shared Drawn reference.
 */
using System.IO.Hashing;
using System.Text;
using CapsuleGuard.Desktop;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Game.Art;

namespace CapsuleGuard.Desktop.Tests;

public sealed class ArtCacheTests : IDisposable
{
    /// <summary>
    /// Drawn once for the whole class and used as the reference in its tests, so no test may change
    /// its pixels.
    /// </summary>
    private static readonly GameArt Drawn = GameArt.Create();

    /// <summary>
    /// The random part gives each test case its own path. The folder is not created here: the first
    /// Start has to cope without it, and a test that puts something there beforehand creates what
    /// it needs.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "capsule-guard-art-cache-" + Guid.NewGuid().ToString("N"));
    private readonly Log log = new(LogLevel.Debug);

    private string CacheFile => Path.Combine(folder, ArtCache.FileName);

    /// <summary>A start: the art read (or drawn), then saved when it was drawn.</summary>
    private GameArt Start(string version)
    {
        var art = ArtCache.Read(folder, version, log);
        ArtCache.SaveIfDrawn(folder, art, version, log);
        return art;
    }

    public void Dispose()
    {
        // The folder may be missing, as when a test has put a plain file at this path and removed
        // it itself.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_start_without_a_cache_draws_the_art_and_the_next_start_takes_the_same_pictures_from_it()
    {
        var first = Start("art-1");

        Assert.False(first.IsWhollyRecalled);
        Assert.True(File.Exists(CacheFile));
        AssertSameArt(Drawn, first);

        var second = Start("art-1");

        Assert.True(second.IsWhollyRecalled);
        AssertSameArt(Drawn, second);
    }

    /// <summary>
    /// Ways to make the cache unusable. The enum is public because a public test method takes it as
    /// a parameter.
    /// </summary>
    public enum Fault { CutShort, OneByteChanged, Empty, NotAnArtFile, DrawnByOtherArtCode, HashedButClaimingAHugePicture }

    [Theory]
    [InlineData(Fault.CutShort)]
    [InlineData(Fault.OneByteChanged)]
    [InlineData(Fault.Empty)]
    [InlineData(Fault.NotAnArtFile)]
    [InlineData(Fault.DrawnByOtherArtCode)]
    [InlineData(Fault.HashedButClaimingAHugePicture)]
    public void A_cache_that_is_damaged_or_from_other_art_code_is_drawn_again_and_written_anew(Fault fault)
    {
        // This start writes a good cache, which the chosen fault then spoils.
        Start("art-1");
        var version = "art-1";
        var bytes = File.ReadAllBytes(CacheFile);
        switch (fault)
        {
            case Fault.CutShort: File.WriteAllBytes(CacheFile, bytes[..(bytes.Length / 2)]); break;
            case Fault.OneByteChanged:
                // Flips one bit of the middle byte, so the content is wrong while the length stays
                // right.
                bytes[bytes.Length / 2] ^= 0x10;
                File.WriteAllBytes(CacheFile, bytes);
                break;
            case Fault.Empty: File.WriteAllBytes(CacheFile, []); break;
            case Fault.NotAnArtFile: File.WriteAllText(CacheFile, "{\"not\": \"art\"}"); break;
            // The file stays intact here; the mismatch comes from asking for another version than
            // the one it was saved under.
            case Fault.DrawnByOtherArtCode: version = "art-2"; break;
            // Uses the version that will be asked for and a matching hash, so neither of them
            // gives a reason to refuse the file. The claimed picture size has to.
            case Fault.HashedButClaimingAHugePicture: File.WriteAllBytes(CacheFile, HashedFileWithAHugePicture("art-1")); break;
        }

        var art = Start(version);

        Assert.False(art.IsWhollyRecalled);
        AssertSameArt(Drawn, art);
        // Another start with the same version proves that the redrawn art replaced the bad file,
        // since it is now recalled.
        var next = Start(version);
        Assert.True(next.IsWhollyRecalled);
        AssertSameArt(Drawn, next);
    }

    // A pipe once hung the start and a link to /dev/zero ran it out of memory.
    [Theory]
    [InlineData(OddEntries.NamedPipe)]
    [InlineData(OddEntries.LinkToDevZero)]
    public async Task Something_that_is_no_cache_file_gives_one_warning_and_the_cache_is_made_anew(string what)
    {
        if (!OperatingSystem.IsLinux()) return;
        var lines = new List<LogLine>();
        log.AddSink(lines.Add);
        Directory.CreateDirectory(folder);
        OddEntries.Make(what, CacheFile);

        // Reading a pipe can block, so the start runs on another thread. Called directly, it would
        // hang before WaitAsync could apply its limit of 60 seconds and fail the test.
        var art = await Task.Run(() => Start("art-1")).WaitAsync(TimeSpan.FromSeconds(60));

        Assert.False(art.IsWhollyRecalled);
        AssertSameArt(Drawn, art);
        Assert.Contains(OddEntries.Described(what), Assert.Single(lines, l => l.Level == LogLevel.Warning).Text);
        Assert.True(Start("art-1").IsWhollyRecalled);
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_written_still_gives_the_art()
    {
        // A file where the folder should be: nothing can be saved below it.
        File.WriteAllText(folder, "in the way");
        try
        {
            var art = Start("art-1");

            Assert.False(art.IsWhollyRecalled);
            AssertSameArt(Drawn, art);
        }
        finally
        {
            // Dispose looks for a directory at this path and would leave the plain file behind.
            File.Delete(folder);
        }
    }

    /// <summary>A well-formed, correctly hashed art file whose one picture claims a million pixels a side.</summary>
    private static byte[] HashedFileWithAHugePicture(string version)
    {
        using var stream = new MemoryStream();
        // Disposing the writer flushes it, and leaveOpen keeps the stream usable for ToArray
        // below.
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            // The u8 literal is written as five bare bytes, while the strings below get a length
            // prefix from BinaryWriter.
            writer.Write("CGART"u8);
            writer.Write(1);
            writer.Write(version);
            writer.Write(1);
            writer.Write("ground");
            writer.Write(1);
            writer.Write(1);
            writer.Write("ground");
            // Width and height claim 1,000,000 x 1,000,000 pixels, yet no pixel data follows. A
            // reader that reserved memory from these numbers would ask for a million million
            // pixels.
            writer.Write(1_000_000);
            writer.Write(1_000_000);
        }
        var body = stream.ToArray();
        // The 16-byte hash covers all that precedes it and closes the file.
        return [.. body, .. XxHash128.Hash(body)];
    }

    private static void AssertSameArt(GameArt expected, GameArt actual)
    {
        // Pictures are compared by position, so both lists must have the same length and order.
        Assert.Equal(expected.All.Count, actual.All.Count);
        for (var i = 0; i < expected.All.Count; i++)
        {
            var (e, a) = (expected.All[i], actual.All[i]);
            Assert.Equal((e.Name, e.Width, e.Height, e.Pivot, e.PixelsPerUnit), (a.Name, a.Width, a.Height, a.Pivot, a.PixelsPerUnit));
            // Compares the content of the pixels, and a failure names the picture instead of
            // printing its data.
            Assert.True(e.Pixels.AsSpan().SequenceEqual(a.Pixels), $"the pixels of {e.Name} differ");
        }
    }
}
