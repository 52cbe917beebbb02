/*
 * Runs an enemy creep from spawn to removal: its stats, support links, attacks, children, boss
 * assault and skin. A spawner writes stat overrides first and then calls Init, which clears the
 * pooled object's last life, enters the path and fills hp and sh from those stats. From then on
 * FixedUpdate drives FixedStepCreep, which moves the creep, handles turret halts and triggers
 * CreepFunction for the area, support and spawner kinds. Destroyed and TakeOutOfPlay both end the
 * life and share the destroyedThisLife flag, so whichever comes first shuts out the other until
 * the next Init.
 */
using Pellik.GameCore;
using Varn.Engine;
using Varn.Engine.Audio;
using Varn.Engine.Physics;

namespace Varn;

/// <summary>Value factors for the creeps a creep summons or leaves behind; a negative factor keeps the child's own value.</summary>
[Serializable]
public class SubUnitOverride
{
    /// <summary>
    /// With the default 0.5, a parent whose base hp factor is 8 gives its child 4. A negative
    /// factor yields -1, which SetHP reads as "restore the cached value"; a factor of zero ends the
    /// same way, because the setters take only values above zero.
    /// </summary>
    public float mulHP = 0.5f;
    public float mulSH = 0.5f;
    public float mulSpd = 0.5f;
    public float mulExp = 0.5f;
    public float mulRsc = 0.5f;

    // The children's stats are factors on the same level curve as the parent's, so the parent's own factors are
    // scaled here, not its full values: the curve then applies once, in the child's GetFullHP.
    public float GetHP(UnitCreep unit) => mulHP < 0 ? -1 : unit.GetBaseStats().hp * mulHP;

    public float GetSH(UnitCreep unit) => mulSH < 0 ? -1 : unit.GetBaseStats().sh * mulSH;

    public float GetSpd(UnitCreep unit) => mulSpd < 0 ? -1 : unit.GetBaseStats().speed * mulSpd;

    public int GetExp(UnitCreep unit) => mulExp < 0 ? -1 : MathEx.RoundToInt(unit.expGainOnDestroyed * mulExp);

    /// <summary>
    /// The multiplier is given a fresh copy, which keeps the parent's own rscGainOnDestroyed list
    /// out of its reach.
    /// </summary>
    public List<int>? GetRsc(UnitCreep unit, List<int>? overrideList) =>
        mulRsc < 0 ? overrideList : RscManager.ApplyMultiplier(new List<int>(unit.rscGainOnDestroyed), mulRsc);
}

/// <summary>A creep: the unit the waves send along the paths towards the player's base.</summary>
public partial class UnitCreep : Unit
{
    public enum _CreepType
    {
        Default = 0,
        Turret = 1,
        AOE = 2,
        Support = 3,
        Spawner = 4,
    }

    public enum _PathOffsetMode
    {
        None = 0,
        Simple = 1,
        AlignToPath = 2,
    }

