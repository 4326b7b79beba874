using System.Globalization;

namespace CapsuleGuard.Game.Hud;

/// <summary>
/// Builds a label's text from a number only when the number changes, so a steady frame builds no
/// string. Plain decimal digits, no grouping, culture-invariant.
/// </summary>
internal sealed class NumberText(string prefix = "")
{
    private int? lastNumber;
    private string text = "";

    public string For(int number)
    {
        if (lastNumber == number) return text;
        lastNumber = number;
        text = prefix + number.ToString(CultureInfo.InvariantCulture);
        return text;
    }
}
