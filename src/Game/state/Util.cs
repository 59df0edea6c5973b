using System.Globalization;
using System.Numerics;
using System.Text;

namespace CapsuleCats;

/// <summary>
/// Small shared services: short gold text, time spans, the test-mode debug log and the analytics
/// wrappers. The pointer test and the advert wrappers live in other files of this partial class.
/// </summary>
public static partial class Util
{
    static readonly string[] s_suffixes = ["", "K", "M", "B", "T", "a", "b", "c", "d", "e"];
    static readonly BigInteger s_thousand = 1000;
    static readonly BigInteger s_tenMillion = 10_000_000;
    static readonly BigInteger s_ulongMax = ulong.MaxValue;

    /// <summary>
    /// The short text of a gold amount: "999", "1.23 K", "1000 K", "2 M" ... "999 e". Past "e" (10^30 and
    /// more) the suffixes go on as "aa", "ab" ... "zz", "aaa" ... so an amount of any size shows.
    /// </summary>
    public static string ChangeShortNumberForUI(BigInteger gold, bool underPoint)
    {
        if (gold < s_thousand) return gold.ToString(CultureInfo.InvariantCulture);
        int i = 0;
        float shown = 0;
        var value = gold;
        while (value >= s_thousand)
        {
            // The suffix is chosen before the shown number is rounded: 999,999 is "1000 K".
            if (value < s_tenMillion) shown = (int)value / 1000f;
            value /= s_thousand;
            i++;
        }
        var number = underPoint
            ? shown.ToString(".##", CultureInfo.InvariantCulture)
            : shown.ToString(CultureInfo.InvariantCulture);
        return number + " " + Suffix(i);
    }

    /// <summary>
    /// Shows the short text of a gold amount in a text, making a new string only when what it shows
    /// changes: the gold counter ticks up every earning but mostly within the same "1.23 B".
    /// </summary>
    public static void ShowShortNumber(CapsuleCats.Engine.Text text, BigInteger gold, bool underPoint)
    {
        Span<char> shown = stackalloc char[48];
        if (TryWriteShortNumber(gold, underPoint, shown, out int length)) ShowChars(text, shown[..length]);
        else text.text = ChangeShortNumberForUI(gold, underPoint);
    }

    /// <summary><see cref="ShowShortNumber(CapsuleCats.Engine.Text, BigInteger, bool)"/> for an amount that is no
    /// big number: a count running between two amounts shows one each frame without making one.</summary>
    public static void ShowShortNumber(CapsuleCats.Engine.Text text, ulong gold, bool underPoint)
    {
        Span<char> shown = stackalloc char[48];
        if (TryWriteShortNumber(gold, 0, underPoint, shown, out int length)) ShowChars(text, shown[..length]);
        else text.text = ChangeShortNumberForUI(gold, underPoint);
    }

    /// <summary><see cref="ShowShortNumber(CapsuleCats.Engine.Text, BigInteger, bool)"/> for a tally, read in place:
    /// the HUD shows the record's gold after every earning without making a number of it.</summary>
    public static void ShowShortNumber(CapsuleCats.Engine.Text text, GoldTally gold, bool underPoint)
    {
        Span<char> shown = stackalloc char[48];
        bool written;
        int length;
        if (!gold.HasDigits || gold.Limbs.Length > GoldTally.StackLimbs)
            written = TryWriteShortNumber(gold.Value, underPoint, shown, out length);
        else
        {
            Span<uint> work = stackalloc uint[gold.Limbs.Length];
            gold.Limbs.CopyTo(work);
            written = TryWriteShortNumber(work, underPoint, shown, out length);
        }
        if (written) ShowChars(text, shown[..length]);
        else text.text = ChangeShortNumberForUI(gold.Value, underPoint);
    }

    static void ShowChars(CapsuleCats.Engine.Text text, ReadOnlySpan<char> shown)
    {
        if (!text.text.AsSpan().SequenceEqual(shown)) text.text = new string(shown);
    }

    // ChangeShortNumberForUI into a buffer, with arithmetic that makes nothing (BigInteger's division would
    // make a new number each step); false for an amount too large for the buffers on the stack.
    static bool TryWriteShortNumber(BigInteger gold, bool underPoint, Span<char> into, out int written)
    {
        written = 0;
        if (gold < s_thousand) return gold.TryFormat(into, out written, default, CultureInfo.InvariantCulture);
        if (gold <= s_ulongMax) return TryWriteShortNumber((ulong)gold, 0, underPoint, into, out written);
        if (gold.GetByteCount(isUnsigned: true) > GoldTally.StackLimbs * 4) return false;
        Span<uint> limbs = stackalloc uint[GoldTally.StackLimbs];
        int used = GoldTally.WriteLimbs(gold, limbs);
        return TryWriteShortNumber(limbs[..used], underPoint, into, out written);
    }

