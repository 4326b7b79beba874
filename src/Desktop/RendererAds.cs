using System.Globalization;
using CapsuleGuard.Desktop.DemoAds;
using CapsuleGuard.Engine.Ads.Simulated;
using CapsuleGuard.Engine.UI;
using Raylib_cs;
using RayColor = Raylib_cs.Color;

namespace CapsuleGuard.Desktop;

/// <summary>
/// The demo network's ads, drawn over everything else: the banners in their strips at the bottom
/// edge, then the interstitial or video that covers the whole screen, with its close button,
/// countdown and progress bar. Texts that change by the second come from tables made once, so a
/// steady frame builds no strings.
/// </summary>
internal sealed partial class Renderer
{
    private static readonly RayColor AdInk = new(255, 250, 235, 255);
    private static readonly RayColor AdShade = new(0, 0, 0, 110);
    private static readonly RayColor CloseLocked = new(40, 40, 48, 230);
    private const int MaxCountdown = 60;

    private readonly string[] closeCountdownTexts = Counted("You can close this ad in {0} s");
    private readonly string[] rewardCountdownTexts = Counted("Reward in {0} s");
    private readonly string[] countdownDigits = Counted("{0}");

    private static string[] Counted(string format) =>
        Enumerable.Range(0, MaxCountdown + 1).Select(n => string.Format(CultureInfo.InvariantCulture, format, n)).ToArray();

    private string CountdownText(string[] table, int seconds) => table[Math.Clamp(seconds, 0, MaxCountdown)];

    /// <summary>Packs the pictures of the ads on screen into the atlas (before anything is drawn).</summary>
    private void PackAdPictures()
    {
        if (ads is null) return;
        var banners = ads.Network.Banners;
        for (var i = 0; i < banners.Count; i++)
        {
            if (banners[i] is not { IsVisible: true, Fill: { } fill }) continue;
            var house = ads.HouseAd(fill);
            for (var p = 0; p < house.Pictures.Count; p++) atlas.Get(house.Pictures[p]);
        }
        if (ads.Network.Showing is { } ad)
        {
            var shown = ads.HouseAd(ad.OnScreen);
            for (var p = 0; p < shown.Pictures.Count; p++) atlas.Get(shown.Pictures[p]);
        }
    }

    /// <summary>True while the ads are walked only to ask the text cache for their lines: nothing is drawn then.</summary>
    private bool preparingAds;

    /// <summary>Asks the text cache for the lines of the ads on screen, as <see cref="DrawAds"/> will show them.</summary>
    private void PrepareAdTexts()
    {
        preparingAds = true;
        DrawAds();
        preparingAds = false;
    }

    private void DrawAds()
    {
        if (ads is null) return;
        var banners = ads.Network.Banners;
        for (var i = 0; i < banners.Count; i++)
            if (banners[i] is { IsVisible: true, Fill: { } fill } banner
                && (preparingAds || clip.Touches(BannerBounds(ToScreen(banner.CanvasRect)))))
                DrawBanner(banner, ads.HouseAd(fill));
        if (ads.Network.Showing is { } ad) DrawFullScreenAd(ads.Timer, ad, ads.HouseAd(ad.OnScreen));
    }

    private void DrawBanner(SimulatedBanner banner, HouseAd ad)
    {
        var box = ToScreen(banner.CanvasRect);
        FillBox(box, ad.Background.ToRaylib());
        Frame(box, 2, ad.Accent.ToRaylib());
        var x = box.X + 6;
        x = Badge(x, box.Y + 4) + 6;
        var pictureSize = box.Height - 10;
        var pictures = banner.Size.IsFullWidth ? ad.Pictures.Count : 1;
        for (var p = 0; p < pictures; p++)
        {
            DrawPicture(ad.Pictures[p], new Rectangle(x, box.Y + 5, pictureSize, pictureSize));
            x += pictureSize + 4;
        }
        var textBox = new Rectangle(x + 4, box.Y, box.X + box.Width - x - 10, box.Height);
        if (banner.Size.IsFullWidth)
        {
            var headlineWidth = Math.Min(textBox.Width * 0.4f, 420);
            DrawAdText(ad.Headline, 24, textBox with { Width = headlineWidth }, TextAlign.Left, AdInk);
            DrawAdText(ad.Line, 20, textBox with { X = textBox.X + headlineWidth + 12, Width = textBox.Width - headlineWidth - 12 }, TextAlign.Left, ad.Accent.ToRaylib());
        }
        else
        {
            DrawAdText(ad.Headline, 20, textBox, TextAlign.Left, AdInk);
        }
    }

