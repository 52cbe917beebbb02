using Varn;
using Path = Varn.Path;
using Varn.Engine;
using Varn.Engine.Animation;

namespace GameDesign;

/// <summary>
/// Measures a level for the designers: the enemy count and power over time drawn from the waves, and the
/// damage of towers built on every platform while the waves run, written as CSV files into the data
/// folder. It belongs only in design scenes: it listens to every game over of its scene.
/// </summary>
public class GdAgent : Behaviour
{
    public const string PowerVariablePath = "Gd/GdPowerVariable";
    public const float DefaultSpawnGraphStep = 3;

    public static GdPowerVariable? _GdPower;
    public AnimationCurve? towerDamage;
    public List<TowerDamageRecord> damageCollection = new();
    public static Action<AttackInfo, bool>? OnDamageInstance;
    public static GdAgent? _instance;
    public int gameSpeed;
    public SpawnManager? levelCheck;
    public float powerResult;
    public AnimationCurve? SpawnCurve;
    public AnimationCurve? PowerCurve;
    public List<CSVKeyframe>? csvKeys;
    public float spawnGraphStep;
    public List<TraversalRecord> traversalCollection = new();
    public List<TraversalRecord> traversalStep = new();
    public float timeStartRecordTraversal;
    public Path? pathTraversal;
    public float pathDistance;
    public float nextTimeRecord;
    public float cooldownRecord = 1;
    public bool canRecordTraversal;
    public string fileEachTower = "dmg_each_tower";
    public string fileTraversal = "dmg_run_through";
    public bool isRecording;
    public float timeToFinishRoad;

    /// <summary>The power weights, loaded once; a missing asset is logged and weighs nothing.</summary>
    public static GdPowerVariable GdPower
    {
        get
        {
            if (_GdPower == null)
            {
                _GdPower = Resources.LoadAsset<GdPowerVariable>(PowerVariablePath);
                if (_GdPower == null)
                {
                    Log.Error("Cannot load the power weights " + PowerVariablePath + "; every creep's power counts as 0");
                    _GdPower = new GdPowerVariable();
                }
            }

            return _GdPower;
        }
    }

