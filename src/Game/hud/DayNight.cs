using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Hud;

/// <summary>
/// Runs the backdrop through day and night. It keeps no time itself: its start plays the clip
/// "arkaplan", which drives the picture number <see cref="değer"/> and the flags <see cref="gece"/>
/// and <see cref="gündüz"/>; every frame it shows the picture of the number and keeps the night or
/// the day clips running on the two ground objects (night wins when both flags are up).
/// </summary>
public sealed class dögü : Component
{
    public const string ClipName = "arkaplan";

    /// <summary>First ground object; plays "gece" or "gündüz".</summary>
    [Required] public SceneObject zemin = null!;
    /// <summary>Second ground object; plays "gece2" or "gündüz2".</summary>
    [Required] public SceneObject zemin_2 = null!;
    private ClipPlayer gece_a = null!;
    private ClipPlayer gece_b = null!;
    [Required] public Sprite s0 = null!, s1 = null!, s2 = null!, s3 = null!, s4 = null!, s5 = null!, s6 = null!, s7 = null!;
    [Required] public Sprite g1 = null!, g2 = null!, g3 = null!, g4 = null!, g5 = null!, g6 = null!, g7 = null!;
    private SpriteRenderer arkaplan = null!;
    /// <summary>Picture number 0 to 14, driven by the clip "arkaplan".</summary>
    public int değer;
    /// <summary>Night, driven by the clip "arkaplan".</summary>
    public bool gece;
    /// <summary>Day, driven by the clip "arkaplan".</summary>
    public bool gündüz;

    protected override void OnStart()
    {
        Owner.Require<ClipPlayer>().Play(ClipName);
        gece_a = zemin.Require<ClipPlayer>();
        gece_b = zemin_2.Require<ClipPlayer>();
        arkaplan = Owner.Require<SpriteRenderer>();
    }

    protected override void OnFrame()
    {
        if (gece)
        {
            gece_a.Play("gece");
            gece_b.Play("gece2");
        }
        else if (gündüz)
        {
            gece_a.Play("gündüz");
            gece_b.Play("gündüz2");
        }

        if (Picture(değer) is { } picture) arkaplan.Sprite = picture;
        if (değer == 4) Log.Trace("değer 4....");
    }

    /// <summary>The picture of a number: 0 to 7 are <c>s0</c> to <c>s7</c>, 8 to 14 are <c>g1</c> to <c>g7</c>; else null.</summary>
    public Sprite? Picture(int number) => number switch
    {
        0 => s0, 1 => s1, 2 => s2, 3 => s3, 4 => s4, 5 => s5, 6 => s6, 7 => s7,
        8 => g1, 9 => g2, 10 => g3, 11 => g4, 12 => g5, 13 => g6, 14 => g7,
        _ => null,
    };
}

/// <summary>
/// The night colour: every frame its red, green and blue become 142 (of 255) while the key "gece"
/// reads 1, and 255 otherwise. It paints nothing itself; a <see cref="TintFade"/> that follows it
/// lights the play scene's walkers, launcher and capsules by it.
/// </summary>
public sealed class gece : Component
{
    public const byte NightLevel = 142;
    public const byte DayLevel = 255;

    public Color renk = Color.White;

    protected override void OnFrame()
    {
        var level = (Prefs.Get(Keys.Gece) == 1 ? NightLevel : DayLevel) / 255f;
        renk = renk with { R = level, G = level, B = level };
    }
}

/// <summary>
/// Moves a shared tint toward a target colour over <see cref="FadeSeconds"/> of game time, so a
/// change of light eases in rather than jumps and stands still while play is paused. The target comes
/// from <see cref="Follow"/> (the night colour) when set, else from <see cref="Target"/> (set by clips:
/// the ground's "gece" and "gündüz").
/// </summary>
public sealed class TintFade : Component
{
    [Required] public SharedTint Tint = null!;
    public Color Target = Color.White;
    public gece? Follow;
    /// <summary>Seconds of game time a full change from black to white would take.</summary>
    public float FadeSeconds = 2f;

    protected override void OnFrame()
    {
        if (Follow is not null) Target = Follow.renk;
        var step = FadeSeconds > 0 ? Time.DeltaTime / FadeSeconds : 1f;
        var c = Tint.Color;
        Tint.Color = new Color(Toward(c.R, Target.R, step), Toward(c.G, Target.G, step), Toward(c.B, Target.B, step), Toward(c.A, Target.A, step));
    }

    private static float Toward(float from, float to, float step) =>
        from < to ? MathF.Min(from + step, to) : MathF.Max(from - step, to);
}
