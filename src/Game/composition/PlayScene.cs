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
using CapsuleGuard.Game.Menu;
using CapsuleGuard.Game.Options;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Composition;

/// <summary>
/// The play scene "level-1.bölüm", loaded anew for every level. World units: the camera sees x from
/// -8.9 to 8.9 and y from -5 to 5; walkers walk on the line y = 0 above the ground, the launcher
/// slides near the top and drops its capsules toward them.
/// </summary>
public static class PlayScene
{
    /// <summary>Where things are, in canvas pixels and world units, and how their text looks.</summary>
    public static class Layout
    {
        // Play panel.
        public static readonly Place LevelCaption = new(Anchors.TopCenter, new(0, -4), new(420, 40));
        public static readonly TextStyle LevelCaptionStyle = TextStyle.Sized(34);
        public static readonly Place Score = new(Anchors.TopLeft, new(24, -16), new(300, 44));
        public static readonly TextStyle ScoreStyle = new() { FontSize = 34, Align = TextAlign.Left };
        public static readonly Place BestCaption = new(Anchors.TopLeft, new(24, -62), new(80, 32));
        public static readonly Place Best = new(Anchors.TopLeft, new(92, -62), new(200, 32));
        public static readonly TextStyle BestStyle = new() { FontSize = 24, Align = TextAlign.Left };
        public static readonly Place Target = new(Anchors.TopRight, new(-20, -16), new(460, 36));
        public static readonly TextStyle TargetStyle = new() { FontSize = 24, Align = TextAlign.Right };

        public static readonly Place KeysHint = new(Anchors.BottomCenter, new(0, 8), new(640, 26));
        public static readonly TextStyle KeysHintStyle = TextStyle.Sized(18);

        public static readonly Vector2 CheatButtonCenter = new(110, 560);
        public static readonly Place CheatButton = Place.Centered(CheatButtonCenter, new(140, 56));

        // Controls.
        public static readonly Vector2 JoystickCenter = new(190, 170);
        public const float JoystickRadius = 128f;
        /// <summary>The ring reaches this far beyond the knob's travel, in canvas pixels.</summary>
        public const float JoystickRingMargin = 20f;
        public static readonly Vector2 JoystickKnobSize = new(110, 110);
        public static readonly Vector2 FireButtonCenter = new(1170, 150);
        public static readonly Place FireButton = Place.Centered(FireButtonCenter, new(150, 150));
        public static readonly Vector2 ProtectButtonCenter = new(990, 205);
        public static readonly Vector2 PoisonButtonCenter = new(990, 105);
        public static readonly Vector2 KindButtonSize = new(200, 80);
        public static readonly Place KindIcon = new(Anchors.MiddleLeft, new(14, 0), new(52, 52));
        public static readonly Place KindCaption = new(Anchors.MiddleLeft, new(72, 0), new(120, 60));
        public static readonly TextStyle KindCaptionStyle = TextStyle.OnButton(26, TextAlign.Left);

