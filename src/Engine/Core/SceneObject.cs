namespace CapsuleGuard.Engine.Core;

/// <summary>
/// An object of the running scene: a name, a tag, an active flag, a transform and components.
/// Created through <see cref="World.Create"/> or by copying a <see cref="Template"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new();
    private bool isActiveSelf = true;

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
    public bool IsActive
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (!t.Owner.isActiveSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool active)
    {
        if (isActiveSelf == active) return;
        isActiveSelf = active;
        if (active) World.OnObjectActivated(this);
    }

    public SceneObject? Parent => Transform.Parent?.Owner;

    /// <summary>Adds a component; its wake-up handler runs once the object is active and built.</summary>
    public T Add<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    public void AddComponent(Component component)
    {
        if (component.Owner is not null) throw new InvalidOperationException("A component belongs to one object only.");
        component.Owner = this;
        components.Add(component);
        World.OnComponentAdded(component);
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
