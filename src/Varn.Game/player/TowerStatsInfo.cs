namespace Varn;

/// <summary>
/// A tower's figures for the collection and upgrade screens: damage, range and speed bars (now, after the
/// next level, at the star's level cap) and the perks its stars unlock.
/// </summary>
public struct TowerStatsInfo
{
    public const int RangeBarMax = 1500;
    public const int SpeedBarMax = 500;

    public int DamageCurrent;
    public int DamageNext;
    public int DamageMax;
    public int RangeCurrent;
    public int RangeNext;
    public int RangeMax;
    public int SpeedCurrent;
    public int SpeedNext;
    public int SpeedMax;
    public List<int> LevelingBonusId;
    public List<int> LevelingLevel;
    public int TowerSkillId;

    /// <summary>The figures of a player tower; all zero for a tower the tower table does not know.</summary>
    public static TowerStatsInfo Get(TowerData tower)
    {
        var tables = Tables.Instance;
        var info = new TowerStatsInfo
        {
            LevelingBonusId = new List<int>(),
            LevelingLevel = new List<int>(),
            RangeMax = RangeBarMax,
            SpeedMax = SpeedBarMax,
        };

        var record = tables.Tower?.Get(tower.id);
        if (record is null)
        {
            return info;
        }

        var star = tables.TowerStar?.GetCurrent(tower);
        float m = GetAvgDamage(record);
        int level = tower.level;
        info.DamageCurrent = Formula.GetDamageTower(level, m);
        info.DamageNext = Formula.GetDamageTower(level + 1, m);
        info.DamageMax = Formula.GetDamageTower(star?.LevelMax ?? level, m);

        if (tower.id is >= ItemID.Acid_1 and <= ItemID.Acid_4 && AcidEffect(record) is { } acid)
        {
            info.DamageCurrent = WithAcid(info.DamageCurrent, acid);
            info.DamageNext = WithAcid(info.DamageNext, acid);
            info.DamageMax = WithAcid(info.DamageMax, acid);
        }

        float range = record.AttackRange * 100f;
        info.RangeCurrent = (int)range;
        info.RangeNext = info.RangeCurrent;
        float speed = 100f / record.AttackCooldown;
        info.SpeedCurrent = (int)speed;
        info.SpeedNext = info.SpeedCurrent;

        foreach (var row in tables.TowerStar?.Get(tower.id) ?? new List<TowerStarRecord>())
        {
            info.LevelingBonusId.Add(row.UnlockPerkId);
            info.LevelingLevel.Add(row.LevelRequired);
        }

        foreach (int perkId in info.LevelingBonusId)
        {
            var perk = tables.Perk?.Get(perkId);
            var effect = perk is null ? null : tables.Effect?.Get(perk.EffectId);
            if (effect is not null && effect.towerSkillId != -1)
            {
                info.TowerSkillId = effect.towerSkillId;
                break;
            }
        }

        return info;
    }

    /// <summary>
    /// The damage factor of a tower row with the tower-damage perks of every star reached on any unlocked
    /// tower: modifiers add their mean, multipliers multiply by theirs.
    /// </summary>
    public static float GetAvgDamage(TowerRecord record)
    {
        var tables = Tables.Instance;
        float sum = 0f;
        float factor = 1f;
        var towers = UserData.Instance?.towerDataManager?.GetUnlockedTowerDatas() ?? new List<TowerData>();
        foreach (var tower in towers)
        {
            foreach (var row in tables.TowerStar?.GetCurrentUnlocked(tower) ?? new List<TowerStarRecord>())
            {
                if (row.UnlockPerkId <= 0)
                {
                    continue;
                }

                var perk = tables.Perk?.Get(row.UnlockPerkId);
                if (perk is null || perk.PerkType != _PerkType.ModifyTower)
                {
                    continue;
                }

                var effect = tables.Effect?.Get(perk.EffectId);
                if (effect is null)
                {
                    continue;
                }

                float avg = (effect.DamageMin + effect.DamageMax) * 0.5f;
                if (effect.effType == Effect._EffType.Modifier)
                {
                    sum += avg;
                }
                else if (effect.effType == Effect._EffType.Multiplier)
                {
                    factor *= avg;
                }
            }
        }

        return factor * (sum + ((record.DamageMin + record.DamageMax) * 0.5f));
    }

    // The on-hit list may be empty or hold several ids; the first one is the acid.
    private static EffectRecord? AcidEffect(TowerRecord record)
    {
        var ids = record.EffectOnHitId.ReadListInt(Tables.TowerTableAddress, Tables.Instance.Tower, record, nameof(record.EffectOnHitId));
        return ids.Count == 0 ? null : Tables.Instance.Effect?.Get(ids[0]);
    }

    private static int WithAcid(int damage, EffectRecord acid)
    {
        float bonus = MathF.Abs(acid.duration * (acid.HitPointRate * damage * 0.01f));
        return damage + (int)bonus;
    }
}
