/*
 * Routes the pointer every frame, unless TowerManager runs a drag phase of its own. A press goes
 * to OnCursorDown and may set _pressStart, a release fires a waiting booster, and
 * UpdateDragDropSwitch comes last, turning a held press into EnterDragDrop and a release into
 * ExitDragDrop, which calls Switch. The press point, isDragDropping and the dndTower fields carry
 * a drag between these steps. Events subscribed in OnEnable drive the life flash, the opening fade
 * and the end of the battle. The static mode queries go through Live and fall back to defaults
 * when no control exists.
 */
using Varn.Engine;
using Varn.Engine.Rendering;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The spine of the battle's interface. It turns the pointer into battle actions (a tap on a build platform
/// opens the build menu, a tap while a booster waits for its target fires it, a press held or dragged on a
/// platform picks its tower up and drops it on another platform for a fee), fades the battle's canvases in,
/// flashes red when life is lost, counts the end of a battle towards the missions and then opens the
/// end-of-battle popups. The back key closes its topmost menu, else opens the pause screen.
/// </summary>
public class UIControl : StaticInstance<UIControl>
{
    public const float DefaultScaleReferenceWidth = 1366f;
    public const string TextInsufficient = "insufficient resources!";

    public enum _BuildMode
    {
        PointNBuild = 0,
        DragNDrop = 1,
    }

    public enum _TargetMode
    {
        DragNDrop = 0,
        SelectNDeploy = 1,
    }

    public bool touchMode;
    public _BuildMode buildMode = _BuildMode.PointNBuild;
    public bool IsFastBuild;
    public bool IsUseQelBuildMenu = true;
    public bool usePieMenuForBuild;
    public _TargetMode targetMode = _TargetMode.DragNDrop;
    public bool alwaysShowHPOverlay;
    public float scaleReferenceWidth = DefaultScaleReferenceWidth;

    /// <summary>The interface objects that are hidden for screen captures.</summary>
    public List<GameObject> hideMarketingObjets = new();

    public bool wasCursorOnUI;
    /// <summary>
    /// Made invisible in Awake and faded in by OnSpawnCreep; a group that is also in
    /// canvasShowOnStart appears earlier, when the camera move ends.
    /// </summary>
    public CanvasGroup?[] allCanvas = Array.Empty<CanvasGroup?>();
    public CanvasGroup?[] canvasShowOnStart = Array.Empty<CanvasGroup?>();
    public bool isShownAllCanvas;
    public Image? img_EffectLostLife;
    /// <summary>
    /// The life last reported. Because it starts at 10000, a first report of 20 looks like a loss,
    /// and only the HasGameStarted test in LifeChangedHandler keeps that from flashing before the
    /// battle.
    /// </summary>
    public int currentLife = 10000;
    public bool IsUsingDragDropSwitch = true;
    /// <summary>
    /// Seconds a press must be held on a platform to start a drag even if the pointer does not
    /// move.
    /// </summary>
    public float timePressTestDrag = 1;

    /// <summary>How far the pointer travels from where it went down before a switch drag starts, in hundredths of the window's height.</summary>
    public float distanceTestDrag = 2;

    public bool isDragDropping;
    public Vector3? lastFrameMousePos;
    public float testDragCooldown;
    public BuildPlatform? movingPlatform;
    /// <summary>
    /// The copy that follows the pointer. This class owns it and must destroy it: on exit, before
    /// making a new one, and in OnDestroy.
    /// </summary>
    public UnitTower? dndTowerFake;
    /// <summary>
    /// The real tower, or the platform's preview when no tower stands there. It stays in place
    /// during the drag; only its skin is hidden.
    /// </summary>
    public UnitTower? dndTower;
    public bool dndTowerIsActive;
    public bool dndTowerIsPreview;
    /// <summary>
    /// Price for each tower moved, so exchanging two towers costs twice this.
    /// </summary>
    public float _switchTowerFee;
    public int feeCount;

