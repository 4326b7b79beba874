/*
 * Covers the main screen's notice about a damaged preference file, using real files in a temporary
 * folder. MainScreen stands for one run of the game: it opens the folder, loads the main screen,
 * runs a frame and reports whether the notice shows. Calling it twice on one folder imitates a
 * restart, and the first world has to be disposed before the second call.
 */
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Prefs;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Tests.Composition;

public sealed class SavedProgressNoticeTests : IDisposable
{
    private static readonly GameArt Art = GameArt.Create();
    private const double Frame = 1 / 60.0;

    /// <summary>
    /// xUnit creates a new instance for each test, so each gets its own randomly named folder and
    /// tests cannot see one another's files.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "capsuleguard-notice-tests", Guid.NewGuid().ToString("N"));

    /// <summary>Opens the data folder as the game does, and the main screen; returns whether the notice is up.</summary>
    private (World World, bool IsOpen) MainScreen()
    {
        var world = new World(new WorldOptions { Prefs = PreferenceStore.OpenFile(folder, new Log()), Random = new ScriptedDraws() });
        // Marks the how-to-play panel as read, so that it does not open over the main screen
        // beside the notice.
        world.Prefs.Set(Keys.Talimat, 1);
        CapsuleGuardGame.Install(world, Art);
        world.LoadSceneNow(SceneNames.AnaEkran);
        world.Frame(Frame);
        return (world, world.Find("bozuk dosya")!.IsActive);
    }

    [Fact]
    public void A_saved_file_that_was_set_aside_is_told_once_on_the_main_screen_with_its_new_name()
    {
        Directory.CreateDirectory(folder);
        // The text stops after a comma with no closing brace, so it is not valid JSON and cannot
        // be read as preferences.
        File.WriteAllText(Path.Combine(folder, JsonFilePreferenceBackend.FileName), "{\"kayıtlı_level\": 12,");

        var (world, isOpen) = MainScreen();
        Assert.True(isOpen);
        // Exactly one file must carry the new name; its suffix varies, so the test finds it by
        // pattern and compares the label with the name found.
        var moved = Assert.Single(Directory.GetFiles(folder, "prefs.json.bad-*"));
        Assert.Equal(Path.GetFileName(moved), world.Find("bozuk dosya adı")!.Require<Label>().Text);
        Assert.Equal("in " + folder, world.Find("bozuk dosya klasörü")!.Require<Label>().Text);

        // Escape closes the notice and does not quit; the main screen opened again does not repeat it.
        world.Input.PressKey(Key.Escape);
        world.Frame(Frame);
        Assert.False(world.Find("bozuk dosya")!.IsActive);
        Assert.False(world.IsQuitRequested);
        world.LoadSceneNow(SceneNames.AnaEkran);
        world.Frame(Frame);
        Assert.False(world.Find("bozuk dosya")!.IsActive);
        // Ends the first run before the next one opens the same folder.
        world.Dispose();

        // Nor does the next run, whose file is a good one.
        var (next, isOpenNextRun) = MainScreen();
        Assert.False(isOpenNextRun);
        next.Dispose();
    }

    [Fact]
    public void A_fresh_data_folder_has_no_notice()
    {
        var (world, isOpen) = MainScreen();
        Assert.False(isOpen);
        world.Dispose();
    }

    public void Dispose()
    {
        // A test may never have created the folder; the resulting DirectoryNotFoundException is an
        // IOException, so it is swallowed here, as is a file still in use. Clean-up of this kind
        // does not fail a test.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
