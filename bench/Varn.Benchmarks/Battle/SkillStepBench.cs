using System.Globalization;
using BenchmarkDotNet.Attributes;
using Varn.Engine;

namespace Varn.Benchmarks.Battle;

/// <summary>
/// The battle in full swing with and without skills: 150 built towers copied from the tower database among 500
/// stationary creeps that outlive the run, in a battle that is being played. With <see cref="Skills"/>, every tower
/// has the skill of its row in the skill table (blasts, freezes, power shots, puddles, chains) and 100 of the creeps
/// carry creep skills (rage, kick, invisibility, self-heal, in turn). Both cases run the same steps from the same
/// fresh fixture; the ratio of their medians is what skills cost.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[WarmupCount(10)]
[IterationCount(40)]
[InvocationCount(64)]
public class SkillStepBench
{
    private const int TowerCount = 150;
    private const int CreepCount = 500;
    private const int SkilledCreeps = 100;
    private const float CreepHP = 1e8f;

    private List<UnitTower> _towers = new();

    private List<UnitCreep> _creeps = new();

    [Params(false, true)]
    public bool Skills { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        BattleFixtures.StartEngine();
        ObjectPoolManager.ClearAll();
        GameRandom.InitState(1234);
        BattleFx.Register();
        SkillFx.Register();
        BattleDatabases.Register();
        TowerTemplates.Register();
        EffectDB.Init();
        DamageTable.init = true;

        var game = new GameObject("GameControl").AddComponent<GameControl>();
        game.life = game.lifeCap = 20;
        GameControl.StartGame();

        _towers = BattleFixtures.PlaceTowers(TowerCount);

        // The creeps shrug off the power shot's outright kill, so that both cases keep all 500 in play.
        int instantKill = GameConfigTable.InstantKillEffectId;
        _creeps = BattleFixtures.ScatterCreeps(CreepCount, CreepHP);
        foreach (var creep in _creeps)
        {
            creep.effectImmunityList.Add(instantKill);
        }

        using var log = Log.Capture();
        BattleFixtures.StepUntilBuilt(_towers);
        if (Skills)
        {
            GiveSkills();
        }

        BattleFixtures.Settle();

        if (_towers.Any(t => t.InConstruction() || t.IsDestroyed() || t.currentSkin == null) || _creeps.Any(c => c.IsDestroyed()))
        {
            throw new InvalidOperationException("The battle did not reach its steady state");
        }

        Console.WriteLine(
            "// SkillStep: skills " + Skills + ", " + _towers.Count(t => t.skillInstance != null) + " towers with skills, "
            + _creeps.Count(c => c.skillCreepInstances is { Count: > 0 }) + " creeps with skills, "
            + EngineObject.FindObjectsOfType<PuddleObject>().Count(p => p.IsActiveAndEnabled) + " puddles, "
            + EngineObject.FindObjectsOfType<ShootObject>().Count(s => s.IsActiveAndEnabled) + " shots in flight");
        BattleFixtures.EchoWarnings(log, "SkillStep");
    }

    [GlobalCleanup]
    public void Cleanup() => Console.WriteLine(
        "// SkillStep after the run: " + _creeps.Count(c => c.IsDestroyed()) + " creeps down, "
        + _creeps.Count(c => c.untargetable).ToString(CultureInfo.InvariantCulture) + " invisible, "
        + _creeps.Sum(c => (double)(CreepHP - c.hp)).ToString("F0", CultureInfo.InvariantCulture) + " damage dealt in "
        + Time.GameTime.ToString("F0", CultureInfo.InvariantCulture) + " s");

    /// <summary>One frame of one fixed step: towers fire, skills count down and fire, shots fly, puddles check, effects tick.</summary>
    [Benchmark]
    public void BattleStep() => EngineLoop.Frame(Time.FixedDeltaTime);

    // Every tower the skill of its group and rank (rows 101, 111, ... 144), a fifth of the creeps one creep skill each.
    private void GiveSkills()
    {
        var skills = Tables.Instance.Skill!;
        foreach (var tower in _towers)
        {
            var id = Enum.Parse<ItemID>(tower.unitName);
            int row = 101 + ((int)TowerModels.GroupOf(id) * 10) + (TowerModels.RankOf(id) - 1);
            tower.skillInstance = Skill.Create(skills.Get(row) ?? throw new InvalidOperationException("no skill row " + row), tower);
        }

        for (int i = 0; i < SkilledCreeps; i++)
        {
            var creep = _creeps[i * (CreepCount / SkilledCreeps)];
            creep.skillIds = new List<int> { 1 + (i % 4) };
            creep.skillCreepInstances = SkillCreep.GetInstances(creep);
        }
    }
}
