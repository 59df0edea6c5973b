using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using CapsuleCats.TestHost;

namespace CapsuleCats.Benchmarks;

/// <summary>
/// The open call of every panel on a full board, one opening per iteration: the iteration's cleanup steps
/// the pop-in, closes the panel and lets it go, so every measured opening is a later one (the setup opened
/// each panel once). Allocated is what one opening allocates. And the shop's re-judging of its rows, which
/// runs in every frame in which the gold changed while the shop is open.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
[InvocationCount(1, 1)]
public class PanelBenchmark
{
    sealed class Columns : ManualConfig
    {
        public Columns() => AddColumn(StatisticColumn.P95, StatisticColumn.Max);
    }

    const int JudgesPerInvocation = 64;

    PanelRig _rig = null!;
    Action _shopUpdate = null!;
    BigInteger _rich, _poor;

    [GlobalSetup(Targets = [nameof(LevelUp), nameof(NewCat), nameof(Mystery), nameof(Shop), nameof(DoubleCoin), nameof(Comeback), nameof(Achievements)])]
    public void Setup()
    {
        _rig = PanelRig.Start();
        foreach (var kind in Enum.GetValues<PanelKind>())
        {
            _rig.Prepare(kind);
            _rig.Open(kind);
            _rig.FinishCycle(kind);
        }
    }

    [GlobalSetup(Target = nameof(ShopRejudge))]
    public void SetupShop()
    {
        _rig = PanelRig.Start();
        _rig.Prepare(PanelKind.Shop);
        _rig.Open(PanelKind.Shop);
        _rig.StepPopIn(PanelKind.Shop);
        // The shop's own frame step: what it does each frame while open.
        var update = typeof(CatShopManager).GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic)
                     ?? throw new InvalidOperationException("CatShopManager has no Update");
        _shopUpdate = (Action)Delegate.CreateDelegate(typeof(Action), _rig.Shop, update);
        // Enough gold for every row, then too little for any: every row changes its look at each judging.
        _rich = DataBox.GameData.Gold;
        _poor = BigInteger.Zero;
    }

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [IterationSetup(Target = nameof(LevelUp))] public void BeforeLevelUp() => _rig.Prepare(PanelKind.LevelUp);
    [IterationSetup(Target = nameof(NewCat))] public void BeforeNewCat() => _rig.Prepare(PanelKind.NewCat);
    [IterationSetup(Target = nameof(Mystery))] public void BeforeMystery() => _rig.Prepare(PanelKind.Mystery);
    [IterationSetup(Target = nameof(Shop))] public void BeforeShop() => _rig.Prepare(PanelKind.Shop);
    [IterationSetup(Target = nameof(DoubleCoin))] public void BeforeDoubleCoin() => _rig.Prepare(PanelKind.DoubleCoin);
    [IterationSetup(Target = nameof(Comeback))] public void BeforeComeback() => _rig.Prepare(PanelKind.Comeback);
    [IterationSetup(Target = nameof(Achievements))] public void BeforeAchievements() => _rig.Prepare(PanelKind.Achievements);

    [IterationCleanup(Target = nameof(LevelUp))] public void AfterLevelUp() => _rig.FinishCycle(PanelKind.LevelUp);
    [IterationCleanup(Target = nameof(NewCat))] public void AfterNewCat() => _rig.FinishCycle(PanelKind.NewCat);
    [IterationCleanup(Target = nameof(Mystery))] public void AfterMystery() => _rig.FinishCycle(PanelKind.Mystery);
    [IterationCleanup(Target = nameof(Shop))] public void AfterShop() => _rig.FinishCycle(PanelKind.Shop);
    [IterationCleanup(Target = nameof(DoubleCoin))] public void AfterDoubleCoin() => _rig.FinishCycle(PanelKind.DoubleCoin);
    [IterationCleanup(Target = nameof(Comeback))] public void AfterComeback() => _rig.FinishCycle(PanelKind.Comeback);
    [IterationCleanup(Target = nameof(Achievements))] public void AfterAchievements() => _rig.FinishCycle(PanelKind.Achievements);

    [Benchmark] public void LevelUp() => _rig.Open(PanelKind.LevelUp);
    [Benchmark] public void NewCat() => _rig.Open(PanelKind.NewCat);
    [Benchmark] public void Mystery() => _rig.Open(PanelKind.Mystery);
    [Benchmark] public void Shop() => _rig.Open(PanelKind.Shop);
    [Benchmark] public void DoubleCoin() => _rig.Open(PanelKind.DoubleCoin);
    [Benchmark] public void Comeback() => _rig.Open(PanelKind.Comeback);
    [Benchmark] public void Achievements() => _rig.Open(PanelKind.Achievements);

    /// <summary>One re-judging of all rows (25 with the top cat at level 30) after a change of the gold.</summary>
    [Benchmark(OperationsPerInvoke = JudgesPerInvocation)]
    public void ShopRejudge()
    {
        var data = DataBox.GameData;
        for (int i = 0; i < JudgesPerInvocation; i++)
        {
            data.Gold = (i & 1) == 0 ? _poor : _rich;
            _shopUpdate();
        }
    }
}
