/*
 * Checks a gold count that is changed in place against plain BigInteger arithmetic. A property
 * test draws random starts and runs of earnings, a table pins carries and sign changes, and a last
 * case offers a buffer that is too small. The first two end in AssertReadsAs, which compares the
 * tally's readings with texts and values made from the expected BigInteger. BigInteger is thus the
 * model, and a change to how the tally stores its digits must keep matching it.
 */
using System.Numerics;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;

namespace CapsuleCats.Game.Tests.State;

/// <summary>The gold count that takes earnings in place: exactly what big-number arithmetic gives, in every reading.</summary>
public sealed class GoldTallyTests
{
    // Amounts of every size a game sees and past it: 0, small, around the 32- and 64-bit edges, a late game's,
    // and now and then a negative one (a record's odd value).
    static Gen<BigInteger> Amount() =>
        from size in Gen.Choose(0, 40)
        from bytes in Gen.ArrayOf(Gen.Choose(0, 255).Select(b => (byte)b), size)
        from edge in Gen.Elements(BigInteger.Zero, BigInteger.One, uint.MaxValue, ulong.MaxValue, BigInteger.Pow(2, 96) - 1)
        from kind in Gen.Choose(0, 9)
        select kind switch
        {
            0 => edge,
            1 => -new BigInteger(bytes, isUnsigned: true),
            _ => new BigInteger(bytes, isUnsigned: true),
        };

    static void AssertReadsAs(BigInteger expected, GoldTally tally)
    {
        // The largest sum is 31 amounts of 40 bytes, below 31 x 2^320, so its 98 digits and a sign
        // fit with room to spare.
        Span<char> digits = stackalloc char[256];
        Assert.True(tally.TryFormat(digits, out int written));
        Assert.Equal(GoldText.ToText(expected), digits[..written].ToString());
        var shown = new CapsuleCats.Engine.Text();
        Util.ShowShortNumber(shown, tally, true);
        Assert.Equal(Util.ChangeShortNumberForUI(expected, true), shown.text);
        Assert.Equal(expected, tally.Value);
    }

    [Property(MaxTest = 400)]
    public Property Earnings_added_in_place_sum_exactly_as_big_numbers_do()
    {
        return Prop.ForAll(Amount().ToArbitrary(), Gen.ListOf(Amount()).Select(l => l.Take(30).ToArray()).ToArbitrary(), (start, earnings) =>
        {
            var tally = new GoldTally();
            tally.Set(start);
            var expected = start;
            foreach (var earning in earnings)
            {
                tally.Add(earning);
                expected += earning;
            }
            AssertReadsAs(expected, tally);
            var copy = new GoldTally();
            // The copy starts with its own 123, so CopyFrom must replace what is there; adding to
            // it would leave the sum 123 too high.
            copy.Add(123);
            copy.CopyFrom(tally);
            Assert.True(copy.SameAs(tally));
            AssertReadsAs(expected, copy);
            // If the two shared storage, this would change both and SameAs would stay true.
            copy.Add(1);
            Assert.False(copy.SameAs(tally));
            Assert.Equal(expected + 1, copy.Value);
        });
    }

    [Theory]
    [InlineData("4294967295", "1", "4294967296")]
    [InlineData("18446744073709551615", "1", "18446744073709551616")]
    [InlineData("79228162514264337593543950335", "79228162514264337593543950335", "158456325028528675187087900670")]
    [InlineData("1", "18446744073709551616", "18446744073709551617")]
    [InlineData("0", "0", "0")]
    [InlineData("-5", "3", "-2")]
    [InlineData("5", "-7", "-2")]
    [InlineData("1000000000000000000000000000000", "1000000000", "1000000000000000000001000000000")]
    public void Carries_run_through_every_digit_and_signs_count(string start, string earning, string total)
    {
        var tally = new GoldTally();
        tally.Set(BigInteger.Parse(start));
        tally.Add(BigInteger.Parse(earning));
        AssertReadsAs(BigInteger.Parse(total), tally);
    }

    [Fact]
    public void A_digit_buffer_too_short_for_the_amount_is_refused()
    {
        var tally = new GoldTally();
        tally.Set(BigInteger.Pow(10, 30));
        tally.Add(1);
        // 10^30 + 1 has 31 digits, one more than fits, so TryFormat must return false rather than
        // a cut number.
        Span<char> digits = stackalloc char[30];

        Assert.False(tally.TryFormat(digits, out _));
    }
}
