/*
 * Get fetches a URL through one shared client, under a token that joins the caller's cancel with
 * the timeout. The size limit is tested on the declared length first, then on the bytes as they
 * arrive. A bad address, timeout, cancel or broken transfer gives status 0, even if headers had
 * already come.
 */
namespace CapsuleCats.Engine;

/// <summary>A bounded HTTP GET: a timeout, a size limit on the reply, and failures returned, never thrown.</summary>
public static class Http
{
    static readonly HttpClient s_client = new() { Timeout = Timeout.InfiniteTimeSpan };

    public static async Task<HttpResult> Get(string url, TimeSpan timeout, int maxBytes, CancellationToken cancel = default)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
            return new HttpResult(false, 0, "", $"not an http(s) address: {url}");
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(timeout);
        try
        {
            using var response = await s_client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            // Without a declared length this is null, the comparison is false, and the count in
            // the read loop decides.
            if (response.Content.Headers.ContentLength > maxBytes)
                return new HttpResult(false, (int)response.StatusCode, "", $"reply larger than {maxBytes} bytes");
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            // One byte past the limit is enough to notice an oversized reply: a limit of 1000
            // gives a 1001-byte buffer, and large limits stop at 64 KB.
            var buffer = new byte[Math.Min(maxBytes + 1, 1 << 16)];
            using var ms = new MemoryStream();
            int read;
            while ((read = await stream.ReadAsync(buffer, cts.Token).ConfigureAwait(false)) > 0)
            {
                ms.Write(buffer, 0, read);
                if (ms.Length > maxBytes) return new HttpResult(false, (int)response.StatusCode, "", $"reply larger than {maxBytes} bytes");
            }
            var body = System.Text.Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
            return response.IsSuccessStatusCode
                ? new HttpResult(true, (int)response.StatusCode, body, "")
                : new HttpResult(false, (int)response.StatusCode, body, $"HTTP {(int)response.StatusCode}");
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            // The filter excludes the caller's own cancel, which falls to the next catch and
            // returns its message.
            return new HttpResult(false, 0, "", $"timed out after {timeout.TotalSeconds:0.#} s");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or OperationCanceledException)
        {
            return new HttpResult(false, 0, "", ex.Message);
        }
    }
}