    // An amount of zero or more as 32-bit digits, least significant first; divided in place.
    static bool TryWriteShortNumber(Span<uint> limbs, bool underPoint, Span<char> into, out int written)
    {
        int used = GoldTally.UsedLength(limbs);
        int groups = 0;
        // Past 64 bits no shown number is taken yet (that waits for an amount below 10^7): only the thousands count.
        while (used > 2)
        {
            GoldTally.DivideInPlace(limbs[..used], 1000);
            used = GoldTally.UsedLength(limbs[..used]);
            groups++;
        }
        ulong value = used switch
        {
            0 => 0,
            1 => limbs[0],
            _ => ((ulong)limbs[1] << 32) | limbs[0],
        };
        return TryWriteShortNumber(value, groups, underPoint, into, out written);
    }

    // The short text of value * 1000^groups.
    static bool TryWriteShortNumber(ulong value, int groups, bool underPoint, Span<char> into, out int written)
    {
        written = 0;
        if (groups == 0 && value < 1000) return value.TryFormat(into, out written, default, CultureInfo.InvariantCulture);
        int i = groups;
        float shown = 0;
        while (value >= 1000)
        {
            if (value < 10_000_000) shown = (int)value / 1000f;
            value /= 1000;
            i++;
        }
        bool ok = underPoint
            ? shown.TryFormat(into, out int n, ".##", CultureInfo.InvariantCulture)
            : shown.TryFormat(into, out n, default, CultureInfo.InvariantCulture);
        var suffix = Suffix(i);
        if (!ok || n + 1 + suffix.Length > into.Length) return false;
        into[n] = ' ';
        suffix.AsSpan().CopyTo(into[(n + 1)..]);
        written = n + 1 + suffix.Length;
        return true;
    }

    /// <summary>The suffix for 1000^index: the classic table, then two letters "aa".."zz", then three ...</summary>
    public static string Suffix(int index)
    {
        if (index < s_suffixes.Length) return s_suffixes[index];
        // Made once each: the HUD asks for the suffix of a late game's gold after every earning.
        if (index < s_madeSuffixes.Length) return s_madeSuffixes[index] ??= MakeSuffix(index);
        return MakeSuffix(index);
    }

    // Two and three letters: up to "zzz" and more than any gold a game reaches.
    static readonly string?[] s_madeSuffixes = new string?[s_suffixes.Length + 26 * 26 + 26 * 26 * 26];

    static string MakeSuffix(int index)
    {
        long n = index - s_suffixes.Length;
        int length = 2;
        long span = 26 * 26;
        while (n >= span)
        {
            n -= span;
            length++;
            span *= 26;
        }
        var letters = new StringBuilder(length);
        letters.Length = length;
        for (int k = length - 1; k >= 0; k--)
        {
            letters[k] = (char)('a' + (int)(n % 26));
            n /= 26;
        }
        return letters.ToString();
    }

    /// <summary>
    /// Real seconds from <paramref name="latest"/> to <paramref name="now"/> (local date-time texts), with fractions:
    /// both are read through the clock's zone, so a span across a daylight-saving change counts the hour that was
    /// skipped or repeated once. A reading the zone shows twice is taken as its first pass, for both texts alike.
    /// </summary>
    public static double countOffSeconds(string latest, string now) =>
        (DateTimeText.Instant(DateTimeText.Parse(now), Engine.Time.Zone, WallClockChoice.Earlier)
         - DateTimeText.Instant(DateTimeText.Parse(latest), Engine.Time.Zone, WallClockChoice.Earlier)).TotalSeconds;

    /// <summary>Short duration text: "59m", "1h", "1.5h", "2h" (hours to one decimal, halves away from zero).</summary>
    public static string DayCount(double timeSecond)
    {
        double hours = Math.Floor(timeSecond / 3600);
        if (hours < 1) return $"{(long)(timeSecond / 60)}m";
        if (timeSecond % 3600 == 0) return hours.ToString("0", CultureInfo.InvariantCulture) + "h";
        // decimal so that 1.95 h (7,020 s) rounds up as written, not as its binary neighbour 1.9499...
        if (timeSecond < 1e15)
            return Math.Round((decimal)timeSecond / 3600m, 1, MidpointRounding.AwayFromZero)
                .ToString("0.#", CultureInfo.InvariantCulture) + "h";
        return Math.Round(timeSecond / 3600, 1, MidpointRounding.AwayFromZero)
            .ToString("0.#", CultureInfo.InvariantCulture) + "h";
    }

    /// <summary>A debug line that appears only in test mode (<see cref="ForTest.IsTest"/>).</summary>
    public static void DebugLog(string text)
    {
        if (ForTest.IsTest) Engine.Debug.Log(text);
    }

    /// <summary>An analytics event without parameters.</summary>
    public static void SendData(string text) => GameServices.Analytics.LogEvent(text);

    /// <summary>An analytics event with one integer parameter, always named "time".</summary>
    public static void SendData(string text, int number) => GameServices.Analytics.LogEvent(text, "time", number);
}
