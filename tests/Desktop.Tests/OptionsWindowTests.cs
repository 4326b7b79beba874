using System.Text.Json;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using static CapsuleGuard.Desktop.Tests.GameWindowTests;
using static CapsuleGuard.Desktop.Tests.WindowedGameDriver;

namespace CapsuleGuard.Desktop.Tests;

/// <summary>The options in the real window: a class of its own, so it runs beside the other window tests.</summary>
public sealed class OptionsWindowTests
{
    private const string Saved = "Options saved to";

    [SkippableFact]
    public void Options_changed_by_mouse_and_keyboard_hold_after_a_restart_and_the_new_fire_key_fires_in_play()
    {
        using var driver = StartOrSkip();
        var optionsShot = Path.Combine(driver.DataFolder, "shots", "options.png");
        driver.StartGameAndWaitForPlay("--scene", SceneNames.AnaEkran, "--screenshot", optionsShot);
        driver.PressKey("Return", waitFor: Pressed("oynanış kapat"));
        var options = MainScreenPages.Layout.ButtonCenter(2);
        driver.ClickCanvas(options.X, options.Y, waitFor: Loaded(SceneNames.Ayarlar));

        // By mouse: the music slider pressed a fifth of the way along, kept as it is let go.
        var music = OptionsScene.Layout.SliderY(2);
        var trackLeft = OptionsScene.Layout.SliderTrackX - OptionsScene.Layout.SliderTrackSize.X / 2;
        driver.ClickCanvas(trackLeft + OptionsScene.Layout.SliderTrackSize.X * 0.2f, music, waitFor: Saved);

        // By keyboard alone: to the music slider, one step right; to the fire key's row, and F.
        TabTo(driver, "ses sürgüsü 3");
        driver.PressKey("Right", waitFor: Saved);
        TabTo(driver, "tuş fire");
        driver.PressKey("space", waitFor: Pressed("tuş fire"));
        driver.PressKey("f", waitFor: Saved);
        driver.Terminate();
        Assert.Equal(0, driver.WaitForExit(TimeSpan.FromSeconds(60)));

        var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(driver.DataFolder, GameSettings.FileName))).RootElement;
        Assert.Equal(0.3, settings.GetProperty("audio").GetProperty("music").GetDouble());
        Assert.Equal("F", settings.GetProperty("controls").GetProperty("fire").GetString());
        Assert.True(settings.TryGetProperty("ads", out _));   // the rest of the file is kept

        // After a restart: the options screen shows what was kept, and in play F fires, Space does not.
        var afterShot = Path.Combine(driver.DataFolder, "shots", "options-after.png");
        driver.StartGameAndWaitForPlay("--scene", SceneNames.Ayarlar, "--frames", "120", "--screenshot", afterShot);
        Assert.Equal(0, driver.WaitForExit(TimeSpan.FromSeconds(60)));
        driver.StartGameAndWaitForPlay("--scene", SceneNames.Level1Bölüm);
        driver.PressKey("space");
        driver.PressKey("f", waitFor: Pressed("ateş"));
        driver.Terminate();
        Assert.Equal(0, driver.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Single(driver.GameOutput.Split('\n'), line => line.Contains(Pressed("ateş"), StringComparison.Ordinal));
        Assert.Equal(1, ReadPrefs(driver).GetProperty(Statistics.CapsulesFired.Name).GetInt32());

        AssertShowsAPicture(optionsShot);
        AssertShowsAPicture(afterShot);
    }

    /// <summary>Tab until the focus is on <paramref name="button"/>, going round the screen's buttons at most once.</summary>
    private static void TabTo(WindowedGameDriver driver, string button)
    {
        for (var i = 0; i < 40; i++)
        {
            var mark = driver.GameOutput.Length;
            driver.PressKey("Tab", waitFor: KeyboardFocus.FocusLine);
            var line = driver.GameOutput[mark..].Split('\n').First(l => l.Contains(KeyboardFocus.FocusLine, StringComparison.Ordinal));
            if (line.EndsWith(KeyboardFocus.FocusLine + button, StringComparison.Ordinal)) return;
        }
        throw new InvalidOperationException($"Tab never reached {button}. Game output:\n{driver.GameOutput}");
    }
}
