/*
 * Opens a complete game world per test, drives it with key taps, button clicks and pointer events,
 * and reads the outcome from the kept options, the labels and the saved statistics. Input takes
 * effect only when a frame runs, so Tap and Press run their own frames, while the pointer test
 * calls Frame after each event. The tests go from rebinding keys through sliders and switches to
 * how the choices hold in play and over a paused game. Only the art is shared between tests; world
 * and options are made anew by Open.
 */
using System.Numerics;
using CapsuleGuard.Engine.Audio;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Art;
using CapsuleGuard.Game.Composition;
using CapsuleGuard.Game.Options;
using CapsuleGuard.Game.Scenes;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Composition;

namespace CapsuleGuard.Game.Tests.Options;

/// <summary>The options screen played headless, by keys and pointer, against options kept in memory.</summary>
public sealed class OptionsTests
{
    /// <summary>
    /// Made once for all tests and handed to each world, which also lets a played sound be
    /// recognised by reference as Art.Sounds.Click.
    /// </summary>
    private static readonly GameArt Art = GameArt.Create();
    private const double Frame = 1 / 60.0;

    private static (World World, MemoryOptions Options) Open(string scene = SceneNames.Ayarlar, PlayerOptions? start = null, RecordingAudio? audio = null)
    {
        var world = new World(new WorldOptions { Random = new ScriptedDraws(), Audio = audio });
        var options = new MemoryOptions(start);
        // The options and the saved key are in place before the game is installed and the scene
        // loads, so that the scene can be built from them.
        world.Services.Set<IOptionsKeeper>(options);
        world.Prefs.Set(Keys.Talimat, 1);
        CapsuleGuardGame.Install(world, Art);
        world.LoadSceneNow(scene);
        // One frame runs before the world is handed over, so tests act on a scene that has already
        // been through a frame.
        world.Frame(Frame);
        return (world, options);
    }

    /// <summary>
    /// Press and release each get a frame, so tapping the same key twice counts as two presses. A
    /// tap therefore takes two frames.
    /// </summary>
    private static void Tap(World world, Key key)
    {
        world.Input.PressKey(key);
        world.Frame(Frame);
        world.Input.ReleaseKey(key);
        world.Frame(Frame);
    }

    private static Button ButtonOf(World world, string name) => world.Find(name)!.Require<Button>();

    private static void Press(World world, string name)
    {
        // Click is called on the button itself, without pointer or focus. A false result means the
        // button did not accept the press, and the test fails with its name.
        Assert.True(ButtonOf(world, name).Click(), $"{name} could not be pressed");
        world.Frame(Frame);
    }

    private static string Said(World world) => world.Find("tuş mesajı")!.Require<Label>().Text;

    /// <summary>
    /// The second row is a swap: Fire takes Digit2 from Poison, and Poison gets the Space that Fire
    /// gave up, so no key serves two actions.
    /// </summary>
    [Theory]
    // action's button, key pressed, then: fire, poison, pause keys and what the screen says
    [InlineData("tuş fire", Key.F, Key.F, Key.Digit2, Key.P, "Fire: F.")]
    [InlineData("tuş fire", Key.Digit2, Key.Digit2, Key.Space, Key.P, "2 was Poison's key: Fire takes it, Poison moves to Space.")]
    [InlineData("tuş pause", Key.Tab, Key.Space, Key.Digit2, Key.P, "Tab moves between buttons, so it cannot be a play key.")]
    [InlineData("tuş pause", Key.F11, Key.Space, Key.Digit2, Key.P, "F11 switches full screen, so it cannot be a play key.")]
    [InlineData("tuş pause", Key.M, Key.Space, Key.Digit2, Key.P, "M switches the sound off and on, so it cannot be a play key.")]
    [InlineData("tuş pause", Key.Enter, Key.Space, Key.Digit2, Key.P, "Enter presses the panels' buttons, so it cannot be a play key.")]
    [InlineData("tuş poison", Key.Escape, Key.Space, Key.Digit2, Key.P, KeyRebinding.CancelledText)]
    public void A_key_is_bound_swapped_refused_or_cancelled_and_the_screen_says_which(string row, Key key, Key fire, Key poison, Key pause, string said)
    {
        var (world, options) = Open();
        Press(world, row);
        Assert.True(world.Find("tuş bekleme paneli")!.IsActive);

        Tap(world, key);

        var keys = options.Current.Controls;
        Assert.Equal((fire, poison, pause), (keys[PlayAction.Fire], keys[PlayAction.Poison], keys[PlayAction.Pause]));
        Assert.Equal(said, Said(world));
        Assert.Equal(SceneNames.Ayarlar, world.Scenes.Current);   // Escape cancelled, it did not leave
        // The four reserved keys leave the waiting panel open. Binding, swapping and cancelling
        // with Escape all close it.
        var refused = key is Key.Tab or Key.F11 or Key.M or Key.Enter;
        Assert.Equal(refused, world.Find("tuş bekleme paneli")!.IsActive);   // a refused key waits on for another
        // The button's last child carries the key's name. Fire's row is read whichever row was
        // pressed, so it must also be right after a refusal or a cancel.
        Assert.Equal(KeyNames.Of(fire), world.Find("tuş fire")!.Transform.Children[^1].Owner.Require<Label>().Text);
    }

