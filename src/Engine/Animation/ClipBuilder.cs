using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Engine.Animation;

/// <summary>
/// Puts a clip together, track by track:
/// <code>
/// var hit = new ClipBuilder("hit", 0.3f)
///     .LocalScale("body", (0f, Vector3.One), (0.1f, new Vector3(1.2f, 0.8f, 1f)), (0.3f, Vector3.One))
///     .Field&lt;canavar1, bool&gt;(null, (c, v) => c.vuruldu = v, (0f, true), (0.3f, false))
///     .Event(0.3f, o => o.World.Destroy(o))
///     .Build();
/// </code>
/// A path is null for the player's object, or a child path ("arm", "arm/hand"). Key times and event
/// times lie within the clip's length. Positions, scales, rotations, colours and float fields blend
/// linearly between keys; sprites, the active flag and other field types step.
/// </summary>
public sealed class ClipBuilder
{
    private readonly string name;
    private readonly float lengthSeconds;
    private readonly bool isLooping;
    private readonly List<ClipTrack> tracks = new();
    private readonly List<ClipEvent> events = new();

    public ClipBuilder(string name, float lengthSeconds, bool isLooping = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!float.IsFinite(lengthSeconds) || lengthSeconds < 0)
            throw new ArgumentOutOfRangeException(nameof(lengthSeconds), $"Clip '{name}' needs a length of zero seconds or more.");
        if (isLooping && lengthSeconds <= 0)
            throw new ArgumentOutOfRangeException(nameof(lengthSeconds), $"Looping clip '{name}' needs a length above zero.");
        this.name = name;
        this.lengthSeconds = lengthSeconds;
        this.isLooping = isLooping;
    }

    /// <summary>Moves the object relative to its parent, in world units.</summary>
    public ClipBuilder LocalPosition(string? path, params Keyframe<Vector3>[] keys) =>
        AddTrack<Transform, Vector3>(path, "local position", static o => o.Transform,
            static (t, v) => t.LocalPosition = v, keys, Blend.Linear3);

    public ClipBuilder LocalScale(string? path, params Keyframe<Vector3>[] keys) =>
        AddTrack<Transform, Vector3>(path, "local scale", static o => o.Transform,
            static (t, v) => t.LocalScale = v, keys, Blend.Linear3);

    /// <summary>Turns the object relative to its parent, in degrees about x, y and z.</summary>
    public ClipBuilder LocalRotation(string? path, params Keyframe<Vector3>[] keys) =>
        AddTrack<Transform, Vector3>(path, "local rotation", static o => o.Transform,
            static (t, v) => t.LocalRotation = v, keys, Blend.Linear3);

    /// <summary>Tints the object's sprite renderer, or else its UI graphic (image, label).</summary>
    public ClipBuilder Color(string? path, params Keyframe<Color>[] keys) =>
        AddTrack<Component, Color>(path, "colour", static o => (Component?)o.Get<SpriteRenderer>() ?? o.Get<Graphic>(),
            static (c, v) =>
            {
                if (c is SpriteRenderer renderer) renderer.Color = v;
                else ((Graphic)c).Color = v;
            },
            keys, Blend.LinearColor);

    /// <summary>Swaps the picture of the object's sprite renderer, or else of its UI image.</summary>
    public ClipBuilder Sprite(string? path, params Keyframe<Sprite?>[] keys) =>
        AddTrack<Component, Sprite?>(path, "sprite", static o => (Component?)o.Get<SpriteRenderer>() ?? o.Get<Image>(),
            static (c, v) =>
            {
                if (c is SpriteRenderer renderer) renderer.Sprite = v;
                else ((Image)c).Sprite = v;
            },
            keys, blend: null);

    /// <summary>Shows and hides the object (its own active flag).</summary>
    public ClipBuilder Active(string? path, params Keyframe<bool>[] keys) =>
        AddTrack<SceneObject, bool>(path, "active flag", static o => o, static (o, v) => o.SetActive(v), keys, blend: null);

    /// <summary>
    /// Sets a public field or property of a component through a typed setter, e.g.
    /// <c>.Field&lt;canavar1, bool&gt;(null, (c, v) => c.öldür = v, (0.5f, true))</c>. Float, Vector2,
    /// Vector3 and Color values blend linearly; bool, int and every other type step.
    /// </summary>
    public ClipBuilder Field<TComponent, TValue>(string? path, Action<TComponent, TValue> set, params Keyframe<TValue>[] keys)
        where TComponent : class
    {
        ArgumentNullException.ThrowIfNull(set);
        return AddTrack(path, "field of " + typeof(TComponent).Name, static o => o.Get<TComponent>(), set, keys,
            Blend.LinearOrNull<TValue>());
    }

    /// <summary>Calls <paramref name="action"/> with the player's object when the clip's time passes <paramref name="seconds"/>.</summary>
    public ClipBuilder Event(float seconds, Action<SceneObject> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        CheckTime(seconds, "event");
        events.Add(new ClipEvent(seconds, action));
        return this;
    }

    public Clip Build() =>
        // OrderBy is stable: events at one time fire in the order they were added.
        new(name, lengthSeconds, isLooping, tracks.ToArray(), events.OrderBy(e => e.Seconds).ToArray());

    private ClipBuilder AddTrack<TTarget, TValue>(string? path, string what, Func<SceneObject, TTarget?> find,
        Action<TTarget, TValue> set, Keyframe<TValue>[] keys, Func<TValue, TValue, float, TValue>? blend)
        where TTarget : class
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length == 0) throw new ArgumentException($"Clip '{name}': a {what} track needs at least one key.", nameof(keys));
        foreach (var key in keys) CheckTime(key.Seconds, what + " key");
        var sorted = keys.OrderBy(k => k.Seconds).ToArray();
        tracks.Add(new ClipTrack<TTarget, TValue>(path, what, find, set, new Curve<TValue>(sorted, blend)));
        return this;
    }

    private void CheckTime(float seconds, string what)
    {
        if (!float.IsFinite(seconds) || seconds < 0 || seconds > lengthSeconds)
            throw new ArgumentOutOfRangeException(nameof(seconds),
                FormattableString.Invariant($"Clip '{name}': {what} at {seconds} s lies outside 0 to {lengthSeconds} s."));
    }
}