    /// <summary>A booster chosen in select-and-deploy mode that fires at the next release over the battlefield; -1 none.</summary>
    public static int pendingAbilityIdx = -1;

    private Coroutine? _switchRoutine;
    private bool _menuAnswer = true;

    // Where the press that may become a switch drag went down; none when it began over the interface, while the
    // battle was paused, off every platform, or while a booster waited for its target.
    private Vector3? _pressStart;

    // The picked-up tower's skin is hidden while its copy follows the pointer, and shown again as it was.
    private bool _dndSkinActive = true;

    protected override InstanceWins Wins => InstanceWins.Last;

    /// <summary>The build menu's answer to the last tap, taken one frame after that tap.</summary>
    public bool isBuildMenuThisFrame { get; private set; } = true;

    // ---- static queries ----------------------------------------------------------------------------

    public static float GetScaleReferenceWidth() => Live is { } i ? i.scaleReferenceWidth : DefaultScaleReferenceWidth;

    public static bool InTouchMode() => Live is { } i && i.touchMode;

    public static bool UsePointNBuildMode() => Live is { } i && i.buildMode == _BuildMode.PointNBuild;

    public static bool UseDragNDropMode() => Live is { } i && i.buildMode == _BuildMode.DragNDrop;

    public static bool UsePieMenuForBuild() => Live is { } i && i.usePieMenuForBuild;

    public static bool UseDragNDropTgtMode() => Live is { } i && i.targetMode == _TargetMode.DragNDrop;

    public static bool UseSelectNDeployTgtMode() => Live is { } i && i.targetMode == _TargetMode.SelectNDeploy;

    public static bool AlwaysShowHPOverlay() => Live is { } i && i.alwaysShowHPOverlay;

    public static bool ShowTextOverlay() => true;

    /// <summary>
    /// Covers both ways of aiming: the ability manager waiting for a target, and an index pending
    /// from select-and-deploy mode.
    /// </summary>
    public static bool InTargetSelectionMode() => BoosterInTargetSelection() || pendingAbilityIdx >= 0;

    public static int GetPendingAbilityIdx() => pendingAbilityIdx;

    /// <summary>True while the interface moves a tower with its own drag switch.</summary>
    public static bool UsingDragDropSwitch() => Live is { } i && i.IsUsingDragDropSwitch;

    /// <summary>
    /// Gives null for a destroyed instance too, so the static members never touch a dead object.
    /// </summary>
    private static UIControl? Live => instance is { } i && i ? i : null;

    // ---- static commands ---------------------------------------------------------------------------

    /// <summary>A booster button asks for its booster's target.</summary>
    public static void SelectAbility(int idx)
    {
        // In drag mode the ability manager takes the booster at once; otherwise a coroutine first
        // waits for the button to be released. Without a live control neither path runs.
        if (UseDragNDropTgtMode())
        {
            BoosterSelect(idx);
        }
        else if (Live is { } ui)
        {
            ui.StartCoroutine(ui._SelectAbility(idx));
        }
    }

    public static void ClearSelectedAbility()
    {
        pendingAbilityIdx = -1;
        if (BoosterInTargetSelection())
        {
            BoosterClearSelect();
        }
    }

    // ---- life cycle ----------------------------------------------------------------------------------

    protected override void Awake()
    {
        base.Awake();
        // The field is static and outlives this object, so a booster left pending in one battle
        // would still be waiting in the next.
        pendingAbilityIdx = -1;
        foreach (var group in allCanvas)
        {
            if (group is { } g && g)
            {
                // Alpha alone would leave an invisible canvas catching the pointer, so raycasts go
                // off too; FadeInGroup turns both back on.
                g.Alpha = 0;
                g.BlocksRaycasts = false;
            }
        }

        _switchTowerFee = GameConfigTable.SwitchTowerFee;
    }

