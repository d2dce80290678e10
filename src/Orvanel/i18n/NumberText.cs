using System.Globalization;

namespace Orvanel;

/// <summary>
/// Whole numbers as the game's language writes them: points, scores and coins look the same on every screen.
/// The separators are our own table rather than the system's locale data, which differs between machines.
/// </summary>
public static class NumberText
{
    const string NoBreakSpace = "\u00A0", NarrowNoBreakSpace = "\u202F";

    /// <summary>Thousands separator, and the fewest digits a number needs before it is grouped at all.</summary>
    static (string Group, int MinDigits) StyleOf(string code) => code switch
    {
        "en" or "th" => (",", 4),
        "de" or "it" or "nl" or "ro" or "ca" => (".", 4),
        // Four-digit numbers stand ungrouped in these: 1000, but 10 000.
        "es" => (".", 5),
        "pt" => (NoBreakSpace, 5),
        "pl" => (NoBreakSpace, 5),
        "fr" => (NarrowNoBreakSpace, 4),
        "ru" or "hu" or "no" => (NoBreakSpace, 4),
        _ => (",", 4),
    };

    static string? cachedCode;
    static (string Group, int MinDigits) cachedStyle;
    // Board and counters format the same few values again and again; small ones are kept.
    static readonly string?[] small = new string?[1000];

    /// <summary><paramref name="value"/> in the current language's style.</summary>
    public static string Format(long value) => Format(value, Idioma.getIdioma());

    public static string Format(long value, string languageCode)
    {
        if (value >= 0 && value < small.Length) return small[value] ??= value.ToString(CultureInfo.InvariantCulture);
        if (!string.Equals(languageCode, cachedCode, StringComparison.Ordinal))
        {
            cachedStyle = StyleOf(languageCode);
            cachedCode = languageCode;
        }
        var (group, minDigits) = cachedStyle;
        var digits = value.ToString(CultureInfo.InvariantCulture);
        bool negative = digits[0] == '-';
        if (negative) digits = digits[1..];
        if (digits.Length < minDigits) return (negative ? "-" : "") + digits;
        var sb = new System.Text.StringBuilder(digits.Length + digits.Length / 3 * group.Length + 1);
        if (negative) sb.Append('-');
        int head = digits.Length % 3;
        if (head == 0) head = 3;
        sb.Append(digits, 0, head);
        for (int i = head; i < digits.Length; i += 3) sb.Append(group).Append(digits, i, 3);
        return sb.ToString();
    }

    /// <summary>"+" and the number, as prizes and rewards are shown.</summary>
    public static string Plus(long value) => "+" + Format(value);

    /// <summary>Reads a number written by <see cref="Format"/> (or plain digits) back; false when there is none.</summary>
    public static bool TryParse(string? text, out int value)
    {
        value = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (char.IsAsciiDigit(c) || (c == '-' && sb.Length == 0)) sb.Append(c);
            else if (c is '+' or ',' or '.' or ' ' or '\u00A0' or '\u202F') continue;
            else return false;
        }
        return int.TryParse(sb.ToString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