        // The level-complete and game-over panels: title, what happened, the score, a key hint, and
        // two buttons: Main Screen (level complete) or Play again (game over) on the left, the panel's
        // own (Enter) on the right.
        public static readonly Place EndPanel = new(Anchors.Center, new(0, 30), new(720, 420));
        public static readonly Place EndTitle = new(Anchors.TopCenter, new(0, -28), new(660, 66));
        public static readonly TextStyle CompleteTitleStyle = TextStyle.Sized(52);
        public static readonly TextStyle GameOverTitleStyle = TextStyle.Sized(56);
        public static readonly Place LossReason = new(Anchors.TopCenter, new(0, -102), new(660, 40));
        public static readonly TextStyle LossReasonStyle = TextStyle.Sized(32);
        public static readonly Place LossAdvice = new(Anchors.TopCenter, new(0, -144), new(660, 32));
        public static readonly TextStyle LossAdviceStyle = new() { FontSize = 22, Color = SceneKit.SoftText };
        public static readonly Place LossScore = new(Anchors.TopCenter, new(-160, -200), new(300, 44));
        public static readonly Place LossBest = new(Anchors.TopCenter, new(160, -200), new(300, 44));
        public static readonly TextStyle LossScoreStyle = TextStyle.Sized(32);
        public static readonly Place CompleteScore = new(Anchors.TopCenter, new(0, -112), new(660, 54));
        public static readonly TextStyle CompleteScoreStyle = TextStyle.Sized(44);
        public static readonly Place CompleteBest = new(Anchors.TopCenter, new(0, -172), new(660, 44));
        public static readonly TextStyle CompleteBestStyle = new() { FontSize = 34, Color = SceneKit.SoftText };
        public static readonly TextStyle NewBestStyle = new() { FontSize = 38, Color = SceneKit.HighlightText };
        public static readonly Place EndHint = new(Anchors.BottomCenter, new(0, 118), new(660, 28));
        public static readonly TextStyle EndHintStyle = new() { FontSize = 20, Color = SceneKit.SoftText };
        /// <summary>The next-level and restart buttons, bottom right of their panels.</summary>
        public static readonly Place EndButton = new(Anchors.BottomCenter, new(165, 36), new(290, 72));
        public static readonly ButtonStyle EndButtonStyle = ButtonStyle.Sized(32, Key.Enter);
        /// <summary>Bottom left of both panels: Main Screen on the level-complete panel, Play again on the game-over one.</summary>
        public static readonly Place PlayAgainButton = new(Anchors.BottomCenter, new(-165, 36), new(290, 72));
        public static readonly ButtonStyle PlayAgainStyle = ButtonStyle.Sized(32);
        /// <summary>Watch replay, just under both panels.</summary>
        public static readonly Place WatchReplayButton = new(Anchors.BottomCenter, new(0, -44), new(280, 60));
        public static readonly ButtonStyle WatchReplayStyle = ButtonStyle.Sized(28);
        public static readonly Vector2 WatchReplayButtonCenter = EndPanelPoint(WatchReplayButton);
        public static readonly Vector2 NextLevelButtonCenter = EndPanelPoint(EndButton);
        public static readonly Vector2 RestartButtonCenter = EndPanelPoint(EndButton);
        public static readonly Vector2 PlayAgainButtonCenter = EndPanelPoint(PlayAgainButton);

        /// <summary>The canvas point at the centre of a widget placed by its bottom-centre anchor in an end panel.</summary>
        private static Vector2 EndPanelPoint(Place bottomCentred) => new(
            Camera.CanvasWidth / 2 + EndPanel.Offset.X + bottomCentred.Offset.X,
            Camera.CanvasHeight / 2 + EndPanel.Offset.Y - EndPanel.Size.Y / 2 + bottomCentred.Offset.Y + bottomCentred.Size.Y / 2);

        /// <summary>The "+30" texts in the air at once, at most, and their size and look.</summary>
        public const int ScorePopupCount = 8;
        public static readonly Vector2 ScorePopupSize = new(120, 44);
        public static readonly TextStyle ScorePopupStyle = TextStyle.Sized(36);