    protected override void Start()
    {
        base.Start();
        if (TowerManager.UseFreeFormMode() && buildMode == _BuildMode.PointNBuild)
        {
            Log.Warning("PointNBuild mode is not supported when using FreeFormMode in TowerManager, changed to DragNDrop instead");
            buildMode = _BuildMode.DragNDrop;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Removing before adding keeps each handler attached once, even if it was already there; a
        // double handler would, for example, count the missions twice at game over.
        Tarnak.onNewBuildableE -= UIBuildButton.NewBuildable;
        Tarnak.onNewBuildableE += UIBuildButton.NewBuildable;
        Tarnak.onNewAbilityE -= UIAbilityButton.NewAbility;
        Tarnak.onNewAbilityE += UIAbilityButton.NewAbility;
        Tarnak.onGameOverE -= OnGameOver;
        Tarnak.onGameOverE += OnGameOver;
        Tarnak.onReplaceBuildableE -= UIBuildButton.ReplaceBuildable;
        Tarnak.onReplaceBuildableE += UIBuildButton.ReplaceBuildable;
        Tarnak.onLifeChangedE -= LifeChangedHandler;
        Tarnak.onLifeChangedE += LifeChangedHandler;
        CameraControl.OnAnimComplete -= OnAnimComplete;
        CameraControl.OnAnimComplete += OnAnimComplete;
    }

    /// <summary>
    /// The events belong to other classes, so handlers left attached would still be called on a
    /// disabled control. Every subscription added in OnEnable needs its counterpart here.
    /// </summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        Tarnak.onNewBuildableE -= UIBuildButton.NewBuildable;
        Tarnak.onNewAbilityE -= UIAbilityButton.NewAbility;
        Tarnak.onGameOverE -= OnGameOver;
        Tarnak.onReplaceBuildableE -= UIBuildButton.ReplaceBuildable;
        Tarnak.onLifeChangedE -= LifeChangedHandler;
        CameraControl.OnAnimComplete -= OnAnimComplete;
    }

    protected override void Update()
    {
        base.Update();
        // Nothing below runs during that phase, so wasCursorOnUI keeps its earlier value and no
        // switch drag can start from here.
        if (TowerManager.InDragNDropPhase())
        {
            return;
        }

        int pointer = Input.TouchCount > 0 ? 0 : -1;
        bool onUI = UI.IsCursorOnUI(pointer);
        if (Input.GetMouseButtonDown(0))
        {
            _pressStart = null;
            if (!onUI && !InTargetSelectionMode())
            {
                OnCursorDown(null);
                if (!GameControl.IsGamePaused() && !GameControl.IsGameOver())
                {
                    var pointerPos = new Vector3(Input.MousePosition, 0);
                    if (TowerManager.GetSelectInfo(pointerPos, -1, 1, 1).platform is { } p && p)
                    {
                        _pressStart = pointerPos;
                    }
                }
            }
        }

        // wasCursorOnUI still holds the answer of the previous frame here, as it is refreshed only
        // after this check.
        if (Input.GetMouseButtonUp(0) && !wasCursorOnUI)
        {
            if (BoosterInTargetSelection())
            {
                OnCursorDownAbilityTargetMode(-1);
            }
            else if (pendingAbilityIdx >= 0)
            {
                // Cleared before firing, so a pending booster gets a single try: a release on an
                // invalid target uses up the selection as well.
                int idx = pendingAbilityIdx;
                pendingAbilityIdx = -1;
                OnCursorDownAbilityTargetMode(idx);
            }
        }

        if (Input.GetMouseButtonDown(1))
        {
            UIAbilityButton.ClearSelect();
        }

        wasCursorOnUI = onUI;
        // Runs after the press handling above, so it sees the _pressStart of this same frame.
        UpdateDragDropSwitch();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The copy is a separate object in the scene and would stay behind if the control were
        // destroyed in the middle of a drag.
        if (dndTowerFake is { } fake && fake)
        {
            Destroy(fake.GameObject);
        }
    }

    // ---- the road of a tap ---------------------------------------------------------------------------

