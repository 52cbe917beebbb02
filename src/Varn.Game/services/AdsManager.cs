/*
 * Connects the ad service's events to callbacks that game code hands in. Start subscribes the
 * handlers and OnDestroy removes them; in between, a show method stores the callback, sets a
 * pending flag and starts the ad, and a later close or failure event delivers the answer. A close
 * event answers through a coroutine that first waits for the application to regain focus, while a
 * failure answers directly. Videos and interstitials have separate state but share the
 * timeShowInter countdown, which a rewarded video restarts too. Remote settings can switch either
 * kind off, and defaults apply when there are none.
 */
using Varn.Engine;

namespace Varn;

/// <summary>
/// The game's front to advertisements: rewarded videos and interstitials. One request of each kind may be
/// pending; its callback is taken and cleared before it is called, so it runs exactly once, and service
/// events that arrive with nothing pending are ignored.
/// </summary>
public class AdsManager : Singleton<AdsManager>
{
    /// <summary>Development mode: videos succeed at once and interstitials are never shown.</summary>
    public static bool EditorMode { get; set; }

    public Action<bool>? OnVideoClosed;
    public Action? OnCloseInter;
    public string ANDROID_KEY = string.Empty;
    public string IOS_Key = string.Empty;
    /// <summary>
    /// Outcome of the current video: cleared when a show begins, set by the ended or rewarded
    /// event, and read only once the video has closed and focus is back.
    /// </summary>
    public bool isRewarded;
    public bool isCheatVideo;
    public bool isCheatInter;
    /// <summary>
    /// Wait left before another interstitial may show. It starts at zero, so the countdown does not
    /// hold back the first one.
    /// </summary>
    public float timeShowInter;

    /// <summary>
    /// Kept apart from OnVideoClosed because a caller may pass a null callback; the request is
    /// still pending then, and a null test could not tell.
    /// </summary>
    private bool _videoPending;
    private bool _interPending;

    public bool EnableVideo
    {
        get => isCheatVideo;
        set => isCheatVideo = value;
    }

    public bool EnableInter
    {
        get => isCheatInter;
        set => isCheatInter = value;
    }

    private static FirebaseRemote? Remote => FirebaseRemote.Current;