        // World.
        /// <summary>Height of the launcher above the walkers' line.</summary>
        public const float LauncherHeight = 3.7f;
        /// <summary>Where a capsule rests below the launcher's centre.</summary>
        public static readonly Vector3 CapsuleHome = new(0, -0.55f, 0);
        /// <summary>The fourth family's capsules rest a little lower.</summary>
        public static readonly Vector3 CapsuleHomeLow = new(0, -0.7f, 0);
        /// <summary>The aim point, straight below the launcher: capsules fall toward the walkers.</summary>
        public static readonly Vector3 AimPoint = new(0, -4.5f, 0);
        /// <summary>The steering object, a little above the launcher's centre.</summary>
        public static readonly Vector3 SteeringPoint = new(0, 0.3f, 0);
        public const float CapsuleRadius = 0.2f;
        public const int LauncherOrder = 20;
        public const int CapsuleOrder = 15;
        /// <summary>The rail the launcher hangs from: its centre, just under the launcher's top edge, drawn behind it.</summary>
        public static readonly Vector3 RailPosition = new(0, LauncherHeight + 0.42f, 0);
        public const int RailOrder = LauncherOrder - 1;
        /// <summary>
        /// Where capsules can land: the launcher's reach, as far as a capsule's edge goes, in a faint
        /// strip on the walkers' line, over the grass and under the walkers; it dims with the ground at night.
        /// </summary>
        public const float ReachBandWidth = 2 * (top_hareket.FarthestX + CapsuleRadius);
        public const float ReachBandHeight = 0.3f;
        public static readonly Vector3 ReachBandPosition = new(0, -0.2f, 0);
        public static readonly Color ReachBandColor = new(1f, 0.95f, 0.65f, 0.4f);
        public const int ReachBandOrder = SceneKit.FieldLayout.GroundOrder + 5;
        /// <summary>The chosen capsule model as an emblem on the launcher's body: its place on the launcher and its scale.</summary>
        public static readonly Vector3 OrnamentPosition = new(0, 0.2f, 0);
        public const float OrnamentScale = 0.34f;
        public const int OrnamentRingOrder = LauncherOrder + 1;
        public const int OrnamentBallOrder = LauncherOrder + 2;
        /// <summary>The mark round the loaded kind's button reaches this far beyond the button, canvas pixels.</summary>
        public const float LoadedMarkMargin = 7f;
        public static readonly Color LoadedMarkColor = new(1f, 0.95f, 0.55f);

        /// <summary>The ground's trigger lies just under the walkers, so a capsule that misses ends there.</summary>
        public static readonly Vector3 GroundTriggerPosition = new(0, -0.6f, 0);
        public static readonly Vector2 GroundTriggerSize = new(40, 1);
        /// <summary>Screen edges beyond the left, right and top of the view.</summary>
        public static readonly Vector3 LeftEdgePosition = new(-10.4f, 0, 0);
        public static readonly Vector3 RightEdgePosition = new(10.4f, 0, 0);
        public static readonly Vector2 SideEdgeSize = new(1, 30);
        public static readonly Vector3 TopEdgePosition = new(0, 5.9f, 0);
        public static readonly Vector2 TopEdgeSize = new(30, 1);

        /// <summary>The game-over sign: below its panel, over the ground, so the panel does not hide it.</summary>
        public static readonly Vector3 GameOverSignPosition = new(0, -3.5f, 0);
        public const int GameOverSignOrder = 60;

        /// <summary>Walkers of each kind made with the scene: a kind is rarely on the field more than four times at once.</summary>
        public const int WalkersMadeAheadPerKind = 4;
        /// <summary>Effects of each kind (a monster's poisoning, a human's rescue, two monsters' crash) made with the scene.</summary>
        public const int EffectsMadeAhead = 2;
    }

