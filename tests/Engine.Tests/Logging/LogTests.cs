/*
 * Checks that log lines under the level cost nothing and that written lines look the same in any
 * culture. Each test makes its own Log with a level, adds a list as its sink and logs through
 * interpolated strings. The first test measures the bytes allocated on its own thread, so its
 * class sits in a collection that does not run in parallel with others.
 */
using System.Globalization;
using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Engine.Tests.Logging;

/// <summary>Log lines, counted alone where their bytes are counted: tests running beside them would be seen in the count.</summary>
[Collection(nameof(LogTests))]
public sealed class LogTests
{
    [Fact]
    public void A_debug_or_trace_line_below_the_level_builds_no_text_and_reads_none_of_its_values()
    {
        var log = new Log(LogLevel.Info);
        var lines = new List<LogLine>();
        log.AddSink(lines.Add);
        var read = 0;
        // A side effect inside the interpolated string: if a skipped line still evaluated its
        // values, read would no longer be 0.
        int Read() => ++read;
        var score = 1234.5;
        // Runs the skipped path a few times before measuring, so that one-time costs of the first
        // calls stay out of the byte count.
        for (var i = 0; i < 10; i++) log.Debug($"warm {i}");

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            log.Debug($"Score {score:0.0} after {i} hits ({Read()})");
            log.Trace($"step {i}: {score}");
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(0, read);
        Assert.Empty(lines);
    }

    [Theory]
    [InlineData(LogLevel.Trace, 2)]
    [InlineData(LogLevel.Debug, 1)]
    public void A_line_at_or_above_the_level_says_its_values_in_the_invariant_culture(LogLevel level, int written)
    {
        var culture = CultureInfo.CurrentCulture;
        // A decimal comma, if the line asked the player's culture.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        // Under this culture 1234.5 would be written as "1234,5", so the expected texts below can
        // only match if the line ignores it.
        comma.NumberFormat.NumberDecimalSeparator = ",";
        CultureInfo.CurrentCulture = comma;
        try
        {
            var log = new Log(level);
            var lines = new List<LogLine>();
            log.AddSink(lines.Add);
            var score = 1234.5;
            log.Debug($"Score {score:0.0} after {3} hits, {"ok"}");
            log.Trace($"step {score,8}");

            // At Trace both lines reach the sink; at Debug the Trace line is dropped and one
            // remains.
            Assert.Equal(written, lines.Count);
            Assert.Equal(new LogLine(LogLevel.Debug, "Score 1234.5 after 3 hits, ok"), lines[0]);
            // The value takes 6 characters and is padded to 8, which with the space after "step"
            // gives three spaces.
            if (written == 2) Assert.Equal(new LogLine(LogLevel.Trace, "step   1234.5"), lines[1]);
        }
        finally
        {
            // Put back in a finally block, so a failed assert does not leave the comma culture to
            // whatever runs next.
            CultureInfo.CurrentCulture = culture;
        }
    }
}

/// <summary>
/// Both attributes take their name from nameof(LogTests). The names have to match, or the tests
/// would fall into a collection without this setting.
/// </summary>
[CollectionDefinition(nameof(LogTests), DisableParallelization = true)]
public sealed class LogCollection;
