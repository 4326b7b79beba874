using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Art;

/// <summary>
/// Every picture of the game, drawn by code once at start-up (or taken from a copy saved by the same
/// code, see <see cref="ArtFile"/>) and shared by all scenes (pictures never change after they are
/// made, and sprites are compared by identity, so keep one GameArt and hand its sprites around),
/// and with them the game's sounds.
/// </summary>
public sealed partial class GameArt
{
    private GameArt(ArtBook book)
    {
        MonsterFrames = book.Grid("monster-frames", WalkerArt.Monsters);
        HumanFrames = book.Grid("human-frames", WalkerArt.Humans);
        CapsuleProtect = book.One("capsule-protect", CapsuleArt.Protect);
        CapsulePoison = book.One("capsule-poison", CapsuleArt.Poison);
        Launcher = book.One("launcher", LauncherArt.Default);
        LauncherPatterns = book.Grid("launcher-patterns", LauncherArt.All);
        Ground = book.One("ground", SceneryArt.Ground);
        Backdrops = book.Row("backdrops", SceneryArt.Backdrops);
        Meteors = book.Row("meteors", SceneryArt.Meteors);
        Lock = book.One("lock", UiArt.Lock);
        JoystickRing = book.One("joystick-ring", UiArt.JoystickRing);
        JoystickKnob = book.One("joystick-knob", UiArt.JoystickKnob);
        ButtonFrame = book.One("button-frame", UiArt.ButtonFrame);
        Panel = book.One("panel", UiArt.Panel);
        IconFire = book.One("icon-fire", UiArt.IconFire);
        IconPause = book.One("icon-pause", UiArt.IconPause);
        IconPlay = book.One("icon-play", UiArt.IconPlay);
        IconBack = book.One("icon-back", UiArt.IconBack);
        LevelPictures = book.Row("level-pictures", UiArt.LevelPictures);
        LevelPictureNone = book.One("level-picture-none", UiArt.LevelPictureNone);
        GameOverSign = book.One("game-over-sign", UiArt.GameOverSign);
        ModelBalls = book.Row("model-balls", ModelArt.Balls);
        ModelRings = book.Row("model-rings", ModelArt.Rings);
        Puff = book.Row("puff", EffectArt.Puff);
        Sparkle = book.Row("sparkle", EffectArt.Sparkle);
        PoisonBubbles = book.Row("poison-bubbles", EffectArt.PoisonBubbles);
        Menu = new MenuArt(this, book);
        Life = new LifeArt(book);
        Feedback = new FeedbackArt(book);
        Sounds = SoundBank.Create();
        Pages = book.Pages;
        IsWhollyRecalled = !book.DrewAny;

        All =
        [
            White,
            .. MonsterFrames.SelectMany(f => f), .. HumanFrames.SelectMany(f => f),
            CapsuleProtect, CapsulePoison,
            Launcher,
            Ground, .. Backdrops, .. Meteors,
            Lock, JoystickRing, JoystickKnob, ButtonFrame, Panel,
            IconFire, IconPause, IconPlay, IconBack,
            .. LevelPictures, LevelPictureNone, GameOverSign,
            .. ModelBalls, .. ModelRings,
            .. Puff, .. Sparkle, .. PoisonBubbles,
            // The menus' pictures, the launcher's pattern looks among them.
            .. Menu.All,
            .. Life.All,
            .. Feedback.All,
        ];
    }

    /// <summary>Draws every picture.</summary>
    public static GameArt Create() => new(new ArtBook(saved: null));

    /// <summary>
    /// The art, taken from a saved copy (see <see cref="ArtFile"/>) where it has the pictures, the
    /// rest drawn. Only hand in a copy saved by this very art code: its pictures are used as they are.
    /// </summary>
    public static GameArt Create(SavedArt? saved) => new(new ArtBook(saved?.Pages));

    /// <summary>True when every picture came from the saved copy, so there is nothing new to save.</summary>
    public bool IsWhollyRecalled { get; }

    /// <summary>The pictures under the names they are saved by, in order.</summary>
    internal IReadOnlyList<KeyValuePair<string, Sprite[][]>> Pages { get; }

    /// <summary>A plain white pixel, stretched for boxes and bars.</summary>
    public Sprite White { get; } = new("white", 1, 1, [255, 255, 255, 255]);

