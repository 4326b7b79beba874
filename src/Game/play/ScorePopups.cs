using System.Numerics;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Game.Play;

/// <summary>
/// Short "+30" texts that rise from where a walker earned its points and fade. A fixed set of
/// labels, made with the scene, is used over and over (the oldest one when all are busy), and each
/// number is written into its label without a string, so a frame with points in the air allocates
/// nothing. They run in real time, so the points that complete a level still rise on the frozen
/// level-complete panel.
/// </summary>
public sealed class ScorePopups : Component
{
    /// <summary>How long one text stays, in seconds.</summary>
    public const float LifeSeconds = 1.0f;
    /// <summary>How far it rises in that time, in canvas pixels.</summary>
    public const float RisePixels = 70f;
    /// <summary>The part of its life at the end in which it fades out.</summary>
    private const float FadeShare = 0.4f;

    /// <summary>The labels used in turn, on the canvas, hidden while not in use.</summary>
    [Required] public Label[] popups = [];
    public Color humanColor = new(0.55f, 0.85f, 1f);
    public Color monsterColor = new(1f, 0.85f, 0.25f);

    private float[] ages = [];
    private Vector2[] starts = [];
    private RectLayout[] layouts = [];

    /// <summary>How many texts are in the air now.</summary>
    public int ShowingCount
    {
        get
        {
            var count = 0;
            foreach (var p in popups) if (p.Owner.IsActiveSelf) count++;
            return count;
        }
    }

    protected override void OnWake()
    {
        ages = new float[popups.Length];
        starts = new Vector2[popups.Length];
        layouts = [.. popups.Select(p => p.Owner.Require<RectLayout>())];
        foreach (var p in popups) p.Owner.SetActive(false);
    }

    /// <summary>Shows "+points" rising from a point of the world (a walker's head).</summary>
    public void Show(int points, Vector3 worldPosition, bool isHuman)
    {
        if (popups.Length == 0) return;
        var slot = 0;
        for (var i = 0; i < popups.Length; i++)
        {
            if (!popups[i].Owner.IsActiveSelf) { slot = i; break; }
            if (ages[i] > ages[slot]) slot = i;
        }
        var label = popups[slot];
        label.SetText("+", points);
        label.Color = isHuman ? humanColor : monsterColor;
        starts[slot] = World.Camera.WorldToCanvas(worldPosition);
        ages[slot] = 0;
        Place(slot, 0);
        label.Owner.SetActive(true);
    }

    protected override void OnFrame()
    {
        var step = Time.UnscaledDeltaTime;
        for (var i = 0; i < popups.Length; i++)
        {
            if (!popups[i].Owner.IsActiveSelf) continue;
            ages[i] += step;
            if (ages[i] >= LifeSeconds)
            {
                popups[i].Owner.SetActive(false);
                continue;
            }
            Place(i, ages[i] / LifeSeconds);
        }
    }

    /// <summary>Puts text <paramref name="slot"/> where it is at <paramref name="progress"/> (0 to 1) of its life.</summary>
    private void Place(int slot, float progress)
    {
        var label = popups[slot];
        // Fast at first, slowing down as it rises.
        var rise = RisePixels * (1 - (1 - progress) * (1 - progress));
        layouts[slot].Position = new Vector3(starts[slot] + new Vector2(0, rise), 0);
        var fade = progress < 1 - FadeShare ? 1 : (1 - progress) / FadeShare;
        label.Color = label.Color.WithAlpha(fade);
    }
}
