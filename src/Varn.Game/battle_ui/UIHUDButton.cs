using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The battle's button bar: one next-wave button per gate of the level, placed over its gate and filled while
/// the countdown to the next wave runs; the warm-up that turns the first press into the 3-2-1 before the first
/// wave; double speed and double damage, each granted by a rewarded video; and the pause button.
/// </summary>
public class UIHUDButton : Singleton<UIHUDButton>
{
    public const string TextDefend = "Defend!";
    public const string AdsNotAvailable = "Ads not available";

    public List<UIButton> buttonSpawn = new();
    public List<GameObject?> spawnProgressBarBG = new();
    public List<Image?> spawnProgressBar = new();
    public UIButton? buttonFF;
    public Image? imgX2;
    public Sprite? spriteX1;
    public Sprite? spriteX2;
    public UIButton? buttonPause;
    public UIButton? buttonX2Damage;
    public Label? x2DamageProgress;
    public UIButton? buttonMeteor;
    public RectTransform? rct_renderButtonSpawn;
    public bool coutingDown;

    /// <summary>The caption of a spawn button during the warm-up and afterwards, when the button has a label.</summary>
    public string captionStart = "Start";
    public string captionNext = "Next wave";

    private QelGameControl? _warmupSource;
    private Coroutine? _x2Countdown;