    [Fact]
    public void The_key_that_pressed_a_rows_button_is_not_taken_as_its_new_key_and_reset_brings_the_defaults_back()
    {
        var (world, options) = Open();
        world.Ui.Focus.Focus(ButtonOf(world, "tuş fire"));
        Tap(world, Key.Space);                 // presses the focused row's button
        // Space pressed the row and is also Fire's current key. The panel still being open after
        // the tap shows that this same press was not taken as the answer.
        Assert.True(world.Find("tuş bekleme paneli")!.IsActive);
        Tap(world, Key.G);
        Assert.Equal(Key.G, options.Current.Controls[PlayAction.Fire]);

        Press(world, "varsayılan tuşlar");

        Assert.Equal(ControlKeys.Defaults, options.Current.Controls);
        Assert.Equal(KeyRebinding.ResetText, Said(world));
    }

    /// <summary>
    /// The row is opened with Enter so that Space can be among the keys tried as the answer.
    /// </summary>
    [Theory]
    [InlineData(Key.Left)]
    [InlineData(Key.Right)]
    [InlineData(Key.Up)]
    [InlineData(Key.Down)]
    [InlineData(Key.Space)]
    public void A_key_the_focus_also_uses_becomes_the_play_key_without_moving_the_focus_or_pressing_a_button(Key key)
    {
        var (world, options) = Open();
        var row = ButtonOf(world, "tuş pause");
        world.Ui.Focus.Focus(row);
        Tap(world, Key.Enter);                 // presses the focused row's button
        Assert.True(world.Find("tuş bekleme paneli")!.IsActive);

        Tap(world, key);

        Assert.Equal(key, options.Current.Controls[PlayAction.Pause]);
        // A Space that also reached the focused row would have opened the panel again; an arrow
        // that reached the focus would have left another button focused.
        Assert.False(world.Find("tuş bekleme paneli")!.IsActive);
        Assert.Same(row, world.Ui.Focus.Focused);
    }

    /// <summary>
    /// Steps land on multiples of ten instead of adding ten: 55 goes right to 60 and left to 50.
    /// From 95 the first step gives 100 and the second stays there, yet both are kept and heard.
    /// </summary>
    [Theory]
    // slider, start percent, keys, percent after, changes kept
    [InlineData(2, 50, new[] { Key.Right }, 60)]
    [InlineData(2, 55, new[] { Key.Right }, 60)]
    [InlineData(2, 55, new[] { Key.Left }, 50)]
    [InlineData(2, 95, new[] { Key.Right, Key.Right }, 100)]
    [InlineData(1, 10, new[] { Key.Left, Key.Left }, 0)]
    public void A_focused_slider_moves_in_steps_of_ten_within_nought_and_a_hundred_and_each_step_is_kept_and_heard(int slider, int start, Key[] keys, int after)
    {
        var audio = new RecordingAudio();
        var (world, options) = Open(start: new PlayerOptions { Music = start / 100f, Effects = start / 100f }, audio: audio);
        // The slider's name counts one higher than its value label: "ses sürgüsü 3" goes with "ses
        // değeri 2", which is the music.
        world.Ui.Focus.Focus(ButtonOf(world, "ses sürgüsü " + (slider + 1)));
        // Cleared after the focus is set, so that only the steps themselves are counted.
        audio.Clear();

        foreach (var key in keys) Tap(world, key);

        var o = options.Current;
        Assert.Equal(after, PlayerOptions.Percent(slider == 2 ? o.Music : o.Effects));
        Assert.Equal(keys.Length, options.KeptCount);
        Assert.Equal(keys.Length, audio.Played.Count(s => ReferenceEquals(s, Art.Sounds.Click)));
        Assert.Equal(after + "%", world.Find("ses değeri " + slider)!.Require<Label>().Text);
    }

    [Fact]
    public void A_slider_dragged_by_the_pointer_is_heard_as_it_goes_and_kept_once_where_it_is_let_go()
    {
        var (world, options) = Open();
        // Pointer positions are taken as fractions of the track's width, so 0.7 along it must read
        // as 70 percent.
        var track = world.Find("ses sürgüsü 3")!.Require<RectLayout>().Rect;
        var y = track.Center.Y;

        world.Input.Pointer(0, PointerPhase.Down, new Vector2(track.X + track.Width * 0.2f, y));
        world.Frame(Frame);
        world.Input.Pointer(0, PointerPhase.Move, new Vector2(track.X + track.Width * 0.7f, y));
        world.Frame(Frame);
        Assert.Equal(70, PlayerOptions.Percent(options.Current.Music));
        // The new volume already holds while the pointer is down, but nothing is kept until it is
        // let go.
        Assert.Equal(0, options.KeptCount);
        // 300 beyond the track's end is held at 100 percent, and the slider goes on following a
        // pointer that has left it.
        world.Input.Pointer(0, PointerPhase.Move, new Vector2(track.X + track.Width + 300, y));   // past the end
        world.Frame(Frame);
        world.Input.Pointer(0, PointerPhase.Up, new Vector2(track.X + track.Width + 300, y));
        world.Frame(Frame);

        Assert.Equal(100, PlayerOptions.Percent(options.Current.Music));
        Assert.Equal(1, options.KeptCount);
        Assert.Equal(PlayerOptions.DefaultMaster, options.Current.Master);
    }

