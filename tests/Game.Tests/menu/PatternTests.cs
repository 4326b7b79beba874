/*
 * Checks how pattern picks are stored and which picture each display then wears. There are two
 * pickers: top_seçim lowers the family's other flags, while görünüm raises one and leaves the
 * rest. Both write to the family chosen in the store, and the launcher display and the preview
 * turn the raised flags back into a sprite. The Rig puts all of them on one store, so tests can
 * mix the pickers and compare the displays.
 */
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.Menu;
using CapsuleGuard.Game.State;
using CapsuleGuard.Game.Tests.Support;

namespace CapsuleGuard.Game.Tests.Menu;

public sealed class PatternTests
{
    /// <summary>Sixteen looks with their own identities, [family][pattern - 1].</summary>
    private static readonly Sprite[][] Looks =
        [.. Enumerable.Range(1, 4).Select(f => Enumerable.Range(1, 4).Select(p => GameHarness.Pixel($"top{f}_desen{p}")).ToArray())];

    /// <summary>
    /// A picture that is not among the looks: a display still holding it has not been given a
    /// pattern.
    /// </summary>
    private static readonly Sprite SceneLook = GameHarness.Pixel("scene look");

    /// <summary>The pattern menu's two pickers with its four button pictures, the launcher display and the preview.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly GameHarness H = new();
        public readonly görünüm Menu;
        public readonly top_seçim Picker;
        public readonly SpriteRenderer Launcher, Preview;
        public readonly Image[] ButtonPictures;

        public Rig(int chosenFamily, params (int Family, int Pattern)[] picked)
        {
            H.Set(Keys.Selected, chosenFamily);
            // Families count from 0 and patterns from 1, so (2, 4) raises the flag whose look is
            // Looks[2][3].
            foreach (var (f, p) in picked) H.Set(Keys.Pattern(f, p), 1);
            ButtonPictures = [.. Enumerable.Range(1, 4).Select(i => H.Object("top" + i).Add<Image>())];
            // The start picture makes an untouched button recognisable when the chosen family is
            // out of range.
            foreach (var picture in ButtonPictures) picture.Sprite = SceneLook;
            Menu = H.Object("görünüm").Add<görünüm>();
            // The sprites are handed over before H.Start, so the menu can fill its buttons as it
            // starts.
            Menu.SetPatternSprites(Looks);
            (Menu.top1, Menu.top2, Menu.top3, Menu.top4) = (ButtonPictures[0], ButtonPictures[1], ButtonPictures[2], ButtonPictures[3]);
            Picker = H.Object("top_seçim").Add<top_seçim>();

            var launcher = H.Object("fırlatıcı");
            Launcher = launcher.Add<SpriteRenderer>();
            Launcher.Sprite = SceneLook;
            var display = H.Object("selected").Add<selected>();
            display.SetPatternSprites(Looks);
            // This display sits on an object of its own and draws on the launcher's renderer,
            // while the preview below has its renderer on the same object.
            display.top_atar = launcher;

            var preview = H.Object("önizleme");
            Preview = preview.Add<SpriteRenderer>();
            Preview.Sprite = SceneLook;
            preview.Add<top_görünüm>().SetPatternSprites(Looks);
            H.Start();
        }

        /// <summary>The pattern flags of all families, as "family:flags" with one digit per pattern.</summary>
        public string Flags() => string.Join(" ", Enumerable.Range(0, 4).Select(f =>
            $"{f}:" + string.Concat(Enumerable.Range(1, 4).Select(p => H.Get(Keys.Pattern(f, p))))));

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void On_a_fresh_install_no_display_changes_its_picture_and_the_menu_shows_family_0()
    {
        using var rig = new Rig(chosenFamily: 0);
        rig.H.Frames(3);

        Assert.Same(SceneLook, rig.Launcher.Sprite);
        Assert.Same(SceneLook, rig.Preview.Sprite);
        // The menu buttons show the four looks on offer for the chosen family, whether or not a
        // flag is raised.
        Assert.Equal(Looks[0], rig.ButtonPictures.Select(p => p.Sprite));
    }

