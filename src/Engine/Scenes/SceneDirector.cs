using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Scenes;

/// <summary>Builds the objects, components and widgets of one scene into the world.</summary>
public delegate void SceneBuild(World world);

/// <summary>
/// The catalogue of scenes: name to builder, in the order registered (the first is where the game
/// opens), and a record of which one runs. It builds nothing itself; the world loads a scene
/// (<see cref="World.LoadScene"/>, <see cref="World.LoadSceneNow"/>).
/// </summary>
public sealed class SceneDirector
{
    private readonly List<string> order = new();
    private readonly Dictionary<string, SceneBuild> builders = new(StringComparer.Ordinal);

    internal SceneDirector() { }

    /// <summary>Scene names in the order they were registered; the first is where the game opens.</summary>
    public IReadOnlyList<string> Names => order;

    public string? FirstScene => order.Count > 0 ? order[0] : null;

    /// <summary>The name of the running scene (already while its builder runs), or null before the first load.</summary>
    public string? Current { get; private set; }

    /// <summary>The scene that ran before <see cref="Current"/>, or null when the current one is the first.</summary>
    public string? Previous { get; private set; }

    /// <summary>
    /// True from a scene's load until its start handlers have run (in the first frame after the
    /// load). Buttons take no clicks meanwhile: what they call has not started.
    /// </summary>
    public bool IsStarting { get; private set; }

    /// <summary>Scene loads completed since the world began.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Raised after a scene has been built (the host uses it, for example to save).</summary>
    public event Action<string>? Loaded;

    /// <summary>
    /// Raised when a scene is about to be built: the old scene is gone and nothing of the new one
    /// has run (a replay's recording begins here).
    /// </summary>
    public event Action<string>? Building;

    public void Register(string name, SceneBuild build)
    {
        ArgumentNullException.ThrowIfNull(build);
        if (builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is registered twice.", nameof(name));
        builders[name] = build;
        order.Add(name);
    }

    public bool Contains(string name) => builders.ContainsKey(name);

    /// <summary>The builder of a registered scene.</summary>
    /// <exception cref="ArgumentException">No scene has that name; the message lists the known ones.</exception>
    public SceneBuild BuilderOf(string name) =>
        builders.TryGetValue(name, out var build)
            ? build
            : throw new ArgumentException($"There is no scene named '{name}'. Known scenes: {string.Join(", ", order)}.", nameof(name));

    /// <summary>The world tells the catalogue that <paramref name="name"/> is being built.</summary>
    internal void MarkBuilding(string name)
    {
        Previous = Current;
        Current = name;
        Building?.Invoke(name);
    }

    /// <summary>The world tells the catalogue that <paramref name="name"/> is built.</summary>
    internal void MarkLoaded(string name)
    {
        LoadCount++;
        IsStarting = true;
        Loaded?.Invoke(name);
    }

    /// <summary>The world tells the catalogue that the running scene's start handlers have run.</summary>
    internal void MarkStarted() => IsStarting = false;
}
