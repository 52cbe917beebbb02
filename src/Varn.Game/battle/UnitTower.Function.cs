using Varn.Engine;

namespace Varn;

/// <summary>What a built tower does each step besides shooting, its damage, player attributes and skins.</summary>
public partial class UnitTower
{
    private readonly List<Unit> _inReach = new();

    public override void FixedStep(float step)
    {
        base.FixedStep(step);
        if (IsPreview())
        {
            return;
        }

        Construction(step);
        TowerFunction();
        if (GameControl.IsGamePlaying() && !IsDestroyed())
        {
            skillInstance?.FixedStep(step);
        }
    }

    public void TowerFunction()
    {
        if (!GameControl.HasGameStarted() || InConstruction() || IsStunned() || IsDestroyed() || cooldown > 0)
        {
            return;
        }

        if (IsResource())
        {
            RscManager.GainRsc(GetRscGain(), RscManager._GainType.RscTower);
            cooldown = GetCooldown();
        }
        else if (IsAOE())
        {
            SpawnManager.GetUnitsWithinRange(this, GetAttackRange(), GetTargetGroup(), GetAoeTargetCount(), _inReach);
            if (_inReach.Count == 0)
            {
                cooldown = 0.1f;
                return;
            }

            cooldown = GetCooldown();
            foreach (var unit in _inReach.ToList())
            {
                unit.ApplyAttack(new AttackInfo(this, unit, true));
            }

            _inReach.Clear();
        }
        else if (IsMine())
        {
            SpawnManager.GetUnitsWithinRange(this, TowerManager.GetGridSize() * 0.25f, GetTargetGroup(), 0, _inReach);
            cooldown = 0.1f;
            if (_inReach.Count > 0)
            {
                var first = _inReach[0];
                _inReach.Clear();
                first.ApplyAttack(new AttackInfo(this, first, true));
                Destroyed(true, true, true);
            }
        }
    }

    /// <summary>Starts the attack motion, then picks the units a multi-target shot hits.</summary>
    public override void DoShoot()
    {
        base.DoShoot();
        _targets.Clear();
        foreach (var unit in SpawnManager.GetUnitsWithinRange(this, GetAttackRange(), GetTargetGroup(), GetAoeTargetCount()))
        {
            if (!unit.IsDestroyed())
            {
                _targets.Add(unit);
            }
        }
    }

    /// <summary>Turns an idle turret toward the level's first gate, then aims as every unit does.</summary>
    public override void Aim(float frame)
    {
        if (attackTarget == null && turretPivot != null)
        {
            var gates = QelGameControl.HasInstance ? QelGameControl.Instance.levelComponent?.Tr_Gate : null;
            if (gates is { Length: > 0 } && gates[0] != null)
            {
                var dir = gates[0].Position - turretPivot.Position;
                dir.Y = 0;
                if (dir.LengthSquared() > 1e-12f)
                {
                    turretPivot.Rotation = MathEx.Nlerp(turretPivot.Rotation, MathEx.LookRotation(dir), aimSpeed * 0.25f * frame);
                }
            }
        }

        base.Aim(frame);
    }

    // ---- support buffs -----------------------------------------------------------------------------

    /// <summary>A tower joins the battle: support towers in range buff it, or it buffs the towers in its range.</summary>
    public static void NewTower(UnitTower tower)
    {
        if (tower.IsSupport())
        {
            float range = tower.GetAttackRange();
            foreach (var other in TowerManager.GetActiveTowerList().ToList())
            {
                if (other != null && other != tower && !other.IsSupport() && Vector3.Distance(other.GetPos(), tower.GetPos()) < range)
                {
                    tower.SupportBuffTower(other);
                }
            }

            return;
        }

        foreach (var support in TowerManager.GetSupportTowerList().ToList())
        {
            if (support != null && support != tower && Vector3.Distance(support.GetPos(), tower.GetPos()) < support.GetAttackRange())
            {
                support.SupportBuffTower(tower);
            }
        }
    }

    /// <summary>A tower leaves the battle: the buffs it gave or received end.</summary>
    public static void RemoveTower(UnitTower tower)
    {
        if (tower.IsSupport())
        {
            foreach (var target in tower.supportTgtList.ToList())
            {
                tower.SupportUnbuffTower(target, false);
            }

            return;
        }

        foreach (var support in tower.supportSrcList.ToList())
        {
            support.SupportUnbuffTower(tower, true);
        }
    }

    public void SupportBuffTower(UnitTower tower)
    {
        if (!IsSupport())
        {
            Log.Info("calling non support tower to buff?");
            return;
        }

        if (!supportTgtList.Contains(tower))
        {
            supportTgtList.Add(tower);
        }

        if (!tower.supportSrcList.Contains(this))
        {
            tower.supportSrcList.Add(this);
        }

        foreach (var eff in GetEffectOnHit())
        {
            eff.duration = float.PositiveInfinity;
            tower.ApplyEffect(eff);
        }
    }