    /// <summary>A tap on the battlefield; the tutorial hands in a prepared selection to play a tap on a platform.</summary>
    public void OnCursorDown(SelectInfo? sInfo)
    {
        sInfo ??= TowerManager.GetSelectInfo(new Vector3(Input.MousePosition, 0), -1, 1, 1);
        // With this flag the build menu alone answers the tap, whether or not it opens, and the
        // tower and build button code below is not reached.
        if (IsUseQelBuildMenu)
        {
            bool shown = BuildMenu.instance is { } menu && menu && menu.Show(sInfo);
            SetBuildMenuAnswer(shown);
            return;
        }

        bool towerSelected = false;
        // A tower at the point is tested first, so tapping an occupied spot selects the tower and
        // never tries to build.
        if (sInfo.HasValidPoint() && sInfo.GetTower() is { } tower)
        {
            SelectControl.SelectUnit(tower);
            UITowerSelect.Show(tower, false);
            towerSelected = true;
        }
        else if (sInfo.HasValidPoint() && buildMode == _BuildMode.PointNBuild && sInfo.AvailableForBuild())
        {
            bool acted = false;
            if (IsFastBuild)
            {
                // Builds the first tower in the list. If the list is empty, acted stays false and
                // the tap falls through to the code that closes the open menus.
                if (sInfo.platform is { } p && p && QelExtensions.GetTowersCanBuildNow(p) is { Count: > 0 } now)
                {
                    TowerManager.BuildTower(now[0], p, sInfo.nodeID, true);
                    acted = true;
                }
            }
            else
            {
                UIBuildButton.Show(sInfo, false);
                if (sInfo.platform is { } p && p)
                {
                    SelectControl.SelectNode(p, sInfo.nodeID);
                }

                acted = true;
            }

            if (acted)
            {
                // Drops only the tower selection and returns, because going on would clear the
                // node just selected and hide the build buttons just shown.
                SelectControl.ClearUnit();
                UITowerSelect.Hide(false);
                return;
            }
        }

        if (buildMode == _BuildMode.PointNBuild)
        {
            // Reached when the tap built nothing and opened no build buttons, so leftovers of an
            // earlier tap are closed; a tower selected above keeps its panel.
            SelectControl.ClearNode();
            UIBuildButton.Hide(false);
        }

        if (!towerSelected)
        {
            SelectControl.ClearUnit();
            UITowerSelect.Hide(false);
        }
    }

    // The flag takes the latest answer one frame after it was given; two taps in a row leave the second one's.
    private void SetBuildMenuAnswer(bool shown)
    {
        _menuAnswer = shown;
        // A waiting coroutine reads _menuAnswer when it resumes, so storing the new answer is
        // enough. With the flag true, a tap giving false starts the wait; if a second answer of
        // true arrives before it ends, the flag stays true.
        if (_switchRoutine is { IsDone: false })
        {
            return;
        }

        if (shown != isBuildMenuThisFrame)
        {
            _switchRoutine = StartCoroutine(waitAndSwitch());
        }
    }

    private IEnumerator waitAndSwitch()
    {
        yield return null;
        isBuildMenuThisFrame = _menuAnswer;
    }

    /// <summary>Fires the booster (-1: the booster waiting for its target) at the pointer.</summary>
    public void OnCursorDownAbilityTargetMode(int abilityIdx)
    {
        if (!BoosterFireAtPointer(abilityIdx))
        {
            Log.Info("target not valid");
        }
    }

    private IEnumerator _SelectAbility(int idx)
    {
        // Waits until the press that chose the booster is released, then one frame more. Setting
        // the index earlier would let Update take that same release as the shot at a target.
        while (Input.GetMouseButton(0))
        {
            yield return null;
        }

        yield return null;
        pendingAbilityIdx = idx;
    }

    // ---- the back key --------------------------------------------------------------------------------

