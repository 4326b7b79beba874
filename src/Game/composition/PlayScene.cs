using System.Numerics;
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Capsule;
using CapsuleGuard.Game.Hud;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.Play;

namespace CapsuleGuard.Game.Composition;

/// <summary>
/// The play scene "level-1.bölüm", loaded anew for every level. World units: the camera sees x from
/// -8.9 to 8.9 and y from -5 to 5; walkers walk on the line y = 0 above the ground, the launcher
/// slides near the top and drops its capsules toward them.
/// </summary>
public static class PlayScene
{
    /// <summary>Where things are, in canvas pixels (centres) and world units.</summary>
    public static class Layout
    {
        public static readonly Vector2 CheatButtonCenter = new(110, 560);
        public static readonly Vector2 NextLevelButtonCenter = new(640, 262);
        public static readonly Vector2 RestartButtonCenter = new(640, 262);
        public static readonly Vector2 JoystickCenter = new(190, 170);
        public static readonly Vector2 FireButtonCenter = new(1170, 150);
        public static readonly Vector2 ProtectButtonCenter = new(990, 205);
        public static readonly Vector2 PoisonButtonCenter = new(990, 105);
        public const float JoystickRadius = 128f;

        /// <summary>Height of the launcher above the walkers' line.</summary>
        public const float LauncherHeight = 3.7f;
        /// <summary>Where a capsule rests below the launcher's centre.</summary>
        public static readonly Vector3 CapsuleHome = new(0, -0.55f, 0);
        /// <summary>The fourth family's capsules rest a little lower.</summary>
        public static readonly Vector3 CapsuleHomeLow = new(0, -0.7f, 0);
        /// <summary>The aim point, straight below the launcher: capsules fall toward the walkers.</summary>
        public static readonly Vector3 AimPoint = new(0, -4.5f, 0);
        public const float CapsuleRadius = 0.2f;
    }

    public static void Build(World world, GameArt art)
    {
        var kit = new SceneKit(world, art);
        var clips = new FeedbackClips(art);
        var walkers = new WalkerTemplates(art, clips);

        BuildField(kit);
        var launcher = BuildLauncher(kit, out var capsules);

        // Spawners on both edges.
        FillSpawner(world.Create("karakter_atması").Add<karakter_atması>(), walkers);
        FillSpawner(world.Create("karakter_soldan_ataması").Add<karakter_soldan_ataması>(), walkers);

        // The panels.
        var canvas = kit.Canvas("Canvas");
        var play = kit.Group(canvas, "oyun_canvas");
        var complete = LevelCompletePanel(kit, canvas);
        var gameOverPanel = GameOverPanel(kit, canvas, out var restartButton);

        var controller = world.Create("OYUN_KONTROL").Add<OYUN_KONTROL>();
        controller.oyun_canvas = play;
        controller.level_complete = complete;
        controller.completeSound = art.Sounds.LevelComplete;
        controller.level = kit.Text(play, "level", "", SceneKit.TopCenter, new Vector2(0, -4), new Vector2(420, 40), fontSize: 34);
        kit.Button(complete, "part", "Next Level", SceneKit.BottomCenter, new Vector2(0, 40), new Vector2(300, 72), controller.part, fontSize: 34, keys: Key.Enter);

        // Score, best score and target.
        var scoreLabel = kit.Text(play, "score", "Score:0", SceneKit.TopLeft, new Vector2(24, -16), new Vector2(300, 44), fontSize: 34, align: TextAlign.Left);
        world.Create("scorelar").Add<scorelar>().score = scoreLabel;
        kit.Text(play, "best caption", "Best", SceneKit.TopLeft, new Vector2(24, -62), new Vector2(80, 32), fontSize: 24, align: TextAlign.Left);
        var best = world.Create("score_gösterim").Add<score_gösterim>();
        best.score_tür_göster = kit.Text(play, "best", "0", SceneKit.TopLeft, new Vector2(92, -62), new Vector2(200, 32), fontSize: 24, align: TextAlign.Left);
        kit.Text(play, "hedef", "", SceneKit.TopRight, new Vector2(-20, -16), new Vector2(460, 36), fontSize: 24, align: TextAlign.Right).Owner.Add<hedef>();

        var cheat = kit.CenteredButton(play, "hile2", "+200", Layout.CheatButtonCenter, new Vector2(140, 56), controller.hile2);
        cheat.Owner.SetActive(world.DeveloperMode);

        // Controls: joystick, fire and the two capsule kinds.
        var steering = world.Create("top_hareket").Add<top_hareket>();
        steering.top = launcher;
        var joystick = BuildJoystick(kit, play, steering);
        world.Create("klavye").Add<JoystickKeyBinding>().joystick = joystick;

        var fire = launcher.Get<ateş>()!;
        fire.fireSound = art.Sounds.Fire;
        var fireButton = kit.CenteredButton(play, "ateş", "", Layout.FireButtonCenter, new Vector2(150, 150), fire.ateş_et, icon: art.IconFire, keys: Key.Space);
        // The shot is heard instead of the click.
        fireButton.PlaysClickSound = false;

        var kinds = world.Create("top_sprite").Add<top_sprite>();
        kinds.toplar = capsules;
        kinds.pokemon = art.CapsuleProtect;
        kinds.korona = art.CapsulePoison;
        KindButton(kit, play, "pokemon", "Protect", Layout.ProtectButtonCenter, art.CapsuleProtect, kinds.pokemon_seçim, Key.Digit1);
        KindButton(kit, play, "korona", "Poison", Layout.PoisonButtonCenter, art.CapsulePoison, kinds.korona_seçim, Key.Digit2);

        // Game over: the sign with its clip, and the component that runs the sequence.
        // Below the game-over panel, over the ground, so the panel does not hide it.
        var sign = kit.Sprite("ölüm_anim", art.GameOverSign, new Vector3(0, -3.5f, 0), order: 60);
        var gameOver = world.Create("ölüm").Add<ölüm>();
        gameOver.oyun_canvas = play;
        gameOver.game_over = gameOverPanel;
        gameOver.anim = sign;
        gameOver.gameOverSound = art.Sounds.GameOver;
        sign.Add<ClipPlayer>().Add(clips.GameOver(gameOver));
        sign.Add<durdurma_anim>();
        sign.SetActive(false);
        restartButton.AddListener(gameOver.Restart);

        // Escape goes back to the main screen.
        world.Create("ana_ekran_gidiş").Add<ana_ekran_gidiş>();
    }

