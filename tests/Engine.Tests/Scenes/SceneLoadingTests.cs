/*
 * Checks how a world loads, replaces and unloads scenes. Scenes are registered as build functions;
 * LoadSceneNow builds one at once, while LoadScene leaves it to the end of the running frame.
 * Probe components write their wake, start, frame, click-time and destroy order into a shared
 * journal, and the tests compare it. Other tests cover error messages, the load count, disposal
 * and when buttons begin to take clicks.
 */
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Engine.Tests.Core;

namespace CapsuleGuard.Engine.Tests.Scenes;

public sealed class SceneLoadingTests
{
    [Fact]
    public void A_scene_load_asked_in_a_handler_happens_at_the_end_of_the_frame_and_runs_destroy_handlers()
    {
        var world = new World();
        var journal = new List<string>();
        world.Scenes.Register("one", w => w.Create("one").Add<Probe>().Journal = journal);
        world.Scenes.Register("two", w => w.Create("two").Add<Probe>().Journal = journal);
        world.LoadSceneNow("one");
        world.Prefs.SetInt("kept", 7);
        var ranOn = false;
        // ranOn is set after the request, so it shows that LoadScene returns and the handler
        // finishes before its object is destroyed.
        world.Find("one")!.Get<Probe>()!.OnFrameDo = p => { p.W.LoadScene("two"); ranOn = true; };

        world.Frame(0.01);

        Assert.True(ranOn);
        Assert.Equal("two", world.Scenes.Current);
        // Drops what scene one wrote while it ran. The old scene's destroy comes before the new
        // one's wake, and the new scene gets no start or frame step yet.
        Assert.Equal(["one.destroy", "two.wake"], journal.SkipWhile(j => j != "one.destroy"));
        Assert.Equal(["two"], world.Objects.Select(o => o.Name));
        // Preferences belong to the world, not the scene, so they outlive the load.
        Assert.Equal(7, world.Prefs.GetInt("kept"));
    }

    [Fact]
    public void Loading_an_unknown_scene_names_the_known_ones()
    {
        var world = new World();
        world.Scenes.Register("menu", _ => { });
        var e = Assert.Throws<ArgumentException>(() => world.LoadScene("nowhere"));
        Assert.Contains("nowhere", e.Message);
        Assert.Contains("menu", e.Message);
    }

    [Fact]
    public void The_first_registered_scene_is_where_the_game_opens()
    {
        var world = new World();
        world.Scenes.Register("story", _ => { });
        world.Scenes.Register("menu", _ => { });
        Assert.Equal("story", world.Scenes.FirstScene);
    }

    [Fact]
    public void A_missing_required_reference_fails_the_load_naming_scene_object_and_field()
    {
        var world = new World();
        world.Scenes.Register("broken", w => w.Create("controller").Add<NeedsLabel>());
        // The build function itself succeeds; the load fails because a required field is still
        // null afterwards.
        var e = Assert.Throws<SceneConfigurationException>(() => world.LoadSceneNow("broken"));
        Assert.Contains("broken", e.Message);
        Assert.Contains("controller", e.Message);
        Assert.Contains(nameof(NeedsLabel.label), e.Message);
    }

    private sealed class NeedsLabel : Component
    {
        [Required] public object? label = null;
    }

    [Fact]
    public void The_catalogue_records_the_running_scene_from_its_build_on_and_reports_each_finished_load()
    {
        var world = new World();
        var seen = new List<string>();
        // Current already names the scene being built, but LoadCount counts finished loads only,
        // so the first build sees 0.
        world.Scenes.Register("menu", w => seen.Add($"building, current {w.Scenes.Current}, {w.Scenes.LoadCount} loads"));
        world.Scenes.Register("play", w => w.Create("player"));
        world.Scenes.Loaded += name => seen.Add($"loaded {name}, {world.Scenes.LoadCount} loads");

        world.LoadSceneNow("menu");
        // Replaced by the next request before the frame ends, so no "loaded play" is ever
        // reported.
        world.LoadScene("play");
        world.LoadScene("menu");   // the last scene asked for in a frame is the one loaded
        world.Frame(0.01);

        // Asking for the running scene builds it again: the second build still sees 1 load, and
        // its Loaded event sees 2.
        Assert.Equal(["building, current menu, 0 loads", "loaded menu, 1 loads", "building, current menu, 1 loads", "loaded menu, 2 loads"], seen);
        Assert.Equal(["menu", "play"], world.Scenes.Names);
    }

    [Fact]
    public void Disposing_the_world_unloads_the_running_scene_once_running_its_destroy_handlers()
    {
        var world = new World();
        var journal = new List<string>();
        world.Scenes.Register("play", w => w.Create("level").Add<Probe>().Journal = journal);
        world.LoadSceneNow("play");
        world.Frame(0.01);

        world.Dispose();
        // The second call must do nothing more, or the journal would hold level.destroy twice.
        world.Dispose();

        Assert.Equal(["level.destroy"], journal.Where(j => j.EndsWith(".destroy", StringComparison.Ordinal)));
        Assert.Empty(world.Objects);
    }

    [Fact]
    public void A_click_in_a_scenes_first_frame_reaches_its_button_only_after_the_scenes_start_handlers()
    {
        var world = new World();
        var journal = new List<string>();
        Button? button = null;
        world.Scenes.Register("menu", w =>
        {
            var canvas = w.Create("canvas");
            canvas.Add<Canvas>();
            canvas.Add<RectLayout>().Fill();
            var o = w.Create("play", parent: canvas);
            o.Add<RectLayout>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(50, 50));
            o.Add<Image>();
            button = o.Add<Button>();
            button.AddListener(() => journal.Add("click"));
            w.Create("controller").Add<Probe>().Journal = journal;
        });
        world.LoadSceneNow("menu");

        Assert.False(button!.Click());   // loaded, not started: no button takes a click
        // Down and up are both queued before the frame, at a point on the 50 by 50 button placed
        // at 100, 100.
        world.Input.Pointer(0, PointerPhase.Down, new Vector2(125, 125));
        world.Input.Pointer(0, PointerPhase.Up, new Vector2(125, 125));
        world.Frame(0.01);

        // The single click comes from the pointer, since the refused call above added none. It
        // falls after the start handler and before the frame step.
        Assert.Equal(["controller.wake", "controller.start", "click", "controller.frame"], journal);
        // Must follow the journal check, because this click is taken and adds another entry.
        Assert.True(button.Click());
    }
}