    private void DrawFullScreenAd(TimedAdDriver timer, SimulatedFullScreenAd ad, HouseAd house)
    {
        var screen = new Rectangle(0, 0, LogicalWidth, LogicalHeight);
        var accent = house.Accent.ToRaylib();
        FillBox(screen, house.Background.ToRaylib());
        FillBox(new Rectangle(0, 150, LogicalWidth, 8), accent);
        FillBox(new Rectangle(0, 560, LogicalWidth, 8), accent);
        Badge(24, 24, large: true);

        // The pictures in a row, the headline and the line.
        const float pictureSize = 128, gap = 40;
        var count = house.Pictures.Count;
        var x = (LogicalWidth - (count * pictureSize + (count - 1) * gap)) / 2;
        for (var p = 0; p < count; p++)
        {
            DrawPicture(house.Pictures[p], new Rectangle(x, 200, pictureSize, pictureSize));
            x += pictureSize + gap;
        }
        DrawAdText(house.Headline, 64, new Rectangle(80, 360, LogicalWidth - 160, 80), TextAlign.Center, AdInk);
        DrawAdText(house.Line, 30, new Rectangle(80, 450, LogicalWidth - 160, 44), TextAlign.Center, accent);

        var hintBox = new Rectangle(80, 600, LogicalWidth - 160, 36);
        if (ad is SimulatedVideo video)
        {
            var bar = ToScreen(DemoAdLayout.ProgressBar);
            FillBox(bar, AdShade);
            FillBox(bar with { Width = bar.Width * timer.Progress(video) }, accent);
            Frame(bar, 2, AdInk);
            var status = video.HasPlayedToTheEnd ? "Reward earned! Close the video to go on."
                : CountdownText(rewardCountdownTexts, timer.SecondsToReward(video));
            DrawAdText(status, 28, new Rectangle(bar.X, bar.Y - 44, bar.Width, 36), TextAlign.Center, AdInk);
            if (!video.HasPlayedToTheEnd && timer.CloseCountdown(ad) == 0)
            {
                // Beside the close button, where the player looks before pressing it.
                var close = ToScreen(DemoAdLayout.CloseButton);
                DrawAdText("Closing now gives no reward", 24, new Rectangle(close.X - 520, close.Y, 500, close.Height), TextAlign.Right, AdInk);
            }
        }
        else
        {
            DrawAdText(timer.CloseCountdown(ad) == 0 ? "Esc or Enter: close" : CountdownText(closeCountdownTexts, timer.CloseCountdown(ad)), 26, hintBox, TextAlign.Center, AdInk);
        }
        DrawCloseButton(timer, ad);
    }

    private void DrawCloseButton(TimedAdDriver timer, SimulatedFullScreenAd ad)
    {
        var box = ToScreen(DemoAdLayout.CloseButton);
        if (timer.CloseCountdown(ad) == 0)
        {
            FillBox(box, AdInk);
            Frame(box, 3, new RayColor(20, 20, 24, 255));
            DrawAdText("×", 52, box, TextAlign.Center, new RayColor(20, 20, 24, 255));
        }
        else
        {
            FillBox(box, CloseLocked);
            DrawAdText(CountdownText(countdownDigits, timer.CloseCountdown(ad)), 36, box, TextAlign.Center, AdInk);
        }
    }

    /// <summary>The small "Ad" mark every ad carries; returns the x of its right edge.</summary>
    private float Badge(float x, float y, bool large = false)
    {
        var box = new Rectangle(x, y, large ? 56 : 30, large ? 32 : 18);
        FillBox(box, new RayColor(250, 204, 60, 255));
        DrawAdText("Ad", large ? 24 : 14, box, TextAlign.Center, new RayColor(30, 24, 10, 255));
        return box.X + box.Width;
    }

    private static Rectangle ToScreen(Rect r) => new(r.X, LogicalHeight - r.Y - r.Height, r.Width, r.Height);

    private void FillBox(Rectangle box, RayColor color)
    {
        if (preparingAds) return;
        var white = atlas.White;
        var texture = atlas.Texture(white.Page);
        drawCalls.Draw(texture.Id);
        Raylib.DrawTexturePro(texture, white.Source, box, default, 0, color);
    }

    private void DrawPicture(Engine.Rendering.Sprite sprite, Rectangle box)
    {
        if (preparingAds) return;
        var entry = atlas.Get(sprite);
        var texture = atlas.Texture(entry.Page);
        drawCalls.Draw(texture.Id);
        Raylib.DrawTexturePro(texture, entry.Source, FitInside(box, sprite.Width, sprite.Height), default, 0, RayColor.White);
    }

    /// <summary>Text in a box, wrapped to its width and centred in its height, as labels are, with no edge.</summary>
    private void DrawAdText(string text, float size, Rectangle box, TextAlign align, RayColor tint) =>
        ShowText(text, size, box, align, tint, TextEdge.None, 0, default, preparingAds ? TextPass.Prepare : TextPass.Draw);
}
