/*
 * Keeps a unit's health, shield, cooldowns and active effects, and derives its effective stats
 * from them on each read. FixedStep drives the unit in a set order: effects age, a regeneration
 * tick runs about once a second, then a turret scans and attacks. ApplyAttack and ApplyEffect
 * bring in what others do to it. UpdateActiveEffect folds the effect list into a sum and a
 * product, which the stat getters combine with the base stats of the current level and the perks.
 * Derived classes say what kind of unit it is and what Destroyed does.
 */
using Varn.Engine;

namespace Varn;

/// <summary>What every fighting thing of a battle derives from: stats, effects, health and shield.</summary>
public partial class Unit : Behaviour
{
    public enum _TargetMode
    {
        NearestToDestination = 0,
        NearestToSelf = 1,
        MostHP = 2,
        LeastHP = 3,
        Random = 4,
    }

    public enum _UnitType
    {
        Tower = 0,
        Creep = 1,
    }

    public bool resetTargetOnAttack;
    /// <summary>
    /// Starts true, so the first attack does not throw away the target that was just found.
    /// </summary>
    public bool targetReset = true;
    public int prefabID = -1;
    public int instanceID = -1;
    public string unitName = "";
    public Sprite? icon;
    public string desp = "unit description";
    public float unitRadius = 0.25f;
    public Transform? targetPoint;
    public float hp;
    public float sh;
    /// <summary>
    /// Regeneration ticks left before the shield starts to refill; a hit sets it again.
    /// </summary>
    public float shStagger;
    /// <summary>
    /// Seconds until the next attack. It keeps falling below 0 while the unit has nothing to shoot
    /// at.
    /// </summary>
    public float cooldown;
    /// <summary>
    /// Index into statsList for all base stats, so it must stay below the number of entries or the
    /// stat getters throw.
    /// </summary>
    public int level;
    public List<Stats> statsList = new() { new Stats() };
    public List<int> effectImmunityList = new();
    public Unit? attackTarget;
    public List<Transform?> shootPoint = new();
    public float shootPointSpacing = 0.2f;
    public Transform? tr_HpBar;
    public Transform? turretPivot;
    public Transform? barrelPivot;
    public bool aimInXAxis = true;
    public Quaternion turretDefaultRot = Quaternion.Identity;
    public Quaternion barrelDefaultRot = Quaternion.Identity;
    public bool snapAiming = true;
    public float aimSpeed = 20;
    public bool aimed;
    public float aimCD;
    public float PathOffsetRandom;
    public Skill? skillInstance;
    public List<SkillCreep>? skillCreepInstances;
    public int NumberOfCastingSpells;

    // Set while the unit is invisible: it stays in play and in its wave, but towers, skills and boosters do not see it.
    public bool untargetable;
    public GameObject? thisObj;
    public Transform? thisT;
    /// <summary>
    /// Seconds until the next regeneration tick.
    /// </summary>
    public float cooldownRegen = 1;
    public bool turretShifted;
    public bool resetingAim;
    public _TargetMode targetMode = _TargetMode.NearestToDestination;
    public float targetingFov = 360;
    public float targetingDir;
    public int attackCount;
    /// <summary>
    /// Holds list indexes into EffectDB, not effect ids. It is filled once, from the stats of the
    /// level at that time; set it to null to have it read again.
    /// </summary>
    public List<int>? cachedEffOnHitList;
    /// <summary>
    /// Sum of the active additive effects, rebuilt by UpdateActiveEffect; it also carries the stun
    /// flag.
    /// </summary>
    public Effect activeEffectMod = NewAccumulator(false);
    /// <summary>
    /// Product of the active multiplier effects, rebuilt together with the sum.
    /// </summary>
    public Effect activeEffectMul = NewAccumulator(true);
    public List<Effect> allEffectList = new();
    public int levelAttribute;
    public TowerSkinGameObject? currentSkin;

    // Set by the first Destroyed of a life; a destroyed unit takes no effects and pays no second reward.
    protected bool destroyedThisLife;

    private static Effect NewAccumulator(bool multiplier)
    {
        var eff = new Effect();
        if (multiplier)
        {
            eff.SetAsMultiplier(true);
        }
        else
        {
            eff.SetAsModifier(true);
        }

        return eff;
    }