    /// <summary>
    /// The back key in a battle with no popup open: closes the topmost of the interface's own menus, else opens
    /// the pause screen; at the end of a battle shown without its popups it leaves for the menu. True when it acted.
    /// </summary>
    public bool OnBack()
    {
        // The order of these checks decides what closes first, and each press of the key closes
        // one layer, so a new menu must be placed by what it covers.
        if (UIPerkScreen.IsShown())
        {
            UIPerkScreen.Hide();
            return true;
        }

        if (UIPauseScreen.IsShown())
        {
            UIPauseScreen.Hide();
            return true;
        }

        if (UIGameOverScreen.IsShown())
        {
            UIGameOverScreen.instance!.OnMenuButton(UIGameOverScreen.instance.GameObject, -1);
            return true;
        }

        if (InTargetSelectionMode())
        {
            UIAbilityButton.ClearSelect();
            ClearSelectedAbility();
            return true;
        }

        if (BuildMenu.instance is { } menu && menu && menu.IsShowing)
        {
            menu._Hide();
            // The menu closes here without a tap, so the flag has to be told separately.
            SetBuildMenuAnswer(false);
            return true;
        }

        if (UITowerSelect.instance is { showing: true })
        {
            SelectControl.ClearUnit();
            UITowerSelect.Hide(false);
            return true;
        }

        if (UIBuildButton.instance is { IsShowing: true })
        {
            SelectControl.ClearNode();
            UIBuildButton.Hide(false);
            return true;
        }

        // Returning false tells the caller that the key was not used: the battle is over, already
        // paused or not yet set up.
        if (GameControl.IsGameOver() || GameControl.IsGamePaused() || !QelGameControl.HasInstance || !QelGameControl.Instance.IsSetUp)
        {
            return false;
        }

        UIHUDButton.OpenPause();
        return true;
    }

    // ---- tower switching by drag and drop ------------------------------------------------------------

    public void UpdateDragDropSwitch()
    {
        if (!IsUsingDragDropSwitch)
        {
            return;
        }

        // Runs on every left release, drag or not, so the press point and the hold time are
        // cleared before the next press.
        if (Input.GetMouseButtonDown(1) || Input.GetMouseButtonUp(0))
        {
            ExitDragDrop();
            return;
        }

        var pointer = new Vector3(Input.MousePosition, 0);
        if (isDragDropping)
        {
            if (dndTowerFake is { } fake && fake && CameraControl.GetMainCam() is { } cam)
            {
                // The third coordinate is depth: the copy hangs 15 units in front of the camera.
                fake.Transform.Position = cam.ScreenToWorldPoint(pointer + new Vector3(0, 0, 15));
            }
        }
        else if (Input.GetMouseButton(0) && lastFrameMousePos is not null && _pressStart is { } start)
        {
            // lastFrameMousePos is null in the frame of the press, so hold time counts from the
            // next frame on.
            testDragCooldown += Time.DeltaTime;
            // With the default 2 and a window 1080 pixels high, the drag starts after 21.6 pixels.
            // The lower bound of 1 keeps a window height of zero from making the threshold zero.
            float threshold = distanceTestDrag * Math.Max(1, Screen.Height) / 100f;
            // Forgetting the press means a button held through a pause cannot start a drag
            // afterwards; a new press is needed.
            if (GameControl.IsGamePaused() || GameControl.IsGameOver())
            {
                _pressStart = null;
            }
            else if (Vector3.Distance(pointer, start) >= threshold || testDragCooldown >= timePressTestDrag)
            {
                EnterDragDrop();
            }
        }

        if (Input.GetMouseButton(0))
        {
            lastFrameMousePos = pointer;
        }
    }

    /// <summary>Whether the pointer is held on a platform (a tower may be picked up) or drags a tower.</summary>
    public static bool HoldsPointer() =>
        Live is { } ui && ui.IsUsingDragDropSwitch && (ui.isDragDropping || ui._pressStart is not null);

