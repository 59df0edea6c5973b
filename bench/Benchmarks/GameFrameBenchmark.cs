using BenchmarkDotNet.Attributes;
using CapsuleCats.Engine;
using CapsuleCats.TestHost;

namespace CapsuleCats.Benchmarks;

/// <summary>
/// Headless frames of the game scene. The full board (45 cats, every seat taken) earns on one frame every
/// 2.5 s and that frame saves; each iteration is the 144 frames that follow an earning, with the coin pops
/// rising and fading, and no save (a counting file layer checks); once as loaded, once after every cat has
/// been picked up and put back (the last one keeps touching its seat). Against a fresh game whose six seats
/// hold capsules, and an empty world. With and without collecting the draw list.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(FramesPerIteration, 1)]
public class GameFrameBenchmark
{
    /// <summary>An earning comes every 151 frames; the iteration stays clear of the next one.</summary>
    public const int FramesPerIteration = 144;
    // Long enough for the JIT to settle on its optimised code, too.
    const float WarmSeconds = 100f;
    const float FreshFillSeconds = 75f;

    HeadlessHost _host = null!;
    CountingSaveFileSystem? _disk;
    int _writesBefore;

    [Params(false, true)]
    public bool DrawList { get; set; }

    [GlobalSetup(Target = nameof(EmptyWorldFrame))]
    public void SetupEmpty()
    {
        _host = new HeadlessHost(new HeadlessHostOptions { Render = DrawList });
        _host.Build(() => new GameObject("Main Camera").AddComponent<Camera>());
        _host.StepSeconds(1);
    }

    [GlobalSetup(Target = nameof(FreshGameFrame))]
    public void SetupFresh()
    {
        var host = GameHost.Start(null, new HeadlessHostOptions { Render = DrawList });
        // A fresh record starts the tutorial, which holds the drop countdown; a player who finished it goes on.
        GameHost.SkipTutorial(host);
        // The drop countdown fills the six first seats with capsules; then nothing more is saved.
        host.StepSeconds(FreshFillSeconds);
        if (!host.Seats.IsFull) throw new InvalidOperationException("the fresh game's board did not fill up");
        _host = host;
        CountSaves();
    }

    [GlobalSetup(Target = nameof(FullBoardFrame))]
    public void SetupFull() => StartFull(touching: false);

    [GlobalSetup(Target = nameof(FullBoardTouchingFrame))]
    public void SetupFullTouching() => StartFull(touching: true);

    void StartFull(bool touching)
    {
        var host = GameHost.Start(FullBoard.Prepare, new HeadlessHostOptions { Render = DrawList });
        if (!host.Seats.IsFull || host.FindAll<Cat>().Count != FullBoard.OpenSeats)
            throw new InvalidOperationException("the full board is not full");
        // Every cat picked up and put back on its seat, as a player moving cats about leaves the board.
        if (touching)
            foreach (var entry in DataBox.GameData.DisplayedCats.ToArray())
            {
                host.DragSeat(entry.Coordinate, entry.Coordinate);
                host.StepSeconds(0.2f);
            }
        // Rounds of earnings warm every pool (coin pops, tweens, coroutine frames).
        host.StepSeconds(WarmSeconds);
        _host = host;
        CountSaves();
    }

    void CountSaves()
    {
        _disk = new CountingSaveFileSystem();
        DataManager.FileSystem = _disk;
    }

    /// <summary>Runs up to and including the next earning frame (which saves), outside the measurement.</summary>
    [IterationSetup(Targets = [nameof(FullBoardFrame), nameof(FullBoardTouchingFrame)])]
    public void UntilJustEarned()
    {
        var first = DataBox.GameData.DisplayedCats[0];
        while (first.timer != 0f) _host.Step();
        _writesBefore = _disk!.Writes;
    }

    [IterationSetup(Targets = [nameof(FreshGameFrame), nameof(EmptyWorldFrame)])]
    public void NoteSaves() => _writesBefore = _disk?.Writes ?? 0;

    [IterationCleanup]
    public void NoSaveMeasured()
    {
        DataManager.WaitForWrites();
        if (_disk != null && _disk.Writes != _writesBefore)
            throw new InvalidOperationException($"{_disk.Writes - _writesBefore} save(s) fell into the measured frames");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void EmptyWorldFrame() => _host.Step();

    [Benchmark(Baseline = true)]
    public void FreshGameFrame() => _host.Step();

    [Benchmark]
    public void FullBoardFrame() => _host.Step();

    [Benchmark]
    public void FullBoardTouchingFrame() => _host.Step();
}
