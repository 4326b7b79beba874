using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Animation;

/// <summary>
/// One animated thing of a clip: a value on the player's object, or on a descendant named by a child
/// path ("arm" or "arm/hand"). Tracks are shared by every player of the clip and keep no state.
/// </summary>
public abstract class ClipTrack
{
    private readonly string[] pathSteps;

    private protected ClipTrack(string? path, string what)
    {
        Path = path;
        What = what;
        pathSteps = SplitPath(path);
    }

    /// <summary>The child path from the player's object; null for the object itself.</summary>
    public string? Path { get; }

    /// <summary>What the track sets, for warnings: "local position", "field of canavar1" and so on.</summary>
    public string What { get; }

    /// <summary>The object the path leads to from <paramref name="root"/>, or null when a step is missing.</summary>
    internal SceneObject? FindObject(SceneObject root)
    {
        var t = root.Transform;
        for (var i = 0; i < pathSteps.Length && t is not null; i++) t = t.FindChild(pathSteps[i]);
        return t?.Owner;
    }

    /// <summary>Sets the value at <paramref name="seconds"/>; false when the object lacks what the track sets.</summary>
    internal abstract bool Apply(SceneObject target, float seconds);

    private static string[] SplitPath(string? path)
    {
        if (path is null) return [];
        var steps = path.Split('/');
        foreach (var step in steps)
            if (step.Length == 0) throw new ArgumentException($"Child path '{path}' has an empty step.", nameof(path));
        return steps;
    }
}

/// <summary>
/// A track that finds a target on the object (its transform, a component, the object itself) and
/// hands it the sampled value through a typed setter, so no value is boxed.
/// </summary>
internal sealed class ClipTrack<TTarget, TValue> : ClipTrack where TTarget : class
{
    private readonly Func<SceneObject, TTarget?> find;
    private readonly Action<TTarget, TValue> set;
    private readonly Curve<TValue> curve;

    public ClipTrack(string? path, string what, Func<SceneObject, TTarget?> find, Action<TTarget, TValue> set, Curve<TValue> curve)
        : base(path, what)
    {
        this.find = find;
        this.set = set;
        this.curve = curve;
    }

    internal override bool Apply(SceneObject target, float seconds)
    {
        var thing = find(target);
        if (thing is null) return false;
        set(thing, curve.Sample(seconds));
        return true;
    }
}
