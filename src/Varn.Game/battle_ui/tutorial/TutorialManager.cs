using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The one sequencer of the scripted tutorial. It knows from the saved progress which tutorials are finished,
/// starts the next one (its level and scene), plays its steps one after another, each started and ended by
/// tutorial events, drives the focus and dialogue widgets, turns what the battle, the menu and the popups
/// announce into tutorial events, acts for the player where a step asks it to, records finished tutorials and
/// lets the player skip them all. It lives across scene loads.
/// </summary>
public partial class TutorialManager : StaticInstance<TutorialManager>
{
    public const string tutorialSaveFile = "Tutorial.qel";

    /// <summary>The time scale a step that stops the battle runs it at.</summary>
    public const float PausedStepScale = TimeScaleArbiter.SlowMotionScale;

    /// <summary>Seconds of game time the sequencer waits after its creation before it looks at the splash.</summary>
    public const float SetUpDelay = 2f;

    public bool IsABTesting;
    public List<TutorialObject> TutorialToPlay = new();
    public List<TutorialObject> TutorialToPlayAlt = new();
    public Canvas? UITutorialCanvas;
    public UITutorialFocus? UIFocus;
    public UITutorialDialogue? UIDialogue;
    public Image? RaycastBlocker;
    public Button? btn_SkipAllTutorial;

    /// <summary>The running tutorial, a copy of its asset; none when no tutorial runs.</summary>
    public TutorialObject? CurrentTutorial;

    /// <summary>The entry point of every tutorial event.</summary>
    public Action<TutorialEventType>? OnTutorialEvent;

    public bool StepIsStarted;
    public TutorialStep? CurrentStep;
    public Queue<TutorialStep>? Steps;
    public Dictionary<TutorialElementType, UITutorialElement> UIElements = new();
    public Dictionary<TutorialGameCanvas, UITutorialElement> UICanvas = new();
    public TutorialData tutData = new();
    public int highestLvlInTut;

    /// <summary>The time scale seen when the current step slowed the battle.</summary>
    public float CurrentTimeScale;

    public Coroutine? playStepRoutine;
    public List<int> currentRsc = new() { 0 };
    public int currentLife;

    private bool _initialised;
    private bool _registered;

    /// <summary>Whether the current step has slowed the battle (and so must let it run again).</summary>
    private bool _slowed;

    /// <summary>The level of a tutorial that began in a battle and plays after it: set once the battle is left.</summary>
    private int? _levelAfterBattle;

    /// <summary>A sequencer is registered and a tutorial is current; the back key waits meanwhile.</summary>
    public static bool IsPlaying => instance is { } i && i && i.CurrentTutorial is not null;

    /// <summary>Whether the sequencer listens to the game's announcements.</summary>
    public bool IsRegistered => _registered;

    protected override InstanceWins Wins => InstanceWins.First;

    /// <summary>The registered sequencer, else the first one loaded, which is then kept; none when there is none.</summary>
    public static TutorialManager? GetInstance()
    {
        if (instance is { } i && i)
        {
            return i;
        }

        instance = FindObjectOfType<TutorialManager>();
        return instance;
    }

    /// <summary>Whether some tutorial of the list is still to be played. A profile past the tutorials' levels has none left.</summary>
    public bool MustPlayTutorial => TutorialToPlay.Any(t => !IsFinished(t.TutType));

    /// <summary>The player skipped the tutorials.</summary>
    public bool Skipped => tutData.Skipped;

    /// <summary>Starts the first unfinished tutorial of the list; nothing while one plays or when all are finished.</summary>
    public void PlayNextTutorial()
    {
        if (CurrentTutorial is not null)
        {
            return;
        }

        var next = TutorialToPlay.FirstOrDefault(t => !IsFinished(t.TutType));
        if (next is not null)
        {
            PlayTutorial(next.TutType);
        }
    }

    /// <summary>Starts the first tutorial of the list of that type, as a copy; nothing when the list has none.</summary>
    public void PlayTutorial(TutorialType tutType)
    {
        var asset = TutorialToPlay.FirstOrDefault(t => t.TutType == tutType);
        if (asset is null)
        {
            Log.Warning("Tutorial " + tutType + " is not in the list; nothing plays");
            return;
        }

        CurrentTutorial = asset.Copy();
        StartCurrentTut();
    }

