using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The scene-loading overlay with its progress bar. Every scene change of the game goes through
/// <see cref="LoadScene"/>; the overlay outlives the scenes it loads.
/// </summary>
public class Loader : Behaviour
{
    public const string TemplatePath = "Misc/UILoader";
    public const int SortingOrder = 100;

    public Image? img_LoadingBar;
    public Label? txt_LoadingPercent;
    public Button? btn_Next;
    public AsyncOperation? asyncOperation;
    public Action? onBtnNext;
    public static Loader? instance;

    private bool _waitingForContinue;

    /// <summary>From <see cref="LoadScene"/> until the overlay hides again; further loads are ignored meanwhile.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>The one overlay, made from its template on first use; every call clears a pending continue action.</summary>
    public static Loader GetInstance()
    {
        if (instance is not { } l || !l)
        {
            var template = Resources.Load(TemplatePath);
            var go = template is not null ? Instantiate(template) : new GameObject("UILoader");
            instance = go.GetComponent<Loader>() ?? go.AddComponent<Loader>();
            DontDestroyOnLoad(go);
        }

        instance.onBtnNext = null;
        return instance;
    }

    /// <summary>
    /// Shows the overlay and loads the scene in the background from the next frame, showing the progress. With
    /// <paramref name="autoContinue"/> the scene comes up as soon as it is loaded, else once the player
    /// continues. A call while a load runs is ignored; a scene that does not exist is logged and the current
    /// scene stays.
    /// </summary>
    public void LoadScene(string sceneName, bool autoContinue)
    {
        if (IsLoading)
        {
            Log.Info("Already loading " + (asyncOperation?.SceneName ?? "a scene") + "; " + sceneName + " is not loaded");
            return;
        }

        if (!SceneManager.IsRegistered(sceneName))
        {
            Log.Error("The loader cannot load the scene '" + sceneName + "': there is no such scene; staying in " + SceneManager.GetActiveScene().Name);
            return;
        }

        IsLoading = true;
        if (GameObject.GetComponent<Canvas>() is { } canvas)
        {
            canvas.SortingLayerName = PopupManager.SortingLayer;
            canvas.SortingOrder = SortingOrder;
        }

        _waitingForContinue = false;
        GameObject.SetActive(true);
        SetBar(0);
        if (txt_LoadingPercent is { } label && label)
        {
            Tweens.Kill(label);
            label.Alpha = 1f;
        }

        SetText("Loading...");
        SetNext(false);
        if (!autoContinue)
        {
            onBtnNext = () =>
            {
                if (asyncOperation is { } op)
                {
                    op.AllowSceneActivation = true;
                }
            };
        }

        StartCoroutine(RoutineLoadScene(sceneName, autoContinue));
    }