    protected override void Start()
    {
        base.Start();
        UpdateWaveDisplay(0);
        spawnProgressBarBG.Clear();
        spawnProgressBar.Clear();
        foreach (var button in buttonSpawn)
        {
            button.Init();
            GameObject? bg = null;
            Image? bar = null;
            if (button.rootT is { } root)
            {
                foreach (var child in root.Children)
                {
                    if (child.GameObject.Name == "ProgressBG")
                    {
                        bg = child.GameObject;
                        break;
                    }
                }
            }

            if (bg is not null)
            {
                foreach (var child in bg.Transform.Children)
                {
                    if (child.GameObject.Name == "Progress")
                    {
                        bar = child.GameObject.GetComponent<Image>();
                        break;
                    }
                }

                bg.SetActive(false);
            }

            spawnProgressBarBG.Add(bg);
            spawnProgressBar.Add(bar);
        }

        Bind(buttonFF, OnFFButton);
        Bind(buttonPause, OnPauseButton);
        Bind(buttonX2Damage, OnX2DamageButton);
        rct_renderButtonSpawn ??= RectTransform.Of(GameObject);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Tarnak.onEnableSpawnE -= OnEnableSpawn;
        Tarnak.onEnableSpawnE += OnEnableSpawn;
        Tarnak.onSpawnCountDownE -= OnSpawnCountDown;
        Tarnak.onSpawnCountDownE += OnSpawnCountDown;
        Tarnak.onNewWaveE -= UpdateWaveDisplay;
        Tarnak.onNewWaveE += UpdateWaveDisplay;
        CameraControl.OnAnimComplete -= UpdateButtonSpawnPosition;
        CameraControl.OnAnimComplete += UpdateButtonSpawnPosition;
        if (QelGameControl.HasInstance)
        {
            _warmupSource = QelGameControl.Instance;
            _warmupSource.WarmupAction -= WarmUp;
            _warmupSource.WarmupAction += WarmUp;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Tarnak.onEnableSpawnE -= OnEnableSpawn;
        Tarnak.onSpawnCountDownE -= OnSpawnCountDown;
        Tarnak.onNewWaveE -= UpdateWaveDisplay;
        CameraControl.OnAnimComplete -= UpdateButtonSpawnPosition;
        if (_warmupSource is { } source && source)
        {
            source.WarmupAction -= WarmUp;
        }

        _warmupSource = null;
    }

    protected override void Update()
    {
        base.Update();
        if (!coutingDown || SpawnManager.GetInstance() is null)
        {
            return;
        }

        if (SpawnManager.GetTimeToNextWave() > 0)
        {
            float ratio = SpawnManager.GetTimeToNextWaveRatio();
            foreach (var bar in spawnProgressBar)
            {
                if (bar is { } b && b)
                {
                    b.FillAmount = ratio;
                }
            }
        }
        else
        {
            foreach (var bg in spawnProgressBarBG)
            {
                bg?.SetActive(false);
            }

            coutingDown = false;
        }
    }

    /// <summary>A new wave began: every spawn button goes.</summary>
    public void UpdateWaveDisplay(int wave)
    {
        foreach (var button in buttonSpawn)
        {
            button.SetActive(false);
        }
    }

    /// <summary>The next wave may be called early: the buttons come back over their gates.</summary>
    public void OnEnableSpawn()
    {
        UpdateWaveDisplay(0);
        UpdateButtonSpawnPosition();
    }

    /// <summary>Shows one spawn button per gate of the level, each over its gate, wholly inside the button area.</summary>
    public void UpdateButtonSpawnPosition()
    {
        var gates = QelGameControl.HasInstance ? QelGameControl.Instance.levelComponent?.Tr_Gate : null;
        var cam = CameraList.Instance is { CameraGame: { } game } && game ? game : CameraControl.GetMainCam();
        if (gates is null || cam is null || rct_renderButtonSpawn is not { } area)
        {
            return;
        }

        // Gates beyond the buttons there are get no button.
        for (int i = 0; i < gates.Length && i < buttonSpawn.Count; i++)
        {
            var button = buttonSpawn[i];
            if (gates[i] is not { } gate || !gate || button.rectT is not { } rect)
            {
                continue;
            }

            button.SetActive(true);
            var viewport = cam.WorldToViewportPoint(gate.Position);
            rect.AnchoredPosition = PlaceInside(viewport, area.Rect.Width, area.Rect.Height, rect.Rect.Width, rect.Rect.Height);
        }
    }

    /// <summary>A viewport point in a parent rectangle, clamped so a widget of the given size stays wholly inside.</summary>
    public static Vector2 PlaceInside(Vector3 viewport, float parentWidth, float parentHeight, float width, float height)
    {
        float x = Math.Clamp(viewport.X * parentWidth, width / 2, MathF.Max(width / 2, parentWidth - (width / 2)));
        float y = Math.Clamp(viewport.Y * parentHeight, height / 2, MathF.Max(height / 2, parentHeight - (height / 2)));
        return new Vector2(x, y);
    }

    public void OnSpawnButton(GameObject butObj, int pointerID) => OnSpawnButton();

    /// <summary>The next wave now.</summary>
    public void OnSpawnButton()
    {
        SpawnManager.Spawn();
        UpdateWaveDisplay(0);
    }

    public void OnSpawnCountDown()
    {
        coutingDown = true;
        Update();
        foreach (var bg in spawnProgressBarBG)
        {
            bg?.SetActive(true);
        }
    }

    public void OnPerkButton(GameObject butObj, int pointerID) => UIPerkScreen.Show();

    /// <summary>Double speed: down to normal at once, up only through a rewarded video.</summary>
    public void OnFFButton(GameObject butObj, int pointerID)
    {
        if (Time.TimeScale != TimeScaleArbiter.NormalSpeed || TimeScaleArbiter.PlayerSpeed != TimeScaleArbiter.NormalSpeed)
        {
            TimeScaleArbiter.SetPlayerSpeed(TimeScaleArbiter.NormalSpeed);
            SetSpeedIcon(false);
            return;
        }

        ShowVideo(FirebaseManager.ELocation.X2Speed, success =>
        {
            if (!this)
            {
                return;
            }

            if (success)
            {
                // A grant that arrives while something holds the battle shows once it runs again.
                if (!GameControl.IsGameOver() && TimeScaleArbiter.SetPlayerSpeed(TimeScaleArbiter.DoubleSpeed))
                {
                    SetSpeedIcon(true);
                }
            }
            else
            {
                ShowAdsNotAvailable(null);
            }
        });
    }

    public void OnPauseButton(GameObject butObj, int pointerID)
    {
        Feedback.Sound("BtnClick");
        OpenPause();
    }

    /// <summary>The pause screen: the in-battle settings popup, or the battle's own pause screen while that popup is not in the game.</summary>
    public static void OpenPause()
    {
        if (PopupManager.Ensure().OpenPopup<PopupSettingInGame>(PopupID.PopupSettingInGame) is null && !PopupManager.HasTemplate(PopupID.PopupSettingInGame))
        {
            UIPauseScreen.Show();
        }
    }

    /// <summary>Double damage: the battle stands still while the video is offered, then every tower hits twice as hard for a while.</summary>
    public void OnX2DamageButton(GameObject butObj, int pointerId)
    {
        GameControl.PauseGame(this);
        Feedback.Sound("BtnClick");
        buttonX2Damage?.SetInteractable(false);
        ShowVideo(FirebaseManager.ELocation.PopupAtkX2, success =>
        {
            if (!this)
            {
                return;
            }

            if (success)
            {
                MissionManager.Achieve(MissionID.Use_X2_Attack, 1);
                if (QelGameControl.HasInstance)
                {
                    QelGameControl.Instance.OnClickX2Damage();
                }

                if (_x2Countdown is { IsDone: false } running)
                {
                    StopCoroutine(running);
                }

                _x2Countdown = StartCoroutine(X2DamageCD());
                GameControl.UnpauseGame(this);
            }
            else
            {
                ShowAdsNotAvailable(() => GameControl.UnpauseGame(this));
                buttonX2Damage?.SetInteractable(true);
            }
        });
    }

    public IEnumerator X2DamageCD()
    {
        float t = GameConfigTable.X2DamageDuration;
        SetX2Label(t);
        x2DamageProgress?.Transform.Parent?.GameObject.SetActive(true);
        while (t > 0)
        {
            t -= Time.DeltaTime;
            SetX2Label(t);
            yield return null;
        }

        buttonX2Damage?.SetInteractable(true);
        x2DamageProgress?.Transform.Parent?.GameObject.SetActive(false);
        if (QelGameControl.HasInstance)
        {
            QelGameControl.Instance.OnEndX2Damage();
        }
    }

    /// <summary>The level's warm-up: the spawn buttons appear, and the first press counts down to the first wave.</summary>
    public void WarmUp(int countdown)
    {
        OnEnableSpawn();
        foreach (var button in buttonSpawn)
        {
            button.SetCallback(null, null, (obj, id) => WarmUpPress(countdown), null);
            SetCaption(button, captionStart);
        }
    }

    /// <summary>The first press of a spawn button: the countdown before the first wave begins, and the buttons go.</summary>
    public void WarmUpPress(int countdown)
    {
        UICountdown.StartCountdown(countdown, WarmUpEnd, TextDefend);
        foreach (var button in buttonSpawn)
        {
            button.SetActive(false);
            button.SetCallback(null, null, OnSpawnButton, null);
            SetCaption(button, captionNext);
        }
    }

    private void WarmUpEnd()
    {
        QelGameControl.WarmupEnd();
        SpawnManager.Spawn();
        if (this)
        {
            StartCoroutine(RoutineWaitAndShowUI());
        }
    }

    public IEnumerator RoutineWaitAndShowUI()
    {
        yield return new WaitForSeconds(1f);
        UIControl.instance?.OnSpawnCreep();
    }

    private void SetSpeedIcon(bool doubled)
    {
        if (imgX2 is { } img && img)
        {
            img.Sprite = doubled ? spriteX1 : spriteX2;
        }
    }

    private void SetX2Label(float seconds)
    {
        if (x2DamageProgress is { } label && label)
        {
            label.Text = ((int)seconds).ToString(CultureInfo.InvariantCulture) + "s";
        }
    }

    /// <summary>A rewarded video through the advertisement service; without the service it counts as unavailable.</summary>
    public static void ShowVideo(FirebaseManager.ELocation location, Action<bool> result)
    {
        if (!AdsManager.HasInstance)
        {
            result(false);
            return;
        }

        AdsManager.Instance.ShowRewardBasedVideo(location.ToString(), result);
    }

    /// <summary>The message popup "Ads not available" with no buttons; the action runs once when it closes.</summary>
    public static void ShowAdsNotAvailable(Action? onClosed)
    {
        var popup = PopupManager.Ensure().OpenPopup<PopupMessage>(PopupID.PopupMessage, m =>
        {
            m.SetData(AdsNotAvailable, AdsNotAvailable, null, null, "Yes", "No");
            if (onClosed is not null)
            {
                void Once()
                {
                    m.onClose -= Once;
                    onClosed();
                }

                m.onClose += Once;
            }
        });
        if (popup is null)
        {
            onClosed?.Invoke();
        }
    }

    private static void SetCaption(UIButton button, string caption)
    {
        if (button.lbMain is { } label && label)
        {
            label.Text = caption;
        }
    }

    private static void Bind(UIButton? button, CallbackInputDependent handler)
    {
        if (button is null)
        {
            return;
        }

        button.Init();
        button.SetCallback(null, null, handler, null);
    }
}
