using Varn.Engine;
using Varn.Engine.Rendering;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The one registry of popups: it makes each popup from its template the first time it is asked for, shows
/// popups on top of each other, closes the top one, answers the back key and binds its canvas to the camera of
/// each scene. It outlives scene changes. Every popup opens through <see cref="OpenPopup{T}"/>.
/// </summary>
public class PopupManager : Singleton<PopupManager>
{
    public const int SortingOrder = 20;
    public const string SortingLayer = "UI";
    public const float PlaneDistance = 2f;

    /// <summary>Popups made in advance, one a frame, when the manager starts.</summary>
    public PopupID[] preInstantsPopups = Array.Empty<PopupID>();

    /// <summary>Every popup made so far, in the order made; it never shrinks.</summary>
    public List<Popup> popups = new();

    public Canvas? canvas;
    public string path = "Popups/";
    public bool isInit;

    private readonly HashSet<PopupID> _missing = new();
    private readonly HashSet<PopupID> _loading = new();

    /// <summary>The frame in which the back key last closed or opened a popup here.</summary>
    public static int BackKeyFrame { get; private set; } = -1;

    /// <summary>Raised one frame after a popup was shown.</summary>
    public static event Action<PopupID, Popup>? OnShowDone;

    public Canvas? _canvas => canvas;

    /// <summary>
    /// The popup canvas and its manager, kept for the whole run: made on the first call, found on the later ones.
    /// The popups asked for most are made in advance.
    /// </summary>
    public static PopupManager Ensure()
    {
        if (HasInstance)
        {
            return Instance;
        }

        var existing = FindObjectOfType<PopupManager>(includeInactive: true);
        if (existing is not null)
        {
            return existing;
        }

        var canvas = UiKit.NewCanvas("PopupManager", SortingOrder);
        canvas.SortingLayerName = SortingLayer;
        DontDestroyOnLoad(canvas.GameObject);
        var manager = canvas.GameObject.AddComponent<PopupManager>();
        manager.canvas = canvas;
        manager.preInstantsPopups = new[] { PopupID.PopupMessage, PopupID.PopupLoading, PopupID.PopupSetting, PopupID.PopupSettingInGame };
        return manager;
    }

    /// <summary>Whether a template exists for the popup, so that a screen can leave out a way to a popup not in the game yet.</summary>
    public static bool HasTemplate(PopupID id) => Templates.IsRegistered("Popups/" + id);

    protected override void Awake()
    {
        base.Awake();
        canvas ??= GetComponent<Canvas>();
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(PreLoad());
    }

    private IEnumerator PreLoad()
    {
        foreach (var id in preInstantsPopups)
        {
            // One template a frame, so that the first opening of each stalls no frame.
            yield return null;
            if (GetPopup(id) is null)
            {
                Create(id);
            }
        }

        isInit = true;
    }

    public Popup? GetPopup(PopupID popupID)
    {
        foreach (var popup in popups)
        {
            if (popup && popup.popupID == popupID)
            {
                return popup;
            }
        }

        return null;
    }

    /// <summary>Whether any popup is open (or still closing).</summary>
    public bool hasPopup => popups.Exists(p => p && p.GameObject.ActiveInHierarchy);

    /// <summary>
    /// Shows the popup, made from its template the first time. The callback runs before the popup's show step,
    /// so callers set the popup up in it. An open popup is neither shown again nor handed to the callback; one
    /// that is still closing stays open and is shown again. A popup whose template does not exist yet opens
    /// nothing (said once in the log). Answers the popup shown, or none.
    /// </summary>
    public T? OpenPopup<T>(PopupID popupID, Action<T>? onOpened = null)
        where T : Popup
    {
        var popup = GetPopup(popupID) ?? Create(popupID);
        if (popup is null)
        {
            return null;
        }

        if (popup.GameObject.ActiveInHierarchy)
        {
            if (!popup.isClosing)
            {
                return null;
            }

            popup.CancelClose();
        }

        return Show(popupID, popup, onOpened, null);
    }

    /// <summary>Opens the popup with <see cref="OpenPopup{T}"/>'s rules, making a missing one over frames behind the waiting indicator.</summary>
    public void OpenSyncPopup<T>(PopupID popupID, Action<T>? onOpened, float delay)
        where T : Popup => StartCoroutine(IEOpenSyncPopup(popupID, onOpened, delay));