    public _CreepType creepType = _CreepType.Default;
    public int waveIdx;
    public Path? path;
    public Path? startingPath;
    public int wpIdx;
    /// <summary>
    /// Index into subPath, the points leading to waypoint wpIdx; SpawnSubCreep checks it against
    /// the list's length before use.
    /// </summary>
    public int subWpIdx;
    public bool flying;
    public bool faceTravelingDir = true;
    public bool snapToDir = true;
    public float rotateSpeed = 12;
    public _PathOffsetMode pathOffsetMode = _PathOffsetMode.AlignToPath;
    public float pathOffset;
    public Vector3 pathOffsetV;
    public bool stopToAttack;
    public int attackLimitPerStop = 3;
    /// <summary>
    /// Attacks made since the last pause; CreepAttackCount returns it to 0 when the limit is
    /// reached.
    /// </summary>
    public int attackLimitPerStopCounter;
    public float stopToAttackCooldown = 3;
    /// <summary>
    /// Seconds left of the current pause. It keeps falling below zero, so only "above zero" means
    /// that the creep is pausing.
    /// </summary>
    public float stopToAttackCD;
    public float lastAttackTime;
    public float lifeGainedOnDestroyedChance;
    public int lifeGainedOnDestroyed;
    public int expGainOnDestroyed;
    public List<int> rscGainOnDestroyed = new();
    public int lifeLostOnDestination = 1;
    public VisualObject effectSpawn = new();
    public VisualObject effectDestroyed = new();
    public VisualObject effectDestination = new();
    public AudioClip? soundSpawn;
    public AudioClip? soundDestroyed;
    public AudioClip? soundDestination;
    public List<int>? skillIds;
    /// <summary>
    /// A negative cache means that nothing has been stored yet. The first override saves the
    /// template's value here, and it stays for the life of the object, across pooled lives.
    /// </summary>
    public float cachedHP = -1;
    public float cachedSH = -1;
    public float cachedSpd = -1;
    public List<int> cachedRscOnDestroy = new();
    /// <summary>
    /// Creeps this one is buffing. Each entry is mirrored by this creep in the target's
    /// supportSrcList, so both lists must be changed together.
    /// </summary>
    public List<UnitCreep> supportTgtList = new();
    public List<UnitCreep> supportSrcList = new();
    public List<Vector3> altPath = new();
    public bool reverse;
    public List<Vector3> subPath = new();
    public float currentSpeed;
    public List<Path> prevPathList = new();
    public Vector3 lastTargetPos;
    public Vector3 targetPos;
    public Vector3 lastPathOffsetV;
    /// <summary>
    /// TurretHalt sets this to 0 to hold the creep in place and to 1 to let it walk.
    /// </summary>
    public float speedMultiplier = 1;
    public UnitCreep? spawnerPrefab;
    public int spawnerCount = 1;
    public SubUnitOverride spawnerOverride = new();
    public UnitCreep? spawnOnDestroyed;
    public int sodCount = 1;
    public SubUnitOverride sodOverride = new();
    public float animDieDuration;

    // Set when the creep reached the end of its last path and left play; it can no longer be killed for rewards.
    private bool arrived;

    /// <summary>
    /// Holds the running assault on the base and is null otherwise; IsAttackingBase and the guard
    /// in StartBossAttack both rely on that.
    /// </summary>
    private Coroutine? bossRoutine;

    public bool HasArrived => arrived;

    public bool IsAttackingBase => bossRoutine != null;

    /// <summary>The stat block the creep reads now (the template's values or a wave's overrides).</summary>
    public Stats GetBaseStats() => B;

    // ---- kind --------------------------------------------------------------------------------------

    public override _UnitType GetUnitType() => _UnitType.Creep;

    public override bool IsCreep() => true;

    public override UnitCreep? GetCreep() => this;

    public override float GetCreepSpeedMul() => speedMultiplier;

    public override bool IsTurret() => creepType == _CreepType.Turret;

    public override bool IsAOE() => creepType == _CreepType.AOE;

    public override bool IsSupport() => creepType == _CreepType.Support;

    public override bool IsSpawner() => creepType == _CreepType.Spawner;

    public override bool IsFlying() => flying;

    public override bool CreepIsOnAttackCD() => stopToAttack && stopToAttackCD > 0;

    /// <summary>
    /// Counts one attack towards the pause. With a limit of 3 and a cooldown of 3, the third attack
    /// zeroes the counter, drops the target and starts a pause of 3 seconds. A limit below 1 means
    /// the creep never pauses.
    /// </summary>
    public override void CreepAttackCount()
    {
        lastAttackTime = Time.GameTime;
        attackLimitPerStopCounter += 1;
        if (attackLimitPerStop >= 1 && attackLimitPerStopCounter >= attackLimitPerStop)
        {
            attackLimitPerStopCounter = 0;
            attackTarget = null;
            stopToAttackCD = stopToAttackCooldown;
        }
    }

    public override float GetFullHP()
    {
        // Additive bonuses join the base factor before the level curve, multipliers apply after
        // it. A base of 10 with an effect bonus of 2 and a perk bonus of 1 sends 13 through the
        // curve, and the result is then multiplied.
        float factor = B.hp + activeEffectMod.stats.hp + PerkManager.GetModUnitHP(prefabID, 0, GetUnitType());
        return Formula.GetHpEnemy(levelAttribute, factor) * activeEffectMul.stats.hp * PerkManager.GetMulUnitHP(prefabID, 1, GetUnitType());
    }

