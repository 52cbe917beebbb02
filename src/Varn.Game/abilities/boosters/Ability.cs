using Varn.Engine;
using Varn.Engine.Audio;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// A booster the player fires during a battle: who it aims at, how often and at what price, which effect it
/// starts and its numbers. The design table fills its data; the booster manager holds a copy per battle, counts
/// its cooldown and pays for it. Every number it answers folds in the perks bought for boosters.
/// </summary>
[Serializable]
public partial class Ability : TDItem
{
    public enum _TargetType
    {
        Hostile = 0,
        Friendly = 1,
        All = 2,
    }

    public enum _EffectType
    {
        Default = 0,
        Custom = 1,
        Teleport = 2,
        ThunderBall = 3,
        Meteor = 4,
        Scan = 5,
    }

    public enum _Status
    {
        Ready = 0,
        OnCooldown = 1,
        InsufficientRsc = 2,
        UseLimitReached = 3,
    }

    public bool requireTargetSelection = true;
    public bool requireUnitAsTarget;
    public _TargetType targetType = _TargetType.Hostile;
    public int useLimit = -1;
    public int useCount;
    public float currentCD;
    public float cost = 10;
    public _EffectType effectType = _EffectType.Default;
    public float effectDelay;
    public Stats stats = new();
    public Transform? tgtSelectIndicator;
    public VisualObject effectOnActivate = new();
    public VisualObject effectOnTarget = new();
    public AudioClip? soundOnActivate;
    public bool hideInInspector;
    public float damageHpTargetPercent;

    [NonSerialized]
    public Dictionary<UnitCreep, List<Material>> scannedUnitMaterials = new(ReferenceEqualityComparer.Instance);

    [NonSerialized]
    public Dictionary<UnitCreep, List<Shader>> scannedUnitShaders = new(ReferenceEqualityComparer.Instance);

    /// <summary>A new booster with every field, its activation sound and its scan memory copied; the stats and visuals deeply.</summary>
    public Ability Clone()
    {
        var ability = new Ability();
        TDItem.Clone(this, ability);
        ability.hideInInspector = hideInInspector;
        ability.requireTargetSelection = requireTargetSelection;
        ability.requireUnitAsTarget = requireUnitAsTarget;
        ability.targetType = targetType;
        ability.useLimit = useLimit;
        ability.useCount = useCount;
        ability.currentCD = currentCD;
        ability.cost = cost;
        ability.effectType = effectType;
        ability.effectDelay = effectDelay;
        ability.stats = stats.Clone();
        ability.tgtSelectIndicator = tgtSelectIndicator;
        ability.effectOnActivate = effectOnActivate.Clone();
        ability.effectOnTarget = effectOnTarget.Clone();
        ability.soundOnActivate = soundOnActivate;
        ability.damageHpTargetPercent = damageHpTargetPercent;
        foreach (var (creep, materials) in scannedUnitMaterials)
        {
            ability.scannedUnitMaterials[creep] = new List<Material>(materials);
        }

        foreach (var (creep, shaders) in scannedUnitShaders)
        {
            ability.scannedUnitShaders[creep] = new List<Shader>(shaders);
        }

        return ability;
    }

    /// <summary>Readies the booster for a battle in the given slot; a booster that waits for a target gets its own marker under the manager.</summary>
    public void Init(int ID, Transform? abManagerT)
    {
        instanceID = ID;
        useCount = 0;
        currentCD = 0;
        stats.VerifyBaseStats(false, false, true);
        if (requireTargetSelection && tgtSelectIndicator != null)
        {
            var copy = EngineObject.Instantiate(tgtSelectIndicator.GameObject);
            copy.Transform.SetParent(abManagerT, worldPositionStays: true);
            copy.SetActive(false);
            tgtSelectIndicator = copy.Transform;
        }
    }

    // ---- targets -----------------------------------------------------------------------------------

