using System.Numerics;
using CapsuleGuard.Engine.Input;

namespace CapsuleGuard.Desktop.DemoAds;

/// <summary>
/// Where the player's input goes: to the world, or, while a full-screen ad is on screen, to the ad
/// alone. When the ad comes, the world's held keys are released and a held mouse button is let go
/// far off the canvas, so that nothing stays pushed and no button is clicked; a pad button still
/// held when the ad goes reaches the world only once it has been let go.
/// </summary>
internal sealed class InputRoute
{
    public const int MousePointerId = InputPump.MousePointerId;

    /// <summary>Where a pointer is let go when an ad takes the input: off the canvas, over no widget.</summary>
    public static readonly Vector2 FarOffCanvas = new(-100_000, -100_000);

    private readonly HashSet<Key> held = new();
    private HashSet<Key> heldByPads = new();
    private HashSet<Key> heldByPadsBefore = new();
    /// <summary>Pad keys held while an ad was on screen: the world gets them once they are let go and pressed again.</summary>
    private readonly HashSet<Key> padKeysForTheAd = new();
    private readonly List<Key> letGo = new();
    private bool isWorldPointerDown;
    private bool wasCapturing;

    /// <summary>The keys the world holds from this route (the set itself: walking it through an interface would allocate every frame).</summary>
    public HashSet<Key> Held => held;

    /// <summary>Lets the world's key go.</summary>
    public void Release(InputState input, Key key)
    {
        if (held.Remove(key)) input.ReleaseKey(key);
    }

    /// <summary>When a full-screen ad has just come, lets go of everything the world holds.</summary>
    internal void HandOver(InputState input, DemoAdNetwork? ads)
    {
        var capturing = ads is { CapturesInput: true };
        if (capturing && !wasCapturing)
        {
            foreach (var key in held) input.ReleaseKey(key);
            held.Clear();
            if (isWorldPointerDown) input.Pointer(MousePointerId, PointerPhase.Up, FarOffCanvas);
            isWorldPointerDown = false;
        }
        wasCapturing = capturing;
    }

    /// <summary>A key that went down: to the ad on screen, else to the world.</summary>
    internal void Press(InputState input, Key key, DemoAdNetwork? ads)
    {
        if (ads is { CapturesInput: true })
        {
            ads.PressKey(key);
            return;
        }
        input.PressKey(key);
        held.Add(key);
    }

    /// <summary>The keys the pads hold this frame, filled after <see cref="BeginPadFrame"/>.</summary>
    internal HashSet<Key> HeldByPads => heldByPads;

    /// <summary>Keeps last frame's pad keys and starts this frame's empty.</summary>
    internal void BeginPadFrame()
    {
        (heldByPads, heldByPadsBefore) = (heldByPadsBefore, heldByPads);
        heldByPads.Clear();
    }

    /// <summary>
    /// The keys the pads hold this frame: while an ad is on screen, a newly held one presses it there;
    /// otherwise the world holds them, except those held since the ad was on screen.
    /// </summary>
    internal void HoldPadKeys(InputState input, DemoAdNetwork? ads)
    {
        letGo.Clear();
        foreach (var key in padKeysForTheAd)
            if (!heldByPads.Contains(key)) letGo.Add(key);
        foreach (var key in letGo) padKeysForTheAd.Remove(key);

        // Decided once: the keys of the press that closes the ad stay with the ad.
        var capturing = ads is { CapturesInput: true };
        foreach (var key in heldByPads)
        {
            if (capturing)
            {
                if (padKeysForTheAd.Add(key) && !heldByPadsBefore.Contains(key)) ads!.PressKey(key);
            }
            else if (!padKeysForTheAd.Contains(key) && held.Add(key))
            {
                input.PressKey(key);
            }
        }
    }

    /// <summary>A mouse event in canvas pixels: to the ad on screen, else to the world.</summary>
    internal void Pointer(InputState input, PointerPhase phase, Vector2 position, DemoAdNetwork? ads)
    {
        if (ads is { CapturesInput: true })
        {
            ads.Pointer(phase, position);
            return;
        }
        // A move or up for a press the world never saw (it went to an ad) is dropped.
        if (phase != PointerPhase.Down && !isWorldPointerDown) return;
        input.Pointer(MousePointerId, phase, position);
        isWorldPointerDown = phase != PointerPhase.Up;
    }
}
