using System.Globalization;
using System.Runtime.CompilerServices;

namespace CapsuleGuard.Engine.Logging;

/// <summary>How important a log line is; lines below the log's level are dropped before any text is built.</summary>
public enum LogLevel { Trace, Debug, Info, Warning, Error }

/// <summary>A line that reached the log: its level and text.</summary>
public readonly record struct LogLine(LogLevel Level, string Text);

/// <summary>
/// The world's diagnostic log. Lines go to every sink. Info and above are for what a player or an
/// operator should read; the game's diagnostic lines use <see cref="LogLevel.Debug"/> for events
/// (a click, a count after a hit) and <see cref="LogLevel.Trace"/> for lines written every frame or
/// every physics step, so a normal run at info writes nothing while it plays. All numbers are
/// formatted with the invariant culture.
/// </summary>
public sealed class Log
{
    private readonly List<Action<LogLine>> sinks = new();

    public Log(LogLevel level = LogLevel.Info) => Level = level;

    /// <summary>Lines below this level are dropped.</summary>
    public LogLevel Level { get; set; }

    public bool IsEnabled(LogLevel level) => level >= Level;

    public void AddSink(Action<LogLine> sink) => sinks.Add(sink);

    public void Write(LogLevel level, string text)
    {
        if (!IsEnabled(level)) return;
        var line = new LogLine(level, text);
        foreach (var sink in sinks) sink(line);
    }

    /// <summary>Writes a number or other formattable value; no text is built when the level is off.</summary>
    public void Write<T>(LogLevel level, T value) where T : IFormattable
    {
        if (!IsEnabled(level)) return;
        Write(level, value.ToString(null, CultureInfo.InvariantCulture));
    }

    public void Trace(string text) => Write(LogLevel.Trace, text);
    public void Debug(string text) => Write(LogLevel.Debug, text);

    /// <summary>A trace line from an interpolated string, built only when trace lines are written.</summary>
    public void Trace([InterpolatedStringHandlerArgument("")] ref LogLineBuilder<TraceLine> line)
    {
        if (line.IsOn) Write(LogLevel.Trace, line.ToStringAndClear());
    }

    /// <summary>A debug line from an interpolated string, built only when debug lines are written.</summary>
    public void Debug([InterpolatedStringHandlerArgument("")] ref LogLineBuilder<DebugLine> line)
    {
        if (line.IsOn) Write(LogLevel.Debug, line.ToStringAndClear());
    }
    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);
}
