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
        controlObject.SetActive(true);

        if (control.IsLoaded && control.levelConfig is { PrefabMap: { } map } && BattleMap.AllNames().Contains(map) && Camera.Main is { } camera)
        {
            camera.BackgroundColor = Color.FromHex(BattleMap.Load(map).terrain.background) ?? camera.BackgroundColor;
        }

        new GameObject("BattleStatus").AddComponent<BattleStatus>();
        PopupManager.Ensure();
        BuildRoot();
        PopupRevive.Create(null);
        AirDrop.Create(null);
        new GameObject(nameof(GameOverRoad)).AddComponent<GameOverRoad>();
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
        var pill = UiKit.Picture(canvas.RectTransform, "Coins", UiKit.Rounded(16f), new Color(0.02f, 0.03f, 0.08f, 0.75f));
        UiKit.Place(pill.RectTransform, Vector2.One, new Vector2(-16f, -14f), new Vector2(150f, 38f));
        var coin = UiKit.Icon(pill.RectTransform, "Coin", new Vector2(40f, 40f));
        UiKit.Place(coin.RectTransform, new Vector2(0f, 0.5f), new Vector2(2f, 1f), new Vector2(40f, 40f));
        root.tfCoin = coin.Transform;
        root.txtCoin = UiKit.Text(pill.RectTransform, "0", 19f, Palette.Ink, bold: true);
        root.txtCoin.RectTransform.Stretch(left: 46f, right: 34f);
        root.btnCoin = UiKit.IconButton(pill.RectTransform, "Buy", UiSymbols.Plus(), Palette.Green, new Vector2(30f, 30f));
        UiKit.Place(root.btnCoin.RectTransform, new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(30f, 30f));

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
    }

    /// <summary>
    /// Until the battle interface and the end-of-battle popups are in the game, the back key still leads out of
    /// a battle that is not running: in the warm-up it opens the pause screen, after the end it goes to the menu.
    /// </summary>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (!Input.GetKeyDown(KeyCode.Escape) || PopupManager.BackKeyFrame == Time.FrameCount || TutorialManager.IsPlaying
            || !PopupManager.HasInstance || !PopupManager.Instance.isInit || PopupManager.Instance.hasPopup)
        {
            return;
        }

        if (GameControl.IsGameOver() && !PopupManager.HasTemplate(PopupID.PopupGameWin))
        {
            GameControl.MainMenu();
        }
        else if (!GameControl.HasGameStarted() && QelGameControl.HasInstance && QelGameControl.Instance.IsSetUp && UIControl.instance is null)
        {
            PopupManager.Instance.OpenPopup<PopupSettingInGame>(PopupID.PopupSettingInGame);
        }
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
/// Asks for the battle's launch speed and, with autoplay, plays the level with no player: ends the warm-up,
/// builds the offered tower on every active platform that has none, as soon as it can be paid for, and, once a
/// wave is out on the field, fires every booster the player owns that is ready.
/// </summary>
public sealed class BattleRunner : Behaviour
{
    public bool autoplay;
    public bool balance;
    public float speed = TimeScaleArbiter.NormalSpeed;
    public float buildInterval = 0.5f;

    private float _nextBuild;
    private bool _started;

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

            if (autoplay)
            {
                QelGameControl.WarmupEnd();
                SpawnManager.Spawn();
            }
            else if (balance)
            {
                QelGameControl.WarmupEnd();
                var agent = new GameObject("GdAgent").AddComponent<GameDesign.GdAgent>();
                agent.StartCoroutine(GameDesign.GdAgent.BalanceRoutine(agent));
            }
        }

        if (autoplay && Time.GameTime >= _nextBuild)
        {
            _nextBuild = Time.GameTime + buildInterval;
            BuildOfferedTowers(control);
        }

        if (autoplay)
        {
            FireOwnedBoosters();
        }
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
        for (int i = 0; i < boosters.Count; i++)
        {
            if (AbilityManager.IsReady(i) == Ability._Status.Ready && AbilityManager.TryGetItem(boosters[i], out var item) && items[item] > 0
                && AbilityManager.ActivateAbility(i, Vector3.Zero))
            {
                fired++;
            }
        }

        return fired;
    }

    /// <summary>Builds, on every active platform without a tower, the tower it offers when the player can pay.</summary>
    public static int BuildOfferedTowers(QelGameControl control)
    {
        int built = 0;
        foreach (var platform in control.levelComponent?.Platforms ?? Array.Empty<BuildPlatform>())
        {
            if (!platform || !platform.GameObject.ActiveInHierarchy || platform.nodeGraph.Length == 0 || platform.GetNode(0).occupiedTower != null)
            {
                continue;
            }

            var tower = QelExtensions.GetTowerPrebuilt(platform);
            if (tower != null && RscManager.HasSufficientRsc(tower.GetCost(-1)) && TowerManager.BuildTower(tower, platform, 0, true) != null)
            {
                built++;
            }
        }

        return built;
    }
}