    protected override void Awake()
    {
        base.Awake();
        thisObj = GameObject;
        thisT = Transform;
        // The getters index statsList without a check, so it needs at least one entry.
        if (statsList.Count == 0)
        {
            statsList.Add(new Stats());
        }

        // Which stats are verified depends on the kind, so the overrides of these methods must
        // already answer correctly during Awake.
        bool checkCD = IsTurret() || IsAOE() || IsResource() || IsSpawner();
        bool checkHit = IsTurret() || IsAOE() || IsMine();
        foreach (var stats in statsList)
        {
            stats.VerifyBaseStats(true, checkCD, checkHit);
        }

        if (shootPoint.Count == 0)
        {
            shootPoint.Add(Transform);
        }

        // ShootBullet gives the attack to the last list position, so that position has to be a
        // real muzzle.
        shootPoint.RemoveAll(p => p == null);
        activeEffectMod = NewAccumulator(false);
        activeEffectMul = NewAccumulator(true);
        // The same rule as in SetAim: nothing to turn, or instant turning, counts as aimed from
        // the start.
        aimed = snapAiming || turretPivot == null;
        if (turretPivot != null)
        {
            // The rest pose is recorded before any aiming turns the pivot; ResetAim goes back to
            // it.
            turretDefaultRot = turretPivot.LocalRotation;
        }

        if (barrelPivot != null)
        {
            barrelDefaultRot = barrelPivot.LocalRotation;
        }

        // Needs the clip fields and animatorT filled in, since it copies them into the animator
        // now.
        InitAnimation();
        Tarnak.onGameOverE += OnGameOver;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Without this the event would go on holding the destroyed unit and calling it at game
        // over.
        Tarnak.onGameOverE -= OnGameOver;
    }

    public virtual void OnGameOver(bool win)
    {
        // Also ends a ResetAim started on this unit, so the pivots stay where they are.
        StopAllCoroutines();
        AnimPlayIdle();
    }

    // ---- kind --------------------------------------------------------------------------------------

    public virtual _UnitType GetUnitType() => _UnitType.Tower;

    /// <summary>
    /// A unit is neither tower nor creep until a derived class says so, and ScanForTarget then
    /// finds no candidates for it.
    /// </summary>
    public virtual bool IsTower() => false;

    public virtual bool IsCreep() => false;

    public virtual bool IsPet() => false;

    public virtual UnitTower? GetTower() => null;

    public virtual UnitCreep? GetCreep() => null;

    public virtual UnitPet? GetPet() => null;

    public virtual float GetCreepSpeedMul() => 1;

    public virtual bool IsPreview() => false;

    public virtual bool InConstruction() => false;

    /// <summary>
    /// Called when health runs out or an instant kill strikes. The base does nothing, so a derived
    /// class decides what dying means.
    /// </summary>
    public virtual void Destroyed(bool spawnEffDestroyed, bool isGettingRsc, bool isPlayAnim)
    {
    }

    /// <summary>Reads the unit's level attribute from the player's data; towers and creeps each have their own.</summary>
    public virtual void LoadQelAttribute()
    {
    }

    public virtual void IncreaseLevel()
    {
    }

    /// <summary>Puts on the registered skin of that id; units without skins keep their looks.</summary>
    public virtual void ChangeSkin(string? skinId)
    {
    }

    public virtual bool IsTurret() => false;

    public virtual bool IsAOE() => false;

    public virtual bool IsSupport() => false;

    public virtual bool IsResource() => false;

    public virtual bool IsMine() => false;

    public virtual bool IsSpawner() => false;

    public virtual UnitTower._TargetGroup GetTargetGroup() => UnitTower._TargetGroup.All;

    public virtual bool IsFlying() => false;

    /// <summary>
    /// The path reads below rank targets in CloserToDestination; PositiveInfinity here takes a unit
    /// out of that ranking.
    /// </summary>
    public virtual float GetPathDist() => 0;

    public virtual int GetWPIdx() => 0;

    public virtual int GetSubWPIdx() => 0;

    public virtual float GetDistToNextWP() => 0;

    public virtual float GetDistToTargetPos() => 0;

    public virtual bool CreepIsOnAttackCD() => false;

    public virtual int GetSkillId() => PerkManager.GetModSkillId(prefabID, GetUnitType());

    /// <summary>Whether towers, skills and boosters may pick the unit (false while it is invisible).</summary>
    public bool IsTargetable() => !untargetable;

    /// <summary>
    /// Goes by the name, with matching case: renaming a boss would cost it its protection from
    /// instant kills.
    /// </summary>
    public bool IsBossCreep() => IsCreep() && unitName.Contains("Boss", StringComparison.Ordinal);

