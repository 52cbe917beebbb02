/*
 * Assembles the battle's interface in code and wires the widgets it builds into the components
 * that drive them. Build is the entry: it makes one root with three stacked canvases, prepares the
 * UIControl on an inactive object, lets BuildOverlays, BuildHud and BuildScreens fill the
 * canvases, then hands the controller what they produced and activates it. Several components are
 * likewise added to inactive objects, given their fields and then activated, so the order of those
 * steps matters. No state is kept between calls: the results leave through Parts, and two lists of
 * canvas groups, filled while the display is built, link it to the controller.
 */
using Varn.Engine;
using Varn.Engine.Rendering;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// Puts the battle's interface together in the battle scene, in the look of the interface kit: the markers on
/// the battlefield (health and construction bars, floating texts, the build menu, the life over the base), the
/// heads-up display around the edges (coins, wave progress, perk, speed, double damage and pause buttons, the
/// booster strip, the next-wave buttons over the gates, the countdown, the red flash), the screens that hold
/// the battle still (perks, pause, end) and, above all, the tooltip and the message stack. Nothing of it
/// stands over the middle of the battlefield while the battle runs.
/// </summary>
public static class BattleInterface
{
    /// <summary>
    /// The three orders must stay ascending: the markers lie under the heads-up display and both
    /// lie under the screens, so a pop-up's dimming picture covers the whole battle view. The gaps
    /// leave numbers free for a canvas in between.
    /// </summary>
    public const int OverlayOrder = 4;
    public const int HudOrder = 10;
    public const int ScreensOrder = 15;

    /// <summary>The purchasable perks of a battle, in the perk screen's columns: each pair is a column, top to bottom.</summary>
    public static readonly int[][] PerkColumns =
    {
        new[] { 0, 6 },
        new[] { 1, 8 },
        new[] { 2, 3 },
        new[] { 4, 5 },
        new[] { 7, 9 },
    };

    /// <summary>
    /// Pill tints its picture with this; at alpha 0.72 the battlefield still shows faintly behind
    /// the numbers.
    /// </summary>
    private static readonly Color PillBacking = new(0.03f, 0.04f, 0.10f, 0.72f);
    private static readonly Color HpGreen = new(0.36f, 0.86f, 0.38f);
    private static readonly Color ShieldBlue = new(0.42f, 0.80f, 1f);

    /// <summary>What the scene's authors chose; tests build the core's own screens with <see cref="UseQelBuildMenu"/> off.</summary>
    public sealed record Options
    {
        /// <summary>
        /// Chooses between two ways to build. On, BuildOverlays adds the BuildMenu and the
        /// controller's drag-and-drop switch is set; off, BuildScreens adds the UIBuildButton row
        /// and the UITowerSelect panel instead. One interface never holds both.
        /// </summary>
        public bool UseQelBuildMenu { get; init; } = true;

        /// <summary>
        /// This and the two settings below go straight to the controller's fields; the widgets
        /// built are the same whatever their values.
        /// </summary>
        public bool UsePieMenu { get; init; }

        public UIControl._BuildMode BuildMode { get; init; } = UIControl._BuildMode.PointNBuild;

        public bool TouchMode { get; init; }
    }

    /// <summary>The pieces made, for the scene and the tests.</summary>
    public sealed record Parts(GameObject Root, UIControl Control, Canvas Overlay, Canvas Hud, Canvas Screens);

    /// <summary>Builds the whole interface under one root; the level controller must exist, so the warm-up reaches the button bar.</summary>
    public static Parts Build(Options? options = null)
    {
        // Null means the defaults: the BuildMenu in use, no pie menu, PointNBuild and no touch
        // mode.
        options ??= new Options();
        var root = new GameObject("BattleInterface");

        var markers = new GameObject("SelectControl");
        // False keeps the child's local position and scale as they are instead of recalculating
        // them to hold its place in the world; the other SetParent calls here do the same.
        markers.Transform.SetParent(root.Transform, false);
        var select = markers.AddComponent<SelectControl>();
        // A missing template is tolerated: the ring is then simply not created and rIndicator
        // keeps its initial value. The node mark below follows the same rule.
        if (Resources.Load(BattleMarkers.RangeRingPath) is { } ringTemplate)
        {
            select.rIndicator = EngineObject.Instantiate(ringTemplate, markers.Transform).GetComponent<RangeIndicator>();
        }

        if (Resources.Load(BattleMarkers.NodeMarkPath) is { } nodeTemplate)
        {
            select.nIndicator = EngineObject.Instantiate(nodeTemplate, markers.Transform);
            // The mark is a live copy from the template, so it has to be hidden by hand until a
            // node is to be marked.
            select.nIndicator.SetActive(false);
        }

        // A camera list that the scene already has is left alone. The second test also treats a
        // reference as missing when the engine object behind it no longer counts as alive, which a
        // plain null check would let through.
        if (CameraList.Instance is null || !CameraList.Instance)
        {
            var cameras = root.AddComponent<CameraList>();
            cameras.CameraGame = CameraControl.GetMainCam();
            // One camera serves both roles, so game and interface positions are worked out from
            // the same view.
            cameras.CameraUI = cameras.CameraGame;
        }

        // The canvases hold no interface pieces yet, so making them ahead of the controller wakes
        // nothing that would look for it.
        var overlay = NewCanvas(root, "BattleOverlay", OverlayOrder, matchWidth: true);
        var hud = NewCanvas(root, "BattleHUD", HudOrder, matchWidth: false);
        var screens = NewCanvas(root, "BattleScreens", ScreensOrder, matchWidth: false);

        // The controller first: every piece below finds it set up when it wakes.
        var controlObject = new GameObject("UIControl");
        // Held inactive until the end of the method. The canvas groups and the flash picture it
        // needs do not exist yet, and a live object would wake the component inside AddComponent
        // with those fields unset.
        controlObject.SetActive(false);
        controlObject.Transform.SetParent(root.Transform, false);
        var control = controlObject.AddComponent<UIControl>();
        control.IsUseQelBuildMenu = options.UseQelBuildMenu;
        control.usePieMenuForBuild = options.UsePieMenu;
        control.buildMode = options.BuildMode;
        control.touchMode = options.TouchMode;
        // The switch follows the same option as the build menu, so the two change together; the
        // target mode below is fixed and no option reaches it.
        control.IsUsingDragDropSwitch = options.UseQelBuildMenu;
        control.targetMode = UIControl._TargetMode.DragNDrop;

        BuildOverlays(overlay.RectTransform, options);
        // BuildHud fills both lists through Group as it goes, so they can be turned into arrays
        // only after it has returned.
        var startGroups = new List<CanvasGroup?>();
        var laterGroups = new List<CanvasGroup?>();
        var flash = BuildHud(hud.RectTransform, startGroups, laterGroups, options);
        BuildScreens(screens.RectTransform, options);

        // As built, allCanvas receives the Boosters group, and canvasShowOnStart receives TopBar
        // and SpawnButtons in that order. ToArray copies, so a group added to either list after
        // this point would not reach the controller.
        control.allCanvas = laterGroups.ToArray();
        control.canvasShowOnStart = startGroups.ToArray();
        control.img_EffectLostLife = flash;
        // Listing the three canvas objects covers every widget built under them; the SelectControl
        // markers hang from the root and are not included.
        control.hideMarketingObjets = new List<GameObject> { hud.GameObject, screens.GameObject, overlay.GameObject };
        // The controller wakes here, last, with its settings, groups and flash picture in place.
        // Moving this up would wake it half filled.
        controlObject.SetActive(true);
        return new Parts(root, control, overlay, hud, screens);
    }

