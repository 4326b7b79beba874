using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Play;

namespace CapsuleGuard.Game.Scenes;

/// <summary>
/// The play scene "level-1.bölüm", loaded anew for every level. World units: the camera sees x from
/// -8.9 to 8.9 and y from -5 to 5; walkers walk on the line y = 0 above the ground.
/// </summary>
public static class PlayScene
{
    /// <summary>Canvas positions of the buttons a player (or a test) presses, by their centres.</summary>
    public static class Layout
    {
        public static readonly Vector2 CheatButtonCenter = new(100, 590);
        public static readonly Vector2 NextLevelButtonCenter = new(640, 290);
    }

    public static void Build(World world, GameArt art)
    {
        var kit = new SceneKit(world, art);

        // The field: backdrop and ground.
        kit.Sprite("arka_plan", art.Backdrops[0], new Vector3(0, 0, 0), order: -100);
        var ground = kit.Sprite("zemin", art.Ground, new Vector3(0, -0.05f, 0), order: -50, tag: "zemin");
        ground.Transform.LocalScale = new Vector3(20f / art.Ground.WorldSize.X, 1, 1);

        // The play panel and the level-complete panel.
        var canvas = kit.Canvas("Canvas");
        var play = kit.Group(canvas, "oyun_canvas");
        var caption = kit.Text(play, "level", "", SceneKit.TopCenter, new Vector2(0, -12), new Vector2(400, 48), fontSize: 40);

        var controller = world.Create("OYUN_KONTROL").Add<OYUN_KONTROL>();
        var cheat = kit.Button(play, "hile2", "+200", SceneKit.TopLeft, new Vector2(30, -106), new Vector2(140, 56), controller.hile2);
        cheat.Owner.SetActive(world.DeveloperMode);

        var complete = kit.Panel(canvas, "level_complete", SceneKit.Center, new Vector2(0, 20), new Vector2(600, 340));
        kit.Text(complete, "complete title", "Level Complete!", SceneKit.TopCenter, new Vector2(0, -40), new Vector2(540, 70), fontSize: 52);
        kit.Text(complete, "complete hint", "Press Enter or click to go on", SceneKit.Center, new Vector2(0, 20), new Vector2(540, 40), fontSize: 24);
        kit.Button(complete, "part", "Next Level", SceneKit.BottomCenter, new Vector2(0, 40), new Vector2(300, 72), controller.part, fontSize: 34, keys: Key.Enter);

        controller.level = caption;
        controller.oyun_canvas = play;
        controller.level_complete = complete;
    }
}
