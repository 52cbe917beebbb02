using Varn.Engine;

namespace Varn;

/// <summary>
/// A purchasable in-level improvement: a new tower or booster, changed stats of some towers, creeps, boosters
/// or effects, life, resources or better gains. It decides whether it can be bought now, what it costs and
/// what it does when bought; once bought, a perk that changes stats answers the perk manager's stat hooks.
/// </summary>
[Serializable]
public class Perk : TDItem
{
    public enum _Status
    {
        Ready = 0,
        Purchased = 1,
        PrereqNoMet = 2,
        InsufficientPP = 3,
        InsufficientWave = 4,
        InsufficientLvl = 5,
    }

    public enum _EffType
    {
        Modifier = 0,
        Multiplier = 1,
    }

    public _PerkType type = _PerkType.NewTower;
    public int groupID;
    public bool hideInInspector;
    public int autoUnlockOnLevel = -1;
    public int autoUnlockOnWave = -1;
    public int cost;
    public List<float> costRsc = new();
    public int minLevel;
    public int minWave;
    public int minPerkCount;
    public List<int> prereq = new();
    public bool repeatable;
    public _EffType effType = _EffType.Multiplier;
    public int newTowerPID = -1;
    public int newAbilityPID = -1;
    public int replaceTowerPID = -1;
    public int replaceAbilityPID = -1;
    public bool applyToAll;
    public List<int> towerPIDList = new();
    public List<int> abilityPIDList = new();
    public List<int> perkPIDList = new();
    public List<int> effectPIDList = new();
    public List<int> creepPIDList = new();
    public Effect effect = NeutralEffect();
    public float gain;
    public List<float> gainList = new();
    public _Status status = _Status.Ready;
    public int purchasedCount;

    private float _costMul = 1;
    private bool _costMulAuthored;

    // Until a purchase installs them, every answer of the perk is the neutral one.
    private bool _modCallbacks;
    private bool _mulCallbacks;
    private bool _onHitCallbacks;

    /// <summary>Counts every installation of answers, so that the perk manager knows when to sort its perks again.</summary>
    internal static int AnswersInstalled { get; private set; }

    /// <summary>Whether the perk answers on the modifier side.</summary>
    internal bool AnswersModifiers => _modCallbacks;

    /// <summary>Whether the perk answers on the multiplier side.</summary>
    internal bool AnswersMultipliers => _mulCallbacks;

    /// <summary>
    /// The perk's cost value for boosters. A Modifier perk adds it to a booster's cost only when it was set:
    /// left as it stands, its 1 would make every booster dearer.
    /// </summary>
    public float costMul
    {
        get => _costMul;
        set
        {
            _costMul = value;
            _costMulAuthored = true;
        }
    }

    private static Effect NeutralEffect()
    {
        var eff = new Effect();
        eff.SetAsMultiplier(true);
        return eff;
    }

    /// <summary>A fresh copy for one battle: every field and list copied, status <c>Ready</c>, answers neutral.</summary>
    public Perk Clone()
    {
        var perk = new Perk();
        TDItem.Clone(this, perk);
        perk.type = type;
        perk.groupID = groupID;
        perk.hideInInspector = hideInInspector;
        perk.autoUnlockOnLevel = autoUnlockOnLevel;
        perk.autoUnlockOnWave = autoUnlockOnWave;
        perk.cost = cost;
        perk.costRsc = new List<float>(costRsc);
        perk.minLevel = minLevel;
        perk.minWave = minWave;
        perk.minPerkCount = minPerkCount;
        perk.prereq = new List<int>(prereq);
        perk.repeatable = repeatable;
        perk.effType = effType;
        perk.newTowerPID = newTowerPID;
        perk.newAbilityPID = newAbilityPID;
        perk.replaceTowerPID = replaceTowerPID;
        perk.replaceAbilityPID = replaceAbilityPID;
        perk.applyToAll = applyToAll;
        perk.towerPIDList = new List<int>(towerPIDList);
        perk.abilityPIDList = new List<int>(abilityPIDList);
        perk.perkPIDList = new List<int>(perkPIDList);
        perk.effectPIDList = new List<int>(effectPIDList);
        perk.creepPIDList = new List<int>(creepPIDList);
        perk.effect = effect.Clone();
        perk._costMul = _costMul;
        perk._costMulAuthored = _costMulAuthored;
        perk.gain = gain;
        perk.gainList = new List<float>(gainList);
        return perk;
    }

