using CapsuleGuard.Engine.Logging;
using Raylib_cs;

namespace CapsuleGuard.Desktop;

/// <summary>Saves the logical picture (the render target, not the window) as a PNG.</summary>
internal static class Screenshot
{
    /// <summary>
    /// Checked before the session starts, so a screenshot that could never be written does not cost
    /// a whole session: makes the file's folder and makes sure a file can be written there (and the
    /// file itself, when it exists). Returns what is wrong, or null.
    /// </summary>
    public static string? CheckWritable(string path)
    {
        try
        {
            var fullPath = Path.GetFullPath(path);
            if (Directory.Exists(fullPath)) return Problem(path, "it is a folder");
            var folder = Path.GetDirectoryName(fullPath);
            if (string.IsNullOrEmpty(folder)) return null;
            if (FileInTheWay(folder) is { } file) return Problem(path, $"{LogText.Quote(file, '\'')} is a file, not a folder");
            Directory.CreateDirectory(folder);
            if (File.Exists(fullPath))
            {
                // Opened for writing without changing it.
                using (new FileStream(fullPath, FileMode.Open, FileAccess.Write, FileShare.ReadWrite)) { }
            }
            else
            {
                var probe = Path.Combine(folder, $".{Path.GetFileName(fullPath)}.{Guid.NewGuid():N}.tmp");
                using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Problem(path, LogText.Reason(e));
        }
    }

    private static string Problem(string path, string reason) => $"Cannot write the screenshot {LogText.Quote(path, '\'')}: {reason}.";

    /// <summary>The nearest existing ancestor of <paramref name="folder"/> when it is a file, else null.</summary>
    private static string? FileInTheWay(string folder)
    {
        for (var at = folder; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (Directory.Exists(at)) return null;
            if (File.Exists(at)) return at;
        }
        return null;
    }

    /// <summary>Writes the target to <paramref name="path"/>; returns what went wrong, or null.</summary>
    /// <param name="topRowFirst">True for a target drawn top row first (else it is drawn as GL keeps targets, bottom row first).</param>
    public static string? Save(RenderTexture2D target, string path, bool topRowFirst = false)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"Cannot write the screenshot '{path}': {e.Message}";
        }
        if (!string.Equals(Path.GetExtension(fullPath), ".png", StringComparison.OrdinalIgnoreCase))
            return $"Cannot write the screenshot '{path}': the file name must end in .png.";

        var image = Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            // GL keeps render targets bottom row first, unless they were drawn upside down.
            if (!topRowFirst) Raylib.ImageFlipVertical(ref image);
            if (!Raylib.ExportImage(image, fullPath))
                return $"Cannot write the screenshot '{fullPath}': raylib could not save it there.";
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        return null;
    }
}
