using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Ads;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Menu;
using CapsuleGuard.Game.Scenes;

namespace CapsuleGuard.Game.Composition;

/// <summary>
/// The special powers "özel_güç": two cards, each showing what opens its power (60 and 80 completed
/// levels) until the power is earned, then the power itself laid over that card.
/// </summary>
public static class PowerScene
{
    public static class Layout
    {
        public static readonly Vector2 CardSize = new(380, 360);
        public static readonly Vector2 FirstCardCenter = new(420, 385);
        public static readonly Vector2 SecondCardCenter = new(860, 385);
        public static readonly Place Picture = new(Anchors.TopCenter, new(0, -50), new(160, 160));
        public static readonly Place Name = new(Anchors.BottomCenter, new(0, 100), new(340, 44));
        public static readonly TextStyle NameStyle = TextStyle.Sized(36);
        public static readonly Place Detail = new(Anchors.BottomCenter, new(0, 40), new(320, 60));
        public static readonly TextStyle DetailStyle = TextStyle.Sized(24);
        public static readonly Color EarnedTint = new(1f, 0.95f, 0.75f);
        /// <summary>The earned card's solid backing, inset so the frame's rounded corners stay clear.</summary>
        public static readonly Vector2 BackingInset = new(40, 40);
        public static readonly Color BackingColor = new(0.1f, 0.12f, 0.24f);
    }

    private sealed record Power(string Name, string Earned, int Level);

    private static readonly Power[] Powers =
    [
        new("Freeze", "Earned at 60 completed levels!", özel_güç_görünme.FirstPowerLevel),
        new("Shield", "Earned at 80 completed levels!", özel_güç_görünme.SecondPowerLevel),
    ];

    public static void Build(World world, GameArt art)
    {
        var kit = new SceneKit(world, art);
        var menu = art.Menu;
        kit.Field();
        var canvas = kit.Canvas("Canvas");
        kit.Title(canvas, "Special Powers", "Complete levels to earn them.");

        var shown = world.Create("özel_güç_görünme").Add<özel_güç_görünme>();
        shown.özel1 = Card(kit, canvas, 0, Layout.FirstCardCenter);
        shown.özel2 = Card(kit, canvas, 1, Layout.SecondCardCenter);

        kit.MainScreenButton(canvas, SceneNames.ÖzelGüç);
        kit.KeysHint(canvas, "Enter or Space: press the focused button   Tab: next button   Esc: main screen");
        AdWiring.Banner<HOHOHO>(kit, canvas);
    }

    /// <summary>A card that says what opens the power, with the earned power's card over it; returns the latter.</summary>
    private static SceneObject Card(SceneKit kit, SceneObject canvas, int index, Vector2 center)
    {
        var menu = kit.Art.Menu;
        var power = Powers[index];
        var place = Place.Centered(center, Layout.CardSize);
        var locked = kit.Panel(canvas, "kilitli güç " + (index + 1), place);
        kit.Image(locked, "kilit", menu.LockedPower, Layout.Picture, new ImageStyle { PreserveAspect = true });
        kit.Text(locked, "ad", power.Name, Layout.Name, Layout.NameStyle);
        kit.Text(locked, "açıklama", $"Opens at {power.Level} completed levels", Layout.Detail, Layout.DetailStyle);

        // The earned card hides the one below it: the panel's picture lets light through, its backing does not.
        var earned = kit.Group(canvas, "özel" + (index + 1), place);
        kit.Image(earned, "zemin", kit.Art.White, new Place(Anchors.Center, Vector2.Zero, Layout.CardSize - Layout.BackingInset), new ImageStyle { Color = Layout.BackingColor });
        var frame = kit.Panel(earned, "çerçeve", new Place(Anchors.Center, Vector2.Zero, Layout.CardSize));
        frame.Require<Image>().Color = Layout.EarnedTint;
        kit.Image(earned, "resim", menu.SpecialPowers[index], Layout.Picture, new ImageStyle { PreserveAspect = true });
        kit.Text(earned, "ad", power.Name, Layout.Name, Layout.NameStyle);
        kit.Text(earned, "açıklama", power.Earned, Layout.Detail, Layout.DetailStyle);
        return earned;
    }
}
