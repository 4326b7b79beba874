using System.Numerics;
using System.Text.Json;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.Menu;
using CapsuleGuard.Game.Play;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using static CapsuleGuard.Desktop.Tests.WindowedGameDriver;
using PlayLayout = CapsuleGuard.Game.Composition.PlayScene.Layout;

namespace CapsuleGuard.Desktop.Tests;

/// <summary>The built game in a real window, driven by real input events.</summary>
public sealed class GameWindowTests
{
    private const string PlayScene = SceneNames.Level1Bölüm;
    private const string MainScreen = SceneNames.AnaEkran;

    // Canvas pixels (origin bottom-left, y up) of the buttons the tests press, from the scenes' own layouts.
    private static readonly (float X, float Y) CheatButton = At(PlayLayout.CheatButtonCenter);
    private static readonly (float X, float Y) NextLevelButton = At(PlayLayout.NextLevelButtonCenter);
    private static readonly (float X, float Y) PlayButton = At(MainScene.Layout.PlayButtonCenter);
    private static readonly (float X, float Y) PauseButton = At(PlaySceneLife.Layout.PauseButtonCenter);
    private static readonly (float X, float Y) ResumeButton = At(PlaySceneLife.Layout.ResumeButtonCenter);
    private static readonly (float X, float Y) HomeButton = At(PlaySceneLife.Layout.HomeButtonCenter);

    private static (float X, float Y) At(Vector2 canvasPixel) => (canvasPixel.X, canvasPixel.Y);

    internal static WindowedGameDriver StartOrSkip()
    {
        var reason = WindowedGameDriver.WhyCannotRun();
        if (reason is not null && WindowedGameDriver.IsRequired)
            Assert.Fail($"{WindowedGameDriver.RequireVariable}=1 but the window test cannot run: {reason}.");
        Skip.If(reason is not null, $"Window test skipped: {reason}.");
        return WindowedGameDriver.StartXServer();
    }

    private static string PublishedOrSkip()
    {
        var reason = PublishedGame.WhyCannotPublish();
        if (reason is not null && WindowedGameDriver.IsRequired)
            Assert.Fail($"{WindowedGameDriver.RequireVariable}=1 but the published build cannot be tested: {reason}.");
        Skip.If(reason is not null, $"Published build test skipped: {reason}.");
        return PublishedGame.Path;
    }

    /// <summary>The game as built for development, or as published for players (compiled ahead of time, trimmed).</summary>
    public enum GameBuild { Built, Published }

    [SkippableTheory]
    [InlineData(GameBuild.Built)]
    // Trimming once removed the reflection that finds each component's handlers: the game then opened
    // and drew, but nothing ran. The published build must play like the built one.
    [InlineData(GameBuild.Published)]
    public void A_player_completes_level_one_with_the_score_cheat_and_the_next_level_is_saved(GameBuild build)
    {
        using var driver = StartOrSkip();
        if (build == GameBuild.Published) driver.Program = PublishedOrSkip();
        var screenshot = Path.Combine(driver.DataFolder, "shots", "last.png");
        driver.StartGameAndWaitForPlay("--dev", "--scene", PlayScene, "--screenshot", screenshot);

        driver.ClickCanvas(CheatButton.X, CheatButton.Y, waitFor: Pressed("hile2"));
        // 400 points: level 1 needs 300.
        driver.ClickCanvas(CheatButton.X, CheatButton.Y, waitFor: OYUN_KONTROL.CompleteLine);
        driver.ClickCanvas(NextLevelButton.X, NextLevelButton.Y, waitFor: Loaded(PlayScene));
        driver.Terminate();

        var exitCode = driver.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exitCode == 0, $"The game exited with {exitCode}. Output:\n{driver.GameOutput}");

