using CapsuleGuard.Engine.Ads;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Time;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Ads;

/// <summary>
/// Keeps one interstitial loaded in the play scene and shows it after a lost game: once game over
/// writes "geçiş_aktif" = 1, a show routine asks every frame (frames run while play is frozen)
/// until the interstitial has loaded, shows it and writes 0. Closing it brings a fresh one; the
/// game stays where it was, on the game-over panel.
/// </summary>
public sealed class Admob_İnstialize : Component
{
    private IAdInterstitial? reklamObjesi;
    /// <summary>True while a show routine waits, so that at most one does.</summary>
    private bool isShowWaiting;

    protected override void OnStart()
    {
        World.Ads.Initialize(NothingToDo);
        YeniReklamAl(null, EventArgs.Empty);
        // A request left over from a scene that was left before anything loaded shows nothing.
        Prefs.Set(Keys.GeçişAktif, 0);
    }

    /// <summary>Replaces the interstitial with a new one and loads it; also the closed event's handler.</summary>
    public void YeniReklamAl(object? sender, EventArgs args)
    {
        reklamObjesi?.Destroy();
        reklamObjesi = World.Ads.CreateInterstitial(GameConfig.Of(World).AdUnits.Interstitial);
        reklamObjesi.Closed += YeniReklamAl;
        reklamObjesi.Load(new AdRequest());
    }

    protected override void OnFrame()
    {
        if (Prefs.Get(Keys.GeçişAktif) != 1 || isShowWaiting) return;
        isShowWaiting = true;
        StartRoutine(ReklamiGoster());
    }

    /// <summary>Waits frame by frame until the interstitial has loaded, then shows it and lowers the flag.</summary>
    private IEnumerable<Wait> ReklamiGoster()
    {
        while (reklamObjesi is null || !reklamObjesi.IsLoaded()) yield return Wait.NextFrame;
        reklamObjesi.Show();
        Prefs.Set(Keys.GeçişAktif, 0);
        isShowWaiting = false;
    }

    protected override void OnDestroyed()
    {
        reklamObjesi?.Destroy();
        reklamObjesi = null;
    }

    private static void NothingToDo() { }
}