    // ---- kinds -------------------------------------------------------------------------------------

    public bool UseStats() =>
        type is _PerkType.ModifyTower or _PerkType.ModifyAbility or _PerkType.ModifyEffect or _PerkType.ModifyCreep;

    public bool UseGainValue() => type is >= _PerkType.GainLife and <= _PerkType.LifeGainWaveCleared
        or >= _PerkType.RscGain and <= _PerkType.AbilityRscGainWaveCleared;

    public bool UseGainList() => type is >= _PerkType.GainRsc and <= _PerkType.RscGainResourceTower;

    public bool IsRscGain() => type is >= _PerkType.RscGain and <= _PerkType.RscGainResourceTower;

    public bool IsForPerk() => type == _PerkType.ModifyPerkCost;

    public bool SupportModNMul() =>
        type is not (_PerkType.NewTower or _PerkType.NewAbility or _PerkType.GainLife or _PerkType.GainRsc);

    public bool IsMultiplier() => effType == _EffType.Multiplier;

    // ---- targets -----------------------------------------------------------------------------------

    /// <summary>Whether the perk is aimed at the thing of that id: all of its kind, or one its id list names.</summary>
    public bool CheckID(int prefabID)
    {
        if (applyToAll)
        {
            return true;
        }

        return type switch
        {
            _PerkType.ModifyTower => towerPIDList.Contains(prefabID),
            _PerkType.ModifyAbility => abilityPIDList.Contains(prefabID),
            _PerkType.ModifyEffect => effectPIDList.Contains(prefabID),
            _PerkType.ModifyPerkCost => perkPIDList.Contains(prefabID),
            _PerkType.ModifyCreep => creepPIDList.Contains(prefabID),
            _ => false,
        };
    }

    /// <summary>
    /// As <see cref="CheckID(int)"/>, for a unit of a known kind: tower perks answer towers (and pets) only,
    /// creep perks creeps only, whatever the ids and however wide the perk is aimed.
    /// </summary>
    public bool CheckID(int prefabID, Unit._UnitType? asker)
    {
        if (asker is { } kind)
        {
            if (type == _PerkType.ModifyTower && kind != Unit._UnitType.Tower)
            {
                return false;
            }

            if (type == _PerkType.ModifyCreep && kind != Unit._UnitType.Creep)
            {
                return false;
            }
        }

        return CheckID(prefabID);
    }

    // ---- answers -----------------------------------------------------------------------------------

    /// <summary>Installs the perk's answers: the modifier side for a Modifier perk, the multiplier side for a Multiplier one, and the on-hit lists.</summary>
    public void SetupCallback()
    {
        if (effType == _EffType.Modifier)
        {
            _modCallbacks = true;
        }
        else
        {
            _mulCallbacks = true;
        }

        _onHitCallbacks = true;
        AnswersInstalled++;
    }

    /// <summary>The perk's additive term of a stat for the asking id: its value when aimed there, else 0 (the skill id: -1).</summary>
    public float Mod(PerkStat stat, int prefabID, Unit._UnitType? asker = null)
    {
        if (!_modCallbacks || !CheckID(prefabID, asker))
        {
            return stat == PerkStat.SkillId ? -1 : 0;
        }

        return stat == PerkStat.Cost ? (_costMulAuthored ? _costMul : 0) : Value(stat);
    }

    /// <summary>The perk's factor on a stat for the asking id: its value when aimed there, else 1.</summary>
    public float Mul(PerkStat stat, int prefabID, Unit._UnitType? asker = null) =>
        _mulCallbacks && CheckID(prefabID, asker) ? Value(stat) : 1;

    /// <summary>The perk's per-resource cost terms (the additive side, or the factors): its list when aimed there, else none.</summary>
    public List<float>? CostList(bool multiplier, int prefabID, Unit._UnitType? asker = null) =>
        Live(multiplier) && CheckID(prefabID, asker) ? effect.stats.cost : null;

    /// <summary>The perk's per-resource terms of a unit's resource gain: its list when aimed there, else none.</summary>
    public List<float>? RscGainList(bool multiplier, int prefabID, Unit._UnitType? asker = null) =>
        Live(multiplier) && CheckID(prefabID, asker) ? effect.stats.rscGain : null;

    /// <summary>The on-hit effect ids that replace the asking unit's own, or none.</summary>
    public List<int>? OverrideOnHit(int prefabID, Unit._UnitType? asker = null) => OnHit(true, prefabID, asker);