    /// <summary>
    /// The match value weighs how the reference size is scaled to the window: 0 goes by the width
    /// alone, 0.5 gives width and height equal say. Hanging the canvas under the root lets the
    /// whole interface be removed with one object.
    /// </summary>
    private static Canvas NewCanvas(GameObject root, string name, int order, bool matchWidth)
    {
        var canvas = UiKit.NewCanvas(name, order);

        // The markers follow points of the battlefield in reference units across the window's width.
        canvas.MatchWidthOrHeight = matchWidth ? 0f : 0.5f;
        canvas.Transform.SetParent(root.Transform, false);
        return canvas;
    }

    // ---- markers over the battlefield --------------------------------------------------------------

    private static void BuildOverlays(RectTransform root, Options options)
    {
        // The layer is switched off while its component is added, because a component on a live
        // object wakes at once, before the next line could give it its template. Switching it on
        // again wakes it with rootOverlayItem set. The two layers below repeat the pattern.
        var hpArea = Layer(root, "HPOverlay");
        hpArea.GameObject.SetActive(false);
        var hp = hpArea.GameObject.AddComponent<UIOverlayHP>();
        hp.rootOverlayItem = HpBarTemplate(hpArea);
        hpArea.GameObject.SetActive(true);

        var constructArea = Layer(root, "ConstructOverlay");
        constructArea.GameObject.SetActive(false);
        var construct = constructArea.GameObject.AddComponent<UIOverlayConstruct>();
        construct.rootOverlayItem = ConstructBarTemplate(constructArea);
        constructArea.GameObject.SetActive(true);


        var textArea = Layer(root, "TextOverlay");
        textArea.GameObject.SetActive(false);
        var texts = textArea.GameObject.AddComponent<UIOverlayText>();
        texts.rootOverlayItem = FloatingTextTemplate(textArea);
        textArea.GameObject.SetActive(true);

        // The label is anchored to the layer's lower left corner, so its position reads directly
        // as a point on the canvas. It starts empty and hidden.
        var dnd = Layer(root, "DragStatus");
        var dndLabel = Outlined(UiKit.Text(dnd, string.Empty, 20f, Palette.Red, bold: true, TextAnchor.MiddleCenter));
        UiKit.PlaceCentre(dndLabel.RectTransform, Vector2.Zero, Vector2.Zero, new Vector2(200f, 30f));
        dndLabel.GameObject.SetActive(false);
        dnd.GameObject.AddComponent<UIDnDStatusOverlay>().dndLabel = dndLabel;

        // The reticle starts hidden at the corner of a layer that fills the canvas. UIBooster
        // receives both: the layer as the space to measure in and the reticle as the thing to
        // place there.
        var aimArea = Layer(root, "MeteorAim");
        var reticle = UiKit.Picture(aimArea, "Target", UiKit.RoundedRing(30f), Palette.Red);
        UiKit.PlaceCentre(reticle.RectTransform, Vector2.Zero, Vector2.Zero, new Vector2(64f, 64f));
        reticle.GameObject.SetActive(false);
        var aim = aimArea.GameObject.AddComponent<UIBooster>();
        aim.parent = aimArea;
        aim.meteorTarget = reticle.RectTransform;

        // Added after the other layers, so the menu's buttons lie over the bars, the floating
        // texts and the reticle.
        if (options.UseQelBuildMenu)
        {
            BuildMenuScreen(root);
        }
    }

    /// <summary>
    /// Makes an empty rectangle that fills its parent. Since it has no margins, a child anchored at
    /// its lower left corner can be placed with plain canvas coordinates, which the markers rely
    /// on.
    /// </summary>
    private static RectTransform Layer(RectTransform root, string name)
    {
        var layer = RectTransform.Create(name, root.Transform);
        layer.Stretch();
        return layer;
    }

