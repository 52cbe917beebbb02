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
}