    /// <summary>The first-win rewards of a level a tutorial is played on; false and none for a level past the tutorials.</summary>
    public bool GetTutorialRewards(int levelIdx, out List<ItemValue>? rewards)
    {
        rewards = null;
        if (highestLvlInTut < levelIdx)
        {
            return false;
        }

        var tutorial = TutorialToPlay.FirstOrDefault(t => Math.Abs(t.LevelIdxToPlay) == levelIdx);
        if (tutorial is null)
        {
            return false;
        }

        rewards = tutorial.Rewards;
        return true;
    }

    /// <summary>Stores the element under its type, in place of an earlier one.</summary>
    public void AddUIObject(UITutorialElement element)
    {
        if (element.ElementType != TutorialElementType.None)
        {
            UIElements[element.ElementType] = element;
        }
    }

    /// <summary>Stores the canvas under its kind; while a step is current the canvas follows the step's hide and show lists.</summary>
    public void AddCanvasObject(UITutorialElement element)
    {
        if (element.CanvasType == TutorialGameCanvas.None)
        {
            return;
        }

        UICanvas[element.CanvasType] = element;
        if (CurrentStep is { } step)
        {
            if (step.CanvasToHide?.Contains(element.CanvasType) == true)
            {
                SetCanvasOf(element, false);
            }

            if (step.CanvasToShow?.Contains(element.CanvasType) == true)
            {
                SetCanvasOf(element, true);
            }
        }
    }

    public void SaveUserData() => DataPersistent.SaveData(tutorialSaveFile, tutData, true);

    /// <summary>The element registered under a type, when it is still alive.</summary>
    public UITutorialElement? ElementOf(TutorialElementType type) =>
        UIElements.TryGetValue(type, out var e) && e is { IsDestroyed: false } ? e : null;

    /// <summary>The viewport position of an element: an interface element's pivot, or the middle of a battle object's meshes.</summary>
    public static Vector2 CalculateViewportPos(UITutorialElement element)
    {
        if (element.GameObject.GetComponent<RectTransform>() is { } rect)
        {
            var (min, max) = UITutorialFocus.ScreenCorners(rect);
            return UITutorialFocus.ViewportOfPivot(rect, min, max);
        }

        return UITutorialFocus.TryWorldViewportRect(element.GameObject, out var r)
            ? new Vector2((r.XMin + r.XMax) * 0.5f, (r.YMin + r.YMax) * 0.5f)
            : Vector2.Zero;
    }

    protected override void Awake()
    {
        if (instance is { } other && other && !ReferenceEquals(other, this))
        {
            base.Awake();
            DestroyImmediate(GameObject);
            return;
        }

        base.Awake();
        Initialise();
    }

    protected override void Start()
    {
        base.Start();
        if (ReferenceEquals(instance, this))
        {
            StartCoroutine(DeferredSetUp());
        }
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            Unregister();
            EndSlowMotion();
        }

        SceneManager.SceneLoaded -= OnSceneLoaded;

        if (UITutorialCanvas is { IsDestroyed: false } canvas)
        {
            Destroy(canvas.GameObject);
        }

