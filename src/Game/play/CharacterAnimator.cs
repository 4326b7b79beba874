using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Play;

/// <summary>
/// A general walking character: walks straight across at the speed of its kind and animates its
/// frames exactly like the walkers, but reacts to nothing (no contact, no hit, no game over). It does
/// its work in the physics step, so it stands still while the time scale is 0. Something else removes
/// it (on the main screen, <see cref="OffScreenRemover"/>).
/// </summary>
public sealed class karakter_animasyon : Component
{
    /// <summary>Walking frames.</summary>
    [Required] public Sprite[] animasyon = [];
    /// <summary>The object whose renderer, body and tag the character uses (its own object).</summary>
    [Required] public SceneObject karakter = null!;
    public SpriteRenderer spriteRenderer = null!;
    /// <summary>Direction of the back-and-forth frame animation (true = forwards).</summary>
    public bool ilerigeri = true;
    /// <summary>Index of the next frame to show.</summary>
    public int sayac;
    /// <summary>Frame timer.</summary>
    public float animasyonzaman;
    public RigidBody fizik = null!;
    /// <summary>True = walks towards negative x.</summary>
    public bool yön;
    /// <summary>True = loop mode, false = back-and-forth mode.</summary>
    public bool tek_tur;
    public string tagim = "";
    /// <summary>Speed in world units per second; the kind flags below replace it at start.</summary>
    public float hız = 1.0f;
    public bool köpek;
    public bool insan_genc;
    public bool insan_orta;
    public bool insan_yasli;
    public bool kutu;
    public bool uçan;
    public bool örümcek;
    public bool kabuklu;

    protected override void OnStart()
    {
        spriteRenderer = karakter.Require<SpriteRenderer>();
        fizik = karakter.Require<RigidBody>();
        tagim = karakter.Tag;
        // A character that starts on the right walks left.
        if (karakter.Transform.Position.X > 0) yön = true;
        Time.TimeScale = 1;
        hız = SpeedOfKind();
    }

    /// <summary>The speed of the first raised kind flag, in the order of the kind table; else the scene's.</summary>
    private float SpeedOfKind()
    {
        if (köpek) return 2.0f;
        if (insan_genc || insan_orta) return 1.5f;
        if (insan_yasli) return 1.0f;
        if (kabuklu) return 1.5f;
        if (kutu) return 1.0f;
        if (uçan) return 1.0f;
        if (örümcek) return 1.5f;
        return hız;
    }

    protected override void OnPhysicsStep()
    {
        Log.Trace("selammsss");

        if (tek_tur) Animasyon2();
        else Animasyon();

        fizik.Velocity = yön ? new Vector2(-hız, 0) : new Vector2(hız, 0);

        if ((tagim == Walker.HumanTag && yön) || (tagim == Walker.MonsterTag && !yön)) spriteRenderer.FlipX = true;
    }

    /// <summary>Back-and-forth mode; the timer counts the physics step's time.</summary>
    private void Animasyon()
    {
        if (!FrameAnimation.TimerElapsed(ref animasyonzaman, Time.DeltaTime)) return;
        FrameAnimation.BackAndForth(animasyon, spriteRenderer, ref ilerigeri, ref sayac);
    }

    /// <summary>Loop mode; the timer counts the physics step's time.</summary>
    private void Animasyon2()
    {
        if (!FrameAnimation.TimerElapsed(ref animasyonzaman, Time.DeltaTime)) return;
        FrameAnimation.Loop(animasyon, spriteRenderer, ilerigeri, ref sayac);
    }
}

/// <summary>
/// Removes its object once it has walked off the screen: when its x lies further than
/// <see cref="LimitX"/> world units from the middle. Characters come in just inside that limit.
/// </summary>
public sealed class OffScreenRemover : Component
{
    /// <summary>Half the view's width (8.9 units) plus room for a character to leave it whole.</summary>
    public const float DefaultLimitX = 10.5f;

    public float LimitX = DefaultLimitX;

    protected override void OnFrame()
    {
        if (MathF.Abs(Owner.Transform.Position.X) > LimitX) World.Destroy(Owner);
    }
}

/// <summary>One kind of character a parade brings in, and the height it walks (or flies) at, in world units.</summary>
public sealed record ParadeKind(Template Template, float Y);

/// <summary>
/// Keeps characters crossing the screen: every <see cref="PeriodSeconds"/> of game time it copies
/// one of its kinds at random onto the left or the right edge, from where it walks to the other side.
/// </summary>
public sealed class CharacterParade : Component
{
    /// <summary>Where copies come in, world units from the middle: just outside the view.</summary>
    public const float EdgeX = 9.8f;

    [Required] public ParadeKind[] kinds = null!;
    public float PeriodSeconds = 3f;

    /// <summary>Game time since the last copy, seconds.</summary>
    private float sinceLast;

    protected override void OnFrame()
    {
        sinceLast += Time.DeltaTime;
        if (sinceLast < PeriodSeconds || kinds.Length == 0) return;
        sinceLast = 0;
        var kind = kinds[World.Random.Range(0, kinds.Length)];
        var x = World.Random.Range(0, 2) == 0 ? -EdgeX : EdgeX;
        World.Copy(kind.Template, new Vector3(x, kind.Y, 0));
    }
}
