using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Capsule;
using CapsuleGuard.Game.Options;

namespace CapsuleGuard.Game.Hud;

/// <summary>
/// Puts the play scene's keys where the player's options have them: the fire and capsule-kind
/// buttons' keys, the joystick's steering keys, the pause key, and the hints that name them. It looks
/// again whenever the options change, so keys rebound from the pause panel's options hold at once.
/// </summary>
public sealed class PlayKeys : Component
{
    [Required] public ButtonKeyBinding fire = null!;
    [Required] public ButtonKeyBinding protect = null!;
    [Required] public ButtonKeyBinding poison = null!;
    [Required] public JoystickKeyBinding steering = null!;
    [Required] public PauseInput pause = null!;
    /// <summary>The play panel's line of keys.</summary>
    public Label? hint;
    /// <summary>The pause panel's line of keys.</summary>
    public Label? pauseHint;

    private int seenVersion = -1;

    protected override void OnStart() => Apply();

    protected override void OnFrame()
    {
        if (GameOptions.Of(World).Version != seenVersion) Apply();
    }

    private void Apply()
    {
        var options = GameOptions.Of(World);
        seenVersion = options.Version;
        var keys = options.Current.Controls;
        fire.Key = keys[PlayAction.Fire];
        protect.Key = keys[PlayAction.Protect];
        poison.Key = keys[PlayAction.Poison];
        steering.leftKeys = [.. keys.KeysOf(PlayAction.SteerLeft)];
        steering.rightKeys = [.. keys.KeysOf(PlayAction.SteerRight)];
        pause.key = keys[PlayAction.Pause];
        if (hint is not null) hint.Text = PlayHint(keys);
        if (pauseHint is not null) pauseHint.Text = PauseHint(keys);
    }

    /// <summary>The play scene's line of keys: "Left/Right: steer   Space: fire   1, 2: capsule kind   P: pause   Esc: back".</summary>
    public static string PlayHint(ControlKeys keys) =>
        $"{Name(keys, PlayAction.SteerLeft)}/{Name(keys, PlayAction.SteerRight)}: steer   {Name(keys, PlayAction.Fire)}: fire   " +
        $"{Name(keys, PlayAction.Protect)}, {Name(keys, PlayAction.Poison)}: capsule kind   {Name(keys, PlayAction.Pause)}: pause   Esc: back";

    /// <summary>The pause panel's line: "P, Enter or Esc: resume".</summary>
    public static string PauseHint(ControlKeys keys) => $"{Name(keys, PlayAction.Pause)}, Enter or Esc: resume";

    private static string Name(ControlKeys keys, PlayAction action) => KeyNames.Of(keys[action]);
}
