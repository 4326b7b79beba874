using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;

namespace CapsuleGuard.Engine.UI;

/// <summary>
/// Lets the keyboard reach every button of a screen. Tab moves a visible focus to the next button a
/// pointer could click now, Shift+Tab to the previous one, and Enter or Space press the focused button.
/// <list type="bullet">
/// <item>Focus order: the topmost canvas, and within it the topmost panel, comes first; inside one
/// panel buttons go in reading order (top row first, then left to right).</item>
/// <item>A button takes focus only while it can be clicked and a pointer at its centre would reach
/// it, so buttons hidden under an open panel are skipped.</item>
/// <item>Enter or Space press the focused button only when no key binding of the screen owns that
/// key: a screen whose Enter plays keeps playing on Enter.</item>
/// <item>A focused button that can no longer be clicked keeps its place in the order but shows no
/// outline and takes no key presses until it can be clicked again.</item>
/// <item>The arrow keys (a gamepad's D-pad and stick hold them) move the focus too, where nothing
/// else owns them (a key binding, or a component that claimed them, such as steering): Left and
/// Right as Shift+Tab and Tab, Up and Down to the nearest button above or below (or, with none
/// there, as Shift+Tab and Tab).</item>
/// <item>Enter and Space pressed in one frame (a gamepad's A holds both) press the visible focused
/// button alone: both keys are taken, so neither also presses a button bound to it.</item>
/// <item>The focus goes with its button's scene: a removed button is forgotten at once
/// (<see cref="ReleaseRemoved"/>), so nothing of an unloaded scene is kept alive by it.</item>
/// </list>
/// </summary>
public sealed class KeyboardFocus
{
    private readonly EventSystem ui;
    private readonly List<ButtonKeyBinding> bindings = new();
    private readonly List<(Component Owner, Key Key)> claims = new();
    private readonly List<Candidate> candidates = new();
    private readonly List<Canvas> canvasOrder = new();
    private Button? focused;

    private readonly record struct Candidate(Button Button, int Layer, Vector2 Center);

    internal KeyboardFocus(EventSystem ui) => this.ui = ui;

    /// <summary>The button that has the focus, or null; it may be unable to take a press just now.</summary>
    public Button? Focused => focused is { IsRemoved: false } ? focused : null;

    /// <summary>The focused button while it can be pressed: the one the host outlines.</summary>
    public Button? Visible => Focused is { } b && IsReachable(b) ? b : null;

    internal void AddBinding(ButtonKeyBinding binding) => bindings.Add(binding);
    internal void RemoveBinding(ButtonKeyBinding binding) => bindings.Remove(binding);

    /// <summary>Moves focus to <paramref name="button"/> (or clears it with null).</summary>
    public void Focus(Button? button) => focused = button;

    /// <summary>The debug line of a focus moved by a key, before the button's name: what the window tests wait on.</summary>
    public const string FocusLine = "Focus: ";

    private void MoveTo(Button button)
    {
        focused = button;
        if (ui.Log.IsEnabled(Logging.LogLevel.Debug)) ui.Log.Debug(FocusLine + button.Owner.Name);
    }

    /// <summary>
    /// Keeps <paramref name="key"/> from moving or pressing the focus while <paramref name="owner"/>
    /// is active: a component that reads the key itself (steering) claims it.
    /// </summary>
    public void Claim(Component owner, Key key) => claims.Add((owner, key));

    /// <summary>
    /// Enter and Space in one frame (a gamepad's A) press the visible focused button and are taken;
    /// runs before an open panel takes Enter, as the focus then lies on that panel's buttons.
    /// </summary>
    internal void ProcessAccept(InputState input)
    {
        if (!input.WasPressed(Key.Enter) || !input.WasPressed(Key.Space) || Visible is not { } accepted) return;
        input.Take(Key.Enter);
        input.Take(Key.Space);
        accepted.Click();
    }

    internal void Process(InputState input)
    {
        if (input.WasPressed(Key.Tab)) Move(input.IsHeld(Key.Shift) ? -1 : 1);
        if (MovesFocus(input, Key.Left)) Move(-1);
        if (MovesFocus(input, Key.Right)) Move(1);
        if (MovesFocus(input, Key.Up)) MoveVertically(1);
        if (MovesFocus(input, Key.Down)) MoveVertically(-1);
        if (PressesFocus(input, Key.Enter) || PressesFocus(input, Key.Space)) Visible?.Click();
    }

    private bool PressesFocus(InputState input, Key key) => input.WasPressed(key) && !IsBound(key);

    private bool MovesFocus(InputState input, Key key) => input.WasPressed(key) && !IsBound(key);

    /// <summary>True when a live binding on the screen presses a button with this key, or a live component claimed it.</summary>
    private bool IsBound(Key key)
    {
        for (var i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (b.Key == key && !b.IsRemoved && b.Owner.IsActive) return true;
        }
        for (var i = 0; i < claims.Count; i++)
        {
            var (owner, claimed) = claims[i];
            if (claimed == key && !owner.IsRemoved && owner.Owner.IsActive) return true;
        }
        return false;
    }