    [Theory]
    [InlineData(1, 3, "0:1000 1:0010 2:0000 3:0000")]
    [InlineData(3, 1, "0:1000 1:0000 2:0000 3:1000")]
    [InlineData(0, 4, "0:0001 1:0000 2:0000 3:0000")]
    public void The_exclusive_pick_leaves_one_flag_of_the_family_and_the_launcher_wears_it(int family, int pattern, string flags)
    {
        using var rig = new Rig(family, (0, 1), (family, 2));
        Action[] pick = [rig.Picker.buton1, rig.Picker.buton2, rig.Picker.buton3, rig.Picker.buton4];

        pick[pattern - 1]();
        // The pick writes the store; the launcher changes its sprite on the following frame.
        rig.H.Frame();

        Assert.Equal(flags, rig.Flags());
        Assert.Same(Looks[family][pattern - 1], rig.Launcher.Sprite);
    }

    [Theory]
    [InlineData(1, 3, "0:0000 1:0010 2:0000 3:0000")]
    [InlineData(2, 1, "0:0000 1:0000 2:1000 3:0000")]
    [InlineData(3, 4, "0:0000 1:0000 2:0000 3:0001")]
    public void The_menu_pick_raises_one_flag_of_the_chosen_family_only(int family, int pattern, string flags)
    {
        using var rig = new Rig(family);
        Action[] pick = [rig.Menu.select1, rig.Menu.select2, rig.Menu.select3, rig.Menu.select4];

        pick[pattern - 1]();

        Assert.Equal(flags, rig.Flags());
        Assert.Equal(Looks[family], rig.ButtonPictures.Select(p => p.Sprite));
    }

    [Fact]
    public void With_several_flags_raised_the_lowest_pattern_wins_in_every_display()
    {
        using var rig = new Rig(chosenFamily: 0);
        // The order matters: buton1 sets 0:1000 and select3 adds to it, giving 0:1010. The other
        // way round, the exclusive pick would clear flag 3 and leave nothing to compare.
        rig.Picker.buton1();
        rig.Menu.select3();
        rig.H.Frame();

        Assert.Equal("0:1010 1:0000 2:0000 3:0000", rig.Flags());
        Assert.Same(Looks[0][0], rig.Launcher.Sprite);
        Assert.Same(Looks[0][0], rig.Preview.Sprite);
    }

    [Fact]
    public void The_launcher_follows_the_chosen_family_and_the_preview_the_lowest_family_with_a_pick()
    {
        // The launcher reads family 2 and wears its pattern 4. The preview does not look at the
        // choice: it searches from family 0 up and stops at that family's pattern 2.
        using var rig = new Rig(chosenFamily: 2, (0, 2), (2, 4));
        rig.H.Frame();

        Assert.Same(Looks[2][3], rig.Launcher.Sprite);
        Assert.Same(Looks[0][1], rig.Preview.Sprite);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(99)]
    public void A_chosen_family_outside_0_to_3_writes_no_flag_and_changes_no_picture_but_is_still_logged(int family)
    {
        // One flag outside the picks is raised, so the check below also shows that a bad family
        // clears nothing.
        using var rig = new Rig(family, (1, 2));
        rig.Menu.select1();
        rig.Menu.select4();
        rig.Picker.buton3();
        rig.H.Frame();

        Assert.Equal("0:0000 1:0100 2:0000 3:0000", rig.Flags());
        Assert.Same(SceneLook, rig.Launcher.Sprite);
        Assert.All(rig.ButtonPictures, p => Assert.Same(SceneLook, p.Sprite));
        // The trace line carries the stored number as it is, even when no family matches it.
        Assert.Contains(new LogLine(LogLevel.Trace, $"selected {family}"), rig.H.LogLines.Lines);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    public void The_first_pattern_of_the_second_family_is_greeted_in_the_log(int family, int greetings)
    {
        using var rig = new Rig(family);
        rig.Menu.select1();
        // A second pick follows in the same family, so a count of 1 shows that pattern 2 brings no
        // greeting.
        rig.Menu.select2();

        Assert.Equal(greetings, rig.H.LogLines.Lines.Count(l => l == new LogLine(LogLevel.Debug, görünüm.Select1Line)));
    }

    [Fact]
    public void The_launcher_display_writes_one_trace_line_per_frame()
    {
        using var rig = new Rig(chosenFamily: 3);
        // Drops whatever was logged while starting, so the count covers these four frames alone.
        rig.H.LogLines.Clear();
        rig.H.Frames(4);

        Assert.Equal(4, rig.H.LogLines.Lines.Count(l => l == new LogLine(LogLevel.Trace, "selected 3")));
    }
}
