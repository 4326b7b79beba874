using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Game.Options;

/// <summary>The three volumes a slider may set.</summary>
public enum VolumeKind { Master, Effects, Music }

/// <summary>
/// A volume slider: a track the pointer presses or drags along (the knob follows, whole percents),
/// and Left and Right while it has the keyboard's focus, in steps of 10%. The value shows beside it.
/// A drag is heard as it goes and kept when the pointer lets go; a key step is kept at once, and a
/// click at the new volume says how loud the effects are now.
/// </summary>
public sealed class VolumeSlider : Component
{
    public const int StepPercent = 10;

    public VolumeKind kind;
    /// <summary>The track: a button, so that Tab reaches it, with an event trigger for presses and drags.</summary>
    [Required] public Button track = null!;
    [Required] public RectLayout knob = null!;
    [Required] public Label value = null!;

    private int shownPercent = -1;
    private string shownText = "";

    /// <summary>The volume shown, in whole percents.</summary>
    public int Percent => PlayerOptions.Percent(Read(GameOptions.Of(World).Current));

    public void OnPointerDown(PointerEventData e) => Set(PercentAt(e.Position), keep: false);

    public void OnDrag(PointerEventData e) => Set(PercentAt(e.Position), keep: false);

    /// <summary>The press ends: the volume it reached is kept (the track's click is heard at it).</summary>
    public void OnPointerUp(PointerEventData e) => Set(PercentAt(e.Position), keep: true);

    /// <summary>One step left (-1) or right (+1) from the value shown, to the next multiple of 10%.</summary>
    public void Step(int direction)
    {
        var now = Percent;
        var next = direction > 0 ? (now / StepPercent + 1) * StepPercent : (now + StepPercent - 1) / StepPercent * StepPercent - StepPercent;
        Set(next, keep: true);
        PlaySound(World.Ui.ClickSound);
    }

    /// <summary>Left and Right are the sliders' on their screen: they move a slider, not the focus.</summary>
    protected override void OnStart()
    {
        World.Ui.Focus.Claim(this, Key.Left);
        World.Ui.Focus.Claim(this, Key.Right);
    }

    protected override void OnFrame()
    {
        var input = World.Input;
        if (World.Ui.Focus.Visible == track)
        {
            if (input.WasPressed(Key.Left)) Step(-1);
            else if (input.WasPressed(Key.Right)) Step(1);
        }
        Show();
    }

    private void Set(int percent, bool keep)
    {
        var options = GameOptions.Of(World);
        var volume = PlayerOptions.Volume(percent);
        var next = kind switch
        {
            VolumeKind.Master => options.Current with { Master = volume },
            VolumeKind.Effects => options.Current with { Effects = volume },
            _ => options.Current with { Music = volume },
        };
        if (next != options.Current || keep) options.Change(next, keep);
        Show();
    }

    private float Read(PlayerOptions o) => kind switch
    {
        VolumeKind.Master => o.Master,
        VolumeKind.Effects => o.Effects,
        _ => o.Music,
    };

    /// <summary>The percent under a pointer at <paramref name="position"/>: 0 at the track's left end, 100 at its right.</summary>
    private int PercentAt(Vector2 position)
    {
        var rect = track.Owner.Require<RectLayout>().Rect;
        return rect.Width <= 0 ? 0 : (int)MathF.Round(Math.Clamp((position.X - rect.X) / rect.Width, 0, 1) * 100);
    }

    private void Show()
    {
        var percent = Percent;
        if (percent == shownPercent) return;
        shownPercent = percent;
        shownText = percent.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        value.Text = shownText;
        var width = track.Owner.Require<RectLayout>().Rect.Width;
        knob.AnchoredPosition = new Vector2(width * (percent / 100f - 0.5f), 0);
    }
}