    /// <summary>
    /// Picks up what stands at the press point. An empty platform can be dragged too: no copy is
    /// made, but movingPlatform is set, so Switch still runs on release and can bring the other
    /// platform's tower over.
    /// </summary>
    public void EnterDragDrop()
    {
        if (BuildMenu.instance is { } menu && menu)
        {
            menu._Hide();
        }

        isDragDropping = true;
        TowerManager.HideSampleTower();
        if (dndTowerFake is { } old && old)
        {
            Destroy(old.GameObject);
        }

        dndTowerFake = null;
        // Looks where the press began, not where the pointer is now, since by this time it may
        // have moved onto a neighbouring platform.
        var info = TowerManager.GetSelectInfo(_pressStart ?? new Vector3(Input.MousePosition, 0), -1, 1, 1);
        if (info.platform is not { } platform || !platform)
        {
            return;
        }

        movingPlatform = platform;
        // Node 0 is the only one used for switching, here and in Switch; a platform without nodes
        // counts as having no tower.
        var standing = platform.nodeGraph.Length > 0 ? platform.GetNode(0).occupiedTower : null;
        dndTower = standing is { } s && s ? s : platform.buildChecker?.preview is { } pv && pv ? pv : null;
        if (dndTower is not { } real)
        {
            return;
        }

        dndTowerIsActive = real.GameObject.ActiveSelf;
        dndTowerIsPreview = real.isPreview;
        // Copied before the skin is hidden below, so the copy keeps a visible skin, and activated
        // because the source may be an inactive preview.
        var copy = Instantiate(real);
        copy.GameObject.SetActive(true);
        copy.isPreview = true;
        copy.Transform.Rotation = real.Transform.Rotation;
        // Without its colliders the copy cannot be hit by physics queries while it hangs under the
        // pointer.
        foreach (var collider in copy.GetComponentsInChildren<Varn.Engine.Physics.Collider>(includeInactive: true))
        {
            collider.Enabled = false;
        }

        if (real.currentSkin is { } skin && skin)
        {
            copy.GameObject.Name = skin.GameObject.Name + " Fake";
            _dndSkinActive = skin.GameObject.ActiveSelf;
            skin.GameObject.SetActive(false);
        }

        dndTowerFake = copy;
    }

    /// <summary>
    /// Ends a drag and resets all its state; calling it with no drag under way only clears the
    /// press. Switch must run before the copy is destroyed and movingPlatform is cleared, as it
    /// needs the platform and starts the landing jump at the copy's position.
    /// </summary>
    public void ExitDragDrop()
    {
        TowerManager.ExitDragNDropPhase();
        testDragCooldown = 0;
        lastFrameMousePos = null;
        bool wasDragging = isDragDropping;
        isDragDropping = false;
        _pressStart = null;
        if (wasDragging && movingPlatform is { } from && from)
        {
            Switch(from);
        }

        movingPlatform = null;
        if (dndTower is { } real && real)
        {
            if (real.currentSkin is { } skin && skin)
            {
                skin.GameObject.SetActive(_dndSkinActive);
            }

            real.isPreview = dndTowerIsPreview;
        }

        dndTower = null;
        if (dndTowerFake is { } fake && fake)
        {
            Destroy(fake.GameObject);
        }

        dndTowerFake = null;
    }

