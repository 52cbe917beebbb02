/*
 * Runs a tower from placement to removal: set-up, timed construction, costs, upgrades and sale.
 * Start waits one frame and calls Init, which puts on the skin, loads the attributes and either
 * starts Build or hands the tower to TowerManager.PreBuildTower. Build and Sell only set
 * constructState and constructRemained; Construction, driven by FixedStep, counts down and then
 * finishes the work that constructState names. Upgrades take payment before they change anything.
 * Destroyed and a replacing upgrade both take the tower out of TowerManager and off its platform
 * before its object goes.
 */
using Varn.Engine;
using Varn.Engine.Audio;

namespace Varn;

/// <summary>A tower: the unit the player builds, upgrades and sells.</summary>
public partial class UnitTower : Unit
{
    public enum _TargetGroup
    {
        All = 0,
        Ground = 1,
        Air = 2,
    }

    public enum _TowerType
    {
        Turret = 0,
        AOE = 1,
        Support = 2,
        Resource = 3,
        Mine = 4,
        Block = 5,
        Block2 = 6,
    }

    public enum _ConstructState
    {
        Build = 0,
        Sell = 1,
        Upgrade = 2,
    }

    public _TowerType towerType = _TowerType.Turret;
    public _TargetGroup targetGroup = _TargetGroup.All;
    public bool isPreview;
    public bool prebuilt;
    public bool disableSelling;
    public bool hideInInspector;
    public float constructDuration = 1;
    /// <summary>
    /// Seconds left on the countdown. Above zero the tower counts as under construction, zero
    /// completes on the next step, and -1 means nothing is pending. It starts positive so that a
    /// tower is not treated as finished before Init has run.
    /// </summary>
    public float constructRemained = 1;
    public _ConstructState constructState = _ConstructState.Build;
    public int limitInScene;
    public VisualObject? effectBuilding;
    public VisualObject? effectBuilt;
    public VisualObject? effectSold;
    public VisualObject? effectDestroyed;
    public AudioClip? soundBuilding;
    public AudioClip? soundBuilt;
    public AudioClip? soundUpgrading;
    public AudioClip? soundUpgraded;
    public AudioClip? soundSold;
    public AudioClip? soundDestroyed;
    public AudioClip? soundDestination;
    public float radius = 0.5f;
    /// <summary>
    /// Towers this support tower buffs. It mirrors supportSrcList on the receiving side:
    /// SupportBuffTower fills both, so code that changes one must keep the other in step.
    /// </summary>
    public List<UnitTower> supportTgtList = new();
    public List<UnitTower> supportSrcList = new();
    public BuildPlatform? buildPlatform;
    public int nodeID;
    public bool useExpForUpgrade;
    public float experience;
    public List<UnitTower?> upgradeTowerList = new();
    /// <summary>
    /// Completed in-level upgrades. The number is the exponent of the damage multiplier, the index
    /// into the first level's skin list and the count of upgrades in the sale value, so a change
    /// here moves all three.
    /// </summary>
    public int levelAttributeIngame;

    // Set once a build, upgrade or sale has been started on this copy, so the set-up does not start a second build.
    private bool _constructionStarted;
    private bool _setUp;

    public override _UnitType GetUnitType() => _UnitType.Tower;

    public override bool IsTower() => true;

    public override UnitTower? GetTower() => this;

    public override bool IsPreview() => isPreview;

    /// <summary>
    /// Zero already counts as finished. Build(true) relies on this: it sets the countdown to zero,
    /// so an upgrading tower keeps working.
    /// </summary>
    public override bool InConstruction() => constructRemained > 0;

    public override bool IsTurret() => towerType == _TowerType.Turret;

    public override bool IsAOE() => towerType == _TowerType.AOE;

    public override bool IsSupport() => towerType == _TowerType.Support;

    /// <summary>Registered but not yet set up: a tower placed this frame, or a level's own tower during its set-up.</summary>
    public override bool IsSettingUp() => !_setUp && !destroyedThisLife;

    public override bool IsResource() => towerType == _TowerType.Resource;

    public override bool IsMine() => towerType == _TowerType.Mine;

    public bool IsBlock() => towerType == _TowerType.Block;

    public override _TargetGroup GetTargetGroup() => targetGroup;

    protected override void Awake()
    {
        base.Awake();
        // Empty slots go first, so a non-empty list means a real replacement exists and upgrade
        // indexes refer to the compacted list.
        upgradeTowerList.RemoveAll(t => t == null);
        Tarnak.onUnitBecomeUntargetableE += OnUnitBecomeUntargetable;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The event would otherwise keep a reference to this tower and go on calling it after its
        // destruction.
        Tarnak.onUnitBecomeUntargetableE -= OnUnitBecomeUntargetable;
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(InitNextFrame());
    }

