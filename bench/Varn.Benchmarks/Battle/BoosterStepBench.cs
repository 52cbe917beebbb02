using System.Numerics;
using BenchmarkDotNet.Attributes;
using Varn.Engine;

namespace Varn.Benchmarks.Battle;

/// <summary>
/// The battle step of <see cref="BattleStepBench"/> (150 towers of every group among 500 lingering creeps, slowed and
/// poisoned, shots in flight) with the booster manager in place; with <see cref="Boosters"/> a thunder-ball puddle
/// lies over the thickest crowd and every creep is frozen, both lasting the whole run. Both cases run the same
/// number of steps from the same fresh fixture, so that the two compare step for step.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[WarmupCount(10)]
[IterationCount(40)]
[InvocationCount(64)]
public class BoosterStepBench
{
    private const int TowerCount = 150;
    private const int CreepCount = 500;
    private const float CreepHP = 1e8f;
    private const float Forever = 1e9f;

    private List<UnitTower> _towers = new();
    private List<UnitCreep> _creeps = new();
    private PuddleObject? _puddle;

    [Params(false, true)]
    public bool Boosters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        BattleFixtures.StartEngine();
        GameStartup.Register();
        ObjectPoolManager.ClearAll();
        EffectDB.instance = BattleDatabases.BuildEffectDB().GetComponent<EffectDB>();
        DamageTable.init = true;

        // The managers the battle scene holds: without them every shot and hit would search the scene for one.
        new GameObject("ObjectPoolManager").AddComponent<ObjectPoolManager>();
        GameAudio.CreateManager();
        GameRandom.InitState(1234);

        // The freeze and the puddle's effects last for the run, the puddle itself is kept past its lifetime below,
        // and its share of health lost each second is small enough that the creeps in it outlive the run.
        foreach (int id in new[] { 10, 11, 12 })
        {
            EffectDB.GetPrefab(id)!.duration = Forever;
        }

        EffectDB.GetPrefab(11)!.stats.hpPercentRate = -1e-6f;

        _towers = BattleFixtures.PlaceTowers(TowerCount);
        _creeps = BattleFixtures.ScatterCreeps(CreepCount, CreepHP);
        var manager = new GameObject("AbilityManager").AddComponent<AbilityManager>();
        using var log = Log.Capture();
        BattleFixtures.StepUntilBuilt(_towers);

        if (Boosters)
        {
            manager.abilityList.Single(a => a.effectType == Ability._EffectType.Default).Activate(Vector3.Zero);
            manager.abilityList.Single(a => a.effectType == Ability._EffectType.ThunderBall).Activate(Vector3.Zero);
        }

        BattleFixtures.Settle();

        _puddle = EngineObject.FindObjectsOfType<PuddleObject>().FirstOrDefault(p => p.IsActiveAndEnabled);
        if (_puddle != null)
        {
            _puddle.lifeTime = Forever;
        }

        int frozen = _creeps.Count(c => c.IsStunned());
        int inPuddle = _puddle?.unitsInside.Count ?? 0;
        if (_towers.Any(t => t.InConstruction() || t.IsDestroyed()) || _creeps.Any(c => c.IsDestroyed())
            || (Boosters && (frozen != CreepCount || inPuddle == 0)))
        {
            throw new InvalidOperationException("The battle did not reach its steady state: " + frozen + " frozen, " + inPuddle + " in the puddle; "
                + string.Join(" | ", log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).Distinct().Take(10)));
        }

        Console.WriteLine(
            "// BoosterStep: boosters " + Boosters + ", " + _towers.Count + " towers, " + _creeps.Count + " creeps, " + frozen + " frozen, "
            + inPuddle + " in the puddle, " + EngineObject.FindObjectsOfType<ShootObject>().Count(s => s.IsActiveAndEnabled) + " shots in flight");
        BattleFixtures.EchoWarnings(log, "BoosterStep");
    }

    [GlobalCleanup]
    public void Cleanup() => Console.WriteLine(
        "// BoosterStep after the run: " + _creeps.Count(c => c.IsStunned()) + " creeps frozen, " + (_puddle?.unitsInside.Count ?? 0) + " in the puddle after "
        + Time.GameTime.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " s");

    /// <summary>One frame of one fixed step: every tower fires, every shot flies, every effect ticks, the puddle checks its creeps.</summary>
    [Benchmark]
    public void BattleStep() => EngineLoop.Frame(Time.FixedDeltaTime);
}
