using System.Globalization;

namespace CapsuleCats;

/// <summary>
/// The one text form of every stored date-time: local wall-clock time to the whole second,
/// "yyyy-MM-dd HH:mm:ss", culture-invariant. Fractions of a second are dropped, not rounded.
/// </summary>
public static class DateTimeText
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    public static string ToText(DateTime time) => time.ToString(Format, CultureInfo.InvariantCulture);

    public static DateTime Parse(string text) =>
        DateTime.ParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal);

    public static bool TryParse(string? text, out DateTime time) =>
        DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out time);

    /// <summary>The text of the current local time (from the engine's injectable clock).</summary>
    public static string Now() => ToText(Engine.Time.Now);
}
