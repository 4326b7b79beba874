using CapsuleGuard.Engine.Rendering;

namespace CapsuleGuard.Game.Play;

/// <summary>
/// The frame-by-frame walking animation that the walkers and the general walking characters share.
/// Each keeps its own state in its own fields (frame timer, next frame, direction) and hands them in
/// by reference, so the components keep their given fields and this code exists once.
/// </summary>
internal static class FrameAnimation
{
    /// <summary>
    /// Adds <paramref name="deltaSeconds"/> × 5 to the timer; true, with the timer back at 0, once it has
    /// passed 0.2 (so a frame changes at the first step after more than 0.04 s). The rest is dropped.
    /// </summary>
    public static bool TimerElapsed(ref float animasyonzaman, float deltaSeconds)
    {
        animasyonzaman += deltaSeconds * 5;
        if ((double)animasyonzaman <= 0.2) return false;
        animasyonzaman = 0;
        return true;
    }

    /// <summary>Back-and-forth mode, one frame on: 0, 1, 2, 3, 2, 1, 0, 1, … for four frames.</summary>
    public static void BackAndForth(Sprite[] frames, SpriteRenderer renderer, ref bool ilerigeri, ref int sayac)
    {
        if (ilerigeri)
        {
            renderer.Sprite = frames[sayac];
            sayac++;
            if (sayac == frames.Length)
            {
                ilerigeri = false;
                sayac = frames.Length - 1;
            }
        }
        else
        {
            sayac--;
            renderer.Sprite = frames[sayac];
            if (sayac == 0)
            {
                ilerigeri = true;
                sayac = 1;
            }
        }
    }

    /// <summary>Loop mode, one frame on: 0, 1, 2, 3, 0, 1, … for four frames (only while going forwards).</summary>
    public static void Loop(Sprite[] frames, SpriteRenderer renderer, bool ilerigeri, ref int sayac)
    {
        if (!ilerigeri) return;
        renderer.Sprite = frames[sayac];
        sayac++;
        if (sayac == frames.Length) sayac = 0;
    }
}
