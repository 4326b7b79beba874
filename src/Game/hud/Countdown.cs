using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Game.Hud;

/// <summary>
/// The countdown "3", "2", "1", "GO!" that opens play. It does not keep time: its start plays the
/// clip "YAZI" on its own object, the clip moves the step <see cref="değer"/> from 0 to 3, and every
/// frame the label shows the text of the current step.
/// </summary>
public sealed class yazı : Component
{
    public const string ClipName = "YAZI";

    private Label yazı1 = null!;
    /// <summary>The step to show, 0 to 3; animated by the clip "YAZI", written by no component.</summary>
    public int değer;

    protected override void OnStart()
    {
        yazı1 = Owner.Require<Label>();
        Owner.Require<ClipPlayer>().Play(ClipName);
    }

    protected override void OnFrame()
    {
        if (StepText(değer) is { } text) yazı1.Text = text;
    }

    /// <summary>The text of a step, or null for a step outside 0 to 3 (the label is left as it is).</summary>
    public static string? StepText(int step) => step switch
    {
        0 => "3",
        1 => "2",
        2 => "1",
        3 => "GO!",
        _ => null,
    };
}
