using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Hud;

/// <summary>
/// Pauses and resumes play from two buttons. Pausing sets the time scale to 0 (physics, game time
/// and clips stop), opens the pause panel with the home button and hides the pause button and the
/// countdown; resuming sets the time scale to exactly 1 and puts the playing layout back. It keeps no
/// state: the pause is the time scale and these four active flags.
/// </summary>
public sealed class durdurma_oyun : Component
{
    /// <summary>The pause panel, which holds the resume button. Shown while paused.</summary>
    [Required] public SceneObject panel = null!;
    /// <summary>The pause button. Shown while playing.</summary>
    [Required] public SceneObject buton1 = null!;
    /// <summary>The home button. Shown while paused.</summary>
    [Required] public SceneObject buton_ev = null!;
    /// <summary>The countdown. Shown while playing.</summary>
    [Required] public SceneObject yazı = null!;

    /// <summary>Pause button: freezes play and opens the pause panel.</summary>
    public void tıklama1()
    {
        Time.TimeScale = 0;
        panel.SetActive(true);
        buton1.SetActive(false);
        yazı.SetActive(false);
        buton_ev.SetActive(true);
    }

    /// <summary>Resume button: runs play again and closes the pause panel.</summary>
    public void tıklama2()
    {
        Time.TimeScale = 1;
        panel.SetActive(false);
        buton1.SetActive(true);
        yazı.SetActive(true);
        buton_ev.SetActive(false);
    }
}

/// <summary>
/// The ways to pause besides the pause button: the key (P) pauses and resumes by pressing whichever of
/// the two buttons can be pressed, and losing the window's focus pauses. Both go through the buttons,
/// so neither works where the buttons do not (hidden, or locked by <see cref="PauseLock"/>).
/// </summary>
public sealed class PauseInput : Component
{
    [Required] public Button pause = null!;
    [Required] public Button resume = null!;
    public Key key = Key.P;

    protected override void OnFrame()
    {
        var input = World.Input;
        // One decision a frame: the key must not pause and resume within the same frame.
        if (input.WasPressed(key))
        {
            // Under the options opened from the pause panel the key is the options' to hear.
            if (resume.CanClick && !World.Ui.Focus.IsCovered(resume)) resume.Click();
            else if (pause.CanClick) pause.Click();
        }
        else if (input.WasFocusLost && pause.CanClick)
        {
            pause.Click();
        }
    }
}

/// <summary>
/// Keeps the pause sound.
/// <list type="bullet">
/// <item>While the level-complete panel is open or the game is lost ("ölüm" is 1) the pause and
/// resume buttons take no clicks, and a pause panel left open is closed without resuming, so play
/// cannot run on behind those panels.</item>
/// <item>While the pause panel is open the time scale stays 0: a walker that came in just before the
/// pause sets it to 1 when it starts, and play would otherwise run on behind the pause panel.</item>
/// </list>
/// </summary>
public sealed class PauseLock : Component
{
    [Required] public durdurma_oyun durdurma = null!;
    [Required] public SceneObject level_complete = null!;
    [Required] public Button pause = null!;
    [Required] public Button resume = null!;

    protected override void OnFrame()
    {
        var finished = level_complete.IsActiveSelf || Prefs.Get(Keys.Ölüm) == 1;
        pause.Interactable = !finished;
        resume.Interactable = !finished;
        if (!durdurma.panel.IsActiveSelf) return;
        if (finished)
        {
            durdurma.panel.SetActive(false);
            durdurma.buton_ev.SetActive(false);
        }
        else
        {
            Time.TimeScale = 0;
        }
    }
}
