using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// What the four shop sections share: one free pack the player may take for a video, at most
/// <see cref="MaxOpenFreeOneDay"/> times a day with a cooldown between two uses, counted in the preference store.
/// A pack paid for at its price never uses up a free one.
/// </summary>
public abstract class ShopSection<T> : Singleton<T>
    where T : Behaviour
{
    public int MaxOpenFreeOneDay = 5;
    public bool isInit;
    public ScheduleTask? scheduleTask;
    public bool canOpenByAds;
    public ShopData? shopData;

    /// <summary>The day key of the section's count in the preference store.</summary>
    protected abstract string DayKey { get; }

    /// <summary>The count key of the section's free packs taken today.</summary>
    protected abstract string CountKey { get; }

    /// <summary>The free pack of the section.</summary>
    public abstract ShopPackID FreePack { get; }

    protected abstract ScheduleID Schedule { get; }

    /// <summary>Counted on every free pack taken; none for the sections whose cell counts its own.</summary>
    protected virtual MissionID UseMission => MissionID.None;

    /// <summary>The countdown to the next free pack, on the free pack's cell.</summary>
    protected abstract Label? CountdownLabel { get; }

    /// <summary>The cells whose purchases the section hears of.</summary>
    protected abstract IEnumerable<OnBuySuccessCallback?> BuyEvents { get; }

    /// <summary>Whether the last purchase of the free pack's cell was a video.</summary>
    protected abstract bool FreeCellBoughtByAds { get; }

    /// <summary>The day of the year the count belongs to; today's when never written.</summary>
    public int day
    {
        get
        {
            if (!Prefs.HasKey(DayKey))
            {
                Prefs.SetInt(DayKey, TimeSchedule.GetTime().DayOfYear);
            }

            return Prefs.GetInt(DayKey);
        }

        set => Prefs.SetInt(DayKey, value);
    }

    /// <summary>Free packs taken today.</summary>
    public int openFreeToday
    {
        get => Prefs.GetInt(CountKey, 0);
        set => Prefs.SetInt(CountKey, value);
    }

    /// <summary>Free packs left today, as the shop's badges show it.</summary>
    public int FreeLeft => Math.Max(0, MaxOpenFreeOneDay - openFreeToday);

    /// <summary>The pack of the catalogue, copied so that nothing drawn for it changes the catalogue.</summary>
    protected ShopPack Pack(ShopPackID id)
    {
        var pack = shopData?.GetShopPack(id);
        if (pack is null)
        {
            Log.Error("The shop catalogue has no pack " + id + "; its cell sells nothing");
            return new ShopPack { id = id, price = int.MaxValue };
        }

        return pack.Copy();
    }

    protected override void Start()
    {
        base.Start();
        shopData ??= ShopData.Instance;
        if (day != TimeSchedule.GetTime().DayOfYear)
        {
            openFreeToday = 0;
        }

        scheduleTask = TimeSchedule.Instance?.GetScheduleTask(Schedule);
        foreach (var buyEvent in BuyEvents)
        {
            buyEvent?.RemoveAllListeners();
            buyEvent?.AddListener(OnBuyDone);
        }

        CheckCanOpenByAds();
        BindCells();
        isInit = true;
        RefreshNotices();
    }

    protected override void Update()
    {
        base.Update();
        if (!isInit || canOpenByAds)
        {
            return;
        }

        if (CountdownLabel is { } label)
        {
            label.Text = "Free in " + TimeSchedule.GetStringTime(scheduleTask?.remainSeconds ?? 0);
        }

        CheckCanOpenByAds();
        if (canOpenByAds)
        {
            OnFreeAgain();
            RefreshNotices();
        }
    }

    /// <summary>
    /// The free pack may be taken now when none was taken today, or when some remain today and the cooldown is
    /// over. While it may not, the countdown shows as long as free packs remain today.
    /// </summary>
    public void CheckCanOpenByAds()
    {
        int used = openFreeToday;
        if (used == 0 || (used < MaxOpenFreeOneDay && (scheduleTask?.IsFinished() ?? true)))
        {
            canOpenByAds = true;
            CountdownLabel?.GameObject.SetActive(false);
            return;
        }

        CountdownLabel?.GameObject.SetActive(used < MaxOpenFreeOneDay);
    }

    /// <summary>A cell's purchase: a free pack taken for a video counts towards today and restarts the cooldown.</summary>
    public virtual void OnBuyDone(ShopPackID id)
    {
        if (id != FreePack || !FreeCellBoughtByAds)
        {
            return;
        }

        day = TimeSchedule.GetTime().DayOfYear;
        openFreeToday += 1;
        canOpenByAds = false;
        scheduleTask?.Start();
        OnFreeUsed();
        if (UseMission != MissionID.None)
        {
            MissionManager.Achieve(UseMission, 1);
        }

        RefreshNotices();
        CheckCanOpenByAds();
    }

    /// <summary>Binds every cell of the section to its pack.</summary>
    protected abstract void BindCells();

    /// <summary>The free pack became available again: its cell offers the video.</summary>
    protected abstract void OnFreeAgain();

    /// <summary>The free pack was taken: its cell no longer offers the video.</summary>
    protected abstract void OnFreeUsed();

    protected static void RefreshNotices()
    {
        if (MenuScene.Instance is not null && NoticeManager.HasInstance)
        {
            NoticeManager.Instance.CheckShop();
        }
    }
}
