using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Rendering;

/// <summary>Draws a sprite at its object's place in the world, tinted, optionally mirrored.</summary>
[MadeInBatches]
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's pixels; white leaves them as they are.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A tint shared with other renderers, multiplied in when drawn; null for none.</summary>
    public SharedTint? Shade { get; set; }

    /// <summary>The colour the sprite is drawn with: <see cref="Color"/> times the shared tint.</summary>
    public Color DrawColor => Shade is null ? Color : Color * Shade.Color;

    /// <summary>Mirrors the sprite left to right.</summary>
    public bool FlipX { get; set; }

    /// <summary>Higher orders are drawn above lower ones.</summary>
    public int Order { get; set; }
}
