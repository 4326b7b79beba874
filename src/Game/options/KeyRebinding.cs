using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Game.Options;

/// <summary>
/// Rebinds the play keys: a row's button asks for a key (a panel says "Press the new key for
/// Fire"), the next key pressed becomes that action's. A key another action has is swapped with it;
/// a key the game keeps is refused; Escape cancels. What happened is said on the line below the rows.
/// "Reset to defaults" puts every action back on its first key.
/// </summary>
public sealed class KeyRebinding : Component
{
    /// <summary>The key each action has, one label per action in <see cref="ControlKeys.Actions"/> order.</summary>
    public Label[] keyLabels = [];
    /// <summary>The line that says what the last rebinding did.</summary>
    [Required] public Label message = null!;
    /// <summary>The panel shown while a key is awaited, and its line.</summary>
    [Required] public SceneObject prompt = null!;
    [Required] public Label promptText = null!;

    private PlayAction? awaited;
    private long awaitedSince;
    private int seenVersion = -1;

    public const string CancelledText = "Nothing changed.";
    public const string ResetText = "Every key is back on its default.";

    /// <summary>True while a key is awaited for an action.</summary>
    public bool IsAwaiting => awaited is not null;

    /// <summary>A row's button: wait for the new key of <paramref name="action"/>.</summary>
    public void Await(PlayAction action)
    {
        awaited = action;
        // The key that pressed the row's button must not become its key.
        awaitedSince = Time.FrameCount;
        promptText.Text = $"Press the new key for {ControlKeys.NameOf(action)}";
        prompt.SetActive(true);
    }

    /// <summary>The prompt's cancel button and Escape.</summary>
    public void Cancel()
    {
        if (awaited is null) return;
        Stop(CancelledText);
    }

    /// <summary>Enter pressed while a key is awaited: it stays with the panels' buttons.</summary>
    public void RefuseEnter()
    {
        if (awaited is { } action) Refuse(action, Key.Enter);
    }

    public void ResetToDefaults()
    {
        var options = GameOptions.Of(World);
        options.Change(options.Current with { Controls = ControlKeys.Defaults });
        message.Text = ResetText;
    }

    protected override void OnFrame()
    {
        if (awaited is { } action && Time.FrameCount > awaitedSince && World.Input.FirstPressed is var key && key != Key.None)
            Bind(action, key);
        ShowKeys();
    }

    private void Bind(PlayAction action, Key key)
    {
        var options = GameOptions.Of(World);
        var (keys, outcome, other) = options.Current.Controls.Rebind(action, key);
        switch (outcome)
        {
            case RebindOutcome.Reserved:
                Refuse(action, key);
                return;
            case RebindOutcome.Swapped:
                options.Change(options.Current with { Controls = keys });
                Stop($"{KeyNames.Of(key)} was {ControlKeys.NameOf(other!.Value)}'s key: {ControlKeys.NameOf(action)} takes it, " +
                     $"{ControlKeys.NameOf(other.Value)} moves to {KeyNames.Of(keys[other.Value])}.");
                return;
            default:
                if (keys != options.Current.Controls) options.Change(options.Current with { Controls = keys });
                Stop($"{ControlKeys.NameOf(action)}: {KeyNames.Of(key)}.");
                return;
        }
    }

    /// <summary>A key the game keeps: said on the prompt, which goes on waiting.</summary>
    private void Refuse(PlayAction action, Key key)
    {
        var what = ControlKeys.Reserved.TryGetValue(key, out var does) ? does : "is kept by the game";
        promptText.Text = $"{KeyNames.Of(key)} {what}: press another key for {ControlKeys.NameOf(action)}";
        message.Text = $"{KeyNames.Of(key)} {what}, so it cannot be a play key.";
        awaitedSince = Time.FrameCount;
    }

    private void Stop(string said)
    {
        awaited = null;
        prompt.SetActive(false);
        message.Text = said;
    }

    private void ShowKeys()
    {
        var options = GameOptions.Of(World);
        if (options.Version == seenVersion) return;
        seenVersion = options.Version;
        var actions = ControlKeys.Actions;
        for (var i = 0; i < keyLabels.Length && i < actions.Count; i++)
            keyLabels[i].Text = KeyNames.Of(options.Current.Controls[actions[i]]);
    }
}