    // ---- position and health -----------------------------------------------------------------------

    public Unit GetUnit() => this;

    public GameObject GetObj() => GameObject;

    public Transform GetT() => Transform;

    public float GetRadius() => unitRadius;

    public Vector3 GetPos() => Transform.Position;

    /// <summary>
    /// Takes from <paramref name="skin"/> what every kind of unit reads from its skin: the target and health bar
    /// points, the pivots and aiming, the shot and the common animation clips. The shoot points are each kind's own.
    /// </summary>
    protected void TakeSkinParts(TowerSkinGameObject skin)
    {
        targetPoint = skin.TargetPoint;
        tr_HpBar = skin.HpBarPoint;
        turretPivot = skin.TurretPivot;
        barrelPivot = skin.BarrelPivot;
        shootObject = skin.ShootObject?.GameObject;
        shootPointSpacing = skin.ShootPointSpacing;
        aimInXAxis = skin.AimX;
        snapAiming = skin.AimSnap;
        clipIdle = skin.ClipIdle;
        clipHit = skin.ClipHit;
        clipDestroyed = skin.ClipDestroyed;
        clipDestroyedAlt = skin.ClipDestroyedAIt;
        clipAttack = skin.ClipAttack;
        animationAttackDelay = skin.AttackDelay;
        // The animator and clips are only stored here; InitAnimation has to run afterwards to
        // bring them into play.
        animatorT = skin.AnimatorObject;
    }

    /// <summary>The skin's shoot points that are set; the unit itself when none is.</summary>
    protected List<Transform?> ShootPointsOrSelf(TowerSkinGameObject skin)
    {
        var points = skin.ShootPoint.Where(p => p != null).ToList();
        if (points.Count == 0)
        {
            points.Add(Transform);
        }

        return points;
    }

    /// <summary>
    /// Falls back to the unit's own transform when no aiming point is set.
    /// </summary>
    public Vector3 GetTargetPoint() => (targetPoint ?? Transform).Position;

    public Vector3 GetPosHpBar() => (tr_HpBar ?? Transform).Position;

    public float GetHP() => hp;

    public float GetSH() => sh;

    public float GetHPRatio()
    {
        float full = GetFullHP();
        // A full value of 0 gives 0 instead of a division by zero.
        return full <= 0 ? 0 : hp / full;
    }

    public float GetSHRatio()
    {
        float full = GetFullSH();
        return full <= 0 ? 0 : sh / full;
    }

    /// <summary>
    /// Hides the engine's own property, so a call through the base type gets a narrower answer. An
    /// inactive object counts as destroyed, and so does a unit whose health has not been set yet;
    /// IsSettingUp tells that last case apart.
    /// </summary>
    public new bool IsDestroyed() => hp <= 0 || destroyedThisLife || base.IsDestroyed || !GameObject.ActiveInHierarchy;

    /// <summary>The unit is in play but its set-up has not yet given it its hit points; it is not dead.</summary>
    public virtual bool IsSettingUp() => false;

    public void ApplyHeal(HealInfo info)
    {
        // Amounts of 0 or less are ignored. A heal of 10 at 95 of 100 health ends at 100.
        if (info.heal > 0)
        {
            hp = MathF.Min(hp + info.heal, GetFullHP());
        }
    }

    // ---- stat reads --------------------------------------------------------------------------------

    protected Stats B => statsList[level];

    private Stats Em => activeEffectMod.stats;

    private Stats Eu => activeEffectMul.stats;

    /// <summary>
    /// The pattern of most getters: base, effect sum and perk bonus are added first, then
    /// multiplied by the effect and perk factors. Base 100, effects 20 and perks 10 with factors
    /// 1.5 and 2 give 130 * 3 = 390.
    /// </summary>
    public virtual float GetFullHP() =>
        (B.hp + Em.hp + PerkManager.GetModUnitHP(prefabID, 0, GetUnitType())) * (Eu.hp * PerkManager.GetMulUnitHP(prefabID, 1, GetUnitType()));

    public float GetFullSH() =>
        (B.sh + Em.sh + PerkManager.GetModUnitSH(prefabID, 0, GetUnitType())) * (Eu.sh * PerkManager.GetMulUnitSH(prefabID, 1, GetUnitType()));

    public float GetSHRegen() =>
        (B.shRegen + Em.shRegen + PerkManager.GetModUnitSHRegen(prefabID, 0, GetUnitType())) * (Eu.shRegen * PerkManager.GetMulUnitSHRegen(prefabID, 1, GetUnitType()));

