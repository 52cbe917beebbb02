/*
 * Schedules, flies and hands over the battle's supply drop. Start checks the unlock level,
 * measures the flight area, subscribes to the wave event and reads the wave count; OnNewWave then
 * calls Run at the trigger wave. Run spawns the balloon, builds a path with GeneratePath and
 * starts the tween kept in _flight, while LateUpdate keeps the button over the balloon. A flight
 * ends either in the tween's completion callback or in OnClick, and each path hides the button and
 * returns the balloon to the pool itself. RegisterTemplates has to run before Create, which looks
 * both templates up by name.
 */
using Varn.Engine;
using Varn.Engine.Rendering;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The supply drop of a battle: once a third of the level's waves has started, a balloon with a crate flies a
/// random loop over the build platforms for 30 seconds, with a button that follows it on the screen. Tapping it
/// opens the air-drop offer; it comes once per battle, and only to a player who has reached the air-drop level.
/// </summary>
public class AirDrop : Singleton<AirDrop>
{
    public const string DropTemplate = "Misc/AirDrop";
    public const string ClaimTemplate = "Misc/AirDrop_Claim";

    /// <summary>The canvas order of the button: over the battle's interface, under the popups.</summary>
    public const int SortingOrder = 12;

    /// <summary>The most random points a flight is made of.</summary>
    public const int MaxRandomPoints = 100;

    public Button? btnAirDrop;
    public RectTransform? parentRect;
    public GameObject? template_airdrop;
    public VisualObject? eff_claim;
    /// <summary>
    /// The small holder that UpdateButton moves about, not the canvas itself; the canvas rectangle
    /// is parentRect.
    /// </summary>
    public RectTransform? canvasAirDrop;
    public GameObject? go_airdrop;
    public float duration = 30f;
    /// <summary>
    /// The length of random legs at which GeneratePath stops adding points. Zero means not measured
    /// yet, which makes Run measure again.
    /// </summary>
    public float maxPathLenght;
    public float maxX;
    public float minX;
    public float maxZ;
    public float minZ;
    public float maxY;
    public List<Vector3> waypoints = new();
    public Vector3 startPos;
    /// <summary>
    /// Set by Run and cleared at wave 0, so a repeated trigger wave does not start a second flight.
    /// </summary>
    public bool isRun;
    /// <summary>
    /// Total waves of the level. It is 0 when no level record is found, and then no wave triggers
    /// the drop.
    /// </summary>
    public int waveCount;

    private bool _listening;
    /// <summary>
    /// The running flight, or null once it has completed or been tapped.
    /// </summary>
    private Tween? _flight;

    /// <summary>Whether the drop listens for its wave.</summary>
    public bool IsListening => _listening;

    /// <summary>Whether the drop is in the air now.</summary>
    public bool IsFlying => go_airdrop is { } drop && drop && drop.ActiveSelf && _flight is { IsActive: true };

    protected override void Start()
    {
        base.Start();
        btnAirDrop?.GameObject.SetActive(false);
        // Without user data the highest level counts as 0. A player below the unlock level leaves
        // here, before Listen, so no wave event reaches this object and the button stays hidden.
        if ((UserData.HasInstance ? UserData.Instance.levelDataManager.highestLevel : 0) < LevelLock.unlockLevel[LevelUnlockID.AirDrop])
        {
            return;
        }

        if (btnAirDrop is not null)
        {
            btnAirDrop.OnClick.RemoveAllListeners();
            btnAirDrop.OnClick.AddListener(OnClick);
        }

        MeasureFlight();
        Listen();
        // The sign of the playing level is dropped, so level -7 is looked up as 7.
        int level = UserData.HasInstance ? Math.Abs(UserData.Instance.levelDataManager.playingLevel) : 0;
        // The configuration already loaded by the running game wins; the level table is only the
        // fallback.
        var record = QelGameControl.HasInstance && QelGameControl.Instance.levelConfig is { } loaded ? loaded : Tables.Instance.Map?.GetLevel(level);
        waveCount = record?.GetTotalWave() ?? 0;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // The event belongs to Tarnak and can outlive this object, so the handler has to be taken
        // off here. OnClick deactivates the object and so ends the listening this way too.
        Tarnak.onNewWaveE -= OnNewWave;
        _listening = false;
    }

    private void Listen()
    {
        // Removing first keeps the handler subscribed once however often this is called; removing
        // an absent handler does nothing.
        Tarnak.onNewWaveE -= OnNewWave;
        Tarnak.onNewWaveE += OnNewWave;
        _listening = true;
    }

