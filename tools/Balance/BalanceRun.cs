using System.Diagnostics;
using CapsuleCats.Engine;
using CapsuleCats.TestHost;

namespace CapsuleCats.Balance;

/// <summary>
/// Plays the real game headless with <see cref="BotPlayer"/> for a span of simulated time. Sessions of
/// active play alternate with time away: active play steps frames of <see cref="BalanceOptions.FrameSeconds"/>
/// between the bot's actions (the actions themselves run at 60 frames per second); time away sends the game
/// to the background, moves the clock on and brings it back, so the welcome reward is paid by the game's
/// own code. The game runs on the shipped tables (or a tuning folder's), its saves kept in memory.
/// </summary>
public sealed class BalanceRun
{
    readonly BalanceOptions _options;
    readonly BalanceResult _result;
    readonly Action<string>? _progress;
    GameHost? _host;
    BotPlayer _bot = null!;
    double _nextSample;
    int _lastLevel, _lastCat;

    BalanceRun(BalanceOptions options, Action<string>? progress)
    {
        _options = options;
        _progress = progress;
        _result = new BalanceResult { Options = options, Counts = new BotCounts() };
    }

    /// <summary>Runs the game for the options' span; progress, when given, hears one line per session.</summary>
    public static BalanceResult Run(BalanceOptions options, Action<string>? progress = null) => new BalanceRun(options, progress).Play();

    GameHost Host => _host ?? throw new InvalidOperationException("BalanceRun: the game is not running");

    double SimSeconds => (Host.Clock.Now - _options.Start).TotalSeconds;

    BalanceResult Play()
    {
        var wall = Stopwatch.StartNew();
        var shippedTables = CSVtoInfo.LoadText;
        if (_options.TablesFolder is { } folder)
            CSVtoInfo.LoadText = name => File.Exists(TablePath(folder, name)) ? File.ReadAllText(TablePath(folder, name)) : shippedTables(name);
        var ads = new BotAdNetwork(_options.Ads);
        try
        {
            // The host's start resets the services; its record hook runs after that, before the scene is built.
            _host = GameHost.Start(_ =>
            {
                GameServices.Ads = ads;
                if (!_options.DiskSaves) GameServices.Analytics = new QuietAnalytics();
            }, new HeadlessHostOptions
            {
                Seed = _options.Seed,
                Render = _options.Render || _options.Presenter != null,
                Presenter = _options.Presenter,
                Start = _options.Start,
                ScreenWidth = _options.ScreenWidth,
                ScreenHeight = _options.ScreenHeight,
                KeepLog = _options.KeepLog,
                // In a real window (the soak) the world is set up as the desktop game's is.
                CollectAfterLoad = _options.Presenter != null,
            });
            // From here on the saves stay in memory (the run needs the game's saving, not the disk's),
            // or go through the background writer as the desktop game's do.
            if (_options.DiskSaves) DataManager.WriteMode = SaveWriteMode.Background;
            else DataManager.FileSystem = new MemorySaveFileSystem();
            _bot = new BotPlayer(_host, ads, _options.Ads, _result.Counts)
            {
                SellAtDeadEnd = _options.SellAtDeadEnd,
                SellInsteadOfMerge = _options.SellInsteadOfMerge,
            };
            if (_options.SellSharePercent > 0) CatSale.SharePercent = _options.SellSharePercent;
            PlaySessions(wall);
            _result.SimulatedSeconds = SimSeconds;
        }
        finally
        {
            _host?.Dispose();
            CSVtoInfo.LoadText = shippedTables;
            TimeChecker.isPaused = false;
            DataBox.ResetStatics();
        }
        _result.WallSeconds = wall.Elapsed.TotalSeconds;
        return _result;
    }

    static string TablePath(string folder, string name) => Path.Combine(folder, name + ".csv");

    void PlaySessions(Stopwatch wall)
    {
        double end = _options.Hours * 3600;
        double session = _options.HasIdle ? _options.ActiveMinutes * 60 : end;
        double idle = _options.HasIdle ? _options.IdleHours * 3600 : 0;
        Observe();
        Sample();
        while (SimSeconds < end && !Done())
        {
            PlayActive(Math.Min(end, SimSeconds + session));
            if (SimSeconds >= end || Done() || idle <= 0) break;
            GoAway(Math.Min(idle, end - SimSeconds));
            var data = DataBox.GameData;
            _progress?.Invoke($"{SimSeconds / 3600,7:F1} h  level {data.Level,2}  cat {data.MaxCatLevel,2}  " +
                              $"gold/s {Util.ChangeShortNumberForUI(GoldPerSecond(), true),9}  wall {wall.Elapsed.TotalSeconds,5:F1} s");
        }
        Sample();
    }

    bool Done() => _options.StopAtCatLevel > 0 && DataBox.GameData.MaxCatLevel >= _options.StopAtCatLevel;

    void PlayActive(double until)
    {
        double interval = 1 / _options.ActionsPerSecond;
        double started = SimSeconds;
        while (SimSeconds < until && !Done())
        {
            double next = SimSeconds + interval;
            long framesBefore = Time.frameCount;
            _bot.Act();
            // Think time: the world runs on in larger frames until the next action is due.
            while (SimSeconds < next - 1e-6)
            {
                double left = next - SimSeconds;
                Host.Step((float)Math.Max(HeadlessHost.FrameTime, Math.Min(_options.FrameSeconds, left)));
            }
            _result.Frames += Time.frameCount - framesBefore;
            Observe();
            if (SimSeconds >= _nextSample) Sample();
        }
        _result.ActiveSeconds += SimSeconds - started;
    }

    // The game goes to the background, the clock jumps, the game comes back and pays the welcome reward.
    void GoAway(double seconds)
    {
        Sample();
        Host.Pause(true);
        Host.Clock.Advance(seconds);
        Host.Pause(false);
        Host.Step();
        _result.Frames++;
        Observe();
        Sample();
    }

    void Observe()
    {
        var data = DataBox.GameData;
        double t = SimSeconds;
        for (int level = _lastLevel + 1; level <= data.Level; level++) _result.PlayerLevelReached.TryAdd(level, t);
        for (int level = _lastCat + 1; level <= data.MaxCatLevel; level++) _result.CatLevelReached.TryAdd(level, t);
        _lastLevel = Math.Max(_lastLevel, data.Level);
        _lastCat = Math.Max(_lastCat, data.MaxCatLevel);
    }

    void Sample()
    {
        var data = DataBox.GameData;
        double t = SimSeconds;
        _result.Samples.Add(new BalanceSample(t, data.Level, data.MaxCatLevel, data.Gold, GoldPerSecond()));
        _nextSample = t + _options.SampleSeconds;
    }

    System.Numerics.BigInteger GoldPerSecond() => Host.Get<CreateManager>().GetAverageGoldPerSecondInteger();
}
