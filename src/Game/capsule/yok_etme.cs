using System.Numerics;
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Audio;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Capsule;

/// <summary>
/// One capsule's flight and hits. The capsule starts at its home marker, copies the steering
/// object's angle every physics step, and on a contact acts by the sprite it wears: a protecting
/// capsule plays the protection clip on a human, a poisoning one plays the poison clip on a monster
/// and loses the game on a human. After such a contact, and after touching the ground or a screen
/// edge, it goes home at rest.
/// </summary>
public sealed class yok_etme : Component
{
    /// <summary>The capsule itself.</summary>
    [Required] public SceneObject top = null!;
    /// <summary>The home marker the capsule returns to.</summary>
    [Required] public SceneObject top_konum = null!;
    /// <summary>Where the home marker goes at start for families 0, 1 and 2.</summary>
    [Required] public SceneObject konum1 = null!;
    /// <summary>Where the home marker goes at start for family 3.</summary>
    [Required] public SceneObject konum2 = null!;
    private RigidBody fizik = null!;
    private SpriteRenderer sprite = null!;
    /// <summary>The protecting kind's sprite.</summary>
    [Required] public Sprite pokemon = null!;
    /// <summary>The poisoning kind's sprite.</summary>
    [Required] public Sprite korona = null!;
    /// <summary>Tint given to a human touched by a poisoning capsule.</summary>
    public Color korona_insan = new(0.55f, 0.9f, 0.3f, 1f);
    /// <summary>Humans this capsule has touched while poisoning, since the count last restarted.</summary>
    private int renk_sayac;
    /// <summary>Target of the aiming operation.</summary>
    public SceneObject? hedef;
    private Vector3 fark;
    /// <summary>The steering object whose angle the capsule copies.</summary>
    [Required] public SceneObject yönlendirme = null!;
    /// <summary>Played when a protecting capsule reaches a human.</summary>
    public Sound? protectSound;
    /// <summary>Played when a poisoning capsule reaches a walker, monster or human.</summary>
    public Sound? poisonSound;

    /// <summary>How many humans this capsule has touched while poisoning since the count restarted.</summary>
    public int PoisonedHumanCount => renk_sayac;

    protected override void OnStart()
    {
        Prefs.Set(Keys.ScoreSayı, 0);
        fizik = top.Require<RigidBody>();
        sprite = top.Require<SpriteRenderer>();
        top_konum.Transform.Position = Prefs.Get(Keys.Selected) == 3 ? konum2.Transform.Position : konum1.Transform.Position;
        top.Transform.Position = top_konum.Transform.Position;
    }

    protected override void OnPhysicsStep()
    {
        top.Transform.Rotation = new Vector3(0, 0, yönlendirme.Transform.Rotation.Z);
    }

    protected override void OnTriggerBegin(SceneObject other)
    {
        var tag = other.Tag;
        if (tag == "zemin" || tag == "ekran") yerine_dön();

        if (ReferenceEquals(sprite.Sprite, pokemon))
        {
            if (tag == Walker.HumanTag && ProtectionClipFor(other.Name) is { } clip)
            {
                PlayHitClip(other, clip);
                PlaySound(protectSound);
                Statistics.Count(Prefs, Statistics.CapsulesHit);
            }
            yerine_dön();
        }
        else if (ReferenceEquals(sprite.Sprite, korona))
        {
            if (tag == Walker.MonsterTag && PoisonClipFor(other.Name) is { } clip)
            {
                PlayHitClip(other, clip);
                PlaySound(poisonSound);
                Statistics.Count(Prefs, Statistics.CapsulesHit);
            }
            if (tag == Walker.HumanTag)
            {
                Loss.Record(Prefs, LossCause.PoisonedHuman);
                PlaySound(poisonSound);
                Statistics.Count(Prefs, Statistics.CapsulesHit);
                // A diagnostic count, an event: debug level.
                Log.Write(LogLevel.Debug, renk_sayac);
                renk_sayac++;
                if (other.Get<SpriteRenderer>() is { } renderer) renderer.Color = korona_insan;
                if (renk_sayac > 20)
                {
                    World.Destroy(other);
                    renk_sayac = 0;
                }
            }
            yerine_dön();
        }
    }

    /// <summary>
    /// Plays a hit clip on a walker. The clip raises the walker's hit flag at its start, but one still
    /// playing from an earlier hit runs on without starting again, so that hit is counted here instead.
    /// </summary>
    private static void PlayHitClip(SceneObject walker, string clip)
    {
        if (walker.Get<ClipPlayer>() is not { } player) return;
        if (player.IsPlaying(clip) && walker.Get<Walker>() is { } hit) hit.öldür = true;
        player.Play(clip);
    }

    /// <summary>Back to the home marker, at rest and upright.</summary>
    private void yerine_dön()
    {
        top.Transform.Position = top_konum.Transform.Position;
        fizik.Velocity = Vector2.Zero;
        top.Transform.Rotation = Vector3.Zero;
    }

    /// <summary>
    /// Turns the capsule toward <see cref="hedef"/>, then sets a fixed tilt by the side the target is on.
    /// Nothing in the game calls it; the capsule's angle in play comes from the steering object.
    /// </summary>
    private void hareket()
    {
        if (hedef is null) return;
        fark = hedef.Transform.Position - top.Transform.Position;
        var current = top.Transform.Rotation;
        var target = Rotations.LookRotationEuler(fark);
        top.Transform.Rotation = Rotations.Slerp(current, target, Math.Clamp(30 * Time.DeltaTime, 0, 1));
        var p = hedef.Transform.Position;
        if (p.X > -1 && p.X < 1)
        {
            top.Transform.Rotation = Vector3.Zero;
            return;
        }
        float offset;
        if (p.X > 0 && p.Y > 0) offset = 55;
        else if (p.X < 0 && p.Y > 0) offset = -65;
        else if (p.X > 0 && p.Y < 0) offset = 55;
        else if (p.X < 0 && p.Y < 0) offset = -50;
        else return;
        top.Transform.Rotation = new Vector3(0, 0, top.Transform.Rotation.Z + offset);
    }

    /// <summary>The protection clip played on a human copy, by its name.</summary>
    public static string? ProtectionClipFor(string name) => name switch
    {
        "karakter-1(Clone)" => "karakter1_pokemon",
        "karakter-2(Clone)" => "karakter2_pokemon",
        "karakter-3(Clone)" => "karakter3_pokemon",
        "karakter-4(Clone)" => "karakter4_pokemon",
        _ => null,
    };

    /// <summary>The poison clip played on a monster copy, by its name.</summary>
    public static string? PoisonClipFor(string name) => name switch
    {
        "canavar-1(Clone)" => "canavar_korona1",
        "canavar-2(Clone)" => "canavar_korona2",
        "canavar-3(Clone)" => "canavar_korona3",
        "canavar-4(Clone)" => "canavar_korona4",
        _ => null,
    };

    /// <summary>The last difference between the target and the capsule that the aiming operation computed.</summary>
    public Vector3 LastAimDifference => fark;
}
