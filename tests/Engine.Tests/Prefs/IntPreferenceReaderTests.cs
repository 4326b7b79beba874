/*
 * Holds one integer reader across a run of writes to its own and another key, and checks that its
 * Value follows the store after each.
 */
using CapsuleGuard.Engine.Prefs;

namespace CapsuleGuard.Engine.Tests.Prefs;

public sealed class IntPreferenceReaderTests
{
    [Fact]
    public void A_shared_reader_gives_what_the_store_holds_after_every_write_to_any_key()
    {
        var store = PreferenceStore.InMemory();
        var reader = store.ReaderOf("ölüm");
        Assert.Same(reader, store.ReaderOf("ölüm"));
        Assert.Equal(0, reader.Value);

        store.SetInt("ölüm", 1);
        Assert.Equal(1, reader.Value);
        store.SetInt("score_sayı", 40);
        store.SetInt("ölüm", 0);
        Assert.Equal(0, reader.Value);
        // A text under the key makes the integer reader give 0.
        store.SetString("ölüm", "bir");
        Assert.Equal(0, reader.Value);
        store.SetInt("ölüm", 1);
        Assert.Equal(1, reader.Value);
        Assert.Equal(0, store.ReaderOf("ÖLÜM").Value);
    }
}
