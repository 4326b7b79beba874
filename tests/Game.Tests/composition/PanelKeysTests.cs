using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Tests.Composition;

/// <summary>Escape and Enter go to the panel on top first; only with none open do they act on the screen.</summary>
public sealed class PanelKeysTests
{
    private static readonly GameArt Art = GameArt.Create();
    private const double Frame = 1 / 60.0;

    /// <summary>The panels a row can open, by a short name, and the object that shows each.</summary>
    private static readonly Dictionary<string, string> PanelObjects = new()
    {
        ["help"] = "oynanış panel",
        ["rate"] = "rate panel",
        ["models"] = "model panel",
        ["pause"] = "durdurma_panel",
    };

    private static World Open(string scene, string[] panels)
    {
        var world = new World(new WorldOptions { Random = new ScriptedDraws() });
        // The how-to-play panel opens by itself until it has been read; the rate prompt after a fifth level.
        world.Prefs.Set(Keys.Talimat, panels.Contains("help") ? 0 : 1);
        if (panels.Contains("rate"))
        {
            world.Prefs.Set(Keys.KayıtlıLevel, 5);
            world.Prefs.Set(Keys.LevelB, 1);
        }
        CapsuleGuardGame.Install(world, Art);
        world.LoadSceneNow(scene);
        world.Frame(Frame);
        if (panels.Contains("models")) world.Find("models")!.Require<Button>().Click();
        if (panels.Contains("pause")) Tap(world, Key.P);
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

    private static string OpenPanels(World world) =>
        string.Join("+", PanelObjects.Where(p => world.Find(p.Value) is { IsActive: true }).Select(p => p.Key));

    [Theory]
    // scene, panels open, keys pressed in turn, then: panels still open, the scene, whether the game quits
    [InlineData("ana ekran", "models", "Escape", "", "ana ekran", false)]
    [InlineData("ana ekran", "models", "Enter", "", "ana ekran", false)]                   // Enter presses Done, not Play behind it
    [InlineData("ana ekran", "help", "Escape", "", "ana ekran", false)]
    [InlineData("ana ekran", "help", "Enter", "", "ana ekran", false)]
    [InlineData("ana ekran", "rate", "Escape", "", "ana ekran", false)]
    [InlineData("ana ekran", "rate", "Enter", "", "ana ekran", false)]
    [InlineData("ana ekran", "help+models", "Escape", "help", "ana ekran", false)]         // the models panel lies on top
    [InlineData("ana ekran", "help+models", "Escape Escape", "", "ana ekran", false)]
    [InlineData("ana ekran", "help+models", "Escape Escape Escape", "", "ana ekran", true)] // then Escape quits, as the main screen's own
    [InlineData("ana ekran", "help+rate", "Enter", "help", "ana ekran", false)]            // the rate prompt lies on top
    [InlineData("ana ekran", "", "Escape", "", "ana ekran", true)]
    [InlineData("ana ekran", "", "Enter", "", "level-1.bölüm", false)]
    [InlineData("level-1.bölüm", "pause", "Escape", "", "level-1.bölüm", false)]           // back to play, not past the panel
    [InlineData("level-1.bölüm", "pause", "Enter", "", "level-1.bölüm", false)]
    [InlineData("level-1.bölüm", "pause", "Escape Escape", "", "ana ekran", false)]
    [InlineData("level-1.bölüm", "", "Escape", "", "ana ekran", false)]
    public void Escape_closes_the_topmost_open_panel_and_Enter_presses_its_main_button_before_the_screen_hears_them(
        string scene, string open, string keys, string openAfter, string sceneAfter, bool quits)
    {
        var panels = open.Length == 0 ? [] : open.Split('+');
        var world = Open(scene, panels);
        Assert.Equal(open, OpenPanels(world));

        foreach (var key in keys.Split(' ')) Tap(world, Enum.Parse<Key>(key));

        Assert.Equal((openAfter, sceneAfter, quits), (OpenPanels(world), world.Scenes.Current, world.IsQuitRequested));
        if (scene == "level-1.bölüm" && sceneAfter == scene) Assert.Equal(1f, world.Clock.TimeScale);
    }
}
