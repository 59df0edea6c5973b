using System.Diagnostics;

namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// A private PulseAudio server with one null sink, for hearing what the game plays: its own runtime folder
/// (nothing of the user's sound set-up is touched or used), anonymous access over its own socket, and
/// recordings from the sink's monitor. Runs as a normal user and as root alike. Without pulseaudio the sound
/// tests skip with the reason, except under CI, where that is a failure.
/// </summary>
public sealed class SoundServer : IDisposable
{
    public const string Sink = "capsulecats";
    readonly Process? _daemon;
    readonly StringWriterLog _log = new();

    public string? Problem { get; }
    public string Folder { get; }
    public string Address => $"unix:{Path.Combine(Folder, "native")}";

    /// <summary>What a client of this server needs: the game gets it in its environment.</summary>
    public IReadOnlyDictionary<string, string> ClientEnvironment => new Dictionary<string, string>
    {
        ["PULSE_SERVER"] = Address,
        ["PULSE_SINK"] = Sink,
        ["XDG_RUNTIME_DIR"] = Folder,
        ["PULSE_RUNTIME_PATH"] = Folder,
    };

    public SoundServer()
    {
        // A short path: a socket's name may not exceed about 100 bytes.
        Folder = Path.Combine("/tmp", "cc-pulse-" + Guid.NewGuid().ToString("N")[..8]);
        if (!Tools.Has("pulseaudio") || !Tools.Has("parec") || !Tools.Has("pactl"))
        {
            Problem = "pulseaudio and pulseaudio-utils are not installed (apt-get install pulseaudio pulseaudio-utils)";
            return;
        }
        Directory.CreateDirectory(Folder);
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var script = Path.Combine(Folder, "server.pa");
        File.WriteAllText(script, $"""
            load-module module-native-protocol-unix socket={Path.Combine(Folder, "native")} auth-anonymous=1
            load-module module-null-sink sink_name={Sink} rate={SoundMeter.Rate} channels=2
            set-default-sink {Sink}
            """);

        var psi = new ProcessStartInfo("pulseaudio") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        // No default script, no daemon fork, no idle exit, no shared memory (a container may lack it), our own script.
        foreach (var a in new[] { "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disable-shm=yes", "--log-target=stderr", "-F", script })
            psi.ArgumentList.Add(a);
        foreach (var key in new[] { "HOME", "XDG_RUNTIME_DIR", "PULSE_RUNTIME_PATH", "PULSE_STATE_PATH", "XDG_CONFIG_HOME" })
            psi.Environment[key] = Folder;
        psi.Environment.Remove("PULSE_SERVER");
        psi.Environment.Remove("DBUS_SESSION_BUS_ADDRESS");
        _daemon = Process.Start(psi)!;
        _daemon.OutputDataReceived += (_, e) => _log.Add(e.Data);
        _daemon.ErrorDataReceived += (_, e) => _log.Add(e.Data);
        _daemon.BeginOutputReadLine();
        _daemon.BeginErrorReadLine();

        var sw = Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 10000)
        {
            if (_daemon.HasExited) break;
            if (Tools.Run("pactl", ["--server", Address, "info"], null, 3000).exit == 0) return;
            Thread.Sleep(100);
        }
        Problem = $"the private pulseaudio server did not come up:\n{_log}";
    }

    /// <summary>Skips the test when there is no server (outside CI); fails it under CI.</summary>
    public void Require()
    {
        if (Problem == null) return;
        if (DisplayFixture.InCi) Assert.Fail($"CI needs pulseaudio for the sound tests: {Problem}");
        Skip.If(true, Problem);
    }

    /// <summary>Starts recording the sink's monitor: mono, 16-bit, at the clips' rate.</summary>
    public Recording Record() => new(Address);

    public void Dispose()
    {
        if (_daemon != null)
        {
            try { if (!_daemon.HasExited) { _daemon.Kill(); _daemon.WaitForExit(3000); } } catch (InvalidOperationException) { }
            _daemon.Dispose();
        }
        try { if (Directory.Exists(Folder)) Directory.Delete(Folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public sealed class Recording
    {
        readonly Process _parec;
        readonly MemoryStream _bytes = new();
        readonly Task _reader;

        internal Recording(string address)
        {
            var psi = new ProcessStartInfo("parec") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "--server", address, "-d", $"{Sink}.monitor", "--format=s16le", $"--rate={SoundMeter.Rate}", "--channels=1", "--raw", "--latency-msec=20" })
                psi.ArgumentList.Add(a);
            _parec = Process.Start(psi)!;
            _parec.ErrorDataReceived += (_, _) => { };
            _parec.BeginErrorReadLine();
            var stdout = _parec.StandardOutput.BaseStream;
            _reader = Task.Run(() =>
            {
                var buffer = new byte[16384];
                int n;
                while ((n = stdout.Read(buffer, 0, buffer.Length)) > 0)
                    lock (_bytes) _bytes.Write(buffer, 0, n);
            });
        }

        /// <summary>What the sink has played so far, as samples in -1..1; the recording goes on.</summary>
        public float[] Snapshot()
        {
            byte[] bytes;
            lock (_bytes) bytes = _bytes.ToArray();
            return SoundMeter.Pcm16(bytes.AsSpan(0, bytes.Length & ~1));
        }

        /// <summary>Stops and returns what the sink played since the start, as samples in -1..1.</summary>
        public float[] Stop()
        {
            try { if (!_parec.HasExited) _parec.Kill(); } catch (InvalidOperationException) { }
            _parec.WaitForExit(3000);
            _reader.Wait(3000);
            _parec.Dispose();
            return Snapshot();
        }
    }

    sealed class StringWriterLog
    {
        readonly List<string> _lines = new();
        public void Add(string? line) { if (line != null) lock (_lines) _lines.Add(line); }
        public override string ToString() { lock (_lines) return string.Join('\n', _lines); }
    }
}
