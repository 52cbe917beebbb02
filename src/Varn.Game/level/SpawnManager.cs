using Varn.Engine;

namespace Varn;

/// <summary>
/// The level's wave driver and the register of the enemies in play: counts down to the next wave, releases each
/// wave's groups from the pool, counts every wave's creeps, pays a wave when its last creep leaves play and ends the
/// game as won once the final wave is out and every wave is cleared.
/// </summary>
public class SpawnManager : StaticInstance<SpawnManager>
{
    public enum _SpawnCDType
    {
        Spawned = 0,
        Cleared = 1,
        None = 2,
    }

    public bool endlessMode;
    public _SpawnCDType spawnCDType = _SpawnCDType.Spawned;
    public bool skippable = true;
    public bool genWaveOnStart;
    public bool autoStart;
    public float startTimer = 5;
    public int creepKillCount;
    public List<Path> pathList = new();
    public List<Wave> waveList = new();
    public int currentWaveIdx = -1;
    public float timeToNextWaveFull;
    public float timeToNextWave;
    public SpawnGenerator generator = new();
    public List<Unit> activeUnitList = new();
    public int totalCreepCount;
    public bool readyToSpawn = true;
    public bool spawning;
    public int subSpawning;
    public float waveStartTime;
    public List<float>? waveTime;

    protected override InstanceWins Wins => InstanceWins.First;

    // Units registered while no spawner exists (tools, isolated unit tests) go here.
    private static readonly List<Unit> DetachedUnits = new();

    // The creeps counted into a wave and not yet counted out. Kept apart from the active list, which a creep
    // leaves while it cannot be targeted (invisibility) but still walks and still belongs to its wave.
    private readonly HashSet<UnitCreep> _inPlay = new(ReferenceEqualityComparer.Instance);

    // The waves the duration cache was built from, to notice when the list changes.
    private readonly List<Wave> _waveTimeSource = new();

    // A countdown is running; a countdown of 0 seconds still starts the next wave on the next fixed step.
    private bool _countdownRunning;

    private static List<Unit> ActiveUnits => instance != null ? instance.activeUnitList : DetachedUnits;

    protected override void Awake()
    {
        base.Awake();
        if (!ReferenceEquals(instance, this))
        {
            Log.Info("Error, there are multiple instance of SpawnManager in the scene");
            return;
        }

        activeUnitList = new List<Unit>();
    }

    protected override void Start()
    {
        base.Start();
        if (endlessMode)
        {
            waveList = new List<Wave> { generator.Generate(0), generator.Generate(1) };
        }
        else if (genWaveOnStart)
        {
            var generated = new List<Wave>();
            for (int i = 0; i < waveList.Count; i++)
            {
                generated.Add(generator.Generate(i));
            }

            waveList = generated;
        }

        if (autoStart)
        {
            StartCoroutine(AutoStartRoutine());
        }
    }

