using System.Globalization;
using System.Numerics;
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

    private readonly List<UnitTower> _towers = new();

    private readonly List<UnitCreep> _creeps = new();

    [Params(false, true)]
    public bool Skills { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        EngineLoop.Initialize(clearRegistrations: true);
        Resources.ContentRoot = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        BattleStatics.ResetRun();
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

        var templates = TowerDB.GetList().Where(t => t != null).Select(t => t!).ToList();
        if (templates.Count == 0)
        {
            throw new InvalidOperationException("The tower database " + TowerDB.ResourcePath + " holds no towers");
        }

        for (int i = 0; i < TowerCount; i++)
        {
            var template = templates[i % templates.Count];
            var go = EngineObject.Instantiate(template.GameObject, new Vector3(i % 15, 0, i / 15), Quaternion.Identity);
            var tower = go.GetComponent<UnitTower>()!;
            tower.instanceID = i;
            _towers.Add(tower);
        }

        // The creeps shrug off the power shot's outright kill, so that both cases keep all 500 in play.
        int instantKill = GameConfigTable.InstantKillEffectId;
        for (int i = 0; i < CreepCount; i++)
        {
            var creep = BattleFixtures.LingeringCreep("Creep " + i, CreepHP, new Vector3((i % 25) * 0.6f, 0, (i / 25) * 0.5f), 901, 902);
            creep.effectImmunityList.Add(instantKill);
            _creeps.Add(creep);
        }

        using var log = Log.Capture();
        float step = Time.FixedDeltaTime;
        for (int i = 0; i < 3000 && _towers.Any(t => t.InConstruction()); i++)
        {
            EngineLoop.Frame(step);
        }

        if (Skills)
        {
            GiveSkills();
        }

        for (int i = 0; i < 250; i++)
        {
            EngineLoop.Frame(step);
        }

        if (_towers.Any(t => t.InConstruction() || t.IsDestroyed() || t.currentSkin == null) || _creeps.Any(c => c.IsDestroyed()))
        {
            throw new InvalidOperationException("The battle did not reach its steady state");
        }

        Console.WriteLine(
            "// SkillStep: skills " + Skills + ", " + _towers.Count(t => t.skillInstance != null) + " towers with skills, "
            + _creeps.Count(c => c.skillCreepInstances is { Count: > 0 }) + " creeps with skills, "
            + EngineObject.FindObjectsOfType<PuddleObject>().Count(p => p.IsActiveAndEnabled) + " puddles, "
            + EngineObject.FindObjectsOfType<ShootObject>().Count(s => s.IsActiveAndEnabled) + " shots in flight");
        foreach (var line in log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).Distinct().Take(10))
        {
            Console.WriteLine("// SkillStep log: " + line);
        }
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