        var prefs = ReadPrefs(driver);
        Assert.Equal(1, prefs.GetProperty("kayıtlı_level").GetInt32());
        Assert.Equal("Level 2", prefs.GetProperty("level_text").GetString());
        Assert.Equal(2, prefs.GetProperty("başlat").GetInt32());
        AssertShowsAPicture(screenshot);
    }

    [SkippableFact]
    public void A_first_start_leaves_its_art_and_its_start_profile_in_the_cache_for_the_next_start()
    {
        using var driver = StartOrSkip();
        driver.StartGame("--frames", "1");
        Assert.Equal(0, driver.WaitForExit(TimeSpan.FromSeconds(60)));
        // Written beside the first frames, and waited for before the game lets its folder go.
        var cacheFolder = DataPaths.CacheFolder(driver.DataFolder, PlatformFolders.Current());
        var next = ArtCache.Read(cacheFolder, ArtFile.CodeVersion, new Log(LogLevel.Warning));
        Assert.True(next.IsWhollyRecalled, driver.GameOutput);
        // The build run by the JIT keeps the profile its next start compiles ahead from.
        Assert.True(File.Exists(Path.Combine(cacheFolder, JitStartProfile.FileName)), "no start profile in the cache folder");
    }

    [SkippableFact]
    public void From_the_main_screen_a_player_starts_playing_fires_and_steers()
    {
        using var driver = StartOrSkip();
        var mainScreen = Path.Combine(driver.DataFolder, "shots", "main.png");
        driver.StartGame("--scene", MainScreen, "--frames", "30", "--screenshot", mainScreen);
        Assert.Equal(0, driver.WaitForExit(TimeSpan.FromSeconds(60)));
        // Only the game's own log lines: no audio library talks about a missing sound card (as under
        // Xvfb in CI), and the game says at most once that it plays without sound.
        var output = driver.GameOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(output, line => Assert.Matches(@"^\[(info|warning|error)\] ", line));
        Assert.True(output.Count(l => l.Contains("sound", StringComparison.Ordinal)) <= 1, driver.GameOutput);

        var playing = Path.Combine(driver.DataFolder, "shots", "playing.png");
        driver.StartGameAndWaitForPlay("--scene", MainScreen, "--screenshot", playing);
        // Enter closes the how-to-play panel that opens on the first visit.
        driver.PressKey("Return", waitFor: Pressed("oynanış kapat"));
        driver.ClickCanvas(PlayButton.X, PlayButton.Y, waitFor: Loaded(PlayScene));
        driver.PressKey("space", waitFor: Pressed("ateş"));
        driver.HoldKey("Right", TimeSpan.FromSeconds(1));
        driver.PressKey("2", waitFor: Pressed("korona"));
        driver.PressKey("space", waitFor: Pressed("ateş"));
        driver.HoldKey("Left", TimeSpan.FromSeconds(1.5));
        driver.PressKey("space", waitFor: Pressed("ateş"));
        driver.Terminate();

        var exitCode = driver.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exitCode == 0, $"The game exited with {exitCode}. Output:\n{driver.GameOutput}");

        var prefs = ReadPrefs(driver);
        foreach (var value in prefs.EnumerateObject())
            Assert.True(value.Value.ValueKind is JsonValueKind.Number or JsonValueKind.String, $"{value.Name} holds {value.Value.ValueKind}");
        Assert.Equal("Level 1", prefs.GetProperty("level_text").GetString());
        Assert.True(prefs.GetProperty("score_sayı").GetInt32() >= 0);

        AssertShowsAPicture(playing);
        var before = PngFile.Read(mainScreen);
        var after = PngFile.Read(playing);
        Assert.True(ChangedShare(before, after) > 0.05, "the screen did not change from the main screen to play");
    }

    // Canvas pixels of the main screen's menu row, and of the menus' own buttons.
    private static readonly (float X, float Y) FamiliesButton = At(MainScreenMenus.Layout.MenuButtonCenter(0));
    private static readonly (float X, float Y) PatternsButton = At(MainScreenMenus.Layout.MenuButtonCenter(1));
    private static readonly (float X, float Y) PowersButton = At(MainScreenMenus.Layout.MenuButtonCenter(3));
    // Both placed by their centres from the canvas's bottom-left corner, so the offset is the centre.
    private static readonly (float X, float Y) EarnPatternsButton = At(MenuLayout.NavigationButton2.Offset);
    private static readonly (float X, float Y) DeveloperRewardButton = At(RewardScene.Layout.DevReward.Offset);

    [SkippableFact]
    public void A_new_player_walks_the_story_and_the_menus_by_keyboard_and_mouse()
    {
        using var driver = StartOrSkip();
        string Shot(string name) => Path.Combine(driver.DataFolder, "shots", name + ".png");

        // A fresh install opens the story.
        driver.StartGame("--frames", "90", "--screenshot", Shot("story"));
        Assert.Equal(0, driver.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains("Opening scene: hikaye", driver.GameOutput);

        // Read it through with Enter, skip to the main screen with Escape, close how-to-play with
        // Enter, and by mouse open the families, where Right shows the second family, still locked.
        driver.StartGameAndWaitForPlay("--screenshot", Shot("families"));
        driver.WaitForOutput(TypeWriterEffect.TypedLine, TimeSpan.FromSeconds(20));
        for (var line = 1; line < TypeWriterEffect.Lines.Count; line++)
        {
            var mark = driver.GameOutput.Length;
            driver.PressKey("Return", waitFor: Pressed("devam"));
            driver.WaitForOutput(TypeWriterEffect.TypedLine, TimeSpan.FromSeconds(20), mark);
        }
        driver.PressKey("Escape", waitFor: Loaded(MainScreen));
        driver.PressKey("Return", waitFor: Pressed("oynanış kapat"));
        driver.ClickCanvas(FamiliesButton.X, FamiliesButton.Y, waitFor: Loaded(SceneNames.EngelCanvas));
        driver.PressKey("Right", waitFor: Pressed("buton_sağ"));
        driver.PressKey("Return");   // the select button of a locked family takes no press
        driver.Terminate();
        Assert.Equal(0, driver.WaitForExit(TimeSpan.FromSeconds(60)));

        // With the story read the game opens on the main screen. The powers by mouse and back by
        // the keyboard focus (Tab to the one button, Space), then patterns, rewards and a reward.
        driver.StartGameAndWaitForPlay("--dev", "--screenshot", Shot("reward"));
        driver.ClickCanvas(PowersButton.X, PowersButton.Y, waitFor: Loaded(SceneNames.ÖzelGüç));
        driver.PressKey("Tab");
        driver.PressKey("space", waitFor: Loaded(MainScreen));
        driver.ClickCanvas(PatternsButton.X, PatternsButton.Y, waitFor: Loaded(SceneNames.DesenCanvas));
        driver.PressKey("2");        // still locked
        driver.ClickCanvas(EarnPatternsButton.X, EarnPatternsButton.Y, waitFor: Loaded(SceneNames.Ödül));
        driver.ClickCanvas(DeveloperRewardButton.X, DeveloperRewardButton.Y, waitFor: Pressed("kazan"));
        driver.WaitForSaved("t1_d2", 1);   // the reward is spent on the second pattern
        driver.Terminate();
        Assert.Equal(0, driver.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains("Opening scene: ana ekran", driver.GameOutput);

        // The earned pattern by its key, then play: the launcher wears it.
        driver.StartGameAndWaitForPlay("--scene", SceneNames.DesenCanvas, "--screenshot", Shot("play"));
        driver.PressKey("2", waitFor: Pressed("desen2"));
        driver.PressKey("Escape", waitFor: Loaded(MainScreen));
        driver.PressKey("Return", waitFor: Loaded(PlayScene));
        // Loaded is not yet started: the level controller's start counts the game and stores the caption.
        driver.WaitForSaved(Statistics.GamesPlayed.Name, 1);
        driver.Terminate();
        var exitCode = driver.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exitCode == 0, $"The game exited with {exitCode}. Output:\n{driver.GameOutput}");

        var prefs = ReadPrefs(driver);
        foreach (var value in prefs.EnumerateObject())
            Assert.True(value.Value.ValueKind is JsonValueKind.Number or JsonValueKind.String, $"{value.Name} holds {value.Value.ValueKind}");
        int Int(string key) => prefs.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
        Assert.Equal(8, Int("giriş"));
        Assert.Equal(1, Int("talimat"));
        Assert.Equal((1, 0), (Int("sağ_sol"), Int("selected")));
        Assert.Equal((1, 0, 0), (Int("t1_d2"), Int("t1_d3"), Int("kazan")));
        Assert.Equal((0, 1), (Int("top1_desen1"), Int("top1_desen2")));
        Assert.Equal("Level 1", prefs.GetProperty("level_text").GetString());

        var shots = new[] { "story", "families", "reward", "play" }.Select(n => (Name: n, Png: PngFile.Read(Shot(n)))).ToList();
        foreach (var (_, png) in shots) AssertShowsAPicture(png);
        for (var i = 0; i < shots.Count; i++)
            for (var j = i + 1; j < shots.Count; j++)
                Assert.True(ChangedShare(shots[i].Png, shots[j].Png) > 0.05, $"the {shots[i].Name} and {shots[j].Name} screens look the same");
    }

    private static readonly (float X, float Y) RewardsButton = At(MainScreenMenus.Layout.MenuButtonCenter(2));

    [SkippableFact]
    public void A_player_replays_the_story_by_keyboard_and_spends_a_second_reward_on_another_family()
    {
        using var driver = StartOrSkip();
        var screenshot = Path.Combine(driver.DataFolder, "shots", "rewards.png");
        // The story read, 20 levels done (the second family is open), every first-family pattern
        // earned and a reward kept for another family.
        Directory.CreateDirectory(driver.DataFolder);
        File.WriteAllText(Path.Combine(driver.DataFolder, "prefs.json"),
            "{\"giriş\": 8, \"talimat\": 1, \"kayıtlı_level\": 20, \"t1_d2\": 1, \"t1_d3\": 1, \"t1_d4\": 1, \"kazan\": 1}");
        driver.StartGameAndWaitForPlay("--screenshot", screenshot);

        // The gift, ready at once, is a second reward: it waits behind the first.
        driver.PressKey("Tab");
        driver.PressKey("space", waitFor: Pressed("hediye al"));
        driver.WaitForSaved("bekleyen_ödül", 1);

        // The Story button, by Tab and Space, replays the story from its first line.
        driver.PressKey("Tab");
        driver.PressKey("space", waitFor: Loaded(SceneNames.Hikaye));
        driver.WaitForOutput(TypeWriterEffect.TypedLineOf(1), TimeSpan.FromSeconds(20));
        var mark = driver.GameOutput.Length;
        driver.PressKey("Return", waitFor: Pressed("devam"));
        driver.WaitForOutput(TypeWriterEffect.TypedLineOf(2), TimeSpan.FromSeconds(20), mark);
        driver.PressKey("Escape", waitFor: Loaded(MainScreen));

        // The second family chosen, the rewards screen spends both rewards on it, in turn.
        driver.ClickCanvas(FamiliesButton.X, FamiliesButton.Y, waitFor: Loaded(SceneNames.EngelCanvas));
        driver.PressKey("Right", waitFor: Pressed("buton_sağ"));
        driver.PressKey("Return", waitFor: Pressed("seçim_buton"));
        driver.PressKey("Escape", waitFor: Loaded(MainScreen));
        driver.ClickCanvas(RewardsButton.X, RewardsButton.Y, waitFor: Loaded(SceneNames.Ödül));
        driver.WaitForSaved("t2_d3", 1);
        driver.Terminate();
        var exitCode = driver.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exitCode == 0, $"The game exited with {exitCode}. Output:\n{driver.GameOutput}");

        var prefs = ReadPrefs(driver);
        int Int(string key) => prefs.TryGetProperty(key, out var v) ? v.GetInt32() : 0;
        Assert.Equal(8, Int("giriş"));   // the replay left the saved step as it was
        Assert.Equal((1, 1, 0), (Int("t2_d2"), Int("t2_d3"), Int("t2_d4")));
        Assert.Equal((0, 0), (Int("kazan"), Int("bekleyen_ödül")));
        AssertShowsAPicture(PngFile.Read(screenshot));
    }

    // SIGTERM ends the scene and saves; SIGKILL, like a crash, leaves only what the game saved by
    // itself while the panel showed.
    [SkippableTheory]
    [InlineData("TERM", 0)]
    [InlineData("KILL", 137)]
    public void A_level_completed_and_left_by_a_signal_on_its_panel_is_saved_as_completed(string signal, int expectedExit)
    {
        using var driver = StartOrSkip();
        driver.StartGameAndWaitForPlay("--dev", "--scene", PlayScene);

        driver.ClickCanvas(CheatButton.X, CheatButton.Y, waitFor: Pressed("hile2"));
        driver.ClickCanvas(CheatButton.X, CheatButton.Y, waitFor: OYUN_KONTROL.CompleteLine);
        if (signal == "TERM") driver.Terminate();
        else
        {
            driver.WaitForSaved("kayıtlı_level", 1);
            driver.KillAtOnce();
        }

        var exitCode = driver.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exitCode == expectedExit, $"The game exited with {exitCode}. Output:\n{driver.GameOutput}");
        var prefs = ReadPrefs(driver);
        Assert.Equal(1, prefs.GetProperty("kayıtlı_level").GetInt32());
        Assert.Equal("Level 2", prefs.GetProperty("level_text").GetString());
    }

    [SkippableFact]
    public void When_the_display_goes_away_the_game_saves_its_last_changes_before_it_ends()
    {
        using var driver = StartOrSkip();
        driver.StartGameAndWaitForPlay("--dev", "--scene", PlayScene);

        // The first change is saved at once; the second waits up to a second for the next save,
        // and the display is gone before then.
        driver.ClickCanvasTwice(CheatButton.X, CheatButton.Y);
        driver.StopXServer();

        var exitCode = driver.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.Equal(400, ReadPrefs(driver).GetProperty("score_sayı").GetInt32());
        // 400 points complete level 1: it counts though the game ended on the level-complete panel.
        Assert.Equal(1, ReadPrefs(driver).GetProperty("kayıtlı_level").GetInt32());
        Assert.True(exitCode == 1, $"The game exited with {exitCode}. Output:\n{driver.GameOutput}");
        Assert.Contains("The display went away; Capsule Guard saves and ends.", driver.GameOutput);
    }

    [SkippableFact]
    public void A_last_save_that_fails_is_reported_with_the_folder_and_exit_code_4()
    {
        using var driver = StartOrSkip();
        driver.StartGameAndWaitForPlay("--dev", "--scene", PlayScene);

        // A folder in the way of the temporary file makes every save from now on fail.
        Directory.CreateDirectory(Path.Combine(driver.DataFolder, "prefs.json.tmp", "in-the-way"));
        driver.ClickCanvas(CheatButton.X, CheatButton.Y);
        driver.Terminate();

        var exitCode = driver.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exitCode == 4, $"The game exited with {exitCode}. Output:\n{driver.GameOutput}");
        Assert.Contains($"Progress of this session is not saved in the data folder '{driver.DataFolder}': " +
                        $"a folder \"{Path.Combine(driver.DataFolder, "prefs.json.tmp")}\" is in the way of the temporary file.",
            driver.GameOutput);
        Assert.NotEqual(200, ReadPrefs(driver).GetProperty("score_sayı").GetInt32());
    }

    [SkippableFact]
    public void A_data_folder_that_cannot_be_locked_is_played_without_saving_and_left_untouched()
    {
        using var driver = StartOrSkip();
        Directory.CreateDirectory(Path.Combine(driver.DataFolder, "prefs.lock"));
        File.WriteAllText(Path.Combine(driver.DataFolder, "prefs.json"), "{\"kayıtlı_level\": 4}");

        driver.StartGame("--frames", "30");

        var exitCode = driver.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exitCode == 4, $"The game exited with {exitCode}. Output:\n{driver.GameOutput}");
        var warning = Assert.Single(driver.GameOutput.Split('\n'), line => line.StartsWith("[warning]", StringComparison.Ordinal));
        Assert.Contains($"Progress will not be saved: the data folder '{driver.DataFolder}' cannot be used for saving", warning);
        Assert.Contains("is a folder", warning);
        Assert.DoesNotContain("already running", driver.GameOutput);
        Assert.Equal("{\"kayıtlı_level\": 4}", File.ReadAllText(Path.Combine(driver.DataFolder, "prefs.json")));
        Assert.Equal(["prefs.json", "prefs.lock"],
            Directory.GetFileSystemEntries(driver.DataFolder, "prefs*").Select(Path.GetFileName).Order());
    }

    [SkippableFact]
    public void The_pause_button_P_a_lost_focus_and_the_pause_panels_buttons_stop_and_run_the_game_clock()
    {
        using var driver = StartOrSkip();
        driver.StartGameAndWaitForPlay("--scene", PlayScene);

        // Each step waits for the game to take it; the spans between them are the play and the
        // pauses whose clock ticks the test counts.
        driver.ClickCanvas(PauseButton.X, PauseButton.Y, waitFor: Pressed("buton1"));
        Thread.Sleep(3000);                                   // paused for 3 s
        driver.ClickCanvas(ResumeButton.X, ResumeButton.Y, waitFor: Pressed("devam"));
        Thread.Sleep(4000);                                   // playing for 4 s
        driver.PressKey("p", waitFor: Pressed("buton1"));
        Thread.Sleep(4000);                                   // paused for 4 s
        driver.PressKey("p", waitFor: Pressed("devam"));
        Thread.Sleep(1000);                                   // playing for 1 s
        driver.FocusElsewhere();
        Thread.Sleep(3000);                                   // paused by the lost focus for 3 s
        // Only an open pause panel has the Main Screen button.
        driver.ClickCanvas(HomeButton.X, HomeButton.Y, waitFor: Loaded(MainScreen));
        Thread.Sleep(1000);                                   // the main screen's clock runs on
        driver.Terminate();

        var exitCode = driver.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(exitCode == 0, $"The game exited with {exitCode}. Output:\n{driver.GameOutput}");
        Assert.Contains("Scene loaded: ana ekran", driver.GameOutput);

        // A fresh clock shows -1 : 59 : 59 and then loses a second a tick. About 7 s of the 17 s ran:
        // any of the three pauses failing would add 3 ticks or more, a failed resume take 4 or more.
        var prefs = ReadPrefs(driver);
        Assert.Equal((-1, 59), (prefs.GetProperty("saat").GetInt32(), prefs.GetProperty("dakika").GetInt32()));
        var ticks = 59 - prefs.GetProperty("saniye").GetInt32();
        Assert.True(ticks is >= 4 and <= 9, $"{ticks} clock ticks in about 7 s of play. Output:\n{driver.GameOutput}");
    }

    internal static JsonElement ReadPrefs(WindowedGameDriver driver)
    {
        using var document = JsonDocument.Parse(File.ReadAllText(Path.Combine(driver.DataFolder, "prefs.json")));
        return document.RootElement.Clone();
    }

    internal static void AssertShowsAPicture(string screenshot) => AssertShowsAPicture(PngFile.Read(screenshot));

    internal static void AssertShowsAPicture(PngFile png)
    {
        Assert.Equal((1280, 720), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 50, "the screenshot is (nearly) blank");
        for (var i = 3; i < png.Rgba.Length; i += 4)
            Assert.True(png.Rgba[i] == 255, "the screenshot has see-through pixels");
    }

    /// <summary>The share of pixels that differ between two pictures of the same size.</summary>
    internal static double ChangedShare(PngFile a, PngFile b)
    {
        var changed = 0;
        for (var i = 0; i < a.Rgba.Length; i += 4)
            if (a.Rgba[i] != b.Rgba[i] || a.Rgba[i + 1] != b.Rgba[i + 1] || a.Rgba[i + 2] != b.Rgba[i + 2]) changed++;
        return changed / (a.Rgba.Length / 4.0);
    }
}
