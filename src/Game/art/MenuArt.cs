using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// The pictures of the menus and the story: capsule families and their patterns, locks, the
/// carousel's arrows and marker, the special powers, the story's speakers and speech box, the
/// how-to-play pictures and the menu buttons' icons. Faces meant to be tinted are light.
/// </summary>
public sealed class MenuArt
{
    internal MenuArt(GameArt art, ArtBook book)
    {
        FamilyPictures = book.Row("family-pictures", FamilyArt.Pictures);
        FamilyIndicators = book.Row("family-indicators", FamilyArt.Indicators);
        Patterns = art.LauncherPatterns;
        PatternLock = book.One("pattern-lock", FamilyArt.PatternLock);
        FamilyLock = book.One("family-lock", FamilyArt.FamilyLock);
        SelectedMarker = book.One("selected-marker", FamilyArt.SelectedMarker);
        ArrowLeft = book.One("arrow-left", FamilyArt.ArrowLeft);
        ArrowRight = book.One("arrow-right", FamilyArt.ArrowRight);
        SpecialPowers = book.Row("special-powers", PowerArt.Powers);
        LockedPower = book.One("locked-power", PowerArt.Locked);
        SpeakerHero = book.One("speaker-hero", StoryArt.Hero);
        SpeakerProfessor = book.One("speaker-professor", StoryArt.Professor);
        SpeechBox = book.One("speech-box", StoryArt.SpeechBox);
        HowToPlay = book.Row("how-to-play", () => HowToPlayArt.Pictures(art));
        HowToPlaySlide = book.One("how-to-play-slide", HowToPlayArt.Slide);
        DragTarget = book.One("drag-target", () => HowToPlayArt.DragTarget(art));
        IconStory = book.One("icon-story", MenuIcons.Story);
        IconWeb = book.One("icon-web", MenuIcons.Web);
        IconQuestion = book.One("icon-question", MenuIcons.Question);
        IconGift = book.One("icon-gift", MenuIcons.Gift);
        IconStar = book.One("icon-star", MenuIcons.Star);
        IconVideo = book.One("icon-video", MenuIcons.Video);
        IconGear = book.One("icon-gear", MenuIcons.Gear);
        IconChart = book.One("icon-chart", MenuIcons.Chart);
        IconInfo = book.One("icon-info", MenuIcons.Info);
        IconFolder = book.One("icon-folder", MenuIcons.Folder);

        All =
        [
            .. FamilyPictures, .. FamilyIndicators, .. Patterns.SelectMany(f => f),
            PatternLock, FamilyLock, SelectedMarker, ArrowLeft, ArrowRight,
            .. SpecialPowers, LockedPower,
            SpeakerHero, SpeakerProfessor, SpeechBox,
            .. HowToPlay, HowToPlaySlide, DragTarget,
            IconStory, IconWeb, IconQuestion, IconGift, IconStar, IconVideo,
            IconGear, IconChart, IconInfo, IconFolder,
        ];
    }

    /// <summary>The large picture of each capsule family 0..3 (blue orb, red pill, green gem, purple star), 64 pixels.</summary>
    public IReadOnlyList<Sprite> FamilyPictures { get; }

    /// <summary>The small badge of each family 0..3: its colour with its shape as a white emblem, 24 pixels.</summary>
    public IReadOnlyList<Sprite> FamilyIndicators { get; }

    /// <summary>
    /// The looks of [family 0..3][pattern 0..3] (plain, stripes, dots, checks). They are the very
    /// launcher looks, so the picked pattern shows on the launcher exactly as on its button.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<Sprite>> Patterns { get; }

    /// <summary>A padlock on a dark disc, laid over a pattern button not earned yet.</summary>
    public Sprite PatternLock { get; }

    /// <summary>A dark veil with chains and a big padlock, laid over a locked family's picture.</summary>
    public Sprite FamilyLock { get; }

    /// <summary>A green badge with a white tick, shown on the chosen family.</summary>
    public Sprite SelectedMarker { get; }

    public Sprite ArrowLeft { get; }

    public Sprite ArrowRight { get; }

    /// <summary>The two special powers: 0 a freeze snowflake, 1 a shield, 48 pixels.</summary>
    public IReadOnlyList<Sprite> SpecialPowers { get; }

    /// <summary>A special power not earned yet: a grey badge with a padlock.</summary>
    public Sprite LockedPower { get; }

    /// <summary>Our hero, who tells the story: a framed head-and-shoulders portrait, 64 pixels.</summary>
    public Sprite SpeakerHero { get; }

    /// <summary>The evil professor: wild white hair, goggles, lab coat, a framed portrait like the hero's.</summary>
    public Sprite SpeakerProfessor { get; }

    /// <summary>A light speech bubble with its tail on the left; its edges are thin so it stretches well.</summary>
    public Sprite SpeechBox { get; }

    /// <summary>
    /// The three how-to-play pictures: 0 a protecting capsule on a human, 1 a poisoning capsule on a
    /// monster, 2 a human meeting a monster, crossed out in red.
    /// </summary>
    public IReadOnlyList<Sprite> HowToPlay { get; }

    /// <summary>A pointing hand, moved about by the how-to-play slide clip.</summary>
    public Sprite HowToPlaySlide { get; }

    /// <summary>A walker's silhouette inside a target ring, for dragging a capsule onto.</summary>
    public Sprite DragTarget { get; }

    public Sprite IconStory { get; }

    public Sprite IconWeb { get; }

    public Sprite IconQuestion { get; }

    public Sprite IconGift { get; }

    public Sprite IconStar { get; }

    public Sprite IconVideo { get; }

    /// <summary>The options button's cog wheel.</summary>
    public Sprite IconGear { get; }

    /// <summary>The statistics button's bar chart.</summary>
    public Sprite IconChart { get; }

    /// <summary>The credits button's letter i.</summary>
    public Sprite IconInfo { get; }

    /// <summary>A folder, on the button that opens the player's files.</summary>
    public Sprite IconFolder { get; }

    /// <summary>Every sprite above, each once.</summary>
    public IReadOnlyList<Sprite> All { get; }
}