    [Theory]
    [InlineData("ses kapalı", "Sound: off")]
    [InlineData("tam ekran", "Full screen: on")]
    [InlineData("kare hızı", "Frame rate: monitor (V-sync)")]
    [InlineData("az hareket", "Reduce motion: on")]
    public void A_switch_changes_its_choice_keeps_it_and_says_what_holds(string button, string caption)
    {
        var (world, options) = Open();

        Press(world, button);

        Assert.Equal(1, options.KeptCount);
        // Single also fails the test if the button has no label or more than one among its
        // children.
        Assert.Equal(caption, world.Find(button)!.Transform.Children.Select(c => c.Owner.Get<Label>()).OfType<Label>().Single().Text);
        var o = options.Current;
        // Exactly one of the four choices may hold after the press, so a switch that also changed
        // another would give 2.
        Assert.Equal(1, new[] { o.Muted, o.Fullscreen, o.FrameCap == FrameCap.Monitor, o.ReduceMotion }.Count(b => b));
    }

    [Fact]
    public void Larger_text_makes_the_screen_again_with_its_small_print_larger()
    {
        var (world, options) = Open();
        // The size is copied as a number and the label looked up again later, because the screen
        // is made anew in between.
        var before = world.Find("keys")!.Require<Label>().FontSize;

        Press(world, "büyük yazı");
        world.Frame(Frame);

        Assert.True(options.Current.LargeText);
        Assert.True(world.Find("keys")!.Require<Label>().FontSize > before);
        Assert.Equal("Larger text: on", world.Find("büyük yazı")!.Transform.Children.Select(c => c.Owner.Get<Label>()).OfType<Label>().Single().Text);
    }

    [Fact]
    public void In_play_the_rebound_keys_fire_and_pause_and_the_old_ones_do_nothing_and_the_hints_name_them()
    {
        // Each Rebind returns a result whose Keys feed the next call, so both changes end up in
        // one set.
        var keys = ControlKeys.Defaults.Rebind(PlayAction.Fire, Key.F).Keys.Rebind(PlayAction.Pause, Key.Q).Keys;
        var (world, _) = Open(SceneNames.Level1Bölüm, new PlayerOptions { Controls = keys });
        world.Frame(Frame);

        // The old key is tried first, while the count is still 0; the 1 after F then belongs to F
        // alone.
        Tap(world, Key.Space);
        Assert.Equal(0, world.Prefs.Get(Statistics.CapsulesFired));
        Tap(world, Key.F);
        Assert.Equal(1, world.Prefs.Get(Statistics.CapsulesFired));
        Assert.Equal("Left/Right: steer   F: fire   1, 2: capsule kind   Q: pause   Esc: back", world.Find("keys")!.Require<Label>().Text);

        // P comes before Q because only a closed panel can show that P no longer pauses.
        Tap(world, Key.P);
        Assert.False(world.Find("durdurma_panel")!.IsActive);
        Tap(world, Key.Q);
        Assert.True(world.Find("durdurma_panel")!.IsActive);
        Assert.Equal("Q, Enter or Esc: resume", world.Find("durdurma ipucu")!.Require<Label>().Text);
    }

    [Fact]
    public void From_the_pause_panel_the_options_open_over_the_paused_game_and_Escape_goes_back_to_the_pause_then_to_play()
    {
        var (world, options) = Open(SceneNames.Level1Bölüm);
        world.Frame(Frame);
        Tap(world, Key.P);
        Press(world, "ayarlar aç");
        Assert.True(world.Find("ayarlar")!.IsActive);

        // A key rebound here holds in the paused game at once; P is the options' while they are open.
        Press(world, "tuş fire");
        // P is still the pause key at this moment, but the waiting row takes it: Fire becomes P
        // and Pause gets Fire's Space. The pause panel staying active shows that P did not resume
        // the game.
        Tap(world, Key.P);
        Assert.Equal(Key.P, options.Current.Controls[PlayAction.Fire]);
        Assert.Equal(Key.Space, options.Current.Controls[PlayAction.Pause]);
        Assert.True(world.Find("durdurma_panel")!.IsActive);

        // Each Escape closes one layer. The first leaves the game paused at time scale 0, the
        // second resumes it at 1 without leaving the level.
        Tap(world, Key.Escape);
        Assert.False(world.Find("ayarlar")!.IsActive);
        Assert.True(world.Find("durdurma_panel")!.IsActive);
        Assert.Equal(0f, world.Clock.TimeScale);
        Tap(world, Key.Escape);
        Assert.False(world.Find("durdurma_panel")!.IsActive);
        Assert.Equal(SceneNames.Level1Bölüm, world.Scenes.Current);
        Assert.Equal(1f, world.Clock.TimeScale);
    }
}
