using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Game.Options;

/// <summary>
/// The options screen's switches: mute, full screen, the frame-rate cap, reduced motion and larger
/// text. Each button switches its choice (the cap goes round 30, 60, the monitor's rate) and keeps
/// it at once; its caption says what holds now.
/// </summary>
public sealed class OptionChoices : Component
{
    [Required] public Label mute = null!;
    [Required] public Label fullscreen = null!;
    [Required] public Label frameRate = null!;
    [Required] public Label reduceMotion = null!;
    [Required] public Label largeText = null!;

    private int seenVersion = -1;

    public void SwitchMute() => Change(o => o with { Muted = !o.Muted });

    public void SwitchFullscreen() => Change(o => o with { Fullscreen = !o.Fullscreen });

    public void NextFrameCap() => Change(o => o with
    {
        FrameCap = o.FrameCap switch
        {
            FrameCap.Thirty => FrameCap.Sixty,
            FrameCap.Sixty => FrameCap.Monitor,
            _ => FrameCap.Thirty,
        },
    });

    public void SwitchReduceMotion() => Change(o => o with { ReduceMotion = !o.ReduceMotion });

    /// <summary>Larger text: the screen is made again at once, so its own small print shows the change.</summary>
    public void SwitchLargeText()
    {
        Change(o => o with { LargeText = !o.LargeText });
        if (World.Scenes.Current is { } scene && reloadOnLargeText) World.LoadScene(scene);
    }

    /// <summary>True on the options scene itself; over the pause panel the change shows from the next screen.</summary>
    public bool reloadOnLargeText;

    protected override void OnFrame()
    {
        var options = GameOptions.Of(World);
        if (options.Version == seenVersion) return;
        seenVersion = options.Version;
        var o = options.Current;
        mute.Text = o.Muted ? "Sound: off" : "Sound: on";
        fullscreen.Text = o.Fullscreen ? "Full screen: on" : "Full screen: off";
        frameRate.Text = "Frame rate: " + CapName(o.FrameCap);
        reduceMotion.Text = o.ReduceMotion ? "Reduce motion: on" : "Reduce motion: off";
        largeText.Text = o.LargeText ? "Larger text: on" : "Larger text: off";
    }

    public static string CapName(FrameCap cap) => cap switch
    {
        FrameCap.Thirty => "30",
        FrameCap.Sixty => "60",
        _ => "monitor (V-sync)",
    };

    private void Change(Func<PlayerOptions, PlayerOptions> change)
    {
        var options = GameOptions.Of(World);
        options.Change(change(options.Current));
    }
}
