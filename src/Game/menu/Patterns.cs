using System.Globalization;
using CapsuleGuard.Engine.Core;
using CapsuleGuard.Engine.Input;
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Engine.Rendering;
using CapsuleGuard.Engine.UI;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Menu;

/// <summary>
/// The sixteen pattern looks, one sprite per family (1 to 4) and pattern (1 to 4), named like the
/// pattern keys. The components that show or offer patterns all carry them.
/// </summary>
public abstract class PatternSprites : Component
{
    [Required] public Sprite top1_desen1 = null!;
    [Required] public Sprite top1_desen2 = null!;
    [Required] public Sprite top1_desen3 = null!;
    [Required] public Sprite top1_desen4 = null!;
    [Required] public Sprite top2_desen1 = null!;
    [Required] public Sprite top2_desen2 = null!;
    [Required] public Sprite top2_desen3 = null!;
    [Required] public Sprite top2_desen4 = null!;
    [Required] public Sprite top3_desen1 = null!;
    [Required] public Sprite top3_desen2 = null!;
    [Required] public Sprite top3_desen3 = null!;
    [Required] public Sprite top3_desen4 = null!;
    [Required] public Sprite top4_desen1 = null!;
    [Required] public Sprite top4_desen2 = null!;
    [Required] public Sprite top4_desen3 = null!;
    [Required] public Sprite top4_desen4 = null!;

    /// <summary>The look of a pattern (1 to 4) of a family index (0 to 3).</summary>
    public Sprite PatternSprite(int familyIndex, int pattern) => (familyIndex, pattern) switch
    {
        (0, 1) => top1_desen1, (0, 2) => top1_desen2, (0, 3) => top1_desen3, (0, 4) => top1_desen4,
        (1, 1) => top2_desen1, (1, 2) => top2_desen2, (1, 3) => top2_desen3, (1, 4) => top2_desen4,
        (2, 1) => top3_desen1, (2, 2) => top3_desen2, (2, 3) => top3_desen3, (2, 4) => top3_desen4,
        (3, 1) => top4_desen1, (3, 2) => top4_desen2, (3, 3) => top4_desen3, (3, 4) => top4_desen4,
        _ => throw new ArgumentOutOfRangeException(nameof(pattern), $"There is no pattern {pattern} of family {familyIndex}."),
    };

    /// <summary>Fills all sixteen looks from [family index][pattern - 1].</summary>
    public void SetPatternSprites(IReadOnlyList<IReadOnlyList<Sprite>> looks)
    {
        (top1_desen1, top1_desen2, top1_desen3, top1_desen4) = (looks[0][0], looks[0][1], looks[0][2], looks[0][3]);
        (top2_desen1, top2_desen2, top2_desen3, top2_desen4) = (looks[1][0], looks[1][1], looks[1][2], looks[1][3]);
        (top3_desen1, top3_desen2, top3_desen3, top3_desen4) = (looks[2][0], looks[2][1], looks[2][2], looks[2][3]);
        (top4_desen1, top4_desen2, top4_desen3, top4_desen4) = (looks[3][0], looks[3][1], looks[3][2], looks[3][3]);
    }

    /// <summary>The chosen family index, or -1 when "selected" holds a value outside 0 to 3.</summary>
    protected int ChosenFamily()
    {
        var f = Prefs.Get(Keys.Selected);
        return f is >= 0 and <= 3 ? f : -1;
    }

    /// <summary>The first picked pattern (1 to 4) of a family, in pattern order, or 0 when none is.</summary>
    protected int FirstPicked(int familyIndex)
    {
        for (var n = 1; n <= 4; n++)
            if (Prefs.Get(Keys.Pattern(familyIndex, n)) == 1) return n;
        return 0;
    }
}

/// <summary>
/// The pattern menu: fills the four pattern buttons' pictures with the chosen family's looks when it
/// starts, and offers a pick that only raises the pattern's flag (the family's other flags stay).
/// </summary>
public sealed class görünüm : PatternSprites
{
    public const string Select1Line = "ohooo hemşerim";

    [Required] public Image top1 = null!;
    [Required] public Image top2 = null!;
    [Required] public Image top3 = null!;
    [Required] public Image top4 = null!;

    protected override void OnStart()
    {
        var f = ChosenFamily();
        if (f < 0) return;
        top1.Sprite = PatternSprite(f, 1);
        top2.Sprite = PatternSprite(f, 2);
        top3.Sprite = PatternSprite(f, 3);
        top4.Sprite = PatternSprite(f, 4);
    }

    public void select1()
    {
        Raise(1);
        if (Prefs.Get(Keys.Selected) == 1) Log.Debug(Select1Line);
    }

    public void select2() => Raise(2);
    public void select3() => Raise(3);
    public void select4() => Raise(4);

    private void Raise(int pattern)
    {
        var f = ChosenFamily();
        if (f >= 0) Prefs.Set(Keys.Pattern(f, pattern), 1);
    }
}

