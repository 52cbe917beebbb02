using Varn.Engine;
using Varn.Engine.Physics;

namespace Varn;

/// <summary>
/// A pet: a small fighter that wanders where it stands, walks towards the creeps, fires a few shots at them and
/// wanders again. A tap on the battlefield sends it to fight around the tapped spot until its next idle phase ends.
/// It counts as a tower for splash and effect sources, and its damage grows with the player's best tower level.
/// </summary>
public class UnitPet : Unit
{
    public enum State
    {
        Idle = 0,
        Move = 1,
        Attack = 2,
    }

    public const float ArrivedSqr = 0.0025f;
    public const float IdleRay = 1;
    public const float MoveRay = 2;
    public const float DriftFactor = 0.1f;

    public List<Vector3> allDestinations = new();
    public float currentSpeed;
    public Vector3 targetPos;
    public Unit? targetPosUnit;
    public Vector3 append;
    public State CurrentState = State.Idle;
    public bool IsAuto = true;
    public int skillId = -1;
    public float waitIdle;
    public float currentWaitIdle;
    public new int attackCount;
    public int attackCountMin;
    public int attackCountMax;
    public int currentAttackCount;
    public float currentAttackCooldown;
    public Vector3 currentIdleMoveDir;
    public float moveNearEnemy;
    public Vector3 currentTapPos;
    public int layerCheckMove;
    public Transform? SkinPlace;

    // The level controller whose taps the pet follows, to leave it again.
    private QelGameControl? _tapSource;

    public override bool IsTower() => true;

    public override bool IsPet() => true;

    public override UnitPet? GetPet() => this;

    public override bool IsTurret() => true;

    public override int GetSkillId() => skillId;

    protected override void Awake()
    {
        base.Awake();
        allDestinations = new List<Vector3>();
        foreach (var platform in QelGameControl.platforms ?? Array.Empty<BuildPlatform>())
        {
            if (platform != null)
            {
                allDestinations.Add(platform.Transform.Position);
            }
        }
    }

    protected override void OnDestroy()
    {
        if (_tapSource != null && !_tapSource.IsDestroyed)
        {
            _tapSource.OnTapScreen -= OnTapScreen;
        }

        _tapSource = null;
        PetManager.Forget(this);
        base.OnDestroy();
    }

    /// <summary>Follows the level controller's taps, takes its row, its level and skill, full health, its first skin, and idles.</summary>
    public void Init(PetRecord? rc)
    {
        var control = QelGameControl.HasInstance ? QelGameControl.Instance : null;
        if (control != null && _tapSource == null)
        {
            _tapSource = control;
            control.OnTapScreen += OnTapScreen;
        }

        LoadCsv(rc);
        LoadQelAttribute();
        hp = GetFullHP();
        sh = GetFullSH();
        var skins = statsList.Count > 0 ? statsList[0].skinList : null;
        ChangeSkin(skins is { Count: > 0 } ? skins[0] : null);
        SetState(State.Idle);
    }

    /// <summary>Applies a pet table row; none changes nothing.</summary>
    public void LoadCsv(PetRecord? rc)
    {
        if (rc is null)
        {
            return;
        }

        prefabID = rc.Id;
        waitIdle = rc.WaitIdle;
        attackCountMin = rc.AttackCountMin;
        attackCountMax = rc.AttackCountMax;
        moveNearEnemy = rc.MoveNearEnemy;
        skillId = rc.SkillId;
        targetMode = _TargetMode.NearestToSelf;

        var stats = new Stats();
        stats.Reset(false);
        stats.hp = 1;
        stats.hit = 1;
        stats.cooldown = rc.AttackCooldown;
        stats.speed = rc.Speed;
        stats.damageMin = rc.DamageMin;
        stats.damageMax = rc.DamageMax;
        stats.attackRange = rc.AttackRange;
        stats.aoeRange = rc.AoeRadius;
        stats.aoeTargetCount = rc.AoeTargetCount;
        stats.critChance = rc.CriticalChance;
        stats.critMultiplier = rc.CritMultiplier;
        stats.effectOnHitIDList = rc.EffectOnHitId.Value.ToListInt(-1);
        stats.effectOnHitChance = stats.effectOnHitIDList.Count > 0 ? 1 : 0;
        stats.skinList = rc.SkinList.Value.ToListString();
        statsList = new List<Stats> { stats };
        level = 0;
        cachedEffOnHitList = null;
        currentAttackCooldown = rc.AttackCooldown;
    }