    /// <summary>The flight's bounds from the level's build platforms; false for a level without any.</summary>
    public bool MeasureFlight()
    {
        var platforms = QelGameControl.platforms;
        // Destroyed platforms can still fill slots of the array, so an array holding only those
        // counts as empty. Max and Min below would throw on an empty list.
        if (platforms is null || platforms.Length == 0 || platforms.All(p => !p))
        {
            return false;
        }

        var positions = platforms.Where(p => p).Select(p => p.GetPos()).ToList();
        maxX = positions.Max(p => p.X);
        minX = positions.Min(p => p.X);
        maxZ = positions.Max(p => p.Z);
        minZ = positions.Min(p => p.Z);
        // Six units above the highest platform, the one height used for the whole flight.
        maxY = positions.Max(p => p.Y) + 6f;
        // Twice the sum of both spans. With X from -10 to 10 and Z from 0 to 15 that is (10 + 15 +
        // 10 - 0) * 2 = 70.
        maxPathLenght = (maxX + maxZ - minX - minZ) * 2f;
        // Without a main base the flight starts and ends over the world origin.
        var home = QelGameControl.GetMainBase() is { } mainBase && mainBase ? mainBase.Transform.Position : Vector3.Zero;
        startPos = new Vector3(home.X, maxY, home.Z);
        return true;
    }

    public void OnNewWave(int wave)
    {
        if (wave == 0)
        {
            isRun = false;
        }

        // Integer division: 10 waves trigger at index 3, 3 waves at index 1. Two waves or fewer
        // are shut out, because 2 / 3 gives 0.
        if (waveCount > 2 && wave == waveCount / 3 && !isRun)
        {
            Run();
        }
    }

    /// <summary>The wave index at whose start the drop flies; none for a level of two waves or fewer.</summary>
    public static int? TriggerWave(int waveCount) => waveCount > 2 ? waveCount / 3 : null;

    public void Run()
    {
        // A level without build platforms has nowhere to fly over.
        if (maxPathLenght <= 0f && !MeasureFlight())
        {
            return;
        }

        isRun = true;
        // The canvas must be active for the button to show and for LateUpdate to run.
        GameObject.SetActive(true);
        go_airdrop = ObjectPoolManager.Spawn(template_airdrop ?? Templates.Get(DropTemplate), startPos, Quaternion.Identity);
        if (go_airdrop is null)
        {
            return;
        }

        go_airdrop.SetActive(true);
        btnAirDrop?.GameObject.SetActive(true);
        GeneratePath();
        // The callback holds this local, so it returns the balloon of this very flight even if the
        // field has changed since.
        var drop = go_airdrop;
        drop.Transform.Position = waypoints[0];
        // The duration is fixed whatever the path's length, so a longer loop is flown faster.
        // Linear easing keeps the pace even.
        _flight = drop.Transform.PathTo(waypoints.ToArray(), duration, PathType.CatmullRom, 10, lookAlongPath: true)
            .SetEase(Ease.Linear)
            .OnComplete(() =>
            {
                btnAirDrop?.GameObject.SetActive(false);
                ObjectPoolManager.Unspawn(drop);
                _flight = null;
            });
        // Places the button at once instead of leaving it at its old spot until the next
        // LateUpdate.
        UpdateButton();
    }

    /// <summary>A loop of random points at flight height over the platforms, from the base and back to it.</summary>
    public void GeneratePath()
    {
        waypoints = new List<Vector3> { startPos };
        float length = 0f;
        // The length is tested before a point is added, so the last leg may overshoot. With a
        // limit of 70, legs of 20, 25 and 30 reach 75 and stop after three points. The leg back to
        // the base is not counted.
        for (int i = 0; i < MaxRandomPoints && length < maxPathLenght; i++)
        {
            var point = new Vector3(GameRandom.Range(minX, maxX), maxY, GameRandom.Range(minZ, maxZ));
            length += Vector3.Distance(waypoints[^1], point);
            waypoints.Add(point);
        }

        waypoints.Add(startPos);
    }

    protected override void LateUpdate()
    {
        // Runs after the frame's ordinary updates, so the button takes the balloon's latest
        // position.
        base.LateUpdate();
        UpdateButton();
    }

    private void UpdateButton()
    {
        // The field keeps its reference after a flight, so a destroyed or inactive balloon has to
        // be ruled out as well as null.
        if (go_airdrop is not { } drop || !drop || !drop.ActiveSelf || canvasAirDrop is null || parentRect is null)
        {
            return;
        }

        var camera = CameraList.Instance is { CameraGame: { } game } ? game : CameraControl.GetMainCam() ?? Camera.Main;
        if (camera is null)
        {
            return;
        }

        var viewport = camera.WorldToViewportPoint(drop.Transform.Position);
        var size = parentRect.Rect.Size;
        // Viewport coordinates run from 0 to 1 from the lower left, where Create anchors the
        // holder. On a 1280 by 720 canvas, (0.25, 0.5) becomes (320, 360).
        canvasAirDrop.AnchoredPosition = new Vector2(viewport.X * size.X, viewport.Y * size.Y);
    }

    public void OnClick()
    {
        btnAirDrop?.GameObject.SetActive(false);
        // Killed without completing, so the completion callback does not run; the cleanup it would
        // have done is done here.
        _flight?.Kill(complete: false);
        _flight = null;
        if (go_airdrop is { } drop && drop)
        {
            Tweens.Kill(drop.Transform);
            if (eff_claim is { obj: not null } claim)
            {
                // Spawned before the balloon goes back to the pool, while its position is still
                // that of the tap.
                claim.Spawn(drop.Transform.Position);
            }

            ObjectPoolManager.Unspawn(drop);
        }

        GameObject.SetActive(false);
        PopupManager.Ensure().OpenPopup<PopupAirDrop>(PopupID.PopupAirDrop);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Tarnak.onNewWaveE -= OnNewWave;
        _flight?.Kill(complete: false);
    }

