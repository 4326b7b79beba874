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

    internal void Build(SceneObject target) => build(target);

    public override string ToString() => Name;
}
