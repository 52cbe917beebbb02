using Varn.Engine;

namespace Varn;

/// <summary>
/// An area on the ground that puts its effects on every creep standing in it and takes them off again when the
/// creep leaves or the puddle dries up. Each creep inside wears a copy of its own, so one creep's time in the area
/// never shortens another's, and leaving takes off exactly that copy. Spawned from the pool by the poison skill
/// and the thunder ball booster.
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

    // What each unit inside got: its own copy of every effect, and the pool use it was in when it came in, so
    // that leaving takes off exactly those copies and a creep the pool has handed out again is not mistaken for it.
    private readonly Dictionary<Unit, (int Generation, List<Effect> Copies)> _applied = new(ReferenceEqualityComparer.Instance);
    private readonly List<Unit?> _leaving = new();
    private readonly List<Unit> _scratch = new();

    /// <summary>Sets the puddle going: its first check comes one interval from now.</summary>
    public void Init(Unit? sourceUnit, UnitTower._TargetGroup group, List<Effect>? effects, float rad, float life)
    {
        CheckOutAll();
        updateInterval = currentUpdate = GameConfigTable.PuddleUpdateInterval;
        targetGroup = group;
        radius = rad;
        lifeTime = life;
        srcUnit = sourceUnit;
        effectsOnHit = new List<Effect>();
        foreach (var effect in effects ?? new List<Effect>())
        {
            if (effect is null)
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

        Transform.LocalScale = new Vector3(rad, rad, rad);
    }

    protected override void Update()
    {
        base.Update();
        Tick(Time.DeltaTime);
    }

    /// <summary>One frame of the given length: the puddle dries up, or checks who stands in it.</summary>
    public void Tick(float frame)
    {
        lifeTime -= frame;
        if (lifeTime < 0)
        {
            CheckOutAll();
            ObjectPoolManager.Unspawn(GameObject);
            return;
        }

        currentUpdate -= frame;
        if (currentUpdate >= 0)
        {
            return;
        }

        currentUpdate = updateInterval;
        CheckUnits();
    }

    /// <summary>One check: a creep that left play goes out, then every active creep comes in or goes out.</summary>
    public void CheckUnits()
    {
        CheckOutGone();

        // An effect put on may kill its creep, which takes it off the active list while this walks it.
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

    /// <summary>Of the puddle's target group, seen by towers, and at most the radius away on the ground (heights and the unit's size ignored).</summary>
    public bool IsInside(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        bool inGroup = targetGroup switch
        {
            UnitTower._TargetGroup.Air => unit.IsFlying(),
            UnitTower._TargetGroup.Ground => !unit.IsFlying(),
            _ => true,
        };
        if (!inGroup || unit.IsDestroyed() || !unit.IsTargetable())
        {
            return false;
        }

        var d = unit.GetPos() - Transform.Position;
        return (d.X * d.X) + (d.Z * d.Z) <= radius * radius;
    }

    public void CheckIn(Unit unit)
    {
        if (_applied.ContainsKey(unit))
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

        _applied[unit] = (ObjectPoolManager.GetGeneration(unit.GameObject), copies);
    }

    public void CheckOut(Unit? unit)
    {
        if (unit is null)
        {
            unitsInside.Remove(unit!);
            return;
        }

        if (!_applied.Remove(unit, out var entry))
        {
            return;
        }

        unitsInside.Remove(unit);
        if (entry.Generation != ObjectPoolManager.GetGeneration(unit.GameObject))
        {
            // The pool has handed the unit out again: what it wore in here went with its last life.
            return;
        }

        bool removed = false;
        foreach (var copy in entry.Copies)
        {
            removed |= unit.allEffectList.Remove(copy);
        }

        if (removed)
        {
            unit.UpdateActiveEffect();
        }
    }

    // Units that left play while inside (died, arrived, went back to the pool) are no longer in the active list
    // and would never be checked out by the walk over it.
    private void CheckOutGone()
    {
        _leaving.Clear();
        foreach (var unit in unitsInside)
        {
            if (unit is null || unit.IsDestroyed()
                || !_applied.TryGetValue(unit, out var entry) || entry.Generation != ObjectPoolManager.GetGeneration(unit.GameObject))
            {
                _leaving.Add(unit);
            }
        }

        foreach (var unit in _leaving)
        {
            CheckOut(unit);
        }
    }

    private void CheckOutAll()
    {
        foreach (var unit in unitsInside.ToArray())
        {
            CheckOut(unit);
        }

        unitsInside.Clear();
        _applied.Clear();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        CheckOutAll();
    }
}
