using Varn.Engine;
using Varn.Engine.Rendering;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The battle scene, put together from code: light, the battle-core group (game state, resources, perks, spawner,
/// tower placement, camera rig), the pool manager and the level controller, which loads the player's
/// playing level into it; and its root, which puts the popups on the battle's interface camera and holds the
/// coin bar.
/// </summary>
public class GameScene : BaseScene
{
    public const int CoinBarOrder = 11;
    public const int CoinBarOrderOverPopups = 30;

    public static GameScene? instance;

    public Camera? uiCamera;
    public Canvas? coinGemCanvas;
    public Button? btnCoin;

    /// <summary>The level's coins on the coin bar.</summary>
    public Label? txtCoin;

    /// <summary>The name the scene is registered and loaded under.</summary>
    public const string SceneId = nameof(SceneName.GameScene);

    /// <summary>The battle's root; none outside a battle.</summary>
    public static GameScene? Instance
    {
        get
        {
            if (instance is { } i && i)
            {
                return i;
            }

            instance = FindObjectOfType<GameScene>(includeInactive: true);
            return instance;
        }
    }

    public static void Register() => SceneManager.Register(SceneId, Build);

    /// <summary>Builds a battle with the run's launch settings (<see cref="LaunchSettings.Current"/>).</summary>
    /// <summary>The level this battle plays; the win popup moves the playing level on to the next one.</summary>
    public static int PlayedLevel { get; private set; } = -1;

    public static void Build(Scene scene)
    {
        // Nothing of the last battle may reach this one.
        BattleStatics.Reset();
        var settings = LaunchSettings.Current;
        var profile = UserData.HasInstance ? UserData.Instance : UserData.CreateProfileObject();
        if (!profile.IsInitialized)
        {
            profile.Init();
        }

        if (settings.Level is int level)
        {
            profile.levelDataManager.playingLevel = level;
        }

        GiveItems(profile, settings);
        BuildBattle();
    }

    /// <summary>The battle of the profile's playing level, with the scene's root and the popup canvas.</summary>
    public static void BuildBattle()
    {
        var settings = LaunchSettings.Current;
        PlayedLevel = UserData.HasInstance ? UserData.Instance.levelDataManager.playingLevel : -1;
        CameraControl.CreateBattleSun();

        new GameObject("ObjectPoolManager").AddComponent<ObjectPoolManager>();
        if (!AudioManager.HasInstance)
        {
            GameAudio.CreateManager();
        }

        // The group stays inactive until the level is in place: its game state sets up the paths and the
        // spawner on creation and must find them.
        var group = new GameObject("TarnakGroup");
        group.SetActive(false);
        group.AddComponent<GameControl>();
        group.AddComponent<RscManager>();
        group.AddComponent<PerkManager>();
        var boosters = group.AddComponent<AbilityManager>();
        boosters.tgtSelectIndicator = AbilityDB.GetDefaultIndicator()?.Transform;
        var spawner = new GameObject("SpawnManager");
        spawner.Transform.SetParent(group.Transform, false);
        var spawnManager = spawner.AddComponent<SpawnManager>();
        var towers = new GameObject("TowerManager");
        towers.Transform.SetParent(group.Transform, false);
        // The maps' platforms are two units square: one tile, one tower in the middle.
        towers.AddComponent<TowerManager>().gridSize = 2;
        var rig = CameraControl.CreateRig(out _);
        rig.Transform.SetParent(group.Transform, true);

        var controlObject = new GameObject("QelGameControl");
        controlObject.SetActive(false);
        var control = controlObject.AddComponent<QelGameControl>();
        control.TarnakGroup = group;
        control.Spawner = spawnManager;
        control.layerTap = (1 << Tarnak.GetLayerTerrain()) | (1 << Tarnak.GetLayerPlatform());
        var runner = controlObject.AddComponent<BattleRunner>();
        runner.autoplay = settings.Autoplay && !settings.Balance;
        runner.balance = settings.Balance;
        runner.speed = settings.Speed;
        runner.pet = settings.Pet;
        controlObject.SetActive(true);

        if (control.IsLoaded && control.levelConfig is { PrefabMap: { } map } && BattleMap.AllNames().Contains(map) && Camera.Main is { } camera)
        {
            camera.BackgroundColor = Color.FromHex(BattleMap.Load(map).terrain.background) ?? camera.BackgroundColor;
        }

        BattleInterface.Build();
        PopupManager.Ensure();
        BuildRoot();
        PopupRevive.Create(null);
        AirDrop.Create(null);
    }

    private static void BuildRoot()
    {
        var root = new GameObject(SceneId).AddComponent<GameScene>();
        root.sceneName = SceneName.GameScene;
        root.uiCamera = Camera.Main;

        var canvas = UiKit.NewCanvas("CoinBar", CoinBarOrder);
        canvas.SortingLayerName = PopupManager.SortingLayer;
        canvas.Transform.SetParent(root.Transform, false);
        root.coinGemCanvas = canvas;
        // Drawn over the heads-up display's own coin counter, with the gold shop's button at its end.
        var pill = UiKit.Picture(canvas.RectTransform, "Coins", UiKit.Rounded(18f), new Color(0.04f, 0.05f, 0.11f));
        UiKit.Place(pill.RectTransform, new Vector2(0f, 1f), new Vector2(16f, -14f), new Vector2(192f, 44f));
        var coin = UiKit.Icon(pill.RectTransform, "CoinInGame", new Vector2(34f, 34f));
        UiKit.Place(coin.RectTransform, new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(34f, 34f));
        root.tfCoin = coin.Transform;
        root.txtCoin = UiKit.Text(pill.RectTransform, "0", 22f, Palette.Ink, bold: true);
        root.txtCoin.RectTransform.Stretch(left: 48f, right: 44f);
        root.btnCoin = UiKit.IconButton(pill.RectTransform, "Buy", UiSymbols.Plus(), Palette.Green, new Vector2(34f, 34f));
        UiKit.Place(root.btnCoin.RectTransform, new Vector2(1f, 0.5f), new Vector2(-5f, 0f), new Vector2(34f, 34f));

        // The coins already show in the battle's status line: the bar is there for the in-battle gold shop.
        pill.GameObject.SetActive(PopupManager.HasTemplate(PopupID.PopupShopGoldInGame));
    }

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void Start()
    {
        base.Start();
        if (PopupManager.HasInstance)
        {
            PopupManager.Instance.OnSetupCamera(uiCamera);
        }

        if (AdsManager.HasInstance)
        {
            AdsManager.Instance.RequestInterstitial();
        }

        if (btnCoin is not null)
        {
            btnCoin.OnClick.RemoveAllListeners();
            btnCoin.OnClick.AddListener(() => PopupManager.Ensure().OpenPopup<Popup>(PopupID.PopupShopGoldInGame));
        }

        // Every battle offers the gold shop's packs afresh.
        PopupShopGoldInGame.playingLevel = -1;
    }

    protected override void Update()
    {
        base.Update();
        if (txtCoin is { } label && label.GameObject.ActiveInHierarchy && RscManager.instance is { } rsc && rsc.rscList.Count > 0)
        {
            label.Text = Formula.ShortNumber(rsc.rscList[0]);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>Lifts the coin bar above the popups, so the player sees coins arrive while a shop is open.</summary>
    public static void ShowCoinGemInPopup()
    {
        if (Instance?.coinGemCanvas is { } c && c)
        {
            c.SortingOrder = CoinBarOrderOverPopups;
        }
    }

    public static void HideCoinGemInPopup()
    {
        if (Instance?.coinGemCanvas is { } c && c)
        {
            c.SortingOrder = CoinBarOrder;
        }
    }

    // The items the command line gives go into the profile, saved, once per run.
    private static void GiveItems(UserData profile, LaunchSettings settings)
    {
        if (settings.Give.Count == 0)
        {
            return;
        }

        var items = profile.itemManager;
        foreach (var (item, count) in settings.Give)
        {
            items[item] = (int)Math.Min(int.MaxValue, (long)Math.Max(0, items[item]) + count);
            Log.Info("Given " + count.ToString(CultureInfo.InvariantCulture) + " " + item + "; the player holds " + items[item].ToString(CultureInfo.InvariantCulture));
        }

        items.Save();
        LaunchSettings.Current = settings with { Give = Array.Empty<KeyValuePair<ItemID, int>>() };
    }

    /// <summary>One line that says how a finished battle went: outcome, life, waves, coins and game time.</summary>
    public static string Outcome()
    {
        var gc = GameControl.instance;
        int level = PlayedLevel;
        if (gc is null || !QelGameControl.HasInstance || !QelGameControl.Instance.IsLoaded)
        {
            return "Battle: level " + level.ToString(CultureInfo.InvariantCulture) + " did not load";
        }

        string state = gc.gameState == GameControl._GameState.Over ? (gc.playerWon ? "won" : "lost") : "unfinished";
        int waves = SpawnManager.GetInstance()?.waveList.Count(w => w.cleared) ?? 0;
        int coins = RscManager.instance is { } rsc && rsc.rscList.Count > 0 ? rsc.rscList[0] : 0;
        return string.Format(
            CultureInfo.InvariantCulture,
            "Battle: level {0} {1}; life {2}/{3}; waves cleared {4}/{5}; coins {6}; {7:0.0} s of game time",
            level,
            state,
            gc.life,
            gc.lifeCap,
            waves,
            SpawnManager.GetTotalWaveCount(),
            coins,
            Time.GameTime);
    }
}

/// <summary>
/// Asks for the battle's launch speed, puts in the launch pet and, with autoplay, plays the level with no player, through the same
/// interface operations a player's taps reach: presses the next-wave button to end the warm-up, on every
/// active platform that has no tower opens the build menu and presses its build button as soon as the tower
/// can be paid for, and, once a wave is out on the field, presses the button of every owned booster that is
/// ready.
/// </summary>
public sealed class BattleRunner : Behaviour
{
    public bool autoplay;
    public bool balance;
    public float speed = TimeScaleArbiter.NormalSpeed;
    public float buildInterval = 0.5f;

    /// <summary>The pet table row of a pet to put into the battle once it is set up; none gives none.</summary>
    public int? pet;

    private float _nextBuild;
    private bool _started;
    private bool _pressedStart;

    protected override void Update()
    {
        var control = QelGameControl.HasInstance ? QelGameControl.Instance : null;
        if (control is null || !control.IsSetUp || GameControl.IsGameOver())
        {
            return;
        }

        if (!_started)
        {
            _started = true;
            if (speed != TimeScaleArbiter.NormalSpeed)
            {
                TimeScaleArbiter.SetPlayerSpeed(speed);
            }

            if (pet is int petId)
            {
                PetManager.Instance.CreateNewPet(petId);
            }

            if (balance)
            {
                QelGameControl.WarmupEnd();
                var agent = new GameObject("GdAgent").AddComponent<GameDesign.GdAgent>();
                agent.StartCoroutine(GameDesign.GdAgent.BalanceRoutine(agent));
            }
        }

        if (!autoplay)
        {
            return;
        }

        if (!_pressedStart && !GameControl.HasGameStarted())
        {
            _pressedStart = PressStart();
        }

        if (Time.GameTime >= _nextBuild)
        {
            _nextBuild = Time.GameTime + buildInterval;
            BuildOfferedTowers(control);
        }

        FireOwnedBoosters();
    }

    /// <summary>
    /// Once the wave is out and its creeps are on the field, fires every booster the player owns that is ready;
    /// answers how many fired.
    /// </summary>
    public static int FireOwnedBoosters()
    {
        if (!AbilityManager.IsEnabled() || !UserData.HasInstance || SpawnManager.GetInstance() is not { spawning: false }
            || !SpawnManager.GetActiveUnitList().Any(u => !u.IsDestroyed()))
        {
            return 0;
        }

        int fired = 0;
        var items = UserData.Instance.itemManager;
        var boosters = AbilityManager.GetAbilityList();
        var before = boosters.Select(b => AbilityManager.TryGetItem(b, out var owned) ? items[owned] : 0).ToArray();
        for (int i = 0; i < boosters.Count; i++)
        {
            if (AbilityManager.IsReady(i) != Ability._Status.Ready || !AbilityManager.TryGetItem(boosters[i], out var item) || items[item] <= 0)
            {
                continue;
            }

            // The booster strip's press, as a player's; a booster that waits for its target is aimed at the field.
            if (UIAbilityButton.instance is { } strip && strip && i < strip.abilityButtons.Count && strip.abilityButtons[i].rootObj is { } button)
            {
                strip.OnAbilityButton(button, -1);
                if (AbilityManager.InTargetSelectionMode())
                {
                    AbilityManager.ActivateAbility(i, Vector3.Zero);
                    UIControl.ClearSelectedAbility();
                }
            }
            else
            {
                AbilityManager.ActivateAbility(i, Vector3.Zero);
            }

            if (items[item] < before[i])
            {
                fired++;
            }
        }

        return fired;
    }

    /// <summary>The warm-up's next-wave press: the countdown to the first wave; without the button bar the first wave comes at once.</summary>
    public static bool PressStart()
    {
        if (UIHUDButton.HasInstance)
        {
            UIHUDButton.Instance.WarmUpPress(3);
            return true;
        }

        QelGameControl.WarmupEnd();
        SpawnManager.Spawn();
        return true;
    }

    /// <summary>
    /// Builds, on every active platform without a tower, the tower it offers when the player can pay: a tap on
    /// the platform opens the build menu, then its build button is pressed. Answers how many were built.
    /// </summary>
    public static int BuildOfferedTowers(QelGameControl control)
    {
        ArgumentNullException.ThrowIfNull(control);
        int built = 0;
        foreach (var platform in control.levelComponent?.Platforms ?? Array.Empty<BuildPlatform>())
        {
            if (!platform || !platform.GameObject.ActiveInHierarchy || platform.nodeGraph.Length == 0 || platform.GetNode(0).occupiedTower != null)
            {
                continue;
            }

            var tower = QelExtensions.GetTowerPrebuilt(platform);
            if (tower == null || !RscManager.HasSufficientRsc(tower.GetCost(-1)))
            {
                continue;
            }

            if (UIControl.instance is { } ui && ui && BuildMenu.instance is { } menu && menu)
            {
                ui.OnCursorDown(new SelectInfo(platform, 0));
                menu.OnClickBuild();
            }
            else
            {
                TowerManager.BuildTower(tower, platform, 0, true);
            }

            if (platform.GetNode(0).occupiedTower != null)
            {
                built++;
            }
        }

        return built;
    }
}
