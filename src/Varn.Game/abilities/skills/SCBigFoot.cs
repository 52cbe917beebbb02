using Varn.Engine;

namespace Varn;

/// <summary>
/// Kick: the creep stamps and kicks the first ground creep beside it (no boss) a distance forward along its way;
/// the kicked creep flies in an arc and walks on from the waypoint it lands nearest to. A kicked creep always
/// gets its path back, also when the kicker dies or the battle ends before the kick.
/// </summary>
public class SCBigFoot : SkillCreep
{
    public float distance;
    public float durationFly;
    public float minDistanceTargetSqr;
    public float kickHeight;
    public bool triggered;

    // From the start of a cast to the kick: the creep to be kicked, the pool use it was in and the path it walks
    // once it lands. The flight itself carries its own copy.
    private UnitCreep? _target;
    private int _targetGeneration;
    private Path? _setAside;

    /// <summary>The creep whose path is set aside, none between kicks.</summary>
    public UnitCreep? KickTarget => _target;

    protected override void OnConfigLoaded()
    {
        distance = Number(design!.Value1, nameof(design.Value1));
        durationFly = Number(design.Value2, nameof(design.Value2));
        int range = (int)Number(design.Value3, nameof(design.Value3));
        minDistanceTargetSqr = range * range;
        kickHeight = Number(design.Value4, nameof(design.Value4));
    }

    /// <summary>Only with a creep to kick in reach.</summary>
    public override bool IsTriggerStart() => FindTarget() != null;

    /// <summary>The first unit in play that is another creep, walks, is no boss, can be seen and stands within the detection range.</summary>
    public UnitCreep? FindTarget()
    {
        var caster = srcUnit;
        if (caster == null)
        {
            return null;
        }

        var pos = caster.GetPos();
        foreach (var unit in SpawnManager.GetActiveUnitList())
        {
            if (unit is UnitCreep creep && creep != caster && !creep.IsFlying() && !creep.IsBossCreep() && !creep.IsDestroyed()
                && creep.IsTargetable() && Vector3.DistanceSquared(pos, creep.GetPos()) <= minDistanceTargetSqr)
            {
                return creep;
            }
        }

        return null;
    }

    protected override void OnStartCasting() => StartRoutine(RoutineSkill());

    protected override void OnEndCasting()
    {
    }

    public IEnumerator RoutineSkill()
    {
        var caster = srcUnit!;
        var target = FindTarget();
        if (target == null)
        {
            yield return Wait(castingDuration * (1 - castPoint));
            EndCasting();
            yield break;
        }

        // Off its path while it is kicked: it neither walks nor counts among the creeps the path re-routes.
        _target = target;
        _targetGeneration = ObjectPoolManager.GetGeneration(target.GameObject);
        _setAside = target.path;
        target.path = null;
        _setAside?.OnCreepExit(target);
        yield return null;

        caster.AnimPlayStartSkill(true, false, 1);
        yield return Wait(castingDuration * castPoint);

        Kick();
        yield return Wait(castingDuration * (1 - castPoint));
        EndCasting();
    }

    private void Kick()
    {
        var target = _target;
        var path = _setAside;
        if (target == null || !TargetIsSame() || target.IsDestroyed() || path == null)
        {
            // Nothing to kick: a creep that died meanwhile stays off the path, one without a path is not moved.
            Forget();
            return;
        }

        var from = target.GetPos();
        var end = from + (MathEx.SafeNormalize(target.GetTargetPos() - from) * distance);
        int generation = _targetGeneration;
        var runner = CoroutineRunner.Instance;
        var guard = new JumpGuard(target, generation);
        runner.StartCoroutine(guard.Watch());
        guard.Jump = target.Transform.JumpTo(end, kickHeight, durationFly, () => Land(target, generation, path));
        Forget();
    }

    // Stops a flight whose creep the pool has handed out again, so that its new life is not carried off.
    // Started before the flight, it looks first in every frame.
    private sealed class JumpGuard(UnitCreep target, int generation)
    {
        public Coroutine? Jump { get; set; }

        public IEnumerator Watch()
        {
            yield return null;
            while (Jump != null && !Jump.IsDone)
            {
                if (target.GameObject.IsDestroyed || ObjectPoolManager.GetGeneration(target.GameObject) != generation)
                {
                    CoroutineRunner.Instance.StopCoroutine(Jump);
                    yield break;
                }

                yield return null;
            }
        }
    }

    /// <summary>
    /// The kicked creep walks its path again: from the waypoint at or after its own nearest to where it landed,
    /// when one is strictly nearer than the point it was walking to; otherwise it keeps its way.
    /// </summary>
    public static void Land(UnitCreep target, int generation, Path path)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(path);
        if (target.GameObject.IsDestroyed || ObjectPoolManager.GetGeneration(target.GameObject) != generation)
        {
            return;
        }

        if (target.IsDestroyed())
        {
            return;
        }

        target.path = path;
        path.OnCreepEnter(target);
        var pos = target.GetPos();
        bool bypass = target.EnableBypass();
        int best = target.wpIdx;
        float bestDist = Vector3.DistanceSquared(pos, target.GetTargetPos());
        for (int i = Math.Max(0, target.wpIdx); i < path.GetWPCount(); i++)
        {
            var points = path.GetWP(i, bypass);
            if (points.Count == 0)
            {
                continue;
            }

            float d = Vector3.DistanceSquared(pos, points[0]);
            if (d < bestDist)
            {
                best = i;
                bestDist = d;
            }
        }

        if (best == target.wpIdx)
        {
            return;
        }

        target.subPath = path.GetWP(best, bypass);
        target.ResetPathOffset();
        target.subWpIdx = 0;
        target.wpIdx = best;
        target.targetPos = target.subPath[0] + target.pathOffsetV;
    }

    private bool TargetIsSame() =>
        _target != null && !_target.GameObject.IsDestroyed && ObjectPoolManager.GetGeneration(_target.GameObject) == _targetGeneration;

    // The kick stopped before the target took off: it walks on from where it stands.
    protected override void OnCastStopped()
    {
        var target = _target;
        if (target != null && TargetIsSame() && !target.IsDestroyed() && _setAside != null)
        {
            target.path = _setAside;
            _setAside.OnCreepEnter(target);
        }

        Forget();
    }

    private void Forget()
    {
        _target = null;
        _setAside = null;
    }
}
