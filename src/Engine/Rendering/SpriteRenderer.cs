using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Rendering;

/// <summary>Draws a sprite at its object's place in the world, tinted, optionally mirrored.</summary>
public sealed class SpriteRenderer : Component
{
    private int order;
    private bool inSet;

    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's pixels; white leaves them as they are.</summary>
    public Color Color { get; set; } = Color.White;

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

    internal override void Attach()
    {
        Owner.World.Sprites.Add(this);
        inSet = true;
    }

    internal override void Detach()
    {
        inSet = false;
        Owner.World.Sprites.NoteRemoved();
    }
}
