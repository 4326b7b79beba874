namespace CapsuleGuard.Engine.Animation;

/// <summary>A value a track takes at a time, in seconds from the start of its clip.</summary>
public readonly record struct Keyframe<T>(float Seconds, T Value)
{
    /// <summary>Lets a builder call list keys as plain pairs: <c>(0.5f, true)</c>.</summary>
    public static implicit operator Keyframe<T>((float Seconds, T Value) pair) => new(pair.Seconds, pair.Value);
}

/// <summary>Short hand for making keys: <c>Keyframe.At(0.5f, Color.White)</c>.</summary>
public static class Keyframe
{
    public static Keyframe<T> At<T>(float seconds, T value) => new(seconds, value);
}
