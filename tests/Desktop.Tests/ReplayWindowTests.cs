using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.Scenes;
using PlayLayout = CapsuleGuard.Game.Composition.PlayScene.Layout;

namespace CapsuleGuard.Desktop.Tests;

/// <summary>Replays in the real window: watched from the level-complete panel, kept in the data folder, verified.</summary>
public sealed class ReplayWindowTests
{
    [SkippableFact]
    public void A_player_watches_the_game_just_played_and_the_kept_replay_verifies_with_its_outcome()
    {
        using var driver = GameWindowTests.StartOrSkip();
        driver.StartGameAndWaitForPlay("--dev", "--scene", SceneNames.Level1Bölüm);

        var cheat = PlayLayout.CheatButtonCenter;
        Click(driver, cheat.X, cheat.Y, WindowedGameDriver.Pressed("hile2"));
        Click(driver, cheat.X, cheat.Y, OYUN_KONTROL.CompleteLine);
        var watch = PlayLayout.WatchReplayButtonCenter;
        Click(driver, watch.X, watch.Y, "Watching the replay of this game");
        driver.PressKey("4");
        driver.PressKey("Escape", waitFor: "Back to the game.");
        driver.Terminate();
        var exitCode = driver.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exitCode == 0, $"The game exited with {exitCode}. Output:\n{driver.GameOutput}");

        var kept = Assert.Single(Directory.GetFiles(Path.Combine(driver.DataFolder, ReplayArchive.FolderName)));
        var output = new StringWriter();
        var errors = new StringWriter();
        Assert.Equal(ExitCodes.Success, Program.Run(["--replay", kept, "--verify"], output, errors));
        Assert.Matches("levels_completed=1 score=[4-9]00 lost=no", output.ToString());
        Assert.Equal("", errors.ToString());
    }

    /// <summary>
    /// A click, again if the game did not answer it: on a loaded machine a frame can outlast the
    /// press, and a press and release inside one frame is not seen. (A click seen late may count
    /// twice, so the score above is only said to pass the level's.)
    /// </summary>
    private static void Click(WindowedGameDriver driver, float x, float y, string waitFor)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                driver.ClickCanvas(x, y, waitFor);
                return;
            }
            catch (TimeoutException) when (attempt < 3) { }
        }
    }
}