    public float GetSHStagger() =>
        (B.shStagger + Em.shStagger + PerkManager.GetModUnitSHStagger(prefabID, 0, GetUnitType())) * (Eu.shStagger * PerkManager.GetMulUnitSHStagger(prefabID, 1, GetUnitType()));

    /// <summary>
    /// No perk takes part here; the creep's own speed factor does instead.
    /// </summary>
    public float GetSpeed() => (B.speed + Em.speed) * Eu.speed * GetCreepSpeedMul();

    public virtual float GetDamageMin() =>
        (B.damageMin + Em.damageMin + PerkManager.GetModUnitDmgMin(prefabID, 0, GetUnitType())) * (Eu.damageMin * PerkManager.GetMulUnitDmgMin(prefabID, 1, GetUnitType()));

    public virtual float GetDamageMax() =>
        (B.damageMax + Em.damageMax + PerkManager.GetModUnitDmgMax(prefabID, 0, GetUnitType())) * (Eu.damageMax * PerkManager.GetMulUnitDmgMax(prefabID, 1, GetUnitType()));

    /// <summary>What effects and perks add to the minimum damage.</summary>
    public float GetModDmgMin() => Em.damageMin + PerkManager.GetModUnitDmgMin(prefabID, 0, GetUnitType());

    /// <summary>The factor effects and perks put on the minimum damage.</summary>
    public float GetMulDmgMin() => Eu.damageMin * PerkManager.GetMulUnitDmgMin(prefabID, 1, GetUnitType());

    public float GetModDmgMax() => Em.damageMax + PerkManager.GetModUnitDmgMax(prefabID, 0, GetUnitType());

    public float GetMulDmgMax() => Eu.damageMax * PerkManager.GetMulUnitDmgMax(prefabID, 1, GetUnitType());

    public float GetAttackRange() =>
        (B.attackRange + Em.attackRange + PerkManager.GetModUnitAttackRange(prefabID, 0, GetUnitType())) * (Eu.attackRange * PerkManager.GetMulUnitAttackRange(prefabID, 1, GetUnitType()));

    public float GetAOERange() =>
        (B.aoeRange + Em.aoeRange + PerkManager.GetModUnitAOE(prefabID, 0, GetUnitType())) * (Eu.aoeRange * PerkManager.GetMulUnitAOE(prefabID, 1, GetUnitType()));

    public float GetCooldown() =>
        (B.cooldown + Em.cooldown + PerkManager.GetModUnitCD(prefabID, 0, GetUnitType())) * (Eu.cooldown * PerkManager.GetMulUnitCD(prefabID, 1, GetUnitType()));

    public float GetHit() =>
        (B.hit + Em.hit + PerkManager.GetModUnitHit(prefabID, 0, GetUnitType())) * (Eu.hit * PerkManager.GetMulUnitHit(prefabID, 1, GetUnitType()));

    public float GetCritChance() =>
        (B.critChance + Em.critChance + PerkManager.GetModUnitCrit(prefabID, 0, GetUnitType())) * (Eu.critChance * PerkManager.GetMulUnitCrit(prefabID, 1, GetUnitType()));

    public float GetCritMultiplier() =>
        (B.critMultiplier + Em.critMultiplier + PerkManager.GetModUnitCritMul(prefabID, 0, GetUnitType())) * (Eu.critMultiplier * PerkManager.GetMulUnitCritMul(prefabID, 1, GetUnitType()));

    /// <summary>
    /// Reductions can push the total below 0, which counts as no dodge.
    /// </summary>
    public float GetDodge() => MathF.Max(0,
        (B.dodge + Em.dodge + PerkManager.GetModUnitDodge(prefabID, 0, GetUnitType())) * (Eu.dodge * PerkManager.GetMulUnitDodge(prefabID, 1, GetUnitType())));

    /// <summary>
    /// Held between 0 and 1: a sum of 0.8 with a factor of 1.5 would be 1.2 and becomes 1.
    /// </summary>
    public float GetDmgReduction() => Math.Clamp(
        (B.dmgReduc + Em.dmgReduc + PerkManager.GetModUnitDmgReduc(prefabID, 0, GetUnitType())) * (Eu.dmgReduc * PerkManager.GetMulUnitDmgReduc(prefabID, 1, GetUnitType())), 0f, 1f);

