using static CapsuleGuard.Desktop.Tests.GameWindowTests;

namespace CapsuleGuard.Desktop.Tests;

/// <summary>The demo ad network in the real window: a class of its own, so it runs beside the other window tests.</summary>
public sealed class AdWindowTests
{
    private const string PlayScene = Game.Scenes.SceneNames.Level1Bölüm;
    private const string Showing = "Demo ad network: showing interstitial";
    private const string CanClose = "Demo ad network: interstitial capsule-guard/interstitial can be closed.";
    private const string Closed = "Demo ad network: interstitial capsule-guard/interstitial closed.";
    private const string MainScreenLoaded = "Scene loaded: ana ekran";
    private static readonly TimeSpan UntilLost = TimeSpan.FromSeconds(90);

    [SkippableFact]
    public void After_a_lost_game_the_interstitial_covers_the_window_and_closing_it_leaves_the_game_over_panel()
    {
        using var driver = StartOrSkip();
        // With seed 1 a human is among the first walkers to meet, so the game is soon lost.
        string[] game = ["--scene", PlayScene, "--seed", "1", "--log-level", "debug"];

        // First run: lose, and end while the interstitial is on screen.
        var adShot = Path.Combine(driver.DataFolder, "shots", "interstitial.png");
        driver.StartGame([.. game, "--screenshot", adShot]);
        driver.FindWindow();
        driver.WaitForOutput(Showing, UntilLost);
        driver.Terminate();
        Assert.Equal(0, driver.WaitForExit(TimeSpan.FromSeconds(60)));

        // Second run: the same game; the keys reach the ad only, and Enter closes it once it may.
        var mark = driver.GameOutput.Length;
        var afterShot = Path.Combine(driver.DataFolder, "shots", "after.png");
        driver.StartGame([.. game, "--screenshot", afterShot]);
        driver.FindWindow();
        driver.WaitForOutput(Showing, UntilLost, mark);
        driver.PressKey("Escape");   // during the countdown: the ad stays, and the game does not go back
        driver.WaitForOutput(CanClose, TimeSpan.FromSeconds(10), mark);
        // Enter closes the ad, and does not press the panel's Main Screen button.
        driver.PressKey("Return", waitFor: Closed);
        driver.WaitForSaved("geçiş_aktif", 0);
        driver.Terminate();
        var exitCode = driver.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exitCode == 0, $"The game exited with {exitCode}. Output:\n{driver.GameOutput}");

        var secondRun = driver.GameOutput[mark..];
        Assert.DoesNotContain(MainScreenLoaded, secondRun);
        var prefs = ReadPrefs(driver);
        Assert.Equal(1, prefs.GetProperty("ölüm").GetInt32());
        Assert.Equal(0, prefs.GetProperty("geçiş_aktif").GetInt32());
        AssertShowsAPicture(adShot);
        AssertShowsAPicture(afterShot);
        Assert.True(ChangedShare(PngFile.Read(adShot), PngFile.Read(afterShot)) > 0.5, "the interstitial did not cover the window, or did not go");
    }
}

/// <summary>A rewarded video in the real window, beside the interstitial's test.</summary>
public sealed class RewardedVideoWindowTests
{
    [SkippableFact]
    public void A_video_watched_to_its_end_in_the_reward_scene_opens_the_next_pattern()
    {
        using var driver = StartOrSkip();
        // The settings file in the data folder makes the video short and quick to load.
        Directory.CreateDirectory(driver.DataFolder);
        File.WriteAllText(Path.Combine(driver.DataFolder, GameSettings.FileName), """{ "ads": { "load_seconds": 0.5, "video_seconds": 5 } }""");
        driver.StartGame("--scene", "ÖDÜL", "--log-level", "debug");
        driver.FindWindow();
        driver.WaitForOutput("Demo ad network: capsule-guard/rewarded filled.", TimeSpan.FromSeconds(30));

        driver.PressKey("Return");   // the watch button
        driver.WaitForOutput("Demo ad network: showing rewarded video", TimeSpan.FromSeconds(10));
        driver.WaitForOutput("Demo ad network: rewarded video capsule-guard/rewarded played to its end.", TimeSpan.FromSeconds(30));
        driver.PressKey("Return", waitFor: "Demo ad network: rewarded video capsule-guard/rewarded closed.");
        driver.WaitForSaved("t1_d2", 1);   // the reward is spent on the second pattern
        driver.Terminate();
        var exitCode = driver.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exitCode == 0, $"The game exited with {exitCode}. Output:\n{driver.GameOutput}");

        var prefs = ReadPrefs(driver);
        Assert.Equal(1, prefs.GetProperty("t1_d2").GetInt32());
        Assert.Equal(0, prefs.GetProperty("kazan").GetInt32());
        Assert.DoesNotContain("[warning]", driver.GameOutput);   // the settings file was read without a fault
    }
}