    private void Switch(BuildPlatform from)
    {
        int pointer = Input.TouchCount > 0 ? 0 : -1;

        // A release over a popup, or while one holds the battle, moves nothing behind it.
        var target = UI.IsCursorOnUI(pointer) || GameControl.IsGamePaused() || GameControl.IsGameOver()
            ? null
            : TowerManager.GetSelectInfo(new Vector3(Input.MousePosition, 0), -1, 1, 1).platform;
        // A drop off any platform, on the starting one, or on one without nodes moves nothing and
        // costs nothing, but listeners still hear that the drag failed.
        if (target is not { } to || !to || to == from || from.nodeGraph.Length == 0 || to.nodeGraph.Length == 0)
        {
            Tarnak.OnDragDropTower(false);
            return;
        }

        var nodeFrom = from.GetNode(0);
        var nodeTo = to.GetNode(0);
        var towerFrom = nodeFrom.occupiedTower is { } a && a ? a : null;
        var towerTo = nodeTo.occupiedTower is { } b && b ? b : null;
        // Only standing towers count, not previews. At a fee of 50, exchanging two towers costs
        // 100, moving one costs 50 and moving just previews is free, as is everything before the
        // game has started.
        feeCount = (towerFrom is null ? 0 : 1) + (towerTo is null ? 0 : 1);
        float fee = GameControl.HasGameStarted() ? _switchTowerFee * feeCount : 0;
        if (fee > 0)
        {
            var price = new List<float> { fee };
            // Checked before anything is changed, so a refusal leaves both platforms as they were.
            if (!RscManager.HasSufficientRsc(price))
            {
                Tarnak.TextOverlay(TextInsufficient, nodeTo.pos, Color.Red);
                Tarnak.OnDragDropTower(false);
                return;
            }

            RscManager.SpendRsc(price);
            Tarnak.TextOverlay("-" + fee.ToString("0", CultureInfo.InvariantCulture), nodeTo.pos, Color.Red);
        }

        (from.unavailablePrefabIDList, to.unavailablePrefabIDList) = (to.unavailablePrefabIDList, from.unavailablePrefabIDList);
        // The dropped tower lands from where the copy was let go; without a copy it starts from
        // its old node.
        Vector3 dropFrom = dndTowerFake is { } fake && fake ? fake.Transform.Position : nodeFrom.pos;
        // Both nodes are emptied before either is filled, so no tower is set on a node that is
        // still taken. The towers themselves are held in towerFrom and towerTo meanwhile.
        nodeFrom.ClearTower();
        nodeTo.ClearTower();
        if (towerTo is not null)
        {
            nodeFrom.SetTower(towerTo);
        }

        if (towerFrom is not null)
        {
            nodeTo.SetTower(towerFrom);
        }

        if (towerFrom is not null)
        {
            towerFrom.SetBuildPoint(to, 0);
            towerFrom.Transform.JumpTo(nodeTo.pos, 0, 0.1f, null, dropFrom);
        }

        if (towerTo is not null)
        {
            towerTo.SetBuildPoint(from, 0);
            // The tower that makes room hops back in an arc of height 2 over 0.25 s, while the
            // dropped one slides flat in 0.1 s.
            towerTo.Transform.JumpTo(nodeFrom.pos, 2, 0.25f, null);
        }

        var checkFrom = from.buildChecker;
        var checkTo = to.buildChecker;
        var previewFrom = checkFrom?.preview is { } pf && pf ? pf : null;
        var previewTo = checkTo?.preview is { } pt && pt ? pt : null;
        // Previews and halos change places only when both platforms have a build checker;
        // otherwise they stay where they are.
        if (checkFrom is not null && checkTo is not null)
        {
            (checkFrom.preview, checkTo.preview) = (previewTo, previewFrom);
            MovePreview(previewFrom, checkTo, to, nodeTo.pos, dropFrom, 0, 0.1f);
            MovePreview(previewTo, checkFrom, from, nodeFrom.pos, null, 2, 0.25f);
            // Both halo states are read before either is written; otherwise the second would copy
            // the value just set. If only the source halo was on, only the target's is on
            // afterwards.
            bool haloFrom = checkFrom.previewHalo is { } hf && hf && hf.ActiveSelf;
            bool haloTo = checkTo.previewHalo is { } ht && ht && ht.ActiveSelf;
            checkFrom.previewHalo?.SetActive(haloTo);
            checkTo.previewHalo?.SetActive(haloFrom);
        }

        Tarnak.OnDragDropTower(true);
    }