    public float GetCritReduction() => MathF.Max(0,
        (B.critReduc + Em.critReduc + PerkManager.GetModUnitCritReduc(prefabID, 0, GetUnitType())) * (Eu.critReduc * PerkManager.GetMulUnitCritReduc(prefabID, 1, GetUnitType())));

    public float GetEffectOnHitChance() =>
        (B.effectOnHitChance + Em.effectOnHitChance + PerkManager.GetModUnitEffOnHitChance(prefabID, 0, GetUnitType()))
        * (Eu.effectOnHitChance * PerkManager.GetMulUnitEffOnHitChance(prefabID, 1, GetUnitType()));

    /// <summary>
    /// The fraction is cut off, so 3 with a factor of 1.25 stays 3. There is no additive part.
    /// </summary>
    public int GetAoeTargetCount() => (int)(B.aoeTargetCount * Eu.aoeTargetCount * PerkManager.GetMulAoeTargetCount(prefabID, 1, GetUnitType()));

    public float GetCreepCrit() => B.creepCrit * Eu.creepCrit * PerkManager.GetMulCreepCrit(prefabID, 1, GetUnitType());

    public float GetBossCrit() => B.bossCrit * Eu.bossCrit * PerkManager.GetMulBossCrit(prefabID, 1, GetUnitType());

    /// <summary>
    /// An infinite base value marks immunity; effects and perks are not looked at.
    /// </summary>
    public bool GetImmunedToCrit() => float.IsPositiveInfinity(B.critReduc);

    public int GetArmorType() => B.armorType;

    public int GetDamageType() => B.damageType;

    public int GetUpgradeIngameMaxLevel() => PerkManager.GetModUpgradeIngame(prefabID, 1, GetUnitType());

    public List<float> GetRscGain()
    {
        // Works on a copy, because the modifiers below change the list in place and would
        // otherwise alter the base stats. Additions come before factors, as in the other getters.
        var list = new List<float>(B.rscGain);
        RscManager.ApplyModifier(list, Em.rscGain);
        RscManager.ApplyModifier(list, PerkManager.GetModUnitRscGain(prefabID, list, GetUnitType()));
        RscManager.ApplyMultiplier(list, Eu.rscGain);
        RscManager.ApplyMultiplier(list, PerkManager.GetMulUnitRscGain(prefabID, list, GetUnitType()));
        return list;
    }

    public bool IsStunned() => activeEffectMod.stun;

    public bool GetEffStun() => activeEffectMod.stun;

    /// <summary>
    /// Built from effects alone; a negative rate is damage over time, which RegenerationTick
    /// applies.
    /// </summary>
    public float GetEffHPRate() => Em.hpRate * Eu.hpRate;

    public float GetEffSHRate() => Em.shRate * Eu.shRate;

    public float GetEffHPPercentRate() => Em.hpPercentRate * Eu.hpPercentRate;