    public static void Build(World world, GameArt art)
    {
        var kit = new SceneKit(world, art);
        var clips = new FeedbackClips(art, calm: GameOptions.Of(world).Current.ReduceMotion);
        var walkers = new WalkerTemplates(art, clips);
        // Their looks (lives and facing in each walking frame) are made ready with the scene, not as each first shows.
        world.Sprites.WillShow(walkers.AllLooks);
        // And a few of each kind are made ahead, kept out of sight, so the spawners' first copies are not made during play.
        foreach (var template in walkers.All) world.MakeAhead(template, Layout.WalkersMadeAheadPerKind);
        clips.MakeAhead(world, Layout.EffectsMadeAhead);
        // For a measuring crowd, which makes more of them ahead.
        world.Services.Set(clips);

        BuildField(kit);
        var launcher = BuildLauncher(kit, out var capsules);

        // Spawners on both edges.
        FillSpawner(world.Create("karakter_atması").Add<karakter_atması>(), walkers);
        FillSpawner(world.Create("karakter_soldan_ataması").Add<karakter_soldan_ataması>(), walkers);

        // The panels. The points rise above the play panel and below the end panels.
        var canvas = kit.Canvas("Canvas");
        var play = kit.Group(canvas, "oyun_canvas");
        walkers.Popups = ScorePopups(kit, canvas);
        // The play button's operation, for the two panels' Play again buttons. Its caption label is
        // on no canvas: what its start writes there is seen nowhere.
        var again = world.Create("başlatma_level");
        var replay = again.Add<başlatma_level>();
        replay.level_text = again.Add<Label>();
        var complete = LevelCompletePanel(kit, canvas);
        var gameOverPanel = GameOverPanel(kit, canvas, replay, out var restartButton);

        var controller = world.Create("OYUN_KONTROL").Add<OYUN_KONTROL>();
        controller.oyun_canvas = play;
        controller.level_complete = complete;
        controller.completeSound = art.Sounds.LevelComplete;
        controller.level = kit.Text(play, "level", "", Layout.LevelCaption, Layout.LevelCaptionStyle);
        kit.Button(complete, "part", Way("part"), Layout.EndButton, controller.part, Layout.EndButtonStyle);
        world.Create("oynama süresi").Add<PlayTime>();

        // Score, best score and target.
        var scoreLabel = kit.Text(play, "score", "Score:0", Layout.Score, Layout.ScoreStyle);
        world.Create("scorelar").Add<scorelar>().score = scoreLabel;
        kit.Text(play, "best caption", "Best", Layout.BestCaption, Layout.BestStyle);
        var best = world.Create("score_gösterim").Add<score_gösterim>();
        best.score_tür_göster = kit.Text(play, "best", "0", Layout.Best, Layout.BestStyle);
        kit.Text(play, "hedef", "", Layout.Target, Layout.TargetStyle).Owner.Add<hedef>();

        var cheat = kit.Button(play, "hile2", "+200", Layout.CheatButton, controller.hile2);
        cheat.Owner.SetActive(GameConfig.Of(world).DeveloperMode);

        // Controls: joystick, fire and the two capsule kinds.
        var steering = world.Create("top_hareket").Add<top_hareket>();
        steering.top = launcher;
        var joystick = BuildJoystick(kit, play, steering);
        world.Create("klavye").Add<JoystickKeyBinding>().joystick = joystick;

        var fire = launcher.Get<ateş>()!;
        fire.fireSound = art.Sounds.Fire;
        var fireButton = kit.Button(play, "ateş", "", Layout.FireButton, fire.ateş_et, new ButtonStyle { Icon = art.IconFire, Keys = [Key.Space] });
        // The shot is heard instead of the click.
        fireButton.PlaysClickSound = false;

        var kinds = world.Create("top_sprite").Add<top_sprite>();
        kinds.toplar = capsules;
        kinds.pokemon = art.CapsuleProtect;
        kinds.korona = art.CapsulePoison;
        var loaded = world.Create("yüklü tür").Add<LoadedKindMark>();
        loaded.capsule = capsules[0].Require<SpriteRenderer>();
        (loaded.pokemon, loaded.korona) = (kinds.pokemon, kinds.korona);
        loaded.pokemonMark = KindButton(kit, play, "pokemon", "Protect", Layout.ProtectButtonCenter, art.CapsuleProtect, kinds.pokemon_seçim, Key.Digit1);
        loaded.koronaMark = KindButton(kit, play, "korona", "Poison", Layout.PoisonButtonCenter, art.CapsulePoison, kinds.korona_seçim, Key.Digit2);

        // Game over: the sign with its clip, and the component that runs the sequence.
        var sign = kit.Sprite("ölüm_anim", art.GameOverSign, Layout.GameOverSignPosition, order: Layout.GameOverSignOrder);
        var gameOver = world.Create("ölüm").Add<ölüm>();
        gameOver.oyun_canvas = play;
        gameOver.game_over = gameOverPanel;
        gameOver.anim = sign;
        gameOver.gameOverSound = art.Sounds.GameOver;
        sign.Add<ClipPlayer>().Add(clips.GameOver(gameOver));
        sign.Add<durdurma_anim>();
        sign.SetActive(false);
        restartButton.AddListener(gameOver.Restart);
        // After a lost game, the interstitial over the game-over panel.
        AdWiring.Interstitial(world);

        var keysHint = kit.Text(play, "keys", PlayKeys.PlayHint(ControlKeys.Defaults), Layout.KeysHint, Layout.KeysHintStyle);

        // Escape goes back to the main screen.
        world.Create("ana_ekran_gidiş").Add<ana_ekran_gidiş>();

        PlaySceneLife.Build(kit, walkers, canvas, play, complete);

        // The keys the player chose, on the buttons, the joystick, the pause and the hints.
        var keys = world.Create("oyun tuşları").Add<PlayKeys>();
        keys.fire = fireButton.Owner.Require<ButtonKeyBinding>();
        keys.protect = Require(world, "pokemon").Require<ButtonKeyBinding>();
        keys.poison = Require(world, "korona").Require<ButtonKeyBinding>();
        keys.steering = Require(world, "klavye").Require<JoystickKeyBinding>();
        keys.pause = Require(world, "durdurma tuşları").Require<PauseInput>();
        keys.hint = keysHint;
        keys.pauseHint = Require(world, "durdurma ipucu").Require<Label>();
    }

