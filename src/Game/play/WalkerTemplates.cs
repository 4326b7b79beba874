using System.Numerics;
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Game.Art;

namespace CapsuleGuard.Game.Play;

/// <summary>
/// The eight walker templates, "canavar-1" to "canavar-4" and "karakter-1" to "karakter-4", so that
/// copies are named "canavar-1(Clone)" and so on. Each copy is its own <c>karakter</c>: renderer, body,
/// trigger box, clip player and the flip book of its walking frames sit on the walker's object. Its walking frames have its pips drawn
/// in (<see cref="WalkerLooks"/>), so a walker is one sprite to draw, pips and all. Copies are
/// reused: a walker that has gone is made again from its own parts, put back as new, so a game's
/// spawns make no garbage.
/// </summary>
public sealed class WalkerTemplates
{
    /// <summary>Trigger box of a walker, in world units; the sprite stands on its feet at y = 0.</summary>
    public static readonly Vector2 BoxSize = new(0.55f, 0.85f);
    public static readonly Vector2 BoxOffset = new(0, 0.45f);
    public const int WalkerOrder = 10;

    public WalkerTemplates(GameArt art, FeedbackClips clips)
    {
        Canavar1 = Monster<canavar1>(art, clips, 1, canavar1.Constants, loop: false);
        Canavar2 = Monster<canavar2>(art, clips, 2, canavar2.Constants, loop: true);
        Canavar3 = Monster<canavar3>(art, clips, 3, canavar3.Constants, loop: false);
        Canavar4 = Monster<canavar4>(art, clips, 4, canavar4.Constants, loop: true);
        Karakter1 = Human<insan1>(art, clips, 1, insan1.Constants, loop: false);
        Karakter2 = Human<insan2>(art, clips, 2, insan2.Constants, loop: true);
        Karakter3 = Human<insan3>(art, clips, 3, insan3.Constants, loop: false);
        Karakter4 = Human<insan4>(art, clips, 4, insan4.Constants, loop: true);
    }

    public Template Canavar1 { get; }
    public Template Canavar2 { get; }
    public Template Canavar3 { get; }
    public Template Canavar4 { get; }
    public Template Karakter1 { get; }
    public Template Karakter2 { get; }
    public Template Karakter3 { get; }
    public Template Karakter4 { get; }

    /// <summary>A light that copies made from now on are drawn in (the play scene's night); null for none.</summary>
    public SharedTint? Shade { get; set; }

    /// <summary>Where copies made from now on show the points they earn; null for nowhere.</summary>
    public ScorePopups? Popups { get; set; }

    /// <summary>Every look a walker of these templates can show (for the scene's <see cref="SpriteSet.WillShow"/>).</summary>
    public IEnumerable<Sprite> AllLooks => allLooks.SelectMany(static kind => kind.SelectMany(static taken => taken.SelectMany(static facing => facing)));

    private readonly List<Sprite[][][]> allLooks = new();

    public IReadOnlyList<Template> All => [Karakter1, Karakter2, Karakter3, Karakter4, Canavar1, Canavar2, Canavar3, Canavar4];

    private Template Monster<T>(GameArt art, FeedbackClips clips, int kind, WalkerKind constants, bool loop)
        where T : Walker, new()
    {
        var looks = Looks(art, art.MonsterFrames[kind - 1], art.Feedback.MonsterPips[constants.Lives - 1]);
        allLooks.Add(looks);
        var kindClips = clips.ForMonster(kind, constants).ToArray();
        var sounds = art.Sounds;
        return new Template("canavar-" + kind, Walker.MonsterTag, o =>
        {
            var walker = Fill<T>(o, looks[0][0], kindClips, loop, Shade);
            walker.leaveSound = sounds.MonsterDies;
            walker.collideSound = sounds.MonstersCollide;
            AddMarks(o, walker, looks, Popups);
        }) { Reusable = true };
    }

    private Template Human<T>(GameArt art, FeedbackClips clips, int kind, WalkerKind constants, bool loop)
        where T : Walker, new()
    {
        var looks = Looks(art, art.HumanFrames[kind - 1], art.Feedback.HumanPips[constants.Lives - 1]);
        allLooks.Add(looks);
        var kindClips = clips.ForHuman(kind, constants).ToArray();
        var leaves = art.Sounds.HumanLeaves;
        return new Template("karakter-" + kind, Walker.HumanTag, o =>
        {
            var walker = Fill<T>(o, looks[0][0], kindClips, loop, Shade);
            walker.leaveSound = leaves;
            AddMarks(o, walker, looks, Popups);
        }) { Reusable = true };
    }

    /// <summary>A kind's walking frames with its pips drawn in, by [hits taken][0 as drawn, 1 mirrored][frame].</summary>
    private static Sprite[][][] Looks(GameArt art, IReadOnlyList<Sprite> frames, IReadOnlyList<Sprite> pipsByHitsTaken) =>
    [
        .. pipsByHitsTaken.Select(pips => new[] { false, true }
            .Select(mirrored => frames.Select(frame => art.WalkerLooks.With(frame, pips, mirrored)).ToArray())
            .ToArray()),
    ];

    private static T Fill<T>(SceneObject o, Sprite[] frames, Clip[] clips, bool loop, SharedTint? shade) where T : Walker, new()
    {
        var renderer = o.Add<SpriteRenderer>();
        renderer.Sprite = frames[0];
        renderer.Shade = shade;
        renderer.Order = WalkerOrder;
        o.Add<RigidBody>();
        var box = o.Add<BoxTrigger>();
        box.Size = BoxSize;
        box.Offset = BoxOffset;
        var player = o.Add<ClipPlayer>();
        foreach (var clip in clips) player.Add(clip);
        // Turns the walking frames once the walker has started.
        o.Add<FlipBook>().IsRunning = false;
        var walker = o.Add<T>();
        walker.animasyon = frames;
        walker.karakter = o;
        walker.tek_tur = loop;
        walker.yön = false;
        return walker;
    }

    /// <summary>The pips over the walker's head and the points it earns (added after the walker, so they follow its frame step).</summary>
    private static void AddMarks(SceneObject o, Walker walker, Sprite[][][] looks, ScorePopups? popups)
    {
        var marks = o.Add<WalkerMarks>();
        marks.walker = walker;
        marks.looks = looks;
        marks.popups = popups;
    }
}
