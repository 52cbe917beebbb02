/*
 * Turns the selected level number into a running battle. Awake loads the record and map through
 * LoadMapPrefab and wakes the battle group; if that succeeded, Start launches SetUp, which applies
 * perks, then configures platforms, then pools, then pre-placed towers, in an order the later
 * steps rely on. After that, Update handles taps, FixedUpdate pays income, and static events
 * report new waves and towers. The double-damage state is shared between the button handler and
 * the new-tower handler, so towers placed later join in for the time left.
 */
using Varn.Engine;
using Varn.Engine.Physics;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// Runs one level inside the battle scene: loads its record and map, fills the spawner, life and starting
/// resources, prepares the platforms and pools, builds the pre-placed towers, then pays passive income,
/// forwards taps on the battlefield, runs double damage and announces the last wave.
/// </summary>
public class QelGameControl : Singleton<QelGameControl>
{
    public GameObject? TarnakGroup;
    public SpawnManager? Spawner;
    public UnitMainBase? MainBase;
    /// <summary>
    /// A layer mask with all bits set, so by default taps can hit colliders on any layer.
    /// </summary>
    public int layerTap = ~0;
    public LevelPrefab? levelComponent;
    public Camera? mainCam;
    public Action<int>? WarmupAction;
    public Action? WarmupEndAction;
    public Action<RaycastHit>? OnTapScreen;
    public static Action? OnLastWaveStart;
    public float rscInterval;
    public float currentCooldownRsc;
    public List<float> rscGainList = new();
    public Effect? buffX2AllTower;
    public bool isX2;
    /// <summary>
    /// Game time at which double damage runs out, used to give late towers only the remainder.
    /// </summary>
    public float timeEndx2;
    public LevelRecord? levelConfig;
    /// <summary>
    /// Waves listed here suppress the last-wave announcement.
    /// </summary>
    public List<int> bossWaveIdx = new();

    /// <summary>
    /// Static, so it would outlive the controller; OnDestroy clears it to keep one scene's
    /// platforms from leaking into the next.
    /// </summary>
    private static BuildPlatform[]? _platforms;

    /// <summary>The level's build platforms; tests without a level may hand some in.</summary>
    public static BuildPlatform[]? platforms
    {
        // A list that was handed in wins over the loaded level's platforms; with neither, the
        // result is null.
        get => _platforms ?? (HasInstance ? Instance.levelComponent?.Platforms : null);
        set => _platforms = value;
    }

    /// <summary>
    /// Set as the last step of Awake, so an early return there leaves it false.
    /// </summary>
    private bool _awake;

    /// <summary>The level's record and map are in place and the battle group is running; false after a failed load.</summary>
    public bool IsLoaded => _awake && levelComponent != null;

    /// <summary>The level loaded and its set-up routine ran to the end.</summary>
    public bool IsSetUp { get; private set; }

    /// <summary>The level controller's main base, the controller found in the scene even while inactive.</summary>
    public static UnitMainBase? GetMainBase()
    {
        var control = Instance;
        return control is null ? null : control.MainBase;
    }

    /// <summary>The coins a wave's creeps pay out: the first reward entry times the count, per sub-wave.</summary>
    public static float GetReserve(Wave wave)
    {
        // Sub-waves of 10 creeps at 5 and 2 creeps at 8 give 50 + 16 = 66. A sub-wave with no
        // reward entry adds nothing.
        float sum = 0;
        foreach (var sub in wave.subWaveList)
        {
            if (sub.rscGain.Count > 0)
            {
                sum += sub.rscGain[0] * sub.spawnCount;
            }
        }

        return sum;
    }