    /// <summary>The caption the scene map gives a button that leads out of the play scene.</summary>
    private static string Way(string button) => SceneMap.Way(SceneNames.Level1Bölüm, button).Caption;

    private static void BuildField(SceneKit kit)
    {
        var world = kit.World;
        kit.Field();

        var ground = world.Create("zemin", "zemin");
        ground.Transform.Position = Layout.GroundTriggerPosition;
        ground.Add<BoxTrigger>().Size = Layout.GroundTriggerSize;

        Edge(world, "ekran sol", Layout.LeftEdgePosition, Layout.SideEdgeSize);
        Edge(world, "ekran sağ", Layout.RightEdgePosition, Layout.SideEdgeSize);
        Edge(world, "ekran üst", Layout.TopEdgePosition, Layout.TopEdgeSize);
    }

    private static void Edge(World world, string name, Vector3 position, Vector2 size)
    {
        var edge = world.Create(name, "ekran");
        edge.Transform.Position = position;
        edge.Add<BoxTrigger>().Size = size;
    }

    /// <summary>The band on the ground where capsules can land.</summary>
    public const string ReachBandName = "erişim bandı";

    /// <summary>The launcher with its eight capsules, home marker, spots, aim point and steering object.</summary>
    private static SceneObject BuildLauncher(SceneKit kit, out SceneObject[] capsules)
    {
        var art = kit.Art;
        var world = kit.World;
        var launcher = kit.Sprite("fırlatıcı", art.Launcher, new Vector3(0, Layout.LauncherHeight, 0), order: Layout.LauncherOrder);
        // The rail shows how far the launcher goes: its stops lie where the steering stops it.
        kit.Sprite("fırlatıcı rayı", art.Feedback.Rail, Layout.RailPosition, order: Layout.RailOrder);
        // And on the ground, a faint band shows where its capsules can land (they fall straight down).
        var band = kit.Sprite(ReachBandName, art.White, Layout.ReachBandPosition, order: Layout.ReachBandOrder);
        band.Require<SpriteRenderer>().Color = Layout.ReachBandColor;
        band.Transform.LocalScale = new Vector3(Layout.ReachBandWidth * art.White.PixelsPerUnit, Layout.ReachBandHeight * art.White.PixelsPerUnit, 1);
        Ornament(kit, launcher);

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
        var steeringAngle = Marker("yönlendirme", Layout.SteeringPoint);

        capsules = new SceneObject[8];
        for (var i = 0; i < 8; i++)
        {
            var capsule = kit.Sprite("top_" + (i + 1), art.CapsuleProtect, launcher.Transform.Position + Layout.CapsuleHome, order: Layout.CapsuleOrder, parent: launcher);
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

        // The launcher wears the chosen family's picked pattern; the capsules keep their kind sprites.
        var look = world.Create("selected").Add<selected>();
        look.SetPatternSprites(art.Menu.Patterns);
        look.top_atar = launcher;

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

    /// <summary>The chosen capsule model, a ball in its ring, on the launcher's body; shown by the model display.</summary>
    private static void Ornament(SceneKit kit, SceneObject launcher)
    {
        var art = kit.Art;
        var ring = kit.Sprite("circle", art.ModelRings[0], default, order: Layout.OrnamentRingOrder, parent: launcher);
        var ball = kit.Sprite("top", art.ModelBalls[0], default, order: Layout.OrnamentBallOrder, parent: launcher);
        foreach (var o in new[] { ring, ball })
        {
            o.Transform.LocalPosition = Layout.OrnamentPosition;
            o.Transform.LocalScale = new Vector3(Layout.OrnamentScale, Layout.OrnamentScale, 1);
        }
        var display = kit.World.Create("top_sprite1").Add<top_sprite1>();
        display.top = ball;
        display.circle = ring;
        display.top1 = [.. art.ModelBalls];
        display.circle1 = [.. art.ModelRings];
    }

    private static JoystickUI BuildJoystick(SceneKit kit, SceneObject parent, top_hareket steering)
    {
        var ringSide = 2 * (Layout.JoystickRadius + Layout.JoystickRingMargin);
        var ring = kit.Image(parent, "joystick arka plan", kit.Art.JoystickRing, Place.Centered(Layout.JoystickCenter, new Vector2(ringSide, ringSide)));
        var knob = kit.Image(parent, "joystick", kit.Art.JoystickKnob, Place.Centered(Layout.JoystickCenter, Layout.JoystickKnobSize),
            new ImageStyle { ReceivesPointer = true });
        var joystick = knob.Owner.Add<JoystickUI>();
        joystick.joystickImage = knob;
        joystick.joystickArkaplanImage = ring;
        joystick.hareketEkseni = JoystickUI.HareketModu.SadeceX;
        joystick.hareketAlaniYaricap = Layout.JoystickRadius;
        joystick.joystickHareketEvent.AddListener(steering.topuJoystickIleHareketEttir);
        var light = ring.Owner.Add<JoystickRingLight>();
        light.joystick = joystick;
        light.ring = ring;
        return joystick;
    }

    /// <summary>A capsule-kind button; returns its mark, shown while its kind is loaded.</summary>
    private static SceneObject KindButton(SceneKit kit, SceneObject parent, string name, string caption, Vector2 center, Sprite icon, Action onClick, Key key)
    {
        var button = kit.Button(parent, name, "", Place.Centered(center, Layout.KindButtonSize), onClick, ButtonStyle.Pressed(key));
        kit.Image(button.Owner, name + " icon", icon, Layout.KindIcon);
        kit.Text(button.Owner, name + " caption", caption, Layout.KindCaption, Layout.KindCaptionStyle);
        var margin = new Vector2(2 * Layout.LoadedMarkMargin, 2 * Layout.LoadedMarkMargin);
        return kit.Image(button.Owner, name + " yüklü", kit.Art.Feedback.Mark,
            new Place(Anchors.Center, Vector2.Zero, Layout.KindButtonSize + margin), new ImageStyle { Color = Layout.LoadedMarkColor }).Owner;
    }

    /// <summary>The level-complete panel's way home.</summary>
    public const string CompleteHomeButton = "bitti ana ekran";

    private static SceneObject LevelCompletePanel(SceneKit kit, SceneObject canvas)
    {
        var (root, panel) = kit.SolidPanel(canvas, "level_complete", Layout.EndPanel);
        kit.Text(panel, "complete title", "Level Complete!", Layout.EndTitle, Layout.CompleteTitleStyle);
        var summary = kit.World.Create("tamamlanan skor").Add<RoundScore>();
        summary.score = kit.Text(panel, "complete score", "", Layout.CompleteScore, Layout.CompleteScoreStyle);
        summary.best = kit.Text(panel, "complete best", "", Layout.CompleteBest, Layout.CompleteBestStyle);
        summary.newBest = kit.Text(panel, "new best", "New best!", Layout.CompleteBest, Layout.NewBestStyle);
        kit.Text(panel, "complete hint", "Enter: next level", Layout.EndHint, Layout.EndHintStyle);
        // Play again would lead to the next level too (the level counts however it is left), so
        // the other way off this panel is home.
        kit.WayButton(panel, SceneNames.Level1Bölüm, CompleteHomeButton, Layout.PlayAgainButton, style: Layout.PlayAgainStyle);
        WatchReplayButton(kit, panel);
        // Built as the level starts, hidden: the level controller's start hides it too, but the first
        // picture is drawn before that.
        root.SetActive(false);
        return root;
    }

    /// <summary>Shows the replay of the game just played, where the host records games (it does nothing elsewhere).</summary>
    private static void WatchReplayButton(SceneKit kit, SceneObject panel)
    {
        var world = kit.World;
        kit.Button(panel, "watch replay", "Watch replay", Layout.WatchReplayButton, () => world.WatchReplay?.Invoke(), Layout.WatchReplayStyle);
    }

    private static SceneObject GameOverPanel(SceneKit kit, SceneObject canvas, başlatma_level replay, out Button restart)
    {
        var (root, panel) = kit.SolidPanel(canvas, "game_over", Layout.EndPanel);
        kit.Text(panel, "game over title", "Game Over", Layout.EndTitle, Layout.GameOverTitleStyle);
        var why = kit.World.Create("ölüm nedeni").Add<GameOverReason>();
        why.reason = kit.Text(panel, "game over reason", "", Layout.LossReason, Layout.LossReasonStyle);
        why.advice = kit.Text(panel, "game over advice", "", Layout.LossAdvice, Layout.LossAdviceStyle);
        var summary = kit.World.Create("kaybedilen skor").Add<RoundScore>();
        summary.score = kit.Text(panel, "game over score", "", Layout.LossScore, Layout.LossScoreStyle);
        summary.best = kit.Text(panel, "game over best", "", Layout.LossBest, Layout.LossScoreStyle);
        kit.Text(panel, "game over hint", "Enter: main screen", Layout.EndHint, Layout.EndHintStyle);
        kit.Button(panel, "tekrar oyna", Way("tekrar oyna"), Layout.PlayAgainButton, replay.Başlatma, Layout.PlayAgainStyle);
        WatchReplayButton(kit, panel);
        restart = kit.Button(panel, "Restart", Way("Restart"), Layout.EndButton, null, Layout.EndButtonStyle);
        root.SetActive(false);
        return root;
    }

    /// <summary>The pool of "+30" texts, on the canvas above the play panel.</summary>
    private static ScorePopups ScorePopups(SceneKit kit, SceneObject canvas)
    {
        var group = kit.Group(canvas, "puanlar");
        var labels = new Label[Layout.ScorePopupCount];
        for (var i = 0; i < labels.Length; i++)
            labels[i] = kit.Text(group, "puan", "", Place.Centered(Vector2.Zero, Layout.ScorePopupSize), Layout.ScorePopupStyle);
        var popups = kit.World.Create("puan yazıları").Add<ScorePopups>();
        popups.popups = labels;
        return popups;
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

    private static SceneObject Require(World world, string name) =>
        world.Find(name) ?? throw new SceneConfigurationException($"The play scene needs its object '{name}'.");
}
