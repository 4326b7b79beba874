using System.Globalization;
using System.Runtime.CompilerServices;

namespace CapsuleGuard.Engine.Logging;

/// <summary>A level that a log line built from an interpolated string is written at.</summary>
public interface ILogLineLevel
{
    static abstract LogLevel Level { get; }
}

/// <summary>Lines of <see cref="Log.Debug(ref LogLineBuilder{DebugLine})"/>.</summary>
public readonly struct DebugLine : ILogLineLevel
{
    public static LogLevel Level => LogLevel.Debug;
}

/// <summary>Lines of <see cref="Log.Trace(ref LogLineBuilder{TraceLine})"/>.</summary>
public readonly struct TraceLine : ILogLineLevel
{
    public static LogLevel Level => LogLevel.Trace;
}

/// <summary>
/// Builds a line from an interpolated string (<c>log.Debug($"{count} hits")</c>) only when the log
/// writes its level: at the usual level a debug or trace line makes no text and no garbage. Numbers
/// are formatted with the invariant culture.
/// </summary>
[InterpolatedStringHandler]
public ref struct LogLineBuilder<TLevel> where TLevel : ILogLineLevel
{
    private DefaultInterpolatedStringHandler text;

    public LogLineBuilder(int literalLength, int formattedCount, Log log, out bool shouldAppend)
    {
        IsOn = shouldAppend = log.IsEnabled(TLevel.Level);
        text = IsOn ? new DefaultInterpolatedStringHandler(literalLength, formattedCount, CultureInfo.InvariantCulture) : default;
    }

    /// <summary>True when the line is written: its text is built.</summary>
    internal bool IsOn { get; }

    public void AppendLiteral(string value) => text.AppendLiteral(value);
    public void AppendFormatted<T>(T value) => text.AppendFormatted(value);
    public void AppendFormatted<T>(T value, string? format) => text.AppendFormatted(value, format);
    public void AppendFormatted<T>(T value, int alignment, string? format = null) => text.AppendFormatted(value, alignment, format);
    public void AppendFormatted(ReadOnlySpan<char> value) => text.AppendFormatted(value);
    public void AppendFormatted(string? value) => text.AppendFormatted(value);

    internal string ToStringAndClear() => text.ToStringAndClear();
}
