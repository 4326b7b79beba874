using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Play;

/// <summary>
/// The walking part the walkers (<see cref="Walker"/>) and the general walking characters
/// (<see cref="karakter_animasyon"/>) share: the fields the scene sets and the steps read, walking
/// straight across at <see cref="hız"/>, facing its way, and the walking frames in loop or
/// back-and-forth mode. Each kind decides when it takes these steps and what else it does; a kind
/// that looks at the walking fields only when they change hears of it in <see cref="OnWalkingChanged"/>.
/// </summary>
public abstract class WalkingCharacter : Component
{
    /// <summary>Walking frames.</summary>
    [field: Required]
    public Sprite[] animasyon
    {
        get;
        set
        {
            field = value;
            book?.Frames = value;
        }
    } = [];
    /// <summary>The object whose renderer, body and tag the character uses (its own object).</summary>
    [Required] public SceneObject karakter = null!;
    public SpriteRenderer spriteRenderer
    {
        get;
        set
        {
            field = value;
            book?.Renderer = value;
            OnWalkingChanged();
        }
    } = null!;
    /// <summary>Direction of the back-and-forth frame animation (true = forwards).</summary>
    public bool ilerigeri
    {
        get => book?.Forwards ?? field;
        set
        {
            if (book is null) field = value;
            else book.Forwards = value;
        }
    } = true;
    /// <summary>Index of the next frame to show.</summary>
    public int sayac
    {
        get => book?.Index ?? field;
        set
        {
            if (book is null) field = value;
            else book.Index = value;
        }
    }
    public RigidBody fizik
    {
        get;
        set
        {
            field = value;
            OnWalkingChanged();
        }
    } = null!;
    /// <summary>True = walks towards negative x.</summary>
    public bool yön
    {
        get;
        set
        {
            field = value;
            OnWalkingChanged();
        }
    }
    /// <summary>True = loop mode, false = back-and-forth mode.</summary>
    public bool tek_tur
    {
        get => book?.Loops ?? field;
        set
        {
            if (book is null) field = value;
            else book.Loops = value;
        }
    }
    public string tagim = "";
    /// <summary>Walking speed in world units per second.</summary>
    public float hız
    {
        get;
        set
        {
            field = value;
            OnWalkingChanged();
        }
    } = 1.0f;

    /// <summary>Its renderer, body, way or speed was set (by anyone, also to the same value).</summary>
    protected virtual void OnWalkingChanged() { }

    /// <summary>Puts the walking fields back as a new character has them.</summary>
    protected void RenewWalking()
    {
        // The flip book went with the last life; the next start binds the object's book afresh.
        book = null;
        animasyon = [];
        karakter = null!;
        spriteRenderer = null!;
        ilerigeri = true;
        sayac = 0;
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

    // Once bound, the flip book that turns the walking frames for the character, in the world's
    // table, holds the frame, the direction and the mode.
    private FlipBook? book;

    /// <summary>The walking frames move on by one, once the frame timer has run out.</summary>
    protected void NextFrame()
    {
        var (forwards, index) = (ilerigeri, sayac);
        FlipBook.Turn(animasyon, spriteRenderer, tek_tur, ref forwards, ref index);
        (ilerigeri, sayac) = (forwards, index);
    }

    /// <summary>
    /// From now on <paramref name="flipBook"/> turns the walking frames, by the walking timer, from
    /// where they stand; <see cref="sayac"/>, <see cref="ilerigeri"/> and <see cref="tek_tur"/> are its.
    /// </summary>
    protected void TurnFramesWith(FlipBook flipBook)
    {
        flipBook.Frames = animasyon;
        flipBook.Renderer = spriteRenderer;
        flipBook.Index = sayac;
        flipBook.Forwards = ilerigeri;
        flipBook.Loops = tek_tur;
        flipBook.Rate = FrameAnimation.TimerRate;
        flipBook.Limit = FrameAnimation.TimerLimit;
        flipBook.TimerTime = 0;
        book = flipBook;
    }
}