    private IEnumerator InitNextFrame()
    {
        // The frame's delay leaves time after creation to set fields that Init reads, such as
        // isPreview and instanceID.
        yield return null;
        Init();
    }

    public void OnUnitBecomeUntargetable(Unit u)
    {
        // The event reports units of no concern to this tower too, so only a match with the
        // current target clears it.
        if (attackTarget == u)
        {
            attackTarget = null;
        }
    }

    public void Init()
    {
        // A hologram already wears its skin, recoloured; putting it on again would hand the recoloured one back
        // to the pool, where a real tower could take it.
        if (!IsPreview() || currentSkin == null)
        {
            var skins = statsList[0].skinList;
            // The skin comes before Build because it supplies the building effect and sound that
            // Build plays. The call is made even with null, since UnitMainBase ignores the
            // argument and wears its configured skin.
            ChangeSkin(skins is { Count: > 0 } ? skins[0] : null);
        }

        LoadQelAttribute();
        if (!IsPreview())
        {
            // A negative instanceID marks a tower that goes through PreBuildTower instead of
            // starting a build here.
            if (instanceID < 0)
            {
                TowerManager.PreBuildTower(this);
            }
            else if (!_constructionStarted)
            {
                Build(false);
            }
        }

        if (IsResource())
        {
            // The first income comes after a full cooldown; with a cooldown of zero TowerFunction
            // would pay at the first chance.
            cooldown = GetCooldown();
        }

        // Filled after LoadQelAttribute, because an override may write the stats there, as
        // UnitMainBase does with its hit points.
        hp = GetFullHP();
        sh = GetFullSH();
        // Set before OnNewUnit, so listeners already see IsSettingUp as false.
        _setUp = true;
        levelAttributeIngame = 0;
        Tarnak.OnNewUnit(this);
    }

    // ---- construction ------------------------------------------------------------------------------

    public void Build(bool isUpgrade)
    {
        _constructionStarted = true;
        constructState = isUpgrade ? _ConstructState.Upgrade : _ConstructState.Build;
        if (isUpgrade)
        {
            AudioManager.OnUpgradeStart();
            AudioManager.PlaySound(soundUpgrading, GetPos());
        }
        else
        {
            AudioManager.OnBuildStart();
            AudioManager.PlaySound(soundBuilding, GetPos());
        }

        constructDuration = GetBuildDuration(isUpgrade ? level + 1 : level);
        // An upgrade gets no waiting time: zero passes the check for negative values in
        // Construction and completes on the next step. A new build waits its full duration.
        constructRemained = isUpgrade ? 0 : constructDuration;
        effectBuilding?.Spawn(GetPos(), Quaternion.Identity);
        Tarnak.OnTowerConstructing(this);
    }

    public float GetBuildDuration(int lvl)
    {
        // Outside the list the first entry's duration is used, without the additive perk. This
        // happens on an in-level upgrade at the last level: with one entry and level 0, Build asks
        // for level 1.
        if (lvl >= 0 && lvl < statsList.Count)
        {
            float mod = PerkManager.GetModUnitBuildDur(prefabID, 0, GetUnitType());
            return (statsList[lvl].buildDuration + mod) * PerkManager.GetMulUnitBuildDur(prefabID, 1, GetUnitType());
        }

        return statsList[0].buildDuration * PerkManager.GetMulUnitBuildDur(prefabID, 1, GetUnitType());
    }

    /// <summary>How far the construction bar is filled, 0 to 1; a sale empties it.</summary>
    public float GetConstructionStatus()
    {
        // A duration of zero would divide by zero, so it counts as nothing left. With 0.5 of 2
        // seconds remaining the ratio is 0.25: a build shows 0.75, a sale 0.25. The idle value -1
        // clamps to 0 and shows a full bar.
        float ratio = constructDuration <= 0 ? 0 : Math.Clamp(constructRemained / constructDuration, 0f, 1f);
        return constructState == _ConstructState.Sell ? ratio : 1 - ratio;
    }

