using System.Numerics;
using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Engine.Animation;

/// <summary>
/// Keys sorted by time, sampled either linearly (with a blend) or stepped (without one: the last key
/// at or before the time holds). Before the first key the first value holds, after the last the last.
/// </summary>
internal sealed class Curve<T>
{
    private readonly Keyframe<T>[] keys;
    private readonly Func<T, T, float, T>? blend;

    public Curve(Keyframe<T>[] sortedKeys, Func<T, T, float, T>? blend)
    {
        keys = sortedKeys;
        this.blend = blend;
    }

    public T Sample(float seconds)
    {
        if (seconds <= keys[0].Seconds) return keys[0].Value;
        // The last key at or before the time; keys of a clip are few, so a walk is enough.
        var i = 1;
        while (i < keys.Length && keys[i].Seconds <= seconds) i++;
        var from = keys[i - 1];
        if (i == keys.Length || blend is null) return from.Value;
        var to = keys[i];
        var fraction = (seconds - from.Seconds) / (to.Seconds - from.Seconds);
        return blend(from.Value, to.Value, fraction);
    }
}

/// <summary>The linear blends tracks use; a value type without one is stepped.</summary>
internal static class Blend
{
    private static readonly Func<float, float, float, float> Float = static (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector2, Vector2, float, Vector2> Vector2 = System.Numerics.Vector2.Lerp;
    private static readonly Func<Vector3, Vector3, float, Vector3> Vector3 = System.Numerics.Vector3.Lerp;
    private static readonly Func<Color, Color, float, Color> Color = static (a, b, t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Func<Vector3, Vector3, float, Vector3> Linear3 => Vector3;
    public static Func<Color, Color, float, Color> LinearColor => Color;

    /// <summary>Float, Vector2, Vector3 and Color blend linearly; everything else (bool, int, objects) steps.</summary>
    public static Func<T, T, float, T>? LinearOrNull<T>()
    {
        if (typeof(T) == typeof(float)) return (Func<T, T, float, T>)(object)Float;
        if (typeof(T) == typeof(Vector2)) return (Func<T, T, float, T>)(object)Vector2;
        if (typeof(T) == typeof(Vector3)) return (Func<T, T, float, T>)(object)Vector3;
        if (typeof(T) == typeof(Color)) return (Func<T, T, float, T>)(object)Color;
        return null;
    }
}
