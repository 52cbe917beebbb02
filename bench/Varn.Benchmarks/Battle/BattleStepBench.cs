using BenchmarkDotNet.Attributes;
using Varn.Engine;

namespace Varn.Benchmarks.Battle;

/// <summary>
/// The battle in full swing: 150 built towers copied from the tower database (every group, the table's own
/// values) among 500 stationary creeps that outlive the run, each creep slowed and poisoned, the towers'
/// own on-hit effects landing and their shots in flight; with <see cref="Perks"/> bought perks that every
/// stat read folds. Every case runs the same number of steps from the same fresh fixture, so that the cases
/// compare step for step.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[WarmupCount(10)]
[IterationCount(40)]
[InvocationCount(64)]
public class BattleStepBench
{
    private const int TowerCount = 150;
    private const int CreepCount = 500;
    private const float CreepHP = 1e8f;

    private List<UnitTower> _towers = new();

    private List<UnitCreep> _creeps = new();

    /// <summary>Perks bought before the battle: none, or 30 of every unit and effect kind, most of them aimed at what they meet.</summary>
    [Params(0, 30)]
    public int Perks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Another benchmark of the same process may have left registries holding the last world's templates.
        BattleFixtures.StartEngine();
        ObjectPoolManager.ClearAll();
        EffectDB.instance = BuildEffectDB();
        DamageTable.init = true;

        // The managers the battle scene holds: without them every shot and hit would search the scene for one.
        new GameObject("ObjectPoolManager").AddComponent<ObjectPoolManager>();
        GameAudio.CreateManager();
        GameRandom.InitState(1234);
        TowerTemplates.Register();
        BuyPerks(Perks);

        // Towers on a 15 x 10 grid a unit apart; creeps scattered over the same ground, so every tower has
        // dozens of creeps within its table range.
        _towers = BattleFixtures.PlaceTowers(TowerCount);
        _creeps = BattleFixtures.ScatterCreeps(CreepCount, CreepHP);
        using var log = Log.Capture();

        // Run until every tower stands built, then a few seconds more so the shots and effects settle.
        BattleFixtures.StepUntilBuilt(_towers);
        BattleFixtures.Settle();

        if (_towers.Any(t => t.InConstruction() || t.IsDestroyed() || t.currentSkin == null || t.shootObject == null)
            || _creeps.Any(c => c.IsDestroyed()))
        {
            throw new InvalidOperationException("The battle did not reach its steady state");
        }

