using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Rendering;

/// <summary>Draws a sprite at its object's place in the world, tinted, optionally mirrored.</summary>
[MadeInBatches]
public sealed class SpriteRenderer : Component
{
    private int order;
    private bool inSet;
    private Color color = Color.White;
    private bool flipX;
    private IRendererWatcher? watcher;

    public Sprite? Sprite { get; set; }

    /// <summary>Multiplies the sprite's pixels; white leaves them as they are.</summary>
    public Color Color
    {
        get => color;
        set
        {
            color = value;
            watcher?.RendererChanged(this);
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
            flipX = value;
            watcher?.RendererChanged(this);
        }
    }

    /// <summary>
    /// Makes <paramref name="listener"/> the one watcher told whenever <see cref="Color"/> or
    /// <see cref="FlipX"/> is set; false, and nothing changes, when another is watching already.
    /// </summary>
    public bool Watch(IRendererWatcher listener)
    {
        if (watcher is not null && watcher != listener) return false;
        watcher = listener;
        return true;
    }

    /// <summary>Stops telling <paramref name="listener"/>, if it is the watcher.</summary>
    public void Unwatch(IRendererWatcher listener)
    {
        if (watcher == listener) watcher = null;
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
