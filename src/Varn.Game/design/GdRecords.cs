using Varn;
using Varn.Engine;

namespace GameDesign;

/// <summary>The weights of a creep's power (content/Gd/GdPowerVariable.json).</summary>
public class GdPowerVariable : DataAsset
{
    public float HpMultiplyCreep;
    public float SpeedMultiplyCreep;
}

/// <summary>One step of the spawn graph: the creeps released in the step and their power.</summary>
public readonly record struct CSVKeyframe(float Time, float Count, float Power)
{
    public static readonly string[] Header = { nameof(Time), nameof(Count), nameof(Power) };

    public string[] ToCells() => new[] { DesignCsv.Number(Time), DesignCsv.Number(Count), DesignCsv.Number(Power) };
}

/// <summary>Damage while creeps walk the road: one hit, or the sum of a collection period.</summary>
public class TraversalRecord
{
    public static readonly string[] Header = { nameof(speed), nameof(time), nameof(percent), nameof(totalDamage) };

    public float speed;
    public float time;
    public float percent;
    public float totalDamage;

    public string[] ToCells() => new[] { DesignCsv.Number(speed), DesignCsv.Number(time), DesignCsv.Number(percent), DesignCsv.Number(totalDamage) };
}

/// <summary>The damage and kills of one tower during a recording.</summary>
public class TowerDamageRecord
{
    public static readonly string[] Header = { nameof(platformName), nameof(towerName), nameof(totalDamage), nameof(killCount), nameof(towerInstanceId) };

    public string platformName;
    public string towerName;
    public float totalDamage;
    public int killCount;
    public int towerInstanceId;

    public TowerDamageRecord(string platformName, string towerName, UnitTower tower)
        : this(platformName, towerName, 0, 0, tower.GameObject.GetInstanceID())
    {
    }

    public TowerDamageRecord(string platformName, string towerName, float totalDamage, int killCount, int towerInstanceId)
    {
        this.platformName = platformName;
        this.towerName = towerName;
        this.totalDamage = totalDamage;
        this.killCount = killCount;
        this.towerInstanceId = towerInstanceId;
    }

    public string[] ToCells() => new[] { platformName, towerName, DesignCsv.Number(totalDamage), DesignCsv.Number(killCount), DesignCsv.Number(towerInstanceId) };
}
