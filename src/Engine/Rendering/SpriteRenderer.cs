using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Rendering;

/// <summary>Draws a sprite at its object's place in the world, tinted, optionally mirrored.</summary>
[MadeInBatches]
public sealed class SpriteRenderer : Component
{
    private int order;
    private bool inSet;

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
    public int Order
    {
        get => order;
        set
        {
            if (value == order) return;
            if (!inSet)
            {
                order = value;
                return;
            }
            var set = Owner.World.Sprites;
            set.Lift(this);
            order = value;
            set.Place(this);
        }
    }

    /// <summary>When it joined the world's sprite set: equal orders are drawn in this order.</summary>
    internal long Sequence;

    /// <summary>Its object's transform, kept at hand: drawing reads it for every sprite every frame.</summary>
    public Transform Transform { get; private set; } = null!;

    internal override void Attach()
    {
        Transform = Owner.Transform;
        Owner.World.Sprites.Add(this);
        inSet = true;
    }

    internal override void Detach()
    {
        inSet = false;
        Owner.World.Sprites.NoteRemoved();
    }
}