    /// <summary>The on-hit effect ids that join the asking unit's own, or none.</summary>
    public List<int>? AppendOnHit(int prefabID, Unit._UnitType? asker = null) => OnHit(false, prefabID, asker);

    private bool Live(bool multiplier) => multiplier ? _mulCallbacks : _modCallbacks;

    private List<int>? OnHit(bool replacing, int prefabID, Unit._UnitType? asker)
    {
        var s = effect.stats;
        return _onHitCallbacks && s.overrideExistingEffect == replacing && s.effectOnHitIDList.Count > 0 && CheckID(prefabID, asker)
            ? s.effectOnHitIDList
            : null;
    }

    // The value of a stat as the perk holds it now.
    private float Value(PerkStat stat)
    {
        var s = effect.stats;
        return stat switch
        {
            PerkStat.UseLimit => gain,
            PerkStat.Cost => _costMul,
            PerkStat.BuildDur => s.buildDuration,
            PerkStat.SellDur => s.sellDuration,
            PerkStat.HP => s.hp,
            PerkStat.SH => s.sh,
            PerkStat.SHRegen => s.shRegen,
            PerkStat.SHStagger => s.shStagger,
            PerkStat.DmgMin => s.damageMin,
            PerkStat.DmgMax => s.damageMax,
            PerkStat.Range => s.attackRange,
            PerkStat.AOE => s.aoeRange,
            PerkStat.CD => s.cooldown,
            PerkStat.Hit => s.hit,
            PerkStat.Dodge => s.dodge,
            PerkStat.Crit => s.critChance,
            PerkStat.CritMul => s.critMultiplier,
            PerkStat.DmgReduc => s.dmgReduc,
            PerkStat.CritReduc => s.critReduc,
            PerkStat.EffOnHitChance => s.effectOnHitChance,
            PerkStat.CreepCrit => s.creepCrit,
            PerkStat.BossCrit => s.bossCrit,
            PerkStat.AoeTargetCount => s.aoeTargetCount,
            PerkStat.UpgradeIngame => s.upgradeIngame,
            PerkStat.SkillId => s.towerSkillId,
            _ => 0,
        };
    }

    public float GetModUseLimit(int prefabID) => Mod(PerkStat.UseLimit, prefabID);

    public float GetModCost(int prefabID) => Mod(PerkStat.Cost, prefabID);

    public float GetMulCost(int prefabID) => Mul(PerkStat.Cost, prefabID);

    public List<float>? GetModCostRsc(int prefabID) => CostList(false, prefabID);

    public List<float>? GetMulCostRsc(int prefabID) => CostList(true, prefabID);

    public float GetModBuildDur(int prefabID) => Mod(PerkStat.BuildDur, prefabID);

    public float GetMulBuildDur(int prefabID) => Mul(PerkStat.BuildDur, prefabID);

    public float GetModSellDur(int prefabID) => Mod(PerkStat.SellDur, prefabID);

    public float GetMulSellDur(int prefabID) => Mul(PerkStat.SellDur, prefabID);

    public float GetModHP(int prefabID) => Mod(PerkStat.HP, prefabID);

    public float GetMulHP(int prefabID) => Mul(PerkStat.HP, prefabID);

    public float GetModSH(int prefabID) => Mod(PerkStat.SH, prefabID);

    public float GetMulSH(int prefabID) => Mul(PerkStat.SH, prefabID);

    public float GetModSHRegen(int prefabID) => Mod(PerkStat.SHRegen, prefabID);

    public float GetMulSHRegen(int prefabID) => Mul(PerkStat.SHRegen, prefabID);

    public float GetModSHStagger(int prefabID) => Mod(PerkStat.SHStagger, prefabID);

    public float GetMulSHStagger(int prefabID) => Mul(PerkStat.SHStagger, prefabID);

    public float GetModDmgMin(int prefabID) => Mod(PerkStat.DmgMin, prefabID);

    public float GetMulDmgMin(int prefabID) => Mul(PerkStat.DmgMin, prefabID);

    public float GetModDmgMax(int prefabID) => Mod(PerkStat.DmgMax, prefabID);

    public float GetMulDmgMax(int prefabID) => Mul(PerkStat.DmgMax, prefabID);

    public float GetModRange(int prefabID) => Mod(PerkStat.Range, prefabID);