/// <summary>
/// The battle state at the top left of the screen on a dark translucent pill that reads on every map, and the
/// outcome across the middle when the battle is over.
/// </summary>
public sealed class BattleStatus : Behaviour
{
    private static readonly Color Ink = new(0.98f, 0.96f, 0.90f);
    private static readonly Color Backing = new(0.05f, 0.07f, 0.12f, 0.62f);
    private static readonly Color Won = new(1f, 0.86f, 0.38f);
    private static readonly Color Lost = new(0.95f, 0.42f, 0.38f);

    private Label? _line;
    private RectTransform? _pill;
    private Image? _bannerPanel;
    private Label? _banner;
    private Button? _menu;

    public string Line => _line?.Text ?? string.Empty;

    public string Banner => _banner is { } b && b.GameObject.ActiveSelf ? b.Text : string.Empty;

    protected override void Awake()
    {
        var canvas = GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = 10;
        canvas.ReferenceResolution = new Vector2(1280f, 720f);
        canvas.MatchWidthOrHeight = 0.5f;
        var root = canvas.RectTransform;

        var pill = Panel(root, "StatusPanel", 14f);
        pill.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(14f, -12f), new Vector2(420f, 44f));
        _pill = pill.RectTransform;
        _line = Text(_pill, 24f, TextAnchor.MiddleLeft, Ink);
        _line.RectTransform.Stretch(left: 18f, right: 18f);

        _bannerPanel = Panel(root, "BannerPanel", 24f);
        _bannerPanel.RectTransform.Set(new Vector2(0.5f, 0.58f), new Vector2(0.5f, 0.58f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420f, 110f));
        _banner = Text(_bannerPanel.RectTransform, 64f, TextAnchor.MiddleCenter, Won);
        _banner.FontStyle = FontStyle.Bold;
        _banner.RectTransform.Stretch();
        _bannerPanel.GameObject.SetActive(false);

        // Until the end-of-battle popups are in the game, the banner offers the way back itself.
        _menu = UiKit.TextButton(root, "Menu", Palette.Blue, MenuSymbols.Home());
        UiKit.PlaceCentre(_menu.RectTransform, new Vector2(0.5f, 0.58f), new Vector2(0f, -100f), new Vector2(200f, 54f));
        _menu.OnClick.AddListener(() =>
        {
            Feedback.Sound("BtnClick");
            if (_menu is { } menu)
            {
                menu.Interactable = false;
            }

            GameControl.MainMenu();
        });
        _menu.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        var gc = GameControl.instance;
        if (_line is null || _pill is null || _banner is null || _bannerPanel is null || gc is null)
        {
            return;
        }

        int coins = RscManager.instance is { } rsc && rsc.rscList.Count > 0 ? rsc.rscList[0] : 0;
        int wave = Math.Max(0, SpawnManager.GetCurrentWaveIndex() + 1);
        _line.Text = string.Format(CultureInfo.InvariantCulture, "Life {0}/{1}     Coins {2}     Wave {3}/{4}", gc.life, gc.lifeCap, coins, wave, SpawnManager.GetTotalWaveCount());
        _pill.SizeDelta = new Vector2(_line.PreferredWidth + 36f, 44f);

        bool over = gc.gameState == GameControl._GameState.Over;
        if (over != _bannerPanel.GameObject.ActiveSelf)
        {
            _bannerPanel.GameObject.SetActive(over);
            _menu?.GameObject.SetActive(over && !PopupManager.HasTemplate(PopupID.PopupGameWin));
        }

        if (over)
        {
            _banner.Text = gc.playerWon ? "Victory" : "Defeat";
            _banner.Color = gc.playerWon ? Won : Lost;
            _bannerPanel.RectTransform.SizeDelta = new Vector2(_banner.PreferredWidth + 96f, 110f);
        }
    }

    private static Image Panel(RectTransform parent, string name, float radius)
    {
        var image = RectTransform.Create(name, parent.Transform).GameObject.AddComponent<Image>();
        image.Sprite = UiSprites.RoundedRect(radius, Color.White);
        image.Type = ImageType.Sliced;
        image.Color = Backing;
        image.RaycastTarget = false;
        return image;
    }

    private static Label Text(RectTransform parent, float size, TextAnchor align, Color color)
    {
        var label = RectTransform.Create("Text", parent.Transform).GameObject.AddComponent<Label>();
        label.FontSize = size;
        label.Color = color;
        label.Alignment = align;
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.Effect = TextEffect.Shadow;
        label.EffectColor = new Color(0f, 0f, 0f, 0.7f);
        label.EffectDistance = new Vector2(1.5f, -1.5f);
        label.RaycastTarget = false;
        return label;
    }
}
