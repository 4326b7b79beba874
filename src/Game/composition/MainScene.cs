using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Capsule;
using CapsuleGuard.Game.Hud;
using CapsuleGuard.Game.Scenes;

namespace CapsuleGuard.Game.Composition;

/// <summary>
/// The main screen "ana ekran": the play button with the level caption, the level picture, the
/// target of the next level, the best score, and the capsule model with its thirteen model buttons.
/// Escape quits the game from here.
/// </summary>
public static class MainScene
{
    /// <summary>Where the buttons are, by their centres in canvas pixels.</summary>
    public static class Layout
    {
        public static readonly Vector2 PlayButtonCenter = new(640, 330);
        public static readonly Vector2 ModelsButtonCenter = new(1060, 190);
        public static readonly Vector2 ModelsCloseButtonCenter = new(640, 140);

        /// <summary>Centre of model button m (1 to 13), in a row of seven and a row of six.</summary>
        public static Vector2 ModelButtonCenter(int model)
        {
            var row = model <= 7 ? 0 : 1;
            var column = model <= 7 ? model - 1 : model - 8;
            var count = row == 0 ? 7 : 6;
            var x = 640 + (column - (count - 1) / 2f) * 110;
            return new Vector2(x, row == 0 ? 420 : 300);
        }
    }

    public static void Build(World world, GameArt art)
    {
        var kit = new SceneKit(world, art);
        kit.Field();

        var canvas = kit.Canvas("Canvas");
        kit.Text(canvas, "title", "Capsule Guard", SceneKit.TopCenter, new Vector2(0, -40), new Vector2(900, 110), fontSize: 84);
        kit.Text(canvas, "subtitle", "Protect the humans. Poison the monsters.", SceneKit.TopCenter, new Vector2(0, -140), new Vector2(900, 40), fontSize: 28);

        // The level caption, its picture and the play button.
        var levelDisplay = world.Create("level").Add<level>();
        levelDisplay.level_text = kit.Text(canvas, "level_text", "", SceneKit.BottomLeft, new Vector2(640, 430), new Vector2(400, 56), fontSize: 48, pivot: SceneKit.Center);
        levelDisplay.bölüm = kit.Image(canvas, "bölüm", art.LevelPictureNone, SceneKit.BottomLeft, new Vector2(220, 350), new Vector2(150, 150), pivot: SceneKit.Center);
        levelDisplay.level2_text = kit.Text(canvas, "level2_text", "", SceneKit.BottomLeft, new Vector2(220, 250), new Vector2(220, 36), fontSize: 26, pivot: SceneKit.Center);
        levelDisplay.bölüm_1 = art.LevelPictures[0];
        levelDisplay.bölüm_2 = art.LevelPictures[1];
        levelDisplay.bölüm_3 = art.LevelPictures[2];

        var start = world.Create("başlatma_level").Add<başlatma_level>();
        var play = kit.CenteredButton(canvas, "Başlatma", "", Layout.PlayButtonCenter, new Vector2(320, 96), start.Başlatma, keys: Key.Enter);
        kit.Image(play.Owner, "play icon", art.IconPlay, SceneKit.MiddleLeft, new Vector2(28, 0), new Vector2(56, 56), pivot: SceneKit.MiddleLeft);
        kit.Text(play.Owner, "play word", "Play", SceneKit.MiddleLeft, new Vector2(100, 10), new Vector2(200, 50), fontSize: 44, align: TextAlign.Left, color: SceneKit.DarkText, pivot: SceneKit.MiddleLeft);
        start.level_text = kit.Text(play.Owner, "play caption", "", SceneKit.MiddleLeft, new Vector2(102, -26), new Vector2(200, 28), fontSize: 22, align: TextAlign.Left, color: SceneKit.DarkText, pivot: SceneKit.MiddleLeft);

        // Target of the next level and the best score.
        kit.Text(canvas, "hedef", "", SceneKit.BottomLeft, new Vector2(640, 235), new Vector2(700, 40), fontSize: 28, pivot: SceneKit.Center).Owner.Add<hedef>();
        kit.Text(canvas, "best caption", "Best score", SceneKit.BottomLeft, new Vector2(1060, 480), new Vector2(240, 36), fontSize: 28, pivot: SceneKit.Center);
        var best = world.Create("score_gösterim").Add<score_gösterim>();
        best.score_tür_göster = kit.Text(canvas, "best", "0", SceneKit.BottomLeft, new Vector2(1060, 435), new Vector2(240, 52), fontSize: 44, pivot: SceneKit.Center);

        BuildModels(kit, canvas);
        kit.Text(canvas, "keys", "Enter: play   Esc: quit   F11: full screen", SceneKit.BottomCenter, new Vector2(0, 12), new Vector2(900, 30), fontSize: 20);

        world.Create("çıkış").Add<çıkış>();
    }

    /// <summary>The capsule model on show, and a panel of thirteen buttons that choose it.</summary>
    private static void BuildModels(SceneKit kit, SceneObject canvas)
    {
        var art = kit.Art;
        var world = kit.World;
        var modelCenter = world.Camera.CanvasToWorld(new Vector2(1060, 300));
        var ring = kit.Sprite("circle", art.ModelRings[0], modelCenter, order: 5);
        var ball = kit.Sprite("top", art.ModelBalls[0], modelCenter, order: 6);
        ring.Transform.LocalScale = ball.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
        var display = world.Create("top_sprite1").Add<top_sprite1>();
        display.top = ball;
        display.circle = ring;
        display.top1 = [.. art.ModelBalls];
        display.circle1 = [.. art.ModelRings];

        // The button comes first, so the open panel lies above it.
        var open = kit.CenteredButton(canvas, "models", "Models", Layout.ModelsButtonCenter, new Vector2(200, 64), null, fontSize: 30);
        var panel = kit.Panel(canvas, "model panel", SceneKit.Center, new Vector2(0, -20), new Vector2(900, 460));
        kit.Text(panel, "model title", "Choose a capsule model", SceneKit.TopCenter, new Vector2(0, -24), new Vector2(800, 50), fontSize: 38);
        var models = world.Create("NewBehaviourScript").Add<NewBehaviourScript>();
        var choices = models.Buttons;
        for (var m = 1; m <= 13; m++)
        {
            var center = Layout.ModelButtonCenter(m) - new Vector2(640 - 450, 360 - 20 - 230);
            var button = kit.Button(panel, "a" + m, "", SceneKit.BottomLeft, center, new Vector2(96, 96), choices[m - 1], pivot: SceneKit.Center);
            kit.Image(button.Owner, "ring", art.ModelRings[m - 1], SceneKit.Center, Vector2.Zero, new Vector2(72, 72));
            kit.Image(button.Owner, "ball", art.ModelBalls[m - 1], SceneKit.Center, Vector2.Zero, new Vector2(72, 72));
        }
        kit.Button(panel, "close", "Done", SceneKit.BottomCenter, new Vector2(0, 24), new Vector2(220, 64), () => panel.SetActive(false), fontSize: 30, keys: Key.Backspace);
        panel.SetActive(false);
        open.AddListener(() => panel.SetActive(true));
    }
}
