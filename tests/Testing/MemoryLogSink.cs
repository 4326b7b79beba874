/*
 * Gathers the lines of each attached log into one shared list, in arrival order, until cleared.
 */
using CapsuleGuard.Engine.Logging;
using CapsuleGuard.Testing;

namespace CapsuleGuard.Testing;

/// <summary>Keeps every line in memory; tests read it back.</summary>
public sealed class MemoryLogSink
{
    private readonly List<LogLine> lines = new();
    public IReadOnlyList<LogLine> Lines => lines;
    public void Attach(Log log) => log.AddSink(lines.Add);
    /// <summary>
    /// The filter runs when enumerated, not when called, so it sees lines added or cleared since.
    /// </summary>
    public IEnumerable<string> Texts(LogLevel? level = null) =>
        lines.Where(l => level is null || l.Level == level).Select(l => l.Text);
    public void Clear() => lines.Clear();
}
