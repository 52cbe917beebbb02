/*
 * Builds waves from per-wave formulas instead of hand-made lists. Generate fits the reward lists
 * to the resource types, collects the GenItems eligible for the wave index, then fills each group
 * with a kind, a count and a path. Every number comes from a GenAttribute, which draws a new
 * random deviation per call, so asking twice for the same wave can give different results.
 * SpawnManager calls Generate for endless or generated levels, and UpdateUnitList keeps the items
 * in step with the creep database.
 */
using Varn.Engine;

namespace Varn;

/// <summary>A generated quantity: a start value growing linearly with the wave, scaled by a random deviation, optionally clamped.</summary>
[Serializable]
public class GenAttribute
{
    public float startValue = 1;
    public float incrementRate = 1;
    /// <summary>
    /// A fraction of the value, not an absolute amount: 0.25 means up to 25 percent either way.
    /// </summary>
    public float deviation;
    /// <summary>
    /// A negative limit is switched off; 0 is a real limit.
    /// </summary>
    public float limitMin = -1;
    public float limitMax = -1;

    public GenAttribute(bool disabled = false)
    {
        if (disabled)
        {
            Disable();
        }
    }

    /// <summary>
    /// Leaves the limits alone, so a limitMin above 0 would still raise the result.
    /// </summary>
    public void Disable()
    {
        startValue = 0;
        incrementRate = 0;
        deviation = 0;
    }

    /// <summary>
    /// With startValue 10, incrementRate 2 and wave index 3 the base is 16; a deviation of 0.25
    /// spreads it between 12 and 20 before the limits apply.
    /// </summary>
    public float GetValue(int waveIdx, bool debug = false)
    {
        float value = startValue + (incrementRate * waveIdx);
        value *= 1 + GameRandom.Range(-deviation, deviation);
        if (limitMin >= 0 && limitMax >= 0)
        {
            // Math.Clamp throws when the minimum exceeds the maximum, so the upper bound is lifted
            // to at least limitMin.
            return Math.Clamp(value, limitMin, MathF.Max(limitMin, limitMax));
        }

        if (limitMin >= 0)
        {
            return MathF.Max(limitMin, value);
        }

        return limitMax >= 0 ? MathF.Min(limitMax, value) : value;
    }

    /// <summary>
    /// Halves go to the even neighbour: 2.5 gives 2 and 3.5 gives 4.
    /// </summary>
    public int GetValueInt(int waveIdx, bool debug = false) => (int)MathF.Round(GetValue(waveIdx, debug), MidpointRounding.ToEven);
}

/// <summary>One creep kind the generator may send: its wave window, odds, spacing and overrides.</summary>
[Serializable]
public class GenItem
{
    public int unitPrefabID;
    public UnitCreep? prefab;
    public bool enabled = true;
    public int minWave;
    /// <summary>
    /// Wave indexes count from 0, and any value below 1 means no last wave.
    /// </summary>
    public int maxWave = -1;
    public GenAttribute attOdds = new();
    public GenAttribute attInterval = new();
    public bool enableHPOverride = true;
    public bool enableSHOverride = true;
    public bool enableSpeedOverride = true;
    public bool enableRscOverride = true;
    public GenAttribute attHP = new();
    public GenAttribute attSH = new();
    public GenAttribute attSpeed = new();
    public List<GenAttribute> attRscGain = new();

    public GenItem(UnitCreep unit)
    {
        unitPrefabID = unit.prefabID;
        prefab = unit;
        VerifyRsc(RscManager.GetResourceCount());
    }

    /// <summary>
    /// Pads with disabled attributes, which yield 0, or cuts from the end, so existing settings
    /// keep their resource index.
    /// </summary>
    public void VerifyRsc(int count)
    {
        while (attRscGain.Count < count)
        {
            attRscGain.Add(new GenAttribute(true));
        }

        if (attRscGain.Count > count)
        {
            attRscGain.RemoveRange(count, attRscGain.Count - count);
        }
    }

    public bool IsAvailable(int waveIdx) =>
        enabled && prefab != null && minWave <= waveIdx && (maxWave < 1 || waveIdx <= maxWave) && GetOdds(waveIdx) > 0;

    public float GetOdds(int waveIdx) => attOdds.GetValue(waveIdx);

    public float GetInterval(int waveIdx) => attInterval.GetValue(waveIdx);

    /// <summary>
    /// The -1 means no override: SpawnManager passes on only values above 0 and sends -1 otherwise.
    /// </summary>
    public float GetHP(int waveIdx) => enableHPOverride ? attHP.GetValue(waveIdx) : -1;

    public float GetSH(int waveIdx) => enableSHOverride ? attSH.GetValue(waveIdx) : -1;

    public float GetSpeed(int waveIdx) => enableSpeedOverride ? attSpeed.GetValue(waveIdx) : -1;