    /// <summary>
    /// Builds the health bar that UIOverlayHP receives as its root item. It is a slider whose value
    /// sets the fill's width, with a second slider hung below for the shield; neither takes input
    /// nor changes look on hover.
    /// </summary>
    private static GameObject HpBarTemplate(RectTransform parent)
    {
        var bar = RectTransform.Create("HPBar", parent.Transform);
        UiKit.PlaceCentre(bar, Vector2.Zero, Vector2.Zero, new Vector2(58f, 9f));
        bar.GameObject.AddComponent<CanvasGroup>();
        var track = UiKit.Picture(bar, "Track", UiKit.Rounded(4f), new Color(0.05f, 0.05f, 0.08f, 0.85f));
        // Negative margins push the picture outwards: on a bar of 58 by 9 the track becomes 61 by
        // 12, while the fill area below, inset by 0.5, is 57 by 8. The dark rim around the fill
        // comes from that difference.
        track.RectTransform.Stretch(-1.5f, -1.5f, -1.5f, -1.5f);
        var area = RectTransform.Create("Fill area", bar.Transform);
        area.Stretch(0.5f, 0.5f, 0.5f, 0.5f);
        var fill = UiKit.Picture(area, "Fill", UiKit.Rounded(3f), HpGreen);
        fill.RectTransform.Stretch();
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.Interactable = false;
        slider.Transition = Transition.None;
        // Set without raising the change event. Health starts full at 1 and the shield further
        // down starts empty at 0.
        slider.SetValueWithoutNotify(1f);

        // The shield bar is the bar's third child.
        var shield = RectTransform.Create("Shield", bar.Transform);
        // The shield spans the bar's width and hangs from its lower edge, from 2 to 5.5 units
        // below it. Track and Fill area are the first two children, so a new child inserted ahead
        // of this one would shift its place.
        shield.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(0f, 3.5f));
        var shieldArea = RectTransform.Create("Fill area", shield.Transform);
        shieldArea.Stretch();
        var shieldFill = UiKit.Picture(shieldArea, "Fill", UiKit.Rounded(1.5f), ShieldBlue);
        shieldFill.RectTransform.Stretch();
        var shieldSlider = shield.GameObject.AddComponent<Slider>();
        shieldSlider.FillRect = shieldFill.RectTransform;
        shieldSlider.Interactable = false;
        shieldSlider.Transition = Transition.None;
        shieldSlider.SetValueWithoutNotify(0f);
        return bar.GameObject;
    }

    /// <summary>
    /// Turns the kit's plain bar into one driven by a slider, for UIOverlayConstruct to use as its
    /// root item.
    /// </summary>
    private static GameObject ConstructBarTemplate(RectTransform parent)
    {
        var bar = UiKit.Bar(parent, "ConstructBar", new Vector2(66f, 9f), Palette.Gold, 0f);
        UiKit.PlaceCentre(bar.Track, Vector2.Zero, Vector2.Zero, new Vector2(66f, 9f));
        var slider = bar.Track.GameObject.AddComponent<Slider>();
        // The bar was made with an amount of 0. Its fill is opened to the full width before the
        // slider takes it over, so the slider's value alone decides how much shows.
        bar.Fill.AnchorMax = Vector2.One;
        slider.FillRect = bar.Fill;
        slider.Interactable = false;
        slider.Transition = Transition.None;
        return bar.Track.GameObject;
    }

    /// <summary>
    /// Builds the label that UIOverlayText receives as its root item. Overflow keeps a long text on
    /// one line instead of wrapping at 160 units, and the canvas group lets the whole text fade
    /// through one alpha.
    /// </summary>
    private static GameObject FloatingTextTemplate(RectTransform parent)
    {
        var label = Outlined(UiKit.Text(parent, "0", 24f, Color.White, bold: true, TextAnchor.MiddleCenter));
        label.GameObject.Name = "FloatingText";
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        UiKit.PlaceCentre(label.RectTransform, Vector2.Zero, Vector2.Zero, new Vector2(160f, 32f));
        label.GameObject.AddComponent<CanvasGroup>();
        return label.GameObject;
    }

    // The game's build menu: a build button over a free platform; upgrade and sell over a tower.
    private static void BuildMenuScreen(RectTransform root)
    {
        var area = RectTransform.Create("BuildMenu", root.Transform);
        // Off while the menu is put together, so BuildMenu does not wake before its buttons and
        // price labels are assigned.
        area.GameObject.SetActive(false);
        area.Stretch();
        var pivot = RectTransform.Create("Pivot", area.Transform);
        // The pivot is anchored at the lower left corner and the three buttons are its children,
        // so moving this one rectangle carries the menu to any point of the canvas.
        pivot.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10f, 10f));
        var menu = area.GameObject.AddComponent<BuildMenu>();
        menu.rct_render = area;
        menu.rct_pivot = pivot;
        // Two faces for the menu to swap between. The buttons stand at x -64, 0 and 64 and are 56
        // wide, which leaves 8 units between neighbours.
        menu.spriteEnableButton = UiKit.ButtonFace(Palette.Green);
        menu.spriteDisableButton = UiKit.ButtonFace(Palette.Slate);

        (menu.btn_Build, menu.txtBuildCost) = MenuButton(pivot, "Build", BattleSymbols.Hammer(), new Vector2(0f, 62f), Palette.Green);
        (menu.btn_Upgrade, menu.txtUpgradeCost) = MenuButton(pivot, "Upgrade", UiSymbols.ArrowUp(), new Vector2(-64f, 60f), Palette.Green);
        (menu.btn_Sell, menu.txtSellCost) = MenuButton(pivot, "Sell", BattleSymbols.Sell(), new Vector2(64f, 60f), Palette.Gold);
        menu.btn_Sell.GetComponent<Image>()!.Sprite = UiKit.ButtonFace(Palette.Gold);
        // Switching on and straight off again lets BuildMenu wake with its fields filled and then
        // leaves the menu hidden until it is asked for.
        area.GameObject.SetActive(true);
        area.GameObject.SetActive(false);
    }

    // A round action button with its symbol, its name under it and a coin price tag beside it.
    private static (Button Button, Label Cost) MenuButton(RectTransform pivot, string name, Sprite symbol, Vector2 at, Color colour)
    {
        // Returns the button together with its price label, so the caller can assign both fields
        // in one step. The caption is centred 12 units above the button's top edge and the price
        // tag 16 units below its bottom edge.
        var button = UiKit.IconButton(pivot, name, symbol, colour, new Vector2(56f, 56f));
        UiKit.PlaceCentre(button.RectTransform, new Vector2(0.5f, 0.5f), at, new Vector2(56f, 56f));
        var caption = Outlined(UiKit.Text(button.RectTransform, name, 13f, Palette.Ink, bold: true, TextAnchor.MiddleCenter));
        caption.GameObject.Name = "Caption";
        UiKit.PlaceCentre(caption.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 12f), new Vector2(90f, 18f));
        var tag = Pill(button.RectTransform, "Price", new Vector2(70f, 24f));
        UiKit.PlaceCentre(tag.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, -16f), new Vector2(70f, 24f));
        var coin = UiKit.Icon(tag.RectTransform, "CoinInGame", new Vector2(20f, 20f));
        UiKit.Place(coin.RectTransform, new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(20f, 20f));
        var cost = UiKit.Text(tag.RectTransform, "0", 15f, Palette.Gold, bold: true, TextAnchor.MiddleCenter);
        // The coin takes the tag's first 24 units (4 of margin and 20 of width), so the price is
        // centred in what remains.
        cost.RectTransform.Stretch(left: 24f, right: 4f);
        return (button, cost);
    }

    // ---- heads-up display --------------------------------------------------------------------------

    private static Image BuildHud(RectTransform root, List<CanvasGroup?> startGroups, List<CanvasGroup?> laterGroups, Options options)
    {
        // Made first, so the flash lies under the rest of the display and does not cover the
        // numbers. Its alpha starts at 0, and it is returned because the controller, not the HUD
        // component, drives it.
        var flash = UiKit.Stretch(UiKit.Picture(root, "LostLife", UiKit.Flat(), Palette.Red with { A = 0f }));

        // The display as a whole fades away at the end of the battle.
        root.GameObject.AddComponent<CanvasGroup>();
        // The fields are filled in over the rest of the method: life, coins, perks, pause and,
        // through BuildBoosterStrip, the booster charge.
        var hud = root.GameObject.AddComponent<UIHUD>();
        var top = Group(root, "TopBar", startGroups);
        var hudObject = top.GameObject;
        var lifeArea = Layer(root, "LifeOverBase");
        var pill = Pill(lifeArea, "Life", new Vector2(104f, 40f));
        // Parked out of sight: centred 200 units left of and below the canvas corner, a pill of
        // 104 by 40 ends 148 units outside it. It stays there until it is moved over the base.
        UiKit.PlaceCentre(pill.RectTransform, Vector2.Zero, new Vector2(-200f, -200f), new Vector2(104f, 40f));
        var heart = UiKit.Picture(pill.RectTransform, "Image", BattleSymbols.Heart(), Palette.Red);
        UiKit.Place(heart.RectTransform, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(28f, 28f));
        var lifeText = Outlined(UiKit.Text(pill.RectTransform, "20", 21f, Palette.Ink, bold: true, TextAnchor.MiddleCenter));
        lifeText.RectTransform.Stretch(left: 34f, right: 6f);
        hud.lifeItem = new UIObject(pill.GameObject);

        var coins = Pill(top, "Coins", new Vector2(150f, 44f));
        UiKit.Place(coins.RectTransform, new Vector2(0f, 1f), new Vector2(16f, -14f), new Vector2(150f, 44f));
        var coinIcon = UiKit.Icon(coins.RectTransform, "CoinInGame", new Vector2(34f, 34f));
        // Renamed to match the other items wrapped in a UIObject in this class, which hold their
        // picture in a child named Image. Keep the rename ahead of the wrapping.
        coinIcon.GameObject.Name = "Image";
        UiKit.Place(coinIcon.RectTransform, new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(34f, 34f));
        var coinText = UiKit.Text(coins.RectTransform, "0", 22f, Palette.Ink, bold: true);
        coinText.RectTransform.Stretch(left: 48f, right: 8f);
        hud.rscItemList = new List<UIObject> { new(coins.GameObject) };

        BuildWaveProgress(top);

        var bar = hudObject.AddComponent<UIHUDButton>();
        var pause = UiKit.IconButton(top, "Pause", MenuSymbols.Pause(), Palette.Steel, new Vector2(54f, 54f));
        // The top right row steps by 64 units, a width of 54 plus a gap of 10: right edges at -16,
        // -80, -144 and -208. Widening a button means shifting those to its left.
        UiKit.Place(pause.RectTransform, Vector2.One, new Vector2(-16f, -12f), new Vector2(54f, 54f));
        bar.buttonPause = new UIButton(pause.GameObject);

        var speed = UiKit.IconButton(top, "Speed", BattleSymbols.FastForward(), Palette.Blue, new Vector2(54f, 54f));
        UiKit.Place(speed.RectTransform, Vector2.One, new Vector2(-80f, -12f), new Vector2(54f, 54f));
        bar.buttonFF = new UIButton(speed.GameObject);
        // The icon is reached through the child name Icon that the kit gives it; if that name
        // changed, this lookup would fail while the interface is being built. The two sprites
        // below are the faces this picture can switch between.
        bar.imgX2 = speed.Transform.Find("Icon")!.GameObject.GetComponent<Image>();
        bar.spriteX2 = BattleSymbols.FastForward();
        bar.spriteX1 = UiSymbols.Play();
        Caption(speed.RectTransform, "Speed");

        // If the named icon cannot be found, a drawn star takes its place, so the button always
        // has a symbol.
        var damage = UiKit.IconButton(top, "DoubleDamage", Icons.Get("effect_x2") ?? UiSymbols.Star(), Palette.Red, new Vector2(54f, 54f));
        UiKit.Place(damage.RectTransform, Vector2.One, new Vector2(-144f, -12f), new Vector2(54f, 54f));
        bar.buttonX2Damage = new UIButton(damage.GameObject);
        Caption(damage.RectTransform, "Damage");
        // Made after the caption and placed over the same strip below the button, so the remaining
        // time covers the caption while the badge is on. It starts off, and the label inside it
        // goes on and off with it.
        var badge = UiKit.Picture(damage.RectTransform, "Countdown", UiKit.Rounded(9f), Palette.Gold);
        UiKit.PlaceCentre(badge.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, -14f), new Vector2(46f, 20f));
        bar.x2DamageProgress = UiKit.Text(badge.RectTransform, "30s", 13f, new Color(0.25f, 0.15f, 0.02f), bold: true, TextAnchor.MiddleCenter);
        bar.x2DamageProgress.RectTransform.Stretch();
        badge.GameObject.SetActive(false);

        var perks = UiKit.IconButton(top, "Perks", Icons.Get("perk_point") ?? UiSymbols.Star(), Palette.Gold, new Vector2(84f, 54f));
        UiKit.Place(perks.RectTransform, Vector2.One, new Vector2(-208f, -12f), new Vector2(84f, 54f));
        var perkIcon = perks.Transform.Find("Icon")!.GameObject;
        // The kit's icon is looked up under its own name first and only then renamed to Image, the
        // name the wrapped items use.
        perkIcon.Name = "Image";
        UiKit.Place(RectTransform.Of(perkIcon), new Vector2(0f, 0.5f), new Vector2(6f, 2f), new Vector2(36f, 36f));
        var points = Outlined(UiKit.Text(perks.RectTransform, "0", 22f, Color.White, bold: true, TextAnchor.MiddleCenter));
        points.RectTransform.Stretch(left: 42f, right: 6f, top: 0f, bottom: 4f);
        Caption(perks.RectTransform, "Perks");
        // The perk button and the perk point display wrap the same object: one handles its press,
        // the other its picture and number.
        hud.buttonPerk = new UIButton(perks.GameObject);
        hud.perkRscItem = new UIObject(perks.GameObject);
        hud.buttonPerk.SetCallback(null, null, hud.OnPerkButton, null);
        hud.buttonPause = bar.buttonPause;

        var spawnArea = Group(root, "SpawnButtons", startGroups);
        bar.rct_renderButtonSpawn = spawnArea;
        // Three buttons are made, named Spawn0 to Spawn2, and added in index order, so a button's
        // place in the list is its number. They start inactive in the lower left corner of the
        // layer handed to UIHUDButton just above.
        for (int i = 0; i < 3; i++)
        {
            bar.buttonSpawn.Add(new UIButton(SpawnButton(spawnArea, i)));
        }

        // This group goes into the other list, so the controller holds it apart from the two
        // groups meant to show at the start.
        var boosters = Group(root, "Boosters", laterGroups);
        BuildBoosterStrip(boosters, hud);

        var countdown = RectTransform.Create("Countdown", root.Transform);
        countdown.Stretch();
        var number = Outlined(UiKit.Text(countdown, string.Empty, 96f, Palette.Gold, bold: true, TextAnchor.MiddleCenter));
        number.HorizontalOverflow = HorizontalWrapMode.Overflow;
        UiKit.PlaceCentre(number.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(600f, 140f));
        number.Alpha = 0f;
        // Outlined has already set the usual thin outline; this overrides it with a wider one to
        // suit the 96-unit digits, so it has to come after that call.
        number.EffectDistance = new Vector2(3f, 3f);
        countdown.GameObject.AddComponent<UICountdown>().txt_Countdown = number;
        return flash;
    }

    // The boosters along the bottom: one button per booster (count badge, cooldown sweep, greyed when none is
    // left), a cancel button while one waits for its target, and the booster resource beside them.
    private static void BuildBoosterStrip(RectTransform group, UIHUD hud)
    {
        // The strip is a screen: it covers its canvas, and its buttons stand in a row at the bottom.
        var screen = RectTransform.Create("BoosterStrip", group.Transform);
        // Off until both the button list and the cancel button are assigned, so that
        // UIAbilityButton wakes with them.
        screen.GameObject.SetActive(false);
        screen.Stretch();
        var strip = RectTransform.Create("Row", screen.Transform);
        // Measured from the bottom edge, the row covers 20 to 96 units and the charge display
        // further down covers 98 to 120, just above it. The row reaches 230 units right of centre
        // and the cancel button begins at 240.
        UiKit.PlaceCentre(strip, new Vector2(0.5f, 0f), new Vector2(0f, 58f), new Vector2(460f, 76f));
        var row = strip.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // The layout group only spaces and centres its children and leaves their size alone, so
        // each button has to bring its own, as BoosterButton does.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        var buttons = screen.GameObject.AddComponent<UIAbilityButton>();
        // One button is built here as the first entry of the list; the row's layout makes room for
        // any that join it.
        buttons.abilityButtons.Add(new UIButton(BoosterButton(strip)));

        var cancel = UiKit.IconButton(screen, "CancelBooster", MenuSymbols.Close(), Palette.Red, new Vector2(44f, 44f));
        UiKit.PlaceCentre(cancel.RectTransform, new Vector2(0.5f, 0f), new Vector2(262f, 58f), new Vector2(44f, 44f));
        buttons.buttonClearSelect = new UIButton(cancel.GameObject);
        screen.GameObject.SetActive(true);

        var charge = RectTransform.Create("BoosterCharge", group.Transform);
        UiKit.PlaceCentre(charge, new Vector2(0.5f, 0f), new Vector2(0f, 109f), new Vector2(180f, 22f));
        // Icon, bar and number follow one another with gaps of 6: the icon ends at 22, the bar
        // runs from 28 to 124 and the number starts at 130.
        var icon = UiKit.Icon(charge, "perk_battery", new Vector2(22f, 22f));
        UiKit.Place(icon.RectTransform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(22f, 22f));
        var bar = UiKit.Bar(charge, "Bar", new Vector2(96f, 10f), Palette.Blue, 1f);
        UiKit.Place(bar.Track, new Vector2(0f, 0.5f), new Vector2(28f, 0f), new Vector2(96f, 10f));
        var slider = bar.Track.GameObject.AddComponent<Slider>();
        bar.Fill.AnchorMax = Vector2.One;
        slider.FillRect = bar.Fill;
        slider.Interactable = false;
        slider.Transition = Transition.None;
        var amount = Outlined(UiKit.Text(charge, "0/0", 14f, Palette.Ink, bold: true));
        UiKit.Place(amount.RectTransform, new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(60f, 20f));
        // The charge display belongs to the HUD component and not to the ability buttons, although
        // both stand in the same group.
        hud.sliderAbilityRsc = slider;
        hud.lbAbilityRsc = amount;
        hud.imgAbilityRsc = icon;
    }

    /// <summary>
    /// Builds one booster button from stacked pictures: art, grey cover, cooldown sweep, hover
    /// ring, badge and count. Later children are drawn over earlier ones, so the count stays
    /// readable while the button is covered.
    /// </summary>
    private static GameObject BoosterButton(RectTransform strip)
    {
        var frame = UiKit.Picture(strip, "Booster", UiKit.ButtonFace(new Color(0.16f, 0.2f, 0.36f)), Color.White);
        frame.RaycastTarget = true;
        // The row does not size its children, so without this the button would keep its default
        // size.
        frame.RectTransform.SizeDelta = new Vector2(66f, 66f);
        frame.GameObject.AddComponent<Button>();
        var art = UiKit.Picture(frame.RectTransform, "Image", UiSymbols.Star(), Color.White);
        art.PreserveAspect = true;
        UiKit.PlaceCentre(art.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 3f), new Vector2(52f, 52f));
        var disabled = UiKit.Picture(frame.RectTransform, "Disabled", UiKit.Rounded(14f), new Color(0.03f, 0.04f, 0.09f, 0.62f));
        disabled.RectTransform.Stretch(2f, 2f, 2f, 5f);
        // The three state pictures are hidden in different ways: this one by deactivating its
        // object, the cooldown by disabling the picture and the hover ring by an alpha of 0. Code
        // that shows one of them has to undo the matching switch.
        disabled.GameObject.SetActive(false);
        var cooldown = UiKit.Picture(frame.RectTransform, "ImageAlt", UiKit.Rounded(14f), new Color(0.02f, 0.03f, 0.08f, 0.72f));
        // The fill amount has an effect only on a picture of the filled type, so the type must be
        // set for the sweep to work.
        cooldown.Type = ImageType.Filled;
        cooldown.FillMethod = FillMethod.Radial360;
        cooldown.FillOrigin = 2;
        cooldown.FillAmount = 0f;
        cooldown.RectTransform.Stretch(2f, 2f, 2f, 5f);
        cooldown.Enabled = false;
        var hovered = UiKit.Picture(frame.RectTransform, "Hovered", UiKit.RoundedRing(14f), Palette.Gold with { A = 0f });
        hovered.RectTransform.Stretch();
        var badge = UiKit.Picture(frame.RectTransform, "Badge", UiKit.Rounded(9f), Palette.Gold);
        UiKit.PlaceCentre(badge.RectTransform, new Vector2(1f, 0f), new Vector2(-6f, 4f), new Vector2(30f, 20f));
        // The count is a child of the button itself and not of the badge, so its anchor, offset
        // and size repeat the badge's. Move one and the other must follow.
        var count = UiKit.Text(frame.RectTransform, "0", 13f, new Color(0.25f, 0.15f, 0.02f), bold: true, TextAnchor.MiddleCenter);
        count.GameObject.Name = "TextAlt";
        UiKit.PlaceCentre(count.RectTransform, new Vector2(1f, 0f), new Vector2(-6f, 4f), new Vector2(30f, 20f));
        return frame.GameObject;
    }

    /// <summary>
    /// Builds the panel at the top centre with two progress strips, waves above and time below, and
    /// the boss banner. WaveProgress drives the pictures' fill amounts directly, with no slider
    /// between.
    /// </summary>
    private static void BuildWaveProgress(RectTransform top)
    {
        var panel = Pill(top, "WaveProgress", new Vector2(320f, 58f));
        UiKit.PlaceCentre(panel.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -41f), new Vector2(320f, 58f));
        var label = UiKit.Text(panel.RectTransform, "Level 1 - Wave 0/1", 17f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        label.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(-20f, 22f));
        var track = UiKit.Picture(panel.RectTransform, "Waves", UiKit.Rounded(5f), Palette.Well);
        // Anchored along the panel's lower edge with a size of -28, so the strip is 28 units
        // narrower than the panel: 292 of 320. It covers 14 to 26 units above that edge, and the
        // time strip below it 6 to 11.
        track.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(-28f, 12f));
        var waves = UiKit.Picture(track.RectTransform, "Fill", UiKit.Rounded(4f), Palette.Gold);
        waves.RectTransform.Stretch(1.5f, 1.5f, 1.5f, 1.5f);
        waves.Type = ImageType.Filled;
        waves.FillMethod = FillMethod.Horizontal;
        waves.FillAmount = 0f;
        var timeTrack = UiKit.Picture(panel.RectTransform, "SpawnTime", UiKit.Rounded(2f), Palette.Well);
        timeTrack.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(-28f, 5f));
        var time = UiKit.Picture(timeTrack.RectTransform, "Fill", UiKit.Rounded(2f), Palette.Blue);
        time.RectTransform.Stretch(0.5f, 0.5f, 0.5f, 0.5f);
        time.Type = ImageType.Filled;
        time.FillMethod = FillMethod.Horizontal;
        time.FillAmount = 0f;

        // The banner hangs from the top bar instead of the panel, so it can be wider or placed
        // apart from it. The panel ends 70 units below the top edge and the banner starts at 79.
        var boss = UiKit.Picture(top, "BossWave", UiKit.Rounded(14f), Palette.Red with { A = 0.92f });
        UiKit.PlaceCentre(boss.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -102f), new Vector2(260f, 46f));
        var bossText = Outlined(UiKit.Text(boss.RectTransform, "BOSS WAVE", 26f, Color.White, bold: true, TextAnchor.MiddleCenter));
        bossText.RectTransform.Stretch();
        boss.GameObject.SetActive(false);

        var progress = panel.GameObject.AddComponent<WaveProgress>();
        progress.txtWaveProgress = label;
        progress.waveProgress = waves;
        progress.waveTimeProgress = time;
        progress.objBossWave = boss.GameObject;
    }

    // A round call-the-wave button with a ring that drains while the countdown to the next wave runs.
    private static GameObject SpawnButton(RectTransform area, int gate)
    {
        // The invariant culture keeps the digits in the object's name the same whatever the
        // player's language settings.
        var button = UiKit.IconButton(area, "Spawn" + gate.ToString(CultureInfo.InvariantCulture), BattleSymbols.Swords(), Palette.Red, new Vector2(64f, 64f));
        UiKit.PlaceCentre(button.RectTransform, Vector2.Zero, Vector2.Zero, new Vector2(64f, 64f));
        var ringBack = UiKit.Picture(button.RectTransform, "ProgressBG", UiKit.RoundedRing(30f), new Color(0f, 0f, 0f, 0.45f));
        UiKit.PlaceCentre(ringBack.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 2f), new Vector2(76f, 76f));
        var ring = UiKit.Picture(ringBack.RectTransform, "Progress", UiKit.Disc(), Palette.Gold with { A = 0.55f });
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = 2;
        ring.RectTransform.Stretch();
        // The ring is created after the button's icon, so it is moved to the front of the child
        // order to be drawn behind it. Its gold part is a child and moves along.
        ringBack.Transform.SetAsFirstSibling();
        var caption = Outlined(UiKit.Text(button.RectTransform, "Start", 15f, Color.White, bold: true, TextAnchor.MiddleCenter));
        caption.HorizontalOverflow = HorizontalWrapMode.Overflow;
        UiKit.PlaceCentre(caption.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, -12f), new Vector2(110f, 20f));
        // The icon swells to 1.12 times its size and back, 0.6 seconds each way, without end.
        // SetUpdate(true) runs the tween on unscaled time, so neither the battle's speed nor a
        // stopped clock alters the pulse.
        var icon = button.Transform.Find("Icon")!;
        icon.ScaleTo(1.12f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        button.GameObject.SetActive(false);
        return button.GameObject;
    }

    /// <summary>
    /// Hangs a small name below a button of the top row: centred 10 units under the lower edge and
    /// 16 high, it covers 2 to 18 units below the button.
    /// </summary>
    private static void Caption(RectTransform button, string text)
    {
        var label = Outlined(UiKit.Text(button, text, 12f, Palette.Ink, bold: true, TextAnchor.MiddleCenter));
        label.GameObject.Name = "Caption";
        UiKit.PlaceCentre(label.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, -10f), new Vector2(90f, 16f));
    }

    // ---- screens that hold the battle still -----------------------------------------------------------

    private static void BuildScreens(RectTransform root, Options options)
    {
        // Order of creation is order of drawing within the canvas. The tooltip and the messages
        // are made last so that they stay visible over an open screen.
        BuildPerkScreen(root);
        BuildPauseScreen(root);
        BuildGameOverScreen(root);
        if (!options.UseQelBuildMenu)
        {
            BuildCoreScreens(root, options);
        }

        BuildTooltip(root);
        BuildMessages(root);
    }

    /// <summary>
    /// Makes the common frame of a pop-up: dimmed backdrop, centred window, titled panel, close
    /// button and body. The screen comes back inactive, and the caller must add its component, fill
    /// in the fields and then activate it. The close button is always made, so a screen that must
    /// not be dismissed that way has to hide it.
    /// </summary>
    private static RectTransform ScreenFrame(RectTransform root, string name, string title, Sprite icon, Vector2 size, out RectTransform body, out Button close)
    {
        var screen = RectTransform.Create(name, root.Transform);
        screen.GameObject.SetActive(false);
        screen.Stretch();
        screen.GameObject.AddComponent<CanvasGroup>();
        var dim = UiKit.Stretch(UiKit.Picture(screen, "Dim", UiKit.Flat(), PopupLayout.Dim));
        // The backdrop takes the pointer as well as darkening the view, so a click beside the
        // window does not reach the battlefield.
        dim.RaycastTarget = true;
        var window = RectTransform.Create("Window", screen.Transform);
        UiKit.PlaceCentre(window, new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var backing = UiKit.Picture(window, "Backing", UiKit.Rounded(18f), new Color(0.09f, 0.11f, 0.22f));
        backing.RectTransform.Stretch(2f, 2f, 2f, 2f);
        var panel = UiKit.Panel(window, "Panel", title, icon, Vector2.Zero, size);
        panel.Stretch();
        // The panel was just stretched to its window, so its shadow, a separate child found by
        // name, is stretched to match and spread outwards. If there is no such child, the step is
        // skipped.
        window.Transform.Find("Panel shadow")?.GameObject.GetComponent<RectTransform>()?.Stretch(-18f, -18f, -12f, -28f);
        close = UiKit.IconButton(panel, "Close", MenuSymbols.Close(), Palette.Red, new Vector2(40f, 40f));
        UiKit.Place(close.RectTransform, Vector2.One, new Vector2(-12f, -8f), new Vector2(38f, 38f));
        body = UiKit.Body(panel);
        return screen;
    }

    /// <summary>
    /// Lays out the perk grid on the left and the chosen perk's details on the right, registers
    /// both with UIPerkScreen and activates the screen once its fields are set.
    /// </summary>
    private static void BuildPerkScreen(RectTransform root)
    {
        var screen = ScreenFrame(root, "PerkScreen", "Perks", Icons.Get("perk_point") ?? UiSymbols.Star(), new Vector2(900f, 500f), out var body, out var close);
        var perkScreen = screen.GameObject.AddComponent<UIPerkScreen>();
        perkScreen.customLayout = true;
        perkScreen.buttonClose = new UIButton(close.GameObject);

        var grid = RectTransform.Create("Perks", body.Transform);
        // The grid takes 560 units from the left edge and the details 280 from the right, each 24
        // units in. The body must therefore be at least 888 wide for them not to overlap; the
        // window is 900.
        grid.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(24f, 6f), new Vector2(560f, -36f));
        var well = UiKit.Picture(grid, "Well", UiKit.Rounded(16f), new Color(0.02f, 0.03f, 0.08f, 0.45f));
        well.RectTransform.Stretch();
        var items = RectTransform.Create("Items", grid.Transform);
        items.Stretch();

        var highlight = UiKit.Picture(items, "Selected", UiKit.RoundedRing(20f), Palette.Gold);
        highlight.RectTransform.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.15f, 0.85f), Vector2.Zero, new Vector2(100f, 100f));
        perkScreen.selectHighlightT = highlight.RectTransform;

        for (int col = 0; col < PerkColumns.Length; col++)
        {
            for (int row = 0; row < PerkColumns[col].Length; row++)
            {
                var at = new Vector2((col - 2) * 108f, row == 0 ? 72f : -88f);
                // Columns lie 108 apart around the middle one: column 0 at -216, column 4 at 216.
                // The top row is at 72 and the lower at -88. The list is filled column by column
                // (0, 6, 1, 8 and so on), so an item's index is not its perk id. Perk 6 alone gets
                // a line up to the perk above it.
                perkScreen.itemList.Add(PerkItem(items, PerkColumns[col][row], at, row > 0 && PerkColumns[col][row] == 6));
            }
        }

        // The ring was created before the perk buttons, so it has to be moved to the end to be
        // drawn over them.
        highlight.Transform.SetAsLastSibling();

        var details = RectTransform.Create("Details", body.Transform);
        details.Set(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), new Vector2(-24f, 6f), new Vector2(280f, -36f));
        // The texts are stacked from the top edge: name from 4 to 36, description from 44 to 134
        // and the reason for being unavailable from 140 to 184. A longer description needs the
        // last one moved down.
        perkScreen.lbPerkName = UiKit.Text(details, "Perk", 24f, Palette.Gold, bold: true);
        perkScreen.lbPerkName.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(0f, 32f));
        perkScreen.lbPerkDesp = UiKit.Text(details, string.Empty, 17f, Palette.Ink, align: TextAnchor.UpperLeft);
        perkScreen.lbPerkDesp.LineSpacing = 1.15f;
        perkScreen.lbPerkDesp.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(0f, 90f));
        perkScreen.lbPerkUnavailable = UiKit.Text(details, string.Empty, 15f, Palette.Red, bold: true, TextAnchor.UpperLeft);
        perkScreen.lbPerkUnavailable.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(0f, 44f));

        var cost = Pill(details, "Cost", new Vector2(120f, 40f));
        UiKit.Place(cost.RectTransform, new Vector2(0f, 0f), new Vector2(0f, 96f), new Vector2(120f, 40f));
        var costIcon = UiKit.Icon(cost.RectTransform, "perk_point", new Vector2(30f, 30f));
        costIcon.GameObject.Name = "Image";
        UiKit.Place(costIcon.RectTransform, new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(30f, 30f));
        var costText = UiKit.Text(cost.RectTransform, "1", 22f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        costText.RectTransform.Stretch(left: 38f, right: 6f);
        perkScreen.costItemList.Add(new UIObject(cost.GameObject));

        var buy = UiKit.TextButton(details, "Purchase", Palette.Green, UiSymbols.Check());
        UiKit.Place(buy.RectTransform, new Vector2(0f, 0f), new Vector2(0f, 24f), new Vector2(200f, 56f));
        perkScreen.buttonPurchase = new UIButton(buy.GameObject);

        // The prefix comes from UIPerkScreen's own constant, so the starting text and that class
        // share one wording.
        perkScreen.lbPerkCount = UiKit.Text(body, UIPerkScreen.PurchasedPrefix + "0", 15f, Palette.Muted, bold: true);
        UiKit.Place(perkScreen.lbPerkCount.RectTransform, Vector2.One, new Vector2(-24f, -2f), new Vector2(280f, 24f));
        perkScreen.lbPerkCount.Alignment = TextAnchor.MiddleRight;
        screen.GameObject.SetActive(true);
    }

    /// <summary>
    /// Builds one perk button and ties it to its perk through linkedPerkPID, the link from the
    /// widget back to the perk data. The glow starts disabled and the optional connector inactive,
    /// ready to be shown by the screen.
    /// </summary>
    private static UIPerkScreen.UIPerkItem PerkItem(RectTransform items, int perkId, Vector2 at, bool connectUp)
    {
        var face = UiKit.Picture(items, "Perk" + perkId.ToString(CultureInfo.InvariantCulture), UiKit.ButtonFace(new Color(0.16f, 0.2f, 0.36f)), Color.White);
        face.RaycastTarget = true;
        UiKit.PlaceCentre(face.RectTransform, new Vector2(0.5f, 0.5f), at, new Vector2(86f, 86f));
        face.GameObject.AddComponent<Button>();
        var icon = UiKit.Picture(face.RectTransform, "Image", UiSymbols.Star(), Color.White);
        icon.PreserveAspect = true;
        UiKit.PlaceCentre(icon.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 3f), new Vector2(66f, 66f));
        var glow = UiKit.Picture(face.RectTransform, "Highlight", UiKit.RoundedRing(16f), Palette.Green);
        glow.RectTransform.Stretch(-4f, -4f, -4f, -4f);
        glow.Enabled = false;

        if (connectUp)
        {
            var lineBase = UiKit.Picture(face.RectTransform, "ConnectorBase", UiKit.Rounded(3f), new Color(1f, 1f, 1f, 0.12f));
            // The line bridges the gap between the two rows. Their centres are 160 apart and the
            // faces 86 high, which leaves 74; a line of 80 centred 37 above the top edge covers
            // that gap and reaches 3 units into each face.
            UiKit.PlaceCentre(lineBase.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 37f), new Vector2(8f, 80f));
            var line = UiKit.Picture(face.RectTransform, "Connector", UiKit.Rounded(3f), Palette.Green);
            UiKit.PlaceCentre(line.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 37f), new Vector2(6f, 80f));
            line.GameObject.SetActive(false);
        }

        // The id is first turned into an index and then into the perk. If no perk is found the
        // name stays empty and the button is still made. The name is read once, here.
        var perk = PerkDB.GetItem(PerkDB.GetPrefabIndex(perkId));
        var name = UiKit.Text(face.RectTransform, perk?.name ?? string.Empty, 12f, Palette.Muted, bold: true, TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(name.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, -14f), new Vector2(110f, 18f));
        name.GameObject.Name = "Name";
        return new UIPerkScreen.UIPerkItem(face.GameObject) { linkedPerkPID = perkId };
    }

    /// <summary>
    /// The three buttons are 150, 150 and 180 wide, 480 together, which leaves 80 of the window's
    /// 560 units for gaps and margins.
    /// </summary>
    private static void BuildPauseScreen(RectTransform root)
    {
        var screen = ScreenFrame(root, "PauseScreen", "Paused", MenuSymbols.Pause(), new Vector2(560f, 260f), out var body, out var close);
        var pause = screen.GameObject.AddComponent<UIPauseScreen>();
        var row = PopupLayout.ButtonRow(body, "Buttons", 40f, 58f, 16f);
        var menu = UiKit.TextButton(row, "Quit", Palette.Red, MenuSymbols.Home());
        menu.RectTransform.SizeDelta = new Vector2(150f, 58f);
        var restart = UiKit.TextButton(row, "Restart", Palette.Blue, MenuSymbols.Restart());
        restart.RectTransform.SizeDelta = new Vector2(150f, 58f);
        var resume = UiKit.TextButton(row, "Continue", Palette.Gold, UiSymbols.Play(), dark: true);
        resume.RectTransform.SizeDelta = new Vector2(180f, 58f);
        pause.buttonMainMenu = new UIButton(menu.GameObject);
        pause.buttonRestart = new UIButton(restart.GameObject);
        pause.buttonResume = new UIButton(resume.GameObject);
        // The frame's close button is hidden because leaving this screen is a choice between the
        // three buttons in the row.
        close.GameObject.SetActive(false);
        screen.GameObject.SetActive(true);
    }

    /// <summary>
    /// Shows the outcome in one large line over three buttons. The line starts with the text for a
    /// won battle, taken from UIGameOverScreen's own constant, and the frame's close button is
    /// hidden.
    /// </summary>
    private static void BuildGameOverScreen(RectTransform root)
    {
        var screen = ScreenFrame(root, "GameOverScreen", "Battle over", UiSymbols.Star(), new Vector2(600f, 300f), out var body, out var close);
        close.GameObject.SetActive(false);
        var over = screen.GameObject.AddComponent<UIGameOverScreen>();
        over.lbGameOverMsg = Outlined(UiKit.Text(body, UIGameOverScreen.TextWon, 44f, Palette.Gold, bold: true, TextAnchor.MiddleCenter));
        over.lbGameOverMsg.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(-40f, 70f));
        var row = PopupLayout.ButtonRow(body, "Buttons", 36f, 58f, 16f);
        var menu = UiKit.TextButton(row, "Menu", Palette.Blue, MenuSymbols.Home());
        menu.RectTransform.SizeDelta = new Vector2(150f, 58f);
        var restart = UiKit.TextButton(row, "Restart", Palette.Blue, MenuSymbols.Restart());
        restart.RectTransform.SizeDelta = new Vector2(150f, 58f);
        var next = UiKit.TextButton(row, "Next", Palette.Gold, UiSymbols.Play(), dark: true);
        next.RectTransform.SizeDelta = new Vector2(150f, 58f);
        over.buttonMainMenu = new UIButton(menu.GameObject);
        over.buttonRestart = new UIButton(restart.GameObject);
        over.buttonContinue = new UIButton(next.GameObject);
        screen.GameObject.SetActive(true);
    }

    // The core's own screens, for a battle authored without the game's build menu.
    private static void BuildCoreScreens(RectTransform root, Options options)
    {
        var buttons = RectTransform.Create("BuildButtons", root.Transform);
        // Inactive until the layout group and the first button are assigned, so UIBuildButton
        // wakes with both.
        buttons.GameObject.SetActive(false);
        buttons.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        var screen = buttons.GameObject.AddComponent<UIBuildButton>();
        var row = RectTransform.Create("Row", buttons.Transform);
        UiKit.PlaceCentre(row, new Vector2(0.5f, 0f), new Vector2(0f, 140f), new Vector2(600f, 70f));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 10f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        screen.buttonLayoutGroup = layout;
        var template = CoreButton(row, "Button0");
        screen.buildButtons.Add(new UIButton(template));
        buttons.GameObject.SetActive(true);

        var panelScreen = ScreenFrame(root, "TowerSelect", "Tower", UiSymbols.Star(), new Vector2(360f, 300f), out var body, out var close);
        // This panel is used while the battle goes on, so the backdrop that darkens the view and
        // catches clicks is switched off. The battlefield around the window stays visible and
        // clickable.
        panelScreen.Transform.Find("Dim")?.GameObject.SetActive(false);
        var towerPanel = panelScreen.GameObject.AddComponent<UITowerSelect>();
        towerPanel.lbTowerName = UiKit.Text(body, string.Empty, 20f, Palette.Gold, bold: true);
        towerPanel.lbTowerName.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(-32f, 26f));
        towerPanel.lbTowerDesp = UiKit.Text(body, string.Empty, 14f, Palette.Ink, align: TextAnchor.UpperLeft);
        towerPanel.lbTowerDesp.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(-32f, 50f));
        var upgrades = RectTransform.Create("Upgrades", body.Transform);
        upgrades.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 80f), new Vector2(-32f, 64f));
        var upLayout = upgrades.GameObject.AddComponent<HorizontalLayoutGroup>();
        upLayout.Spacing = 8f;
        upLayout.ChildControlWidth = false;
        upLayout.ChildForceExpandWidth = false;
        // The upgrade row receives one button to begin with, and the list and the layout group can
        // take more. As in the build row, the layout does not set the width, so CoreButton's own
        // 64 units hold.
        towerPanel.upgradeButtons.Add(new UIButton(CoreButton(upgrades, "BuildButton1")));
        var sell = CoreButton(body, "Sell");
        UiKit.Place(RectTransform.Of(sell), new Vector2(1f, 0f), new Vector2(-16f, 12f), new Vector2(64f, 64f));
        towerPanel.buttonSell = new UIButton(sell);
        var mode = UiKit.TextButton(body, "Nearest To Goal", Palette.Blue, null);
        UiKit.Place(mode.RectTransform, new Vector2(0f, 0f), new Vector2(16f, 12f), new Vector2(200f, 48f));
        // The same button is handed over twice: as a plain object, to be shown or hidden, and
        // wrapped, to be pressed and relabelled.
        towerPanel.targetModeObj = mode.GameObject;
        towerPanel.buttonTargetMode = new UIButton(mode.GameObject);
        var modeLabel = mode.GetComponentInChildren<Label>()!;
        modeLabel.GameObject.Name = "Text";
        towerPanel.allowTargetDirSwitch = false;
        close.GameObject.SetActive(false);
        panelScreen.GameObject.SetActive(true);
    }

    /// <summary>
    /// Builds the button shared by the build row, the upgrade row and the sell action. It hides its
    /// extra pictures in two ways: the alternative symbol by disabling the picture, the highlight
    /// by deactivating its object.
    /// </summary>
    private static GameObject CoreButton(RectTransform parent, string name)
    {
        var face = UiKit.Picture(parent, name, UiKit.ButtonFace(Palette.Steel), Color.White);
        face.RaycastTarget = true;
        face.RectTransform.SizeDelta = new Vector2(64f, 64f);
        face.GameObject.AddComponent<Button>();
        var icon = UiKit.Picture(face.RectTransform, "Image", UiSymbols.Star(), Color.White);
        icon.PreserveAspect = true;
        UiKit.PlaceCentre(icon.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(44f, 44f));
        var alt = UiKit.Picture(face.RectTransform, "ImageAlt", UiSymbols.ArrowUp(), Palette.Green);
        UiKit.PlaceCentre(alt.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 6f), new Vector2(36f, 36f));
        alt.Enabled = false;
        var label = Outlined(UiKit.Text(face.RectTransform, "0", 14f, Palette.Gold, bold: true, TextAnchor.MiddleCenter));
        UiKit.PlaceCentre(label.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(60f, 18f));
        var highlight = UiKit.Picture(face.RectTransform, "Highlight", UiKit.RoundedRing(14f), Palette.Gold);
        highlight.RectTransform.Stretch(-3f, -3f, -3f, -3f);
        highlight.GameObject.SetActive(false);
        return face.GameObject;
    }

    private static void BuildTooltip(RectTransform root)
    {
        var box = UiKit.Picture(root, "Tooltip", UiKit.Rounded(12f), new Color(0.05f, 0.07f, 0.14f, 0.97f));
        // Anchor and pivot are both the lower left corner, so the position given to the box is
        // where that corner lands. Its inner parts fit a height of 120: title and text end 78
        // units from the top, and the price line starts at 86.
        box.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(290f, 120f));
        var rim = UiKit.Picture(box.RectTransform, "Rim", UiKit.RoundedRing(12f), Palette.Gold with { A = 0.85f });
        rim.RectTransform.Stretch();
        var tooltip = box.GameObject.AddComponent<UITooltip>();
        tooltip.labelName = UiKit.Text(box.RectTransform, "Title", 18f, Palette.Gold, bold: true, TextAnchor.UpperLeft);
        tooltip.labelName.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(-28f, 24f));
        tooltip.labelDesp = UiKit.Text(box.RectTransform, string.Empty, 14f, Palette.Ink, align: TextAnchor.UpperLeft);
        tooltip.labelDesp.LineSpacing = 1.15f;
        tooltip.labelDesp.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -38f), new Vector2(-28f, 40f));
        var line = RectTransform.Create("Price", box.Transform);
        line.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(14f, 8f), new Vector2(110f, 26f));
        var coin = UiKit.Icon(line, "CoinInGame", new Vector2(22f, 22f));
        coin.GameObject.Name = "Image";
        UiKit.Place(coin.RectTransform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(22f, 22f));
        var price = UiKit.Text(line, "0", 16f, Palette.Gold, bold: true);
        price.RectTransform.Stretch(left: 28f);
        tooltip.rscItemList.Add(new UIObject(line.GameObject));
    }

    /// <summary>
    /// Builds the column of short notices below the top bar. One toast is made and handed to
    /// UIMessage as its message object.
    /// </summary>
    private static void BuildMessages(RectTransform root)
    {
        var screen = RectTransform.Create("Messages", root.Transform);
        screen.Stretch();
        var stack = RectTransform.Create("Stack", screen.Transform);
        UiKit.PlaceCentre(stack, new Vector2(0.5f, 1f), new Vector2(0f, -215f), new Vector2(440f, 230f));
        var column = stack.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 6f;
        column.ChildAlignment = TextAnchor.UpperCenter;
        column.ChildControlWidth = false;
        // Neither width nor height is set by the column, so a toast keeps the 380 by 40 it is
        // given below and the column only stacks it from the top, 6 units apart.
        column.ChildControlHeight = false;
        column.ChildForceExpandWidth = false;
        column.ChildForceExpandHeight = false;
        var toast = UiKit.Picture(stack, "TextMessage1", UiKit.Rounded(18f), new Color(0.05f, 0.06f, 0.12f, 0.92f));
        // A sliced picture stretches its middle and leaves its corners alone, so the rounded ends
        // keep their shape at this width.
        toast.Type = ImageType.Sliced;
        toast.RectTransform.SizeDelta = new Vector2(380f, 40f);
        var accent = UiKit.Picture(toast.RectTransform, "Accent", UiKit.Disc(), Palette.Red);
        UiKit.Place(accent.RectTransform, new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(12f, 12f));
        var text = UiKit.Text(toast.RectTransform, string.Empty, 17f, Color.White, bold: true, TextAnchor.MiddleCenter);
        text.RectTransform.Stretch(left: 30f, right: 12f);
        var messages = screen.GameObject.AddComponent<UIMessage>();
        messages.messageObj = toast.GameObject;
    }

    // ---- small pieces ------------------------------------------------------------------------------

    private static RectTransform Group(RectTransform root, string name, List<CanvasGroup?> into)
    {
        // Like Layer, but with a canvas group that is also added to the given list. The order of
        // the calls is thus the order in which the controller later sees the groups.
        var rect = RectTransform.Create(name, root.Transform);
        rect.Stretch();
        into.Add(rect.GameObject.AddComponent<CanvasGroup>());
        return rect;
    }

    /// <summary>
    /// The corner radius is half the height but at most 18, so low pills get fully round ends: a
    /// height of 24 gives 12, while 40 would give 20 and is held at 18. The size is set here too,
    /// though callers usually repeat it when placing the pill.
    /// </summary>
    private static Image Pill(RectTransform parent, string name, Vector2 size)
    {
        var pill = UiKit.Picture(parent, name, UiKit.Rounded(MathF.Min(18f, size.Y * 0.5f)), PillBacking);
        pill.RectTransform.SizeDelta = size;
        return pill;
    }

    /// <summary>
    /// Changes the label it is given and returns the same one, so it can wrap the call that creates
    /// the text. A caller that wants a different outline sets it afterwards.
    /// </summary>
    private static Label Outlined(Label label)
    {
        label.Effect = TextEffect.Outline;
        label.EffectColor = new Color(0f, 0f, 0f, 0.6f);
        label.EffectDistance = new Vector2(1.4f, 1.4f);
        return label;
    }
}
