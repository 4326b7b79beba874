using System.Globalization;
using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Engine.Tests.UI;

public sealed class PointerRoutingTests
{
    /// <summary>
    /// Two canvases of widgets, in canvas pixels. The lower canvas (sort order 0): "back", a large
    /// button; "front", a small button above it with an "icon" image inside; "cover", an image without
    /// a handler over a corner of "back"; a "caption" label over another corner; "hidden", an inactive
    /// button over "back"; "pad", an event trigger; "off" (disabled) and "dim" (not interactive)
    /// buttons. The upper canvas (sort order 1, made first): "popup", a button over a corner of "front".
    /// </summary>
    private sealed class Rig
    {
        public readonly World World = new();
        public readonly List<string> Log = new();
        private readonly Dictionary<string, SceneObject> widgets = new();
        private bool hasPendingInput;

        /// <summary>Named places to point at.</summary>
        private static readonly Dictionary<string, Vector2> Points = new()
        {
            ["back"] = new(230, 370),
            ["front"] = new(265, 265),
            ["icon"] = new(290, 290),
            ["overlap"] = new(330, 330),   // front and popup
            ["popup"] = new(360, 360),
            ["caption"] = new(390, 390),   // over back
            ["cover"] = new(220, 220),     // over back
            ["hidden"] = new(230, 300),    // over back
            ["pad"] = new(700, 300),
            ["off"] = new(1000, 300),
            ["dim"] = new(1000, 500),
            ["outside"] = new(100, 650),
        };

        public Rig()
        {
            var upper = Canvas("upper", 1);
            var lower = Canvas("lower", 0);
            AddButton("back", lower, new(300, 300), 200);
            var front = AddButton("front", lower, new(300, 300), 80);
            Widget("icon", front, new(300, 300), 40).Add<Image>();
            Widget("cover", lower, new(220, 220), 40).Add<Image>();
            Widget("caption", lower, new(380, 380), 40).Add<Label>().Text = "caption";
            AddButton("hidden", lower, new(230, 300), 30).SetActive(false);
            var pad = Widget("pad", lower, new(700, 300), 200);
            pad.Add<Image>();
            pad.Add<EventTrigger>().Entries =
            [
                Entry(PointerEventKind.PointerDown, "down"),
                Entry(PointerEventKind.Drag, "drag"),
                Entry(PointerEventKind.PointerUp, "up"),
            ];
            AddButton("off", lower, new(1000, 300), 100).Require<Button>().Enabled = false;
            AddButton("dim", lower, new(1000, 500), 100).Require<Button>().Interactable = false;
            AddButton("popup", upper, new(340, 340), 60);
            World.Frame(0);
        }

        private SceneObject Canvas(string name, int order)
        {
            var o = World.Create(name);
            o.Add<Canvas>().SortOrder = order;
            o.Add<RectLayout>().Fill();
            return o;
        }

        private SceneObject Widget(string name, SceneObject parent, Vector2 center, float size)
        {
            var o = World.Create(name, parent: parent);
            // Laid out in the whole canvas, whatever the parent's rectangle.
            var parentRect = parent.Require<RectLayout>().Rect;
            o.Add<RectLayout>().Place(Vector2.Zero, center - parentRect.Min, new Vector2(size, size), new Vector2(0.5f, 0.5f));
            widgets[name] = o;
            return o;
        }

        private SceneObject AddButton(string name, SceneObject parent, Vector2 center, float size)
        {
            var o = Widget(name, parent, center, size);
            o.Add<Image>();
            o.Add<Button>().AddListener(() => Log.Add("click " + name));
            return o;
        }

        private EventTrigger.Entry Entry(PointerEventKind kind, string what) =>
            new(kind) { Listeners = [e => Log.Add(string.Create(CultureInfo.InvariantCulture, $"pad {what} {e.PointerId}"))] };

        /// <summary>
        /// Plays a script: "down 0 front", "move 1 pad", "up 0 back" queue pointer events (several
        /// may share a frame); "frame" runs one; "hide X", "disable X", "destroy X" act on a widget
        /// after the queued events have had their frame. The last frame runs at the end.
        /// </summary>
        public void Play(string script)
        {
            foreach (var step in script.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                var words = step.Split(' ');
                switch (words[0])
                {
                    case "down" or "move" or "up":
                        var phase = words[0] switch { "down" => PointerPhase.Down, "move" => PointerPhase.Move, _ => PointerPhase.Up };
                        World.Input.Pointer(int.Parse(words[1], CultureInfo.InvariantCulture), phase, Points[words[2]]);
                        hasPendingInput = true;
                        break;
                    case "frame": RunFrame(); break;
                    default:
                        if (hasPendingInput) RunFrame();
                        var target = widgets[words[1]];
                        switch (words[0])
                        {
                            case "hide": target.SetActive(false); break;
                            case "disable": target.Require<Button>().Enabled = false; break;
                            case "destroy": World.Destroy(target); break;
                            default: throw new ArgumentException($"Unknown step '{step}'.");
                        }
                        break;
                }
            }
            RunFrame();
        }

