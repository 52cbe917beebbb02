namespace Varn;

/// <summary>The spawner; here only the register of units in play and its range query.</summary>
public partial class SpawnManager : Varn.Engine.Behaviour
{
    private static readonly List<Unit> ActiveUnits = new();

    public static void AddActiveUnit(Unit unit)
    {
        if (!ActiveUnits.Contains(unit))
        {
            ActiveUnits.Add(unit);
        }
    }

    public static void RemoveActiveUnit(Unit unit)
    {
        if (ActiveUnits.Remove(unit))
        {
            Tarnak.OnUnitBecomeUntargetable(unit);
        }
    }

    public static void ClearActiveUnits() => ActiveUnits.Clear();

    /// <summary>
    /// The units in play within range of the centre unit (plus their radius), of the target group, in the order
    /// they came into play; when count is above 0 and more are in range, the nearest count of them, nearest first.
    /// </summary>
    public static List<Unit> GetUnitsWithinRange(Unit center, float range, UnitTower._TargetGroup group, int count)
    {
        var result = new List<Unit>();
        GetUnitsWithinRange(center, range, group, count, result);
        return result;
    }

    /// <summary>The same query into a list the caller owns (cleared first).</summary>
    public static void GetUnitsWithinRange(Unit center, float range, UnitTower._TargetGroup group, int count, List<Unit> result)
    {
        result.Clear();
        var pos = center.GetPos();
        foreach (var unit in ActiveUnits)
        {
            if (unit.IsDestroyed() || !InGroup(unit, group))
            {
                continue;
            }

            if (Vector3.Distance(pos, unit.GetPos()) <= range + unit.GetRadius())
            {
                result.Add(unit);
            }
        }

        if (count > 0 && result.Count > count)
        {
            result.Sort((a, b) => Vector3.DistanceSquared(pos, a.GetPos()).CompareTo(Vector3.DistanceSquared(pos, b.GetPos())));
            result.RemoveRange(count, result.Count - count);
        }
    }

    private static bool InGroup(Unit unit, UnitTower._TargetGroup group) => group switch
    {
        UnitTower._TargetGroup.Ground => !unit.IsFlying(),
        UnitTower._TargetGroup.Air => unit.IsFlying(),
        _ => true,
    };
}
