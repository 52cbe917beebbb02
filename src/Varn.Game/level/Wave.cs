namespace Varn;

/// <summary>One group of a wave: which creep, how many, when and on which path, with optional overrides.</summary>
[Serializable]
public class SubWave
{
    public UnitCreep? prefab;
    public float delay;
    public int spawnCount = 1;
    public float spacing = 1;
    public Path? path;
    public float pathOffsetRandom;
    public float HP = -1;
    public float SH = -1;
    public float speed = -1;
    public bool overrideRscGain;
    public List<int> rscGain = new();

    /// <summary>Delay plus one spacing per creep: one spacing longer than the release of the last creep.</summary>
    public float GetSpawnDuration() => delay + (spacing * spawnCount);

    /// <summary>A deep copy of the values; the creep template and the path are scene objects and stay shared.</summary>
    public SubWave Clone()
    {
        var copy = (SubWave)MemberwiseClone();
        copy.rscGain = new List<int>(rscGain);
        return copy;
    }
}

/// <summary>One wave of a level: its groups, the countdown that follows it, its creeps in play and its clear rewards.</summary>
[Serializable]
public class Wave
{
    public int waveIdx = -1;
    public List<SubWave> subWaveList = new() { new SubWave() };
    public float timeToNextWave = 5;
    public int activeUnitCount;
    public bool spawned;
    public bool cleared;
    public bool clean = true;
    public List<float> rscGainOnCleared = new();
    public int perkRscGainOnCleared;
    public int abilityRscGainOnCleared;
    public int lifeGainOnCleared;

    public Wave()
    {
    }

    public Wave(int idx)
    {
        waveIdx = idx;
    }

    public float GetSpawnDuration()
    {
        float duration = 0;
        foreach (var sub in subWaveList)
        {
            duration += sub.GetSpawnDuration();
        }

        return duration;
    }

    public bool CheckClear() => spawned && activeUnitCount < 1;

    public bool IsCleared() => cleared;

    /// <summary>Marks the wave cleared and pays it: life, resources, perk points, booster resource, then perk unlocks.</summary>
    public void Cleared()
    {
        cleared = true;
        GameControl.GainLife(PerkManager.GetLifeGainOnWaveCleared(lifeGainOnCleared));
        RscManager.GainRsc(rscGainOnCleared, RscManager._GainType.WaveCleared);
        PerkManager.GainRsc(perkRscGainOnCleared);
        AbilityManager.GainRsc(PerkManager.GetAbRscGainOnWaveCleared(abilityRscGainOnCleared));
        PerkManager.WaveCleared(waveIdx + 1);
    }

    /// <summary>A deep copy: every sub-wave is copied, creep templates and paths stay shared.</summary>
    public Wave Clone()
    {
        var copy = (Wave)MemberwiseClone();
        copy.subWaveList = subWaveList.ConvertAll(s => s.Clone());
        copy.rscGainOnCleared = new List<float>(rscGainOnCleared);
        return copy;
    }
}