    /// <summary>The construction countdown of one fixed step; a finished construction completes by its kind.</summary>
    public void Construction(float step)
    {
        if (IsPreview() || constructRemained < 0)
        {
            return;
        }

        constructRemained -= step;
        if (constructRemained > 0)
        {
            return;
        }

        // Marks the work as done before the completion runs, so later steps return at the top and
        // it happens once.
        constructRemained = -1;
        switch (constructState)
        {
            case _ConstructState.Sell:
                // The value is taken before Destroyed, because GetSellValue depends on the number
                // of active towers and Destroyed removes this one.
                RscManager.GainRsc(GetSellValue(), RscManager._GainType.Generic);
                effectSold?.Spawn(GetPos(), Quaternion.Identity);
                var platform = buildPlatform;
                // The first argument is false, so the sale shows only its own effect and not the
                // destruction effect and sound.
                Destroyed(false, true, true);
                platform?.buildChecker?.EnableBuild();
                break;
            case _ConstructState.Upgrade:
                effectBuilt?.Spawn(GetPos(), Quaternion.Identity);
                // IncreaseLevel may change the skin and with it the effects and sounds. The effect
                // above therefore belongs to the old skin, and the sound below to the new one.
                IncreaseLevel();
                AudioManager.OnUpgradeComplete();
                AudioManager.PlaySound(soundUpgraded, GetPos());
                break;
            default:
                effectBuilt?.Spawn(GetPos(), Quaternion.Identity);
                AudioManager.OnBuildComplete();
                AudioManager.PlaySound(soundBuilt, GetPos());
                break;
        }
    }

    // ---- costs and sale ----------------------------------------------------------------------------

    public List<float> GetCost(int lvl = -1)
    {
        if (lvl < 0)
        {
            lvl = level;
        }

        // A level outside statsList throws here; only negative values are replaced, by the current
        // level.
        return WithPerkCost(statsList[lvl].cost);
    }

    private List<float> WithPerkCost(List<float> baseCost)
    {
        // Works on a copy, since the modifier and multiplier change the list in place and would
        // otherwise pile up in the stats with each call. The additive perk comes first, so the
        // multiplier acts on the modified price.
        var cost = new List<float>(baseCost);
        RscManager.ApplyModifier(cost, PerkManager.GetModUnitCost(prefabID, cost, GetUnitType()));
        RscManager.ApplyMultiplier(cost, PerkManager.GetMulUnitCost(prefabID, cost, GetUnitType()));
        return cost;
    }

    /// <summary>Only the first resource type counts: the build cost plus every in-level upgrade.</summary>
    public List<float> GetTotalSpent()
    {
        // Recomputed from the current level and perks, not from what was paid at the time. With a
        // cost of 100, an upgrade price of 50 and two upgrades the result is 200.
        var cost = GetCost(-1);
        float first = cost.Count > 0 ? cost[0] : 0;
        return new List<float> { first + (GameConfigTable.UpgradeIngameCost * levelAttributeIngame) };
    }

    public List<float> GetSellValue()
    {
        var spent = GetTotalSpent();
        // With a single active tower the whole sum comes back, without the sell multiplier.
        if (TowerManager.GetActiveTowerList().Count == 1)
        {
            return spent;
        }

        return RscManager.ApplyMultiplier(spent, RscManager.GetSellMultiplier());
    }

    public float GetSellDuration(int lvl)
    {
        if (lvl < 0 || lvl >= statsList.Count)
        {
            return 0;
        }

        return (statsList[lvl].sellDuration + PerkManager.GetModUnitSellDur(prefabID, 0, GetUnitType())) * PerkManager.GetMulUnitSellDur(prefabID, 1, GetUnitType());
    }

    /// <summary>Starts the sale; a tower that cannot be sold, or is already gone, ignores it.</summary>
    public void Sell()
    {
        if (disableSelling || IsDestroyed())
        {
            return;
        }

        _constructionStarted = true;
        constructState = _ConstructState.Sell;
        // Replaces any countdown still running, so a tower sold in mid-build never completes that
        // build.
        constructDuration = constructRemained = statsList[level].sellDuration;
        effectBuilding?.Spawn(GetPos(), Quaternion.Identity);
        AudioManager.PlaySound(soundSold, GetPos());
        AnimPlayDeconstruct();
        AudioManager.OnTowerSold();
        Tarnak.OnTowerConstructing(this);
    }

    // ---- upgrades ----------------------------------------------------------------------------------

    /// <summary>0: the next level of this tower; 1: replaced by another tower; -1: no upgrade.</summary>
    public int GetUpgradeType()
    {
        // With three stat entries, levels 0 and 1 have a next level; at level 2 only the
        // replacement list is left.
        if (level < statsList.Count - 1)
        {
            return 0;
        }

        return upgradeTowerList.Count > 0 ? 1 : -1;
    }

    public bool CanUpgrade() => GetUpgradeType() >= 0;

    public int GetUpgradeOptionCount() =>
        statsList.Count > 1 && level < statsList.Count - 1 ? 1 : upgradeTowerList.Count;

