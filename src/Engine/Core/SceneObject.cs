namespace CapsuleGuard.Engine.Core;

/// <summary>
/// An object of the running scene: a name, a tag, an active flag, a transform and components.
/// Created through <see cref="World.Create"/> or by copying a <see cref="Template"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool isActiveSelf = true;
    // This object's flag and every parent's are set. Kept up to date at each change of an active
    // flag or a parent (RefreshActiveInTree), as every handler call asks for it.
    private bool isActiveInTree = true;

    internal SceneObject(World world, string name, string tag)
    {
        World = world;
        Name = name;
        Tag = tag;
        Transform = new Transform(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; }
    public Transform Transform { get; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>True once destruction was asked for; the object goes at the end of the frame.</summary>
    public bool IsDestroyRequested { get; internal set; }

    /// <summary>True once the object has been removed from the world.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool IsActiveSelf => isActiveSelf;

    /// <summary>Active and every parent active: only then do its components get handlers.</summary>
    public bool IsActive => isActiveInTree && !IsDestroyed;

    public void SetActive(bool active)
    {
        if (isActiveSelf == active) return;
        isActiveSelf = active;
        RefreshActiveInTree();
        if (active) World.OnObjectActivated(this);
    }

    /// <summary>
    /// Works out anew whether this object and all its parents are active, after its own flag or its
    /// parent changed, and passes a change on to the objects below it (and to physics).
    /// </summary>
    internal void RefreshActiveInTree()
    {
        var parent = Transform.Parent;
        var active = isActiveSelf && (parent is null || parent.Owner.isActiveInTree);
        if (active == isActiveInTree) return;
        isActiveInTree = active;
        for (var i = 0; i < components.Count; i++)
        {
            components[i].IsOwnerActive = active;
            components[i].OwnerActiveChanged();
        }
        World.Poses.SetActive(Transform, active);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].Owner.RefreshActiveInTree();
    }

    public SceneObject? Parent => Transform.Parent?.Owner;

    /// <summary>Adds a component; its wake-up handler runs once the object is active and built.</summary>
    public T Add<T>() where T : Component, new()
    {
        if (TakeOldComponent<T>() is { } again)
        {
            again.Renew();
            Join(again);
            return again;
        }
        var component = World.ComponentBatches.Make<T>();
        AddComponent(component);
        return component;
    }

    public void AddComponent(Component component)
    {
        if (component.Owner is not null) throw new InvalidOperationException("A component belongs to one object only.");
        component.Owner = this;
        Join(component);
    }

    private void Join(Component component)
    {
        component.IsOwnerActive = IsActive;
        components.Add(component);
        World.OnComponentAdded(component);
    }

    // ---------------------------------------------------------------- lives of reused copies

    /// <summary>The template this object is a copy of; null for one made by <see cref="World.Create"/>.</summary>
    internal Template? MadeFrom { get; init; }

    // The components and the children of the object's last life, once it is made again (World.Copy
    // of a reusable template): handed back as its template's factory, or anyone later in its new
    // life (a start that adds what the factory did not), adds them anew.
    private List<Component>? oldComponents;
    private List<SceneObject>? oldChildren;

    /// <summary>True when every component here, and on the children its template made, can be put back as new.</summary>
    internal bool CanLiveAgain()
    {
        for (var i = 0; i < components.Count; i++)
            if (!components[i].IsRenewable) return false;
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (child.MadeFrom is null && !child.CanLiveAgain()) return false;
        }
        return true;
    }

    /// <summary>
    /// Just removed, before it lets go of its children: keeps the children its template made (not
    /// copies of other templates put under it), to hand them back when it is made again.
    /// </summary>
    internal void KeepChildrenForNextLife()
    {
        ReadyForNextLives();
        oldChildren?.Clear();
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].Owner;
            if (child.MadeFrom is not null) continue;
            child.KeepChildrenForNextLife();
            (oldChildren ??= new List<SceneObject>(children.Count)).Add(child);
        }
    }

    /// <summary>
    /// A new copy of a reusable template, just built: makes now what its later lives keep their old
    /// parts in (with room for a few components added later in a life), so none of them makes any.
    /// </summary>
    internal void ReadyForNextLives()
    {
        oldComponents ??= new List<Component>(components.Count + 4);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].Owner.MadeFrom is null) children[i].Owner.ReadyForNextLives();
    }

    /// <summary>
    /// A removed object starts again as a new one: not going, active, its name and tag as given, the
    /// transform at the origin without a parent, no components (the old ones wait to be added again).
    /// </summary>
    internal void BeginNextLife(string name, string tag)
    {
        Name = name;
        Tag = tag;
        IsDestroyRequested = false;
        IsDestroyed = false;
        oldComponents ??= new List<Component>(components.Count);
        oldComponents.Clear();
        oldComponents.AddRange(components);
        components.Clear();
        isActiveSelf = true;
        RefreshActiveInTree();
        Transform.ResetForNextLife();
    }

    /// <summary>The component of exactly this type from the object's last life, if it has one left.</summary>
    private T? TakeOldComponent<T>() where T : Component
    {
        if (oldComponents is not { Count: > 0 } old) return null;
        for (var i = 0; i < old.Count; i++)
        {
            if (old[i].GetType() != typeof(T)) continue;
            var component = (T)old[i];
            old.RemoveAt(i);
            return component;
        }
        return null;
    }

    /// <summary>A child of the object's last life with this name and tag, started again; null when none is left.</summary>
    internal SceneObject? TakeOldChild(string name, string tag)
    {
        if (oldChildren is not { Count: > 0 } old) return null;
        for (var i = 0; i < old.Count; i++)
        {
            var child = old[i];
            if (child.Name != name || child.Tag != tag) continue;
            old.RemoveAt(i);
            child.BeginNextLife(name, tag);
            return child;
        }
        return null;
    }

    public T? Get<T>() where T : class
    {
        foreach (var c in components)
            if (c is T match) return match;
        return null;
    }

    /// <summary>The component of this type; a missing one is a fault of the scene and says which.</summary>
    public T Require<T>() where T : class =>
        Get<T>() ?? throw new SceneConfigurationException(
            $"object '{Name}' has no {typeof(T).Name}, which the scene needs.");

    public IEnumerable<T> GetAll<T>() where T : class => components.OfType<T>();

    public SceneObject? FindChild(string name) => Transform.FindChild(name)?.Owner;

    public override string ToString() => Name;
}