    private static void MovePreview(UnitTower? preview, BuildPlatformMoneyCheck newOwner, BuildPlatform newPlatform, Vector3 to, Vector3? from, float height, float time)
    {
        if (preview is null)
        {
            return;
        }

        preview.buildPlatform = newPlatform;
        preview.Transform.SetParent(newOwner.Transform, true);
        // A hidden preview is placed directly, since nobody would see it jump.
        if (preview.GameObject.ActiveSelf)
        {
            preview.Transform.JumpTo(to, height, time, null, from);
        }
        else
        {
            preview.Transform.Position = to;
        }
    }

    // ---- canvases, life ------------------------------------------------------------------------------

    /// <summary>The level's opening camera move ended: the canvases that show from the start fade in.</summary>
    public void OnAnimComplete()
    {
        foreach (var group in canvasShowOnStart)
        {
            FadeInGroup(group);
        }
    }

    /// <summary>The first wave is under way: the battle's canvases fade in, once.</summary>
    public void OnSpawnCreep()
    {
        if (isShownAllCanvas)
        {
            return;
        }

        // Set before the fade so that later calls return early and do not fade the canvases in
        // again.
        isShownAllCanvas = true;
        foreach (var group in allCanvas)
        {
            FadeInGroup(group);
        }
    }

    private static void FadeInGroup(CanvasGroup? group)
    {
        if (group is not { } g || !g)
        {
            return;
        }

        // Stops a fade still running on the group, so two tweens do not fight over its alpha.
        // Raycasts come on at once, so its buttons react before the half second is over.
        Tweens.Kill(g);
        g.FadeTo(1f, 0.5f);
        g.BlocksRaycasts = true;
    }

    public void BlurFadeIn()
    {
    }

    public void BlurFadeOut()
    {
    }

    public void LifeChangedHandler(int life)
    {
        // Only a drop flashes: going from 20 to 18 does, going back to 20 does not. Killing the
        // earlier fade lets quick losses restart the flash at half strength.
        if (life < currentLife && GameControl.HasGameStarted() && img_EffectLostLife is { } flash && flash)
        {
            Tweens.Kill(flash);
            flash.Alpha = 0.5f;
            flash.FadeTo(0f, 1f);
        }

        // Stored on every report, even without a flash, so the next change is measured from the
        // latest life.
        currentLife = life;
    }

    public void HideUIGame() => SetMarketingObjectsActive(false);

    public void ShowUIGame() => SetMarketingObjectsActive(true);

    private void SetMarketingObjectsActive(bool active)
    {
        foreach (var obj in hideMarketingObjets)
        {
            if (obj != null)
            {
                obj.SetActive(active);
            }
        }
    }

    // ---- end of the battle ---------------------------------------------------------------------------

    public void OnGameOver(bool playerWon)
    {
        // Both missions advance whether the battle is won or lost; the result only goes on to the
        // popup routine. Without a spawn manager the kills count as 0.
        MissionManager.Achieve(MissionID.Play_Campaign, 1);
        MissionManager.Achieve(MissionID.Kill_Enemies, SpawnManager.GetInstance()?.creepKillCount ?? 0);
        StartCoroutine(GameOverRoad.RoutineWaitAndShowPopupGameOver(playerWon));
    }

    // ---- the boosters --------------------------------------------------------------------------------

    private static bool BoosterInTargetSelection() => AbilityManager.InTargetSelectionMode();

    private static void BoosterSelect(int idx) => AbilityManager.SelectAbility(idx);

    private static void BoosterClearSelect() => AbilityManager.ClearSelect();

    // Fires the booster at what lies under the pointer, when the booster manager takes it as a target.
    private static bool BoosterFireAtPointer(int idx)
    {
        var target = AbilityManager.OnCursorDown(Input.MousePosition, idx);
        // Aims at the unit's own position when one was hit, otherwise at the point found under the
        // pointer. An invalid target returns false before the ability is activated.
        return target.valid && AbilityManager.ActivateAbility(idx, target.tgtUnit is { } unit && unit ? unit.GetPos() : target.pos);
    }
}