        base.OnDestroy();
    }

    /// <summary>Reads the progress and the lists, once, whichever of creation and the first look-up comes first.</summary>
    private void Initialise()
    {
        if (_initialised)
        {
            return;
        }

        _initialised = true;
        instance = this;
        SceneManager.SceneLoaded += OnSceneLoaded;
        OnTutorialEvent = HandleEvent;
        if (IsABTesting)
        {
            TutorialToPlay = TutorialToPlayAlt;
        }

        var read = DataPersistent.ReadDataExist<TutorialData>(tutorialSaveFile, true);
        if (read is null)
        {
            tutData = new TutorialData();
            SaveUserData();
        }
        else
        {
            tutData = read;
        }

        // Tags that were made before the sequencer register now.
        foreach (var tag in FindObjectsOfType<UITutorialElement>())
        {
            AddUIObject(tag);
            AddCanvasObject(tag);
        }

        highestLvlInTut = TutorialToPlay.Count == 0 ? 0 : TutorialToPlay.Max(t => Math.Abs(t.LevelIdxToPlay));
        if (btn_SkipAllTutorial is { } skip)
        {
            skip.OnClick.RemoveListener(SkipTutorial);
            skip.OnClick.AddListener(SkipTutorial);
            skip.GameObject.SetActive(false);
        }
    }

    private IEnumerator DeferredSetUp()
    {
        yield return new WaitForSeconds(SetUpDelay);
        while (!SplashScene.isLoaded)
        {
            yield return null;
        }

        bool must = MustPlayTutorial;
        if (UITutorialCanvas is { } canvas)
        {
            ShowCanvas(canvas, must);
        }

        UIFocus?.Hide();
        UIDialogue?.Hide();

        if (must)
        {
            Register();
        }

        btn_SkipAllTutorial?.GameObject.SetActive(true);
    }

    private bool IsFinished(TutorialType type) => tutData.FinishedTutorialIdx.Contains(type) || IsPastTheTutorials();

    /// <summary>A profile whose highest level is past the tutorials' last level has no tutorial left to play.</summary>
    private bool IsPastTheTutorials() =>
        UserData.HasInstance && UserData.Instance.levelDataManager is { } levels && levels.highestLevel > highestLvlInTut;

    private void StartCurrentTut()
    {
        var tutorial = CurrentTutorial!;

        // A tutorial that follows another in the middle of a battle waits for the battle's end to change the
        // level played, or the battle would be counted as that other level.
        _levelAfterBattle = null;
        if (string.IsNullOrEmpty(tutorial.PlayFromSceneName) && BaseScene.currentSceneName == SceneName.GameScene && GameControl.instance is { } game && game)
        {
            _levelAfterBattle = tutorial.LevelIdxToPlay;
        }
        else
        {
            SetLevel(tutorial.LevelIdxToPlay);
        }

        if (UITutorialCanvas is { } canvas)
        {
            ShowCanvas(canvas, true);
        }

        if (!string.IsNullOrEmpty(tutorial.PlayFromSceneName))
        {
            Loader.GetInstance().LoadScene(tutorial.PlayFromSceneName, true);
        }

        StepIsStarted = false;
        btn_SkipAllTutorial?.GameObject.SetActive(true);
        Log.Info("Tutorial " + tutorial.TutType + " starts with " + tutorial.Steps.Count.ToString(CultureInfo.InvariantCulture) + " steps");
        if (tutorial.Steps.Count == 0)
        {
            FinishCurrentTutorial();
            return;
        }

        Steps = new Queue<TutorialStep>(tutorial.Steps);
        CurrentStep = Steps.Dequeue();
        if (CurrentStep.TriggerIn == TutorialEventType.None)
        {
            PlayCurrentStep(CurrentStep);
        }
    }

    /// <summary>Only the level played changes; the player's highest level is never lowered by a tutorial.</summary>
    private static void SetLevel(int levelIdx)
    {
        if (!UserData.HasInstance || UserData.Instance.levelDataManager is not { } levels)
        {
            return;
        }

        levels.levelDatas.playingLevel = levelIdx;

        // A tutorial version of a level is recorded as that level, so its win and a skip find the record.
        int level = Math.Abs(levelIdx);
        if (levelIdx < 0 && levels.GetLevelData(level) is null)
        {
            levels.levelDatas.levelDatas.Add(new LevelData(level));
        }
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (_levelAfterBattle is int level && scene.Name != nameof(SceneName.GameScene))
        {
            _levelAfterBattle = null;
            if (CurrentTutorial is not null)
            {
                SetLevel(level);
            }
        }
    }

    private void HandleEvent(TutorialEventType e)
    {
        if (e == TutorialEventType.None)
        {
            return;
        }

        if (CurrentStep is { } step)
        {
            if (e == step.TriggerIn && !StepIsStarted)
            {
                PlayCurrentStep(step);
            }

            if (ReferenceEquals(CurrentStep, step) && e == step.TriggerOut)
            {
                FinishCurrentStep();
                StepIsStarted = false;
                if (Steps is null || Steps.Count == 0)
                {
                    FinishCurrentTutorial();
                }
                else
                {
                    CurrentStep = Steps.Dequeue();
                    if (CurrentStep.TriggerIn == TutorialEventType.None)
                    {
                        PlayCurrentStep(CurrentStep);
                    }
                }
            }
            else if (ReferenceEquals(CurrentStep, step) && step.ConfirmOut && e == step.TriggerOutFail)
            {
                StartCoroutine(DialogueRoutine(true, step.DialogueToShowIfFail, () =>
                {
                    if (playStepRoutine is not null)
                    {
                        StopCoroutine(playStepRoutine);
                        playStepRoutine = null;
                    }

                    if (ReferenceEquals(CurrentStep, step))
                    {
                        StartCoroutine(FocusRoutine(step));
                    }
                }));
            }
        }

        PerformAction(e);
    }

    private void PlayCurrentStep(TutorialStep step)
    {
        StepIsStarted = true;
        if (CurrentTutorial is { } tutorial)
        {
            Log.Info("Tutorial " + tutorial.TutType + ": step " + (tutorial.Steps.IndexOf(step) + 1).ToString(CultureInfo.InvariantCulture)
                + " of " + tutorial.Steps.Count.ToString(CultureInfo.InvariantCulture));
        }

        Raise(step.EventFireWhenStart);
        if (!ReferenceEquals(CurrentStep, step))
        {
            return;
        }

        playStepRoutine = StartCoroutine(StepPlayer(step));
    }

    private IEnumerator StepPlayer(TutorialStep step)
    {
        SetBlocker(!step.HideBlockerWhenStart);
        foreach (var kind in step.CanvasToHide ?? Enumerable.Empty<TutorialGameCanvas>())
        {
            if (CanvasOf(kind) is { } c)
            {
                SetCanvasOf(c, false);
            }
        }

        foreach (var type in step.ElementToHide ?? Enumerable.Empty<TutorialElementType>())
        {
            ElementOf(type)?.GameObject.SetActive(false);
        }

        if (step.DelayAction > 0f)
        {
            yield return new WaitForSeconds(step.DelayAction);
        }

        foreach (var kind in step.CanvasToShow ?? Enumerable.Empty<TutorialGameCanvas>())
        {
            if (CanvasOf(kind) is { } c)
            {
                SetCanvasOf(c, true);
            }
        }

        foreach (var type in step.ElementToShow ?? Enumerable.Empty<TutorialElementType>())
        {
            ElementOf(type)?.GameObject.SetActive(true);
        }

        yield return null;

        if (step.IsPauseGame && !_slowed)
        {
            CurrentTimeScale = Time.TimeScale;
            _slowed = true;
            TimeScaleArbiter.SetSlowMotion(true);
        }

        switch (step.Order)
        {
            case TutorialStepOrder.DialogueFirst:
                SetBlocker(false);
                yield return StartCoroutine(DialogueRoutine(true, step.DialogueToShow, null));
                if (step.ElementToFocus != TutorialElementType.None)
                {
                    yield return StartCoroutine(FocusRoutine(step));
                }
                else if (ReferenceEquals(CurrentStep, step))
                {
                    playStepRoutine = null;
                    Raise(TutorialEventType.OnClickButton);
                }

                break;
            case TutorialStepOrder.FocusFirst:
                yield return StartCoroutine(FocusRoutine(step));
                yield return new WaitForSecondsRealtime(0.1f);
                SetBlocker(false);
                yield return StartCoroutine(DialogueRoutine(true, step.DialogueToShow, null));
                break;
            case TutorialStepOrder.BothAtTheSameTime:
                yield return StartCoroutine(FocusRoutine(step));
                StartCoroutine(DialogueRoutine(false, step.DialogueToShow, null));
                yield return new WaitForSecondsRealtime(0.1f);
                SetBlocker(false);
                break;
        }
    }

    private IEnumerator FocusRoutine(TutorialStep step)
    {
        if (UIFocus is not { } focus)
        {
            yield break;
        }

        if (step.ElementToFocus == TutorialElementType.None)
        {
            focus.Hide();
            yield break;
        }

        var element = ElementOf(step.ElementToFocus);
        if (element is null)
        {
            Log.Error("Tutorial " + (CurrentTutorial?.TutType.ToString() ?? "none") + ": nothing in the scene is tagged " + step.ElementToFocus);
        }

        if (step.IsDrag)
        {
            focus.DragDrop(element, step.FocusMargin, step.FocusOffset, step.HandOffset, ElementOf(step.ElementEndDrag), step.DragTime, step.DragEase);
        }
        else
        {
            focus.Focus(element, step.FocusMargin, step.FocusOffset, step.HandOffset, step.FocusHasAnimation, step.FocusForceUseButton);
        }

        while (!focus.IsFocusEnd)
        {
            yield return null;
        }

        yield return new WaitForSecondsRealtime(0.1f);
    }

    /// <summary>Shows the given lines and waits for them to be read; without lines the box hides and the end action does not run.</summary>
    private IEnumerator DialogueRoutine(bool showBg, List<string>? lines, Action? actionEnd)
    {
        if (UIDialogue is not { } dialogue)
        {
            yield break;
        }

        if (lines is null || lines.Count == 0)
        {
            dialogue.Hide();
            yield break;
        }

        dialogue.StartDialogue(lines, CurrentStep?.NpcOffset ?? Vector2.Zero, showBg);
        while (!dialogue.IsDialogueEnd)
        {
            yield return null;
        }

        actionEnd?.Invoke();
    }

    private void FinishCurrentStep()
    {
        var step = CurrentStep;
        if (playStepRoutine is not null)
        {
            StopCoroutine(playStepRoutine);
            playStepRoutine = null;
        }

        UIFocus?.Hide();
        UIDialogue?.Hide();
        if (step is not null)
        {
            Raise(step.EventFireWhenFinish);
        }

        EndSlowMotion();
        CurrentStep = null;
    }

    private void FinishCurrentTutorial()
    {
        var finished = CurrentTutorial!;
        tutData.FinishedTutorialIdx.Add(finished.TutType);
        SaveUserData();
        Log.Info("Tutorial " + finished.TutType + " finished");
        CurrentTutorial = null;
        CurrentStep = null;
        Steps = null;
        if (UITutorialCanvas is { } canvas)
        {
            canvas.Enabled = false;
        }

        PlayNextTutorial();
        if (MustPlayTutorial)
        {
            return;
        }

        Unregister();
        if (UITutorialCanvas is { } hidden)
        {
            ShowCanvas(hidden, false);
        }
        btn_SkipAllTutorial?.GameObject.SetActive(false);
    }

    /// <summary>Ends the tutorials for good: what they hid comes back, time runs as before, the progress says every tutorial is finished.</summary>
    public void SkipTutorial()
    {
        SkipInBattle();
        if (CurrentTutorial is { } tutorial)
        {
            foreach (var step in tutorial.Steps)
            {
                foreach (var type in step.ElementToHide ?? Enumerable.Empty<TutorialElementType>())
                {
                    ElementOf(type)?.GameObject.SetActive(true);
                }

                foreach (var kind in step.CanvasToHide ?? Enumerable.Empty<TutorialGameCanvas>())
                {
                    if (CanvasOf(kind) is { } c)
                    {
                        SetCanvasOf(c, true);
                    }
                }
            }
        }

        EndSlowMotion();
        StopAllCoroutines();
        playStepRoutine = null;
        UIFocus?.Hide();
        UIDialogue?.Hide();
        CurrentStep = null;
        CurrentTutorial = null;
        Steps = null;
        StepIsStarted = false;
        Unregister();
        if (UITutorialCanvas is { } hidden)
        {
            ShowCanvas(hidden, false);
        }
        tutData = TutorialData.GetFinishData();
        tutData.Skipped = true;
        SaveUserData();
        Log.Info("Tutorials skipped");
    }

    /// <summary>Back to idle: no tutorial, no step, widgets hidden, time as it was. The debug options use it before starting one anew.</summary>
    public void ResetToIdle()
    {
        if (playStepRoutine is not null)
        {
            StopCoroutine(playStepRoutine);
            playStepRoutine = null;
        }

        EndSlowMotion();
        CurrentTutorial = null;
        CurrentStep = null;
        Steps = null;
        StepIsStarted = false;
        UIDialogue?.Hide();
        UIFocus?.Hide();
    }

    /// <summary>Reads the progress file again, as after a reset of the tutorials.</summary>
    public void ReloadProgress()
    {
        tutData = DataPersistent.ReadDataExist<TutorialData>(tutorialSaveFile, true) ?? new TutorialData();
    }

    /// <summary>Listens to the game again (after a reset of the tutorials), showing the canvas.</summary>
    public void Listen()
    {
        if (UITutorialCanvas is { } canvas)
        {
            ShowCanvas(canvas, true);
        }

        Register();
    }

    private void EndSlowMotion()
    {
        if (_slowed)
        {
            _slowed = false;
            TimeScaleArbiter.SetSlowMotion(false);
        }
    }

    private void Raise(TutorialEventType e)
    {
        if (e != TutorialEventType.None && OnTutorialEvent is { } handler)
        {
            handler(e);
        }
    }

    private void SetBlocker(bool blocks)
    {
        if (RaycastBlocker is { } blocker)
        {
            blocker.RaycastTarget = blocks;
        }
    }

    private UITutorialElement? CanvasOf(TutorialGameCanvas kind) =>
        UICanvas.TryGetValue(kind, out var e) && e is { IsDestroyed: false } ? e : null;

    private static void SetCanvasOf(UITutorialElement element, bool on)
    {
        if (element.GameObject.GetComponent<Canvas>() is { } canvas)
        {
            ShowCanvas(canvas, on);
        }
        else
        {
            element.GameObject.SetActive(on);
        }
    }

    /// <summary>
    /// Shows or hides a canvas with its object. A canvas is enabled before its object wakes, so the canvases
    /// inside it find it as their parent and keep their places.
    /// </summary>
    public static void ShowCanvas(Canvas canvas, bool on)
    {
        if (on)
        {
            canvas.Enabled = true;
            canvas.GameObject.SetActive(true);
        }
        else
        {
            canvas.GameObject.SetActive(false);
            canvas.Enabled = false;
        }
    }
}