    /// <summary>
    /// The batch measurement of a loaded level: the spawn graph and its export, towers on every platform,
    /// then the waves until the game is over, when the recording ends and its files are written.
    /// </summary>
    public static IEnumerator BalanceRoutine(GdAgent agent)
    {
        ArgumentNullException.ThrowIfNull(agent);
        agent.StartCheckLevel();
        agent.ExportCsv();
        agent.PrepareCheckDamage();

        // Building re-plans the paths through the platforms one frame later.
        yield return null;
        agent.BeginSpawnnerCheck();
        while (!GameControl.IsGameOver())
        {
            yield return null;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        OnDamageInstance += OnDamage;
        Tarnak.onGameOverE += onGameOverE;
    }

    protected override void OnDestroy()
    {
        OnDamageInstance -= OnDamage;
        Tarnak.onGameOverE -= onGameOverE;
        base.OnDestroy();
    }

    protected override void Update()
    {
        base.Update();
        if (canRecordTraversal && Time.GameTime > nextTimeRecord)
        {
            CollectTraversal();
        }
    }

    // ---- power -------------------------------------------------------------------------------------

    public static float GetPower(UnitCreep creep)
    {
        ArgumentNullException.ThrowIfNull(creep);
        return (creep.GetSpeed() * GdPower.SpeedMultiplyCreep) + (creep.GetFullHP() * GdPower.HpMultiplyCreep);
    }

    /// <summary>
    /// A group's power. The group's own hit points and speed count when above 0, else the template's, as the
    /// spawner gives them (wave tables write 0 for "the creep's own").
    /// </summary>
    public static float GetPower(SubWave? subWave)
    {
        if (subWave?.prefab == null)
        {
            return 0;
        }

        float hp = subWave.HP > 0 ? subWave.HP : subWave.prefab.GetFullHP();
        float speed = subWave.speed > 0 ? subWave.speed : subWave.prefab.GetSpeed();
        return ((hp * GdPower.HpMultiplyCreep) + (speed * GdPower.SpeedMultiplyCreep)) * subWave.spawnCount;
    }

    public static float GetPower(Wave? wave)
    {
        if (wave?.subWaveList == null || wave.subWaveList.Count == 0)
        {
            return 0;
        }

        float sum = 0;
        foreach (var sub in wave.subWaveList)
        {
            sum += GetPower(sub);
        }

        return sum;
    }

    public static float GetPower(SpawnManager? spawner)
    {
        if (spawner == null || spawner.waveList == null || spawner.waveList.Count == 0)
        {
            return 0;
        }

        float sum = 0;
        foreach (var wave in spawner.waveList)
        {
            sum += GetPower(wave);
        }

        return sum;
    }

    // ---- speed -------------------------------------------------------------------------------------

    public void IncreaseSpeed()
    {
        gameSpeed += 1;
        TimeScaleArbiter.SetPlayerSpeed(gameSpeed);
    }

    public void DecreaseSpeed()
    {
        gameSpeed = Math.Max(gameSpeed - 1, 1);
        TimeScaleArbiter.SetPlayerSpeed(gameSpeed);
    }

    public void ResetSpeed() => TimeScaleArbiter.SetPlayerSpeed(TimeScaleArbiter.NormalSpeed);

    // ---- spawn graph -------------------------------------------------------------------------------

    public void StartCheckLevel()
    {
        levelCheck = levelCheck != null ? levelCheck : FindObjectOfType<SpawnManager>();
        if (levelCheck == null)
        {
            Log.Warning("No spawner in the scene; there is no spawn graph to draw");
            return;
        }

        if (!(spawnGraphStep > 0))
        {
            if (spawnGraphStep != 0)
            {
                Log.Warning("Spawn graph step " + DesignCsv.Number(spawnGraphStep) + " is not above 0; using " + DesignCsv.Number(DefaultSpawnGraphStep));
            }

            spawnGraphStep = DefaultSpawnGraphStep;
        }

        powerResult = GetPower(levelCheck);
        var keys = SpawnGraph(levelCheck.waveList ?? new List<Wave>(), spawnGraphStep);
        SpawnCurve = new AnimationCurve(keys.Select(k => new Keyframe(k.Time, k.Count)).ToArray());
        PowerCurve = new AnimationCurve(keys.Select(k => new Keyframe(k.Time, k.Power)).ToArray());
        csvKeys = keys;
        DesignCsv.Write(string.Format(CultureInfo.InvariantCulture, "enemy_count_per_{0}_seconds.csv", DesignCsv.Number(spawnGraphStep)), CSVKeyframe.Header, csvKeys.Select(k => k.ToCells()));
    }

    /// <summary>
    /// The creeps released per time step of the given length (above 0), and their power, wave after wave.
    /// A group without a creep template releases nothing, as in the spawner; a group whose delay or spacing
    /// is not a finite number is left out, since it would never finish.
    /// </summary>
    public static List<CSVKeyframe> SpawnGraph(List<Wave> waves, float step)
    {
        ArgumentNullException.ThrowIfNull(waves);
        if (!(step > 0) || !float.IsFinite(step))
        {
            throw new ArgumentOutOfRangeException(nameof(step), step, "the step must be a finite number above 0");
        }

        var keys = new List<CSVKeyframe>();
        float t = 0;
        foreach (var wave in waves)
        {
            var subs = wave?.subWaveList ?? new List<SubWave>();
            var left = new int[subs.Count];
            var next = new float[subs.Count];
            int remaining = 0;
            for (int k = 0; k < subs.Count; k++)
            {
                var sub = subs[k];
                if (sub?.prefab == null || sub.spawnCount <= 0)
                {
                    continue;
                }

                if (!float.IsFinite(sub.delay) || !float.IsFinite(sub.spacing))
                {
                    Log.Warning("A group of wave " + DesignCsv.Number(wave!.waveIdx) + " has no finite delay or spacing; it is left out of the spawn graph");
                    continue;
                }

                left[k] = sub.spawnCount;
                next[k] = t + sub.delay;
                remaining += sub.spawnCount;
            }

            while (remaining > 0)
            {
                t += step;
                int count = 0;
                float power = 0;
                for (int k = 0; k < subs.Count; k++)
                {
                    while (t > next[k] && left[k] > 0)
                    {
                        left[k] -= 1;
                        next[k] += subs[k].spacing;
                        remaining -= 1;
                        count += 1;
                        power += GetPower(subs[k].prefab!);
                    }
                }

                keys.Add(new CSVKeyframe(t, count, power));
            }

            if (wave != null)
            {
                t += wave.timeToNextWave;
            }
        }

        return keys;
    }

    public void ExportCsv()
    {
        if (csvKeys == null || csvKeys.Count == 0)
        {
            return;
        }

        string level = levelCheck != null ? levelCheck.Transform.Parent?.GameObject.Name ?? string.Empty : string.Empty;
        DesignCsv.Write(string.Format(CultureInfo.InvariantCulture, "power_{0}_{1}.csv", SafeName(level), DesignCsv.Number(spawnGraphStep)), CSVKeyframe.Header, csvKeys.Select(k => k.ToCells()));
    }

    // ---- damage test -------------------------------------------------------------------------------

    /// <summary>
    /// Sends every group along the scene's first path and builds, free, the first tower each platform offers
    /// now. A platform that offers none is logged and stays empty.
    /// </summary>
    public void PrepareCheckDamage()
    {
        levelCheck = FindObjectOfType<SpawnManager>();
        pathTraversal = FindObjectOfType<Path>();
        if (pathTraversal != null && levelCheck != null)
        {
            levelCheck.pathList = new List<Path> { pathTraversal };
            foreach (var wave in levelCheck.waveList)
            {
                foreach (var sub in wave.subWaveList)
                {
                    sub.path = pathTraversal;
                }
            }
        }

        foreach (var platform in FindObjectsOfType<BuildPlatform>())
        {
            var offered = QelExtensions.GetTowersCanBuildNow(platform);
            if (offered.Count == 0)
            {
                Log.Error("Build platform \"" + platform.GameObject.Name + "\" offers no tower now; it stays empty in the damage test");
                continue;
            }

            TowerManager.BuildTower(offered[0], platform, 0, false);
        }
    }

    public void BeginSpawnnerCheck()
    {
        SpawnManager.Spawn();
        PrepareTraversal();
        damageCollection = new List<TowerDamageRecord>();
        foreach (var tower in TowerManager.GetActiveTowerList())
        {
            string platform = tower.buildPlatform != null ? tower.buildPlatform.GameObject.Name : string.Empty;
            damageCollection.Add(new TowerDamageRecord(platform, tower.GameObject.Name, tower));
        }

        isRecording = true;
    }

    private void PrepareTraversal()
    {
        float now = Time.GameTime;
        nextTimeRecord = now + cooldownRecord;
        traversalCollection = new List<TraversalRecord>();
        timeStartRecordTraversal = now;
        pathTraversal = pathTraversal != null ? pathTraversal : FindObjectOfType<Path>();
        if (pathTraversal == null)
        {
            Log.Warning("No path in the scene; the road length counts as 0");
            pathDistance = 0;
        }
        else
        {
            pathDistance = pathTraversal.GetDistanceToEnd(true);
        }

        canRecordTraversal = true;
    }

    public void OnDamage(AttackInfo attack, bool isKill)
    {
        if (!isRecording || attack?.srcUnit == null)
        {
            return;
        }

        int id = attack.srcUnit.GameObject.GetInstanceID();
        var record = damageCollection.Find(r => r.towerInstanceId == id);
        if (record == null)
        {
            return;
        }

        record.totalDamage += attack.damage;
        if (isKill)
        {
            record.killCount += 1;
        }

        traversalStep.Add(new TraversalRecord
        {
            time = Time.GameTime,
            speed = attack.tgtUnit != null ? attack.tgtUnit.GetSpeed() : 0,
            totalDamage = attack.damage,
        });
    }

    /// <summary>Closes the current period: one row with its summed damage and the speed and time of its last hit.</summary>
    public void CollectTraversal()
    {
        float now = Time.GameTime;
        nextTimeRecord = now + cooldownRecord;
        var period = new TraversalRecord();
        foreach (var hit in traversalStep)
        {
            period.totalDamage += hit.totalDamage;
        }

        if (traversalStep.Count > 0)
        {
            var last = traversalStep[^1];
            period.speed = last.speed;
            period.time = last.time;
            period.percent = last.percent;
        }
        else
        {
            // A period without hits still has its place on the time line.
            period.time = now;
        }

        traversalStep = new List<TraversalRecord>();
        traversalCollection.Add(period);
    }

    public void onGameOverE(bool playerWon) => EndRecord();

    /// <summary>
    /// Ends a running recording and writes its two files. The reference speed is that of the first period
    /// with a hit, so that the periods before the first hit do not set it to 0.
    /// </summary>
    public void EndRecord()
    {
        if (!isRecording)
        {
            return;
        }

        isRecording = false;
        float speed = FirstSpeed();
        traversalStep.Add(new TraversalRecord { time = Time.GameTime, speed = speed });
        CollectTraversal();
        timeToFinishRoad = speed > 0 ? pathDistance / speed : 0;
        float total = 0;
        foreach (var period in traversalCollection)
        {
            total += period.totalDamage;
            period.totalDamage = total;
            period.time -= timeStartRecordTraversal;
            period.percent = timeToFinishRoad > 0 && float.IsFinite(timeToFinishRoad) ? period.time * 100 / timeToFinishRoad : 0;
        }

        string speedText = speed.ToString("0.00", CultureInfo.InvariantCulture);
        DesignCsv.Write(
            string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}.csv", SafeName(fileTraversal), speedText, DesignCsv.Number(FirstCreepFullHP())),
            TraversalRecord.Header,
            traversalCollection.Select(r => r.ToCells()).ToList());
        traversalCollection.Clear();
        DesignCsv.Write(SafeName(fileEachTower) + "_" + speedText + ".csv", TowerDamageRecord.Header, damageCollection.Select(r => r.ToCells()));
    }

    private float FirstSpeed()
    {
        foreach (var list in new[] { traversalCollection, traversalStep })
        {
            foreach (var entry in list)
            {
                if (entry.speed > 0)
                {
                    return entry.speed;
                }
            }
        }

        Log.Warning("No tower hit a creep during the recording; the road time and percentages are 0");
        return 0;
    }

    private float FirstCreepFullHP()
    {
        var spawner = levelCheck != null ? levelCheck : SpawnManager.instance;
        var waves = spawner != null ? spawner.waveList : null;
        var prefab = waves is { Count: > 0 } && waves[0].subWaveList is { Count: > 0 } subs ? subs[0].prefab : null;
        if (prefab == null)
        {
            Log.Warning("The first wave has no creep template; the traversal file is named with hit points 0");
            return 0;
        }

        return prefab.GetFullHP();
    }

    // Object names become part of file names; a separator must not lead out of the data folder.
    private static string SafeName(string name)
    {
        var invalid = System.IO.Path.GetInvalidFileNameChars();
        return new string(name.Select(c => invalid.Contains(c) || c == '/' || c == '\\' ? '_' : c).ToArray());
    }
}
