using CapsuleGuard.Engine.Logging;

namespace CapsuleGuard.Desktop;

/// <summary>Writes log lines to standard error, each with its level in front.</summary>
internal sealed class ConsoleLogSink(TextWriter output)
{
    public void Write(LogLine line) => output.WriteLine($"[{Prefix(line.Level)}] {line.Text}");

    private static string Prefix(LogLevel level) => level switch
    {
        LogLevel.Trace => "trace",
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };
}