    public UnitTower? GetUpgradeTower(int idx) =>
        idx >= 0 && idx < upgradeTowerList.Count ? upgradeTowerList[idx] : null;

    /// <summary>The price of an upgrade option; empty when the option does not exist.</summary>
    public List<float> GetUpgradeCost(int upgradeIdx)
    {
        if (GetUpgradeType() == 0)
        {
            // The index is ignored here, since a next level is a single option.
            return WithPerkCost(statsList[level + 1].cost);
        }

        // A replacement is priced at its own first level and with its own perks.
        return GetUpgradeTower(upgradeIdx)?.GetCost(0) ?? new List<float>();
    }

    /// <summary>
    /// Pays, then upgrades or replaces the tower. Refused, with nothing changed, when there is no such
    /// option, the player cannot pay or the tower is gone.
    /// </summary>
    public bool Upgrade(int upgradeIdx)
    {
        if (IsDestroyed())
        {
            return false;
        }

        int type = GetUpgradeType();
        if (type == 0)
        {
            // Spending is the last condition checked, so a refusal has cost nothing.
            if (!RscManager.SpendRsc(GetUpgradeCost(0)))
            {
                return false;
            }

            Build(true);
            return true;
        }

        var replacement = type == 1 ? GetUpgradeTower(upgradeIdx) : null;
        if (replacement == null)
        {
            Log.Warning("No upgrade " + upgradeIdx.ToString(CultureInfo.InvariantCulture) + " for " + unitName);
            return false;
        }

        var platform = buildPlatform;
        if (platform == null)
        {
            Log.Warning(unitName + " stands on no platform; it cannot be replaced by an upgrade");
            return false;
        }

        if (!RscManager.SpendRsc(replacement.GetCost(0)))
        {
            return false;
        }

        // This tower leaves the manager and the node before the successor is built on the same
        // node.
        TowerManager.RemoveTower(this);
        platform.RemoveTower(nodeID);
        bool ownPlatform = TowerManager.IsPlatformOfTower(platform, this);
        var successor = TowerManager.BuildTower(replacement, platform, nodeID, false);
        if (ownPlatform && successor != null)
        {
            // A platform that belongs to this tower moves to the successor, keeping its world
            // position, before this object is destroyed.
            platform.Transform.SetParent(successor.Transform, true);
        }

        // Destroys the object directly instead of through Destroyed, so a replacement shows no
        // destruction effect, sound or animation.
        EngineObject.Destroy(GameObject);
        return true;
    }

    public List<float> GetUpgradeIngameCost() => new() { GameConfigTable.UpgradeIngameCost };

    public bool CanUpgradeIngame() =>
        levelAttributeIngame < GetUpgradeIngameMaxLevel() && RscManager.HasSufficientRsc(GetUpgradeIngameCost());

    public bool IsMaxLevelIngame() => levelAttributeIngame >= GetUpgradeIngameMaxLevel();

    /// <summary>Pays for the in-level upgrade, then starts it; refused when the player cannot pay or the tower is gone.</summary>
    public bool UpgradeIngame()
    {
        // IsDestroyed is tested first, so a tower that is gone never reaches the payment.
        if (IsDestroyed() || !RscManager.SpendRsc(GetUpgradeIngameCost()))
        {
            return false;
        }

        Build(true);
        return true;
    }

    // ---- removal -----------------------------------------------------------------------------------

    public override void Destroyed(bool spawnEffDestroyed, bool isGettingRsc, bool isPlayAnim)
    {
        if (destroyedThisLife)
        {
            return;
        }

        // Set before the calls below, so a repeated or nested call returns at once and nothing is
        // removed twice.
        destroyedThisLife = true;
        if (spawnEffDestroyed)
        {
            effectDestroyed?.Spawn(GetPos(), Quaternion.Identity);
            AudioManager.PlaySound(soundDestroyed, GetPos());
        }

        float d = AnimPlayDestroyed();
        ClearAllEffect();
        TowerManager.RemoveTower(this);
        if (buildPlatform != null)
        {
            buildPlatform.RemoveTower(nodeID);
            if (TowerManager.IsPlatformOfTower(buildPlatform, this))
            {
                // The spot is free at once, not only after the destruction animation.
                EngineObject.Destroy(buildPlatform.GameObject);
            }
        }

        // The object stays for the time AnimPlayDestroyed returned, although the manager and the
        // platform have already let the tower go.
        EngineObject.Destroy(GameObject, d);
    }

    public void SetBuildPoint(BuildPlatform? platform, int ID)
    {
        buildPlatform = platform;
        nodeID = ID;
    }
}
