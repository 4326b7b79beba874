using System.Globalization;
using System.Numerics;
using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Physics;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using CapsuleGuard.Testing;

namespace CapsuleGuard.Game.Tests.Support;

/// <summary>The game's art and feedback clips, made once per test class: both are immutable.</summary>
public sealed class ArtFixture
{
    public GameArt Art { get; } = GameArt.Create();
    public FeedbackClips Clips { get; }

    public ArtFixture() => Clips = new FeedbackClips(Art);
}

/// <summary>Random draws given in advance, in order; it records each range it was asked for.</summary>
public sealed class ScriptedRandom(params int[] draws) : RandomSource(seed: 0)
{
    private readonly Queue<int> draws = new(draws);

    /// <summary>The half-open ranges asked for, in order.</summary>
    public List<(int Min, int MaxExclusive)> Requests { get; } = new();

    public override int Range(int minInclusive, int maxExclusive)
    {
        Requests.Add((minInclusive, maxExclusive));
        if (draws.Count == 0) throw new InvalidOperationException("The scripted draws are used up.");
        return draws.Dequeue();
    }
}

/// <summary>
/// A headless world for component tests: stepped frame by frame, with the game's scene names
/// registered (loading one builds whatever the test asked for, or nothing), every log line kept,
/// a scripted ad client, and small helpers to set and read keys and to make walkers from the real
/// templates.
/// </summary>
public sealed class GameHarness : IDisposable
{
    /// <summary>A frame at 60 frames per second.</summary>
    public const double FrameSeconds = 1 / 60.0;

    private readonly Dictionary<string, Action<World>> sceneContent = new(StringComparer.Ordinal);
    private WalkerTemplates? templates;

    public GameHarness(ArtFixture? art = null, RandomSource? random = null, int seed = 1)
    {
        Art = art;
        World = new World(new WorldOptions
        {
            Random = random ?? new RandomSource(seed),
            Log = new Log(LogLevel.Trace),
            Ads = Ads,
        });
        LogLines.Attach(World.Log);
        foreach (var name in SceneCatalogue.Names)
            World.Scenes.Register(name, w => { if (sceneContent.TryGetValue(name, out var build)) build(w); });
        World.Scenes.Loaded += LoadedScenes.Add;
    }

    public World World { get; }
    public ArtFixture? Art { get; }

    /// <summary>The world's ad client: loads fill at once unless the test says otherwise.</summary>
    public ScriptedAdClient Ads { get; } = new();
    public MemoryLogSink LogLines { get; } = new();

    /// <summary>Scene names in the order they were loaded.</summary>
    public List<string> LoadedScenes { get; } = new();

    /// <summary>The real walker templates, made from the shared art on first use.</summary>
    public WalkerTemplates Templates => templates ??= new WalkerTemplates(
        (Art ?? throw new InvalidOperationException("This harness was made without art.")).Art, Art.Clips);

    /// <summary>What a later load of <paramref name="scene"/> builds (by default: nothing).</summary>
    public void OnLoad(string scene, Action<World> build) => sceneContent[scene] = build;

    // ---------------------------------------------------------------- stepping

    /// <summary>A frame without time: runs the pending start handlers and frame steps, no physics step.</summary>
    public void Start() => World.Frame(0);

    /// <summary>One frame of <paramref name="seconds"/> (60 frames per second by default).</summary>
    public void Frame(double seconds = FrameSeconds) => World.Frame(seconds);

    public void Frames(int count, double seconds = FrameSeconds)
    {
        for (var i = 0; i < count; i++) World.Frame(seconds);
    }

    /// <summary>A frame of exactly one physics step (0.02 s), while the time scale is 1.</summary>
    public void PhysicsStep(int count = 1) => Frames(count, 0.02);

    // ---------------------------------------------------------------- keys

    public void Set(IntKey key, int value) => World.Prefs.Set(key, value);
    public void Set(TextKey key, string value) => World.Prefs.Set(key, value);
    public int Get(IntKey key) => World.Prefs.Get(key);
    public string Get(TextKey key) => World.Prefs.Get(key);

    public float TimeScale
    {
        get => World.Clock.TimeScale;
        set => World.Clock.TimeScale = value;
    }

    // ---------------------------------------------------------------- objects

    /// <summary>A plain object at a position.</summary>
    public SceneObject Object(string name, Vector3 position = default, string tag = "Untagged", SceneObject? parent = null)
    {
        var o = World.Create(name, tag, parent);
        o.Transform.Position = position;
        return o;
    }

    /// <summary>A text label on an object of its own.</summary>
    public Label Label(string name, string text = "")
    {
        var label = World.Create(name).Add<Label>();
        label.Text = text;
        return label;
    }

    /// <summary>A trigger box with a body, tagged, at a position: something a capsule or a walker can touch.</summary>
    public SceneObject Touchable(string name, string tag, Vector3 position, Vector2? size = null)
    {
        var o = Object(name, position, tag);
        o.Add<RigidBody>();
        o.Add<BoxTrigger>().Size = size ?? Vector2.One;
        o.Add<SpriteRenderer>();
        o.Add<ClipPlayer>();
        return o;
    }

    /// <summary>A copy of a real walker template at a position.</summary>
    public SceneObject Spawn(Template template, Vector3 position) => World.Copy(template, position);

    public SceneObject Spawn(Template template, float x) => Spawn(template, new Vector3(x, 0, 0));

    /// <summary>The walker component of a walker copy.</summary>
    public static Walker WalkerOf(SceneObject o) => o.Require<Walker>();

    /// <summary>True while the object is in the world and not asked to go.</summary>
    public static bool IsAlive(SceneObject o) => !o.IsDestroyed && !o.IsDestroyRequested;

    /// <summary>A 1 x 1 sprite with its own identity.</summary>
    public static Sprite Pixel(string name) => new(name, 1, 1, [255, 255, 255, 255]);

    /// <summary>Log lines at or above info level, oldest first.</summary>
    public IReadOnlyList<string> InfoLines =>
        LogLines.Lines.Where(l => l.Level >= LogLevel.Info).Select(l => l.Text).ToList();

    /// <summary>Log lines at debug level (the diagnostic lines of events), oldest first.</summary>
    public IReadOnlyList<string> DebugLines => LogLines.Texts(LogLevel.Debug).ToList();

    public void Dispose() => World.Dispose();
}

/// <summary>Runs a piece of a test under another current culture, and puts the old one back.</summary>
public static class Culture
{
    public static void Under(string name, Action action)
    {
        var before = CultureInfo.CurrentCulture;
        var beforeUi = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentCulture = new CultureInfo(name);
        CultureInfo.CurrentUICulture = new CultureInfo(name);
        try { action(); }
        finally
        {
            CultureInfo.CurrentCulture = before;
            CultureInfo.CurrentUICulture = beforeUi;
        }
    }
}
