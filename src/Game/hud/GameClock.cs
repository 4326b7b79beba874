using System.Globalization;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Menu;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Hud;

/// <summary>
/// A countdown clock of hours, minutes and seconds in one label, one second down for every second of
/// game time. Its values live in the keys "saat", "dakika" and "saniye", written every frame and read
/// when its scene starts, so the countdown runs on across scenes and restarts.
/// <list type="bullet">
/// <item>At most one tick a frame; the gathered time above a second is dropped.</item>
/// <item>The borrows fire at 0, in every frame: seconds and minutes shown lie between 1 and 59.</item>
/// <item>Hours have no floor: below 0 they go on to -1, -2 and so on.</item>
/// </list>
/// </summary>
public sealed class saat : Component
{
    private int saniye;
    private int dakika;
    private int saat1;
    /// <summary>Game time gathered toward the next tick, seconds.</summary>
    private float degisken;
    /// <summary>The clock label.</summary>
    [Required] public Label sayac = null!;

    /// <summary>The running hours; below 0 once the countdown has run out.</summary>
    public int Hours => saat1;

    protected override void OnStart()
    {
        saniye = Prefs.Get(Keys.Saniye);
        dakika = Prefs.Get(Keys.Dakika);
        saat1 = Prefs.Get(Keys.Saat);
    }

    protected override void OnFrame()
    {
        degisken += Time.DeltaTime;
        if (degisken >= 1.0f)
        {
            degisken = 0;
            saniye--;
        }
        if (saniye <= 0)
        {
            saniye = 59;
            dakika--;
        }
        if (dakika <= 0)
        {
            dakika = 59;
            saat1--;
        }
        Show(sayac, saat1, dakika, saniye);
        Prefs.Set(Keys.Saat, saat1);
        Prefs.Set(Keys.Saniye, saniye);
        Prefs.Set(Keys.Dakika, dakika);
    }

    /// <summary>Reset button: back to one hour (the next frame step shows 0 : 59 : 59).</summary>
    public void sıfırlama()
    {
        saniye = 0;
        dakika = 0;
        saat1 = 1;
        Prefs.Set(Keys.Saniye, 0);
        Prefs.Set(Keys.Dakika, 0);
        Prefs.Set(Keys.Saat, 1);
    }

    /// <summary>The label text: hours, " : ", minutes, " : ", seconds, plain decimals, no leading zeros.</summary>
    public static string Format(int hours, int minutes, int seconds) =>
        string.Create(CultureInfo.InvariantCulture, $"{hours} : {minutes} : {seconds}");

    /// <summary>Writes the label text (as <see cref="Format"/> makes it) on the stack and hands it to the label: a tick makes no string.</summary>
    private static void Show(Label label, int hours, int minutes, int seconds)
    {
        // Three numbers of at most 11 letters each and two " : ", written one by one: an interpolated
        // write into the span was seen to allocate at every call.
        Span<char> letters = stackalloc char[3 * 11 + 2 * Between.Length];
        var written = 0;
        Append(letters, ref written, hours);
        Between.CopyTo(letters[written..]);
        written += Between.Length;
        Append(letters, ref written, minutes);
        Between.CopyTo(letters[written..]);
        written += Between.Length;
        Append(letters, ref written, seconds);
        label.SetText(letters[..written]);
    }

    private const string Between = " : ";

    private static void Append(Span<char> letters, ref int written, int number)
    {
        number.TryFormat(letters[written..], out var digits, default, CultureInfo.InvariantCulture);
        written += digits;
    }
}

/// <summary>
/// What the clock counts down to: a gift. While the hours are 0 or more the caption reads "Gift in"
/// beside the clock; once they are below 0 the clock (then "-1 : 59 : 59" and on) is hidden and the
/// caption reads "Gift ready", and where there is a claim button (the main screen) the button takes
/// the caption's place and <see cref="readyText"/> the clock's. Claiming earns a reward (spent on the
/// next pattern; one earned while another waits queues behind it) and sets the clock back to one hour.
/// </summary>
public sealed class GiftClaim : Component
{
    public const string WaitingCaption = "Gift in";
    public const string ReadyCaption = "Gift ready";

    [Required] public saat clock = null!;
    [Required] public Label caption = null!;
    public Button? claim;
    /// <summary>"Gift ready" in the clock's place while the claim button stands in the caption's.</summary>
    public Label? readyText;

    protected override void OnFrame()
    {
        var ready = clock.Hours < 0;
        caption.Text = ready ? ReadyCaption : WaitingCaption;
        clock.sayac.Owner.SetActive(!ready);
        readyText?.Owner.SetActive(ready);
        if (claim is null) return;
        claim.Owner.SetActive(ready);
        caption.Owner.SetActive(!ready);
    }

    /// <summary>Claim button: earns the reward and starts the next hour.</summary>
    public void Claim()
    {
        Rewards.Earn(Prefs);
        Statistics.Count(Prefs, Statistics.GiftsClaimed);
        clock.sıfırlama();
    }
}
