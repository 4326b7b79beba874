using System.Text.RegularExpressions;

namespace CapsuleGuard.Desktop.Tests;

/// <summary>The text cache in the built game: its lines must look like the letters drawn one by one.</summary>
public sealed class TextCacheWindowTests
{
    /// <summary>
    /// How far a colour channel may differ. The cache adds up an outline's copies in its alpha, where
    /// the picture adds them up in its colours, and each rounds on its own; a line placed a pixel off, an
    /// outline of the wrong opacity or a mask cut upside down differ by tens.
    /// </summary>
    private const int Tolerance = 8;

    [SkippableTheory]
    // Outlined titles and captions over the sky, plain captions on buttons, lines wrapped on a panel.
    [InlineData("ÖDÜL", 30)]
    [InlineData("desen_canvas", 30)]
    // The second frame draws the lines into the cache and then from it, beside the sprites of the same texture.
    [InlineData("ÖDÜL", 2)]
    public void A_still_menu_looks_the_same_with_its_text_drawn_from_the_cache_and_letter_by_letter(string scene, int frames)
    {
        using var driver = GameWindowTests.StartOrSkip();
        // Ads load in real time, which two runs never spend alike: none may come within the frames shot.
        Directory.CreateDirectory(driver.DataFolder);
        File.WriteAllText(Path.Combine(driver.DataFolder, "settings.json"), """{ "ads": { "load_seconds": 10 } }""");
        string Shot(string name) => Path.Combine(driver.DataFolder, "shots", name + ".png");

        driver.GameEnvironment[GameWindow.DirectTextVariable] = "1";
        driver.StartGame("--scene", scene, "--frames", $"{frames}", "--log-level", "debug", "--screenshot", Shot("letters"));
        Assert.Equal(0, driver.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains("Text: drawn letter by letter, without the cache.", driver.GameOutput);

        var lettersOutput = driver.GameOutput.Length;
        driver.GameEnvironment.Remove(GameWindow.DirectTextVariable);
        driver.StartGame("--scene", scene, "--frames", $"{frames}", "--log-level", "debug", "--stats", "--screenshot", Shot("cached"));
        Assert.Equal(0, driver.WaitForExit(TimeSpan.FromSeconds(60)));
        // Else the two pictures could both be letters drawn one by one.
        var cachedOutput = driver.GameOutput[lettersOutput..];
        Assert.Matches(new Regex(@"Text: ([1-9]\d*) of the last frame's \1 lines drawn from the cache"), cachedOutput);
        // The cached lines lie in the sprite atlas's own texture: a frame that draws none into the cache is one batch.
        if (frames > 2) Assert.Equal("1", new Regex(@"draw_calls=(\d+)").Match(cachedOutput).Groups[1].Value);

        var letters = PngFile.Read(Shot("letters"));
        var cached = PngFile.Read(Shot("cached"));
        Assert.Equal((letters.Width, letters.Height), (cached.Width, cached.Height));
        var (worst, x, y) = WorstDifference(letters, cached);
        Assert.True(worst <= Tolerance, $"a colour differs by {worst} at ({x}, {y}) from the top left");
    }

    /// <summary>The largest difference of a colour channel between two pictures of one size, and where it is.</summary>
    internal static (int Difference, int X, int Y) WorstDifference(PngFile a, PngFile b)
    {
        var (worst, at) = (0, 0);
        for (var i = 0; i < a.Rgba.Length; i += 4)
            for (var c = 0; c < 3; c++)
            {
                var d = Math.Abs(a.Rgba[i + c] - b.Rgba[i + c]);
                if (d > worst) (worst, at) = (d, i / 4);
            }
        return (worst, at % a.Width, at / a.Width);
    }
}
