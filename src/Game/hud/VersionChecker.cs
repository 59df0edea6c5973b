using System.Globalization;
using System.Text.Json;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Asks the configuration endpoint (an address in settings.json, one per skin) for the current store
/// versions and compares the Android one with the running version. Only a reply that is read and parsed
/// changes <see cref="VersionOk"/>; no address, a network or HTTP error, a timeout, an oversized or a
/// malformed reply are logged and leave the game as it is.
/// </summary>
public sealed class VersionChecker : Component
{
    const int ComparedParts = 3;
    const int MaxJsonDepth = 8;

    /// <summary>The raw reply text; empty until a reply arrives.</summary>
    public static string RemoteVersion = "";
    /// <summary>False once a reply says the running version is behind the store's.</summary>
    public static bool VersionOk = true;

    public OsType OsType = new();
    /// <summary>Seconds the request may take in all.</summary>
    public float TimeoutSeconds = 5f;
    /// <summary>A reply larger than this is refused unread.</summary>
    public int MaxReplyBytes = 16 * 1024;

    CancellationTokenSource? _cancel;

    /// <summary>The request in flight or done, for whoever wants to wait for it (tests).</summary>
    public Task<HttpResult>? Pending { get; private set; }

    public static void ResetStatics()
    {
        RemoteVersion = "";
        VersionOk = true;
    }

    /// <summary>The endpoint for the scene's skin: the TypeB address for TypeB, the other for any other skin.</summary>
    public string ServerAddress =>
        GameType.GameSkinType == GameSkinType.TypeB ? Settings.Current.VersionEndpointTypeB : Settings.Current.VersionEndpoint;

    protected override void OnEnable() => StartCoroutine(nameof(GetVersion), GetVersion());

    protected override void OnDisable() => CancelRequest();

    IEnumerator<Wait> GetVersion()
    {
        var address = ServerAddress;
        if (string.IsNullOrWhiteSpace(address))
        {
            Debug.Log("Version check: not configured (no endpoint address in settings.json)");
            yield break;
        }

        CancelRequest();
        _cancel = new CancellationTokenSource();
        var request = gameObject.world.Platform.HttpGet(address.Trim(), TimeSpan.FromSeconds(TimeoutSeconds), MaxReplyBytes, _cancel.Token);
        Pending = request;
        yield return Wait.Until(() => request.IsCompleted);

        if (!request.IsCompletedSuccessfully)
        {
            Debug.Log("Version check failed: " + (request.Exception?.GetBaseException().Message ?? "cancelled"));
            yield break;
        }
        var reply = request.Result;
        if (!reply.Success)
        {
            Debug.Log("Version check failed: " + reply.Error);
            yield break;
        }

        RemoteVersion = reply.Body;
        try { OsType = JsonToData(RemoteVersion); }
        catch (FormatException e)
        {
            Debug.Log("Version check: the reply is not a version record (" + e.Message + "); ignored");
            yield break;
        }

        var appVersion = Application.version;
        Debug.Log("안드 서버 버젼 " + OsType.UpdateAOS + ", ios서버 버젼 버젼 " + OsType.UpdateIOS + " 어플 버젼 " + appVersion);
        VersionOk = IsOkResultCompareVersion(OsType.UpdateAOS, appVersion);
        Debug.Log(VersionOk ? "True" : "False");
    }

    void CancelRequest()
    {
        _cancel?.Cancel();
        _cancel?.Dispose();
        _cancel = null;
    }

    /// <summary>
    /// True when the app is not behind the server: the first of the three dotted parts that differs decides
    /// (1.1.0 is not behind 1.0.9); a part that is missing or not a plain whole number on either side means
    /// not behind.
    /// </summary>
    public bool IsOkResultCompareVersion(string serverVersion, string appVersion)
    {
        var server = (serverVersion ?? "").Split('.');
        var app = (appVersion ?? "").Split('.');
        for (int i = 0; i < ComparedParts; i++)
        {
            if (i >= server.Length || i >= app.Length) return true;
            if (!TryPart(server[i], out long s) || !TryPart(app[i], out long a)) return true;
            if (s != a) return s < a;
        }
        return true;
    }

    static bool TryPart(string text, out long value) =>
        long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    /// <summary>Reads the reply's JSON object by field name; throws FormatException when it is not one of the described form.</summary>
    public static OsType JsonToData(string jsonData)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(jsonData ?? "", new JsonDocumentOptions { MaxDepth = MaxJsonDepth }); }
        catch (JsonException e) { throw new FormatException("not JSON: " + e.Message, e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            return new OsType
            {
                UpdateIOS = ReadText(root, nameof(OsType.UpdateIOS)),
                UpdateAOS = ReadText(root, nameof(OsType.UpdateAOS)),
            };
        }
    }

    static string ReadText(JsonElement root, string field)
    {
        if (!root.TryGetProperty(field, out var value) || value.ValueKind == JsonValueKind.Null) return "";
        if (value.ValueKind != JsonValueKind.String) throw new FormatException($"\"{field}\" is not a text");
        return value.GetString()!;
    }
}
