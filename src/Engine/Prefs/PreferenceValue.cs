namespace CapsuleGuard.Engine.Prefs;

/// <summary>One stored value: a 32-bit integer or a text.</summary>
public readonly record struct PreferenceValue
{
    private PreferenceValue(int number, string? text) { Number = number; Text = text; }

    public int Number { get; }

    /// <summary>The text, or null when the value is an integer.</summary>
    public string? Text { get; }

    public bool IsText => Text is not null;

    public static PreferenceValue Of(int number) => new(number, null);
    public static PreferenceValue Of(string text) => new(0, text ?? "");
}

/// <summary>How one save went: saved (with an optional note worth logging) or failed, and why.</summary>
public readonly record struct PreferenceSaveResult(bool IsSaved, string Text)
{
    public static PreferenceSaveResult Saved(string note = "") => new(true, note);
    public static PreferenceSaveResult Failed(string why) => new(false, why);
}

/// <summary>Where a store's values are kept between runs.</summary>
public interface IPreferenceBackend : IDisposable
{
    /// <summary>Where the values are kept, for messages (a file path, say).</summary>
    string Location { get; }

    /// <summary>
    /// Reads the saved values, once, on the game's thread, before any save; a backend that cannot
    /// read them says why in the log and returns none.
    /// </summary>
    IReadOnlyDictionary<string, PreferenceValue> Load();

    /// <summary>
    /// Null while saves can be made; otherwise why this backend never saves (a data folder it cannot
    /// write, a file it could not read and would not overwrite). Known once <see cref="Load"/> returns.
    /// </summary>
    string? WhyNotSaving { get; }

    /// <summary>
    /// Where <see cref="Load"/> moved a saved file it could not use (the file's new name), so a player
    /// can be told; null when nothing was set aside. Known once <see cref="Load"/> returns.
    /// </summary>
    string? SetAsidePath => null;

    /// <summary>
    /// Saves every value; when it fails, the previous save stays intact. Called on the store's
    /// writer thread, one call at a time, never at the same time as <see cref="Load"/>; it does not
    /// log (the store reports results on the game's thread). <paramref name="values"/> is the
    /// writer's own copy, reused for a later save: read it during the call, never keep it.
    /// </summary>
    PreferenceSaveResult Save(IReadOnlyDictionary<string, PreferenceValue> values);
}
