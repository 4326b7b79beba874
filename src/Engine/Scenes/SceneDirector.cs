using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Scenes;

/// <summary>Builds the objects, components and widgets of one scene into the world.</summary>
public delegate void SceneBuild(World world);

/// <summary>
/// The catalogue of scenes by name and the one that runs. A load asked for during a frame takes
/// effect at the end of it: every object of the old scene is destroyed (destroy handlers run), the
/// store is saved, and the new scene's builder runs. Only the preference store crosses.
/// </summary>
public sealed class SceneDirector
{
    private readonly World world;
    private readonly List<string> order = new();
    private readonly Dictionary<string, SceneBuild> builders = new(StringComparer.Ordinal);
    private string? pending;

    internal SceneDirector(World world) => this.world = world;

    /// <summary>Scene names in the order they were registered; the first is where the game opens.</summary>
    public IReadOnlyList<string> Names => order;

    public string? FirstScene => order.Count > 0 ? order[0] : null;

    /// <summary>The name of the running scene, or null before the first load.</summary>
    public string? Current { get; private set; }

    /// <summary>Scene loads completed since the world began.</summary>
    public int LoadCount { get; private set; }

    public bool HasPendingLoad => pending is not null;

    /// <summary>Raised after a scene has been built (the host uses it, for example to save).</summary>
    public event Action<string>? Loaded;

    public void Register(string name, SceneBuild build)
    {
        if (builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is registered twice.", nameof(name));
        builders[name] = build;
        order.Add(name);
    }

    public bool Contains(string name) => builders.ContainsKey(name);

    /// <summary>Asks for a scene; it is loaded at the end of the current frame.</summary>
    public void Load(string name)
    {
        if (!builders.ContainsKey(name))
            throw new ArgumentException($"There is no scene named '{name}'. Known scenes: {string.Join(", ", order)}.", nameof(name));
        pending = name;
    }

    /// <summary>Loads a scene at once (the host's first scene, tests); not from inside a frame.</summary>
    public void LoadNow(string name)
    {
        Load(name);
        LoadPending();
    }

    internal void LoadPending()
    {
        var name = pending!;
        pending = null;
        world.DestroyAll();
        world.Prefs.Flush();
        Current = name;
        world.RunBuild(() => builders[name](world), $"scene '{name}'");
        LoadCount++;
        Loaded?.Invoke(name);
    }
}
