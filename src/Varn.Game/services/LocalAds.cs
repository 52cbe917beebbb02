using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>What the advertisement stand-in does wrong when asked to show.</summary>
public enum AdFault
{
    None,

    /// <summary>The show fails at once.</summary>
    ShowFails,

    /// <summary>The viewer closes the advertisement halfway, before its end.</summary>
    ClosedEarly,

    /// <summary>The service reports both a failure and a close for one show.</summary>
    ShowFailsThenCloses,
}

/// <summary>
/// The advertisement stand-in: a full-window placeholder with a countdown and a close button, counted in real
/// time so it also runs while the game is paused. A rewarded video is simulated: "Watch" plays it to its end
/// at once and pays, "Skip" leaves it before its end and pays nothing, so every offer's success and failure can
/// be tried by hand. Its events are raised on the main thread, in the order the service raises them.
/// </summary>
public sealed class LocalAds : IAdsService
{
    private AdPlaceholder? _showing;

    /// <summary>A rewarded video is available (false: no fill).</summary>
    public bool RewardedFill { get; set; } = true;

    /// <summary>Loading an interstitial succeeds (false: no fill).</summary>
    public bool InterstitialFill { get; set; } = true;

    public AdFault Fault { get; set; }

    /// <summary>Real seconds an advertisement runs before its end.</summary>
    public float Duration { get; set; } = 5f;

    /// <summary>Closes the placeholder by itself at its end, as a viewer pressing close at once would.</summary>
    public bool AutoClose { get; set; }

    public bool InterstitialLoaded { get; private set; }

    public string? UserId { get; private set; }

    public bool IsShowing => _showing is not null && !_showing.IsDestroyed;

    /// <summary>The placeholder on the screen now; none when no advertisement runs.</summary>
    public AdPlaceholder? Showing => IsShowing ? _showing : null;

    public event Action? InterstitialAdReadyEvent;
    public event Action<string>? InterstitialAdLoadFailedEvent;
    public event Action? InterstitialAdShowSucceededEvent;
    public event Action<string>? InterstitialAdShowFailedEvent;
    public event Action? InterstitialAdClickedEvent;
    public event Action? InterstitialAdOpenedEvent;
    public event Action? InterstitialAdClosedEvent;
    public event Action? RewardedVideoAdOpenedEvent;
    public event Action? RewardedVideoAdClosedEvent;
    public event Action<bool>? RewardedVideoAvailabilityChangedEvent;
    public event Action? RewardedVideoAdStartedEvent;
    public event Action? RewardedVideoAdEndedEvent;
    public event Action<string, int>? RewardedVideoAdRewardedEvent;
    public event Action<string>? RewardedVideoAdShowFailedEvent;

    /// <summary>Client-side event delivery was switched on.</summary>
    public bool ClientSideEvents { get; private set; }

    public string? AppKey { get; private set; }

    /// <summary>Integration checks run so far.</summary>
    public int IntegrationChecks { get; private set; }

    /// <summary>The pause states told by the application, in order.</summary>
    public List<bool> PauseChanges { get; } = new();

    public void SetClientSideEvents(bool enabled) => ClientSideEvents = enabled;

    public void SetUserId(string userId) => UserId = userId;

    public void Init(string appKey)
    {
        AppKey = appKey;
        Services.Later(() => RewardedVideoAvailabilityChangedEvent?.Invoke(RewardedFill));
    }

    public void ValidateIntegration()
    {
        IntegrationChecks++;
        Log.Info("Advertisement stand-in: integration complete");
    }

    public void OnApplicationPause(bool paused) => PauseChanges.Add(paused);

    public bool IsRewardedVideoAvailable() => RewardedFill && !IsShowing;

    public bool IsInterstitialReady() => InterstitialLoaded;

    public void LoadInterstitial()
    {
        bool fill = InterstitialFill;
        Services.Later(() =>
        {
            if (fill)
            {
                InterstitialLoaded = true;
                InterstitialAdReadyEvent?.Invoke();
            }
            else
            {
                InterstitialAdLoadFailedEvent?.Invoke("509: no fill");
            }
        });
    }

    public void ShowRewardedVideo()
    {
        if (Failed(() => RewardedVideoAdShowFailedEvent?.Invoke("520: show failed"), () => RewardedVideoAdClosedEvent?.Invoke()))
        {
            return;
        }

        Services.Later(() =>
        {
            RewardedVideoAdOpenedEvent?.Invoke();
            RewardedVideoAdStartedEvent?.Invoke();
        });
        Open("Rewarded video", rewarded: true, ended: () =>
        {
            RewardedVideoAdEndedEvent?.Invoke();
            RewardedVideoAdRewardedEvent?.Invoke("reward", 1);
        }, closed: () => RewardedVideoAdClosedEvent?.Invoke());
    }

    public void ShowInterstitial()
    {
        if (!InterstitialLoaded)
        {
            Services.Later(() => InterstitialAdShowFailedEvent?.Invoke("509: nothing loaded"));
            return;
        }

        InterstitialLoaded = false;
        if (Failed(() => InterstitialAdShowFailedEvent?.Invoke("520: show failed"), () => InterstitialAdClosedEvent?.Invoke()))
        {
            return;
        }

        Services.Later(() =>
        {
            InterstitialAdOpenedEvent?.Invoke();
            InterstitialAdShowSucceededEvent?.Invoke();
        });
        Open("Advertisement", rewarded: false, ended: null, closed: () => InterstitialAdClosedEvent?.Invoke());
    }

    /// <summary>Presses the placeholder's close button (tests and the viewer).</summary>
    public void Close() => _showing?.Close();

    /// <summary>Plays the rewarded video on the screen to its end now and closes it: the offer is paid.</summary>
    public void Watch() => Showing?.Watch();

