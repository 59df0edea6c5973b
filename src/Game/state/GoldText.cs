/*
 * Converts gold to culture-independent decimal text and back; whatever ToText writes, TryParse
 * accepts.
 */
using System.Globalization;
using System.Numerics;

namespace CapsuleCats;

/// <summary>Gold as plain decimal text: an optional minus sign and digits, nothing else.</summary>
public static class GoldText
{
    public static string ToText(BigInteger gold) => gold.ToString(CultureInfo.InvariantCulture);

    public static bool TryParse(string? text, out BigInteger gold)
    {
        gold = BigInteger.Zero;
        if (string.IsNullOrEmpty(text)) return false;
        int start = text[0] == '-' ? 1 : 0;
        // A lone "-" would skip the digit loop and make Parse throw.
        if (start == text.Length) return false;
        for (int i = start; i < text.Length; i++)
            if (text[i] is < '0' or > '9') return false;
        // Only ASCII digits after an optional minus get here, so "+5" and " 5" were refused, while
        // "007" gives 7.
        gold = BigInteger.Parse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return true;
    }
}
