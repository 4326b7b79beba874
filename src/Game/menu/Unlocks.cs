using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Menu;

/// <summary>
/// Locks the pattern menu's buttons 2 to 4 of the chosen family until they are earned: a locked
/// pattern's button is disabled and its lock picture shown; an earned one's enabled and its lock hidden.
/// </summary>
public sealed class kilitle_ödül : Component
{
    /// <summary>Pattern 1's button: always open, never touched.</summary>
    [Required] public Button top1 = null!;
    [Required] public Button top2 = null!;
    [Required] public Button top3 = null!;
    [Required] public Button top4 = null!;
    [Required] public Image kilit2 = null!;
    [Required] public Image kilit3 = null!;
    [Required] public Image kilit4 = null!;

    protected override void OnFrame()
    {
        var f = Prefs.Get(Keys.Selected);
        if (f is < 0 or > 3) return;
        Show(Prefs.Get(Keys.Unlock(f, 2)), top2, kilit2);
        Show(Prefs.Get(Keys.Unlock(f, 3)), top3, kilit3);
        Show(Prefs.Get(Keys.Unlock(f, 4)), top4, kilit4);
    }

    private static void Show(int earned, Button button, Image lockPicture)
    {
        if (earned is not (0 or 1)) return;
        button.Enabled = earned == 1;
        lockPicture.Enabled = earned == 0;
    }
}

/// <summary>
/// Spends a pending reward ("kazan" = 1) on the lowest locked pattern of the chosen family; with all
/// three earned it disables its button and keeps the reward pending. Once one is spent, the next
/// waiting reward (<see cref="Rewards"/>) becomes the pending one, to be spent in the next frame.
/// </summary>
public sealed class top_kazan : Component
{
    /// <summary>The button that starts a rewarded video.</summary>
    [Required] public Button buton = null!;

    protected override void OnFrame()
    {
        Rewards.Refill(Prefs);
        if (Prefs.Get(Keys.Kazan) != 1) return;
        var f = Prefs.Get(Keys.Selected);
        if (f is < 0 or > 3) return;
        for (var n = 2; n <= 4; n++)
        {
            var key = Keys.Unlock(f, n);
            switch (Prefs.Get(key))
            {
                case 0:
                    Prefs.Set(key, 1);
                    Prefs.Set(Keys.Kazan, 0);
                    return;
                case 1:
                    continue;
                default:
                    return;
            }
        }
        buton.Enabled = false;
    }
}

/// <summary>Shows the first special power from 60 completed levels and the second from 80.</summary>
public sealed class özel_güç_görünme : Component
{
    public const int FirstPowerLevel = 60;
    public const int SecondPowerLevel = 80;

    [Required] public SceneObject özel1 = null!;
    [Required] public SceneObject özel2 = null!;

    protected override void OnFrame()
    {
        var level = Prefs.Get(Keys.KayıtlıLevel);
        if (level >= SecondPowerLevel)
        {
            özel1.SetActive(true);
            özel2.SetActive(true);
        }
        else if (level >= FirstPowerLevel)
        {
            özel1.SetActive(true);
            özel2.SetActive(false);
        }
        else
        {
            özel1.SetActive(false);
            özel2.SetActive(false);
        }
    }
}
