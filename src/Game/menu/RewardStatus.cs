using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Menu;

/// <summary>The names the menus give the capsule families 0 to 3.</summary>
public static class FamilyNames
{
    public static readonly IReadOnlyList<string> All = ["Blue Orb", "Red Pill", "Green Gem", "Purple Star"];
}

/// <summary>
/// Says, on the reward screen, what the next reward earns for the chosen family and what is earned
/// already. The texts are rebuilt only when the keys they come from change.
/// </summary>
public sealed class RewardStatus : PatternSprites
{
    /// <summary>The look the next reward earns; disabled when no pattern is left to earn.</summary>
    [Required] public Image nextLook = null!;
    /// <summary>What the next reward earns.</summary>
    [Required] public Label next = null!;
    /// <summary>The family's earned patterns.</summary>
    [Required] public Label earned = null!;

    private readonly int[] flags = new int[3];
    // What the texts on show were made from: family, pending reward and the three unlock flags.
    private (int Family, int Kazan, int D2, int D3, int D4)? shown;

    protected override void OnFrame()
    {
        var family = Prefs.Get(Keys.Selected);
        var kazan = Prefs.Get(Keys.Kazan);
        if (family is < 0 or > 3)
        {
            Show((family, kazan, 0, 0, 0), "Choose a capsule family first.", "");
            nextLook.Enabled = false;
            return;
        }
        for (var n = 2; n <= 4; n++) flags[n - 2] = Prefs.Get(Keys.Unlock(family, n));
        var state = (family, kazan, flags[0], flags[1], flags[2]);
        if (state == shown) return;
        Show(state, NextText(family, flags, kazan == 1), EarnedText(flags));
        var pattern = NextPattern(flags);
        nextLook.Enabled = pattern > 0;
        if (pattern > 0) nextLook.Sprite = PatternSprite(family, pattern);
    }

    /// <summary>The pattern (2 to 4) the next reward earns, or 0 when none can be.</summary>
    private static int NextPattern(IReadOnlyList<int> flags)
    {
        for (var n = 2; n <= 4; n++)
        {
            if (flags[n - 2] == 1) continue;
            return flags[n - 2] == 0 ? n : 0;
        }
        return 0;
    }

    private void Show((int, int, int, int, int) state, string nextText, string earnedText)
    {
        if (state == shown) return;
        shown = state;
        next.Text = nextText;
        earned.Text = earnedText;
    }

    /// <summary>The next reward's pattern, as the unlock spends it: the lowest one not earned.</summary>
    public static string NextText(int family, IReadOnlyList<int> flags, bool rewardWaiting)
    {
        var name = FamilyNames.All[family];
        if (NextPattern(flags) is var n and > 0) return $"Next reward: pattern {n} of the {name} family.";
        if (flags.All(f => f == 1))
            return rewardWaiting
                ? $"Every {name} pattern is earned. Your reward waits for another family."
                : $"Every {name} pattern is earned.";
        return $"No pattern of the {name} family can be earned now.";
    }

    public static string EarnedText(IReadOnlyList<int> flags)
    {
        var list = "1";
        for (var n = 2; n <= 4; n++)
            if (flags[n - 2] == 1) list += ", " + n;
        return $"Earned patterns: {list}";
    }
}

/// <summary>Names the family on show in the carousel; an index outside 0 to 3 keeps the name shown.</summary>
public sealed class FamilyNameLabel : Component
{
    [Required] public Label label = null!;

    protected override void OnFrame()
    {
        var i = Prefs.Get(Keys.SağSol);
        if (i is >= 0 and <= 3) label.Text = FamilyNames.All[i];
    }
}
