using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The idle reward: coins that pile up for every period of a wall-clock schedule that passes, whether or not the
/// game runs, at a rate that grows with the highest level, up to the schedule's length. Its counter on the world
/// map shows the coins waiting and opens the popup where they are claimed. Nothing is saved but the schedule.
/// </summary>
public class IdleRewardManager : Singleton<IdleRewardManager>
{
    public const string Location = "IdleReward";

    public Button? btnClaim;
    public Label? txtCoinCount;
    public int coin;
    public ScheduleTask? scheduleTask;
    public bool IsInit;
    public int prevCoin;

    /// <summary>A claim is under way: between the request and the end of the frame after the payment.</summary>
    public bool IsClaiming { get; private set; }

    private static UserData? Profile => UserData.HasInstance ? UserData.Instance : null;

    /// <summary>The coins paid for every period that passes: (highest level + 12) × 2.</summary>
    public static int CoinPerPeriod(int highestLevel) => (highestLevel + 12) * 2;

    /// <summary>The coins waiting for the periods passed and not paid yet; never below 0, even with the clock set back.</summary>
    public static int CoinsFor(int highestLevel, int achievedPeriods, int usedPeriods) =>
        Math.Max(0, CoinPerPeriod(highestLevel) * (achievedPeriods - usedPeriods));

    /// <summary>The coins paid for every period that passes, at the current highest level.</summary>
    public int coinPerSecond => CoinPerPeriod(Profile?.levelDataManager.highestLevel ?? 0);

    /// <summary>The time of accrual not paid yet, as a countdown text.</summary>
    public string TotalTime
    {
        get
        {
            var task = scheduleTask;
            double seconds = task is null ? 0 : task.runSeconds - ((task.data?.onePeriodSeconds ?? 0) * task.usedPeriodCount);
            return TimeSchedule.GetStringTime(Math.Max(0, seconds));
        }
    }

    private int CurrentCoin => scheduleTask is { } task ? CoinsFor(Profile?.levelDataManager.highestLevel ?? 0, task.achievedPeriodCount, task.usedPeriodCount) : 0;

    protected override void Awake()
    {
        base.Awake();
        scheduleTask = TimeSchedule.HasInstance ? TimeSchedule.Instance.GetScheduleTask(ScheduleID.IdleReward_Vip) : null;
        if (btnClaim is not null)
        {
            btnClaim.OnClick.RemoveAllListeners();
            btnClaim.OnClick.AddListener(() =>
            {
                Feedback.Sound("BtnClick");
                PopupManager.Ensure().OpenPopup<PopupIdleReward>(PopupID.PopupIdleReward);
            });
        }

        coin = CurrentCoin;
        IsInit = true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();

        // A claim stopped halfway by the counter going away paid everything or nothing; the counter runs again.
        IsClaiming = false;
        IsInit = true;
    }

    protected override void Update()
    {
        base.Update();
        if (!IsInit)
        {
            return;
        }

        coin = CurrentCoin;
        if (coin != prevCoin)
        {
            if (BaseScene.currentSceneName == SceneName.MenuScene && NoticeManager.HasInstance)
            {
                NoticeManager.Instance.CheckWorldMap();
            }

            prevCoin = coin;
        }

        if (txtCoinCount is not null)
        {
            txtCoinCount.Text = coin.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Pays the coins waiting (twice as many with <paramref name="isX2"/>), once; nothing while none wait.</summary>
    public void ClaimReward(bool isX2)
    {
        if (IsClaiming)
        {
            return;
        }

        StartCoroutine(IE_OnClaimReward(isX2));
        if (BaseScene.currentSceneName == SceneName.MenuScene && NoticeManager.HasInstance)
        {
            NoticeManager.Instance.CheckWorldMap();
        }
    }

    /// <summary>
    /// Stops the counter so that what is shown is what is paid, then in one step credits and saves the coins,
    /// marks every period passed as paid and saves the schedules; a schedule that had run its whole length starts
    /// again and announces when it will be full.
    /// </summary>
    public IEnumerator IE_OnClaimReward(bool isX2)
    {
        coin = CurrentCoin;
        if (coin <= 0 || scheduleTask is not { } task)
        {
            yield break;
        }

        IsClaiming = true;
        yield return new WaitForEndOfFrame();
        IsInit = false;
        int amount = isX2 ? 2 * coin : coin;
        coin = amount;
        RewardFlyIn.ShowList(new List<ItemValue> { new(ItemID.Coin, amount) }, Location, null, 0f, ItemID.None);
        task.usedPeriodCount = task.achievedPeriodCount;
        if (task.IsFinished())
        {
            task.Start();
            RestartNotificationSchedule();
            if (GameNotificationsManager.HasInstance)
            {
                GameNotificationsManager.Instance.RegisterIdleRewardNotification();
            }
        }

        TimeSchedule.Instance?.Save();
        yield return new WaitForEndOfFrame();
        IsInit = true;
        IsClaiming = false;
        MissionManager.Achieve(MissionID.Claim_Idle_Reward, 1);
    }

    /// <summary>
    /// The notification of a full idle reward reads the ordinary schedule for a player who is not VIP; it starts
    /// again with this one, so that it announces the moment these coins are full.
    /// </summary>
    private void RestartNotificationSchedule()
    {
        bool vip = Profile?.settingManager is { } settings && settings.isVip;
        if (!vip && TimeSchedule.HasInstance && TimeSchedule.Instance.GetScheduleTask(ScheduleID.IdleReward) is { } ordinary && ordinary != scheduleTask)
        {
            ordinary.Start();
        }
    }

    /// <summary>
    /// The world map's counter of the coins waiting, with its manager: a button of the map's feature column
    /// with a coin and the amount under it; a tap claims.
    /// </summary>
    public static IdleRewardManager BuildCounter(RectTransform parent)
    {
        var holder = RectTransform.Create("Idle reward", parent.Transform);
        holder.SizeDelta = new Vector2(MenuLayout.FeatureSize, MenuLayout.FeatureSize);
        holder.GameObject.SetActive(false);
        var face = UiKit.Picture(holder, "Counter", UiKit.ButtonFace(new Color(0.16f, 0.2f, 0.36f)), Color.White);
        face.RaycastTarget = true;
        face.RectTransform.Stretch();
        var button = face.GameObject.AddComponent<Button>();
        var glow = UiKit.Picture(face.RectTransform, "Glow", UiKit.Glow(), Palette.Gold with { A = 0.3f });
        UiKit.PlaceCentre(glow.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 9f), new Vector2(54f, 54f));
        var icon = UiKit.Icon(face.RectTransform, "Coin", new Vector2(32f, 32f));
        UiKit.PlaceCentre(icon.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 9f), new Vector2(32f, 32f));
        var chip = UiKit.Picture(face.RectTransform, "Amount", UiKit.Rounded(9f), new Color(0.02f, 0.03f, 0.08f, 0.85f));
        chip.Type = ImageType.Sliced;
        UiKit.PlaceCentre(chip.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 13f), new Vector2(60f, 20f));
        var count = UiKit.Text(chip.RectTransform, "0", 15f, Palette.Gold, bold: true, TextAnchor.MiddleCenter);
        count.RectTransform.Stretch();
        Notice.Create(face.RectTransform, NoticeID.Idle_Reward, new Vector2(-8f, -8f));
        var manager = holder.GameObject.AddComponent<IdleRewardManager>();
        manager.btnClaim = button;
        manager.txtCoinCount = count;
        holder.GameObject.SetActive(true);
        return manager;
    }
}
