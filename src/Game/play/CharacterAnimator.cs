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
public sealed class karakter_animasyon : WalkingCharacter
{
    public bool köpek;
    public bool insan_genc;
    public bool insan_orta;
    public bool insan_yasli;
    public bool kutu;
    public bool uçan;
    public bool örümcek;
    public bool kabuklu;
    /// <summary>Frame timer.</summary>
    public float animasyonzaman;

    protected override void OnStart()
    {
        BindWalking();
        hız = SpeedOfKind();
    }

    /// <summary>
    /// Walks in afresh from where it now stands, as a new copy would: its way from its side, its
    /// frames from the first, unmirrored until its first step faces it. For a character brought back
    /// after it has walked off (see <see cref="CharacterParade"/>).
    /// </summary>
    public void WalkInAgain()
    {
        // One that never started yet does all this at its start.
        if (spriteRenderer is null) return;
        yön = karakter.Transform.Position.X > 0;
        ilerigeri = true;
        sayac = 0;
        animasyonzaman = 0;
        spriteRenderer.FlipX = false;
        if (animasyon.Length > 0) spriteRenderer.Sprite = animasyon[0];
        Time.TimeScale = 1;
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

        // The frame timer counts the physics step's time.
        if (FrameAnimation.TimerElapsed(ref animasyonzaman, Time.DeltaTime)) NextFrame();
        fizik.Velocity = WalkingVelocity;
        if (FacesMirrored) spriteRenderer.FlipX = true;
    }
}

/// <summary>
/// Removes its object once it has walked off the screen: when its x lies further than
/// <see cref="LimitX"/> world units from the middle. Characters come in just inside that limit.
/// A character of a parade is handed back to it instead, to be brought in again later.
/// </summary>
public sealed class OffScreenRemover : Component
{
    /// <summary>Half the view's width (8.9 units) plus room for a character to leave it whole.</summary>
    public const float DefaultLimitX = 10.5f;

    public float LimitX = DefaultLimitX;

    /// <summary>The parade that brought the character in, and which of its kinds it is; null for none.</summary>
    public CharacterParade? parade;
    public int kind;

    protected override void OnFrame()
    {
        if (MathF.Abs(Owner.Transform.Position.X) <= LimitX) return;
        if (parade is null) World.Destroy(Owner);
        else parade.Park(Owner, kind);
    }
}

/// <summary>One kind of character a parade brings in, and the height it walks (or flies) at, in world units.</summary>
public sealed record ParadeKind(Template Template, float Y);

/// <summary>
/// Keeps characters crossing the screen: every <see cref="PeriodSeconds"/> of game time it brings
/// one of its kinds at random onto the left or the right edge, from where it walks to the other side.
/// A character that has walked off is parked (inactive) and brought in again as the next one of its
/// kind, so a screen that stays open for hours makes only the few characters it ever shows at once.
/// </summary>
public sealed class CharacterParade : Component
{
    /// <summary>Where copies come in, world units from the middle: just outside the view.</summary>
    public const float EdgeX = 9.8f;

    [Required] public ParadeKind[] kinds = null!;
    public float PeriodSeconds = 3f;

    /// <summary>Game time since the last copy, seconds.</summary>
    private float sinceLast;

    /// <summary>Characters that have walked off, by kind, waiting to come in again.</summary>
    private Stack<SceneObject>[]? parked;

    protected override void OnFrame()
    {
        sinceLast += Time.DeltaTime;
        if (sinceLast < PeriodSeconds || kinds.Length == 0) return;
        sinceLast = 0;
        var kind = World.Random.Range(0, kinds.Length);
        var x = World.Random.Range(0, 2) == 0 ? -EdgeX : EdgeX;
        Bring(kind, x);
    }

    /// <summary>Brings a character of kind <paramref name="kind"/> in at <paramref name="x"/>, at its kind's height: a parked one if there is one, else a new copy.</summary>
    public SceneObject Bring(int kind, float x)
    {
        var position = new Vector3(x, kinds[kind].Y, 0);
        if (parked is not null && parked[kind].TryPop(out var again))
        {
            again.Transform.Position = position;
            again.SetActive(true);
            again.Get<karakter_animasyon>()?.WalkInAgain();
            return again;
        }
        return Make(kind, position);
    }

    /// <summary>
    /// Makes <paramref name="perKind"/> characters of every kind ahead, parked, so that the first ones
    /// brought in are not made while the screen is on show.
    /// </summary>
    public void Prepare(int perKind)
    {
        for (var kind = 0; kind < kinds.Length; kind++)
            for (var n = 0; n < perKind; n++)
                Park(Make(kind, new Vector3(0, kinds[kind].Y, 0)), kind);
    }

    private SceneObject Make(int kind, Vector3 position)
    {
        var copy = World.Copy(kinds[kind].Template, position);
        if (copy.Get<OffScreenRemover>() is { } remover) (remover.parade, remover.kind) = (this, kind);
        return copy;
    }

    /// <summary>Takes a character that has walked off out of play until its kind is brought in again.</summary>
    public void Park(SceneObject character, int kind)
    {
        if (parked is null)
        {
            parked = new Stack<SceneObject>[kinds.Length];
            for (var i = 0; i < parked.Length; i++) parked[i] = new Stack<SceneObject>();
        }
        character.SetActive(false);
        parked[kind].Push(character);
    }
}
