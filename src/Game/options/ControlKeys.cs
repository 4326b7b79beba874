using CapsuleGuard.Engine.Input;

namespace CapsuleGuard.Game.Options;

/// <summary>The play actions a player may put on other keys.</summary>
public enum PlayAction { SteerLeft, SteerRight, Fire, Protect, Poison, Pause }

/// <summary>What became of a request to put an action on a key.</summary>
public enum RebindOutcome
{
    /// <summary>The action now has the key.</summary>
    Bound,
    /// <summary>The action now has the key, and the action that had it took the first one's old key.</summary>
    Swapped,
    /// <summary>The key is one the game keeps for itself; nothing changed.</summary>
    Reserved,
}

/// <summary>
/// The keys of the play actions, one key each. Putting an action on a key another action has swaps
/// the two, so no key ever does two things and no action is left without one. While steering has its
/// default arrows, A and D steer too (unless another action has them).
/// </summary>
public sealed record ControlKeys
{
    private readonly Key[] keys;

    private ControlKeys(Key[] keys) => this.keys = keys;

    public static IReadOnlyList<PlayAction> Actions { get; } = Enum.GetValues<PlayAction>();

    public static ControlKeys Defaults { get; } = new([Key.Left, Key.Right, Key.Space, Key.Digit1, Key.Digit2, Key.P]);

    /// <summary>
    /// Keys the game keeps for itself, with what each does: they move through the screens (Escape,
    /// Tab, Enter), switch the window (F11) or the sound (M), so a play action never takes them.
    /// </summary>
    public static IReadOnlyDictionary<Key, string> Reserved { get; } = new Dictionary<Key, string>
    {
        [Key.Escape] = "goes back",
        [Key.Tab] = "moves between buttons",
        [Key.Shift] = "moves back with Tab",
        [Key.Enter] = "presses the panels' buttons",
        [Key.F11] = "switches full screen",
        [Key.M] = "switches the sound off and on",
        [Key.None] = "is no key",
    };

    public Key this[PlayAction action] => keys[(int)action];

    /// <summary>Every key that does <paramref name="action"/>: its own, and A or D beside the default arrows.</summary>
    public IEnumerable<Key> KeysOf(PlayAction action)
    {
        yield return this[action];
        if (action == PlayAction.SteerLeft && this[action] == Key.Left && ActionOf(Key.A) is null) yield return Key.A;
        if (action == PlayAction.SteerRight && this[action] == Key.Right && ActionOf(Key.D) is null) yield return Key.D;
    }

    /// <summary>The action that has <paramref name="key"/> as its own key, or null.</summary>
    public PlayAction? ActionOf(Key key)
    {
        for (var i = 0; i < keys.Length; i++)
            if (keys[i] == key) return (PlayAction)i;
        return null;
    }

    /// <summary>Puts <paramref name="action"/> on <paramref name="key"/>; see <see cref="RebindOutcome"/>.</summary>
    public (ControlKeys Keys, RebindOutcome Outcome, PlayAction? Other) Rebind(PlayAction action, Key key)
    {
        if (Reserved.ContainsKey(key)) return (this, RebindOutcome.Reserved, null);
        var other = ActionOf(key);
        if (other == action) return (this, RebindOutcome.Bound, null);
        var next = (Key[])keys.Clone();
        next[(int)action] = key;
        if (other is { } swapped) next[(int)swapped] = keys[(int)action];
        return (new ControlKeys(next), other is null ? RebindOutcome.Bound : RebindOutcome.Swapped, other);
    }

    /// <summary>
    /// Keys from a list (by <see cref="Actions"/>), each checked: a reserved key or one already
    /// taken by an earlier action falls back to that action's default. Returns the actions that fell back.
    /// </summary>
    public static (ControlKeys Keys, List<PlayAction> FellBack) From(IReadOnlyDictionary<PlayAction, Key> wanted)
    {
        var chosen = (Key[])Defaults.keys.Clone();
        var fellBack = new List<PlayAction>();
        var taken = new HashSet<Key>();
        foreach (var action in Actions)
        {
            var key = wanted.TryGetValue(action, out var k) ? k : Defaults[action];
            if (Reserved.ContainsKey(key) || !taken.Add(key))
            {
                fellBack.Add(action);
                key = Defaults[action];
            }
            chosen[(int)action] = key;
        }
        // A fallen-back default may meet a key another action chose; then every action keeps its default.
        if (chosen.Distinct().Count() != chosen.Length) return (Defaults, [.. Actions]);
        return (new ControlKeys(chosen), fellBack);
    }

    public bool Equals(ControlKeys? other) => other is not null && keys.AsSpan().SequenceEqual(other.keys);

    public override int GetHashCode()
    {
        var hash = new HashCode();
        foreach (var key in keys) hash.Add(key);
        return hash.ToHashCode();
    }

    /// <summary>The action as the options screen and the key hints name it.</summary>
    public static string NameOf(PlayAction action) => action switch
    {
        PlayAction.SteerLeft => "Steer left",
        PlayAction.SteerRight => "Steer right",
        PlayAction.Fire => "Fire",
        PlayAction.Protect => "Protect",
        PlayAction.Poison => "Poison",
        _ => "Pause",
    };

    /// <summary>The name <c>settings.json</c> gives the action.</summary>
    public static string FieldOf(PlayAction action) => action switch
    {
        PlayAction.SteerLeft => "steer_left",
        PlayAction.SteerRight => "steer_right",
        PlayAction.Fire => "fire",
        PlayAction.Protect => "protect",
        PlayAction.Poison => "poison",
        _ => "pause",
    };
}