    private IEnumerator AutoStartRoutine()
    {
        yield return new WaitForSeconds(startTimer);
        if (!GameControl.HasGameStarted())
        {
            _Spawn();
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (GameControl.IsGameOver())
        {
            return;
        }

        ClearPendingWaves();
        if (spawnCDType == _SpawnCDType.None || (timeToNextWave <= 0 && !_countdownRunning))
        {
            return;
        }

        timeToNextWave -= Time.FixedDeltaTime;
        if (timeToNextWave <= 0)
        {
            if (spawning)
            {
                // The running wave routine would ignore the call; try again once it has ended.
                timeToNextWave = 0;
                _countdownRunning = true;
                return;
            }

            _countdownRunning = false;
            SpawnNextWave();
        }
    }

    /// <summary>Set-up: takes the scene's spawner when none is registered, lists the starting paths, numbers the waves.</summary>
    public static void Init()
    {
        if (instance == null)
        {
            instance = FindObjectOfType<SpawnManager>();
        }

        if (instance == null)
        {
            return;
        }

        instance.pathList = Path.GetAllStartingPath();
        for (int i = 0; i < instance.waveList.Count; i++)
        {
            instance.waveList[i].waveIdx = i;
        }

        instance.waveTime = null;
    }

    public static void Spawn() => instance?._Spawn();

    /// <summary>A request for the next wave: granted before the game starts, when skipping is allowed, or, without a countdown, once no unit is left.</summary>
    public void _Spawn()
    {
        if (GameControl.IsGameOver() || !readyToSpawn)
        {
            return;
        }

        if (!GameControl.HasGameStarted()
            || (spawnCDType != _SpawnCDType.None && skippable)
            || (spawnCDType == _SpawnCDType.None && activeUnitList.Count == 0))
        {
            SpawnNextWave();
        }
    }

    public void SpawnNextWave()
    {
        if (!GameControl.HasGameStarted())
        {
            GameControl.StartGame();
        }

        if (spawning)
        {
            return;
        }

        if (!endlessMode && currentWaveIdx + 1 >= waveList.Count)
        {
            Log.Warning("No wave left to spawn after wave-" + currentWaveIdx.ToString(CultureInfo.InvariantCulture));
            return;
        }

        SetTimeToNextWave(-1);
        readyToSpawn = false;
        currentWaveIdx += 1;
        Wave wave;
        if (endlessMode)
        {
            waveList.Add(generator.Generate(currentWaveIdx + 2));
            wave = waveList[GetListIndexFromWaveIndex(currentWaveIdx)];
        }
        else
        {
            wave = waveList[currentWaveIdx];
        }

        StartCoroutine(SpawnWaveRoutine(wave));
        Tarnak.OnNewWave(currentWaveIdx);
        AudioManager.OnNewWave();
    }

    private IEnumerator SpawnWaveRoutine(Wave wave)
    {
        spawning = true;
        Log.Info("Spawning wave-" + wave.waveIdx.ToString(CultureInfo.InvariantCulture) + " " + FormatTime(Time.GameTime)
            + " | " + GetWaveDuration(wave.waveIdx).ToString(CultureInfo.InvariantCulture)
            + " | " + wave.GetSpawnDuration().ToString(CultureInfo.InvariantCulture));
        waveStartTime = Time.GameTime;
        subSpawning = wave.subWaveList.Count;
        for (int i = 0; i < wave.subWaveList.Count; i++)
        {
            if (wave.subWaveList[i].prefab == null)
            {
                subSpawning -= 1;
                Log.Warning("Prefab for sub-wave is unassigned");
                continue;
            }

            StartCoroutine(SpawnSubWaveRoutine(wave, i));
        }

        while (subSpawning > 0)
        {
            yield return null;
        }

        wave.spawned = true;
        if (spawnCDType == _SpawnCDType.Spawned && !OnFinalWave())
        {
            StartSpawnCountDown(wave.timeToNextWave);
            if (skippable)
            {
                ReadyToSpawn();
            }
        }

        Log.Info("Done spawning wave-" + wave.waveIdx.ToString(CultureInfo.InvariantCulture) + FormatTime(Time.GameTime));
        spawning = false;

        // A wave that put no creep into play has nothing left to wait for.
        TryClearWave(wave);
    }

    private IEnumerator SpawnSubWaveRoutine(Wave wave, int index)
    {
        var sub = wave.subWaveList[index];
        yield return new WaitForSeconds(sub.delay);
        if (sub.path == null)
        {
            if (pathList.Count == 0)
            {
                Log.Error("Sub-wave " + index.ToString(CultureInfo.InvariantCulture) + " of wave-" + wave.waveIdx.ToString(CultureInfo.InvariantCulture)
                    + " has no path and the level has no starting path; its creeps are not spawned");
                subSpawning -= 1;
                yield break;
            }

            sub.path = pathList[GameRandom.Range(0, pathList.Count)];
        }

        for (int i = 0; i < sub.spawnCount; i++)
        {
            var creep = SpawnUnit(sub.prefab!, wave.waveIdx, sub.path, sub);
            if (creep != null)
            {
                AddActiveUnit(creep);
                _inPlay.Add(creep);
                wave.activeUnitCount += 1;
            }

            if (i < sub.spawnCount - 1)
            {
                yield return new WaitForSeconds(sub.spacing);
            }
        }

        subSpawning -= 1;
    }

    public UnitCreep? SpawnUnit(UnitCreep creep, int waveIdx, Path path, SubWave subWave)
    {
        var obj = ObjectPoolManager.Spawn(creep.GameObject, path.GetSpawnPoint(), Quaternion.Identity);
        var unit = obj?.GetComponent<UnitCreep>();
        if (unit == null)
        {
            return null;
        }

        unit.ResetHP();
        unit.ResetSH();
        unit.ResetSpeed();
        unit.ResetRscGainOnDestroy();
        unit.SetHP(subWave.HP > 0 ? subWave.HP : -1);
        unit.SetSH(subWave.SH > 0 ? subWave.SH : -1);
        unit.SetSpeed(subWave.speed > 0 ? subWave.speed : -1);
        unit.SetRscGainOnDestroy(subWave.overrideRscGain ? subWave.rscGain : null);
        unit.Init(waveIdx, path, -1, -1, true, false, null, null, subWave.pathOffsetRandom);
        totalCreepCount += 1;
        unit.instanceID = totalCreepCount;
        unit.GameObject.Name += string.Format(CultureInfo.InvariantCulture, "_{0}", totalCreepCount);
        return unit;
    }

    public static void CreepDestroyed(UnitCreep creep, bool reachDest = false)
    {
        if (instance != null)
        {
            instance._CreepDestroyed(creep, reachDest);
        }
        else
        {
            RemoveActiveUnit(creep);
        }
    }

    public void _CreepDestroyed(UnitCreep creep, bool reachDest)
    {
        RemoveActiveUnit(creep);
        if (!_inPlay.Remove(creep))
        {
            return;
        }

        var wave = WaveOf(creep);
        if (wave == null)
        {
            return;
        }

        if (reachDest)
        {
            wave.clean = false;
        }

        wave.activeUnitCount -= 1;
        TryClearWave(wave);
    }

    /// <summary>A creep spawned by another creep joins play and its parent's wave.</summary>
    public static void SubUnitSpawned(UnitCreep creep)
    {
        AddActiveUnit(creep);
        var sm = instance;
        if (sm == null)
        {
            return;
        }

        if (!sm._inPlay.Add(creep))
        {
            return;
        }

        sm.totalCreepCount += 1;
        creep.instanceID = sm.totalCreepCount;
        var wave = sm.WaveOf(creep);
        if (wave == null)
        {
            return;
        }

        wave.activeUnitCount += 1;
        if (wave.cleared)
        {
            Log.Warning("Spawning subwave for cleared wave?");
        }
    }

    public static void ClearCleanWaveFlag(int waveIdx)
    {
        var sm = instance;
        if (sm == null)
        {
            return;
        }

        int idx = sm.GetListIndexFromWaveIndex(waveIdx);
        if (idx >= 0 && idx < sm.waveList.Count)
        {
            sm.waveList[idx].clean = false;
        }
    }

    private Wave? WaveOf(UnitCreep creep)
    {
        int idx = GetListIndexFromWaveIndex(creep.waveIdx);
        return idx >= 0 && idx < waveList.Count ? waveList[idx] : null;
    }

    // The clear of a wave: paid once, and never while the game is over or the revive offer decides.
    private void TryClearWave(Wave wave)
    {
        if (!wave.CheckClear())
        {
            return;
        }

        if (wave.cleared)
        {
            Log.Warning("Error? Wave already cleared?");
            return;
        }

        if (GameControl.IsGameOver() || PopupRevive.IsShowing())
        {
            return;
        }

        AudioManager.OnWaveCleared();
        wave.Cleared();
        Log.Info("Wave-" + wave.waveIdx.ToString(CultureInfo.InvariantCulture) + " cleared");
        if (endlessMode || !OnFinalWave())
        {
            if (spawnCDType == _SpawnCDType.None)
            {
                ReadyToSpawn();
            }
            else if (spawnCDType == _SpawnCDType.Cleared)
            {
                if (skippable)
                {
                    ReadyToSpawn();
                }

                StartSpawnCountDown(wave.timeToNextWave);
            }
        }
        else if (waveList.TrueForAll(w => w.cleared))
        {
            GameControl.EndGame();
        }
    }

    // Waves whose clear was held back (the revive offer was open when their last creep left) are cleared now.
    private void ClearPendingWaves()
    {
        if (PopupRevive.IsShowing())
        {
            return;
        }

        for (int i = 0; i < waveList.Count && !GameControl.IsGameOver(); i++)
        {
            var wave = waveList[i];
            if (!wave.cleared && wave.CheckClear())
            {
                TryClearWave(wave);
            }
        }
    }

    public static List<Unit> GetActiveUnitList() => ActiveUnits;

    /// <summary>
    /// Stops the waves where they are: the wave and sub-wave routines end, no countdown runs and nothing counts
    /// as spawning. The creeps already out stay in play.
    /// </summary>
    public void StopWaves()
    {
        StopAllCoroutines();
        spawning = false;
        subSpawning = 0;
        SetTimeToNextWave(-1);
    }

    /// <summary>A new list of every creep in play, the ones that cannot be targeted now among them.</summary>
    public List<UnitCreep> GetCreepsInPlay()
    {
        var creeps = new List<UnitCreep>(_inPlay);
        foreach (var unit in activeUnitList)
        {
            if (unit is UnitCreep creep && !_inPlay.Contains(creep))
            {
                creeps.Add(creep);
            }
        }

        return creeps;
    }

    public static void AddActiveUnit(Unit unit)
    {
        var list = ActiveUnits;
        if (!list.Contains(unit))
        {
            list.Add(unit);
        }
    }

    public static bool RemoveActiveUnit(Unit unit)
    {
        var list = ActiveUnits;
        if (!list.Contains(unit))
        {
            return false;
        }

        Tarnak.OnUnitBecomeUntargetable(unit);
        list.Remove(unit);
        return true;
    }

    /// <summary>Empties the register of units in play.</summary>
    public static void ClearActiveUnits()
    {
        DetachedUnits.Clear();
        if (instance != null)
        {
            instance.activeUnitList.Clear();
            instance._inPlay.Clear();
        }
    }

    /// <summary>
    /// Units in play and targetable of the target group whose planar distance to the point (heights ignored) is below their radius plus
    /// the range, in the order they came into play; when count is above 0 and at least count are found, count of them
    /// picked at random.
    /// </summary>
    public static List<Unit> GetUnitsWithinRange(Vector3 pos, float range, UnitTower._TargetGroup tgtGroup, int count)
    {
        var result = new List<Unit>();
        CollectWithinRange(pos, range, tgtGroup, count, result);
        return result;
    }

    public static List<Unit> GetUnitsWithinRange(Unit srcUnit, float range, UnitTower._TargetGroup tgtGroup, int count) =>
        GetUnitsWithinRange(srcUnit.GetPos(), range, tgtGroup, count);

    /// <summary>The same query into a list the caller owns (cleared first).</summary>
    public static void GetUnitsWithinRange(Unit srcUnit, float range, UnitTower._TargetGroup tgtGroup, int count, List<Unit> result)
    {
        result.Clear();
        CollectWithinRange(srcUnit.GetPos(), range, tgtGroup, count, result);
    }

    /// <summary>How many units of the target group lie within their radius plus the range, measured in three dimensions.</summary>
    public static int GetUnitsCountWithinRange(Vector3 pos, float range, UnitTower._TargetGroup tgtGroup)
    {
        int n = 0;
        foreach (var unit in ActiveUnits)
        {
            float limit = unit.GetRadius() + range;
            if (limit > 0 && Vector3.DistanceSquared(pos, unit.GetPos()) < limit * limit && InGroup(unit, tgtGroup) && !unit.IsDestroyed() && unit.IsTargetable())
            {
                n++;
            }
        }

        return n;
    }

    private static void CollectWithinRange(Vector3 pos, float range, UnitTower._TargetGroup tgtGroup, int count, List<Unit> result)
    {
        foreach (var unit in ActiveUnits)
        {
            var p = unit.GetPos();
            float dx = p.X - pos.X;
            float dz = p.Z - pos.Z;
            float limit = unit.GetRadius() + range;

            // A unit that died this step may still be listed until its death is counted; it is no longer a target,
            // and neither is an invisible one.
            if (limit > 0 && (dx * dx) + (dz * dz) < limit * limit && InGroup(unit, tgtGroup) && !unit.IsDestroyed() && unit.IsTargetable())
            {
                result.Add(unit);
            }
        }

        if (count > 0 && result.Count >= count)
        {
            result.Shuffle();
            result.RemoveRange(count, result.Count - count);
        }
    }

    private static bool InGroup(Unit unit, UnitTower._TargetGroup group) => group switch
    {
        UnitTower._TargetGroup.Ground => !unit.IsFlying(),
        UnitTower._TargetGroup.Air => unit.IsFlying(),
        _ => true,
    };

    /// <summary>The longest Delay + Spacing × (Count − 1) of the wave's groups; rebuilt whenever the wave list changed, 0 outside it.</summary>
    public float GetWaveDuration(int idx)
    {
        if (waveTime == null || !SameWaves())
        {
            BuildWaveTime();
        }

        return idx >= 0 && idx < waveTime!.Count ? waveTime[idx] : 0;
    }

    private bool SameWaves()
    {
        if (_waveTimeSource.Count != waveList.Count)
        {
            return false;
        }

        for (int i = 0; i < waveList.Count; i++)
        {
            if (!ReferenceEquals(_waveTimeSource[i], waveList[i]))
            {
                return false;
            }
        }

        return true;
    }

    private void BuildWaveTime()
    {
        waveTime = new List<float>(waveList.Count);
        _waveTimeSource.Clear();
        foreach (var wave in waveList)
        {
            float longest = 0;
            foreach (var sub in wave.subWaveList)
            {
                longest = MathF.Max(longest, sub.delay + (sub.spacing * (sub.spawnCount - 1)));
            }

            waveTime.Add(longest);
            _waveTimeSource.Add(wave);
        }
    }

    public float GetWavePlayTime() => spawning ? Time.GameTime - waveStartTime : -1;

    public void ReadyToSpawn()
    {
        readyToSpawn = true;
        Tarnak.OnEnableSpawn();
    }

    public void StartSpawnCountDown(float duration)
    {
        timeToNextWaveFull = duration;
        timeToNextWave = duration;
        _countdownRunning = true;
        Tarnak.OnSpawnCountDown();
    }

    public int GetListIndexFromWaveIndex(int waveIdx)
    {
        if (!endlessMode)
        {
            return waveIdx;
        }

        int idx = waveList.FindIndex(w => w.waveIdx == waveIdx);
        return idx < 0 ? 0 : idx;
    }

    public static bool OnFinalWave() => instance!.currentWaveIdx >= instance.waveList.Count - 1;

    public static bool IsEndlessMode() => instance!.endlessMode;

    public static int GetTotalWaveCount() => instance!.waveList.Count;

    public static int GetCurrentWaveIndex() => instance != null ? instance.currentWaveIdx : 0;

    public static float GetTimeToNextWave() => instance!.timeToNextWave;

    /// <summary>The part of the countdown left; 1 while a wave runs (both fields -1), 0 before the first wave.</summary>
    public static float GetTimeToNextWaveRatio()
    {
        var sm = instance!;
        return sm.timeToNextWaveFull == 0 ? 0 : sm.timeToNextWave / sm.timeToNextWaveFull;
    }

    private void SetTimeToNextWave(float value)
    {
        timeToNextWaveFull = value;
        timeToNextWave = value;
        _countdownRunning = false;
    }

    public static SpawnManager? GetInstance() => instance;

    public void GenerateWave()
    {
        Log.Info("GenerateWave_________________");
        for (int i = 0; i < waveList.Count; i++)
        {
            waveList[i] = generator.Generate(i);
        }
    }

    public void UpdateGeneratorUnitList() => generator.UpdateUnitList();

    private static string FormatTime(float t) => t.ToString("0.00", CultureInfo.InvariantCulture);
}