    protected override void Awake()
    {
        base.Awake();
        rscGainOnDestroyed = RscManager.MatchRscList(rscGainOnDestroyed, 0);
    }

    /// <summary>The level being played sets the creep's strength; its skills are made anew for this life.</summary>
    public override void LoadQelAttribute()
    {
        // Without user data or a level being played the creep counts as level 0. GetFullHP reads
        // this value, so it has to be set before hp is filled.
        levelAttribute = UserData.HasInstance ? UserData.Instance.levelDataManager?.playingLevel ?? 0 : 0;

        // Every life gets fresh skills; those of the last one stop listening first.
        ReleaseSkills();
        skillCreepInstances = SkillCreep.GetInstances(this);
    }

    /// <summary>The creep leaves play: its skills end their casts, put back what they changed and stop listening.</summary>
    private void ReleaseSkills()
    {
        // The list is not cleared here, and Destroyed, OnDisable and the next LoadQelAttribute all
        // come this way, so a skill can be told more than once and OnCasterLeftPlay must bear
        // repetition.
        if (skillCreepInstances is { } skills)
        {
            foreach (var skill in skills)
            {
                skill.OnCasterLeftPlay();
            }
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ReleaseSkills();
    }

    // ---- set-up ------------------------------------------------------------------------------------

    public void Init(int waveIndex, Path p, int wpIndex, int subWpIndex, bool resetPos, bool rr, List<Path>? prevP, List<Vector3>? sPath, float dynamicOffsetOverride)
    {
        ArgumentNullException.ThrowIfNull(p);
        // Comes before the new path is assigned, because the reset signs the creep off from
        // whatever path it still holds.
        ResetForNewLife();

        var skins = statsList.Count > 0 ? statsList[0].skinList : null;
        // The skin brings its own spawn sound and clips, so it is changed before the sound and the
        // animation are played further down.
        ChangeSkin(skins.GetRandom());
        LoadQelAttribute();

        waveIdx = waveIndex;
        // Negative indices are raised to 0, so later code needs to check only the upper bound.
        wpIdx = Math.Max(0, wpIndex);
        subWpIdx = Math.Max(0, subWpIndex);
        reverse = rr;
        prevPathList = prevP ?? new List<Path>();

        path = p;
        startingPath = p;
        p.OnCreepEnter(this);

        // A list handed in is used as it is, not copied, so a summoned child walks on its parent's
        // list; replace subPath rather than editing it in place. A waypoint index past the end
        // gives an empty list.
        subPath = sPath ?? (wpIdx < p.GetWPCount() ? p.GetWP(wpIdx, EnableBypass()) : new List<Vector3>());

        // A negative override asks for the creep's own choice of offset. This precedes
        // PlaceAtStart, which adds pathOffsetV to the start position.
        ChoosePathOffset(dynamicOffsetOverride >= 0 ? dynamicOffsetOverride : PathOffsetRandom);

        if (resetPos && p.GetWPCount() > 0)
        {
            PlaceAtStart(p);
        }

        // Taken after placement, so the creep's first target is the spot it stands on and not one
        // from its previous life.
        lastTargetPos = GetPos();
        targetPos = lastTargetPos;

        // Needs the level loaded, old effects cleared and overrides written, since GetFullHP draws
        // on all three.
        hp = GetFullHP();
        sh = GetFullSH();
        cooldown = GetCooldown();

        effectSpawn?.Spawn(GetPos(), Quaternion.Identity);
        AudioManager.PlaySound(soundSpawn, GetPos());
        AnimReset();
        AnimPlaySpawn();
        SetColliderEnabled(true);

        // Announced last, so listeners meet a creep with its path, health and position already
        // set.
        Tarnak.OnNewUnit(this);
    }

    // A pooled creep starts every life clean: nothing of its previous life (effects, buffs, targets, halts,
    // counters, routines) carries over. The override caches stay: they hold the template's own values.
    private void ResetForNewLife()
    {
        destroyedThisLife = false;
        arrived = false;
        untargetable = false;
        bossRoutine = null;
        SupportClearAllTarget();
        // Cuts the link from the buffing side too. A supporter that still listed this creep would
        // skip it in SupportBuff, and the new life would go without the buff.
        foreach (var src in supportSrcList)
        {
            src.supportTgtList.Remove(this);
        }

        supportSrcList.Clear();
        ClearAllEffect();
        attackTarget = null;
        speedMultiplier = 1;
        stopToAttackCD = 0;
        attackLimitPerStopCounter = 0;
        lastAttackTime = 0;
        NumberOfCastingSpells = 0;
        altPath = new List<Vector3>();
        currentSpeed = 0;
        animDieDuration = 0;
        // LeavePath keeps the field set, so a creep that died is reported to OnCreepExit again
        // here; that call has to accept a creep that has already left.
        if (path != null)
        {
            path.OnCreepExit(this);
            path = null;
        }
    }

    private void PlaceAtStart(Path p)
    {
        // Placement uses waypoint 0 whatever wpIdx says. If that waypoint has no points, the creep
        // stays where it is.
        var first = p.GetWP(0, EnableBypass());
        if (first.Count == 0)
        {
            return;
        }

        Transform.Position = first[0] + pathOffsetV;
        if (faceTravelingDir && p.GetWPCount() > 1)
        {
            var next = p.GetWP(1, EnableBypass());
            if (next.Count > 0)
            {
                LookAt(next[0] + pathOffsetV);
            }
        }
    }

    private void LookAt(Vector3 point)
    {
        var dir = point - GetPos();
        // A point closer than about 0.000001 units (the square root of 1e-12) gives no usable
        // direction, so the rotation is left as it was.
        if (dir.LengthSquared() > 1e-12f)
        {
            Transform.Rotation = MathEx.LookRotation(dir);
        }
    }

    private void SetColliderEnabled(bool value)
    {
        var col = GameObject.GetComponent<Collider>();
        if (col != null)
        {
            col.Enabled = value;
        }
    }

    // ---- overrides ---------------------------------------------------------------------------------

    public void SetHP(float value)
    {
        // Only the first call stores the template's value. If that is 10, SetHP(4) stores 10 and
        // writes 4, and a later SetHP(-1) writes 10 back. Current hp does not move; it follows
        // when Init next calls GetFullHP.
        if (cachedHP < 0)
        {
            cachedHP = B.hp;
        }

        B.hp = value > 0 ? value : cachedHP;
    }

    public void SetSH(float value)
    {
        // Works as SetHP does: anything not above zero restores the stored shield factor.
        if (cachedSH < 0)
        {
            cachedSH = B.sh;
        }

        B.sh = value > 0 ? value : cachedSH;
    }

    public void SetSpeed(float value)
    {
        if (cachedSpd < 0)
        {
            cachedSpd = B.speed;
        }

        B.speed = value > 0 ? value : cachedSpd;
    }

    public void SetRscGainOnDestroy(List<int>? list)
    {
        // The cache and the field hold references, not copies, so a caller should pass a list that
        // it will not change afterwards. Null brings the cached list back.
        if (cachedRscOnDestroy.Count == 0)
        {
            cachedRscOnDestroy = rscGainOnDestroyed;
        }

        rscGainOnDestroyed = list ?? cachedRscOnDestroy;
    }

    public void ResetHP()
    {
        // Does nothing until an override has been made. The cache is kept after the restore, so
        // reset and override can alternate any number of times.
        if (cachedHP >= 0)
        {
            B.hp = cachedHP;
        }
    }

    public void ResetSH()
    {
        if (cachedSH >= 0)
        {
            B.sh = cachedSH;
        }
    }

    public void ResetSpeed()
    {
        if (cachedSpd >= 0)
        {
            B.speed = cachedSpd;
        }
    }

    public void ResetRscGainOnDestroy()
    {
        if (cachedRscOnDestroy.Count > 0)
        {
            rscGainOnDestroyed = cachedRscOnDestroy;
        }
    }

    // ---- children ----------------------------------------------------------------------------------

    /// <summary>Summons one child up to one unit behind this creep on its way; answers the child, none when it could not be made.</summary>
    public UnitCreep? SpawnSubCreep(UnitCreep prefab, float orHP, float orSH, float orSpd, int orRscExp, List<int>? orRsc)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        // The child is put on its parent's path, so a parent without one cannot summon.
        if (path == null)
        {
            return null;
        }

        var pos = GetPos();
        if (subWpIdx >= 0 && subWpIdx < subPath.Count)
        {
            // The random factor is zero or negative, which moves the child away from the next
            // point: heading along +x with a draw of -0.4 places it 0.4 units back. Without a
            // valid point it appears exactly on the parent.
            pos += MathEx.SafeNormalize(subPath[subWpIdx] - pos) * GameRandom.Range(-1f, 0f);
        }

        var obj = ObjectPoolManager.Spawn(prefab.GameObject, pos, Transform.Rotation);
        var child = obj?.GetComponent<UnitCreep>();
        if (child == null)
        {
            return null;
        }

        // Every override goes through the caches, so a pooled child later reused by a wave gets the template's values back.
        child.ResetHP();
        child.ResetSH();
        child.ResetSpeed();
        child.ResetRscGainOnDestroy();
        // The overrides must be in place before Init, which computes the child's starting hp and
        // sh from them.
        child.SetHP(orHP);
        child.SetSH(orSH);
        child.SetSpeed(orSpd);
        child.SetRscGainOnDestroy(orRsc);
        // The child takes over waypoint, direction and wave, keeps the position given above
        // (resetPos is false) and picks its own path offset because of the -1. The list of
        // previous paths is copied, so the two histories can grow apart.
        child.Init(waveIdx, path, wpIdx, subWpIdx, false, reverse, new List<Path>(prevPathList), subPath, -1);
        SpawnManager.SubUnitSpawned(child);
        return child;
    }