    /// <summary>The player's highest tower level drives the damage; the skill is the pet's own, not a perk's.</summary>
    public override void LoadQelAttribute()
    {
        base.LoadQelAttribute();
        levelAttribute = UserData.HasInstance ? UserData.Instance.towerDataManager?.GetHighestLevel() ?? 0 : 0;
        skillInstance = Skill.GetInstance(this);
    }

    public override float GetDamageMin() => (GetModDmgMin() + Formula.GetDamageTower(levelAttribute, B.damageMin)) * GetMulDmgMin();

    public override float GetDamageMax() => (GetModDmgMax() + Formula.GetDamageTower(levelAttribute, B.damageMax)) * GetMulDmgMax();

    /// <summary>The pet fires from its own state machine, never from the unit's attack cycle.</summary>
    public override void Attack()
    {
    }

    // ---- taps --------------------------------------------------------------------------------------

    /// <summary>A tap on the battlefield: the pet leaves automatic play and walks to fight around the tapped spot.</summary>
    public void OnTapScreen(RaycastHit hit)
    {
        IsAuto = false;
        currentTapPos = hit.Point;
        SetState(State.Move);
    }

    // ---- each step ---------------------------------------------------------------------------------

    public override void AfterFrame(float frame)
    {
        base.AfterFrame(frame);
        if (IsAuto && targetPosUnit != null)
        {
            if (!Lives(targetPosUnit))
            {
                // A creep that died or went out of sight is not followed any further; the pet keeps its spot.
                targetPosUnit = null;
                return;
            }

            targetPos = targetPosUnit.GetPos() + append;
        }
    }

    public override void FixedStep(float step)
    {
        // A pet of a battle that has not started and is paused waits; a destroyed one does nothing.
        if (IsPreview() || (!GameControl.HasGameStarted() && GameControl.IsGamePaused()) || IsDestroyed())
        {
            return;
        }

        UpdateState(step);
        IterateEffect(step);
        cooldownRegen -= step;
        if (updatingAttack)
        {
            UpdateAttackTime();
        }

        skillInstance?.FixedStep(step);
    }

