using System.Text;

namespace CapsuleGuard.Desktop;

/// <summary>
/// Standard output or error, opened the first time something is written to it. Opening the console's
/// streams is a few milliseconds of the start's critical path when the JIT runs them (encodings, the
/// stream, its writer); the game's start writes nothing on its own thread before the first frame, so
/// <see cref="Program.Main"/> opens them on a worker meanwhile. Lines go to the console's own
/// (synchronised) writer in one call each.
/// </summary>
internal sealed class ConsoleWriter(Func<TextWriter> stream) : TextWriter
{
    public override Encoding Encoding => stream().Encoding;
    public override void Write(char value) => stream().Write(value);
    public override void Write(string? value) => stream().Write(value);
    public override void Write(char[] buffer, int index, int count) => stream().Write(buffer, index, count);
    public override void Write(ReadOnlySpan<char> buffer) => stream().Write(buffer);
    public override void WriteLine() => stream().WriteLine();
    public override void WriteLine(string? value) => stream().WriteLine(value);
    public override void WriteLine(ReadOnlySpan<char> buffer) => stream().WriteLine(buffer);
    public override void Flush() => stream().Flush();
}
