using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Play;

/// <summary>
/// The walking part the walkers (<see cref="Walker"/>) and the general walking characters
/// (<see cref="karakter_animasyon"/>) share: the fields the scene sets and the steps read, walking
/// straight across at <see cref="hız"/>, facing its way, and the walking frames in loop or
/// back-and-forth mode. Each kind decides when it takes these steps and what else it does.
/// </summary>
public abstract class WalkingCharacter : Component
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
    /// <summary>Walking speed in world units per second.</summary>
    public float hız = 1.0f;

    /// <summary>Puts the walking fields back as a new character has them.</summary>
    protected void RenewWalking()
    {
        animasyon = [];
        karakter = null!;
        spriteRenderer = null!;
        ilerigeri = true;
        sayac = 0;
        animasyonzaman = 0;
        fizik = null!;
        yön = false;
        tek_tur = false;
        tagim = "";
        hız = 1.0f;
    }

    /// <summary>Takes the renderer, body and tag of <see cref="karakter"/>; one that starts on the right walks left.</summary>
    protected void BindWalking()
    {
        spriteRenderer = karakter.Require<SpriteRenderer>();
        fizik = karakter.Require<RigidBody>();
        tagim = karakter.Tag;
        if (karakter.Transform.Position.X > 0) yön = true;
        Time.TimeScale = 1;
    }

    /// <summary>The velocity it walks at: straight across, towards its side.</summary>
    protected Vector2 WalkingVelocity => yön ? new Vector2(-hız, 0) : new Vector2(hız, 0);

    /// <summary>True when its way makes it face left, mirrored: a human walking left, a monster walking right.</summary>
    public bool FacesMirrored => (tagim == Walker.HumanTag && yön) || (tagim == Walker.MonsterTag && !yön);

    /// <summary>One step of the walking frames, <paramref name="deltaSeconds"/> of the step's time on.</summary>
    protected void StepFrames(float deltaSeconds)
    {
        if (!FrameAnimation.TimerElapsed(ref animasyonzaman, deltaSeconds)) return;
        if (tek_tur) FrameAnimation.Loop(animasyon, spriteRenderer, ilerigeri, ref sayac);
        else FrameAnimation.BackAndForth(animasyon, spriteRenderer, ref ilerigeri, ref sayac);
    }
}