    /// <summary>
    /// The client-side event setting and the user id are given to the service before Init. Each
    /// subscription made here needs its matching removal in OnDestroy, so change the two lists
    /// together.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        var ads = Services.Ads;
        ads.SetClientSideEvents(true);
        ads.SetUserId(DeviceInfo.UniqueIdentifier);
        ads.Init(ANDROID_KEY);
        ads.ValidateIntegration();
        ads.InterstitialAdReadyEvent += InterstitialAdReadyEvent;
        ads.InterstitialAdLoadFailedEvent += InterstitialAdLoadFailedEvent;
        ads.InterstitialAdShowSucceededEvent += InterstitialAdShowSucceededEvent;
        ads.InterstitialAdShowFailedEvent += InterstitialAdShowFailedEvent;
        ads.InterstitialAdClickedEvent += InterstitialAdClickedEvent;
        ads.InterstitialAdOpenedEvent += InterstitialAdOpenedEvent;
        ads.InterstitialAdClosedEvent += InterstitialAdClosedEvent;
        ads.RewardedVideoAdOpenedEvent += RewardedVideoAdOpenedEvent;
        ads.RewardedVideoAdClosedEvent += RewardedVideoAdClosedEvent;
        ads.RewardedVideoAvailabilityChangedEvent += RewardedVideoAvailabilityChangedEvent;
        ads.RewardedVideoAdStartedEvent += RewardedVideoAdStartedEvent;
        ads.RewardedVideoAdEndedEvent += RewardedVideoAdEndedEvent;
        ads.RewardedVideoAdRewardedEvent += RewardedVideoAdRewardedEvent;
        ads.RewardedVideoAdShowFailedEvent += RewardedVideoAdShowFailedEvent;
        Log.Info("AdsManager init");
    }

    /// <summary>
    /// Removing a handler works because delegates to the same method on the same object compare
    /// equal. A handler left behind would keep this object reachable and still be called after its
    /// destruction.
    /// </summary>
    protected override void OnDestroy()
    {
        var ads = Services.Ads;
        ads.InterstitialAdReadyEvent -= InterstitialAdReadyEvent;
        ads.InterstitialAdLoadFailedEvent -= InterstitialAdLoadFailedEvent;
        ads.InterstitialAdShowSucceededEvent -= InterstitialAdShowSucceededEvent;
        ads.InterstitialAdShowFailedEvent -= InterstitialAdShowFailedEvent;
        ads.InterstitialAdClickedEvent -= InterstitialAdClickedEvent;
        ads.InterstitialAdOpenedEvent -= InterstitialAdOpenedEvent;
        ads.InterstitialAdClosedEvent -= InterstitialAdClosedEvent;
        ads.RewardedVideoAdOpenedEvent -= RewardedVideoAdOpenedEvent;
        ads.RewardedVideoAdClosedEvent -= RewardedVideoAdClosedEvent;
        ads.RewardedVideoAvailabilityChangedEvent -= RewardedVideoAvailabilityChangedEvent;
        ads.RewardedVideoAdStartedEvent -= RewardedVideoAdStartedEvent;
        ads.RewardedVideoAdEndedEvent -= RewardedVideoAdEndedEvent;
        ads.RewardedVideoAdRewardedEvent -= RewardedVideoAdRewardedEvent;
        ads.RewardedVideoAdShowFailedEvent -= RewardedVideoAdShowFailedEvent;
        base.OnDestroy();
    }

    protected override void OnApplicationPause(bool paused)
    {
        base.OnApplicationPause(paused);
        Services.Ads.OnApplicationPause(paused);
    }

    protected override void Update()
    {
        base.Update();
        // Counts in unscaled time, so a changed game time scale does not stretch the wait. The
        // last step may pass zero, for example 0.01 - 0.016 = -0.006, which is why
        // ShowInterstitial tests for <= 0.
        if (timeShowInter > 0f)
        {
            timeShowInter -= Time.UnscaledDeltaTime;
        }
    }

    public bool IsVideoReady()
    {
        if (EditorMode)
        {
            return true;
        }

        // Without remote settings the switch counts as on, so availability alone decides.
        return Services.Ads.IsRewardedVideoAvailable() && (Remote?.isShowVideoAds ?? true);
    }

    public void ShowRewardBasedVideo(string location, Action<bool>? callback)
    {
        // This shortcut reports success without contacting the service, and it leaves the reward
        // item count and the interstitial countdown untouched.
        if (isCheatVideo || EditorMode)
        {
            Log.Info("Video Ad Complete");
            callback?.Invoke(true);
            return;
        }

        if (_videoPending)
        {
            // The earlier request keeps its place; this one hears at once that no video is shown for it.
            callback?.Invoke(false);
            return;
        }

        if (!IsVideoReady())
        {
            callback?.Invoke(false);
            return;
        }

        // The callback, flag and cleared outcome are in place before the service is asked to show,
        // so an event raised during that call already finds the request pending and no earlier
        // reward carries over.
        OnVideoClosed = callback;
        _videoPending = true;
        isRewarded = false;
        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance.videoAds(location);
            FirebaseManager.Instance.LogEvent("show_video");
        }

        Services.Ads.ShowRewardedVideo();
    }

    /// <summary>
    /// The callback means "carry on", not "an ad was shown": it runs at once when nothing is shown,
    /// otherwise after the ad closes or fails.
    /// </summary>
    public void ShowInterstitial(Action? callback)
    {
        int levelGate = Remote?.GetIntValue(FirebaseRemote.KeyRemote.LevelShowInter, 5) ?? 5;
        if (EditorMode)
        {
            callback?.Invoke();
            return;
        }

        bool allowed;
        try
        {
            // All four conditions must hold. With the default gate of 5, playing level 4 shows
            // nothing; level 5 qualifies once the countdown has run out.
            allowed = (Remote?.isShowInterAds ?? true)
                && !isCheatInter
                && UserData.Instance.levelDataManager.playingLevel >= levelGate
                && timeShowInter <= 0f;
        }
        catch (Exception)
        {
            allowed = true;
        }

        // A request made while another is pending falls through to the immediate callback below
        // and leaves the stored one alone.
        if (!_interPending && allowed && Services.Ads.IsInterstitialReady())
        {
            OnCloseInter = callback;
            _interPending = true;
            Services.Ads.ShowInterstitial();
            return;
        }

        callback?.Invoke();
    }

    /// <summary>
    /// Loads only when no interstitial is ready. The level gate and countdown are not consulted, so
    /// an ad can be fetched while the wait is still running.
    /// </summary>
    public void RequestInterstitial()
    {
        if (!Services.Ads.IsInterstitialReady() && (Remote?.isShowInterAds ?? true) && !isCheatInter)
        {
            Services.Ads.LoadInterstitial();
        }
    }

    /// <summary>
    /// Uses the remote interval, or 90 when there are no remote settings.
    /// </summary>
    public void ResetTimeInter() => timeShowInter = Remote?.GetTimeShowInter() ?? 90f;

    /// <summary>
    /// Clearing the flag before the caller invokes the result lets that callback request another
    /// video without being turned away as a duplicate.
    /// </summary>
    private Action<bool>? TakeVideoCallback()
    {
        var callback = OnVideoClosed;
        OnVideoClosed = null;
        _videoPending = false;
        return callback;
    }

    private Action? TakeInterCallback()
    {
        var callback = OnCloseInter;
        OnCloseInter = null;
        _interPending = false;
        return callback;
    }

    private void InterstitialAdReadyEvent() => Log.Info("InterstitialAdReadyEvent");

    private void InterstitialAdLoadFailedEvent(string error) => Log.Info("InterstitialAdLoadFailedEvent " + error);

    private void InterstitialAdShowSucceededEvent() => Log.Info("InterstitialAdShowSucceededEvent");

    private void InterstitialAdClickedEvent() => Log.Info("InterstitialAdClickedEvent");

    private void InterstitialAdOpenedEvent() => Log.Info("InterstitialAdOpenedEvent");

    private void InterstitialAdShowFailedEvent(string error)
    {
        Log.Info("InterstitialAdShowFailedEvent " + error);
        // A failed show answers at once and does not restart the countdown, so the next request
        // need not wait for it.
        if (_interPending)
        {
            TakeInterCallback()?.Invoke();
        }
    }

    private void InterstitialAdClosedEvent()
    {
        Log.Info("InterstitialAdClosedEvent");
        if (_interPending)
        {
            StartCoroutine(InterClosed());
        }
    }

    private IEnumerator InterClosed()
    {
        while (!Application.IsFocused)
        {
            yield return null;
        }

        // The request may have been answered during the wait, by a failure event or by a second
        // close event's coroutine; stopping here prevents a second answer.
        if (!_interPending)
        {
            yield break;
        }

        TakeInterCallback()?.Invoke();
        timeShowInter = Remote?.GetTimeShowInter() ?? 90f;
        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance.LogEvent("show_inter");
        }
    }

    private void RewardedVideoAdOpenedEvent()
    {
        Log.Info("RewardedVideoAdOpenedEvent");
    }

    private void RewardedVideoAvailabilityChangedEvent(bool available) =>
        Log.Info("RewardedVideoAvailabilityChangedEvent " + (available ? "true" : "false"));

    private void RewardedVideoAdStartedEvent() => Log.Info("RewardedVideoAdStartedEvent");

    private void RewardedVideoAdEndedEvent()
    {
        Log.Info("RewardedVideoAdEndedEvent");
        // Either this event or the rewarded event is enough to mark the video as earned; receiving
        // both changes nothing more, since the item is granted later in VideoClosed.
        if (_videoPending)
        {
            isRewarded = true;
        }
    }

    private void RewardedVideoAdRewardedEvent(string name, int amount)
    {
        Log.Info("RewardedVideoAdRewardedEvent " + amount.ToString(CultureInfo.InvariantCulture) + " " + name);
        if (_videoPending)
        {
            isRewarded = true;
        }
    }

    private void RewardedVideoAdShowFailedEvent(string error)
    {
        Log.Info("RewardedVideoAdShowFailedEvent " + error);
        if (_videoPending)
        {
            // Answers false even if isRewarded was already set, and grants no item.
            TakeVideoCallback()?.Invoke(false);
        }
    }

    private void RewardedVideoAdClosedEvent()
    {
        Log.Info("RewardedVideoAdClosedEvent");
        if (_videoPending)
        {
            StartCoroutine(VideoClosed());
        }
    }

    private IEnumerator VideoClosed()
    {
        while (!Application.IsFocused)
        {
            yield return null;
        }

        if (!_videoPending)
        {
            yield break;
        }

        // Read after the focus wait rather than at the close event, so a reward event that arrives
        // between the two still counts.
        bool rewarded = isRewarded;
        if (rewarded)
        {
            Log.Info("Video Ad Complete");
            if (UserData.HasInstance)
            {
                // The item is added before the callback runs, so a callback that reads the count
                // sees the new value.
                UserData.Instance.itemManager[ItemID.REWARD] += 1;
            }

            // A watched video also postpones the next interstitial; one closed without a reward
            // leaves the countdown as it was.
            ResetTimeInter();
        }

        TakeVideoCallback()?.Invoke(rewarded);
    }
}