    /// <summary>
    /// Four walking frames for each monster kind (0 green slime, 1 purple horned imp, 2 red one-eyed
    /// crawler, 3 blue spiky beast), facing right, one unit tall, placed by their bottom centre.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<Sprite>> MonsterFrames { get; }

    /// <summary>
    /// Four walking frames for each human kind (0 kid in a yellow shirt, 1 woman in a red dress,
    /// 2 man in a blue suit, 3 old man with a cane), like the monsters'.
    /// </summary>
    public IReadOnlyList<IReadOnlyList<Sprite>> HumanFrames { get; }

    /// <summary>The protecting capsule: a blue and white pill with a cross, 0.45 units, placed by its centre.</summary>
    public Sprite CapsuleProtect { get; }

    /// <summary>The poisoning capsule: a spiky green ball with a skull, 0.45 units, placed by its centre.</summary>
    public Sprite CapsulePoison { get; }

    /// <summary>The steel launcher, barrel pointing down, 1.2 units wide, placed by its centre.</summary>
    public Sprite Launcher { get; }

    /// <summary>Launcher looks for the menus: [family 0..3 (blue, red, green, purple)][pattern 0..3 (plain, stripes, dots, checks)].</summary>
    public IReadOnlyList<IReadOnlyList<Sprite>> LauncherPatterns { get; }

    /// <summary>Grass over dirt, 2 x 1 units, placed by its centre; its ends meet, so it repeats without a seam.</summary>
    public Sprite Ground { get; }

    /// <summary>Fifteen backdrops from day (0) through sunset to night (14), each 17.8 x 10 units, the whole view.</summary>
    public IReadOnlyList<Sprite> Backdrops { get; }

    /// <summary>A falling meteor, its flame flickering over three frames.</summary>
    public IReadOnlyList<Sprite> Meteors { get; }

    public Sprite Lock { get; }

    /// <summary>The joystick's translucent base ring, 64 pixels across.</summary>
    public Sprite JoystickRing { get; }

    /// <summary>The joystick's knob, 32 pixels across.</summary>
    public Sprite JoystickKnob { get; }

    /// <summary>A light rounded button face (48 x 16), meant to be stretched and tinted.</summary>
    public Sprite ButtonFrame { get; }

    /// <summary>A dark rounded panel with a light border (48 x 48), meant to be stretched.</summary>
    public Sprite Panel { get; }

    /// <summary>A crosshair, for the fire button.</summary>
    public Sprite IconFire { get; }

    public Sprite IconPause { get; }

    public Sprite IconPlay { get; }

    public Sprite IconBack { get; }

    /// <summary>Badges for a finished level 1, 2 and 3: bronze, silver and gold frames with one, two, three pips.</summary>
    public IReadOnlyList<Sprite> LevelPictures { get; }

    /// <summary>The badge of a level not finished yet: a grey frame with a question mark.</summary>
    public Sprite LevelPictureNone { get; }

    public Sprite GameOverSign { get; }

    /// <summary>Thirteen capsule model balls, each its own colours and pattern, 32 pixels.</summary>
    public IReadOnlyList<Sprite> ModelBalls { get; }

    /// <summary>The ring that goes around each model ball, same index, same size, same colours.</summary>
    public IReadOnlyList<Sprite> ModelRings { get; }

    /// <summary>A smoke puff growing and fading, for collisions.</summary>
    public IReadOnlyList<Sprite> Puff { get; }

    /// <summary>Twinkling stars, for a protected human leaving the field.</summary>
    public IReadOnlyList<Sprite> Sparkle { get; }

    /// <summary>Rising green bubbles, for a poisoned monster dying.</summary>
    public IReadOnlyList<Sprite> PoisonBubbles { get; }

    /// <summary>The menus' and the story's pictures.</summary>
    public MenuArt Menu { get; }
    /// <summary>Meteors, the main screen's characters, and the pause and countdown pieces.</summary>
    public LifeArt Life { get; }

    /// <summary>Pips over the walkers, the launcher's rail and the mark of a chosen button.</summary>
    public FeedbackArt Feedback { get; }

    /// <summary>The walkers' frames with their pips drawn in, made as play first asks for them.</summary>
    public WalkerLooks WalkerLooks { get; } = new();

    /// <summary>The sound effects and the music loop, made by code like the pictures.</summary>
    public SoundBank Sounds { get; }

    /// <summary>Every sprite above, each once: for uploading to the screen and for looking at.</summary>
    public IReadOnlyList<Sprite> All { get; }
}
