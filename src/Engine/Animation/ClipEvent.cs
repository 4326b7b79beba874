using CapsuleGuard.Engine.Core;

namespace CapsuleGuard.Engine.Animation;

/// <summary>A function a clip calls when its time passes <see cref="Seconds"/>; it gets the player's object.</summary>
public readonly record struct ClipEvent(float Seconds, Action<SceneObject> Action);
