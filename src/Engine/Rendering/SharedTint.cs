namespace CapsuleGuard.Engine.Rendering;

/// <summary>
/// A colour that many sprite renderers multiply into their own when drawn, such as the light of the
/// time of day: one write re-lights every renderer that shares it, and a renderer's own colour (which
/// its components and clips set) stays theirs.
/// </summary>
public sealed class SharedTint
{
    public Color Color { get; set; } = Color.White;
}
