using System.Numerics;
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Capsule;
using CapsuleGuard.Game.Hud;
using CapsuleGuard.Game.Options;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.Scenes;

namespace CapsuleGuard.Game.Composition;

/// <summary>
/// What keeps the play scene alive around the walkers: the countdown that opens every level, the day
/// and night of the backdrop with its light on the field, the meteors, the pause with its panel, and
/// the gift clock. Built into a play scene whose field, launcher, walkers and panels already stand.
/// <list type="bullet">
/// <item>Night light: the clip "arkaplan" writes the key "gece" (1 at nightfall, 0 at daybreak and at
/// every level's morning); the night colour <c>gece</c> turns it into 142 or 255, and a tint that
/// eases toward it over <see cref="Layout.NightFadeSeconds"/> lights the walkers, the launcher and the
/// capsules. The grass and the dirt darken by their own night clips instead ("gece", "gece2"), to a
/// bluer shade; the sky, the meteors and the effects are lights of their own and take no tint.</item>
/// <item>Meteors: the meteor control's own looping clip calls <c>meteor_yönet</c> every
/// <see cref="LifeClips.MeteorRhythmSeconds"/> seconds of game time.</item>
/// <item>Pause: the pause button sits in the play panel, which the level-complete and game-over
/// sequences hide; <see cref="PauseLock"/> also keeps both pause buttons from working while either
/// is on, so a resume cannot run play behind those panels.</item>
/// </list>
/// </summary>
public static class PlaySceneLife
{
    /// <summary>Where everything is, in canvas pixels and world units, and how its text looks.</summary>
    public static class Layout
    {
        public static readonly Place Countdown = Place.Centered(new(640, 440), new(220, 220));
        public static readonly Vector2 PauseButtonCenter = new(1222, 622);
        public static readonly Place PauseButton = Place.Centered(PauseButtonCenter, new(64, 64));

        /// <summary>The pause panel: a dim veil over the whole view that catches every pointer, and a box on it.</summary>
        public static readonly Place Veil = Place.Centered(new(640, 360), new(1280, 720));
        public static readonly Color VeilColor = new(0.02f, 0.02f, 0.08f, 0.55f);
        public static readonly Place PauseBox = new(Anchors.Center, new(0, 20), new(800, 320));
        public static readonly Place PauseTitle = new(Anchors.TopCenter, new(0, -36), new(500, 70));
        public static readonly TextStyle PauseTitleStyle = TextStyle.Sized(56);
        public static readonly Place PauseHint = new(Anchors.Center, new(0, 16), new(540, 36));
        public static readonly TextStyle PauseHintStyle = TextStyle.Sized(24);
        public static readonly Vector2 ResumeButtonCenter = new(395, 284);
        public static readonly Vector2 OptionsButtonCenter = new(640, 284);
        public static readonly Vector2 HomeButtonCenter = new(885, 284);
        public static readonly Vector2 PanelButtonSize = new(230, 72);
        public static readonly Place PanelButtonIcon = new(Anchors.MiddleLeft, new(14, 0), new(44, 44));
        public static readonly Place PanelButtonCaption = new(Anchors.MiddleLeft, new(66, 0), new(168, 60));
        public static readonly TextStyle PanelButtonCaptionStyle = TextStyle.OnButton(27, TextAlign.Left);

        /// <summary>The gift clock, under the best score.</summary>
        public static readonly Place GiftCaption = new(Anchors.TopLeft, new(24, -98), new(120, 28));
        public static readonly Place GiftClock = new(Anchors.TopLeft, new(134, -98), new(200, 28));
        public static readonly TextStyle GiftStyle = new() { FontSize = 22, Align = TextAlign.Left };

        /// <summary>The meteors fly behind everything but the sky.</summary>
        public const int MeteorOrder = -90;
        /// <summary>Seconds of game time the night light takes to fall from full day (255) toward 0.</summary>
        public const float NightFadeSeconds = 3f;
        public const float GroundFadeSeconds = 4f;
    }

