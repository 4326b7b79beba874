using System.Numerics;

namespace CapsuleGuard.Engine.Core;

/// <summary>
/// A stored object that is not in the running scene; copies are made from it. The factory fills a
/// fresh object (components, children, fields) each time, so copies never share state.
/// </summary>
public sealed class Template(string name, string tag, Action<SceneObject> build)
{
    public string Name { get; } = name;
    public string Tag { get; } = tag;

    /// <summary>
    /// Copies of this template that go are kept by the world and made again from their own parts
    /// (each component put back as new, then filled by the factory again) instead of new ones, so a
    /// scene that makes and removes copies all the time (walkers) makes no garbage. Only copies whose
    /// every component can be put back as new (<see cref="Component.IsRenewable"/>) are kept.
    /// </summary>
    public bool Reusable { get; init; }

    /// <summary>What copies are named: "&lt;name&gt;(Clone)", one string for every copy.</summary>
    internal string CopyName { get; } = name + "(Clone)";

    internal void Build(SceneObject target) => build(target);

    /// <summary>A template of the same name, tag and reuse whose copies are made by this one's factory, then by <paramref name="more"/>.</summary>
    public Template Then(Action<SceneObject> more)
    {
        ArgumentNullException.ThrowIfNull(more);
        return new Template(Name, Tag, o =>
        {
            build(o);
            more(o);
        }) { Reusable = Reusable };
    }

    public override string ToString() => Name;
}
