/*
 * Pins down the names under which the game saves its state and how values behave behind them.
 * Keys.Pattern and Keys.Unlock build names from a family and a pattern number, and the tests fix
 * their spelling, uniqueness and accepted ranges. The remaining tests write through an in-memory
 * PreferenceStore to check defaults, exact name matching and counters that stop at the limits of
 * int. A changed spelling would make values already saved under the old name unreachable, so the
 * expected names are written out as literals.
 */
using System.Text;
using CapsuleGuard.Engine.Prefs;
using CapsuleGuard.Game.State;

namespace CapsuleGuard.Game.Tests.State;

public sealed class StateKeysTests
{
    /// <summary>
    /// The family argument counts from 0 but its name from 1, while the pattern number goes in
    /// unchanged: family 2, pattern 2 gives top3_desen2.
    /// </summary>
    [Theory]
    [InlineData(0, 1, "top1_desen1")]
    [InlineData(0, 4, "top1_desen4")]
    [InlineData(2, 2, "top3_desen2")]
    [InlineData(3, 2, "top4_desen2")]
    [InlineData(3, 4, "top4_desen4")]
    public void The_pattern_key_counts_families_from_one(int family, int pattern, string expected) =>
        Assert.Equal(expected, Keys.Pattern(family, pattern).Name);

    [Theory]
    [InlineData(0, 2, "t1_d2")]
    [InlineData(0, 4, "t1_d4")]
    [InlineData(2, 3, "t3_d3")]
    [InlineData(3, 2, "t4_d2")]
    [InlineData(3, 4, "t4_d4")]
    public void The_unlock_key_counts_families_from_one(int family, int pattern, string expected) =>
        Assert.Equal(expected, Keys.Unlock(family, pattern).Name);

    [Fact]
    public void Every_family_and_pattern_has_a_key_of_its_own()
    {
        var patterns = Enumerable.Range(0, 4).SelectMany(f => Enumerable.Range(1, 4).Select(p => Keys.Pattern(f, p).Name)).ToList();
        // Range(2, 3) yields patterns 2, 3 and 4, so four families give 12 unlock keys against 16
        // pattern keys.
        var unlocks = Enumerable.Range(0, 4).SelectMany(f => Enumerable.Range(2, 3).Select(p => Keys.Unlock(f, p).Name)).ToList();

        Assert.Equal(16, patterns.Distinct().Count());
        Assert.Equal(12, unlocks.Distinct().Count());
        // The names come out family by family, so skipping the first 12 leaves the four of the
        // last family; the unlock list does the same with 9 and three.
        Assert.Equal(["top4_desen1", "top4_desen2", "top4_desen3", "top4_desen4"], patterns.Skip(12));
        Assert.Equal(["t4_d2", "t4_d3", "t4_d4"], unlocks.Skip(9));
    }

    /// <summary>
    /// One step outside each bound: families run from 0 to 3 and patterns from 1 to 4.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(4, 1)]
    [InlineData(0, 0)]
    [InlineData(0, 5)]
    public void A_pattern_key_outside_the_families_or_patterns_is_refused(int family, int pattern) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Keys.Pattern(family, pattern));

    [Theory]
    [InlineData(-1, 2)]
    [InlineData(4, 2)]
    [InlineData(0, 1)] // the first pattern is always open and has no key
    [InlineData(0, 5)]
    public void An_unlock_key_outside_the_families_or_patterns_is_refused(int family, int pattern) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Keys.Unlock(family, pattern));

    /// <summary>
    /// Pairs each key's name in code with its literal spelling, so an edit to either side shows up.
    /// </summary>
    public static TheoryData<string, string> TurkishKeys => new()
    {
        { Keys.KayıtlıLevel.Name, "kayıtlı_level" },
        { Keys.ScoreSayı.Name, "score_sayı" },
        { Keys.Başlat.Name, "başlat" },
        { Keys.Ölüm.Name, "ölüm" },
        { Keys.SağSol.Name, "sağ_sol" },
        { Keys.Giriş.Name, "giriş" },
        { Keys.GeçişAktif.Name, "geçiş_aktif" },
    };

    [Theory]
    [MemberData(nameof(TurkishKeys))]
    public void Keys_with_Turkish_letters_are_spelled_as_saved_and_composed(string key, string saved)
    {
        Assert.Equal(saved, key, StringComparer.Ordinal);
        // In form C a letter such as ö is one code point. The decomposed form looks the same on
        // screen but is a different string to an ordinal comparison.
        Assert.True(key.IsNormalized(NormalizationForm.FormC));
    }

    [Fact]
    public void Keys_never_written_read_zero_and_empty()
    {
        using var store = PreferenceStore.InMemory();

        Assert.Equal(0, store.Get(Keys.KayıtlıLevel));
        Assert.Equal(0, store.Get(Keys.Pattern(3, 4)));
        Assert.Equal("", store.Get(Keys.LevelText));
    }

    [Fact]
    public void The_game_over_flag_is_not_the_same_key_as_a_look_alike_spelling()
    {
        using var store = PreferenceStore.InMemory();
        store.Set(Keys.Ölüm, 1);

        Assert.Equal(0, store.GetInt("olum"));
        // Form D splits ö and ü into a base letter and a combining mark; the store does not
        // normalize names, so this one reads as never written.
        Assert.Equal(0, store.GetInt("ölüm".Normalize(NormalizationForm.FormD)));
        Assert.Equal(1, store.GetInt("ölüm"));
    }

    [Fact]
    public void Adding_to_a_counter_reads_the_current_value_and_writes_the_sum()
    {
        using var store = PreferenceStore.InMemory();
        store.Add(Keys.ScoreSayı, 30);
        store.Add(Keys.ScoreSayı, 20);

        Assert.Equal(50, store.Get(Keys.ScoreSayı));
    }

    /// <summary>
    /// The first row would pass the maximum by 20 and is held there, and the third would fall 4
    /// below the minimum. The last two rows show that ordinary sums near a limit or across
    /// negatives stay exact.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 10, 30, int.MaxValue)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MinValue + 1, -5, int.MinValue)]
    [InlineData(int.MaxValue, -1, int.MaxValue - 1)]
    [InlineData(-3, 1, -2)]
    public void A_counter_stops_at_the_largest_or_smallest_value_instead_of_wrapping(int start, int amount, int expected)
    {
        using var store = PreferenceStore.InMemory();
        store.Set(Keys.ScoreSayı, start);

        store.Add(Keys.ScoreSayı, amount);

        Assert.Equal(expected, store.Get(Keys.ScoreSayı));
        // The store's Add and SavedCount.Add must agree, so the limit holds whichever of them a
        // caller uses.
        Assert.Equal(expected, SavedCount.Add(start, amount));
    }
}