    /// <summary>Adds the scene's life; <paramref name="play"/> is the play panel, <paramref name="complete"/> the level-complete panel.</summary>
    public static void Build(SceneKit kit, WalkerTemplates walkers, SceneObject canvas, SceneObject play, SceneObject complete)
    {
        var clips = new LifeClips(kit.Art, calm: GameOptions.Of(kit.World).Current.ReduceMotion);
        DayAndNight(kit, clips, walkers);
        Meteors(kit, clips);
        var countdown = Countdown(kit, clips, play);
        Pause(kit, canvas, play, complete, countdown);
        GiftClock(kit, play);
    }

    private static void DayAndNight(SceneKit kit, LifeClips clips, WalkerTemplates walkers)
    {
        var world = kit.World;
        var art = kit.Art;

        // The light the walkers, the launcher and its capsules stand in.
        var night = world.Create("gece").Add<gece>();
        var light = Fade(world.Create("gece ışığı"), Layout.NightFadeSeconds);
        light.Follow = night;
        walkers.Shade = light.Tint;
        var launcher = Require(world, "fırlatıcı");
        launcher.Require<SpriteRenderer>().Shade = light.Tint;
        foreach (var child in launcher.Transform.Children)
            if (child.Owner.Get<SpriteRenderer>() is { } capsule) capsule.Shade = light.Tint;
        Require(world, "fırlatıcı rayı").Require<SpriteRenderer>().Shade = light.Tint;

        // The two grounds: the grass tiles on the ground object's light, the dirt on its own.
        var grass = Require(world, "zemin");
        var grassLight = Fade(grass, Layout.GroundFadeSeconds);
        AddClips(grass, clips.GrassNight, clips.GrassDay);
        foreach (var o in world.Objects)
            if (o.Name == "zemin görünüm" && o.Get<SpriteRenderer>() is { } tile) tile.Shade = grassLight.Tint;
        Require(world, PlayScene.ReachBandName).Require<SpriteRenderer>().Shade = grassLight.Tint;
        var dirt = Require(world, "toprak");
        dirt.Require<SpriteRenderer>().Shade = Fade(dirt, Layout.GroundFadeSeconds).Tint;
        AddClips(dirt, clips.DirtNight, clips.DirtDay);

        var sky = Require(world, "arka_plan");
        AddClips(sky, clips.Day);
        var backdrop = sky.Add<dögü>();
        backdrop.zemin = grass;
        backdrop.zemin_2 = dirt;
        var p = art.Backdrops;
        (backdrop.s0, backdrop.s1, backdrop.s2, backdrop.s3, backdrop.s4, backdrop.s5, backdrop.s6, backdrop.s7) =
            (p[0], p[1], p[2], p[3], p[4], p[5], p[6], p[7]);
        (backdrop.g1, backdrop.g2, backdrop.g3, backdrop.g4, backdrop.g5, backdrop.g6, backdrop.g7) =
            (p[8], p[9], p[10], p[11], p[12], p[13], p[14]);
        // Every level opens by day, before the clip first sets the flags.
        backdrop.gündüz = true;
    }

    private static void Meteors(SceneKit kit, LifeClips clips)
    {
        var world = kit.World;
        var meteors = new SceneObject[5];
        for (var i = 0; i < meteors.Length; i++)
        {
            meteors[i] = kit.Sprite("meteor" + (i + 1), null, new Vector3(0, 6, 0), order: Layout.MeteorOrder);
            AddClips(meteors[i], clips.Meteors[i]);
        }
        var control = world.Create("meteor_kontrol");
        var rhythm = AddClips(control, clips.MeteorRhythm);
        rhythm.PlayOnStart = LifeClips.MeteorRhythmClip;
        var meteor = control.Add<meteor_kontrol>();
        (meteor.meteor1, meteor.meteor2, meteor.meteor3, meteor.meteor4, meteor.meteor5) =
            (meteors[0], meteors[1], meteors[2], meteors[3], meteors[4]);
    }

    /// <summary>The countdown: its badge and its label on one object, timed, scaled and faded by "YAZI".</summary>
    private static SceneObject Countdown(SceneKit kit, LifeClips clips, SceneObject play)
    {
        var badge = kit.Image(play, "yazı", kit.Art.Life.CountdownBadge, Layout.Countdown);
        var o = badge.Owner;
        var label = o.Add<Label>();
        label.Text = yazı.StepText(0)!;
        label.FontSize = 120;
        AddClips(o, clips.Countdown);
        o.Add<yazı>();
        return o;
    }

