using System.Numerics;
using Varn.Engine;

namespace Varn.Benchmarks.Battle;

/// <summary>Pieces the battle benchmarks build their fields from.</summary>
internal static class BattleFixtures
{
    /// <summary>
    /// A creep that outlives the run: given health, slowed to half speed and poisoned for ever (effects of the
    /// given template ids), and counted among the spawner's active creeps.
    /// </summary>
    public static UnitCreep LingeringCreep(string name, float hp, Vector3 position, int slowID, int poisonID)
    {
        var c = new GameObject(name).AddComponent<UnitCreep>();
        c.statsList[0].hp = hp;
        c.hp = hp;
        c.Transform.Position = position;
        var slow = new Effect { prefabID = slowID };
        slow.SetAsMultiplier(true);
        slow.duration = 1e9f;
        slow.stats.speed = 0.5f;
        var poison = new Effect { prefabID = poisonID };
        poison.SetAsModifier(true);
        poison.duration = 1e9f;
        poison.stats.hpRate = -1;
        c.ApplyEffect(slow);
        c.ApplyEffect(poison);
        SpawnManager.AddActiveUnit(c);
        return c;
    }

    /// <summary>A fresh engine that reads the built content, with no battle left over from an earlier benchmark.</summary>
    public static void StartEngine()
    {
        Log.ConsoleEnabled = false;
        EngineLoop.Initialize(clearRegistrations: true);
        Resources.ContentRoot = System.IO.Path.Combine(AppContext.BaseDirectory, "content");
        BattleStatics.ResetRun();
    }

    /// <summary>
    /// Towers copied from the tower database in turn (every group, the table's own values), on a grid of 15 a row a
    /// unit apart.
    /// </summary>
    public static List<UnitTower> PlaceTowers(int count)
    {
        var templates = TowerDB.GetList().Where(t => t != null).Select(t => t!).ToList();
        if (templates.Count == 0)
        {
            throw new InvalidOperationException("The tower database " + TowerDB.ResourcePath + " holds no towers");
        }

        var towers = new List<UnitTower>(count);
        for (int i = 0; i < count; i++)
        {
            var go = EngineObject.Instantiate(templates[i % templates.Count].GameObject, new Vector3(i % 15, 0, i / 15), Quaternion.Identity);
            var tower = go.GetComponent<UnitTower>()!;
            tower.instanceID = i;
            towers.Add(tower);
        }

        return towers;
    }

    /// <summary>Lingering creeps (slow 901, poison 902) scattered over the towers' ground, 25 a row.</summary>
    public static List<UnitCreep> ScatterCreeps(int count, float hp)
    {
        var creeps = new List<UnitCreep>(count);
        for (int i = 0; i < count; i++)
        {
            creeps.Add(LingeringCreep("Creep " + i, hp, new Vector3((i % 25) * 0.6f, 0, (i / 25) * 0.5f), 901, 902));
        }

        return creeps;
    }

    /// <summary>Fixed steps until every tower stands built (3000 at the most).</summary>
    public static void StepUntilBuilt(IReadOnlyList<UnitTower> towers)
    {
        for (int i = 0; i < 3000 && towers.Any(t => t.InConstruction()); i++)
        {
            EngineLoop.Frame(Time.FixedDeltaTime);
        }
    }

    /// <summary>Fixed steps enough for the shots and effects to settle.</summary>
    public static void Settle()
    {
        for (int i = 0; i < 250; i++)
        {
            EngineLoop.Frame(Time.FixedDeltaTime);
        }
    }

    /// <summary>The first ten distinct warnings and errors the set-up logged, each on a line of its own.</summary>
    public static void EchoWarnings(LogCapture log, string bench)
    {
        foreach (var line in log.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message).Distinct().Take(10))
        {
            Console.WriteLine("// " + bench + " log: " + line);
        }
    }
}