    public bool CanTargetAll() => targetType == _TargetType.All;

    public bool MustTargetHostile() => targetType == _TargetType.Hostile;

    public bool MustTargetFriendly() => targetType == _TargetType.Friendly;

    // ---- readiness ---------------------------------------------------------------------------------

    /// <summary>Whether the booster can fire now; a cooldown is told before a use limit, and both before the price.</summary>
    public _Status IsReady()
    {
        if (currentCD > 0)
        {
            return _Status.OnCooldown;
        }

        if (UseLimitReached())
        {
            return _Status.UseLimitReached;
        }

        if (AbilityManager.UseRscManagerForCost())
        {
            return RscManager.instance != null && RscManager.HasSufficientRsc(GetCostRsc()) ? _Status.Ready : _Status.InsufficientRsc;
        }

        return AbilityManager.HasSufficientRsc(GetCost()) ? _Status.Ready : _Status.InsufficientRsc;
    }

    public bool OnCooldown() => currentCD > 0;

    /// <summary>How far the cooldown has run, for the button's fill; a booster without a cooldown is always full.</summary>
    public float GetCDRatio()
    {
        float cd = GetCooldown();
        return cd > 0 ? 1 - (currentCD / cd) : 1;
    }

    public void IterateCooldown() => IterateCooldown(Time.FixedDeltaTime);

    /// <summary>Counts the cooldown down by a step, until it is below 0.</summary>
    public void IterateCooldown(float step)
    {
        if (currentCD >= 0)
        {
            currentCD -= step;
        }
    }

    public bool UseLimitReached() => useLimit > 0 && useCount >= GetUseLimit();

    public int GetUseLimit() => useLimit + PerkManager.Rounded(PerkManager.GetModAbilityUseLimit(prefabID, 0));

    public string GetUseLimitText() =>
        useLimit <= 0 ? string.Empty : (GetUseLimit() - useCount).ToString(CultureInfo.InvariantCulture) + "/" + GetUseLimit().ToString(CultureInfo.InvariantCulture);

    // ---- numbers -----------------------------------------------------------------------------------

    public int GetCost() => PerkManager.Rounded((cost + GetModCost()) * GetMulCost());

    /// <summary>The price in level resources: a copy of the cost list with the booster perks' terms folded in.</summary>
    public List<float> GetCostRsc()
    {
        var list = new List<float>(stats.cost);
        RscManager.ApplyModifier(list, PerkManager.GetModAbilityCostRsc(prefabID));
        RscManager.ApplyMultiplier(list, PerkManager.GetMulAbilityCostRsc(prefabID));
        return list;
    }

    public float GetCooldown() => (stats.cooldown + GetModCD()) * GetMulCD();

    public float GetDamageMin() => (stats.damageMin + GetModDmgMin()) * GetMulDmgMin();

    public float GetDamageMax() => (stats.damageMax + GetModDmgMax()) * GetMulDmgMax();

    public float GetAOERange() => (stats.aoeRange + GetModAOE()) * GetMulAOE();

    public float GetHit() => (stats.hit + GetModHit()) * GetMulHit();

    public float GetCrit() => (stats.critChance + GetModCrit()) * GetMulCrit();

    public float GetCritMultiplier() => (stats.critMultiplier + GetModCritMul()) * GetMulCritMul();

    public float GetEffectOnHitChance() => (stats.effectOnHitChance + GetModEffOnHitChance()) * GetMulEffOnHitChance();

    public float GetModCost() => PerkManager.GetModAbilityCost(prefabID, 0);

    public float GetMulCost() => PerkManager.GetMulAbilityCost(prefabID, 1);

    public float GetModCD() => PerkManager.GetModAbilityCD(prefabID, 0);

    public float GetMulCD() => PerkManager.GetMulAbilityCD(prefabID, 1);

    public float GetModDmgMin() => PerkManager.GetModAbilityDmgMin(prefabID, 0);

