using CapsuleGuard.Engine.Logging;
using Raylib_cs;

namespace CapsuleGuard.Desktop;

/// <summary>The font labels are drawn with, and the letter spacing that suits it.</summary>
internal sealed class LoadedFont(Font font, bool isOwned, float spacingPerPixel) : IDisposable
{
    public Font Font { get; } = font;

    /// <summary>Extra space between letters for a given letter height, in canvas pixels.</summary>
    public float Spacing(float fontSize) => fontSize * spacingPerPixel;

    public void Dispose()
    {
        if (isOwned) Raylib.UnloadFont(Font);
    }
}

/// <summary>
/// A TrueType font's letters drawn into one picture, on any thread: reading the file and drawing the
/// letters is most of the work of loading a font, and needs no window. <see cref="Upload"/> then
/// makes the texture, on the window's thread.
/// </summary>
internal sealed unsafe class FontRaster : IDisposable
{
    /// <summary>Space around each letter in the font's picture, in pixels.</summary>
    private const int Padding = 4;

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private Raylib_cs.Image atlas;
    private readonly int glyphCount;

    private FontRaster(string path, GlyphInfo* glyphs, Rectangle* recs, Raylib_cs.Image atlas, int glyphCount)
    {
        Path = path;
        this.glyphs = glyphs;
        this.recs = recs;
        this.atlas = atlas;
        this.glyphCount = glyphCount;
    }

    public string Path { get; }

    /// <summary>The letters of <see cref="FontLoader.Codepoints"/> from the file; null when it is no font raylib can read.</summary>
    public static FontRaster? TryDraw(string path)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (file.Length == 0) return null;
        var codepoints = FontLoader.Codepoints();
        GlyphInfo* glyphs;
        fixed (byte* data = file)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, file.Length, FontLoader.RasterSize, points, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, FontLoader.RasterSize, Padding, 0);
        if (atlas.Data is null || recs is null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            if (atlas.Data is not null) Raylib.UnloadImage(atlas);
            if (recs is not null) Raylib.MemFree(recs);
            return null;
        }
        return new FontRaster(path, glyphs, recs, atlas, codepoints.Length);
    }

    /// <summary>Makes the font's texture and hands the letters over to the loaded font.</summary>
    public LoadedFont Upload()
    {
        ObjectDisposedException.ThrowIf(glyphs is null, this);
        var font = new Font
        {
            BaseSize = FontLoader.RasterSize,
            GlyphCount = glyphCount,
            GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(atlas),
            Recs = recs,
            Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        atlas = default;
        glyphs = null;
        recs = null;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new LoadedFont(font, isOwned: true, spacingPerPixel: 0f);
    }

    public void Dispose()
    {
        if (glyphs is null) return;
        Raylib.UnloadFontData(glyphs, glyphCount);
        Raylib.UnloadImage(atlas);
        Raylib.MemFree(recs);
        glyphs = null;
    }
}

/// <summary>
/// Finds a TrueType font on the system and loads the letters the game writes, Turkish ones included:
/// first at well-known paths, then by looking through the usual font folders (no fontconfig, no
/// other program is run). Without one, raylib's built-in font is used and one warning says so.
/// </summary>
internal static class FontLoader
{
    /// <summary>Glyph height the font is rasterised at; labels are scaled from it.</summary>
    public const int RasterSize = 64;

    /// <summary>Letters beyond ASCII that the game's texts use.</summary>
    public const string ExtraLetters = "çÇğĞıİöÖşŞüÜâÂîÎûÛéÉ×…–—•°’‘“”«»€";

    /// <summary>Font files liked best, in order, wherever they lie in a font folder.</summary>
    private static readonly string[] PreferredFiles =
    [
        "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "FreeSans.ttf", "Arial.ttf", "arial.ttf",
    ];

    public const string NoFontWarning =
        "No TrueType font found (looked for DejaVu Sans and others in the usual font folders); text uses raylib's built-in font, without Turkish letters.";

    /// <summary>Finds and draws the game's font, on any thread; null when there is none.</summary>
    public static FontRaster? DrawSystemFont(Log log)
    {
        foreach (var path in CandidatePaths())
        {
            if (!File.Exists(path)) continue;
            if (FontRaster.TryDraw(path) is { } raster)
            {
                log.Debug($"Font: {path}");
                return raster;
            }
        }
        log.Warning(NoFontWarning);
        return null;
    }

    /// <summary>The font for labels: the drawn system font uploaded, or raylib's built-in one.</summary>
    public static LoadedFont Upload(FontRaster? raster)
    {
        if (raster is null) return new LoadedFont(Raylib.GetFontDefault(), isOwned: false, spacingPerPixel: 0.1f);
        using (raster) return raster.Upload();
    }

    /// <summary>ASCII 32-126 and <see cref="ExtraLetters"/>, as Unicode code points.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++) list.Add(c);
        foreach (var rune in ExtraLetters.EnumerateRunes()) list.Add(rune.Value);
        return list.ToArray();
    }

    private static IEnumerable<string> CandidatePaths()
    {
        if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return Path.Combine(fonts, "segoeui.ttf");
            yield return Path.Combine(fonts, "arial.ttf");
            yield return Path.Combine(fonts, "tahoma.ttf");
            yield break;
        }
        if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts/Supplemental/Arial.ttf";
            yield return "/Library/Fonts/Arial.ttf";
            yield return "/System/Library/Fonts/Supplemental/Verdana.ttf";
            yield break;
        }
        yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        yield return "/usr/share/fonts/dejavu/DejaVuSans.ttf";
        yield return "/usr/share/fonts/TTF/DejaVuSans.ttf";
        yield return "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf";
        yield return "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf";
        yield return "/usr/share/fonts/liberation-sans/LiberationSans-Regular.ttf";
        yield return "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf";
        yield return "/usr/share/fonts/noto/NotoSans-Regular.ttf";
        foreach (var path in FontFolderFiles(LinuxFontFolders())) yield return path;
    }

    /// <summary>Where fonts are installed on Linux, for the whole system and for this user.</summary>
    private static IEnumerable<string> LinuxFontFolders()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) || !Path.IsPathFullyQualified(dataHome))
            dataHome = string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".local", "share");
        if (dataHome is not null) yield return Path.Combine(dataHome, "fonts");
        if (!string.IsNullOrEmpty(home)) yield return Path.Combine(home, ".fonts");
        yield return "/usr/local/share/fonts";
        yield return "/usr/share/fonts";
    }

    /// <summary>
    /// The TrueType files of the folders: the preferred ones first, in their order, then any other
    /// (in name order, so the same machine always picks the same one).
    /// </summary>
    public static IEnumerable<string> FontFolderFiles(IEnumerable<string> folders)
    {
        var found = new List<string>();
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive };
        foreach (var folder in folders)
        {
            if (!Directory.Exists(folder)) continue;
            try
            {
                found.AddRange(Directory.EnumerateFiles(folder, "*.ttf", options));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A folder that cannot be read has no font for us.
            }
        }
        var byName = found.ToLookup(p => Path.GetFileName(p), StringComparer.Ordinal);
        var preferred = PreferredFiles.SelectMany(name => byName[name]);
        var rest = found.Where(p => !PreferredFiles.Contains(Path.GetFileName(p), StringComparer.Ordinal))
            .Order(StringComparer.Ordinal);
        return preferred.Concat(rest).ToList();
    }
}
