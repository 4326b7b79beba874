using CapsuleGuard.Engine.Prefs;

namespace CapsuleGuard.Game.State;

/// <summary>The name of an integer value in the preference store.</summary>
public readonly record struct IntKey(string Name)
{
    public override string ToString() => Name;
}

/// <summary>The name of a text value in the preference store.</summary>
public readonly record struct TextKey(string Name)
{
    public override string ToString() => Name;
}

/// <summary>
/// Every key of the game's saved state, spelled exactly as stored (Turkish letters in NFC). The keys
/// are the game's data model: components share state almost only through them.
/// </summary>
public static class Keys
{
    // Progress and score.
    /// <summary>Levels completed; the level shown is this + 1.</summary>
    public static readonly IntKey KayıtlıLevel = new("kayıtlı_level");
    /// <summary>Score of the level in progress.</summary>
    public static readonly IntKey ScoreSayı = new("score_sayı");
    /// <summary>Best level score ever reached.</summary>
    public static readonly IntKey HighScore = new("high_score");
    /// <summary>0 until a level is completed for the first time, 2 from then on.</summary>
    public static readonly IntKey Başlat = new("başlat");
    /// <summary>Caption of the level about to be played, e.g. "Level 1".</summary>
    public static readonly TextKey LevelText = new("level_text");

    // Play-scene signal.
    /// <summary>Game-over flag: 1 = the game in progress is lost.</summary>
    public static readonly IntKey Ölüm = new("ölüm");
    /// <summary>Why the game in progress was lost (a <c>LossCause</c>); written with "ölüm" = 1, 0 = not known.</summary>
    public static readonly IntKey ÖlümNedeni = new("ölüm_nedeni");

    // Game clock.
    public static readonly IntKey Saat = new("saat");
    public static readonly IntKey Dakika = new("dakika");
    public static readonly IntKey Saniye = new("saniye");

    // Capsule selection, patterns and unlocks.
    /// <summary>Family index (0 to 3) on show in the capsule carousel.</summary>
    public static readonly IntKey SağSol = new("sağ_sol");
    /// <summary>Capsule family in use, 0 to 3.</summary>
    public static readonly IntKey Selected = new("selected");
    /// <summary>Capsule model chosen on the model screen, 1 to 13; 0 = none yet.</summary>
    public static readonly IntKey Top = new("top");
    /// <summary>1 = a rewarded video was watched to its end and its reward is not spent yet.</summary>
    public static readonly IntKey Kazan = new("kazan");
    /// <summary>
    /// Rewards earned beyond the one "kazan" holds, waiting their turn: each refills "kazan" once it
    /// is spent, so rewards spend in the order earned. Never negative; stops at the 32-bit maximum.
    /// </summary>
    public static readonly IntKey BekleyenÖdül = new("bekleyen_ödül");

    // Story, instructions and rating.
    /// <summary>Line of the opening story on show, 0 to 8.</summary>
    public static readonly IntKey Giriş = new("giriş");
    /// <summary>1 = type the current story line (again).</summary>
    public static readonly IntKey Tektur = new("tektur");
    /// <summary>1 = the how-to-play panel has been closed once.</summary>
    public static readonly IntKey Talimat = new("talimat");
    /// <summary>1 = the player has used the web-site button.</summary>
    public static readonly IntKey Rate = new("rate");
    /// <summary>Read by the rate prompt, which needs it to be 1.</summary>
    public static readonly IntKey LevelB = new("level_b");
    /// <summary>The saved file last found unreadable and moved aside that the player was told about (its new path).</summary>
    public static readonly TextKey AyrılanDosya = new("ayrılan_dosya");
    /// <summary>1 selects the backdrop's night tint.</summary>
    public static readonly IntKey Gece = new("gece");

    // Advertising.
    /// <summary>1 = show an interstitial as soon as one is loaded.</summary>
    public static readonly IntKey GeçişAktif = new("geçiş_aktif");

    // Built once, so readers that look them up every frame allocate nothing.
    private static readonly IntKey[,] PatternKeys = BuildKeys(4, 1, 4, (f, p) => $"top{f}_desen{p}");
    private static readonly IntKey[,] UnlockKeys = BuildKeys(4, 2, 4, (f, p) => $"t{f}_d{p}");

    private static IntKey[,] BuildKeys(int families, int firstPattern, int lastPattern, Func<int, int, FormattableString> name)
    {
        var keys = new IntKey[families, lastPattern - firstPattern + 1];
        for (var f = 0; f < families; f++)
            for (var p = firstPattern; p <= lastPattern; p++)
                keys[f, p - firstPattern] = new IntKey(FormattableString.Invariant(name(f + 1, p)));
        return keys;
    }

    /// <summary>
    /// "top" + (family + 1) + "_desen" + pattern: 1 = that pattern is applied to that capsule family.
    /// Family index 0 to 3, pattern 1 to 4.
    /// </summary>
    public static IntKey Pattern(int familyIndex, int pattern)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(familyIndex, 0);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(familyIndex, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(pattern, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(pattern, 4);
        return PatternKeys[familyIndex, pattern - 1];
    }

    /// <summary>
    /// "t" + (family + 1) + "_d" + pattern: 1 = that pattern is unlocked. Family index 0 to 3,
    /// pattern 2 to 4 (pattern 1 is always open and has no key).
    /// </summary>
    public static IntKey Unlock(int familyIndex, int pattern)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(familyIndex, 0);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(familyIndex, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(pattern, 2);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(pattern, 4);
        return UnlockKeys[familyIndex, pattern - 2];
    }
}

/// <summary>Typed reads and writes of the game's keys.</summary>
public static class PreferenceStoreKeyExtensions
{
    public static int Get(this PreferenceStore store, IntKey key) => store.GetInt(key.Name);
    public static void Set(this PreferenceStore store, IntKey key, int value) => store.SetInt(key.Name, value);
    public static string Get(this PreferenceStore store, TextKey key) => store.GetString(key.Name);
    public static void Set(this PreferenceStore store, TextKey key, string value) => store.SetString(key.Name, value);

    /// <summary>
    /// Reads, adds and writes within one step, as every counter of the game does; the count stops at
    /// the ends of the 32-bit range (<see cref="SavedCount.Add"/>).
    /// </summary>
    public static void Add(this PreferenceStore store, IntKey key, int amount) =>
        store.SetInt(key.Name, SavedCount.Add(store.GetInt(key.Name), amount));
}