    public IEnumerator IEOpenSyncPopup<T>(PopupID popupID, Action<T>? onOpened, float delay)
        where T : Popup
    {
        bool isShowLoading = false;
        var popup = GetPopup(popupID);
        if (popup is null && _loading.Contains(popupID))
        {
            // Another opening is already making it: one popup per id.
            yield return new WaitWhile(() => _loading.Contains(popupID));
            popup = GetPopup(popupID);
        }

        if (popup is null)
        {
            isShowLoading = true;
            OpenPopup<Popup>(PopupID.PopupLoading);
            _loading.Add(popupID);
            yield return null;
            popup = Create(popupID);
            if (popup is not null)
            {
                yield return new WaitForSeconds(delay);
            }

            _loading.Remove(popupID);
        }

        void StopLoading()
        {
            if (isShowLoading)
            {
                isShowLoading = false;
                OnClosePopup<Popup>(PopupID.PopupLoading);
            }
        }

        if (popup is null || !popup || (popup.GameObject.ActiveInHierarchy && !popup.isClosing))
        {
            StopLoading();
            yield break;
        }

        popup.CancelClose();
        Show(popupID, popup, onOpened, StopLoading);
    }

    /// <summary>Closes the popup when it is open, first handing it to the callback.</summary>
    public void OnClosePopup<T>(PopupID popupID, Action<T>? onOpened = null)
        where T : Popup
    {
        var popup = GetPopup(popupID);
        if (popup is null || !popup.GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (onOpened is not null && popup is T typed)
        {
            onOpened(typed);
        }

        popup.Close();
    }

    /// <summary>
    /// Closes the top-most open popup, unless it is the level-won popup or already closing (then nothing closes,
    /// not even the popups beneath it).
    /// </summary>
    public void CloseCurrentPopup()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).GameObject;
            if (!child.ActiveInHierarchy || child.GetComponent<Popup>() is not { } popup)
            {
                continue;
            }

            if (popup.isPopupGameWin || popup.isClosing)
            {
                return;
            }

            popup.Close();
            StartCoroutine(popup.IEClose());
            return;
        }
    }

    /// <summary>
    /// Puts the popups on the scene's interface camera, above the scene's own interface, and hides every popup at
    /// once (no close animation, no close listeners): a new scene starts with none open.
    /// </summary>
    public void OnSetupCamera(Camera? camera)
    {
        if (canvas is { } c && c)
        {
            c.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            c.WorldCamera = camera;
            c.PlaneDistance = PlaneDistance;
            c.SortingLayerName = SortingLayer;
            c.SortingOrder = SortingOrder;
        }

        foreach (var popup in popups)
        {
            if (popup && popup.GameObject.ActiveSelf)
            {
                popup.GameObject.SetActive(false);
            }
        }
    }

    public IEnumerator RoutineWaitPopupShowDone(PopupID popupID, Popup popup)
    {
        yield return null;
        OnShowDone?.Invoke(popupID, popup);
        if (popup && popup.animator is { } a && a)
        {
            yield return new WaitForSeconds(a.CurrentClipLength);
        }
    }

    /// <summary>
    /// The back key: closes the top popup, or in a running battle opens its pause screen; while the reward
    /// presentation covers the window the key is the presentation's.
    /// </summary>
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (!isInit || TutorialManager.IsPlaying || !Input.GetKeyDown(KeyCode.Escape) || FxClaimItemManager.HoldsBackKey)
        {
            return;
        }

        if (hasPopup)
        {
            BackKeyFrame = Time.FrameCount;
            CloseCurrentPopup();
        }
        else if (BaseScene.currentSceneName == SceneName.GameScene && UIControl.instance is { } battle && battle)
        {
            // The battle's interface closes its own menus first and opens the pause screen itself.
            if (battle.OnBack())
            {
                BackKeyFrame = Time.FrameCount;
            }
        }
        else if (BaseScene.currentSceneName == SceneName.GameScene && GameControl.IsGamePlaying())
        {
            BackKeyFrame = Time.FrameCount;
            OpenPopup<PopupSettingInGame>(PopupID.PopupSettingInGame);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        OnShowDone = null;
    }

    private T? Show<T>(PopupID popupID, Popup popup, Action<T>? onOpened, Action? whenOpen)
        where T : Popup
    {
        var typed = popup as T;
        if (typed is null)
        {
            Log.Warning("Popup " + popupID + " is a " + popup.GetType().Name + ", not a " + typeof(T).Name + "; it opens without being set up");
        }
        else
        {
            onOpened?.Invoke(typed);
        }

        if (whenOpen is not null)
        {
            popup.onOpen += whenOpen;
        }

        popup.OnShow();
        popup.Transform.SetAsLastSibling();
        StartCoroutine(RoutineWaitPopupShowDone(popupID, popup));
        return typed;
    }

    private Popup? Create(PopupID popupID)
    {
        var template = Resources.Load(path + popupID);
        var made = template is null ? null : Instantiate(template, Transform);
        var popup = made?.GetComponent<Popup>();
        if (popup is null)
        {
            if (made is not null)
            {
                Destroy(made);
            }

            if (_missing.Add(popupID))
            {
                Log.Warning("Popup " + popupID + " has no template \"" + path + popupID + "\" yet; it does not open");
            }

            return null;
        }

        popup.popupID = popupID;
        if (made!.ActiveSelf)
        {
            made.SetActive(false);
        }

        popups.Add(popup);

        return popup;
    }
}