    private static void BuildField(SceneKit kit)
    {
        var world = kit.World;
        kit.Field();

        // The ground's trigger lies just under the walkers, so a capsule that misses ends there.
        var ground = world.Create("zemin", "zemin");
        ground.Transform.Position = new Vector3(0, -0.6f, 0);
        ground.Add<BoxTrigger>().Size = new Vector2(40, 1);

        // Screen edges beyond the left, right and top of the view.
        Edge(world, "ekran sol", new Vector3(-10.4f, 0, 0), new Vector2(1, 30));
        Edge(world, "ekran sağ", new Vector3(10.4f, 0, 0), new Vector2(1, 30));
        Edge(world, "ekran üst", new Vector3(0, 5.9f, 0), new Vector2(30, 1));
    }

    private static void Edge(World world, string name, Vector3 position, Vector2 size)
    {
        var edge = world.Create(name, "ekran");
        edge.Transform.Position = position;
        edge.Add<BoxTrigger>().Size = size;
    }

    /// <summary>The launcher with its eight capsules, home marker, spots, aim point and steering object.</summary>
    private static SceneObject BuildLauncher(SceneKit kit, out SceneObject[] capsules)
    {
        var art = kit.Art;
        var world = kit.World;
        var launcher = kit.Sprite("fırlatıcı", art.Launcher, new Vector3(0, Layout.LauncherHeight, 0), order: 20);

        SceneObject Marker(string name, Vector3 local)
        {
            var o = world.Create(name, parent: launcher);
            o.Transform.LocalPosition = local;
            return o;
        }

        var home = Marker("top_konum", Layout.CapsuleHome);
        var konum1 = Marker("konum1", Layout.CapsuleHome);
        var konum2 = Marker("konum2", Layout.CapsuleHomeLow);
        var aim = Marker("top2", Layout.AimPoint);
        var steeringAngle = Marker("yönlendirme", new Vector3(0, 0.3f, 0));

        capsules = new SceneObject[8];
        for (var i = 0; i < 8; i++)
        {
            var capsule = kit.Sprite("top_" + (i + 1), art.CapsuleProtect, launcher.Transform.Position + Layout.CapsuleHome, order: 15, parent: launcher);
            capsule.Transform.LocalPosition = Layout.CapsuleHome;
            capsule.Add<RigidBody>();
            capsule.Add<CircleTrigger>().Radius = Layout.CapsuleRadius;
            var hits = capsule.Add<yok_etme>();
            hits.top = capsule;
            hits.top_konum = home;
            hits.konum1 = konum1;
            hits.konum2 = konum2;
            hits.pokemon = art.CapsuleProtect;
            hits.korona = art.CapsulePoison;
            hits.hedef = aim;
            hits.yönlendirme = steeringAngle;
            hits.protectSound = art.Sounds.ProtectHit;
            hits.poisonSound = art.Sounds.PoisonHit;
            capsules[i] = capsule;
        }

        var fire = launcher.Add<ateş>();
        (fire.top_1, fire.top_2, fire.top_3, fire.top_4) = (capsules[0], capsules[1], capsules[2], capsules[3]);
        (fire.top_5, fire.top_6, fire.top_7, fire.top_8) = (capsules[4], capsules[5], capsules[6], capsules[7]);
        fire.top2 = aim;

        var start = world.Create("top_konum_selecect").Add<top_konum_selecect>();
        start.top_konum = home;
        start.yönlendirici = steeringAngle;
        start.top_konum1 = Marker("top_konum1", Layout.CapsuleHome);
        start.top_konum2 = Marker("top_konum2", Layout.CapsuleHome);
        start.top_konum3 = Marker("top_konum3", Layout.CapsuleHome);
        start.top_konum4 = Marker("top_konum4", Layout.CapsuleHomeLow);
        return launcher;
    }

