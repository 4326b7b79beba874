namespace CapsuleGuard.Desktop.Tests;

/// <summary>The world's sprites written as quads into raylib's batch must look as raylib's own call draws them.</summary>
public sealed class SpriteQuadsWindowTests
{
    [SkippableTheory]
    // A crowd walking in from both sides (mirrored sprites, pips over their heads), and the main screen.
    [InlineData("--crowd", "300")]
    [InlineData("--scene", "ana ekran")]
    public void The_first_frame_looks_the_same_with_sprites_written_as_quads_and_drawn_one_call_each(string option, string value)
    {
        using var driver = GameWindowTests.StartOrSkip();
        // Ads load in real time, which two runs never spend alike: none may come within the frame shot.
        Directory.CreateDirectory(driver.DataFolder);
        File.WriteAllText(Path.Combine(driver.DataFolder, "settings.json"), """{ "ads": { "load_seconds": 10 } }""");
        string Shot(string name) => Path.Combine(driver.DataFolder, "shots", name + ".png");

        driver.GameEnvironment[GameWindow.SpriteCallsVariable] = "1";
        driver.StartGame(option, value, "--seed", "7", "--frames", "1", "--screenshot", Shot("calls"));
        Assert.Equal(0, driver.WaitForExit(TimeSpan.FromSeconds(60)));
        driver.GameEnvironment.Remove(GameWindow.SpriteCallsVariable);
        driver.StartGame(option, value, "--seed", "7", "--frames", "1", "--screenshot", Shot("quads"));
        Assert.Equal(0, driver.WaitForExit(TimeSpan.FromSeconds(60)));

        var calls = PngFile.Read(Shot("calls"));
        var quads = PngFile.Read(Shot("quads"));
        Assert.Equal((calls.Width, calls.Height), (quads.Width, quads.Height));
        var (worst, x, y) = TextCacheWindowTests.WorstDifference(calls, quads);
        Assert.True(worst == 0, $"a colour differs by {worst} at ({x}, {y}) from the top left");
    }
}
