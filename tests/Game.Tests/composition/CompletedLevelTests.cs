/*
 * Plays a level up to its target, ends the scene in different ways and checks that the saved level
 * went up exactly once. OpenPlayScene opens a file-backed preference store in a folder of the
 * test's own, stores a level and loads the play scene. A test then reaches the target or not,
 * leaves, and disposes the world. Saved opens the folder afresh, so it judges what reached the
 * disk and not what the world held in memory. The last test clicks where a hidden button lies and
 * uses no folder.
 */
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Prefs;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Tests.Composition;

/// <summary>A level whose target was reached is kept whichever way its scene ends, and counted once.</summary>
public sealed class CompletedLevelTests : IDisposable
{
    private static readonly GameArt Art = GameArt.Create();
    private const double Frame = 1 / 60.0;

    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder and no saved
    /// level carries over.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "capsuleguard-level-tests", Guid.NewGuid().ToString("N"));

    public enum Leave { NextLevelButton, Escape, GameClosed, Crash }

    private World OpenPlayScene(int savedLevel)
    {
        var prefs = PreferenceStore.OpenFile(folder, new Log());
        // Stored before the scene loads, so the level starts from this value.
        prefs.Set(Keys.KayıtlıLevel, savedLevel);
        var world = new World(new WorldOptions { Prefs = prefs, Random = new ScriptedDraws() });
        CapsuleGuardGame.Install(world, Art);
        world.LoadSceneNow(SceneNames.Level1Bölüm);
        world.Frame(Frame);
        return world;
    }

    private static void Tap(World world, Key key)
    {
        world.Input.PressKey(key);
        world.Frame(Frame);
        world.Input.ReleaseKey(key);
        world.Frame(Frame);
    }

    /// <summary>What the data folder holds once the game has closed.</summary>
    private (int SavedLevel, string Caption) Saved()
    {
        using var prefs = PreferenceStore.OpenFile(folder, new Log());
        return (prefs.Get(Keys.KayıtlıLevel), prefs.Get(Keys.LevelText));
    }

    [Theory]
    [InlineData(Leave.NextLevelButton, true, 5)]
    [InlineData(Leave.Escape, true, 5)]
    [InlineData(Leave.GameClosed, true, 5)]
    [InlineData(Leave.Crash, true, 5)]
    [InlineData(Leave.Escape, false, 4)]
    [InlineData(Leave.GameClosed, false, 4)]
    public void A_reached_target_counts_the_level_once_however_the_play_scene_ends(Leave leave, bool reachTarget, int savedAfter)
    {
        // With 4 levels saved, a reached target must give 5 and the caption "Level 6"; leaving
        // without it keeps 4 and "Level 5".
        var world = OpenPlayScene(savedLevel: 4);
        if (reachTarget)
        {
            // Writing the score directly reaches the target without playing, and the next frame
            // raises the panel.
            world.Prefs.Set(Keys.ScoreSayı, 300);
            world.Frame(Frame);
            Assert.True(world.Find("level_complete")!.IsActive);
        }

        switch (leave)
        {
            case Leave.NextLevelButton:
                Tap(world, Key.Enter);
                Assert.Equal(SceneNames.Level1Bölüm, world.Scenes.Current);
                // One load came from OpenPlayScene and one from the button, so the scene was
                // really loaded anew although its name is the same.
                Assert.Equal(2, world.Scenes.LoadCount);
                break;
            case Leave.Escape:
                Tap(world, Key.Escape);
                Assert.Equal(SceneNames.AnaEkran, world.Scenes.Current);
                break;
            case Leave.Crash:
                // The scene never ends: only the store's own saves while the panel shows reach the disk.
                for (int i = 0; i < 90; i++) world.Frame(Frame);
                // Saves finish in the background, so the files may only be read after this wait.
                Assert.True(world.Prefs.WaitForSaves(TimeSpan.FromSeconds(30)));
                // Read before the world is disposed, since an orderly close could write the level
                // itself and hide a missing save. The same check after Dispose shows that closing
                // does not count the level again.
                Assert.Equal((savedAfter, "Level " + (savedAfter + 1)), Saved());
                break;
        }
        // Closing the window, SIGTERM and the end of --frames all end here.
        world.Dispose();

        // The main screen's play button shows the caption of the level it opens.
        Assert.Equal((savedAfter, "Level " + (savedAfter + 1)), Saved());
    }

    [Fact]
    public void A_click_in_the_play_scenes_first_frame_where_the_next_level_button_lies_leaves_the_saved_level_alone()
    {
        var world = new World(new WorldOptions { Random = new ScriptedDraws() });
        world.Prefs.Set(Keys.KayıtlıLevel, 10);
        CapsuleGuardGame.Install(world, Art);
        world.LoadSceneNow(SceneNames.Level1Bölüm);
        Assert.False(world.Find("level_complete")!.IsActiveSelf);   // built as the level starts: hidden

        // No frame has run since the scene was loaded, so the press and release are handled in its
        // very first one.
        var at = PlayScene.Layout.NextLevelButtonCenter;
        world.Input.Pointer(0, PointerPhase.Down, at);
        world.Input.Pointer(0, PointerPhase.Up, at);
        world.Frame(Frame);
        // A second frame gives a scene change asked for in the first one time to show in
        // LoadCount.
        world.Frame(Frame);

        Assert.Equal(10, world.Prefs.Get(Keys.KayıtlıLevel));
        Assert.Equal(1, world.Scenes.LoadCount);
        Assert.Equal("Level 11", world.Prefs.Get(Keys.LevelText));
    }

    public void Dispose()
    {
        // A missing folder throws DirectoryNotFoundException, which is an IOException, so the test
        // that never creates the folder ends quietly as well.
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { }
    }
}