    public float GetMulRange(int prefabID) => Mul(PerkStat.Range, prefabID);

    public float GetModAOE(int prefabID) => Mod(PerkStat.AOE, prefabID);

    public float GetMulAOE(int prefabID) => Mul(PerkStat.AOE, prefabID);

    public float GetModCD(int prefabID) => Mod(PerkStat.CD, prefabID);

    public float GetMulCD(int prefabID) => Mul(PerkStat.CD, prefabID);

    public float GetModHit(int prefabID) => Mod(PerkStat.Hit, prefabID);

    public float GetMulHit(int prefabID) => Mul(PerkStat.Hit, prefabID);

    public float GetModDodge(int prefabID) => Mod(PerkStat.Dodge, prefabID);

    public float GetMulDodge(int prefabID) => Mul(PerkStat.Dodge, prefabID);

    public float GetModCrit(int prefabID) => Mod(PerkStat.Crit, prefabID);

    public float GetMulCrit(int prefabID) => Mul(PerkStat.Crit, prefabID);

    public float GetModCritMul(int prefabID) => Mod(PerkStat.CritMul, prefabID);

    public float GetMulCritMul(int prefabID) => Mul(PerkStat.CritMul, prefabID);

    public float GetModDmgReduc(int prefabID) => Mod(PerkStat.DmgReduc, prefabID);

    public float GetMulDmgReduc(int prefabID) => Mul(PerkStat.DmgReduc, prefabID);

    public float GetModCritReduc(int prefabID) => Mod(PerkStat.CritReduc, prefabID);

    public float GetMulCritReduc(int prefabID) => Mul(PerkStat.CritReduc, prefabID);

    public float GetModEffOnHitChance(int prefabID) => Mod(PerkStat.EffOnHitChance, prefabID);

    public float GetMulEffOnHitChance(int prefabID) => Mul(PerkStat.EffOnHitChance, prefabID);

    public List<float>? GetModRscGain(int prefabID) => RscGainList(false, prefabID);

    public List<float>? GetMulRscGain(int prefabID) => RscGainList(true, prefabID);

    public int GetModSkillId(int prefabID) => (int)Mod(PerkStat.SkillId, prefabID);

    public int GetModUpgradeIngame(int prefabID) => (int)Mod(PerkStat.UpgradeIngame, prefabID);

    public int GetModAoeTargetCount(int prefabID) => (int)Mod(PerkStat.AoeTargetCount, prefabID);

    public int GetMulAoeTargetCount(int prefabID) => (int)Mul(PerkStat.AoeTargetCount, prefabID);

    public float GetModCreepCrit(int prefabID) => Mod(PerkStat.CreepCrit, prefabID);

    public float GetMulCreepCrit(int prefabID) => Mul(PerkStat.CreepCrit, prefabID);

    public float GetModBossCrit(int prefabID) => Mod(PerkStat.BossCrit, prefabID);

    public float GetMulBossCrit(int prefabID) => Mul(PerkStat.BossCrit, prefabID);

    public List<int>? GetOverrideOnHitEff(int prefabID) => OverrideOnHit(prefabID);

    public List<int>? GetAppendOnHitEff(int prefabID) => AppendOnHit(prefabID);

    /// <summary>The perk's factor on the price of the perk of that id; no perk changes prices, so always 1.</summary>
    public float GetCostMul(int prefabID) => 1;

    /// <summary>The perk's per-resource factors on the price of the perk of that id; always a new empty list.</summary>
    public List<float> GetCost(int prefabID) => new();

    // ---- availability ------------------------------------------------------------------------------

    /// <summary>
    /// Whether the perk can be bought now. A later check overrides an earlier one, so the reason given is, by
    /// precedence, prerequisites, then perk count, then wave, then level. A bought perk stays bought.
    /// </summary>
    public _Status UpdateStatus()
    {
        if (status == _Status.Purchased)
        {
            return status;
        }

        status = _Status.Ready;
        if (minLevel > 0 && HighestLevel() < minLevel)
        {
            status = _Status.InsufficientLvl;
        }

        if (minWave > 0 && SpawnManager.GetCurrentWaveIndex() + 1 < minWave)
        {
            status = _Status.InsufficientWave;
        }

        if (minPerkCount >= 0 && PerkManager.GetPurchasedPerkCount() < minPerkCount)
        {
            status = _Status.InsufficientPP;
        }

        VerifyPrereq();
        if (prereq.Count > 0)
        {
            status = _Status.PrereqNoMet;
        }

        return status;
    }

