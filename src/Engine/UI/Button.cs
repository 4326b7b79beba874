using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Engine.UI;

/// <summary>
/// A button: a pointer that goes down and up over it clicks it, and so do key bindings. A button that
/// is not enabled or not interactive ignores both and is drawn dimmed. Every click, by pointer or
/// key, plays the event system's click sound.
/// </summary>
public sealed class Button : Component
{
    private readonly List<Action> listeners = new();

    /// <summary>A disabled button takes no clicks.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>A button that is not interactive takes no clicks and is drawn dimmed.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>True while a pointer that went down on it is held.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>
    /// False for a button whose action makes a sound of its own (the fire button), so the event
    /// system's click sound does not cover it.
    /// </summary>
    public bool PlaysClickSound { get; set; } = true;

    /// <summary>
    /// Enabled, interactive, shown, not going, and its scene started: between a scene's load and its
    /// start handlers no button of it is pressed, by pointer, key or code.
    /// </summary>
    public bool CanClick => Enabled && Interactable && Owner.IsActive && !Owner.IsDestroyRequested && !World.Scenes.IsStarting;

    public void AddListener(Action listener) => listeners.Add(listener);

    /// <summary>The debug line of a click, before the button's name: what the window tests wait on.</summary>
    public const string PressedLine = "Pressed: ";

    /// <summary>Clicks the button as a pointer would; nothing happens when it cannot be clicked.</summary>
    public bool Click()
    {
        if (!CanClick) return false;
        if (World.Log.IsEnabled(LogLevel.Debug)) World.Log.Debug(PressedLine + Owner.Name);
        if (PlaysClickSound) PlaySound(World.Ui.ClickSound);
        // Listeners may change the list (a scene load does not); walk a fixed count.
        var count = listeners.Count;
        for (var i = 0; i < count && i < listeners.Count; i++) listeners[i]();
        return true;
    }
}
