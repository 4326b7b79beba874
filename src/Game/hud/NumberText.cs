using System.Globalization;
using CapsuleGuard.Engine.UI;

namespace CapsuleGuard.Game.Hud;

/// <summary>
/// Writes a label's text from a number on the stack and hands the letters to the label, so a number
/// that changes often (a score) makes no string. Plain decimal digits, no grouping, culture-invariant.
/// </summary>
internal static class NumberText
{
    /// <summary>The longest number: "-2147483648".</summary>
    private const int MostDigits = 11;

    /// <summary>Shows <paramref name="prefix"/> and then <paramref name="number"/> in <paramref name="label"/>.</summary>
    public static void Show(Label label, string prefix, int number)
    {
        Span<char> letters = stackalloc char[prefix.Length + MostDigits];
        prefix.CopyTo(letters);
        number.TryFormat(letters[prefix.Length..], out var digits, default, CultureInfo.InvariantCulture);
        label.SetText(letters[..(prefix.Length + digits)]);
    }
}
