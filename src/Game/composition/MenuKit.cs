using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Menu;
using CapsuleGuard.Game.Scenes;

namespace CapsuleGuard.Game.Composition;

/// <summary>Where the pieces every menu screen shares sit, and how they look.</summary>
public static class MenuLayout
{
    public static readonly Place Title = new(Anchors.TopCenter, new(0, -30), new(1000, 80));
    public static readonly TextStyle TitleStyle = TextStyle.Sized(60);
    public static readonly Place Subtitle = new(Anchors.TopCenter, new(0, -108), new(1100, 40));
    public static readonly TextStyle SubtitleStyle = TextStyle.Sized(26);

    /// <summary>
    /// The small line that lists the screen's keys, along the top edge above the title: the bottom
    /// edge belongs to the banner that switches on and off there.
    /// </summary>
    public static readonly Place KeysHint = new(Anchors.TopCenter, new(0, -2), new(1240, 28));
    public static readonly TextStyle KeysHintStyle = TextStyle.Sized(20);

    /// <summary>The row of navigation buttons above the keys hint: back on the left, onward on the right.</summary>
    public const float NavigationRowY = 78;
    public static readonly Vector2 NavigationButtonSize = new(250, 64);
    public static readonly Place MainScreenButton = Place.Centered(new(160, NavigationRowY), NavigationButtonSize);
    public static readonly Place NavigationButton2 = Place.Centered(new(1120, NavigationRowY), NavigationButtonSize);
    public static readonly Place NavigationButton3 = Place.Centered(new(850, NavigationRowY), NavigationButtonSize);
    public static readonly ButtonStyle NavigationStyle = ButtonStyle.Sized(26);

    /// <summary>An icon at the left end of a wide button, with its caption beside it.</summary>
    public static readonly Place ButtonIcon = new(Anchors.MiddleLeft, new(14, 0), new(40, 40));
    public static readonly Place ButtonIconCaption = new(Anchors.MiddleLeft, new(62, 0), new(180, 50));
    public static readonly TextStyle ButtonIconCaptionStyle = TextStyle.OnButton(26, TextAlign.Left);

    /// <summary>The badge in a button's top-right corner that counts the rewards waiting.</summary>
    public static readonly Place BadgePlace = new(Anchors.TopRight, new(10, 12), new(34, 34)) { Pivot = Anchors.TopRight };
    public static readonly Color BadgeColor = new(0.86f, 0.16f, 0.18f);
    public static readonly TextStyle BadgeTextStyle = new() { FontSize = 22, Edge = TextEdge.None };
}

/// <summary>Builders of the pieces every menu screen shares.</summary>
public static class MenuKit
{
    public static void Title(this SceneKit kit, SceneObject canvas, string title, string subtitle)
    {
        kit.Text(canvas, "title", title, MenuLayout.Title, MenuLayout.TitleStyle);
        if (subtitle.Length > 0) kit.Text(canvas, "subtitle", subtitle, MenuLayout.Subtitle, MenuLayout.SubtitleStyle);
    }

    /// <summary>The keys of the screen, in a small line along the top edge.</summary>
    public static Label KeysHint(this SceneKit kit, SceneObject canvas, string keys) =>
        kit.Text(canvas, "keys", keys, MenuLayout.KeysHint, MenuLayout.KeysHintStyle);

    /// <summary>The way back to the main screen: a button, and Escape (both through <see cref="ana_ekran_gidiş"/>).</summary>
    public static Button MainScreenButton(this SceneKit kit, SceneObject canvas, string scene) =>
        kit.WayButton(canvas, scene, SceneMap.MainScreenButton, MenuLayout.MainScreenButton, kit.Art.IconBack);

    /// <summary>
    /// A button along one way of the scene map: its caption and the scene it loads come from the
    /// map's row for this scene and button name.
    /// </summary>
    public static Button WayButton(this SceneKit kit, SceneObject canvas, string scene, string button, Place place,
        Engine.Rendering.Sprite? icon = null, ButtonStyle? style = null)
    {
        var way = SceneMap.Way(scene, button);
        var go = SceneWays.To(kit.World, way.Target);
        return icon is null
            ? kit.Button(canvas, button, way.Caption, place, go, style ?? MenuLayout.NavigationStyle)
            : kit.IconButton(canvas, button, way.Caption, icon, place, go, style);
    }

    /// <summary>A wide button with an icon on its left and a caption beside it.</summary>
    public static Button IconButton(this SceneKit kit, SceneObject parent, string name, string caption, Engine.Rendering.Sprite icon,
        Place place, Action? onClick, ButtonStyle? style = null)
    {
        var button = kit.Button(parent, name, "", place, onClick, style);
        kit.Image(button.Owner, name + " icon", icon, MenuLayout.ButtonIcon, new ImageStyle { PreserveAspect = true });
        kit.Text(button.Owner, name + " caption", caption, MenuLayout.ButtonIconCaption,
            MenuLayout.ButtonIconCaptionStyle with { FontSize = style?.FontSize ?? MenuLayout.ButtonIconCaptionStyle.FontSize });
        return button;
    }

    /// <summary>
    /// Marks <paramref name="button"/> (the way to the rewards) with a badge counting the rewards
    /// that wait, and fills <paramref name="news"/>, when given, with what they will bring.
    /// </summary>
    public static RewardBadge RewardBadge(this SceneKit kit, Button button, Label? news = null)
    {
        var badge = kit.Image(button.Owner, "ödül rozeti", kit.Art.White, MenuLayout.BadgePlace, new ImageStyle { Color = MenuLayout.BadgeColor });
        var marker = kit.World.Create("RewardBadge").Add<RewardBadge>();
        marker.badge = badge.Owner;
        marker.count = kit.Text(badge.Owner, "ödül sayısı", "", new Place(Anchors.Center, Vector2.Zero, MenuLayout.BadgePlace.Size), MenuLayout.BadgeTextStyle);
        marker.news = news;
        badge.Owner.SetActive(false);
        return marker;
    }

    /// <summary>The keys every menu shares, after the screen's own.</summary>
    public const string FocusKeys = "Tab: next button   Space: press it   Esc: main screen";

    public static readonly IReadOnlyList<Key> NoKeys = [];
}
