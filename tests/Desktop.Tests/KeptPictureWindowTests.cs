using System.Text.RegularExpressions;
using CapsuleGuard.Game.Scenes;

namespace CapsuleGuard.Desktop.Tests;

/// <summary>
/// The window keeps its picture from frame to frame and draws again only where it changed: after
/// seconds of characters crossing, walkers walking and a clock ticking, it must be the very picture
/// the same frame gives when drawn whole.
/// </summary>
public sealed class KeptPictureWindowTests
{
    [SkippableTheory]
    // A returning player's main screen (characters crossing, the bird), and play (walkers walking in).
    [InlineData("ana ekran")]
    [InlineData(SceneNames.Level1Bölüm)]
    public void The_kept_picture_drawn_again_where_it_changed_is_the_frame_drawn_whole(string scene)
    {
        using var driver = GameWindowTests.StartOrSkip();
        Directory.CreateDirectory(driver.DataFolder);
        File.WriteAllText(Path.Combine(driver.DataFolder, "prefs.json"), """{"talimat": 1}""");
        var shot = Path.Combine(driver.DataFolder, "shots", "kept.png");

        driver.GameEnvironment[GameWindow.WholePictureShotVariable] = "1";
        driver.StartGame("--scene", scene, "--frames", "240", "--log-level", "debug", "--screenshot", shot);
        Assert.Equal(0, driver.WaitForExit(TimeSpan.FromSeconds(90)));
        // Else the kept picture could have been drawn whole every frame, and the test would prove nothing.
        Assert.Matches(new Regex(@"Picture: 240 frames, \d+ drawn whole, ([1-9]\d*) in part"), driver.GameOutput);

        var kept = PngFile.Read(shot);
        var whole = PngFile.Read(Path.ChangeExtension(shot, null) + GameWindow.WholePictureSuffix);
        Assert.Equal((whole.Width, whole.Height), (kept.Width, kept.Height));
        var (worst, x, y) = TextCacheWindowTests.WorstDifference(whole, kept);
        Assert.True(worst == 0, $"a colour differs by {worst} at ({x}, {y}) from the top left");
    }
}