    /// <summary>Leaves the rewarded video on the screen before its end: the offer is not paid.</summary>
    public void Skip() => Showing?.Close();

    internal void Clicked() => InterstitialAdClickedEvent?.Invoke();

    private bool Failed(Action showFailed, Action closed)
    {
        switch (Fault)
        {
            case AdFault.ShowFails:
                Services.Later(showFailed);
                return true;
            case AdFault.ShowFailsThenCloses:
                Services.Later(showFailed);
                Services.Later(closed);
                return true;
            default:
                return false;
        }
    }

    private void Open(string title, bool rewarded, Action? ended, Action closed)
    {
        var go = new GameObject("Advertisement placeholder");
        EngineObject.DontDestroyOnLoad(go);
        var placeholder = go.AddComponent<AdPlaceholder>();
        placeholder.Setup(title, rewarded, Duration, ended, () =>
        {
            _showing = null;
            Services.Later(closed);
        });
        placeholder.AutoClose = AutoClose;
        placeholder.CloseEarlyAt = Fault == AdFault.ClosedEarly ? Duration * 0.5f : -1f;
        _showing = placeholder;
    }
}

/// <summary>The placeholder drawn above everything while an advertisement runs; it counts real seconds.</summary>
public sealed class AdPlaceholder : Behaviour
{
    private string _title = string.Empty;
    private bool _rewarded;
    private float _duration;
    private float _elapsed;
    private bool _ended;
    private bool _closed;
    private Action? _onEnded;
    private Action? _onClosed;
    private Label? _countdown;

    public bool AutoClose { get; set; }

    public float CloseEarlyAt { get; set; } = -1f;

    public float Remaining => MathF.Max(0f, _duration - _elapsed);

    /// <summary>Leaves the advertisement; after its end a rewarded video is paid.</summary>
    public Button? CloseButton { get; private set; }

    /// <summary>A rewarded video's "Watch": plays it to its end at once. None for an interstitial.</summary>
    public Button? WatchButton { get; private set; }

    /// <summary>A rewarded video's "Skip": leaves it before its end. None for an interstitial.</summary>
    public Button? SkipButton { get; private set; }

    internal void Setup(string title, bool rewarded, float duration, Action? ended, Action closed)
    {
        _title = title;
        _rewarded = rewarded;
        _duration = duration;
        _onEnded = ended;
        _onClosed = closed;
    }

    protected override void Start()
    {
        base.Start();
        // above every interface of the game, the popups and the reward presentation included
        var canvas = UiKit.NewCanvas("Advertisement", 1000);
        canvas.SortingLayerName = PopupManager.SortingLayer;
        canvas.Transform.SetParent(Transform, false);
        var root = canvas.RectTransform;
        var shade = UiKit.Stretch(UiKit.Picture(root, "Shade", UiKit.Flat(), new Color(0.02f, 0.02f, 0.05f, 0.92f)));
        shade.RaycastTarget = true;
        var title = UiKit.Text(root, _title, 40f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(title.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(800f, 60f));
        _countdown = UiKit.Text(root, string.Empty, 28f, Palette.Gold, bold: true, TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(_countdown.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(800f, 50f));
        var close = UiKit.TextButton(root, "Close", Palette.Red, null);
        UiKit.Place(close.RectTransform, new Vector2(1f, 1f), new Vector2(-150f, -20f), new Vector2(130f, 48f));
        close.OnClick.AddListener(Close);
        CloseButton = close;
        if (_rewarded)
        {
            var row = RectTransform.Create("Choices", root.Transform);
            UiKit.PlaceCentre(row, new Vector2(0.5f, 0.5f), new Vector2(0f, -90f), new Vector2(420f, 58f));
            var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            layout.Spacing = 24f;
            layout.ChildAlignment = TextAnchor.MiddleCenter;
            layout.ChildControlWidth = false;
            layout.ChildControlHeight = false;
            layout.ChildForceExpandWidth = false;
            layout.ChildForceExpandHeight = false;
            WatchButton = UiKit.TextButton(row, "Watch", Palette.Green, UiSymbols.Play());
            WatchButton.RectTransform.SizeDelta = new Vector2(180f, 56f);
            WatchButton.OnClick.AddListener(Watch);
            SkipButton = UiKit.TextButton(row, "Skip", Palette.Slate, null);
            SkipButton.RectTransform.SizeDelta = new Vector2(180f, 56f);
            SkipButton.OnClick.AddListener(Close);
        }

        Refresh();
    }

    /// <summary>Runs the advertisement to its end now, then closes it.</summary>
    public void Watch()
    {
        if (_closed)
        {
            return;
        }

        End();
        Close();
    }

    private void End()
    {
        if (_ended)
        {
            return;
        }

        _ended = true;
        var ended = _onEnded;
        _onEnded = null;
        if (ended is not null)
        {
            Services.Later(ended);
        }
    }

    protected override void Update()
    {
        base.Update();
        if (_closed)
        {
            return;
        }

        _elapsed += Time.UnscaledDeltaTime;
        if (CloseEarlyAt >= 0f && _elapsed >= CloseEarlyAt)
        {
            Close();
            return;
        }

        if (!_ended && _elapsed >= _duration)
        {
            End();
            if (AutoClose)
            {
                Close();
                return;
            }
        }

        Refresh();
    }

    private void Refresh()
    {
        if (_countdown is not null)
        {
            _countdown.Text = _ended
                ? "Finished, close to continue"
                : "Ends in " + MathF.Ceiling(Remaining).ToString("0", CultureInfo.InvariantCulture) + " s";
        }
    }

    public void Close()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        var closed = _onClosed;
        _onClosed = null;
        EngineObject.Destroy(GameObject);
        closed?.Invoke();
    }
}
