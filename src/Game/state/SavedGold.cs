using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CapsuleCats;

/// <summary>
/// A gold count as the save file holds it, decimal text: either an amount, written digit by digit straight
/// into the file (a save makes no string for it), or the text itself as it was read or set (which may be
/// null or no number at all; the record's check judges that).
/// </summary>
[JsonConverter(typeof(SavedGoldJsonConverter))]
public readonly struct SavedGold
{
    readonly BigInteger _amount;

    public SavedGold(BigInteger amount)
    {
        _amount = amount;
        Tally = null;
        Text = null;
        IsAmount = true;
    }

    /// <summary>The amount a tally holds when it is written (the game's own counts, read in place).</summary>
    public SavedGold(GoldTally amount)
    {
        _amount = BigInteger.Zero;
        Tally = amount;
        Text = null;
        IsAmount = true;
    }

    public SavedGold(string? text)
    {
        _amount = BigInteger.Zero;
        Tally = null;
        Text = text;
        IsAmount = false;
    }

    public BigInteger Amount => Tally?.Value ?? _amount;
    public GoldTally? Tally { get; }
    public string? Text { get; }
    public bool IsAmount { get; }

    public static readonly SavedGold Zero = new(BigInteger.Zero);
}

internal sealed class SavedGoldJsonConverter : JsonConverter<SavedGold>
{
    // Decimal digits of the largest amount written without a heap buffer (about 2^1600).
    const int StackDigits = 512;

    public override bool HandleNull => true;

    // Any token but text or null fails in the reader, which names the key, as for any text key.
    public override SavedGold Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        new(reader.TokenType == JsonTokenType.Null ? null : reader.GetString());

    public override void Write(Utf8JsonWriter writer, SavedGold value, JsonSerializerOptions options)
    {
        if (!value.IsAmount)
        {
            if (value.Text is null) writer.WriteNullValue();
            else writer.WriteStringValue(value.Text);
            return;
        }
        Span<char> digits = stackalloc char[StackDigits];
        if (value.Tally is { } tally)
        {
            if (tally.TryFormat(digits, out int length)) writer.WriteStringValue(digits[..length]);
            else writer.WriteStringValue(tally.ToString());
        }
        else if (value.Amount.TryFormat(digits, out int written, default, CultureInfo.InvariantCulture))
            writer.WriteStringValue(digits[..written]);
        else
            writer.WriteStringValue(GoldText.ToText(value.Amount));
    }
}