    private IEnumerator RoutineLoadScene(string sceneName, bool autoContinue)
    {
        yield return null;
        asyncOperation = SceneManager.LoadSceneAsync(sceneName);
        asyncOperation.AllowSceneActivation = autoContinue;
        while (true)
        {
            if (asyncOperation.IsDone)
            {
                OnContinue();
                yield break;
            }

            float p = asyncOperation.Progress;
            SetText("Loading progress: " + ((p + 0.1f) * 100).ToString("0", CultureInfo.InvariantCulture) + "%");
            SetBar(p + 0.1f);
            if (p >= 0.9f && !autoContinue)
            {
                SetText("Press any key to continue...");
                if (txt_LoadingPercent is { } label && label)
                {
                    label.FadeTo(0.3f, 2f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true).SetTarget(label);
                }

                SetNext(true);
                _waitingForContinue = true;
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>Lets a held scene come up (the continue button, or any key), then hides the overlay a frame later.</summary>
    public void OnContinue()
    {
        _waitingForContinue = false;
        SetNext(false);
        onBtnNext?.Invoke();
        StartCoroutine(RoutineWaitAndInactive());
    }

    protected override void Update()
    {
        base.Update();
        if (_waitingForContinue && Input.AnyKeyDown)
        {
            OnContinue();
        }
    }

    private IEnumerator RoutineWaitAndInactive()
    {
        yield return null;
        if (txt_LoadingPercent is { } label && label)
        {
            Tweens.Kill(label);
        }

        IsLoading = false;
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Draws the overlay once behind the current screen and hides it again, so that its first real showing
    /// has its pictures and letters ready and does not stall a frame.
    /// </summary>
    public void Prewarm()
    {
        if (IsLoading || GameObject.GetComponent<Canvas>() is not { } canvas)
        {
            return;
        }

        canvas.SortingLayerName = "Default";
        canvas.SortingOrder = -SortingOrder;
        SetText("Loading progress: 100%");
        GameObject.SetActive(true);
        StartCoroutine(RoutinePrewarm(canvas));
    }

    private IEnumerator RoutinePrewarm(Canvas canvas)
    {
        yield return null;
        yield return null;
        canvas.SortingLayerName = PopupManager.SortingLayer;
        canvas.SortingOrder = SortingOrder;
        if (!IsLoading)
        {
            GameObject.SetActive(false);
        }
    }

    private void SetBar(float fill)
    {
        if (img_LoadingBar is { } bar && bar)
        {
            bar.FillAmount = fill;
        }
    }

    private void SetText(string text)
    {
        if (txt_LoadingPercent is { } label && label)
        {
            label.Text = text;
        }
    }

    private void SetNext(bool on)
    {
        if (btn_Next is { } next && next)
        {
            next.Interactable = on;
            next.GameObject.SetActive(on);
        }
    }

    protected override void Awake()
    {
        base.Awake();
        btn_Next?.OnClick.AddListener(OnContinue);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (instance == this)
        {
            instance = null;
        }
    }

    /// <summary>
    /// The overlay's template: an opaque backdrop over the whole window with the game's name, the progress bar
    /// and its text, and the continue button for loads that wait for the player.
    /// </summary>
    public static GameObject BuildTemplate()
    {
        Loader? loader = null;
        var root = Templates.Create("UILoader", go =>
        {
            go.SetActive(false);
            var canvas = go.AddComponent<Canvas>();
            canvas.SortingOrder = SortingOrder;
            canvas.SortingLayerName = PopupManager.SortingLayer;
            canvas.ReferenceResolution = new Vector2(1366f, 768f);
            canvas.MatchWidthOrHeight = 0.5f;
            var r = canvas.RectTransform;
            var back = UiKit.Stretch(UiKit.Picture(r, "Background", UiKit.Backdrop(), Color.White));
            back.RaycastTarget = true;
            // The splash's title, in the same place and sizes, so that the hand-over from the splash is seamless.
            var glow = UiKit.Picture(r, "Glow", UiKit.Glow(), Palette.Blue with { A = 0.24f });
            UiKit.PlaceCentre(glow.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 80f), new Vector2(1100f, 560f));

            var title = UiKit.Text(r, "VARN", 120f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
            title.Effect = TextEffect.Shadow;
            title.EffectColor = new Color(0f, 0f, 0f, 0.5f);
            title.EffectDistance = new Vector2(0f, -5f);
            UiKit.PlaceCentre(title.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), new Vector2(800f, 150f));
            var tagline = UiKit.Text(r, "TOWER DEFENCE", 24f, Palette.Gold, bold: true, TextAnchor.MiddleCenter);
            UiKit.PlaceCentre(tagline.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 36f), new Vector2(500f, 32f));

            var track = UiKit.Picture(r, "Loading bar", UiKit.Rounded(12f), Palette.Well);
            UiKit.PlaceCentre(track.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -70f), new Vector2(560f, 24f));
            var fill = UiKit.Picture(track.RectTransform, "Fill", UiSprites.Gradient(Palette.Gold, new Color(0.93f, 0.48f, 0.16f), horizontal: true), Color.White);
            fill.RectTransform.Stretch(4f, 4f, 4f, 4f);
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Horizontal;
            fill.FillAmount = 0f;
            var rim = UiKit.Picture(track.RectTransform, "Rim", UiKit.RoundedRing(12f), new Color(1f, 1f, 1f, 0.18f));
            rim.RectTransform.Stretch();

            var text = UiKit.Text(r, "Loading...", 18f, Palette.Muted, align: TextAnchor.MiddleCenter);
            UiKit.PlaceCentre(text.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -108f), new Vector2(560f, 26f));

            var next = UiKit.TextButton(r, "Continue", Palette.Gold, UiSymbols.Play(), dark: true);
            UiKit.PlaceCentre(next.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -176f), new Vector2(220f, 54f));
            next.Interactable = false;
            next.GameObject.SetActive(false);

            loader = go.AddComponent<Loader>();
            loader.img_LoadingBar = fill;
            loader.txt_LoadingPercent = text;
            loader.btn_Next = next;
        });
        return root;
    }
}
