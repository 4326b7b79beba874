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
/// already, and, when a pattern opens while the screen is on show, which one. The texts are rebuilt
/// only when the keys they come from change.
/// </summary>
public sealed class RewardStatus : PatternSprites
{
    /// <summary>The look the next reward earns; disabled when no pattern is left to earn.</summary>
    [Required] public Image nextLook = null!;
    /// <summary>What the next reward earns.</summary>
    [Required] public Label next = null!;
    /// <summary>The family's earned patterns.</summary>
    [Required] public Label earned = null!;
    /// <summary>The caption under <see cref="nextLook"/>, hidden with it.</summary>
    public Label? nextCaption;
    /// <summary>The pattern that opened last while the screen is on show; empty until one does.</summary>
    public Label? news;

    private readonly int[] flags = new int[3];
    // What the texts on show were made from: family, rewards waiting and the three unlock flags.
    private (int Family, int Waiting, int D2, int D3, int D4)? shown;
    // The family and flags seen last, from the screen's start: a reward brought here is spent in
    // its first frame and is news too.
    private (int Family, int D2, int D3, int D4)? seen;

    protected override void OnStart()
    {
        var family = Prefs.Get(Keys.Selected);
        if (family is >= 0 and <= 3) seen = (family, Prefs.Get(Keys.Unlock(family, 2)), Prefs.Get(Keys.Unlock(family, 3)), Prefs.Get(Keys.Unlock(family, 4)));
    }

    protected override void OnFrame()
    {
        var family = Prefs.Get(Keys.Selected);
        var waiting = Rewards.Waiting(Prefs);
        if (family is < 0 or > 3)
        {
            Show((family, waiting, 0, 0, 0), "Choose a capsule family first.", "");
            ShowNextLook(false);
            return;
        }
        for (var n = 2; n <= 4; n++) flags[n - 2] = Prefs.Get(Keys.Unlock(family, n));
        var state = (family, waiting, flags[0], flags[1], flags[2]);
        if (state == shown) return;
        TellOpened(family);
        Show(state, NextText(family, flags, waiting), EarnedText(flags));
        var pattern = NextPattern(flags);
        ShowNextLook(pattern > 0);
        if (pattern > 0) nextLook.Sprite = PatternSprite(family, pattern);
    }

    private void ShowNextLook(bool shown)
    {
        nextLook.Enabled = shown;
        if (nextCaption is not null) nextCaption.Enabled = shown;
    }

    /// <summary>Names a pattern of the family on show that was locked when last seen and is earned now.</summary>
    private void TellOpened(int family)
    {
        var before = seen;
        seen = (family, flags[0], flags[1], flags[2]);
        if (news is null || before is not { } was || was.Family != family) return;
        int[] wasFlags = [was.D2, was.D3, was.D4];
        for (var n = 4; n >= 2; n--)
            if (wasFlags[n - 2] == 0 && flags[n - 2] == 1)
            {
                news.Text = OpenedText(family, n);
                return;
            }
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

    public static string OpenedText(int family, int pattern) =>
        $"Pattern {pattern} of the {FamilyNames.All[family]} family is open!";

    /// <summary>The next reward's pattern, as the unlock spends it: the lowest one not earned.</summary>
    public static string NextText(int family, IReadOnlyList<int> flags, int waiting)
    {
        var name = FamilyNames.All[family];
        if (NextPattern(flags) is var n and > 0) return $"Next reward: pattern {n} of the {name} family.";
        if (flags.All(f => f == 1))
            return waiting switch
            {
                0 => $"Every {name} pattern is earned.",
                1 => $"Every {name} pattern is earned. Your reward waits for another family.",
                _ => $"Every {name} pattern is earned. Your {waiting} rewards wait for another family.",
            };
        return $"No pattern of the {name} family can be earned now.";
    }

    public static string EarnedText(IReadOnlyList<int> flags)
    {
        var list = "1";
        for (var n = 2; n <= 4; n++)
            if (flags[n - 2] == 1) list += ", " + n;
        return $"Earned patterns: {list}";
    }

    /// <summary>
    /// What the rewards not yet spent will bring, for the screens that do not spend them (the main
    /// screen, the patterns): empty when none waits.
    /// </summary>
    public static string WaitingText(int family, int locked, int waiting)
    {
        if (waiting <= 0) return "";
        var rewards = waiting == 1 ? "A reward waits" : $"{waiting} rewards wait";
        if (family is < 0 or > 3) return $"{rewards}: choose a capsule family";
        var name = FamilyNames.All[family];
        if (locked == 0) return $"{rewards}: every {name} pattern is open, so it waits for another family";
        var opened = Math.Min(waiting, locked);
        return opened == 1 ? $"New pattern for the {name} family: open Rewards" : $"{opened} new patterns for the {name} family: open Rewards";
    }
}

/// <summary>
/// Marks the button that leads to the rewards while a reward waits (a badge with the count), and
/// says beside it what the waiting rewards will bring.
/// </summary>
public sealed class RewardBadge : Component
{
    [Required] public SceneObject badge = null!;
    [Required] public Label count = null!;
    public Label? news;

    private (int Family, int Locked, int Waiting)? shown;

    protected override void OnFrame()
    {
        var family = Prefs.Get(Keys.Selected);
        var state = (family, Rewards.LockedPatterns(Prefs, family), Rewards.Waiting(Prefs));
        if (state == shown) return;
        shown = state;
        var waiting = state.Item3;
        badge.SetActive(waiting > 0);
        count.Text = waiting > 99 ? "99+" : waiting.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (news is null) return;
        news.Text = RewardStatus.WaitingText(family, state.Item2, waiting);
        news.Owner.SetActive(news.Text.Length > 0);
    }
}

/// <summary>
/// The reward screen's offers say when they cannot pay: with every pattern of the chosen family
/// open, both videos are switched off and say so; after the one video of a visit, the watch button
/// says why it is grey. The no-video notice, while it shows, has the place to itself.
/// </summary>
public sealed class RewardOffers : Component
{
    public const string WatchedText = "Video watched. Come back to Rewards for another.";

    [Required] public Button watch = null!;
    [Required] public Button bonus = null!;
    [Required] public Label reason = null!;
    /// <summary>The notice that no video is ready; the reason hides while it shows.</summary>
    public Label? notice;

    protected override void OnFrame()
    {
        var family = Prefs.Get(Keys.Selected);
        var full = family is >= 0 and <= 3 && Rewards.LockedPatterns(Prefs, family) == 0;
        if (full)
        {
            watch.Enabled = false;
            bonus.Enabled = false;
        }
        var text = full ? FullText(family) : !watch.Interactable ? WatchedText : "";
        if (reason.Text != text) reason.Text = text;
        reason.Owner.SetActive(text.Length > 0 && notice is not { Owner.IsActiveSelf: true });
    }

    public static string FullText(int family) => $"Every {FamilyNames.All[family]} pattern is open: no video can earn more here.";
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