        int shots = EngineObject.FindObjectsOfType<ShootObject>().Count(s => s.IsActiveAndEnabled);
        int groups = _towers.Select(t => TowerModels.GroupOf(Enum.Parse<ItemID>(t.unitName))).Distinct().Count();
        Console.WriteLine(
            "// BattleStep: " + Perks + " perks, " + _towers.Count + " towers of " + groups + " groups, " + _creeps.Count + " creeps, "
            + shots + " shots in flight, " + _creeps.Sum(c => c.allEffectList.Count) + " effects on creeps, "
            + _creeps.Sum(c => (double)(CreepHP - c.hp)).ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " damage dealt in "
            + Time.GameTime.ToString("F1", System.Globalization.CultureInfo.InvariantCulture) + " s");
        BattleFixtures.EchoWarnings(log, "BattleStep");
    }

    [GlobalCleanup]
    public void Cleanup() => Console.WriteLine(
        "// BattleStep after the run: " + _creeps.Count(c => c.IsDestroyed()) + " creeps down, lowest health "
        + _creeps.Min(c => c.hp).ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " of "
        + CreepHP.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " after "
        + Time.GameTime.ToString("F0", System.Globalization.CultureInfo.InvariantCulture) + " s");

    /// <summary>One frame of one fixed step: every tower scans, aims and fires, every shot flies, every effect ticks.</summary>
    [Benchmark]
    public void BattleStep() => EngineLoop.Frame(Time.FixedDeltaTime);

    // A perk manager that has bought the given number of perks: towers of every group, all towers, all creeps
    // and the towers' on-hit effects, in both forms. They change how hard the towers hit, never how often or
    // how far, so the battle does the same work with them as without and the step measures what they cost.
    private static void BuyPerks(int count)
    {
        PerkManager.instance = null;
        PerkManager.ResetLevelTerms();
        var db = new GameObject("PerkDB").AddComponent<PerkDB>();
        int[] towerIds = Tables.Instance.Tower!.GetTowerPrefabIDs().ToArray();
        for (int i = 0; i < count; i++)
        {
            var perk = new Perk { prefabID = i, name = "Perk " + i };
            perk.effect.SetAsMultiplier(true);
            switch (i % 6)
            {
                case 0:
                    perk.type = _PerkType.ModifyTower;
                    perk.applyToAll = true;
                    perk.effect.stats.damageMin = perk.effect.stats.damageMax = 1.02f;
                    break;
                case 1:
                    perk.type = _PerkType.ModifyTower;
                    perk.towerPIDList = new List<int> { towerIds[i % towerIds.Length], towerIds[(i + 7) % towerIds.Length] };
                    perk.effect.stats.damageMax = 1.05f;
                    break;
                case 2:
                    perk.type = _PerkType.ModifyTower;
                    perk.effType = Perk._EffType.Modifier;
                    perk.effect.SetAsModifier(true);
                    perk.towerPIDList = new List<int> { towerIds[i % towerIds.Length] };
                    perk.effect.stats.critChance = 0.05f;
                    break;
                case 3:
                    perk.type = _PerkType.ModifyCreep;
                    perk.applyToAll = true;
                    perk.effect.stats.hp = 0.99f;
                    break;
                case 4:
                    perk.type = _PerkType.ModifyEffect;
                    perk.effType = Perk._EffType.Modifier;
                    perk.effect.SetAsModifier(true);
                    perk.effectPIDList = new List<int> { 1, 2, 3 };
                    perk.effect.stats.hpRate = -1;
                    break;
                default:
                    perk.type = _PerkType.ModifyTower;
                    perk.applyToAll = true;
                    perk.effect.stats.critMultiplier = 1.05f;
                    break;
            }

            db.perkList.Add(perk);
        }

        PerkDB.instance = db;
        var manager = new GameObject("PerkManager").AddComponent<PerkManager>();
        for (int i = 0; i < manager.perkList.Count; i++)
        {
            PerkManager.PurchasePerk(i, useRsc: false, emitSound: false);
        }

        if (PerkManager.GetPurchasedPerkCount() != count)
        {
            throw new InvalidOperationException("The perk manager bought " + PerkManager.GetPurchasedPerkCount() + " of " + count + " perks");
        }
    }

    // The effect templates of the effect table, so that the towers' on-hit effects resolve.
    private static EffectDB BuildEffectDB()
    {
        var db = new GameObject("EffectDB").AddComponent<EffectDB>();
        var table = Tables.Instance.Effect;
        if (table == null)
        {
            return db;
        }

        foreach (var r in table)
        {
            var eff = new Effect { prefabID = r.Id, name = r.DisplayName ?? string.Empty };
            if (r.effType == Effect._EffType.Multiplier)
            {
                eff.SetAsMultiplier(true);
            }
            else
            {
                eff.SetAsModifier(true);
            }

            eff.stackable = r.stackable;
            eff.duration = r.duration;
            eff.stun = r.stun;
            eff.instantKill = r.instantKill;
            eff.individualChance = r.individualChance;
            eff.stats.hp = r.HitPoint;
            eff.stats.hpRate = r.HitPointRate;
            eff.stats.hpPercentRate = r.HpPercentRate;
            eff.stats.speed = r.Speed;
            eff.stats.damageMin = r.DamageMin;
            eff.stats.damageMax = r.DamageMax;
            eff.stats.cooldown = r.AttackCooldown;
            eff.stats.attackRange = r.AttackRange;
            db.effectList.Add(eff);
        }

        return db;
    }
}
