using System.Buffers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace CapsuleCats;

/// <summary>
/// The save file's JSON: compact (no white space), keys in field declaration order, enums as integers,
/// unknown keys ignored, missing keys leave the fresh value. Source-generated, so no reflection at run time.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false)]
[JsonSerializable(typeof(GameData))]
internal sealed partial class GameDataJsonContext : JsonSerializerContext;

/// <summary>The same format, but a NaN or infinite float is written as a named literal ("NaN") instead of
/// failing: a bad timer from a bug must not make every later save fail. Slower (no fast path), so it only
/// reads, and writes when the fast context refuses a record.</summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = false,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(GameData))]
internal sealed partial class GameDataJsonLenientContext : JsonSerializerContext;

public static class GameDataJson
{
    /// <summary>The save format this version writes (<see cref="GameData.SaveFormat"/>); a higher one is a newer game's.</summary>
    public const int CurrentFormat = 1;

    /// <summary>
    /// Keys that every save the game has written holds. A text without them is not an older save but a
    /// damaged one (an empty object would otherwise start a new game and be saved over the backup). Keys
    /// added to the record later are not required: an older save lacks them and gets their fresh values.
    /// </summary>
    public static readonly string[] RequiredKeys = ["Level", "Exp", "Goldstring"];

    /// <summary>Writes the record as UTF-8 JSON into <paramref name="buffer"/> (cleared first) through a
    /// reusable writer; with a full board this takes some 15 microseconds and allocates nothing.</summary>
    public static void Write(GameData data, ArrayBufferWriter<byte> buffer, Utf8JsonWriter writer)
    {
        buffer.ResetWrittenCount();
        writer.Reset(buffer);
        try
        {
            JsonSerializer.Serialize(writer, data, GameDataJsonContext.Default.GameData);
        }
        catch (ArgumentException) // NaN or infinity: not a JSON number
        {
            buffer.ResetWrittenCount();
            writer.Reset(buffer);
            JsonSerializer.Serialize(writer, data, GameDataJsonLenientContext.Default.GameData);
        }
        writer.Flush();
    }

    public static byte[] ToUtf8(GameData data)
    {
        var buffer = new ArrayBufferWriter<byte>(8192);
        using var writer = new Utf8JsonWriter(buffer);
        Write(data, buffer, writer);
        return buffer.WrittenSpan.ToArray();
    }

    public static string ToText(GameData data) => Encoding.UTF8.GetString(ToUtf8(data));

    /// <summary>
    /// Reads a record. Returns null and a reason when the text is not a playable record; never throws.
    /// <see cref="GameData.Gold"/> is set from <see cref="GameData.Goldstring"/>.
    /// </summary>
    public static GameData? TryRead(ReadOnlySpan<byte> utf8, out string? problem)
    {
        GameData? data;
        try
        {
            data = JsonSerializer.Deserialize(utf8, GameDataJsonLenientContext.Default.GameData);
        }
        catch (Exception e) // a damaged file may fail in many ways; none of them may reach the game
        {
            problem = "not a JSON record: " + FirstLine(e.Message);
            return null;
        }
        if (data is null)
        {
            problem = "the JSON is null, not a record";
            return null;
        }
        problem = data.Problem() ?? MissingKeys(utf8);
        if (problem is not null) return null;
        GoldText.TryParse(data.Goldstring, out var gold);
        data.Gold = gold;
        return data;
    }

    /// <summary>"lacks the keys ..." when a required top-level key is absent, else null. The text parsed already.</summary>
    static string? MissingKeys(ReadOnlySpan<byte> utf8)
    {
        Span<bool> found = stackalloc bool[RequiredKeys.Length];
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        reader.Read(); // the start of the object
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            for (int i = 0; i < RequiredKeys.Length; i++)
                if (reader.ValueTextEquals(RequiredKeys[i])) found[i] = true;
            reader.Read();
            reader.TrySkip();
        }
        List<string>? missing = null;
        for (int i = 0; i < RequiredKeys.Length; i++)
            if (!found[i]) (missing ??= new()).Add(RequiredKeys[i]);
        return missing is null ? null : "lacks the keys every save has: " + string.Join(", ", missing);
    }

    static string FirstLine(string s)
    {
        int n = s.IndexOfAny(['\r', '\n']);
        return n < 0 ? s : s[..n];
    }
}
