namespace CapsuleGuard.Engine.Core;

/// <summary>
/// The transforms whose placement changed since the log was last taken: a local position kept
/// outside the pose table, a rotation, a scale, a parent, a pose slot taken or given back. Only
/// transforms a reader asked for (<see cref="Transform.LogsChanges"/>) are written down, each once
/// until the log is taken. The world hands it to the sprite set at the end of every frame (and the
/// sprite set takes what came since before each cull), so it lives no longer than a frame.
/// </summary>
internal sealed class TransformChangeLog
{
    private Transform[] items = new Transform[64];
    private int count;

    public int Count => count;

    public void Mark(Transform transform)
    {
        if (transform.IsInChangeLog) return;
        transform.IsInChangeLog = true;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        items[count++] = transform;
    }

    /// <summary>The logged transforms, in the order they changed; read them, then <see cref="Clear"/>.</summary>
    public ReadOnlySpan<Transform> Pending => items.AsSpan(0, count);

    /// <summary>Empties the log once its reader has read it.</summary>
    public void Clear()
    {
        for (var i = 0; i < count; i++) items[i].IsInChangeLog = false;
        Array.Clear(items, 0, count);
        count = 0;
    }
}
