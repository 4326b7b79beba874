// The UI event system: routes pointers to widgets (the down's widget gets the drags and the up, a
// button clicks on an up over it) and Escape and Enter to the topmost open covering panel.
// - Assumes canvas pixels, origin bottom-left, y up, for both pointers and widgets.
// - Data: per pointer id the object that got the down, the hovered button, the open panels.

using System.Numerics;
using CapsuleGuard.Engine.Audio;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;

namespace CapsuleGuard.Engine.UI;

/// <summary>
/// Routes pointers to widgets. A pointer going down hits the topmost widget that receives pointers;
/// the event system remembers, per pointer id, which object got the down, sends it the drags and the
/// up, and clicks a button when the up comes over the button that got the down. Escape and Enter go
/// to the topmost open <see cref="CoveringPanel"/> first. It also keeps the button under the resting
/// mouse, which a host draws as hovered.
/// </summary>
public sealed class EventSystem
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly List<CoveringPanel> coveringPanels = new();
    private readonly Dictionary<int, SceneObject> pressedBy = new();
    private readonly List<Graphic> drawOrder = new();
    private readonly List<Canvas> sortedCanvases = new();

    internal EventSystem(World world)
    {
        this.world = world;
        Focus = new KeyboardFocus(this);
    }

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal Logging.Log Log => world.Log;

    /// <summary>
    /// The button a click at the mouse's place would press now (found after this frame's input), or
    /// null: no mouse, nothing there, or a button that takes no clicks.
    /// </summary>
    public Button? Hovered { get; private set; }

    /// <summary>The keyboard's way to every button: Tab, Shift+Tab, Enter and Space.</summary>
    public KeyboardFocus Focus { get; }

    /// <summary>The sound every button click makes (see <see cref="Button.PlaysClickSound"/>); null for none.</summary>
    public Sound? ClickSound { get; set; }

    internal void AddCanvas(Canvas c) => canvases.Add(c);
    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);
    internal void AddCoveringPanel(CoveringPanel p) => coveringPanels.Add(p);
    internal void RemoveCoveringPanel(CoveringPanel p) => coveringPanels.Remove(p);

    /// <summary>The open covering panel drawn on top, which Escape and Enter go to; null when none is open.</summary>
    public CoveringPanel? TopmostOpenPanel
    {
        get
        {
            if (!AnyPanelOpen()) return null;
            // From the top of the drawing down: the first widget inside an open panel names it.
            var order = CollectDrawOrder();
            for (var i = order.Count - 1; i >= 0; i--)
                for (var t = order[i].Owner.Transform; t is not null; t = t.Parent)
                    if (t.Owner.Get<CoveringPanel>() is { IsOpen: true } panel) return panel;
            return null;
        }
    }

    private bool AnyPanelOpen()
    {
        for (var i = 0; i < coveringPanels.Count; i++)
            if (coveringPanels[i].IsOpen) return true;
        return false;
    }

    /// <summary>Escape and Enter of this frame to the topmost open covering panel, which takes them.</summary>
    private void RouteKeysToPanel(InputState input)
    {
        var escape = input.WasPressed(Key.Escape);
        var enter = input.WasPressed(Key.Enter);
        if (!escape && !enter) return;
        if (TopmostOpenPanel is not { } panel) return;
        // Both are taken first: the panel may close, and the key must not reach the screen below.
        if (escape) input.Take(Key.Escape);
        if (enter) input.Take(Key.Enter);
        if (escape) panel.Close?.Click();
        if (enter) panel.Main?.Click();
    }

    internal void ProcessInput(InputState input)
    {
        var events = input.PointerEvents;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Phase)
            {
                case PointerPhase.Down: Down(e.PointerId, e.Position); break;
                case PointerPhase.Move: Move(e.PointerId, e.Position); break;
                case PointerPhase.Up: Up(e.PointerId, e.Position); break;
            }
        }
        // A gamepad's A (Enter and Space at once) on a focused button is that button's alone.
        Focus.ProcessAccept(input);
        RouteKeysToPanel(input);
        Focus.Process(input);
        Hovered = input.HoverPosition is { } at ? ButtonAt(at) : null;
    }

    private Button? ButtonAt(Vector2 position)
    {
        var hit = HitTest(position);
        var receiver = hit is null ? null : ReceiverOf(hit.Owner);
        return receiver?.Get<Button>() is { CanClick: true } button ? button : null;
    }

    private void Down(int id, Vector2 position)
    {
        var hit = HitTest(position);
        if (hit is null) return;
        var target = ReceiverOf(hit.Owner);
        if (target is null) return;
        pressedBy[id] = target;
        if (target.Get<Button>() is { } button && button.CanClick) button.IsPressed = true;
        target.Get<EventTrigger>()?.Send(PointerEventKind.PointerDown, new PointerEventData(id, position));
    }

    private void Move(int id, Vector2 position)
    {
        if (!pressedBy.TryGetValue(id, out var target) || target.IsDestroyed) return;
        target.Get<EventTrigger>()?.Send(PointerEventKind.Drag, new PointerEventData(id, position));
    }

    private void Up(int id, Vector2 position)
    {
        if (!pressedBy.Remove(id, out var target) || target.IsDestroyed) return;
        target.Get<EventTrigger>()?.Send(PointerEventKind.PointerUp, new PointerEventData(id, position));
        if (target.Get<Button>() is { } button)
        {
            button.IsPressed = false;
            var under = HitTest(position);
            if (under is not null && ReceiverOf(under.Owner) == target) button.Click();
        }
    }

    /// <summary>Forgets the widgets of objects removed this frame, so a pointer held over them keeps nothing alive.</summary>
    internal void ReleaseRemoved()
    {
        // Removing while walking is allowed for a dictionary and allocates nothing.
        foreach (var (id, target) in pressedBy)
            if (target.IsDestroyed) pressedBy.Remove(id);
        if (Hovered is { Owner.IsDestroyed: true }) Hovered = null;
        Focus.ReleaseRemoved();
        drawOrder.Clear();
        sortedCanvases.Clear();
    }

    /// <summary>The nearest object, from the hit one upwards, that has a button or an event trigger.</summary>
    internal static SceneObject? ReceiverOf(SceneObject o)
    {
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var owner = t.Owner;
            if (owner.Get<Button>() is not null || owner.Get<EventTrigger>() is not null) return owner;
            if (owner.Get<Canvas>() is not null) return null;
        }
        return null;
    }

    /// <summary>The topmost active widget under the point that receives pointers.</summary>
    public Graphic? HitTest(Vector2 position)
    {
        var order = CollectDrawOrder();
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var g = order[i];
            if (!g.ReceivesPointer) continue;
            var layout = g.Owner.Get<RectLayout>();
            if (layout is not null && layout.Rect.Contains(position)) return g;
        }
        return null;
    }

    /// <summary>
    /// Every active widget of every canvas, bottom first: canvases by sort order, then each canvas's
    /// tree depth-first, so later children lie above earlier ones. The list is reused; do not keep it.
    /// </summary>
    public IReadOnlyList<Graphic> CollectDrawOrder()
    {
        drawOrder.Clear();
        var canvasOrder = SortedCanvases();
        for (var i = 0; i < canvasOrder.Count; i++) Collect(canvasOrder[i].Owner.Transform);
        return drawOrder;
    }

    /// <summary>The active canvases, bottom first. The list is reused; do not keep it.</summary>
    internal IReadOnlyList<Canvas> SortedCanvases()
    {
        sortedCanvases.Clear();
        foreach (var c in canvases)
        {
            if (!c.Owner.IsActive || c.Owner.IsDestroyed) continue;
            // Insertion keeps equal orders in creation order.
            var at = sortedCanvases.Count;
            while (at > 0 && sortedCanvases[at - 1].SortOrder > c.SortOrder) at--;
            sortedCanvases.Insert(at, c);
        }
        return sortedCanvases;
    }

    private void Collect(Core.Transform t)
    {
        var o = t.Owner;
        if (!o.IsActiveSelf || o.IsDestroyed) return;
        // By index: walking the read-only list with foreach would box an enumerator per object.
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { Enabled: true } g) drawOrder.Add(g);
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i]);
    }
}