    private void SpawnChildren(UnitCreep prefab, int count, SubUnitOverride factors)
    {
        // Worked out once from the parent, so all children of one batch get equal values.
        float orHP = factors.GetHP(this);
        float orSH = factors.GetSH(this);
        float orSpd = factors.GetSpd(this);
        int orExp = factors.GetExp(this);
        var orRsc = factors.GetRsc(this, rscGainOnDestroyed);
        for (int i = 0; i < count; i++)
        {
            // Each child receives its own copy of the list, because SetRscGainOnDestroy keeps the
            // reference it is given.
            SpawnSubCreep(prefab, orHP, orSH, orSpd, orExp, orRsc == null ? null : new List<int>(orRsc));
        }
    }

    // ---- fixed step --------------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        FixedStepCreep(Time.FixedDeltaTime);
    }

    /// <summary>One fixed step of the creep: the unit's own step, walking, stop-to-attack and the kind's action.</summary>
    public void FixedStepCreep(float step)
    {
        FixedStep(step);
        // Read once after the unit's own step, so walking and animation speed agree within this
        // step.
        bool stunned = IsStunned();
        // A cast in progress also stops walking, but unlike a stun it leaves the animator running.
        if (!stunned && !IsDestroyed() && NumberOfCastingSpells == 0)
        {
            Move(step);
        }

        if (animator != null)
        {
            animator.Speed = stunned ? 0 : 1;
        }

        lastAttackTime -= step;
        stopToAttackCD -= step;
        if (IsTurret() && !IsDestroyed())
        {
            TurretHalt();
        }

        CreepFunction();
        // Skills advance only while the game is being played, although walking and the kind's
        // action above have their own conditions.
        if (GameControl.instance != null && GameControl.IsGamePlaying() && skillCreepInstances is { } skills)
        {
            foreach (var skill in skills)
            {
                skill.FixedStep(step);
            }
        }
    }

    protected override void Update()
    {
        base.Update();
        if (GameControl.instance != null && GameControl.IsGamePlaying() && skillCreepInstances is { } skills)
        {
            foreach (var skill in skills)
            {
                skill.Update();
            }
        }
    }

    private void TurretHalt()
    {
        if (stopToAttack)
        {
            // The creep stands still while it has a target and is not pausing, and also shortly
            // after an attack, so that it does not walk off in the middle of a shot. During a
            // pause a new target does not hold it, and it walks on.
            if ((attackTarget != null && !CreepIsOnAttackCD()) || Time.GameTime - lastAttackTime < 0.5f)
            {
                speedMultiplier = 0;
                return;
            }

            speedMultiplier = 1;
        }

        // The aim returns to rest only when there is no target; the resetingAim check keeps a
        // second routine from starting beside one already running.
        if (attackTarget == null && !resetingAim && GameObject.ActiveInHierarchy)
        {
            StartCoroutine(ResetAim());
        }
    }

    /// <summary>The kind's action: area hits, support buffs or summoning. A dead or arrived creep does nothing.</summary>
    public virtual void CreepFunction()
    {
        if (IsDestroyed() || !GameControl.HasGameStarted() || IsStunned() || cooldown > 0)
        {
            return;
        }

        if (IsAOE())
        {
            AreaAttack();
        }
        else if (IsSupport())
        {
            SupportBuff();
        }
        else if (IsSpawner() && spawnerCount > 0 && spawnerPrefab != null)
        {
            SpawnChildren(spawnerPrefab, spawnerCount, spawnerOverride);
            // Only the spawner's cooldown is set here; AreaAttack and SupportBuff choose their
            // own, depending on what they found.
            cooldown = GetCooldown();
        }
    }

    private void AreaAttack()
    {
        var towers = TowerManager.GetUnitsWithinRange(this, GetAttackRange());
        if (towers.Count == 0)
        {
            // With no tower in range the full cooldown is not spent; the creep looks again after
            // 0.1 seconds and can strike soon after one comes within reach.
            cooldown = 0.1f;
            return;
        }

        cooldown = GetCooldown();
        foreach (var tower in towers)
        {
            tower.ApplyAttack(new AttackInfo(this, tower, true));
        }
    }

    private void SupportBuff()
    {
        float range = GetAttackRange();
        // Runs backwards because entries are removed on the way; going forwards would skip the one
        // after each removal.
        for (int i = supportTgtList.Count - 1; i >= 0; i--)
        {
            var tgt = supportTgtList[i];
            if (tgt == null || Vector3.Distance(GetPos(), tgt.GetPos()) > range)
            {
                if (tgt != null)
                {
                    ClearBuffOnTarget(tgt);
                }

                supportTgtList.RemoveAt(i);
            }
        }

        foreach (var unit in SpawnManager.GetUnitsWithinRange(this, range, UnitTower._TargetGroup.All, 0))
        {
            // Leaves out the supporter itself, other supporters and creeps it already buffs, so
            // the scan every 0.1 seconds does not apply the same buff again.
            if (unit == this || unit.IsSupport() || unit is not UnitCreep creep || supportTgtList.Contains(creep))
            {
                continue;
            }

            foreach (var eff in GetEffectOnHit())
            {
                // The buff has no time limit of its own; it lasts until ClearBuffOnTarget ends it,
                // when the target goes out of range or the supporter leaves play.
                eff.duration = float.PositiveInfinity;
                creep.ApplyEffect(eff);
            }

            creep.supportSrcList.Add(this);
            supportTgtList.Add(creep);
        }

        cooldown = 0.1f;
    }

    public void ClearBuffOnTarget(UnitCreep tgtCreep)
    {
        ArgumentNullException.ThrowIfNull(tgtCreep);
        // This creep has to be off the list before the loop, or it would find itself as a
        // remaining source and the buff would stay. The caller removes the target from
        // supportTgtList.
        tgtCreep.supportSrcList.Remove(this);
        foreach (var src in tgtCreep.supportSrcList)
        {
            // Another supporter of the same prefab still covers the target, so the shared buff is
            // left running.
            if (src.prefabID == prefabID)
            {
                return;
            }
        }

        foreach (var eff in tgtCreep.allEffectList)
        {
            if (eff.FromCreep() && eff.srcPrefabID == prefabID)
            {
                // Marks the effect as run out instead of removing it, since the list is being
                // walked at this point.
                eff.durationRemain = 0;
                return;
            }
        }
    }

    public void SupportClearAllTarget()
    {
        while (supportTgtList.Count > 0)
        {
            var tgt = supportTgtList[0];
            if (tgt != null)
            {
                ClearBuffOnTarget(tgt);
            }

            supportTgtList.RemoveAt(0);
        }
    }

    // ---- death -------------------------------------------------------------------------------------

    public override void Destroyed(bool spawnEffDestroyed, bool isGettingRsc, bool isPlayAnim)
    {
        // Death is once: a second call in the same life, or a call after the creep arrived, changes nothing.
        if (destroyedThisLife)
        {
            return;
        }

        // Raised before any other step, so a call that leads back here during the clean-up returns
        // at once.
        destroyedThisLife = true;
        StopBossAttack();

        if (IsBossCreep())
        {
            MissionManager.Achieve(MissionID.Kill_Boss, 1);
        }

        SetColliderEnabled(false);
        // Signs off from the path but keeps the field, which SpawnSubCreep still needs for the
        // children released on death below.
        LeavePath();

        if (spawnEffDestroyed)
        {
            var anchor = targetPoint ?? Transform;
            var fx = effectDestroyed?.Spawn(anchor.Position, Quaternion.Identity);
            if (fx != null)
            {
                fx.Transform.SetParent(anchor);
                fx.Transform.LocalPosition = Vector3.Zero;
                fx.Transform.LocalScale = Vector3.One;
            }

            AudioManager.PlaySound(soundDestroyed, GetPos());
        }

        if (IsSupport())
        {
            SupportClearAllTarget();
        }

        // Children are made while the parent still has its position, path and stats, before it
        // goes back to the pool.
        if (spawnOnDestroyed != null && sodCount > 0)
        {
            SpawnChildren(spawnOnDestroyed, sodCount, sodOverride);
        }

        ClearAllEffect();

        if (isGettingRsc)
        {
            // A chance of 0.2 grants the lives on a draw of 0.15 and nothing on 0.3.
            if (GameRandom.Value < lifeGainedOnDestroyedChance && GameControl.instance != null)
            {
                GameControl.GainLife(lifeGainedOnDestroyed);
            }

            if (RscManager.instance != null)
            {
                RscManager.GainRsc(rscGainOnDestroyed, RscManager._GainType.CreepKilled);
            }

            if (SpawnManager.instance != null)
            {
                SpawnManager.instance.creepKillCount += 1;
            }
        }

        // The length of the death animation delays the return to the pool; without an animation
        // the delay is 0.
        animDieDuration = isPlayAnim ? AnimPlayDestroyed() : 0;
        SpawnManager.CreepDestroyed(this, false);
        ObjectPoolManager.Unspawn(GameObject, animDieDuration);
        ReleaseSkills();
        NumberOfCastingSpells = 0;
    }

    private void LeavePath()
    {
        if (path != null)
        {
            path.OnCreepExit(this);
        }
    }

    // ---- boss at the base --------------------------------------------------------------------------

    /// <summary>A boss at the base attacks it on a loop until it dies or the game ends.</summary>
    public IEnumerator BossAttackBaseRoutine()
    {
        int damage = GameConfigTable.BossAttackBaseDamage;
        float clipLength = clipAttack != null ? clipAttack.Length : GetCooldown();
        // The shot leaves part of the way through the clip: a clip of 2 seconds with a delay
        // factor of 0.4 fires at 0.8 and leaves 1.2 seconds as endDelay.
        float release = clipLength * animationAttackDelay;

        // Without an attack clip there is nothing left to play after the release.
        float endDelay = clipAttack != null ? MathF.Max(0, clipAttack.Length - release) : 0;
        float pause = GameConfigTable.BossAttackBaseInterval;
        while (!IsDestroyed() && !GameControl.IsGameOver())
        {
            AnimPlayAttack(false);
            yield return new WaitForSeconds(release);
            // The creep may die or the game may end during a wait, so both are checked again
            // before the shot and before lives are taken.
            if (IsDestroyed() || GameControl.IsGameOver())
            {
                break;
            }

            var mainBase = QelGameControl.GetMainBase();
            if (mainBase != null)
            {
                ShootBullet(mainBase);
            }

            yield return new WaitForSeconds(endDelay);
            AnimPlayIdle();
            yield return new WaitForSeconds(pause);
            if (IsDestroyed() || GameControl.IsGameOver())
            {
                break;
            }

            if (GameControl.instance != null)
            {
                // Lives are lost at the end of each round, after the release, the rest of the clip
                // and the pause, not when the bullet is fired.
                GameControl.LostLife(damage);
            }
        }

        // Reached when the loop ends by itself; StopBossAttack clears the field on its own because
        // a stopped routine does not get this far.
        bossRoutine = null;
    }

    private void StartBossAttack()
    {
        if (bossRoutine == null && GameObject.ActiveInHierarchy)
        {
            bossRoutine = StartCoroutine(BossAttackBaseRoutine());
        }
    }

    /// <summary>Ends a boss's assault on the base, and nothing else it is doing.</summary>
    public void StopBaseAssault() => StopBossAttack();

    /// <summary>
    /// Takes the creep out of play at once, without a death: it walks, fights and arrives no more, takes no hits or
    /// effects and pays nothing. Answers false when it was out of play already.
    /// </summary>
    public bool TakeOutOfPlay()
    {
        if (destroyedThisLife)
        {
            return false;
        }

        // Destroyed tests the same flag, so a later kill brings no reward, no children and no
        // death effect. The object itself stays spawned, as nothing here returns it to the pool.
        destroyedThisLife = true;
        StopBossAttack();
        SetColliderEnabled(false);
        LeavePath();
        // Ends the buffs this creep gave, which have no time limit and would otherwise stay on
        // their targets.
        SupportClearAllTarget();
        ClearAllEffect();
        attackTarget = null;
        NumberOfCastingSpells = 0;
        return true;
    }

    private void StopBossAttack()
    {
        if (bossRoutine != null)
        {
            StopCoroutine(bossRoutine);
            bossRoutine = null;
        }
    }

    // ---- skins -------------------------------------------------------------------------------------

    public override void ChangeSkin(string? skinId)
    {
        if (string.IsNullOrEmpty(skinId))
        {
            return;
        }

        // An id that names no registered skin keeps the creep in the skin it wears, rather than leaving it bare.
        var template = SkinAssetManager.Instance?.GetTowerSkin(skinId);
        if (template == null)
        {
            return;
        }

        // The old skin is given up only once a template for the new one has been found.
        if (currentSkin != null)
        {
            ObjectPoolManager.Unspawn(currentSkin.GameObject);
        }

        var obj = ObjectPoolManager.Spawn(template.GameObject);
        if (obj == null)
        {
            return;
        }

        // Kept inactive while it is attached and its parts are read; LoadSkin switches it on when
        // that is done.
        obj.SetActive(false);
        obj.Transform.SetParent(Transform);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        LoadSkin(obj.GetComponent<TowerSkinGameObject>());
    }

    public void LoadSkin(TowerSkinGameObject? skinObject)
    {
        if (skinObject == null)
        {
            Log.Error("cannot load null skin");
            return;
        }

        currentSkin = skinObject;
        TakeSkinParts(skinObject);
        // A new list, so changes to the creep's shoot points do not reach the skin object.
        shootPoint = new List<Transform?>(skinObject.ShootPoint);
        clipSpawn = skinObject.ClipSpawn;
        clipDestination = skinObject.ClipDestination;
        clipMove = skinObject.ClipMove;
        clipMoveAlt = skinObject.ClipMoveAlt;
        clipMoveSpeed = skinObject.ClipMoveSpeed;
        clipMoveSpeedAlt = skinObject.ClipMoveSpeedAlt;
        soundDestination = skinObject.SoundDestination;
        soundDestroyed = skinObject.SoundDestroyed;
        soundSpawn = skinObject.SoundSpawn;
        // A skin without a destroyed effect gets an empty one, so the effect of the skin worn
        // before does not linger.
        effectDestroyed = skinObject.DestroyedEffect ?? new VisualObject();
        skinObject.GameObject.SetActive(true);
        // Follows the clip assignments and the activation above, so the animation is set up from
        // the new skin's clips and not the old ones.
        InitAnimation();
        AnimPlayConstruct();
    }
}