    /// <summary>The drop of the battle scene, with its button on a canvas of its own.</summary>
    public static AirDrop Create(Transform? parent)
    {
        var canvas = UiKit.NewCanvas("AirDrop", SortingOrder);
        // Sorting orders compare only within one layer, so the button shares the popups' layer.
        canvas.SortingLayerName = PopupManager.SortingLayer;
        if (parent is not null)
        {
            canvas.Transform.SetParent(parent, false);
        }

        var drop = canvas.GameObject.AddComponent<AirDrop>();
        drop.parentRect = canvas.RectTransform;
        var holder = RectTransform.Create("Follow", canvas.Transform);
        holder.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
        drop.canvasAirDrop = holder;

        var ring = UiKit.Picture(holder, "Ring", UiKit.RoundedRing(44f), Palette.Gold);
        UiKit.PlaceCentre(ring.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
        var button = UiKit.IconButton(holder, "Claim", UiSymbols.Plus(), Palette.Gold, new Vector2(70f, 70f));
        UiKit.PlaceCentre(button.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));
        // The plus sign is replaced by the chest picture, and stays if no such icon is found.
        if (button.Transform.Find("Icon")?.GameObject.GetComponent<Image>() is { } mark)
        {
            mark.Sprite = Icons.Get("Chest_Rare") ?? mark.Sprite;
            mark.Color = Color.White;
            mark.PreserveAspect = true;
            mark.RectTransform.SizeDelta = new Vector2(50f, 50f);
        }

        var label = UiKit.Text(button.RectTransform, "Tap!", 15f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        label.Effect = TextEffect.Outline;
        label.EffectColor = new Color(0f, 0f, 0f, 0.6f);
        UiKit.Place(label.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, -22f), new Vector2(80f, 20f));
        ring.Transform.ScaleTo(1.18f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        drop.btnAirDrop = button;
        button.GameObject.SetActive(false);
        // Moved under the button so that both show and hide together. Keeping the world position
        // leaves it centred, and being first sibling draws it behind the icon and label.
        ring.Transform.SetParent(button.Transform, true);
        ring.Transform.SetAsFirstSibling();

        drop.template_airdrop = Templates.Get(DropTemplate);
        drop.eff_claim = new VisualObject(Templates.Get(ClaimTemplate), true, 1.5f);
        return drop;
    }

    /// <summary>The drop's look and its claim burst, by their template names.</summary>
    public static void RegisterTemplates()
    {
        Templates.Register(DropTemplate, BuildDrop);
        Templates.Register(ClaimTemplate, () => BattleFx.Flash("AirDrop_Claim", Palette.Gold, 1.8f, 30, 6f, Palette.Ink));
    }

    private static GameObject BuildDrop()
    {
        var go = new GameObject("AirDrop");
        var t = go.Transform;
        var wood = new Color(0.62f, 0.42f, 0.22f);
        var band = new Color(0.85f, 0.68f, 0.25f);
        Primitive.Child(t, "Crate", PrimitiveShape.Cube, new Vector3(0f, -0.9f, 0f), new Vector3(0.9f, 0.8f, 0.9f), wood);
        // The bands are slightly larger than the crate, 0.94 against 0.9, so they stand out from
        // its faces instead of sharing them.
        Primitive.Child(t, "Band", PrimitiveShape.Cube, new Vector3(0f, -0.9f, 0f), new Vector3(0.94f, 0.16f, 0.94f), band);
        Primitive.Child(t, "Band cross", PrimitiveShape.Cube, new Vector3(0f, -0.9f, 0f), new Vector3(0.16f, 0.84f, 0.94f), band);
        Primitive.Child(t, "Balloon", PrimitiveShape.Sphere, new Vector3(0f, 0.75f, 0f), new Vector3(1.6f, 1.35f, 1.6f), Palette.Red);
        Primitive.Child(t, "Balloon stripe", PrimitiveShape.Sphere, new Vector3(0f, 0.75f, 0f), new Vector3(0.7f, 1.38f, 1.64f), Palette.Ink);
        Primitive.Child(t, "Basket ring", PrimitiveShape.Cylinder, new Vector3(0f, 0.02f, 0f), new Vector3(0.5f, 0.05f, 0.5f), band);
        // One rope for each corner; scaled by 0.8, they stand 0.28 from the centre, inside the
        // crate's half width of 0.45.
        foreach (var (x, z) in new[] { (-0.35f, -0.35f), (0.35f, -0.35f), (-0.35f, 0.35f), (0.35f, 0.35f) })
        {
            Primitive.Child(t, "Rope", PrimitiveShape.Cylinder, new Vector3(x * 0.8f, -0.22f, z * 0.8f), new Vector3(0.03f, 0.5f, 0.03f), new Color(0.3f, 0.22f, 0.14f));
        }

        return go;
    }
}