/// <summary>The exclusive pick: the chosen family's pattern flag becomes 1 and its other three 0.</summary>
public sealed class top_seçim : Component
{
    public void buton1() => Pick(1);
    public void buton2() => Pick(2);
    public void buton3() => Pick(3);
    public void buton4() => Pick(4);

    private void Pick(int pattern)
    {
        var f = Prefs.Get(Keys.Selected);
        if (f is < 0 or > 3) return;
        Prefs.Set(Keys.Pattern(f, pattern), 1);
        for (var n = 1; n <= 4; n++)
            if (n != pattern) Prefs.Set(Keys.Pattern(f, n), 0);
    }
}

/// <summary>
/// Shows the chosen family's picked pattern on <see cref="top_atar"/> (the launcher) every frame;
/// with nothing picked the launcher keeps its look. Never put it on a capsule: a capsule's sprite is
/// its kind.
/// </summary>
public sealed class selected : PatternSprites
{
    [Required] public SceneObject top_atar = null!;

    protected override void OnFrame()
    {
        var value = Prefs.Get(Keys.Selected);
        if (Log.IsEnabled(LogLevel.Trace)) Log.Trace("selected " + value.ToString(CultureInfo.InvariantCulture));
        if (value is < 0 or > 3) return;
        var n = FirstPicked(value);
        if (n > 0 && top_atar.Get<SpriteRenderer>() is { } renderer) renderer.Sprite = PatternSprite(value, n);
    }
}

/// <summary>
/// Shows, on its own object, the first picked pattern of any family (family 1 pattern 1 first),
/// whatever family is chosen. Never put it on a capsule: a capsule's sprite is its kind.
/// </summary>
public sealed class top_görünüm : PatternSprites
{
    private SpriteRenderer top = null!;

    protected override void OnStart() => top = Owner.Require<SpriteRenderer>();

    protected override void OnFrame()
    {
        for (var f = 0; f < 4; f++)
        {
            var n = FirstPicked(f);
            if (n == 0) continue;
            top.Sprite = PatternSprite(f, n);
            return;
        }
    }
}

/// <summary>
/// Marks the chosen family's pattern in use (its lowest picked one, as the launcher shows it), and
/// says how a locked pattern opens when it is pressed, by key (1 to 4) or pointer: the lock's catcher
/// takes the pointer while the pattern is locked, as the disabled button itself takes nothing.
/// </summary>
public sealed class PatternMarks : Component
{
    /// <summary>One mark per pattern button, entry n − 1 for pattern n.</summary>
    [Required] public SceneObject[] marks = [];
    /// <summary>The lock pictures of patterns 2 to 4 (entries 0 to 2), shown while locked.</summary>
    [Required] public Image[] locks = [];
    /// <summary>Over each locked pattern's whole button, taking the pointer while the lock shows; entries as <see cref="locks"/>.</summary>
    [Required] public Image[] catchers = [];
    [Required] public Label hint = null!;
    /// <summary>The keys that press patterns 1 to 4.</summary>
    public Key[] keys = [];

    protected override void OnFrame()
    {
        var family = Prefs.Get(Keys.Selected);
        var inUse = family is >= 0 and <= 3 ? PatternInUse(family) : 0;
        for (var i = 0; i < marks.Length; i++) marks[i].SetActive(i == inUse - 1);
        for (var i = 0; i < catchers.Length; i++) catchers[i].Enabled = locks[i].Enabled;
        for (var i = 0; i < locks.Length && i + 1 < keys.Length; i++)
            if (locks[i].Enabled && World.Input.WasPressed(keys[i + 1])) Tell(i + 2);
    }

    /// <summary>The pattern a press on a locked one's catcher asks about (2 to 4).</summary>
    public void Tell(int pattern)
    {
        var family = Prefs.Get(Keys.Selected);
        if (family is < 0 or > 3) return;
        hint.Text = LockedText(pattern, NextLocked(family), Rewards.Waiting(Prefs));
        hint.Owner.SetActive(true);
    }

    private int PatternInUse(int family)
    {
        for (var n = 1; n <= 4; n++)
            if (Prefs.Get(Keys.Pattern(family, n)) == 1) return n;
        return 0;
    }

    private int NextLocked(int family)
    {
        for (var n = 2; n <= 4; n++)
            if (Prefs.Get(Keys.Unlock(family, n)) != 1) return n;
        return 0;
    }

    public static string LockedText(int pattern, int nextLocked, int waiting)
    {
        if (waiting > 0) return $"A reward waits: open Earn patterns and it opens pattern {nextLocked}.";
        if (pattern <= nextLocked) return $"Pattern {pattern} opens with your next reward: a video or the gift.";
        return $"Pattern {pattern} opens after pattern {nextLocked}: each reward opens the lowest locked one.";
    }
}