    // The player's progress, not a scene setting: the highest level the profile has reached.
    private static int HighestLevel() =>
        UserData.HasInstance && UserData.Instance.levelDataManager is { } levels ? levels.highestLevel : GameControl.GetHighestLevelID();

    public bool IsAvailable() => UpdateStatus() == _Status.Ready;

    public bool IsPurchased() => status == _Status.Purchased;

    /// <summary>Takes the bought perks out of the prerequisites.</summary>
    public void VerifyPrereq() => PerkManager.VerifyPerkPrereq(prereq);

    /// <summary>Why the perk cannot be bought, by its last status; empty when nothing stands in the way.</summary>
    public string GetDespUnavailable()
    {
        switch (status)
        {
            case _Status.PrereqNoMet:
                var names = new List<string>(prereq.Count);
                foreach (int id in prereq)
                {
                    // A prerequisite the database does not know is shown by its id rather than failing the screen.
                    var item = PerkDB.GetItem(PerkDB.GetPrefabIndex(id));
                    names.Add(item != null ? item.name : id.ToString(CultureInfo.InvariantCulture));
                }

                return "require " + string.Join(", ", names);
            case _Status.InsufficientPP:
                return "available after " + minPerkCount.ToString(CultureInfo.InvariantCulture) + " perks has been purchased";
            case _Status.InsufficientWave:
                return "available after wave " + minWave.ToString(CultureInfo.InvariantCulture);
            case _Status.InsufficientLvl:
                return "available in later game";
            default:
                return string.Empty;
        }
    }

    // ---- price and purchase ------------------------------------------------------------------------

    public bool HasSufficientRsc() =>
        PerkManager.UseRscManagerForCost() ? RscManager.HasSufficientRsc(costRsc) : PerkManager.HasSufficientRsc(cost);

    public int GetPurchaseCost() => (int)MathF.Round(cost * PerkManager.GetPerkCostMul(prefabID, 1), MidpointRounding.ToEven);

    /// <summary>A new list: the authored price per resource times the price factors of the perk-price perks; the authored list stays as it is.</summary>
    public List<float> GetPurchaseCostRsc()
    {
        var list = new List<float>(costRsc);
        return RscManager.ApplyMultiplier(list, PerkManager.GetPerkCost(prefabID, list));
    }

    /// <summary>Pays (when asked), marks the perk bought and, in a battle, applies what its kind does.</summary>
    public _Status Purchase(bool useRsc = true)
    {
        if (useRsc)
        {
            if (PerkManager.UseRscManagerForCost())
            {
                RscManager.SpendRsc(GetPurchaseCostRsc());
            }
            else
            {
                PerkManager.SpendRsc(GetPurchaseCost());
            }
        }

        status = _Status.Purchased;
        if (!PerkManager.InGameScene())
        {
            return status;
        }

        Apply();
        return status;
    }

