namespace CapsuleGuard.Engine.Core;

/// <summary>A scene was built wrong: a reference it needs is missing. Thrown when the scene loads.</summary>
public sealed class SceneConfigurationException(string message) : Exception(message);

/// <summary>
/// Marks a public field that the scene must set. Every such field is checked when its object is
/// built, so a forgotten reference fails at load with the scene, object and field named.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RequiredAttribute : Attribute;