    public static void WarmupEnd()
    {
        if (HasInstance)
        {
            Instance.WarmupEndAction?.Invoke();
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // On a failed load the battle group is not activated here, and _awake stays false, so
        // IsLoaded reports the failure.
        if (LoadMapPrefab(this) is null)
        {
            return;
        }

        TarnakGroup?.SetActive(true);
        mainCam = TarnakGroup?.GetComponentInChildren<CameraControl>(includeInactive: true)?.GetComponentInChildren<Camera>(includeInactive: true);
        rscInterval = GameConfigTable.IngameGoldInterval;
        rscGainList = new List<float> { GameConfigTable.IngameGoldPerInstance };
        if (!string.IsNullOrEmpty(levelConfig!.BgMusic))
        {
            AudioManager.Instance?.PlayMusic(levelConfig.BgMusic);
        }

        _awake = true;
    }

    protected override void Start()
    {
        // Without a level there is nothing to set up; the failed load has said why.
        if (levelComponent != null)
        {
            StartCoroutine(SetUp());
        }
    }

    protected override void OnEnable() => Tarnak.onNewWaveE += OnNewWave;

    protected override void OnDisable() => Tarnak.onNewWaveE -= OnNewWave;

    protected override void OnDestroy()
    {
        // OnClickX2Damage adds this handler and OnDisable leaves it in place, so it has to be
        // removed here; otherwise the static event would keep calling a destroyed controller.
        Tarnak.onNewTowerE -= OnNewTower;
        _platforms = null;
        base.OnDestroy();
    }

    /// <summary>Loads the playing level's record and map and fills the spawner, life, resources and reserve.</summary>
    public static LevelPrefab? LoadMapPrefab(QelGameControl control)
    {
        Application.TargetFrameRate = 60;
        // Cleared first so a missing record does not leave the previous one behind. Later failures
        // return null with levelConfig already filled, so judge success by the return value or
        // IsLoaded, not by this field.
        control.levelConfig = null;
        int number = UserData.Instance.levelDataManager.playingLevel;
        var record = Tables.Instance.Map?.GetLevel(number);
        if (record is null)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "không tìm thấy level config <color=red><b>{0}</b></color> trong bảng map config", number));
            return null;
        }

        control.levelConfig = record;
        control.bossWaveIdx = record.GetBossWaveIdx();

        // A battle begun at life 0 could never be lost, nor end.
        var gameControl = control.TarnakGroup?.GetComponentInChildren<GameControl>(includeInactive: true);
        if (gameControl is not null && GameConfigTable.PlayerLife < 1)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Level {0} cannot start: {1} PlayerLife gives a life of {2}; expected at least 1", number, Tables.GameConfigAddress, GameConfigTable.PlayerLife));
            return null;
        }

        var template = string.IsNullOrEmpty(record.PrefabMap) ? null : Resources.Load("Levels/" + record.PrefabMap);
        if (template is null)
        {
            Log.Error("không tìm thấy file prefab <color=red><b>" + record.PrefabMap + "</b></color> trong folder resources");
            return null;
        }

        control.levelComponent = EngineObject.Instantiate(template).GetComponent<LevelPrefab>();
        if (control.levelComponent is null)
        {
            Log.Error("Level template \"" + record.PrefabMap + "\" has no LevelPrefab on its root");
            return null;
        }

        control.MainBase = control.levelComponent.GameBase;
        // Must run before the reserve is worked out below, because that reads the spawner's wave
        // list.
        QelExtensions.LoadCsv(control.Spawner, MapTable.GetSpawnerTable(record), control.levelComponent);

        if (gameControl is not null)
        {
            gameControl.capLife = false;
            // Cap and current life get the same value, so the battle begins at full life.
            gameControl.lifeCap = gameControl.life = GameConfigTable.PlayerLife;
        }

        var rsc = control.TarnakGroup?.GetComponentInChildren<RscManager>(includeInactive: true);
        if (rsc is not null)
        {
            var start = record.ResourceStart.ReadListInt(Tables.MapTableAddress, Tables.Instance.Map, record, nameof(record.ResourceStart));
            // Values are matched by position and the shorter list sets the limit: surplus record
            // entries are ignored, and resources without an entry keep what they had.
            for (int i = 0; i < start.Count && i < rsc.rscList.Count; i++)
            {
                rsc.rscList[i] = start[i];
            }

            var spawner = control.Spawner;
            // The reserve goes into the first resource, so one must exist; levels with fewer than
            // two waves get none.
            if (spawner is not null && spawner.waveList.Count >= 2 && rsc.rscList.Count > 0)
            {
                float reserve = 0;
                // Sums the waves up to and including the current index: index 0 counts just the
                // first wave, and a negative index counts none.
                for (int i = 0; i <= spawner.currentWaveIdx && i < spawner.waveList.Count; i++)
                {
                    reserve += GetReserve(spawner.waveList[i]);
                }

                // The cast drops the fraction after summing, so a reserve of 66.7 adds 66.
                rsc.rscList[0] += (int)reserve;
            }
        }

        return control.levelComponent;
    }

    /// <summary>
    /// Platforms come before pools and pre-placed towers: pooling reads the list of unavailable
    /// towers set there, and building skips platforms hidden there. IsSetUp turns true only if no
    /// step throws.
    /// </summary>
    private IEnumerator SetUp()
    {
        yield return null;
        ApplyUnlockedPerks();
        var towerPlatforms = levelComponent!.Platforms;
        var groups = ParseGroups(levelConfig!.TowersSet.ToListString());
        SetUpPlatforms(towerPlatforms, groups);
        SetUpPools(towerPlatforms);
        BuildPrebuiltTowers(towerPlatforms);
        WarmupAction?.Invoke(3);
        TarnakGroup?.GetComponentInChildren<CameraControl>(includeInactive: true)?.AnimStart();
        IsSetUp = true;
    }

    private static void ApplyUnlockedPerks()
    {
        var stars = Tables.Instance.TowerStar;
        // Without the star table, user data or an enabled perk system there is nothing to grant,
        // and set-up carries on.
        if (stars is null || !UserData.HasInstance || !PerkManager.IsEnabled())
        {
            return;
        }

        var ids = new List<int>();
        foreach (var tower in UserData.Instance.towerDataManager.GetUnlockedTowerDatas())
        {
            foreach (var star in stars.GetCurrentUnlocked(tower.id, tower.level))
            {
                // An id of zero or below means the star step carries no perk.
                if (star.UnlockPerkId > 0)
                {
                    ids.Add(star.UnlockPerkId);
                }
            }
        }

        // A star step names its perk by id; the perk manager buys by position in the level's list.
        foreach (int id in ids)
        {
            int idx = PerkManager.GetPerkIndex(id);
            if (idx < 0)
            {
                Log.Warning("Star step perk " + id.ToString(CultureInfo.InvariantCulture) + " is not among the level's perks; skipped");
                continue;
            }

            PerkManager.PurchasePerk(idx, useRsc: false, emitSound: false);
        }
    }

    /// <summary>Each entry names a tower group; a name that is none reads as no tower there.</summary>
    public static List<TowerGroupId> ParseGroups(List<string> names)
    {
        // One result per name, in the same order, because callers pair the results with platforms
        // by index. A bad name therefore becomes None instead of being dropped, which would shift
        // the ones after it.
        var groups = new List<TowerGroupId>(names.Count);
        foreach (var name in names)
        {
            // TryParse also accepts numeric text, so "999" would parse to an undefined value;
            // IsDefined rejects it.
            if (Enum.TryParse<TowerGroupId>(name.Trim(), ignoreCase: true, out var group) && Enum.IsDefined(group))
            {
                groups.Add(group);
            }
            else
            {
                Log.Warning("Level data names no tower group \"" + name + "\"; that platform stays empty");
                groups.Add(TowerGroupId.None);
            }
        }

        return groups;
    }

    /// <summary>Shows each platform that has a group, offering exactly the player's chosen tower of that group.</summary>
    private static void SetUpPlatforms(BuildPlatform[] towerPlatforms, List<TowerGroupId> groups)
    {
        var allIds = Tables.Instance.Tower?.GetTowerPrefabIDs() ?? new List<int>();
        var towers = UserData.HasInstance ? UserData.Instance.towerDataManager : null;
        for (int i = 0; i < towerPlatforms.Length; i++)
        {
            var platform = towerPlatforms[i];
            // A list shorter than the platforms leaves the rest without a group: with 6 platforms
            // and 4 names, indexes 4 and 5 are hidden.
            var group = i < groups.Count ? groups[i] : TowerGroupId.None;
            if (group == TowerGroupId.None)
            {
                platform.GameObject.SetActive(false);
                continue;
            }

            platform.GameObject.SetActive(true);
            // Without user data the choice is -1, which leaves the platform with no tower to offer
            // unless a prefab has that id.
            int chosen = towers?.GetUsingTowerPrefabId(group) ?? -1;
            // The platform stores exclusions, so the one choice is expressed by listing the
            // others: ids 1, 2, 3 with 2 chosen gives 1 and 3.
            platform.unavailablePrefabIDList = allIds.Where(id => id != chosen).ToList();
        }
    }

    private static void SetUpPools(BuildPlatform[] towerPlatforms)
    {
        if (ObjectPoolManager.Instance is null)
        {
            Log.Error("Cannot setup pool, ObjectPoolManager is null");
            return;
        }

        // Keeps a tower offered on several platforms from being loaded and pooled more than once.
        var pooled = new HashSet<int>();
        foreach (var platform in towerPlatforms)
        {
            foreach (var tower in TowerManager.GetBuildableList())
            {
                // The order of the tests matters: a tower unavailable on this platform is not
                // marked as pooled, so a later platform that offers it can still pool it.
                if (platform.unavailablePrefabIDList.Contains(tower.prefabID) || !pooled.Add(tower.prefabID))
                {
                    continue;
                }

                // Loaded before its skins are read from the first stats entry, which must exist.
                QelExtensions.LoadCsv(tower);
                foreach (var skinId in tower.statsList[0].skinList)
                {
                    var skin = SkinAssetManager.Instance?.GetTowerSkin(skinId);
                    if (skin == null)
                    {
                        continue;
                    }

                    ObjectPoolManager.New(skin.GameObject, 2);
                    if (skin.ShootObject is { } shot)
                    {
                        foreach (var visual in new[] { shot.effectShoot, shot.effectHit, shot.effectOnTarget })
                        {
                            if (visual.obj != null)
                            {
                                ObjectPoolManager.New(visual.obj, 3);
                            }
                        }
                    }
                }
            }
        }
    }

    private void BuildPrebuiltTowers(BuildPlatform[] towerPlatforms)
    {
        // Entries line up with platforms by index, just as in the platform set-up.
        var prebuilt = ParseGroups(levelConfig!.TowersPrebuilt.ToListString());
        for (int i = 0; i < prebuilt.Count && i < towerPlatforms.Length; i++)
        {
            var platform = towerPlatforms[i];
            // A platform hidden for lack of a group stays empty even when a pre-placed tower is
            // named for it.
            if (prebuilt[i] == TowerGroupId.None || !platform.GameObject.ActiveSelf)
            {
                continue;
            }

            // The parsed name only decides whether to build; which tower it is comes from the
            // platform itself.
            var tower = QelExtensions.GetTowerPrebuilt(platform);
            if (tower != null)
            {
                TowerManager.BuildTower(tower, platform, 0, false);
            }
        }
    }

    protected override void Update()
    {
        // Picks the pointer id for the UI check: -1 for the mouse, 0 for the first touch.
        int pointer = Input.TouchCount == 0 ? -1 : 0;
        if (!Input.GetMouseButtonDown(0) || !GameControl.HasGameStarted() || UI.IsCursorOnUI(pointer))
        {
            return;
        }

        var cam = CameraControl.GetMainCam();
        if (cam is null)
        {
            return;
        }

        // A tap is dropped when the build menu flag is set for this frame; with no UIControl
        // instance the pattern still passes and the tap goes through.
        if (Physics.Raycast(cam.ScreenPointToRay(Input.MousePosition), out var hit, float.PositiveInfinity, layerTap) && UIControl.instance is not { isBuildMenuThisFrame: true })
        {
            OnTapScreen?.Invoke(hit);
        }
    }

    protected override void FixedUpdate()
    {
        // Counts down even while the game is not playing, so income may be due on the first
        // playing step. The timer is reset rather than topped up, so a long wait yields one
        // payment, not several.
        currentCooldownRsc -= Time.FixedDeltaTime;
        if (GameControl.IsGamePlaying() && currentCooldownRsc <= 0)
        {
            currentCooldownRsc = rscInterval;
            RscManager.GainRsc(rscGainList, RscManager._GainType.Generic);
        }
    }

    private void OnNewWave(int waveIdx)
    {
        int total = SpawnManager.GetTotalWaveCount();
        // Indexes start at zero, so with 10 waves the announcement comes at index 9. Boss waves
        // and single-wave levels get none.
        if (bossWaveIdx.Contains(waveIdx) || total < 2 || waveIdx != total - 1)
        {
            return;
        }

        UICountdown.StartCountdown(0, null, "Last wave!");
        OnLastWaveStart?.Invoke();
    }

    public void OnClickX2Damage()
    {
        isX2 = true;
        float duration = GameConfigTable.X2DamageDuration;
        timeEndx2 = Time.GameTime + duration;
        // The effect is looked up once and kept for later presses; units receive clones, so they
        // do not share one instance.
        if (buffX2AllTower is null)
        {
            buffX2AllTower = EffectDB.GetPrefab(GameConfigTable.x2DamageEffectId);
            // With a duration of zero or less the effect keeps its own duration, while towers
            // placed afterwards get nothing because no time remains.
            if (buffX2AllTower is not null && duration > 0)
            {
                buffX2AllTower.duration = duration;
            }
        }

        if (buffX2AllTower is not null)
        {
            // Iterates over a copy, so a change to the active list while effects are applied
            // cannot break the loop.
            foreach (var tower in TowerManager.GetActiveTowerList().ToList())
            {
                tower.ApplyEffect(buffX2AllTower.Clone());
            }

            foreach (var pet in PetManager.GetActivePetList().ToList())
            {
                if (pet && !pet.IsDestroyed())
                {
                    pet.ApplyEffect(buffX2AllTower.Clone());
                }
            }
        }

        // Removing before adding leaves exactly one subscription however often the button is
        // pressed; removing an absent handler does nothing.
        Tarnak.onNewTowerE -= OnNewTower;
        Tarnak.onNewTowerE += OnNewTower;
    }

    public void OnNewTower(UnitTower? tower)
    {
        if (tower is null || !isX2 || buffX2AllTower is null)
        {
            return;
        }

        // A tower is announced when it is placed, before its set-up; it takes the effect all the same.
        ApplyX2(tower);
    }

    private void ApplyX2(UnitTower tower)
    {
        // Pressed at time 100 with a duration of 30, the end is 130, so a tower placed at 120 gets
        // 10 seconds and one placed at 130 or later gets none.
        float remaining = timeEndx2 - Time.GameTime;
        if (isX2 && buffX2AllTower is not null && tower && remaining > 0)
        {
            var effect = buffX2AllTower.Clone();
            effect.duration = remaining;
            tower.ApplyEffect(effect);
        }
    }

    /// <summary>
    /// Clears only the flag: effects already applied are left to run, and the new-tower handler
    /// stays subscribed but returns early.
    /// </summary>
    public void OnEndX2Damage() => isX2 = false;
}

/// <summary>No behaviour.</summary>
public class QelGameControl_Demo2 : Behaviour
{
}
