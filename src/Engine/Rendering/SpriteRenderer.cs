using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Rendering;

/// <summary>
/// Draws a sprite at its object's place in the world, tinted, optionally mirrored. A change of its
/// colour or mirror flag is reported: the world hands it to the components of its object
/// (<see cref="Component.OnRendererChanged"/>) before the next frame steps.
/// </summary>
[MadeInBatches]
public sealed class SpriteRenderer : Component
{
    private int order;
    private bool inSet;
    private Color color = Color.White;
    private bool flipX;
    private Sprite? sprite;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            sprite = value;
            // The cull table counts with the largest reach since it last measured this renderer, so a
            // walker stepping through frames of one size writes nothing there; a wider sprite, or
            // none, is told at once. Only the reach is read here: a crowd's walkers swap pictures
            // every few frames, and the reach sits beside the colour their frame step reads anyway.
            if (value is null || value.Reach > CulledReach) TellCullOfSprite();
        }
    }

    private void TellCullOfSprite()
    {
        if (inSet) Owner.World.Sprites.Cull.SpriteChanged(this);
    }

    /// <summary>Multiplies the sprite's pixels; white leaves them as they are.</summary>
    public Color Color
    {
        get => color;
        set
        {
            if (color == value) return;
            color = value;
            if (inSet) Owner.World.Sprites.Report(this);
        }
    }

    /// <summary>A tint shared with other renderers, multiplied in when drawn; null for none.</summary>
    public SharedTint? Shade { get; set; }

    /// <summary>The colour the sprite is drawn with: <see cref="Color"/> times the shared tint.</summary>
    public Color DrawColor => Shade is null ? Color : Color * Shade.Color;

    /// <summary>Mirrors the sprite left to right.</summary>
    public bool FlipX
    {
        get => flipX;
        set
        {
            if (flipX == value) return;
            flipX = value;
            if (inSet) Owner.World.Sprites.Report(this);
        }
    }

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

    /// <summary>Its entry in the sprite set's cull table, while it is in the set.</summary>
    internal int CullSlot = -1;

    /// <summary>
    /// The sprite reach (<see cref="Rendering.Sprite.Reach"/>) its cull entry counts with: the largest
    /// of the sprites it has shown since the entry was last worked out; negative for no sprite.
    /// Infinite while no entry counts with it (outside the set, or placed through its transforms at
    /// every cull), so that sprite changes tell nobody.
    /// </summary>
    internal float CulledReach = float.PositiveInfinity;

    /// <summary>Written in the sprite set's reports and not yet handed on.</summary>
    internal bool IsReported;

    /// <summary>In the world's sprite set: joined and not yet removed.</summary>
    internal bool IsInSet => inSet;

    /// <summary>Its object's transform, kept at hand for placing the sprite.</summary>
    public Transform Transform { get; private set; } = null!;

    protected internal override bool IsRenewable => true;

    protected internal override void Renew()
    {
        base.Renew();
        order = 0;
        inSet = false;
        color = Color.White;
        flipX = false;
        sprite = null;
        Shade = null;
        Sequence = 0;
        CullSlot = -1;
        CulledReach = float.PositiveInfinity;
        IsReported = false;
        Transform = null!;
    }

    internal override void Attach()
    {
        Transform = Owner.Transform;
        inSet = true;
        Owner.World.Sprites.Add(this);
    }

    internal override void Detach()
    {
        inSet = false;
        CulledReach = float.PositiveInfinity;
        Owner.World.Sprites.NoteRemoved();
    }
}
