using Varn.Engine;

namespace Varn;

/// <summary>The active skill of a tower or pet, made from its row of the skill table.</summary>
public abstract class Skill
{
    // The skill table names its behaviour class; only these names make a skill.
    private static readonly Dictionary<string, Func<Skill>> Factories = new(StringComparer.Ordinal)
    {
        ["Varn.SkillCannon"] = () => new SkillCannon(),
        ["Varn.SkillIce"] = () => new SkillIce(),
        ["Varn.SkillMg"] = () => new SkillMg(),
        ["Varn.SkillPoison"] = () => new SkillPoison(),
        ["Varn.SkillThunder"] = () => new SkillThunder(),
    };

    public SkillRecord? record;
    public Unit? srcUnit;

    public virtual void SetData(SkillRecord data, Unit unit)
    {
        record = data;
        srcUnit = unit;
    }

    /// <summary>The skill's part of its unit's fixed step; the skills' own behaviour comes with the skills.</summary>
    public virtual void FixedUpdate()
    {
    }

    /// <summary>A new skill of the class the record names; none for an unknown name (logged).</summary>
    public static Skill? Create(SkillRecord data, Unit unit)
    {
        if (data.MechanicType is null || !Factories.TryGetValue(data.MechanicType, out var factory))
        {
            Log.Error("Unknown skill class \"" + data.MechanicType + "\" for skill " + data.Id.ToString(CultureInfo.InvariantCulture));
            return null;
        }

        var skill = factory();
        skill.SetData(data, unit);
        return skill;
    }

    public static Skill? GetInstance(Unit srcUnit)
    {
        var record = Tables.Instance.Skill?.Get(srcUnit);
        return record is null ? null : Create(record, srcUnit);
    }
}

public class SkillCannon : Skill
{
}

public class SkillIce : Skill
{
}

public class SkillMg : Skill
{
}

public class SkillPoison : Skill
{
}

public class SkillThunder : Skill
{
}
