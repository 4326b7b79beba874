using System.Numerics;
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Game.Art;

namespace CapsuleGuard.Game.Play;

/// <summary>
/// The clips that give the walkers their feedback. The hit clips are the link from a capsule's hit to
/// the walker's hit counting: each raises the walker's hit flag once, at its start. A walker's last
/// hit, a monster collision and a caught walker each look different: poison bubbles for a monster
/// that dies, sparkles for a human taken to safety, a puff for two monsters colliding.
/// </summary>
public sealed class FeedbackClips
{
    private static readonly Color PoisonTint = new(0.55f, 1f, 0.35f);
    private static readonly Color ProtectTint = new(0.5f, 0.8f, 1f);
    private static readonly Color CaughtTint = new(1f, 0.45f, 0.4f);

    // The effects left where a walker went, copied from templates so that they are reused.
    private readonly Template poisonDeath, safeExit, puff;

    /// <summary>Reduced motion: the game-over sign fades in where it stands instead of popping up.</summary>
    private readonly bool calm;

    public FeedbackClips(GameArt art, bool calm = false)
    {
        this.calm = calm;
        poisonDeath = Effect(EffectClip("poison death", art.PoisonBubbles));
        safeExit = Effect(EffectClip("safe exit", art.Sparkle));
        puff = Effect(EffectClip("puff", art.Puff));
    }

    /// <summary>Makes <paramref name="perEffect"/> of each effect ahead, kept out of sight (<see cref="World.MakeAhead"/>), so the first ones a game shows are not made during play.</summary>
    public void MakeAhead(World world, int perEffect)
    {
        world.MakeAhead(poisonDeath, perEffect);
        world.MakeAhead(safeExit, perEffect);
        world.MakeAhead(puff, perEffect);
    }

    /// <summary>
    /// Makes ahead what the measuring crowd in view shows at once: a crash's
    /// few puffs in each of its <paramref name="monsterLanes"/> lanes, and the rescues of a launcher
    /// that fires every few frames (twice as many as seen at once, for frames that come unevenly), so
    /// that the crowd's effects are never made while it plays.
    /// </summary>
    public void MakeAheadForCrowd(World world, int monsterLanes)
    {
        world.MakeAhead(puff, 4 * monsterLanes + 8);
        world.MakeAhead(safeExit, 32);
    }

    /// <summary>The clips a monster of kind 1 to 4 carries: its poison hit, its catch and its collision.</summary>
    public IEnumerable<Clip> ForMonster(int kind, WalkerKind constants)
    {
        yield return HitClip("canavar_korona" + kind, PoisonTint, poisonDeath);
        yield return new ClipBuilder(constants.CaughtClip, 0.4f, isLooping: true)
            .Color(null, (0f, CaughtTint), (0.2f, Color.White), (0.4f, CaughtTint))
            .LocalScale(null, (0f, Vector3.One), (0.2f, new Vector3(1.15f, 1.15f, 1)), (0.4f, Vector3.One))
            .Build();
        yield return new ClipBuilder(constants.OwnCollisionClip!, 0.2f)
            .Event(0f, o => SpawnEffect(o, puff))
            .Build();
    }

    /// <summary>The clips a human of kind 1 to 4 carries: its protection hit and its caught shake.</summary>
    public IEnumerable<Clip> ForHuman(int kind, WalkerKind constants)
    {
        yield return HitClip($"karakter{kind}_pokemon", ProtectTint, safeExit);
        yield return new ClipBuilder(constants.CaughtClip, 0.3f, isLooping: true)
            .Color(null, (0f, CaughtTint), (0.15f, Color.White), (0.3f, CaughtTint))
            .LocalRotation(null, (0f, Vector3.Zero), (0.075f, new Vector3(0, 0, 8)), (0.225f, new Vector3(0, 0, -8)), (0.3f, Vector3.Zero))
            .Build();
    }

    /// <summary>
    /// A hit: raises the walker's hit flag at once, flashes and squashes it; a hit that will take the
    /// walker's last life also leaves an effect behind, since the walker itself is gone next frame.
    /// </summary>
    private Clip HitClip(string name, Color flash, Template lastHitEffect) =>
        new ClipBuilder(name, 0.3f)
            .Event(0f, o =>
            {
                if (o.Get<Walker>() is not { } walker) return;
                if (walker.can == 1) SpawnEffect(o, lastHitEffect);
                walker.öldür = true;
            })
            .Color(null, (0f, flash), (0.3f, Color.White))
            .LocalScale(null, (0f, Vector3.One), (0.08f, new Vector3(1.25f, 0.75f, 1)), (0.3f, Vector3.One))
            .Build();

    /// <summary>The game-over sign: pops in, settles, then raises the freeze flag of the game-over component.</summary>
    public Clip GameOver(ölüm gameOver) =>
        new ClipBuilder(ölüm.ClipName, 1.4f)
            .LocalScale(null, calm
                ? [(0f, Vector3.One)]
                : [(0f, new Vector3(0.2f, 0.2f, 1)), (0.35f, new Vector3(1.2f, 1.2f, 1)), (0.6f, Vector3.One), (1.4f, Vector3.One)])
            .Color(null, (0f, Color.White.WithAlpha(0)), (0.3f, Color.White), (1.4f, Color.White))
            .Event(1.4f, _ => gameOver.dondur = true)
            .Build();

    private static Clip EffectClip(string name, IReadOnlyList<Sprite> frames)
    {
        const float frameSeconds = 0.12f;
        var length = frameSeconds * frames.Count;
        var keys = new Keyframe<Sprite?>[frames.Count];
        for (var i = 0; i < frames.Count; i++) keys[i] = new(i * frameSeconds, frames[i]);
        return new ClipBuilder(name, length)
            .Sprite(null, keys)
            .LocalScale(null, (0f, new Vector3(0.8f, 0.8f, 1)), (length, new Vector3(1.3f, 1.3f, 1)))
            .Event(length, o => o.World.Destroy(o))
            .Build();
    }

    /// <summary>A short-lived effect object that plays its clip once and removes itself; its copies are reused.</summary>
    private static Template Effect(Clip clip) =>
        new(clip.Name, "Untagged", o =>
        {
            var renderer = o.Add<SpriteRenderer>();
            renderer.Order = 30;
            var player = o.Add<ClipPlayer>();
            player.Add(clip);
            player.Play(clip.Name);
        }) { Reusable = true };

    /// <summary>An effect at the walker's place.</summary>
    private static void SpawnEffect(SceneObject at, Template effect) =>
        at.World.Copy(effect, at.Transform.Position + new Vector3(0, 0.5f, 0));
}