    public float GetMulDmgMin() => PerkManager.GetMulAbilityDmgMin(prefabID, 1);

    public float GetModDmgMax() => PerkManager.GetModAbilityDmgMax(prefabID, 0);

    public float GetMulDmgMax() => PerkManager.GetMulAbilityDmgMax(prefabID, 1);

    public float GetModAOE() => PerkManager.GetModAbilityAOE(prefabID, 0);

    public float GetMulAOE() => PerkManager.GetMulAbilityAOE(prefabID, 1);

    public float GetModHit() => PerkManager.GetModAbilityHit(prefabID, 0);

    public float GetMulHit() => PerkManager.GetMulAbilityHit(prefabID, 1);

    public float GetModCrit() => PerkManager.GetModAbilityCrit(prefabID, 0);

    public float GetMulCrit() => PerkManager.GetMulAbilityCrit(prefabID, 1);

    public float GetModCritMul() => PerkManager.GetModAbilityCritMul(prefabID, 0);

    public float GetMulCritMul() => PerkManager.GetMulAbilityCritMul(prefabID, 1);

    public float GetModEffOnHitChance() => PerkManager.GetModAbilityEffOnHitChance(prefabID, 0);

    public float GetMulEffOnHitChance() => PerkManager.GetMulAbilityEffOnHitChance(prefabID, 1);

    public int GetDamageType() => stats.damageType;

    public float GetDamageHpTargetPercent() => damageHpTargetPercent;

    /// <summary>The effects an attack of this booster carries: the perks' replacement list, else its own followed by the perks' additions.</summary>
    public List<Effect> GetEffectOnHit()
    {
        var list = new List<Effect>();
        var overrideIds = PerkManager.GetAbilityOverrideOnHitEff(prefabID, null);
        if (overrideIds != null)
        {
            AddEffects(list, overrideIds);
            return list;
        }

        AddEffects(list, stats.effectOnHitIDList);
        var appended = PerkManager.GetAbilityAppendOnHitEff(prefabID, null);
        if (appended != null)
        {
            AddEffects(list, appended);
        }

        return list;
    }

    private void AddEffects(List<Effect> list, List<int> ids)
    {
        foreach (int id in ids)
        {
            var template = EffectDB.GetPrefab(id);
            if (template == null)
            {
                Log.Warning("Unknown effect id " + id.ToString(CultureInfo.InvariantCulture) + " on booster " + name);
                continue;
            }

            var eff = template.ModifyWithPerk();
            eff.SetType(eff.prefabID, this);
            list.Add(eff);
        }
    }

    // ---- firing ------------------------------------------------------------------------------------

    /// <summary>Fires the booster at the position: counts the use, starts the cooldown, pays and starts its effect. The caller has asked <see cref="IsReady"/>.</summary>
    public void Activate(Vector3 pos)
    {
        useCount += 1;
        currentCD = GetCooldown();
        if (AbilityManager.UseRscManagerForCost())
        {
            if (RscManager.instance != null)
            {
                RscManager.SpendRsc(GetCostRsc());
            }
        }
        else
        {
            AbilityManager.SpendRsc(GetCost());
        }

        AudioManager.PlaySound(soundOnActivate, pos);

        var host = AbilityManager.GetInstance();
        if (host == null || !host.IsActiveAndEnabled)
        {
            return;
        }

        switch (effectType)
        {
            case _EffectType.Default:
                host.StartCoroutine(AbilityFreezy(pos));
                break;
            case _EffectType.Teleport:
                host.StartCoroutine(AbilityTeleport());
                break;
            case _EffectType.ThunderBall:
                host.StartCoroutine(AbilityThunderBall(pos));
                break;
            case _EffectType.Meteor:
                host.StartCoroutine(AbilityMeteor());
                break;
            case _EffectType.Scan:
                host.StartCoroutine(AbilityScan(pos));
                break;
        }
    }
}