    /// <summary>
    /// One amount per resource type, with negative results raised to 0.
    /// </summary>
    public List<int> GetRscGain(int waveIdx) => attRscGain.ConvertAll(a => Math.Max(0, a.GetValueInt(waveIdx)));

    public void SetAllOverride(bool flag)
    {
        enableHPOverride = flag;
        enableSHOverride = flag;
        enableSpeedOverride = flag;
        enableRscOverride = flag;
    }
}

/// <summary>Makes waves from formulas: creep count, groups, kinds by odds, paths and clear rewards.</summary>
[Serializable]
public class SpawnGenerator
{
    public GenAttribute attSubWaveCount = new();
    public GenAttribute attTotalUnitCount = new();
    public GenAttribute attLifeGainOnCleared = new();
    public List<GenAttribute> attRscGainOnCleared = new();
    public GenAttribute attPerkRscGainOnCleared = new();
    public GenAttribute attAbilityRscGainOnCleared = new();
    public float waveIntervalMin = 5;
    public float waveIntervalMax = 10;
    public bool useAllPath;
    public bool limitSubWaveCountToPath = true;
    public bool similarSubWave;
    public List<GenItem> genItemList = new();
    public bool init;

    /// <summary>Fits the clear rewards and every item's death rewards to the number of resource types, once.</summary>
    public void Init()
    {
        if (init)
        {
            return;
        }

        init = true;
        int n = RscManager.GetResourceCount();
        while (attRscGainOnCleared.Count < n)
        {
            attRscGainOnCleared.Add(new GenAttribute(true));
        }

        if (attRscGainOnCleared.Count > n)
        {
            attRscGainOnCleared.RemoveRange(n, attRscGainOnCleared.Count - n);
        }

        foreach (var item in genItemList)
        {
            item.VerifyRsc(n);
        }
    }

    /// <summary>
    /// Returns a wave without groups or rewards when there are no items or none is eligible. The
    /// random draws happen in sequence, so reordering steps changes what a given random state
    /// produces.
    /// </summary>
    public Wave Generate(int waveIdx)
    {
        Init();
        var wave = new Wave(waveIdx);
        string idx = waveIdx.ToString(CultureInfo.InvariantCulture);
        if (genItemList.Count == 0)
        {
            Log.Warning("Error generating wave-" + idx + ", there's no unit information");
            return wave;
        }

        // At least one creep, and no more groups than creeps: 3 creeps with 5 groups asked for
        // become 3 groups.
        int total = Math.Max(1, attTotalUnitCount.GetValueInt(waveIdx));
        int subCount = Math.Min(total, attSubWaveCount.GetValueInt(waveIdx));

        // The two lists run in parallel: odds[k] belongs to genItemList[available[k]]. Storing the
        // odds lets the choice of kind and the later share of creeps use the same draw.
        var available = new List<int>();
        var odds = new List<float>();
        for (int i = 0; i < genItemList.Count; i++)
        {
            if (genItemList[i].IsAvailable(waveIdx))
            {
                available.Add(i);
                odds.Add(genItemList[i].GetOdds(waveIdx));
            }
        }

        if (available.Count == 0)
        {
            Log.Warning("Error generating wave-" + idx + ", no unit is eligible");
            return wave;
        }

        wave.lifeGainOnCleared = attLifeGainOnCleared.GetValueInt(waveIdx);
        foreach (var att in attRscGainOnCleared)
        {
            wave.rscGainOnCleared.Add(att.GetValueInt(waveIdx));
        }

        wave.perkRscGainOnCleared = attPerkRscGainOnCleared.GetValueInt(waveIdx);
        wave.abilityRscGainOnCleared = attAbilityRscGainOnCleared.GetValueInt(waveIdx);

        wave.subWaveList = new List<SubWave>();
        var paths = Path.GetAllStartingPath();
        int pathIdx = ChooseOption(paths.Count);
        // Each path starts with equal weight.
        var pathOdds = paths.ConvertAll(_ => 1f);
        if (limitSubWaveCountToPath)
        {
            subCount = Math.Min(subCount, paths.Count);
        }

        // Reached with no groups when the formula gives 0 or less, or when the count is limited to
        // paths and there are none. The clear rewards are already set by now.
        if (subCount <= 0)
        {
            return wave;
        }

        var subWeights = new List<float>();
        float weightSum = 0;
        for (int i = 0; i < subCount; i++)
        {
            var sub = new SubWave();
            if (i > 0 && similarSubWave)
            {
                // Later groups copy the first one, including its delay, so they start together.
                // The rscGain list is shared by reference: changing it in one group changes it in
                // all of them.
                var first = wave.subWaveList[0];
                sub.prefab = first.prefab;
                sub.delay = first.delay;
                sub.spacing = first.spacing;
                sub.spawnCount = first.spawnCount;
                sub.HP = first.HP;
                sub.SH = first.SH;
                sub.speed = first.speed;
                sub.overrideRscGain = first.overrideRscGain;
                sub.rscGain = first.rscGain;
            }
            else
            {
                int k = ChooseOption(odds);
                // ChooseOption returns -1 when the weights sum to 0; the first eligible kind is
                // taken then.
                var item = genItemList[available[Math.Max(0, k)]];
                sub.prefab = item.prefab;
                // The first group starts at once, the others up to 5 seconds later.
                sub.delay = i == 0 ? 0 : GameRandom.Range(0f, 5f);
                sub.spacing = item.GetInterval(waveIdx);
                if (subCount == 1)
                {
                    sub.spawnCount = total;
                }
                else if (similarSubWave)
                {
                    // Integer division: 10 creeps in 3 groups gives 3 each.
                    sub.spawnCount = total / subCount;
                }
                else
                {
                    // Only the weight is noted here, because the share needs the sum over all
                    // groups; the count is set after the loop.
                    float w = odds[Math.Max(0, k)];
                    subWeights.Add(w);
                    weightSum += w;
                }

                sub.HP = item.GetHP(waveIdx);
                sub.SH = item.GetSH(waveIdx);
                sub.speed = item.GetSpeed(waveIdx);
                sub.overrideRscGain = item.enableRscOverride;
                if (sub.overrideRscGain)
                {
                    sub.rscGain = item.GetRscGain(waveIdx);
                }
            }

            if (paths.Count > 0)
            {
                if (useAllPath && subCount >= paths.Count)
                {
                    // Walks the paths in turn from a random start, so each gets a group before any
                    // repeats. With 3 paths and a start of 1 the order is 2, 0, 1.
                    pathIdx = pathIdx + 1 >= paths.Count ? 0 : pathIdx + 1;
                    sub.path = paths[pathIdx];
                }
                else
                {
                    int h = Math.Max(0, ChooseOption(pathOdds));
                    // Makes a repeat less likely without ruling it out: with two paths, the one
                    // just used has 0.25 of 1.25, a 20 percent chance next time.
                    pathOdds[h] *= 0.25f;
                    sub.path = paths[h];
                }
            }

            wave.subWaveList.Add(sub);
        }

        // This condition matches the branch that filled subWeights, so the weights line up with
        // the groups by index.
        if (subCount >= 2 && !similarSubWave)
        {
            for (int j = 0; j < wave.subWaveList.Count; j++)
            {
                float share = weightSum > 0 ? subWeights[j] / weightSum * total : 0;
                // Weights 1 and 3 with a total of 10 give shares of 2.5 and 7.5, rounded to 2 and
                // 8. Rounding and the minimum of 1 mean the counts need not add up to the total.
                wave.subWaveList[j].spawnCount = Math.Max(1, (int)MathF.Round(share, MidpointRounding.ToEven));
            }
        }

        return wave;
    }

