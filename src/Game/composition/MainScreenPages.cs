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
        var icons = kit.Art.Menu;
        // Counted from the right: options, statistics, credits.
        (int Place, string Button, Engine.Rendering.Sprite Icon)[] pages =
        [
            (2, "ayarlar", icons.IconGear),
            (1, "istatistik", icons.IconChart),
            (0, "hakkında", icons.IconInfo),
        ];
        foreach (var page in pages)
        {
            var way = SceneMap.Way(SceneNames.AnaEkran, page.Button);
            MainScreenMenus.CornerButton(kit, canvas, Layout.ButtonCenter(page.Place), page.Button, way.Caption, page.Icon,
                SceneWays.To(kit.World, way.Target));
        }
    }
}
