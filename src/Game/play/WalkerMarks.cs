using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Play;

/// <summary>
/// What a walker's hits mean, shown on the walker: a row of pips over its head, one per life, filled
/// for each hit taken and hollow for each hit still needed, and, when its last hit takes it off the
/// field, its points rising from there. The pips are drawn into the walker's own frames (one sprite
/// to draw per walker): these marks hand the walker the frames that show its hits taken and its
/// facing. Otherwise they only read the walker: its lives, kind, facing and hit flag.
/// It takes no frame step of its own: the walker tells it, at the end of its own frame step, when its
/// lives have changed or a hit is still raised, so this frame's hit shows in this frame and a crowd
/// of walkers whose lives stay as they are costs nothing here.
/// </summary>
[MadeInBatches]
public sealed class WalkerMarks : Component
{
    /// <summary>Where the points start rising, above the walker's feet, in world units.</summary>
    public static readonly Vector3 PointsOffset = new(0, 1.3f, 0);

    [Required] public Walker walker = null!;
    /// <summary>The walker's walking frames with its pips drawn in, by [hits taken][0 as drawn, 1 mirrored][frame].</summary>
    [Required] public Sprite[][][] looks = null!;
    /// <summary>Where the points are shown; none in a scene without them.</summary>
    public ScorePopups? popups;

    private int shownTaken = -1;
    private int shownFacing = -1;
    private bool pointsShown;

    /// <summary>Hits taken, as the pips show them.</summary>
    public int HitsTaken => shownTaken;

    protected override bool IsRenewable => true;

    protected override void Renew()
    {
        base.Renew();
        walker = null!;
        looks = null!;
        popups = null;
        shownTaken = -1;
        shownFacing = -1;
        pointsShown = false;
    }

    /// <summary>The walker tells these marks from now on; the pips show its lives at once.</summary>
    protected override void OnStart()
    {
        walker.Tell(this);
        Refresh();
    }

    /// <summary>Brings the pips up to the walker's lives, and sends its points up once its last hit has taken it off.</summary>
    internal void Refresh()
    {
        var lives = walker.Kind.Lives;
        var taken = Math.Clamp(lives - walker.can, 0, lives - 1);
        var facing = walker.FacesMirrored ? 1 : 0;
        if (taken != shownTaken || facing != shownFacing)
        {
            (shownTaken, shownFacing) = (taken, facing);
            // The walk goes on at the frame it shows, now with these pips.
            var frames = looks[taken][facing];
            var renderer = walker.spriteRenderer;
            var step = Array.IndexOf(walker.animasyon, renderer.Sprite);
            walker.animasyon = frames;
            renderer.Sprite = frames[Math.Max(step, 0)];
        }
        // The walker's last hit: it has just added its points and asked to go.
        if (!pointsShown && walker.öldür && walker.can == 1 && Owner.IsDestroyRequested)
        {
            pointsShown = true;
            popups?.Show(walker.Kind.Points, Owner.Transform.Position + PointsOffset, Owner.Tag == Walker.HumanTag);
        }
    }
}