    private void Apply()
    {
        bool mul = IsMultiplier();
        switch (type)
        {
            case _PerkType.NewTower:
                TowerManager.AddBuildable(newTowerPID, replaceTowerPID);
                break;
            case _PerkType.NewAbility:
                AbilityManager.AddAbility(newAbilityPID, replaceAbilityPID);
                break;
            case _PerkType.ModifyTower:
            case _PerkType.ModifyCreep:
                PerkManager.AddUnitPerkID(prefabID);
                SetupCallback();
                break;
            case _PerkType.ModifyAbility:
                PerkManager.AddAbilityPerkID(prefabID);
                SetupCallback();
                break;
            case _PerkType.ModifyEffect:
                PerkManager.AddEffectPerkID(prefabID);
                SetupCallback();
                break;
            case _PerkType.ModifyPerkCost:
                PerkManager.AddPerkPerkID(prefabID);
                break;
            case _PerkType.GainLife:
                if (WithLife())
                {
                    GameControl.GainLife((int)gain);
                }

                break;
            case _PerkType.LifeCap:
                if (WithLife())
                {
                    GameControl.ModifyLifeCap((int)gain);
                }

                break;
            case _PerkType.LifeRegen:
                if (WithLife())
                {
                    if (mul)
                    {
                        GameControl.ModifyLifeRegenMultiplier(gain);
                    }
                    else
                    {
                        GameControl.ModifyLifeRegen(gain);
                    }
                }

                break;
            case _PerkType.LifeGainWaveCleared:
                if (mul)
                {
                    PerkManager.lifeGainOnWaveClearedMul *= gain;
                }
                else
                {
                    PerkManager.lifeGainOnWaveClearedMod += PerkManager.Rounded(gain);
                }

                break;
            case _PerkType.GainRsc:
                if (WithResources())
                {
                    RscManager.GainRsc(gainList, RscManager._GainType.Generic);
                }

                break;
            case _PerkType.RscRegen:
                if (WithResources())
                {
                    // The regeneration reads one entry per resource type; the additive terms are padded with 0.
                    var rates = RscManager.MatchRscList(new List<float>(gainList), 0f);
                    if (mul)
                    {
                        RscManager.ModifyRegenMulRate(rates);
                    }
                    else
                    {
                        RscManager.ModifyRegenModRate(rates);
                    }
                }

                break;
            case _PerkType.RscGain:
                if (mul)
                {
                    PerkManager.AddRscGainMul(gain);
                    PerkManager.AddRscGainMulList(gainList);
                }
                else
                {
                    PerkManager.AddRscGainMod((int)gain);
                    PerkManager.AddRscGainModList(gainList);
                }

                break;
            case _PerkType.RscGainCreepDestroyed:
                if (mul)
                {
                    PerkManager.AddRscGainMulCreepKilled(gain);
                    PerkManager.AddRscGainMulCreepKilledList(gainList);
                }
                else
                {
                    PerkManager.AddRscGainModCreepKilled((int)gain);
                    PerkManager.AddRscGainModCreepKilledList(gainList);
                }

                break;
            case _PerkType.RscGainWaveCleared:
                if (mul)
                {
                    PerkManager.AddRscGainMulWaveCleared(gain);
                    PerkManager.AddRscGainMulWaveClearedList(gainList);
                }
                else
                {
                    PerkManager.AddRscGainModWaveCleared((int)gain);
                    PerkManager.AddRscGainModWaveClearedList(gainList);
                }

                break;
            case _PerkType.RscGainResourceTower:
                if (mul)
                {
                    PerkManager.AddRscGainMulRscTower(gain);
                    PerkManager.AddRscGainMulRscTowerList(gainList);
                }
                else
                {
                    PerkManager.AddRscGainModRscTower((int)gain);
                    PerkManager.AddRscGainModRscTowerList(gainList);
                }

                break;
            case _PerkType.AbilityRscCap:
                if (mul)
                {
                    AbilityManager.MultiplyRscCap(gain);
                }
                else
                {
                    AbilityManager.ModifyRscCap(PerkManager.Rounded(gain));
                }

                break;
            case _PerkType.AbilityRscRegen:
                if (mul)
                {
                    AbilityManager.ModifyRscRegenMultiplier(gain);
                }
                else
                {
                    AbilityManager.ModifyRscRegen(gain);
                }

                break;
            case _PerkType.AbilityRscGainWaveCleared:
                if (mul)
                {
                    PerkManager.abRscGainOnWaveClearedMul *= gain;
                }
                else
                {
                    PerkManager.abRscGainOnWaveClearedMod += PerkManager.Rounded(gain);
                }

                break;
        }
    }

    // Life and resource perks change the running battle's state; outside one there is nothing to change.
    private bool WithLife()
    {
        if (GameControl.instance != null)
        {
            return true;
        }

        Log.Warning("Perk " + name + ": no game state in the scene, its life bonus is lost");
        return false;
    }

    private bool WithResources()
    {
        if (RscManager.instance != null)
        {
            return true;
        }

        Log.Warning("Perk " + name + ": no resource manager in the scene, its resource bonus is lost");
        return false;
    }
}

public enum _PerkType
{
    NewTower = 0,
    NewAbility = 1,
    ModifyTower = 2,
    ModifyAbility = 3,
    ModifyEffect = 4,
    ModifyPerkCost = 5,
    GainLife = 6,
    LifeCap = 7,
    LifeRegen = 8,
    LifeGainWaveCleared = 9,
    GainRsc = 10,
    RscRegen = 11,
    RscGain = 12,
    RscGainCreepDestroyed = 13,
    RscGainWaveCleared = 14,
    RscGainResourceTower = 15,
    AbilityRscCap = 16,
    AbilityRscRegen = 17,
    AbilityRscGainWaveCleared = 18,
    ModifyCreep = 19,
}
