namespace CapsuleGuard.Desktop.Tests;

/// <summary>The built game in a real window, driven by real input events.</summary>
public sealed class GameWindowTests
{
    private const string PlayScene = "level-1.bölüm";

    [SkippableFact]
    public void The_game_runs_in_a_real_window_takes_real_clicks_and_saves_its_state_and_a_screenshot()
    {
        var reason = WindowedGameDriver.WhyCannotRun();
        if (reason is not null && WindowedGameDriver.IsRequired)
            Assert.Fail($"{WindowedGameDriver.RequireVariable}=1 but the window test cannot run: {reason}.");
        Skip.If(reason is not null, $"Window test skipped: {reason}.");

        using var driver = WindowedGameDriver.StartXServer();
        var screenshot = Path.Combine(driver.DataFolder, "shots", "last.png");
        driver.StartGame("--dev", "--scene", PlayScene, "--frames", "120", "--screenshot", screenshot);
        driver.FindWindow();

        PlayTheScene(driver);

        var exitCode = driver.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exitCode == 0, $"The game exited with {exitCode}. Output:\n{driver.GameOutput}");

        var prefs = File.ReadAllText(Path.Combine(driver.DataFolder, "prefs.json"));
        Assert.Contains("\"level_text\"", prefs, StringComparison.Ordinal);

        var png = PngFile.Read(screenshot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 50, "the screenshot is (nearly) blank");
        for (var i = 3; i < png.Rgba.Length; i += 4)
            Assert.True(png.Rgba[i] == 255, "the screenshot has see-through pixels");
    }

    /// <summary>
    /// The real input the test gives the play scene while it runs, in canvas pixels (origin
    /// bottom-left, y up); the game ends itself after its frame limit.
    /// </summary>
    private static void PlayTheScene(WindowedGameDriver driver)
    {
        // A click on open sky and a key tap reach the game through X without upsetting the scene.
        driver.ClickCanvas(640, 500);
        driver.PressKey("Right");
    }
}