    private static JoystickUI BuildJoystick(SceneKit kit, SceneObject parent, top_hareket steering)
    {
        var ringSize = new Vector2(2 * Layout.JoystickRadius + 40, 2 * Layout.JoystickRadius + 40);
        var ring = kit.Image(parent, "joystick arka plan", kit.Art.JoystickRing, SceneKit.BottomLeft, Layout.JoystickCenter, ringSize, pivot: SceneKit.Center);
        var knob = kit.Image(parent, "joystick", kit.Art.JoystickKnob, SceneKit.BottomLeft, Layout.JoystickCenter, new Vector2(110, 110), pivot: SceneKit.Center, receivesPointer: true);
        var joystick = knob.Owner.Add<JoystickUI>();
        joystick.joystickImage = knob;
        joystick.joystickArkaplanImage = ring;
        joystick.hareketEkseni = JoystickUI.HareketModu.SadeceX;
        joystick.hareketAlaniYaricap = Layout.JoystickRadius;
        joystick.joystickHareketEvent.AddListener(steering.topuJoystickIleHareketEttir);
        return joystick;
    }

    private static void KindButton(SceneKit kit, SceneObject parent, string name, string caption, Vector2 center, Sprite icon, Action onClick, Key key)
    {
        var button = kit.CenteredButton(parent, name, "", center, new Vector2(200, 80), onClick, keys: key);
        kit.Image(button.Owner, name + " icon", icon, SceneKit.MiddleLeft, new Vector2(14, 0), new Vector2(52, 52), pivot: SceneKit.MiddleLeft);
        kit.Text(button.Owner, name + " caption", caption, SceneKit.MiddleLeft, new Vector2(72, 0), new Vector2(120, 60), fontSize: 26, align: TextAlign.Left, color: SceneKit.DarkText, pivot: SceneKit.MiddleLeft);
    }

    private static SceneObject LevelCompletePanel(SceneKit kit, SceneObject canvas)
    {
        var panel = kit.Panel(canvas, "level_complete", SceneKit.Center, new Vector2(0, 20), new Vector2(600, 340));
        kit.Text(panel, "complete title", "Level Complete!", SceneKit.TopCenter, new Vector2(0, -40), new Vector2(540, 70), fontSize: 52);
        kit.Text(panel, "complete hint", "Enter: next level", SceneKit.Center, new Vector2(0, 20), new Vector2(540, 40), fontSize: 24);
        return panel;
    }

    private static SceneObject GameOverPanel(SceneKit kit, SceneObject canvas, out Button restart)
    {
        var panel = kit.Panel(canvas, "game_over", SceneKit.Center, new Vector2(0, 20), new Vector2(600, 340));
        kit.Text(panel, "game over title", "Game Over", SceneKit.TopCenter, new Vector2(0, -40), new Vector2(540, 70), fontSize: 56);
        kit.Text(panel, "game over hint", "A human was lost. Enter: main screen", SceneKit.Center, new Vector2(0, 20), new Vector2(560, 40), fontSize: 24);
        restart = kit.Button(panel, "Restart", "Main Screen", SceneKit.BottomCenter, new Vector2(0, 40), new Vector2(300, 72), null, fontSize: 34, keys: Key.Enter);
        panel.SetActive(false);
        return panel;
    }

    private static void FillSpawner(Spawner spawner, WalkerTemplates walkers)
    {
        spawner.insan1 = walkers.Karakter1;
        spawner.insan2 = walkers.Karakter2;
        spawner.insan3 = walkers.Karakter3;
        spawner.insan4 = walkers.Karakter4;
        spawner.canavar1 = walkers.Canavar1;
        spawner.canavar2 = walkers.Canavar2;
        spawner.canavar3 = walkers.Canavar3;
        spawner.canavar4 = walkers.Canavar4;
    }
}