    private static void Pause(SceneKit kit, SceneObject canvas, SceneObject play, SceneObject complete, SceneObject countdown)
    {
        var world = kit.World;
        var art = kit.Art;
        var pause = world.Create("durdurma_oyun").Add<durdurma_oyun>();
        var pauseButton = kit.Button(play, "buton1", "", Layout.PauseButton, pause.tıklama1, new ButtonStyle { Icon = art.IconPause });

        var panel = kit.Image(canvas, "durdurma_panel", art.White, Layout.Veil, new ImageStyle { Color = Layout.VeilColor, ReceivesPointer = true }).Owner;
        var box = kit.Panel(panel, "durdurma kutusu", Layout.PauseBox);
        kit.Text(box, "durdurma başlık", "Paused", Layout.PauseTitle, Layout.PauseTitleStyle);
        kit.Text(box, "durdurma ipucu", "P, Enter or Esc: resume", Layout.PauseHint, Layout.PauseHintStyle);
        var resume = PanelButton(kit, panel, "devam", "Resume", Layout.ResumeButtonCenter, art.IconPlay, pause.tıklama2, Key.Enter);

        var home = world.Find("ana_ekran_gidiş")?.Get<ana_ekran_gidiş>() ?? world.Create("ana_ekran_gidiş").Add<ana_ekran_gidiş>();
        var homeButton = PanelButton(kit, panel, "buton_ev", SceneMap.Way(SceneNames.Level1Bölüm, "buton_ev").Caption, Layout.HomeButtonCenter, art.Life.IconHome, home.ana_ekran);
        PanelButton(kit, panel, "ayarlar aç", "Options", Layout.OptionsButtonCenter, art.Menu.IconGear, OptionsScene.BuildOverPause(kit));

        (pause.panel, pause.buton1, pause.buton_ev, pause.yazı) = (panel, pauseButton.Owner, homeButton.Owner, countdown);
        // Escape, like Enter, closes the pause panel: back to play, not past it to the main screen.
        SceneKit.TakeKeys(panel, resume);
        panel.SetActive(false);
        homeButton.Owner.SetActive(false);

        var keys = world.Create("durdurma tuşları").Add<PauseInput>();
        (keys.pause, keys.resume) = (pauseButton, resume);
        var guard = world.Create("durdurma kilidi").Add<PauseLock>();
        (guard.durdurma, guard.level_complete, guard.pause, guard.resume) = (pause, complete, pauseButton, resume);
    }

    private static Button PanelButton(SceneKit kit, SceneObject parent, string name, string caption, Vector2 center, Sprite icon, Action onClick, params Key[] keys)
    {
        var button = kit.Button(parent, name, "", Place.Centered(center, Layout.PanelButtonSize), onClick, ButtonStyle.Pressed(keys));
        kit.Image(button.Owner, name + " icon", icon, Layout.PanelButtonIcon);
        kit.Text(button.Owner, name + " caption", caption, Layout.PanelButtonCaption, Layout.PanelButtonCaptionStyle);
        return button;
    }

    private static void GiftClock(SceneKit kit, SceneObject play)
    {
        var clock = kit.World.Create("saat").Add<saat>();
        clock.sayac = kit.Text(play, "sayac", "", Layout.GiftClock, Layout.GiftStyle);
        var gift = kit.World.Create("hediye").Add<GiftClaim>();
        gift.clock = clock;
        gift.caption = kit.Text(play, "hediye yazısı", GiftClaim.WaitingCaption, Layout.GiftCaption, Layout.GiftStyle);
    }

    private static TintFade Fade(SceneObject o, float seconds)
    {
        var fade = o.Add<TintFade>();
        fade.Tint = new SharedTint();
        fade.FadeSeconds = seconds;
        return fade;
    }

    private static ClipPlayer AddClips(SceneObject o, params Clip[] clips)
    {
        var player = o.Add<ClipPlayer>();
        foreach (var clip in clips) player.Add(clip);
        return player;
    }

    private static SceneObject Require(World world, string name) =>
        world.Find(name) ?? throw new SceneConfigurationException($"The play scene's life needs its object '{name}'.");
}