    /// <summary>
    /// Ends this support tower's buff on a tower. The buff stays while another support tower of the same
    /// template and level still buffs it; otherwise the first effect this template put on it expires.
    /// </summary>
    public void SupportUnbuffTower(UnitTower tower, bool removeFromList)
    {
        if (!IsSupport())
        {
            Log.Info("calling non support tower to unbuff?");
            return;
        }

        if (removeFromList)
        {
            supportTgtList.Remove(tower);
        }

        tower.supportSrcList.Remove(this);
        foreach (var src in tower.supportSrcList)
        {
            if (src != null && src.IsSupport() && src.prefabID == prefabID && src.level == level)
            {
                return;
            }
        }

        string own = prefabID.ToString(CultureInfo.InvariantCulture);
        foreach (var eff in tower.allEffectList)
        {
            Log.Info((eff.FromTower() ? "True" : "False") + "   " + eff.srcPrefabID.ToString(CultureInfo.InvariantCulture) + "  " + own);
            if (eff.FromTower() && eff.srcPrefabID == prefabID)
            {
                eff.durationRemain = 0;
                return;
            }
        }
    }

    // ---- damage, attributes and skins --------------------------------------------------------------

    public override float GetDamageMin() => TowerDamage(B.damageMin, activeEffectMod.stats.damageMin, activeEffectMul.stats.damageMin,
        PerkManager.GetModUnitDmgMin(prefabID, 0, GetUnitType()), PerkManager.GetMulUnitDmgMin(prefabID, 1, GetUnitType()));

    public override float GetDamageMax() => TowerDamage(B.damageMax, activeEffectMod.stats.damageMax, activeEffectMul.stats.damageMax,
        PerkManager.GetModUnitDmgMax(prefabID, 0, GetUnitType()), PerkManager.GetMulUnitDmgMax(prefabID, 1, GetUnitType()));

    // The stat block's damage is a factor on the damage curve of the player's tower level; every in-level
    // upgrade multiplies the result once more.
    private float TowerDamage(float factor, float effMod, float effMul, float perkMod, float perkMul)
    {
        float d = Formula.GetDamageTower(levelAttribute, factor);
        return (d + effMod + perkMod) * effMul * perkMul * MathF.Pow(GameConfigTable.DamageTowerUpgradeIngameMul, levelAttributeIngame);
    }

    /// <summary>The player's level of this tower (at least 1) and its skill.</summary>
    public override void LoadQelAttribute()
    {
        int playerLevel = 0;
        if (TryGetItemID(unitName, out var towerId))
        {
            var data = UserData.HasInstance ? UserData.Instance.towerDataManager?.GetTowerDataById(towerId) : null;
            playerLevel = data?.level ?? 0;
        }
        else
        {
            Log.Warning("Unknown tower name \"" + unitName + "\"");
        }

        levelAttribute = Math.Max(1, playerLevel);
        skillInstance = Skill.GetInstance(this);
    }

    /// <summary>The member of ItemID that the name spells, case ignored; false for any other text.</summary>
    internal static bool TryGetItemID(string? name, out ItemID id)
    {
        id = ItemID.None;
        if (string.IsNullOrWhiteSpace(name) || char.IsDigit(name.Trim()[0]) || name.Trim()[0] == '-')
        {
            return false;
        }

        return Enum.TryParse(name.Trim(), true, out id) && Enum.IsDefined(id);
    }

    /// <summary>An in-level upgrade completed: entry k of the first level's skin list shows after k upgrades.</summary>
    public override void IncreaseLevel()
    {
        levelAttributeIngame += 1;
        var skins = statsList[0].skinList;
        if (skins is { Count: > 0 })
        {
            // Perks may allow more upgrades than the list has skins: the last skin stays.
            ChangeSkin(skins[Math.Min(levelAttributeIngame, skins.Count - 1)]);
        }
    }

    /// <summary>
    /// Puts on the registered skin of that name and takes over its parts, effects, sounds and clips. A name
    /// that no skin has keeps the current skin.
    /// </summary>
    public override void ChangeSkin(string? skinId)
    {
        if (string.IsNullOrEmpty(skinId))
        {
            return;
        }

        var template = SkinAssetManager.Instance?.GetTowerSkin(skinId);
        if (template == null)
        {
            Log.Warning("No skin named \"" + skinId + "\" for " + unitName);
            return;
        }

        if (currentSkin != null)
        {
            currentSkin.GameObject.SetActive(false);
            ObjectPoolManager.Unspawn(currentSkin.GameObject);
            currentSkin = null;
        }

        var obj = ObjectPoolManager.Spawn(template.GameObject, -1f);
        var skin = obj?.GetComponent<TowerSkinGameObject>();
        if (obj == null || skin == null)
        {
            return;
        }

        obj.SetActive(false);
        obj.Transform.SetParent(Transform, false);
        obj.Transform.LocalPosition = Vector3.Zero;
        obj.Transform.LocalRotation = Quaternion.Identity;
        currentSkin = skin;
        TakeOverSkin(skin);
        obj.SetActive(true);
        InitAnimation();
        AnimPlayConstruct();
    }

    private void TakeOverSkin(TowerSkinGameObject skin)
    {
        TakeSkinParts(skin);
        shootPoint = ShootPointsOrSelf(skin);
        effectBuilding = skin.BuildingEffect;
        effectBuilt = skin.BuiltEffect;
        effectSold = skin.SoldEffect;
        effectDestroyed = skin.DestroyedEffect;
        clipConstruct = skin.ClipConstruct;
        clipDeconstruct = skin.ClipDeconstruct;
        clipDestination = skin.ClipDestination;
        clipDestinationAlt = skin.ClipDestinationAlt;
        soundBuilding = skin.SoundBuilding;
        soundBuilt = skin.SoundBuilt;
        soundDestroyed = skin.SoundDestroyed;
        soundSold = skin.SoundSold;
        soundUpgraded = skin.SoundUpgraded;
        soundUpgrading = skin.SoundUpgrading;
        soundDestination = skin.SoundDestination;
    }
}
