using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Scenes;

/// <summary>
/// The web-site button: marks the rate prompt as answered ("rate" = 1) before it opens the maker's
/// web site, so the key is written even when the address cannot be opened. When it cannot (no
/// opener on the system, or the opener failed), <see cref="notice"/> shows the address, so it can
/// be typed into a browser.
/// </summary>
public sealed class url : Component
{
    public WebSiteNotice? notice;

    public void url_git()
    {
        Prefs.Set(Keys.Rate, 1);
        var address = GameConfig.Of(World).WebSiteAddress;
        var opening = World.OpenUrl?.Invoke(address);
        if (opening is null)
        {
            NotOpened(address);
            return;
        }
        if (opening.IsCompleted)
        {
            if (!opening.IsCompletedSuccessfully || !opening.Result) NotOpened(address);
            return;
        }
        var mainThread = World.MainThread;
        opening.ContinueWith(t =>
        {
            if (!t.IsCompletedSuccessfully || !t.Result) mainThread.Post(() => NotOpened(address));
        }, TaskScheduler.Default);
    }

    private void NotOpened(string address)
    {
        if (Owner.IsDestroyed) return;
        Log.Warning($"The web site could not be opened: {address}");
        notice?.Show(address);
    }
}

/// <summary>A notice with the web site's address, for when the system could not open it.</summary>
public sealed class WebSiteNotice : Component
{
    [Required] public SceneObject panel = null!;
    [Required] public Label address = null!;

    public void Show(string webSite)
    {
        address.Text = webSite.Length > 0 ? webSite : "(no address is set)";
        panel.SetActive(true);
    }

    public void Tamam() => panel.SetActive(false);
}

/// <summary>
/// Closes the rate prompt. Closing also clears "level_b", so the prompt stays closed until the next
/// completed level sets it again; once the web site was opened the prompt is removed for good.
/// </summary>
public sealed class Kapat : Component
{
    [Required] public SceneObject image = null!;

    public void kapatış()
    {
        image.SetActive(false);
        Prefs.Set(Keys.LevelB, 0);
    }

    protected override void OnFrame()
    {
        if (Prefs.Get(Keys.Rate) == 1 && !image.IsDestroyRequested && !image.IsDestroyed) World.Destroy(image);
    }
}

/// <summary>
/// Shows the rate prompt on the levels that invite the player to rate the game (5, 10, 15, 20 and
/// every tenth up to 110) after a level was completed, until the web-site button has been used.
/// </summary>
public sealed class rate : Component
{
    [Required] public SceneObject image = null!;

    public static bool IsInviting(int savedLevel) => savedLevel switch
    {
        5 or 10 or 15 or 20 or 30 or 40 or 50 or 60 or 70 or 80 or 90 or 100 or 110 => true,
        _ => false,
    };

    protected override void OnFrame()
    {
        if (!IsInviting(Prefs.Get(Keys.KayıtlıLevel))) return;
        if (Prefs.Get(Keys.LevelB) == 1 && Prefs.Get(Keys.Rate) != 1 && !image.IsDestroyed) image.SetActive(true);
    }
}