        /// <summary>Rests the mouse at a named place (null: no mouse over the game), runs a frame, and says what is hovered.</summary>
        public string? HoverAt(string? point)
        {
            World.Input.Hover(point is null ? null : Points[point]);
            RunFrame();
            return World.Ui.Hovered?.Owner.Name;
        }

        private void RunFrame()
        {
            World.Frame(1 / 60.0);
            hasPendingInput = false;
        }
    }

    [Theory]
    // the pointer script, what the widgets heard in order
    [InlineData("down 0 front; up 0 front", "click front")]                                     // a tap clicks the topmost button: front, a later sibling, lies above back
    [InlineData("down 0 icon; up 0 icon", "click front")]                                       // an image inside a button is part of it
    [InlineData("down 0 back; up 0 back", "click back")]                                        // where nothing lies above it, back takes the tap
    [InlineData("down 0 overlap; up 0 overlap", "click popup")]                                 // the higher canvas is on top though made first
    [InlineData("down 0 caption; up 0 caption", "click back")]                                  // a label lets the pointer through
    [InlineData("down 0 cover; up 0 cover", "")]                                                // an image without a handler stops it
    [InlineData("down 0 hidden; up 0 hidden", "click back")]                                    // an inactive widget is not hit
    [InlineData("down 0 front; up 0 back", "")]                                                 // a release off the button does not click
    [InlineData("down 0 back; up 0 front", "")]                                                 // a press elsewhere released on the button does not click
    [InlineData("down 0 front; move 0 outside; up 0 front", "click front")]                     // sliding off and back before the release still clicks
    [InlineData("down 0 front; frame; frame; up 0 front", "click front")]                       // the release may come frames later
    [InlineData("down 0 front; down 1 popup; up 1 front; up 0 front", "click front")]           // each pointer clicks only the button it went down on
    [InlineData("down 0 back; down 1 back; up 1 back; up 0 back", "click back|click back")]     // two pointers on one button click it twice
    [InlineData("down 0 off; up 0 off", "")]                                                    // a disabled button does not click
    [InlineData("down 0 dim; up 0 dim", "")]                                                    // a button that is not interactive does not click
    [InlineData("down 0 front; disable front; up 0 front", "")]                                 // a button disabled while held does not click
    [InlineData("down 0 front; hide front; up 0 front", "")]                                    // a button hidden while held does not click
    [InlineData("down 0 pad; move 0 outside; up 0 outside", "pad down 0|pad drag 0|pad up 0")]  // a trigger keeps the pointer it caught, wherever it goes
    [InlineData("down 0 pad; move 1 pad; up 1 pad; move 0 pad", "pad down 0|pad drag 0")]       // another pointer does not drag it
    [InlineData("down 0 outside; move 0 pad; up 0 pad", "")]                                    // a pointer that went down on nothing drags nothing
    [InlineData("down 0 pad; destroy pad; frame; move 0 pad; up 0 pad", "pad down 0")]          // a removed trigger hears no more
    public void Pointers_reach_the_topmost_receiving_widget_and_stay_with_it_until_released(string script, string heard)
    {
        var rig = new Rig();
        rig.Play(script);

        Assert.Equal(heard.Length == 0 ? [] : heard.Split('|'), rig.Log);
    }

    [Fact]
    public void A_button_looks_pressed_while_a_pointer_that_went_down_on_it_is_held()
    {
        var rig = new Rig();
        var front = rig.World.Find("front")!.Require<Button>();
        var off = rig.World.Find("off")!.Require<Button>();

        rig.World.Input.Pointer(0, PointerPhase.Down, new Vector2(265, 265));
        rig.World.Input.Pointer(1, PointerPhase.Down, new Vector2(1000, 300));
        rig.World.Frame(1 / 60.0);
        Assert.True(front.IsPressed);
        Assert.False(off.IsPressed);

        rig.World.Input.Pointer(0, PointerPhase.Up, new Vector2(100, 650));
        rig.World.Frame(1 / 60.0);
        Assert.False(front.IsPressed);
    }

    [Theory]
    [InlineData("front", "front")]
    [InlineData("icon", "front")]       // a picture on a button is part of it
    [InlineData("overlap", "popup")]    // the topmost, as for a click
    [InlineData("caption", "back")]     // a label lets the mouse through
    [InlineData("cover", null)]         // an image without a handler stops it
    [InlineData("off", null)]           // a button that takes no clicks is not hovered
    [InlineData("dim", null)]
    [InlineData("pad", null)]           // an event trigger is not a button
    [InlineData("outside", null)]
    [InlineData(null, null)]            // no mouse over the game
    public void The_hovered_button_is_the_one_a_click_where_the_mouse_rests_would_press(string? point, string? hovered)
    {
        var rig = new Rig();
        Assert.Equal(hovered, rig.HoverAt(point));
    }

    [Fact]
    public void The_hovered_button_follows_what_lies_under_the_resting_mouse_as_buttons_come_and_go()
    {
        var rig = new Rig();
        Assert.Equal("back", rig.HoverAt("hidden"));
        rig.World.Find("hidden")!.SetActive(true);
        Assert.Equal("hidden", rig.HoverAt("hidden"));
        rig.World.Destroy(rig.World.Find("hidden"));
        rig.World.Frame(1 / 60.0);
        Assert.Equal("back", rig.HoverAt("hidden"));
    }
}
