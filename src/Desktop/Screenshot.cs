using Raylib_cs;

namespace CapsuleGuard.Desktop;

/// <summary>Saves the logical picture (the render target, not the window) as a PNG.</summary>
internal static class Screenshot
{
    /// <summary>Writes the target to <paramref name="path"/>; returns what went wrong, or null.</summary>
    public static string? Save(RenderTexture2D target, string path)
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
            // GL keeps render targets bottom row first.
            Raylib.ImageFlipVertical(ref image);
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
