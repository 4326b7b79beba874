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

/// <summary>Where a store's values are kept between runs.</summary>
public interface IPreferenceBackend : IDisposable
{
    /// <summary>Reads the saved values; a backend that cannot read them reports why and returns none.</summary>
    IReadOnlyDictionary<string, PreferenceValue> Load();

    /// <summary>Saves every value; returns false when the save failed (the old save stays intact).</summary>
    bool Save(IReadOnlyDictionary<string, PreferenceValue> values);
}