    /// <summary>The focus and the claims of objects removed this frame go with them.</summary>
    internal void ReleaseRemoved()
    {
        if (focused is { IsRemoved: true }) focused = null;
        claims.RemoveAll(static c => c.Owner.IsRemoved);
    }

    /// <summary>
    /// Moves the focus to the nearest button above (+1) or below (-1) the focused one, in its layer;
    /// with none there, or nothing focused, one step as Tab (-1 for up, as Shift+Tab).
    /// </summary>
    private void MoveVertically(int up)
    {
        var from = Focused;
        CollectCandidates();
        Candidate? best = null;
        var at = -1;
        for (var i = 0; i < candidates.Count; i++)
            if (candidates[i].Button == from) at = i;
        if (at >= 0)
        {
            var here = candidates[at];
            foreach (var c in candidates)
            {
                if (c.Layer != here.Layer || (c.Center.Y - here.Center.Y) * up <= RowTolerance) continue;
                if (best is not { } b || Distance(here, c) < Distance(here, b)) best = c;
            }
        }
        candidates.Clear();
        if (best is { } target) MoveTo(target.Button);
        else Move(-up);
    }

    /// <summary>Rows count first, then the sideways distance.</summary>
    private static float Distance(Candidate from, Candidate to) =>
        MathF.Abs(to.Center.Y - from.Center.Y) * 4 + MathF.Abs(to.Center.X - from.Center.X);

    /// <summary>Moves the focus one step forward (+1) or back (-1) through the screen's buttons.</summary>
    public void Move(int step)
    {
        CollectCandidates();
        if (candidates.Count == 0) { focused = null; return; }
        var at = -1;
        for (var i = 0; i < candidates.Count; i++)
            if (candidates[i].Button == Focused) at = i;
        int next;
        if (at < 0) next = step > 0 ? 0 : candidates.Count - 1;
        else next = ((at + step) % candidates.Count + candidates.Count) % candidates.Count;
        MoveTo(candidates[next].Button);
        candidates.Clear();
    }

    private bool IsReachable(Button button)
    {
        if (!button.CanClick) return false;
        var layout = button.Owner.Get<RectLayout>();
        if (layout is null) return false;
        var hit = ui.HitTest(layout.Rect.Center);
        return hit is not null && EventSystem.ReceiverOf(hit.Owner) == button.Owner;
    }

    /// <summary>
    /// True when something that catches pointers lies over the centre of the button (an open panel),
    /// so a pointer there would not reach it. A button that is not on a canvas is never covered.
    /// </summary>
    public bool IsCovered(Button button)
    {
        var layout = button.Owner.Get<RectLayout>();
        if (layout is null) return false;
        var hit = ui.HitTest(layout.Rect.Center);
        return hit is not null && EventSystem.ReceiverOf(hit.Owner) != button.Owner;
    }

    private void CollectCandidates()
    {
        candidates.Clear();
        // A copy: the hit tests below sort the canvases again.
        canvasOrder.Clear();
        canvasOrder.AddRange(ui.SortedCanvases());
        var layer = 0;
        foreach (var canvas in canvasOrder)
        {
            layer++;
            Collect(canvas.Owner.Transform, layer, ref layer);
        }
        canvasOrder.Clear();
        candidates.Sort(FocusOrder);
    }

    /// <summary>
    /// Walks a canvas's tree in drawing order, giving every panel (a widget that catches pointers and
    /// is not a button) a layer above all before it, and noting each reachable button with its layer.
    /// </summary>
    private void Collect(Core.Transform t, int ownLayer, ref int lastLayer)
    {
        var o = t.Owner;
        if (!o.IsActiveSelf || o.IsDestroyed) return;
        var button = o.Get<Button>();
        if (button is null && IsPanel(o)) ownLayer = ++lastLayer;
        if (button is not null && IsReachable(button))
            candidates.Add(new Candidate(button, ownLayer, o.Get<RectLayout>()!.Rect.Center));
        var children = t.Children;
        for (var i = 0; i < children.Count; i++) Collect(children[i], ownLayer, ref lastLayer);
    }

    private static bool IsPanel(SceneObject o)
    {
        var components = o.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic { Enabled: true, ReceivesPointer: true } and not Label) return true;
        return false;
    }

    private static readonly Comparison<Candidate> FocusOrder = static (a, b) =>
    {
        if (a.Layer != b.Layer) return b.Layer.CompareTo(a.Layer);
        // Rows: centres within a few pixels of each other's height count as one row.
        if (MathF.Abs(a.Center.Y - b.Center.Y) > RowTolerance) return b.Center.Y.CompareTo(a.Center.Y);
        return a.Center.X.CompareTo(b.Center.X);
    };

    /// <summary>Buttons whose centres differ by less than this many canvas pixels in height share a row.</summary>
    private const float RowTolerance = 8f;
}
