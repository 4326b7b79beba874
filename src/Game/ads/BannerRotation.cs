using CapsuleGuard.Engine.Ads;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Ads;

/// <summary>
/// A banner at the bottom of the screen, switched on and off at a fixed rhythm of game time: the
/// first switch, 2 s after start, shows it, the next hides it, and so on, each due time counted
/// from the frame that switched. Game time stands still at time scale 0, and so does the rhythm.
/// The banner is loaded once; whether it filled does not matter to the rhythm. The three banner
/// components differ only in the constants they pass in.
/// </summary>
public abstract class BannerRotation : Component
{
    /// <summary>Seconds of game time from start to the first switch.</summary>
    public const float FirstSwitchSeconds = 2f;

    /// <summary>The moment of game time, in seconds, at which the next switch falls due.</summary>
    private float reklamBelirmeAni;
    /// <summary>True after a switch that showed the banner; flipped at every switch.</summary>
    private bool reklamDurumu;
    private IAdBanner? reklamObjesi;

    private readonly Func<AdUnitIds, string> adUnit;

    private protected BannerRotation(AdSize size, float intervalSeconds, Func<AdUnitIds, string> adUnit)
    {
        Size = size;
        IntervalSeconds = intervalSeconds;
        this.adUnit = adUnit;
    }

    public AdSize Size { get; }

    /// <summary>Seconds of game time between two switches.</summary>
    public float IntervalSeconds { get; }

    /// <summary>True while the last switch showed the banner (its close button shows with it).</summary>
    public bool IsShowing => reklamDurumu;

    /// <summary>Where the banner lies on the canvas.</summary>
    public Rect CanvasRect => Size.CanvasRect(AdPosition.Bottom);

    protected override void OnStart()
    {
        World.Ads.Initialize(NothingToDo);
        reklamBelirmeAni = (float)Time.Time + FirstSwitchSeconds;
        reklamObjesi = World.Ads.CreateBanner(adUnit(GameConfig.Of(World).AdUnits), Size, AdPosition.Bottom);
        reklamObjesi.Load(new AdRequest());
    }

    protected override void OnFrame()
    {
        var now = (float)Time.Time;
        if (now < reklamBelirmeAni) return;
        var wasShowing = reklamDurumu;
        reklamDurumu = !wasShowing;
        reklamBelirmeAni = now + IntervalSeconds;
        if (wasShowing) reklamObjesi?.Hide();
        else reklamObjesi?.Show();
    }

    protected override void OnDestroyed()
    {
        reklamObjesi?.Destroy();
        reklamObjesi = null;
    }

    private static void NothingToDo() { }
}

/// <summary>The main screen's banner: 400 x 42 on the network's test unit, switching every 5 s.</summary>
public sealed class Admob_Banneer() : BannerRotation(AdSize.Custom(400, 42), 5f, units => units.TestBanner);

/// <summary>The menu scenes' banner, the same as <see cref="Admob_Banneer"/>.</summary>
public sealed class HOHOHO() : BannerRotation(AdSize.Custom(400, 42), 5f, units => units.TestBanner);

/// <summary>The full-width smart banner on the production unit, switching every 2 s.</summary>
public sealed class banner() : BannerRotation(AdSize.SmartBanner, 2f, units => units.Banner);

/// <summary>Removes a banner for good: destroys the object that carries the banner component.</summary>
public sealed class Banner_yok_etme : Component
{
    [Required] public SceneObject Banner_reklam = null!;

    public void Banner_YokEtme() => World.Destroy(Banner_reklam);
}

/// <summary>Shows an object (the banner's close button) only while its banner is switched on.</summary>
public sealed class ShownWithBanner : Component
{
    [Required] public BannerRotation Banner = null!;
    [Required] public SceneObject Shown = null!;

    protected override void OnFrame() => Shown.SetActive(Banner.IsShowing);
}