    /// <summary>An index chosen by weight; -1 when the weights sum to 0.</summary>
    public static int ChooseOption(List<float> odds)
    {
        float total = 0;
        // Running sums turn the weights into adjoining ranges: 1, 3, 2 become 1, 4, 6, and a draw
        // of 2.5 picks index 1. The strict comparison below keeps an entry of weight 0 from being
        // picked by the loop.
        var sums = new List<float>(odds.Count);
        foreach (float o in odds)
        {
            total += o;
            sums.Add(total);
        }

        if (total == 0)
        {
            return -1;
        }

        float r = GameRandom.Range(0f, total);
        for (int i = 0; i < sums.Count; i++)
        {
            if (sums[i] > r)
            {
                return i;
            }
        }

        // Covers a draw that no running sum exceeds, such as one equal to the total.
        return 0;
    }

    /// <summary>
    /// Equal chances for every index, used for the starting path of the round.
    /// </summary>
    public static int ChooseOption(int count) => GameRandom.Range(0, count);

    /// <summary>One item per creep template, in the database's order; items of templates still listed keep their settings.</summary>
    public void UpdateUnitList()
    {
        var list = new List<GenItem>();
        foreach (var creep in CreepDB.GetList(true))
        {
            if (creep == null)
            {
                continue;
            }

            // Matching is by prefabID, so a kept item retains its own prefab reference and
            // formulas. Items whose template is gone are dropped, because they are never added to
            // the new list.
            var item = genItemList.Find(g => g.unitPrefabID == creep.prefabID);
            if (item == null)
            {
                // The constructor sizes the death rewards itself, which matters because Init runs
                // once and would not visit an item added later.
                item = new GenItem(creep);
                item.SetAllOverride(true);
            }

            list.Add(item);
        }

        genItemList = list;
    }

    public static void DebugDisplayList(List<float> list, string text)
    {
        var sb = new System.Text.StringBuilder(text);
        foreach (float v in list)
        {
            sb.Append(v.ToString(CultureInfo.InvariantCulture)).Append("  ");
        }

        Log.Info(sb.ToString());
    }
}
