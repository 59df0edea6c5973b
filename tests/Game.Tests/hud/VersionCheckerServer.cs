using System.Net;
using System.Net.Sockets;
using System.Text;

namespace CapsuleCats.Game.Tests.Hud;

/// <summary>
/// A configuration endpoint on 127.0.0.1 at a free port: every GET gets the same status and body, after an
/// optional delay, or held until <see cref="Release"/>. Only loopback, and every wait bounded: a slow or held
/// reply is cut short when the server goes.
/// </summary>
public sealed class VersionCheckerServer : IDisposable
{
    const int StartAttempts = 5;

    readonly HttpListener _listener;
    readonly CancellationTokenSource _stop = new();
    readonly int _status;
    readonly byte[] _body;
    readonly TimeSpan _delay;
    readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);
    int _requests;

    public VersionCheckerServer(string body, int status = 200, TimeSpan? delay = null, bool held = false)
    {
        _status = status;
        _body = Encoding.UTF8.GetBytes(body);
        _delay = delay ?? TimeSpan.Zero;
        if (!held) _released.SetResult();
        for (int attempt = 1; ; attempt++)
        {
            var port = FreePort();
            var listener = new HttpListener();
            listener.Prefixes.Add($"http://127.0.0.1:{port}/");
            try
            {
                listener.Start();
                _listener = listener;
                Address = $"http://127.0.0.1:{port}/version";
                break;
            }
            catch (HttpListenerException) when (attempt < StartAttempts)
            {
                // Another process took the port between the probe and the start.
                listener.Close();
            }
        }
        _ = Serve();
    }

    public string Address { get; }
    public int Requests => Volatile.Read(ref _requests);

    /// <summary>Lets a held server answer the requests it keeps and every later one.</summary>
    public void Release() => _released.TrySetResult();

    /// <summary>A loopback port that nothing listens on (connections to it are refused).</summary>
    public static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync().ConfigureAwait(false); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Answer(context);
        }
    }

    async Task Answer(HttpListenerContext context)
    {
        Interlocked.Increment(ref _requests);
        try
        {
            await _released.Task.WaitAsync(_stop.Token).ConfigureAwait(false);
            if (_delay > TimeSpan.Zero) await Task.Delay(_delay, _stop.Token).ConfigureAwait(false);
            context.Response.StatusCode = _status;
            context.Response.ContentType = "application/json";
            context.Response.ContentLength64 = _body.Length;
            await context.Response.OutputStream.WriteAsync(_body, _stop.Token).ConfigureAwait(false);
            context.Response.Close();
        }
        catch (Exception e) when (e is OperationCanceledException or HttpListenerException or IOException or ObjectDisposedException)
        {
            try { context.Response.Abort(); } catch (ObjectDisposedException) { }
        }
    }

    public void Dispose()
    {
        _stop.Cancel();
        try { _listener.Stop(); } catch (ObjectDisposedException) { }
        _listener.Close();
        _stop.Dispose();
    }
}
