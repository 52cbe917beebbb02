/*
 * Decides which unit to attack. ScanForTarget keeps a living target in reach; otherwise it gathers
 * candidates from SpawnManager for towers or TowerManager for creeps, drops those outside the
 * field of view and lets SelectTarget rank the rest by targetMode. The result goes into
 * attackTarget, which Attack and Aim read, and it may stay null.
 */
using Varn.Engine;

namespace Varn;

public partial class Unit
{
    /// <summary>
    /// Measured to the target's edge: a range of 3 and a radius of 0.25 reach a centre 3.25 away.
    /// </summary>
    public float GetDetectionRange(Unit tgtUnit) => GetAttackRange() + tgtUnit.unitRadius;

    /// <summary>
    /// An angle of 0 or less, or of 360 and more, means no restriction.
    /// </summary>
    public bool UseDirectionalTargeting() => targetingFov > 0 && targetingFov < 360;

    /// <summary>
    /// The 5 is the number of target modes, so Random (4) wraps to NearestToDestination (0).
    /// </summary>
    public void CycleTargetMode() => targetMode = (_TargetMode)(((int)targetMode + 1) % 5);

    /// <summary>Keeps a target still in reach, or picks one of the candidates by the target mode.</summary>
    public virtual void ScanForTarget()
    {
        if (attackTarget != null)
        {
            // A target that passes is not ranked again, so the unit does not switch to a better
            // candidate in the middle of a fight.
            if (!attackTarget.IsDestroyed() && Vector3.Distance(GetPos(), attackTarget.GetPos()) <= GetDetectionRange(attackTarget))
            {
                return;
            }

            attackTarget = null;
        }

        // Comes after the check above, so a waiting creep keeps its present target and only the
        // search for a new one is put off.
        if (CreepIsOnAttackCD())
        {
            return;
        }

        // Ranked over every candidate in range; the target-count limit never narrows the choice.
        var candidates = _candidates;
        candidates.Clear();
        if (IsTower())
        {
            SpawnManager.GetUnitsWithinRange(this, GetAttackRange(), GetTargetGroup(), 0, candidates);
        }
        else if (IsCreep())
        {
            candidates.AddRange(TowerManager.GetUnitsWithinRange(this, GetAttackRange()));
        }

        if (UseDirectionalTargeting())
        {
            RemoveOutsideFov(candidates);
        }

        if (candidates.Count == 0)
        {
            return;
        }

        if (IsCreep() && targetMode == _TargetMode.NearestToDestination)
        {
            // Overwrites the field itself, so the creep stays on Random for later scans as well.
            targetMode = _TargetMode.Random;
        }

        // A single candidate is taken without ranking, whatever the mode would say about it.
        attackTarget = candidates.Count == 1 ? candidates[0] : SelectTarget(candidates, targetMode);
        candidates.Clear();
        if (snapAiming && attackTarget != null)
        {
            // Turns the pivot now, so that the attack in the same fixed step already leaves in the
            // right direction.
            Aim();
        }
    }

    private readonly List<Unit> _candidates = new();

    /// <summary>The mode's choice; among equals the candidate first in the list wins.</summary>
    public Unit? SelectTarget(List<Unit> candidates, _TargetMode mode)
    {
        Unit? best = null;
        switch (mode)
        {
            case _TargetMode.NearestToDestination:
                foreach (var c in candidates)
                {
                    // An infinite path distance rules a candidate out; if all are ruled out, the
                    // answer is null.
                    if (c.GetPathDist() < float.PositiveInfinity && (best == null || CloserToDestination(c, best)))
                    {
                        best = c;
                    }
                }

                break;
            case _TargetMode.NearestToSelf:
                float nearest = float.PositiveInfinity;
                foreach (var c in candidates)
                {
                    float d = Vector3.Distance(GetPos(), c.GetPos());
                    if (d < nearest)
                    {
                        nearest = d;
                        best = c;
                    }
                }

                break;
            case _TargetMode.MostHP:
                float most = 0;
                foreach (var c in candidates)
                {
                    // Health and shield count together: 50 health with 30 shield beats 70 health
                    // alone.
                    if (c.hp + c.sh > most)
                    {
                        most = c.hp + c.sh;
                        best = c;
                    }
                }

                break;
            case _TargetMode.LeastHP:
                float least = float.PositiveInfinity;
                foreach (var c in candidates)
                {
                    if (c.hp + c.sh < least)
                    {
                        least = c.hp + c.sh;
                        best = c;
                    }
                }

                break;
            default:
                // Needs a list that is not empty; ScanForTarget has returned before this if there
                // was none.
                best = candidates[GameRandom.Range(0, candidates.Count)];
                break;
        }

        return best;
    }

    /// <summary>
    /// Compares path distance first, then the higher waypoint index, then the higher sub-waypoint
    /// index, and last the smaller distance to the target position. Each later test only breaks a
    /// tie in the earlier ones.
    /// </summary>
    private static bool CloserToDestination(Unit c, Unit best)
    {
        if (c.GetPathDist() != best.GetPathDist())
        {
            return c.GetPathDist() < best.GetPathDist();
        }

        if (c.GetWPIdx() != best.GetWPIdx())
        {
            return c.GetWPIdx() > best.GetWPIdx();
        }

        if (c.GetSubWPIdx() != best.GetSubWPIdx())
        {
            return c.GetSubWPIdx() > best.GetSubWPIdx();
        }

        return c.GetDistToTargetPos() < best.GetDistToTargetPos();
    }

    private void RemoveOutsideFov(List<Unit> candidates)
    {
        // targetingDir is in degrees about the vertical axis and is relative to the unit, so the
        // cone turns with it.
        var facing = Quaternion.Normalize(Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, targetingDir * MathF.PI / 180f));
        var forward = Vector3.Transform(Vector3.UnitZ, facing);
        // The angle below is measured from the centre line, so a field of 90 allows 45 on either
        // side.
        float half = targetingFov * 0.5f;
        var pos = GetPos();
        // Runs backwards, so that a removal does not shift entries still to be checked.
        for (int i = candidates.Count - 1; i >= 0; i--)
        {
            var dir = candidates[i].GetPos() - pos;
            // A candidate at the same spot has no direction to normalize and stays in the list.
            if (dir.LengthSquared() == 0)
            {
                continue;
            }

            float cos = Vector3.Dot(Vector3.Normalize(dir), Vector3.Normalize(forward));
            // Rounding can push the cosine just past 1, where Acos would give NaN; the clamp
            // prevents that.
            if (MathF.Acos(Math.Clamp(cos, -1f, 1f)) * 180f / MathF.PI > half)
            {
                candidates.RemoveAt(i);
            }
        }
    }
}
