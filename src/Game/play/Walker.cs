using System.Numerics;
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Audio;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Engine.Prefs;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Play;

/// <summary>The constants that tell one walker kind from another.</summary>
/// <param name="Lives">Lives at creation: the walker goes at the hit that finds one life left.</param>
/// <param name="Points">Added to the score when its hits take it off the field.</param>
/// <param name="CaughtClip">Played every frame once the walker has been caught or has met someone.</param>
/// <param name="OwnCollisionClip">A monster's clip when it collides with another monster; null for humans.</param>
public sealed record WalkerKind(int Lives, int Points, string CaughtClip, string? OwnCollisionClip);

/// <summary>
/// A monster or a human walking across the play scene. All eight kinds share this behaviour and
/// differ only in their <see cref="WalkerKind"/>: the walker walks straight across at its speed,
/// animates its frames in loop or back-and-forth mode, counts a hit whenever its hit flag
/// <see cref="öldür"/> is found raised, and removes itself once the game is lost. A monster that
/// touches another monster destroys itself; a human that touches anyone loses the game.
/// </summary>
[MadeInBatches]
public abstract class Walker : WalkingCharacter
{
    public const string MonsterTag = "canavar";
    public const string HumanTag = "insan";

    /// <summary>Contact accumulator of the trigger handler; never reset.</summary>
    public float degisim_zaman;
    /// <summary>Lives left.</summary>
    public int can
    {
        get;
        set
        {
            field = value;
            LookAgain();
        }
    }
    public ClipPlayer animasyon_ölüm = null!;
    /// <summary>Hit flag: a hit is waiting to be counted. Raised by the hit clips.</summary>
    public bool öldür
    {
        get;
        set
        {
            field = value;
            LookAgain();
        }
    }
    /// <summary>1 = walking normally; 0 = has caught a human (monster) or met someone (human).</summary>
    public int geber
    {
        get;
        set
        {
            field = value;
            // The walking frames stop while it is caught.
            frames?.IsRunning = value == 1;
            LookAgain();
        }
    } = 1;
    /// <summary>Played when the last hit takes the walker off the field: a human leaves, a monster dies.</summary>
    public Sound? leaveSound;
    /// <summary>A monster's sound when it runs into another monster; one crash plays it once.</summary>
    public Sound? collideSound;

    protected Walker() => can = Kind.Lives;

    protected override bool IsRenewable => true;

    /// <summary>A walker that went is made again: every field as a new walker of its kind has it.</summary>
    protected override void Renew()
    {
        // First: the fields below tell the flip book of the last life otherwise.
        frames = null;
        base.Renew();
        RenewWalking();
        degisim_zaman = 0;
        can = Kind.Lives;
        animasyon_ölüm = null!;
        öldür = false;
        geber = 1;
        leaveSound = null;
        collideSound = null;
        ownRenderer = null!;
        ownBody = null!;
        gameOver = null!;
        marks = null;
        livesTold = 0;
        tintToCheck = true;
        facingToCheck = true;
        velocityToCheck = true;
        velocityWritten = default;
    }

    /// <summary>This walker kind's constants.</summary>
    public abstract WalkerKind Kind { get; }

    private SpriteRenderer ownRenderer = null!;
    private RigidBody ownBody = null!;
    // The game-over flag, shared by every walker: looked up once per change, not by each walker every frame.
    private IntPreferenceReader gameOver = null!;
    // The pips over the walker's head, told of its lives here instead of asking every frame, and
    // the lives they last heard of.
    private WalkerMarks? marks;
    private int livesTold;
    // The walker's rule keeps its renderer white between hits and mirrored on its way, and its body
    // at its walking velocity. It looks at them only when the world reports a change on them (and
    // at its first step): a crowd's renderers and bodies are most of what a frame would otherwise read.
    private bool tintToCheck = true;
    private bool facingToCheck = true;
    private bool velocityToCheck = true;
    // The velocity it last wrote, so that a new walking speed or way is written at once.
    private Vector2 velocityWritten;
    // The walking frames turn in a flip book of the world's table, by the walking timer, with no
    // frame step of the walker's. A walker with nothing else to do pauses its frame steps, and
    // whatever gives it something to do (a report, a hit, a change of its fields, the game's end)
    // resumes them, so a crowd walking on its way costs a frame nothing here.
    private FlipBook? frames;

    /// <summary>The walking frames' timer: the time gathered towards the next frame.</summary>
    public float animasyonzaman => frames?.TimerTime ?? 0;

    /// <summary>From now on <paramref name="listener"/> hears of this walker's lives and last hit, at the end of each frame step that changes them.</summary>
    internal void Tell(WalkerMarks listener)
    {
        marks = listener;
        livesTold = can;
    }

    protected override void OnStart()
    {
        BindWalking();
        animasyon_ölüm = karakter.Require<ClipPlayer>();
        ownRenderer = Owner.Require<SpriteRenderer>();
        ownBody = Owner.Require<RigidBody>();
        gameOver = Prefs.ReaderOf(Keys.Ölüm.Name);
        GameOverAlarm.Install(World);
        frames = Owner.Get<FlipBook>() ?? Owner.Add<FlipBook>();
        TurnFramesWith(frames);
        frames.IsRunning = geber == 1;
    }

    protected override void OnRendererChanged()
    {
        (tintToCheck, facingToCheck) = (true, true);
        ResumeFrameSteps();
    }

    protected override void OnVelocityChanged()
    {
        velocityToCheck = true;
        ResumeFrameSteps();
    }

