using System.Diagnostics;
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
/// Finds a TrueType font on the system (fontconfig on Linux, then well-known paths; the usual font
/// folders on Windows and macOS) and loads the letters the game writes, Turkish ones included.
/// Without one, raylib's built-in font is used and one warning says so.
/// </summary>
internal static class FontLoader
{
    /// <summary>Glyph height the font is rasterised at; labels are scaled from it.</summary>
    public const int RasterSize = 64;

    /// <summary>Letters beyond ASCII that the game's texts use.</summary>
    public const string ExtraLetters = "çÇğĞıİöÖşŞüÜâÂîÎûÛéÉ×…–—•°’‘“”«»€";

    public static LoadedFont Load(Log log)
    {
        foreach (var path in CandidatePaths())
        {
            if (!File.Exists(path)) continue;
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
            if (!Raylib.IsFontValid(font) || font.Texture.Id == Raylib.GetFontDefault().Texture.Id) continue;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            log.Debug($"Font: {path}");
            return new LoadedFont(font, isOwned: true, spacingPerPixel: 0f);
        }
        log.Warning("No TrueType font found (looked for DejaVu Sans through fontconfig and in the usual folders); text uses raylib's built-in font, without Turkish letters.");
        return new LoadedFont(Raylib.GetFontDefault(), isOwned: false, spacingPerPixel: 0.1f);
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
        if (FontConfigMatch("DejaVu Sans") is { } matched) yield return matched;
        yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        yield return "/usr/share/fonts/dejavu/DejaVuSans.ttf";
        yield return "/usr/share/fonts/TTF/DejaVuSans.ttf";
        yield return "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf";
        yield return "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf";
    }

    /// <summary>The file fontconfig picks for a family, when it is one raylib can load (.ttf or .otf).</summary>
    private static string? FontConfigMatch(string family)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(family);
            using var process = Process.Start(start);
            if (process is null) return null;
            var output = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000)) { process.Kill(); return null; }
            var extension = Path.GetExtension(output).ToLowerInvariant();
            return process.ExitCode == 0 && extension is ".ttf" or ".otf" ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this machine
        }
    }
}