    // ---- fixed step --------------------------------------------------------------------------------

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        FixedStep(Time.FixedDeltaTime);
    }

    /// <summary>
    /// A preview unit skips all of this, so its cooldown and effects stand still.
    /// </summary>
    public virtual void FixedStep(float step)
    {
        if (IsPreview())
        {
            return;
        }

        cooldown -= step;
        // Effects age before the tick, so one that runs out in this step no longer counts in the
        // regeneration below.
        IterateEffect(step);
        cooldownRegen -= step;
        if (cooldownRegen <= 0)
        {
            // Starts a whole second again and drops the overshoot; the tick's amounts are per
            // tick, not scaled by the step.
            cooldownRegen = 1;
            if (!InConstruction() && !IsDestroyed())
            {
                RegenerationTick();
                // Damage over time can kill in the tick, and a dead unit must not go on to scan
                // and attack.
                if (IsDestroyed())
                {
                    return;
                }
            }
        }

        if (IsTurret() && !IsStunned() && !InConstruction() && !IsDestroyed())
        {
            // The scan comes first, so Attack works with a target checked in this same step.
            ScanForTarget();
            Attack();
        }

        // Outside the condition above, so an attack already begun still releases its shot and ends
        // while the unit is stunned.
        if (updatingAttack)
        {
            UpdateAttackTime();
        }
    }

    /// <summary>
    /// Set by DoShoot and cleared by UpdateAttackTime when the attack's end time is reached.
    /// </summary>
    protected bool updatingAttack;

    private void RegenerationTick()
    {
        // Falls by one per tick: after a hit with a stagger of 3, the third tick brings it to 0
        // and is the first to refill the shield.
        shStagger -= 1;
        float fullSH = GetFullSH();
        if (shStagger <= 0 && sh < fullSH)
        {
            sh += GetSHRegen();
        }

        // The effect rate acts even while the stagger holds the refill back, and it cannot pull
        // the shield below 0.
        sh = MathF.Max(0, sh + GetEffSHRate());
        // Flat and percentage rates add up: -2 and -1 percent of 500 health make -7.
        float change = GetEffHPRate() + (GetEffHPPercentRate() * 0.01f * GetFullHP());
        if (change > 0)
        {
            // The inner maximum keeps health that is already above the full value from being cut
            // by a gain.
            hp = MathF.Min(hp + change, MathF.Max(hp, GetFullHP()));
            return;
        }

        float damage = -change;
        if (damage <= 0)
        {
            return;
        }

        // The shield takes the damage first: 7 damage against a shield of 4 leaves no shield and
        // costs 3 health. Fully absorbed damage returns early, without a number or a hit motion.
        if (sh > 0)
        {
            if (sh > damage)
            {
                sh -= damage;
                return;
            }

            damage -= sh;
            sh = 0;
        }

        if (damage > 0)
        {
            hp -= damage;
            if (ShowDigits)
            {
                Tarnak.TextOverlay(damage.ToShortString(), GetTargetPoint(), Color.White);
            }

            AnimPlayHit();
            if (hp <= 0)
            {
                Destroyed(true, true, true);
            }
        }
    }

    // ---- effects -----------------------------------------------------------------------------------

    public void ApplyEffect(Effect effect)
    {
        // A unit being set up has no health yet and would count as destroyed, so only its object
        // is checked; effects given at the start are then kept.
        bool gone = IsSettingUp() ? base.IsDestroyed || !GameObject.ActiveInHierarchy : IsDestroyed();
        if (gone || effectImmunityList.Contains(effect.prefabID))
        {
            return;
        }

        if (!effect.stackable)
        {
            foreach (var active in allEffectList)
            {
                if (Effect.FromSimilarSource(active, effect))
                {
                    // A repeated effect that does not stack only renews its time. The active one
                    // keeps its own stats, so the totals need no rebuild.
                    active.durationRemain = effect.duration;
                    return;
                }
            }
        }

        effect.durationRemain = effect.duration;
        // The list keeps this very object and counts its time down, so each application needs its
        // own instance, not a shared template.
        allEffectList.Add(effect);
        UpdateActiveEffect();
    }

    public void IterateEffect(float step)
    {
        bool removed = false;
        // The index moves on only when nothing was removed, because a removal puts the next effect
        // in the same place.
        for (int i = 0; i < allEffectList.Count;)
        {
            var eff = allEffectList[i];
            eff.durationRemain -= step;
            if (eff.durationRemain <= 0)
            {
                allEffectList.RemoveAt(i);
                removed = true;
            }
            else
            {
                i++;
            }
        }

        // The totals depend on which effects are present, not on their remaining time, so they are
        // rebuilt only after a removal.
        if (removed)
        {
            UpdateActiveEffect();
        }
    }

    public void UpdateActiveEffect()
    {
        // Starts from neutral totals each time instead of taking an effect back out, which a
        // factor of 0 would make impossible.
        var mod = NewAccumulator(false);
        var mul = NewAccumulator(true);
        activeEffectMod = mod;
        activeEffectMul = mul;
        foreach (var eff in allEffectList)
        {
            mod.stun |= eff.stun;
            mod.instantKill |= eff.instantKill;
            // Bosses are exempt from the kill but still take the rest of the effect's stats.
            if (mod.instantKill && !IsBossCreep())
            {
                hp = 0;
                Tarnak.TextOverlay("Killed!", GetTargetPoint(), Color.Red);
                Destroyed(true, true, true);
                // Leaves at once, since the unit is gone and Destroyed may have changed the list
                // being walked.
                return;
            }

            Stats s = eff.stats;
            if (eff.IsMultiplier())
            {
                Stats m = mul.stats;
                // Factors multiply: speed effects of 0.5 and 0.8 together leave 0.4.
                m.hp *= s.hp;
                m.sh *= s.sh;
                m.hpRate *= s.hpRate;
                m.shRate *= s.shRate;
                m.hpPercentRate *= s.hpPercentRate;
                m.speed *= s.speed;
                m.damageMin *= s.damageMin;
                m.damageMax *= s.damageMax;
                m.attackRange *= s.attackRange;
                m.aoeRange *= s.aoeRange;
                m.cooldown *= s.cooldown;
                m.hit *= s.hit;
                m.dodge *= s.dodge;
                m.critChance *= s.critChance;
                m.critMultiplier *= s.critMultiplier;
                m.dmgReduc *= s.dmgReduc;
                m.critReduc *= s.critReduc;
                m.effectOnHitChance *= s.effectOnHitChance;
                // Runs over the total's length, so an effect's gain list must be at least as long.
                for (int i = 0; i < m.rscGain.Count; i++)
                {
                    m.rscGain[i] *= s.rscGain[i];
                }
            }
            else
            {
                Stats m = mod.stats;
                m.hp += s.hp;
                m.sh += s.sh;
                // Only the flat health rate is weighed by armor and damage type: -10 with a
                // modifier of 1.5 counts as -15.
                m.hpRate += s.hpRate * DamageTable.GetModifier(GetArmorType(), s.damageType);
                m.shRate += s.shRate;
                m.hpPercentRate += s.hpPercentRate;
                m.speed += s.speed;
                m.damageMin += s.damageMin;
                m.damageMax += s.damageMax;
                m.attackRange += s.attackRange;
                m.aoeRange += s.aoeRange;
                m.cooldown += s.cooldown;
                m.hit += s.hit;
                m.dodge += s.dodge;
                m.critChance += s.critChance;
                m.critMultiplier += s.critMultiplier;
                m.dmgReduc += s.dmgReduc;
                m.critReduc += s.critReduc;
                m.effectOnHitChance += s.effectOnHitChance;
                for (int i = 0; i < m.rscGain.Count; i++)
                {
                    m.rscGain[i] += s.rscGain[i];
                }

                // Not a sum: the last additive effect in the list decides.
                m.towerSkillId = s.towerSkillId;
            }
        }
    }

    public void ClearAllEffect()
    {
        activeEffectMod = NewAccumulator(false);
        activeEffectMul = NewAccumulator(true);
        // A new list instead of clearing the old one, so a loop still walking the old list is not
        // broken.
        allEffectList = new List<Effect>();
    }

    /// <summary>The effects an attack by this unit carries; unknown effect ids are skipped with a warning.</summary>
    public List<Effect> GetEffectOnHit()
    {
        var list = new List<Effect>();
        if (IsTower())
        {
            var overrideIds = PerkManager.GetUnitOverrideOnHitEff(prefabID, null, null, GetUnitType());
            // Perk overrides take the place of both the tower's own effects and the appended ones.
            if (overrideIds != null)
            {
                AddPerkEffects(list, overrideIds);
                return list;
            }

            AddPerkEffects(list, B.effectOnHitIDList);
            var appended = PerkManager.GetUnitAppendOnHitEff(prefabID, null, null, GetUnitType());
            if (appended != null)
            {
                AddPerkEffects(list, appended);
            }

            ScaleOwnEffectByTowerDamage(list);
        }
        else
        {
            // Ids are turned into indexes once, so later attacks skip the search and an unknown id
            // is warned about only once.
            if (cachedEffOnHitList == null)
            {
                cachedEffOnHitList = new List<int>();
                foreach (int id in B.effectOnHitIDList)
                {
                    int idx = EffectDB.GetPrefabIndex(id);
                    if (idx < 0)
                    {
                        Log.Warning("Unknown effect id " + id.ToString(CultureInfo.InvariantCulture) + " on " + unitName);
                        continue;
                    }

                    cachedEffOnHitList.Add(idx);
                }
            }

            foreach (int idx in cachedEffOnHitList)
            {
                var template = EffectDB.GetItem(idx);
                if (template != null)
                {
                    // Each attack gets its own copy, because an applied effect counts its own time
                    // down.
                    list.Add(template.Clone());
                }
            }
        }

        foreach (var eff in list)
        {
            eff.SetType(eff.prefabID, this);
        }

        return list;
    }

    // The design table gives a tower's own damage over time as a percentage of the tower's damage.
    private void ScaleOwnEffectByTowerDamage(List<Effect> list)
    {
        if (string.IsNullOrEmpty(unitName))
        {
            return;
        }

        // TryParse also accepts plain numbers, so IsDefined is needed to turn away a value outside
        // the enum.
        if (!Enum.TryParse(unitName, true, out ItemID towerId) || !Enum.IsDefined(towerId))
        {
            Log.Warning("Unknown tower name " + unitName);
            return;
        }

        var row = Tables.Instance.Tower?.Get(towerId);
        // A tower without an own effect (an empty cell) has nothing to scale.
        if (row is null || string.IsNullOrWhiteSpace(row.EffectOnHitId.Value))
        {
            return;
        }

        int ownEffectId = row.EffectOnHitId;
        foreach (var eff in list)
        {
            if (eff.prefabID == ownEffectId)
            {
                var towerData = UserData.HasInstance ? UserData.Instance.towerDataManager?.GetTowerDataById(towerId) : null;
                // Without player data for the tower, it counts as level 1.
                int towerLevel = towerData?.level ?? 1;
                // The rate is a percentage: -20 with a tower damage of 150 becomes -30.
                eff.stats.hpRate *= Formula.GetDamageTower(towerId, towerLevel) * 0.01f;
                // Only the first effect with the tower's own id is scaled.
                return;
            }
        }
    }

    private void AddPerkEffects(List<Effect> list, List<int> ids)
    {
        foreach (int id in ids)
        {
            var template = EffectDB.GetPrefab(id);
            if (template == null)
            {
                Log.Warning("Unknown effect id " + id.ToString(CultureInfo.InvariantCulture) + " on " + unitName);
                // An unknown id costs only that effect; the rest of the attack goes on.
                continue;
            }

            list.Add(template.ModifyWithPerk());
        }
    }

    // ---- attacks -----------------------------------------------------------------------------------

    public float ApplyShieldDamage(float dmg)
    {
        if (sh <= 0)
        {
            return dmg;
        }

        // Must be worked out before the shield is lowered. A hit of 10 on a shield of 4 passes 6
        // on, and a hit of 3 passes nothing.
        float passed = MathF.Max(0, dmg - sh);
        sh = MathF.Max(0, sh - dmg);
        return passed;
    }

    /// <summary>
    /// Applies one attack and answers the units it reached, which is just this unit unless a
    /// tower's attack has an area.
    /// </summary>
    public List<Unit> ApplyAttack(AttackInfo aInfo)
    {
        var result = new List<Unit> { this };
        var src = aInfo.srcUnit;
        if (aInfo.aoeRange > 0 && src != null && src.IsTower())
        {
            // The area is centred on this unit and limited to the attacker's target count.
            result = SpawnManager.GetUnitsWithinRange(this, aInfo.aoeRange, UnitTower._TargetGroup.All, src.GetAoeTargetCount());
            foreach (var other in result)
            {
                // This unit is left out because the code below deals with it using the original
                // attack.
                if (other != this)
                {
                    other.ApplyAttack(new AttackInfo(src, other, false));
                }
            }
        }

        // Checked after the area part, so neighbours are still hit when the main target has
        // already died.
        if (IsDestroyed())
        {
            return result;
        }

        // An attack without damage skips the hit and can still bring its effects.
        if (aInfo.damage > 0)
        {
            if (aInfo.hit)
            {
                if (ShowDigits)
                {
                    // Shows the damage before the shield takes its share.
                    Tarnak.TextOverlay(aInfo.damage.ToShortString(), GetTargetPoint(), DamageColor(src));
                }

                AnimPlayHit();
                aInfo.damage = ApplyShieldDamage(aInfo.damage);
                // Set on any hit, even one the shield absorbs whole, so the refill waits anew each
                // time.
                shStagger = GetSHStagger();
                hp -= aInfo.damage;
                // Raised after health has dropped but before Destroyed, so listeners learn of the
                // kill while the unit is still in place.
                GameDesign.GdAgent.OnDamageInstance?.Invoke(aInfo, hp <= 0);
            }
            else
            {
                Tarnak.TextOverlay("missed", GetTargetPoint(), Color.Gray);
            }

            if (hp <= 0)
            {
                Destroyed(true, true, true);
                // A killed unit takes no effects from the same attack.
                return result;
            }
        }

        if (aInfo.UseEffect())
        {
            foreach (var eff in aInfo.effectList)
            {
                ApplyEffect(eff);
            }
        }

        return result;
    }

    /// <summary>
    /// Without player data or settings no damage numbers are shown.
    /// </summary>
    private static bool ShowDigits => UserData.HasInstance && UserData.Instance.settingManager != null && UserData.Instance.settingManager.enableDigit;

    // Numbers without an attacker or skin show in opaque white, never invisible.
    private static Color DamageColor(Unit? src) => src?.currentSkin != null ? src.currentSkin.ToneColor : Color.White;
}
