using CapsuleGuard.Engine.Animation;
using CapsuleGuard.Engine.Audio;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Play;

/// <summary>
/// Game over. Once "ölüm" is 1 it swaps the play panel for the game-over panel and plays the
/// game-over clip in every physics step; when the clip raises <see cref="dondur"/> it freezes play
/// and asks for an interstitial ("geçiş_aktif" = 1). The restart button goes back to the main screen.
/// </summary>
public sealed class ölüm : Component
{
    public const string ClipName = "ölüm_a";

    [Required] public SceneObject oyun_canvas = null!;
    [Required] public SceneObject game_over = null!;
    /// <summary>The object that carries the game-over clip.</summary>
    [Required] public SceneObject anim = null!;
    public ClipPlayer animasyon = null!;
    /// <summary>Freeze: end the sequence by freezing play and asking for an interstitial. Raised by the clip.</summary>
    public bool dondur;
    /// <summary>Stop: end the sequence by freezing play, without an interstitial.</summary>
    public bool time;
    /// <summary>Played once, as the game-over panel appears.</summary>
    public Sound? gameOverSound;

    protected override void OnStart()
    {
        // A flag left at 1 by an interrupted run must not end the new game.
        Prefs.Set(Keys.Ölüm, 0);
        animasyon = anim.Require<ClipPlayer>();
        animasyon.Stop(ClipName);
    }

    protected override void OnPhysicsStep()
    {
        if (Prefs.Get(Keys.Ölüm) != 1) return;
        if (!game_over.IsActiveSelf) PlaySound(gameOverSound);
        if (dondur)
        {
            Time.TimeScale = 0;
            Prefs.Set(Keys.GeçişAktif, 1);
            oyun_canvas.SetActive(false);
            game_over.SetActive(true);
            anim.SetActive(false);
            animasyon.Stop(ClipName);
            return;
        }
        anim.SetActive(true);
        animasyon.Play(ClipName);
        oyun_canvas.SetActive(false);
        game_over.SetActive(true);
        Time.TimeScale = 1;
        if (time) Time.TimeScale = 0;
    }

    /// <summary>Restart button: back to the main screen; the saved level stays as it was.</summary>
    public void Restart()
    {
        // A diagnostic line for a button event: debug level.
        Log.Debug("tıklandı");
        World.LoadScene(SceneNames.AnaEkran);
        Prefs.Set(Keys.Ölüm, 0);
        oyun_canvas.SetActive(true);
        game_over.SetActive(false);
        Time.TimeScale = 1;
    }
}

/// <summary>Stops the game-over clip on its own object once its flag is raised.</summary>
public sealed class durdurma_anim : Component
{
    public bool durdur;

    protected override void OnFrame()
    {
        if (durdur) Owner.Get<ClipPlayer>()?.Stop(ölüm.ClipName);
    }
}