    protected override void OnWalkingChanged() => LookAgain();

    /// <summary>One of its fields changed: its next frame step looks at everything again.</summary>
    private void LookAgain()
    {
        if (Owner is not null) ResumeFrameSteps();
    }

    protected override void OnFrame()
    {
        if (gameOver.Value == 1) World.Destroy(Owner);

        if (geber == 0) animasyon_ölüm.Play(Kind.CaughtClip);

        if (!öldür)
        {
            // Undo any tint in every frame without a pending hit (a renderer already white is left alone).
            if (tintToCheck && ownRenderer.Color != Color.White) ownRenderer.Color = Color.White;
            tintToCheck = false;
        }
        else
        {
            switch (can)
            {
                case 1:
                    World.Destroy(Owner);
                    Prefs.Add(Keys.ScoreSayı, Kind.Points);
                    Statistics.Count(Prefs, tagim == HumanTag ? Statistics.HumansProtected : Statistics.MonstersPoisoned);
                    PlaySound(leaveSound);
                    break;
                case 2:
                    can = 1;
                    öldür = false;
                    break;
                case 3:
                    can = 2;
                    öldür = false;
                    break;
            }
        }


        // A body or renderer of another object is not reported here: it is looked at every frame.
        var velocity = WalkingVelocity;
        if (velocityToCheck || fizik != ownBody || !SameBits(velocity, velocityWritten))
        {
            fizik.Velocity = velocity;
            velocityWritten = velocity;
            velocityToCheck = false;
        }
        if (FacesMirrored && (facingToCheck || spriteRenderer != ownRenderer))
        {
            if (!spriteRenderer.FlipX) spriteRenderer.FlipX = true;
            facingToCheck = false;
        }

        // Lives changed (here or by anyone since the last step), or a hit is still raised (the last one took the walker off).
        if ((can != livesTold || öldür) && marks is not null)
        {
            livesTold = can;
            marks.Refresh();
        }

        // Nothing is left to look at until the frame timer or a change resumes the steps. A caught
        // walker plays its clip every frame, a raised hit is looked at every frame, and a body or
        // renderer of another object is not reported: those keep stepping.
        if (geber == 1 && !öldür && fizik == ownBody && spriteRenderer == ownRenderer && gameOver.Value != 1)
            PauseFrameSteps();
    }

    private static bool SameBits(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    protected override void OnTriggerStay(SceneObject other)
    {
        var otherTag = other.Tag;
        if (tagim == MonsterTag)
        {
            if (otherTag == HumanTag && Touch()) geber = 0;
            if (otherTag == MonsterTag && Touch())
            {
                animasyon_ölüm.Play(Kind.OwnCollisionClip!);
                if (CollisionClipFor(other.Name) is { } clip) other.Get<ClipPlayer>()?.Play(clip);
                // Both monsters of a crash are told; the second finds the first already going.
                if (!other.IsDestroyRequested) PlaySound(collideSound);
                World.Destroy(Owner);
            }
        }
        else if (tagim == HumanTag && (otherTag == MonsterTag || otherTag == HumanTag) && Touch())
        {
            Loss.Record(Prefs, otherTag == MonsterTag ? LossCause.MonsterCaughtHuman : LossCause.HumansMet);
            geber = 0;
        }
    }

    /// <summary>Adds this step's contact to the accumulator; at time scale 1 the first step already counts.</summary>
    private bool Touch()
    {
        degisim_zaman += Time.TimeScale;
        return degisim_zaman > 0.5f;
    }

    /// <summary>The collision clip a monster plays on the monster it collides with, by that one's name.</summary>
    public static string? CollisionClipFor(string otherName) => otherName switch
    {
        "canavar-1(Clone)" => "çarpışma1",
        "canavar-2(Clone)" => "çarpışma2",
        "canavar-3(Clone)" => "çarpışma3",
        "canavar-4(Clone)" => "çarpışma4",
        _ => null,
    };
}

// The four monsters and four humans: one behaviour, their own constants.
public sealed class canavar1 : Walker
{
    public static readonly WalkerKind Constants = new(3, 30, "canavar_karakter_ç", "çarpışma1");
    public override WalkerKind Kind => Constants;
}

public sealed class canavar2 : Walker
{
    public static readonly WalkerKind Constants = new(2, 20, "canavar_karakter_ç2", "çarpışma2");
    public override WalkerKind Kind => Constants;
}

public sealed class canavar3 : Walker
{
    public static readonly WalkerKind Constants = new(1, 10, "canavar_karakter_ç3", "çarpışma3");
    public override WalkerKind Kind => Constants;
}

public sealed class canavar4 : Walker
{
    public static readonly WalkerKind Constants = new(2, 20, "canavar_karakter_ç4", "çarpışma4");
    public override WalkerKind Kind => Constants;
}

public sealed class insan1 : Walker
{
    public static readonly WalkerKind Constants = new(1, 10, "heh", null);
    public override WalkerKind Kind => Constants;
}

public sealed class insan2 : Walker
{
    public static readonly WalkerKind Constants = new(2, 10, "heh2", null);
    public override WalkerKind Kind => Constants;
}

public sealed class insan3 : Walker
{
    public static readonly WalkerKind Constants = new(2, 10, "heh3", null);
    public override WalkerKind Kind => Constants;
}

public sealed class insan4 : Walker
{
    public static readonly WalkerKind Constants = new(1, 10, "heh4", null);
    public override WalkerKind Kind => Constants;
}
