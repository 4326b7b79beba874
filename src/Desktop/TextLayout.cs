namespace CapsuleGuard.Desktop;

/// <summary>Breaks a label's text into lines that fit a width, at spaces, keeping explicit line breaks.</summary>
public static class TextLayout
{
    /// <summary>
    /// The lines of <paramref name="text"/> no wider than <paramref name="maxWidth"/> as measured by
    /// <paramref name="measureWidth"/>. A single word wider than the whole width stays on its own line
    /// rather than being cut.
    /// </summary>
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measureWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (measureWidth(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length == 0 || measureWidth(candidate) <= maxWidth)
                {
                    line = candidate;
                }
                else
                {
                    lines.Add(line);
                    line = word;
                }
            }
            lines.Add(line);
        }
        return lines;
    }
}
