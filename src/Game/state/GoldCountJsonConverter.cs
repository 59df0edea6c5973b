using System.Buffers;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CapsuleCats;

/// <summary>
/// A gold amount of the record as the file keeps gold: a JSON string of decimal digits with an optional minus
/// sign. A plain JSON integer is read too (a hand-edited save). Anything else is not a record the game wrote
/// and fails the read, as a Goldstring that is not a number does. Writing formats into a stack buffer, so a
/// save allocates nothing for it.
/// </summary>
public sealed class GoldCountJsonConverter : JsonConverter<BigInteger>
{
    // Enough for an amount of some 10^250; a larger one takes a rented buffer.
    const int StackChars = 256;

    public override BigInteger Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType is not (JsonTokenType.String or JsonTokenType.Number))
            throw new JsonException($"a gold amount is a text of decimal digits, not {reader.TokenType}");
        var text = reader.TokenType == JsonTokenType.String
            ? reader.GetString()
            : System.Text.Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan);
        if (!GoldText.TryParse(text, out var gold))
            throw new JsonException($"the gold amount \"{Short(text)}\" is not a decimal integer");
        return gold;
    }

    public override void Write(Utf8JsonWriter writer, BigInteger value, JsonSerializerOptions options)
    {
        Span<char> stack = stackalloc char[StackChars];
        if (value.TryFormat(stack, out int written, default, CultureInfo.InvariantCulture))
        {
            writer.WriteStringValue(stack[..written]);
            return;
        }
        var rented = ArrayPool<char>.Shared.Rent(StackChars * 8);
        try
        {
            while (!value.TryFormat(rented, out written, default, CultureInfo.InvariantCulture))
            {
                int size = rented.Length * 2;
                ArrayPool<char>.Shared.Return(rented);
                rented = ArrayPool<char>.Shared.Rent(size);
            }
            writer.WriteStringValue(rented.AsSpan(0, written));
        }
        finally
        {
            ArrayPool<char>.Shared.Return(rented);
        }
    }

    static string Short(string? s) => s is null ? "null" : s.Length > 40 ? s[..40] + "..." : s;
}
