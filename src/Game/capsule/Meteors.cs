using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Game.Capsule;

/// <summary>
/// Background meteors: each time <see cref="meteor_yönet"/> is called it draws 0 to 9 and plays one
/// of the five meteors' clips by the draw (or none, after a 0). Nothing in play reacts to meteors;
/// the scene decides when to call it.
/// </summary>
public sealed class meteor_kontrol : Component
{
    [Required] public SceneObject meteor1 = null!;
    [Required] public SceneObject meteor2 = null!;
    [Required] public SceneObject meteor3 = null!;
    [Required] public SceneObject meteor4 = null!;
    [Required] public SceneObject meteor5 = null!;
    private ClipPlayer meteor_anim_1 = null!;
    private ClipPlayer meteor_anim_2 = null!;
    private ClipPlayer meteor_anim_3 = null!;
    private ClipPlayer meteor_anim_4 = null!;
    private ClipPlayer meteor_anim_5 = null!;
    /// <summary>The last draw, 0 to 9.</summary>
    public int random;
    /// <summary>Meteors started; set back to 0 by the frame step once above 3. Nothing else reads it.</summary>
    public int sayac;

    protected override void OnStart()
    {
        meteor_anim_1 = meteor1.Require<ClipPlayer>();
        meteor_anim_2 = meteor2.Require<ClipPlayer>();
        meteor_anim_3 = meteor3.Require<ClipPlayer>();
        meteor_anim_4 = meteor4.Require<ClipPlayer>();
        meteor_anim_5 = meteor5.Require<ClipPlayer>();
    }

    protected override void OnFrame()
    {
        if (sayac > 3) sayac = 0;
    }

    /// <summary>Plays a meteor chosen at random: 1 in 10 none, 2 in 10 each of the first four, 1 in 10 the fifth.</summary>
    public void meteor_yönet()
    {
        random = World.Random.Range(0, 10);
        var (player, clip) = random switch
        {
            1 or 3 => (meteor_anim_1, "meteor1"),
            5 or 8 => (meteor_anim_2, "meteor2"),
            4 or 9 => (meteor_anim_3, "meteor3"),
            2 or 6 => (meteor_anim_4, "meteor4"),
            7 => (meteor_anim_5, "meteor5"),
            _ => ((ClipPlayer?)null, ""),
        };
        if (player is null) return;
        player.Play(clip);
        sayac++;
    }
}
