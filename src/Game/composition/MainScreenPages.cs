using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Scenes;

namespace CapsuleGuard.Game.Composition;

/// <summary>
/// The main screen's way to the player's own pages: options, statistics and credits, three icon
/// buttons with their words below, in a row under the gift clock in the top-right corner.
/// </summary>
public static class MainScreenPages
{
    public static class Layout
    {
        public const float RowY = 580;
        public const float RightmostX = 1224;
        public static Vector2 ButtonCenter(int indexFromRight) =>
            new(RightmostX - indexFromRight * MainScreenMenus.Layout.CornerSpacing, RowY);
    }

    public static void Build(SceneKit kit, SceneObject canvas)
    {
        var go = kit.World.Create("menü_gidiş").Add<menü_gidiş>();
        var icons = kit.Art.Menu;
        (string Name, string Caption, Engine.Rendering.Sprite Icon, Action Go)[] pages =
        [
            ("ayarlar", "Options", icons.IconGear, go.ayarlar),
            ("istatistik", "Statistics", icons.IconChart, go.istatistik),
            ("hakkında", "Credits", icons.IconInfo, go.hakkında),
        ];
        for (var i = 0; i < pages.Length; i++)
        {
            var page = pages[i];
            MainScreenMenus.CornerButton(kit, canvas, Layout.ButtonCenter(pages.Length - 1 - i), page.Name, page.Caption, page.Icon, page.Go);
        }
    }
}