    public void SetState(State state)
    {
        CurrentState = state;
        switch (state)
        {
            case State.Attack:
                attackCount = GameRandom.Range(attackCountMin, attackCountMax + 1);
                currentAttackCount = 0;
                currentAttackCooldown = statsList[0].cooldown;
                break;
            case State.Move:
                targetPos = GetNextTargetPos();
                currentSpeed = GetSpeed();
                break;
            default:
                // Any direction of the ground plane, never a zero one.
                float angle = GameRandom.Range(0f, MathF.PI * 2f);
                currentIdleMoveDir = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle));
                currentWaitIdle = waitIdle;
                break;
        }
    }

    /// <summary>
    /// Where the pet walks next: around the last tap, or, automatic, around the first creep in play (following it),
    /// or its own spot when there is none; the offset is spread by the attack range and the spread factor.
    /// </summary>
    public Vector3 GetNextTargetPos()
    {
        float r = GetAttackRange();
        float m = moveNearEnemy;
        append = new Vector3(GameRandom.Range(-r, r) * m, 0, GameRandom.Range(-r * m, r * m));
        if (!IsAuto)
        {
            return currentTapPos + append;
        }

        foreach (var unit in SpawnManager.GetActiveUnitList())
        {
            if (unit.IsCreep() && Lives(unit))
            {
                targetPosUnit = unit;
                return unit.GetPos() + append;
            }
        }

        targetPosUnit = null;
        return GetPos();
    }

    public bool IsAttackDone() => currentAttackCount >= attackCount;

    public void UpdateState(float dt)
    {
        switch (CurrentState)
        {
            case State.Idle:
                currentWaitIdle -= dt;
                if (Blocked(currentIdleMoveDir, IdleRay))
                {
                    currentIdleMoveDir = -currentIdleMoveDir;
                }

                Transform.Translate(currentIdleMoveDir * (currentSpeed * dt * DriftFactor));
                if (currentWaitIdle <= 0)
                {
                    IsAuto = true;
                    currentWaitIdle = waitIdle;
                    SetState(State.Move);
                }

                break;
            case State.Move:
                var offset = targetPos - Transform.Position;
                float d = offset.Length();
                var dir = MathEx.SafeNormalize(offset);
                if (dir != Vector3.Zero && Blocked(dir, MoveRay))
                {
                    targetPos = Transform.Position;
                }
                else if (dir != Vector3.Zero)
                {
                    Transform.Translate(dir * MathF.Min(currentSpeed * dt, d), worldSpace: true);
                }

                if (Vector3.DistanceSquared(Transform.Position, targetPos) <= ArrivedSqr)
                {
                    ScanForTarget();
                    SetState(attackTarget != null ? State.Attack : State.Idle);
                }

                break;
            case State.Attack:
                Transform.Translate(currentIdleMoveDir * (currentSpeed * 0.5f * dt * DriftFactor));
                if (IsAttackDone())
                {
                    SetState(State.Move);
                    break;
                }

                if (attackTarget == null || !Lives(attackTarget))
                {
                    ScanForTarget();
                    if (attackTarget == null)
                    {
                        SetState(State.Idle);
                    }

                    break;
                }

                currentAttackCooldown -= dt;
                if (currentAttackCooldown <= 0)
                {
                    currentAttackCount += 1;
                    currentAttackCooldown = statsList[0].cooldown;
                    DoShoot();
                }

                break;
        }
    }

    private bool Blocked(Vector3 dir, float length) =>
        layerCheckMove != 0 && Physics.Raycast(Transform.Position, dir, length, layerCheckMove);

    private static bool Lives(Unit unit) => !unit.IsDestroyed() && unit.IsTargetable();

    /// <summary>
    /// Automatic: the nearest creep in attack range. Under tap control: the creep nearest to the tapped spot among
    /// those within attack range of it (of two at the same distance the first found stays first).
    /// </summary>
    public override void ScanForTarget()
    {
        attackTarget = null;
        if (IsAuto)
        {
            base.ScanForTarget();
            return;
        }

        // Ranked by distance to the tap before the target count cuts them, so the nearest is never cut away at random.
        var tap = currentTapPos;
        var near = SpawnManager.GetUnitsWithinRange(tap, GetAttackRange(), GetTargetGroup(), 0)
            .OrderBy(u => Vector3.DistanceSquared(tap, u.GetPos()))
            .ToList();
        int count = GetAoeTargetCount();
        if (count > 0 && near.Count > count)
        {
            near.RemoveRange(count, near.Count - count);
        }

        attackTarget = near.FirstOrDefault();
        if (snapAiming && attackTarget != null)
        {
            Aim();
        }
    }

    // ---- skins -------------------------------------------------------------------------------------

    /// <summary>Puts on the registered skin of that id; an unknown id keeps the pet in the look it has.</summary>
    public override void ChangeSkin(string? skinId)
    {
        base.ChangeSkin(skinId);
        if (string.IsNullOrEmpty(skinId))
        {
            return;
        }

        var template = SkinAssetManager.Instance?.GetTowerSkin(skinId);
        if (template == null)
        {
            Log.Warning("No skin named \"" + skinId + "\" for pet " + unitName);
            return;
        }

        if (currentSkin != null)
        {
            ObjectPoolManager.Unspawn(currentSkin.GameObject);
            currentSkin = null;
        }

        var obj = ObjectPoolManager.Spawn(template.GameObject);
        if (obj == null)
        {
            return;
        }

        obj.SetActive(false);
        obj.Transform.SetParent(SkinPlace ?? Transform, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        obj.Transform.LocalScale = Vector3.One;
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
        shootPoint = ShootPointsOrSelf(skinObject);
        clipMove = skinObject.ClipMove;
        clipMoveAlt = skinObject.ClipMoveAlt;
        clipConstruct = skinObject.ClipConstruct;
        clipDeconstruct = skinObject.ClipDeconstruct;
        skinObject.GameObject.SetActive(true);
        if (turretPivot != null)
        {
            turretDefaultRot = turretPivot.LocalRotation;
        }

        InitAnimation();
        AnimPlayConstruct();
    }
}
