using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Hud;
using CapsuleGuard.Game.Play;

namespace CapsuleGuard.Game.Composition;

/// <summary>
/// What keeps the main screen alive: characters of all eight kinds crossing it both ways behind the
/// menus, and the gift clock with its claim button in the top-right corner.
/// <list type="bullet">
/// <item>A few characters are already on their way when the screen opens. Their starts also run play
/// again (time scale 1), so the clock counts here even when the player came home from a pause.</item>
/// <item>Every character is tagged "insan": the pictures face right, and that tag mirrors a character
/// walking left.</item>
/// </list>
/// </summary>
public static class MainSceneLife
{
    /// <summary>Where everything is, in canvas pixels and world units, and how its text looks.</summary>
    public static class Layout
    {
        /// <summary>The gift clock's plate in the top-right corner, and its parts measured from the plate's left edge.</summary>
        public static readonly Place GiftPlate = new(Anchors.TopRight, new(-12, -10), new(340, 56));
        public static readonly Place GiftCaption = new(Anchors.MiddleLeft, new(14, 0), new(120, 34));
        public static readonly TextStyle GiftCaptionStyle = new() { FontSize = 26, Align = TextAlign.Right };
        public static readonly Place GiftClock = new(Anchors.MiddleLeft, new(148, 0), new(180, 34));
        public static readonly TextStyle GiftClockStyle = new() { FontSize = 26, Align = TextAlign.Left };
        public static readonly Place ClaimButton = new(Anchors.MiddleLeft, new(8, 0), new(134, 44));
        public static readonly ButtonStyle ClaimButtonStyle = ButtonStyle.Sized(22);
        /// <summary>The claim button's centre on the canvas, where a pointer presses it.</summary>
        public static readonly Vector2 ClaimButtonCenter = new(
            Camera.CanvasWidth + GiftPlate.Offset.X - GiftPlate.Size.X + ClaimButton.Offset.X + ClaimButton.Size.X / 2,
            Camera.CanvasHeight + GiftPlate.Offset.Y - GiftPlate.Size.Y / 2);

        /// <summary>Height the bird flies at, world units; the others walk on the line y = 0.</summary>
        public const float FlyingHeight = 2.3f;
        /// <summary>Characters walk behind the capsule model on show.</summary>
        public const int CharacterOrder = 4;
        /// <summary>Game time between two characters coming in, seconds.</summary>
        public const float ParadePeriodSeconds = 3f;
        /// <summary>
        /// How long the slowest characters (a world unit a second) take from the edge where they come
        /// in to where they leave play, seconds.
        /// </summary>
        private const float SlowestCrossingSeconds = (CharacterParade.EdgeX + OffScreenRemover.DefaultLimitX) / 1.0f;

        /// <summary>
        /// Characters of each kind made with the screen and parked: as many as can be on screen at once
        /// were every one that comes of one kind (one a period over the slowest crossing, and one of
        /// the first), so the screen never makes one while on show, which would make garbage in a
        /// steady frame. Those that walk off come again.
        /// </summary>
        public const int CharactersMadeAheadPerKind = (int)(SlowestCrossingSeconds / ParadePeriodSeconds) + 2;
    }

    /// <summary>The kinds, in the order of the character pictures: which flag each raises and whether it loops its frames.</summary>
    private static readonly (string Name, Action<karakter_animasyon> Kind, bool Loop)[] Kinds =
    [
        ("köpek", static c => c.köpek = true, true),
        ("insan_genc", static c => c.insan_genc = true, false),
        ("insan_orta", static c => c.insan_orta = true, false),
        ("insan_yasli", static c => c.insan_yasli = true, false),
        ("kutu", static c => c.kutu = true, false),
        ("uçan", static c => c.uçan = true, true),
        ("örümcek", static c => c.örümcek = true, true),
        ("kabuklu", static c => c.kabuklu = true, false),
    ];

    /// <summary>Characters already crossing when the screen opens: kind and where they are.</summary>
    private static readonly (int Kind, float X)[] FirstCharacters = [(1, -6f), (7, 3.5f), (5, -1.5f)];

    public static void Build(SceneKit kit, SceneObject canvas)
    {
        Characters(kit);
        GiftClock(kit, canvas);
    }

    private static void Characters(SceneKit kit)
    {
        var world = kit.World;
        var frames = kit.Art.Life.Characters;
        var kinds = new ParadeKind[Kinds.Length];
        for (var i = 0; i < Kinds.Length; i++)
        {
            var (name, setKind, loop) = Kinds[i];
            var pictures = frames[i].ToArray();
            var template = new Template("karakter_" + name, Walker.HumanTag, o => Fill(o, pictures, setKind, loop));
            kinds[i] = new ParadeKind(template, name == "uçan" ? Layout.FlyingHeight : 0);
        }
        var parade = world.Create("karakterler").Add<CharacterParade>();
        parade.kinds = kinds;
        parade.PeriodSeconds = Layout.ParadePeriodSeconds;
        parade.Prepare(Layout.CharactersMadeAheadPerKind);
        foreach (var (kind, x) in FirstCharacters) parade.Bring(kind, x);
    }

    private static void Fill(SceneObject o, Sprite[] frames, Action<karakter_animasyon> setKind, bool loop)
    {
        var renderer = o.Add<SpriteRenderer>();
        renderer.Sprite = frames[0];
        renderer.Order = Layout.CharacterOrder;
        o.Add<RigidBody>();
        var character = o.Add<karakter_animasyon>();
        character.animasyon = frames;
        character.karakter = o;
        character.tek_tur = loop;
        setKind(character);
        o.Add<OffScreenRemover>();
    }

    /// <summary>"Gift in" and the clock on a plate; once the countdown has run out a claim button takes the caption's place.</summary>
    private static void GiftClock(SceneKit kit, SceneObject canvas)
    {
        var world = kit.World;
        var plate = kit.Panel(canvas, "hediye kutusu", Layout.GiftPlate);
        var clock = world.Create("saat").Add<saat>();
        clock.sayac = kit.Text(plate, "sayac", "", Layout.GiftClock, Layout.GiftClockStyle);
        var gift = world.Create("hediye").Add<GiftClaim>();
        gift.clock = clock;
        gift.caption = kit.Text(plate, "hediye yazısı", GiftClaim.WaitingCaption, Layout.GiftCaption, Layout.GiftCaptionStyle);
        gift.claim = kit.Button(plate, "hediye al", "Claim gift", Layout.ClaimButton, gift.Claim, Layout.ClaimButtonStyle);
        gift.claim.Owner.SetActive(false);
        gift.readyText = kit.Text(plate, "hediye hazır", GiftClaim.ReadyCaption, Layout.GiftClock, Layout.GiftClockStyle);
        gift.readyText.Owner.SetActive(false);
    }
}
