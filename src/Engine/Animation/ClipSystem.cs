namespace CapsuleGuard.Engine.Animation;

/// <summary>Advances every clip player of the world by scaled time.</summary>
public sealed class ClipSystem
{
    internal void Advance(float scaledSeconds)
    {
        _ = scaledSeconds;
    }
}
