using Varn.Engine;

namespace Varn;

/// <summary>
/// A ground area that gives its effects to the creeps standing in it and takes them away when they leave or it
/// runs out. Each creep inside wears a copy of its own, so one creep's time in the area never shortens
/// another's, and leaving takes off exactly that copy.
/// </summary>
public class PuddleObject : Behaviour
{
    public float radius;
    public float lifeTime;
    public Unit? srcUnit;
    public UnitTower._TargetGroup targetGroup;
    public List<Effect> effectsOnHit = new();
    public List<Unit> unitsInside = new();
    public float updateInterval;
    public float currentUpdate;

    // The copies each creep inside wears, with the pool generation it had when it came in.
    private readonly Dictionary<Unit, (int Generation, List<Effect> Copies)> _worn = new(ReferenceEqualityComparer.Instance);
    private readonly List<Unit> _scratch = new();

    public void Init(Unit? sourceUnit, UnitTower._TargetGroup targetGroup, List<Effect> effects, float rad, float life)
    {
        ArgumentNullException.ThrowIfNull(effects);
        CheckOutAll();
        updateInterval = currentUpdate = GameConfigTable.PuddleUpdateInterval;
        this.targetGroup = targetGroup;
        radius = rad;
        lifeTime = life;
        srcUnit = sourceUnit;
        effectsOnHit = new List<Effect>(effects.Count);
        foreach (var effect in effects)
        {
            if (effect == null)
            {
                continue;
            }

            var copy = effect.ModifyWithPerk();
            if (sourceUnit != null)
            {
                copy.SetType(copy.prefabID, sourceUnit);
            }

            effectsOnHit.Add(copy);
        }

        Transform.LocalScale = new Vector3(radius);
    }

    protected override void Update()
    {
        base.Update();
        float frame = Time.DeltaTime;
        lifeTime -= frame;
        if (lifeTime < 0)
        {
            CheckOutAll();
            ObjectPoolManager.Unspawn(GameObject);
            return;
        }

        currentUpdate -= frame;
        if (currentUpdate < 0)
        {
            currentUpdate = updateInterval;
            CheckUnits();
        }
    }

    /// <summary>One check: every active creep comes in or goes out; a creep that left play goes out as well.</summary>
    public void CheckUnits()
    {
        _scratch.Clear();
        _scratch.AddRange(unitsInside);
        foreach (var unit in _scratch)
        {
            if (!StillInPlay(unit))
            {
                CheckOut(unit);
            }
        }

        _scratch.Clear();
        _scratch.AddRange(SpawnManager.GetActiveUnitList());
        foreach (var unit in _scratch)
        {
            if (IsInside(unit))
            {
                CheckIn(unit);
            }
            else
            {
                CheckOut(unit);
            }
        }

        _scratch.Clear();
    }

    /// <summary>Inside: of the target group and, heights ignored, no farther from the centre than the radius.</summary>
    public bool IsInside(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        bool group = targetGroup switch
        {
            UnitTower._TargetGroup.Air => unit.IsFlying(),
            UnitTower._TargetGroup.Ground => !unit.IsFlying(),
            _ => true,
        };
        if (!group || unit.IsDestroyed())
        {
            return false;
        }

        var d = unit.GetPos() - Transform.Position;
        return (d.X * d.X) + (d.Z * d.Z) <= radius * radius;
    }

    public void CheckIn(Unit unit)
    {
        if (unitsInside.Contains(unit))
        {
            return;
        }

        unitsInside.Add(unit);
        var copies = new List<Effect>(effectsOnHit.Count);
        foreach (var effect in effectsOnHit)
        {
            var copy = effect.Clone();
            copies.Add(copy);
            unit.ApplyEffect(copy);
        }

        _worn[unit] = (ObjectPoolManager.GetGeneration(unit.GameObject), copies);
    }

    public void CheckOut(Unit unit)
    {
        if (!unitsInside.Remove(unit))
        {
            return;
        }

        if (!_worn.Remove(unit, out var worn))
        {
            return;
        }

        // A creep handed out again since it came in started its new life without the copies.
        if (worn.Generation != ObjectPoolManager.GetGeneration(unit.GameObject))
        {
            return;
        }

        bool removed = false;
        foreach (var copy in worn.Copies)
        {
            removed |= unit.allEffectList.Remove(copy);
        }

        if (removed)
        {
            unit.UpdateActiveEffect();
        }
    }

    private void CheckOutAll()
    {
        while (unitsInside.Count > 0)
        {
            CheckOut(unitsInside[^1]);
        }

        _worn.Clear();
    }

    private bool StillInPlay(Unit unit) =>
        unit != null && !unit.IsDestroyed() && _worn.TryGetValue(unit, out var worn) && worn.Generation == ObjectPoolManager.GetGeneration(unit.GameObject);
}
