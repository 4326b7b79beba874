using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Ads;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Menu;
using CapsuleGuard.Game.Scenes;

namespace CapsuleGuard.Game.Composition;

/// <summary>
/// The opening story "hikaye": a dialogue of a speaker's portrait beside a speech box that the
/// typewriter fills line by line. Continue (Enter) moves the story on, and a click on the speech box
/// (or Enter) shows a typing line at once; Skip (Escape) goes to the main screen, and on the last
/// line the large "Let's go!" does. The story's counter sits on an object that never starts, since a
/// started one would leave.
/// </summary>
public static class StoryScene
{
    public static class Layout
    {
        public static readonly Place Speaker = Place.Centered(new(230, 400), new(300, 300));
        public static readonly Place SpeakerName = Place.Centered(new(230, 222), new(300, 40));
        public static readonly TextStyle SpeakerNameStyle = TextStyle.Sized(30);
        public static readonly Place SpeechBox = new(Anchors.BottomLeft, new(400, 250), new(820, 300)) { Pivot = Anchors.BottomLeft };
        /// <summary>The typed line inside the speech box, clear of its tail on the left.</summary>
        public static readonly Place Line = new(Anchors.Center, new(20, 12), new(680, 220));
        public static readonly TextStyle LineStyle = TextStyle.OnButton(36);
        public static readonly Place Page = new(Anchors.BottomRight, new(-44, 22), new(120, 30));
        public static readonly TextStyle PageStyle = TextStyle.OnButton(22, TextAlign.Right);
        public static readonly Vector2 ContinueCenter = new(1010, 180);
        public static readonly Place Continue = Place.Centered(ContinueCenter, new(260, 72));
        public static readonly ButtonStyle ContinueStyle = ButtonStyle.Sized(32, Key.Enter);
        /// <summary>Where Continue ("Read again") steps aside to while "Let's go!" stands in its place.</summary>
        public static readonly Vector2 ContinueAside = new(660, 180);
        public static readonly Place LetsGo = Place.Centered(ContinueCenter + new Vector2(30, 0), new(340, 96));
        public static readonly ButtonStyle LetsGoStyle = ButtonStyle.Sized(44, Key.Enter);
        public static readonly Place Skip = new(Anchors.TopRight, new(-30, -30), new(200, 64));
        public static readonly ButtonStyle SkipStyle = ButtonStyle.Sized(28);
        public static readonly Place Title = new(Anchors.TopLeft, new(40, -34), new(600, 60));
        public static readonly TextStyle TitleStyle = new() { FontSize = 44, Align = TextAlign.Left };
    }

    public static void Build(World world, GameArt art)
    {
        var kit = new SceneKit(world, art);
        var menu = art.Menu;
        kit.Field();
        var canvas = kit.Canvas("Canvas");
        kit.Text(canvas, "title", "Capsule Guard", Layout.Title, Layout.TitleStyle);

        var speaker = kit.Image(canvas, "konuşan", menu.SpeakerHero, Layout.Speaker, new ImageStyle { PreserveAspect = true });
        var speakerName = kit.Text(canvas, "konuşan adı", "Hero", Layout.SpeakerName, Layout.SpeakerNameStyle);
        var box = kit.Image(canvas, "konuşma", menu.SpeechBox, Layout.SpeechBox);
        var line = kit.Text(box.Owner, "yazı", "", Layout.Line, Layout.LineStyle);
        var page = kit.Text(box.Owner, "sayfa", "", Layout.Page, Layout.PageStyle);

        // The counter must never start here: started, it would leave for the main screen at once.
        var counterObject = world.Create("açılış");
        counterObject.SetActive(false);
        var counter = counterObject.Add<açılış>();
        var replay = world.Create("StoryReplay").Add<StoryReplay>();
        replay.counter = counter;
        var next = kit.Button(canvas, "devam", StoryPage.ContinueText, Layout.Continue, replay.Continue, Layout.ContinueStyle);
        var writer = line.Owner.Add<TypeWriterEffect>();
        writer.buton = next.Owner;
        writer.replay = replay;

        // A click on the speech box, or Enter, while a line types shows the line at once.
        box.ReceivesPointer = true;
        box.Owner.Add<EventTrigger>().Entries = [new(PointerEventKind.PointerDown) { Listeners = [_ => writer.Hurry()] }];
        world.Create("StoryHurry").Add<StoryHurry>().writer = writer;

        var skip = kit.WayButton(canvas, SceneNames.Hikaye, "geç", Layout.Skip, style: Layout.SkipStyle);
        var letsGo = kit.WayButton(canvas, SceneNames.Hikaye, "haydi", Layout.LetsGo, style: Layout.LetsGoStyle);
        letsGo.Owner.SetActive(false);

        var dress = world.Create("StoryPage").Add<StoryPage>();
        dress.speaker = speaker;
        dress.speakerName = speakerName;
        dress.page = page;
        dress.hero = menu.SpeakerHero;
        dress.professor = menu.SpeakerProfessor;
        dress.replay = replay;
        dress.continueButton = next.Owner.Require<RectLayout>();
        dress.continueCaption = next.Owner.FindChild("devam caption")!.Require<Label>();
        dress.continueKey = next.Owner.Require<ButtonKeyBinding>();
        dress.skip = skip.Owner;
        dress.letsGo = letsGo.Owner;
        dress.asideOffset = Layout.ContinueAside;

        kit.KeysHint(canvas, "Enter: continue, or show a typing line at once; on the last line, let's go   Esc: skip   Tab: next button   Space: press it");
        AdWiring.Banner<banner>(kit, canvas);
    }
}
