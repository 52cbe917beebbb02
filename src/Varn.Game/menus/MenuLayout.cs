/*
 * Assembles the menu scene entirely in code, with Build as the entry point. Build makes sure the
 * profile and the managers exist, creates the MenuScene root, then lays the pages and bars on one
 * canvas and the currency strip on a second. The helpers hand the widgets they make to the root's
 * fields, which is how the running scene reaches them. The panels, TabLooks and
 * MenuScene.TabTitles share one index, the MenuScene.MenuTab value, so a tab has to be added or
 * moved in all of them together.
 */
using Varn.Engine;
using Varn.Engine.Rendering;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// Builds the menu scene from the interface kit: a full-window menu with the top bar (the game, the tab's
/// name, coins, gems and settings), the five tab panels in a snapping row, and the tab bar along the bottom,
/// each tab and feature button with its notice badge.
/// </summary>
public static class MenuLayout
{
    /// <summary>
    /// Also the top inset of the tabs view and the height of the currency strip, so changing it
    /// moves all three together.
    /// </summary>
    public const float TopBarHeight = 72f;
    /// <summary>
    /// Also the bottom inset of the tabs view, which keeps the pages from running under the tab
    /// bar.
    /// </summary>
    public const float TabBarHeight = 84f;

    /// <summary>
    /// Entry i belongs to panel i and to MenuScene.TabTitles[i]. The length of this array decides
    /// how many tabs TabBar makes, so the titles need at least as many entries or the indexing
    /// there throws.
    /// </summary>
    private static readonly (string Icon, NoticeID Notice)[] TabLooks =
    {
        ("Chest_Rare", NoticeID.Tab_Shop),
        ("Mg_2", NoticeID.Tab_Tower),
        ("booster_teleport", NoticeID.Tab_World_Map),
        ("Chest_Basic", NoticeID.Tab_Mission),
        ("Thunder_2", NoticeID.Tab_Droid),
    };

    /// <summary>The groups' names as the collection shows them, in group order.</summary>
    public static readonly string[] GroupNames = Enumerable.Range(0, 5).Select(g => PopupTurretGroup.GroupName((TowerGroupId)g)).ToArray();

    private static readonly NoticeID[] UpgradeNotices = { NoticeID.Upgrade_Mg, NoticeID.Upgrade_Acid, NoticeID.Upgrade_Ice, NoticeID.Upgrade_Cannon, NoticeID.Upgrade_Thunder };

    /// <summary>
    /// Null while no profile object exists, so a reader needs a fallback; TopBar then shows level
    /// 1.
    /// </summary>
    private static UserData? Profile => UserData.HasInstance ? UserData.Instance : null;

    /// <summary>
    /// Creates the whole menu and returns its root. The order matters: the profile is ready before
    /// TopBar reads the highest level from it, and the root exists before the helpers fill its
    /// fields.
    /// </summary>
    public static MenuScene Build()
    {
        // Reached without the splash (a developer start), the menu loads the profile itself.
        var profile = UserData.HasInstance ? UserData.Instance : UserData.CreateProfileObject();
        // Covers a profile object just created as well as one that exists but was never
        // initialized; a profile already in use is not loaded again when the menu is rebuilt.
        if (!profile.IsInitialized)
        {
            profile.Init();
        }

        // The pattern matches any number, zero included, and skips only null. It comes after Init,
        // so the requested progress lands on a loaded profile.
        if (LaunchSettings.Current.Progress is int levels)
        {
            LaunchProgress.Apply(profile, levels);
            // The request is used up here. Were it kept, the next return to the menu would apply
            // it again over whatever the player had reached since.
            LaunchSettings.Current = LaunchSettings.Current with { Progress = null };
        }

        var cameraObject = new GameObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>().BackgroundColor = new Color(0.04f, 0.06f, 0.13f);
        PopupManager.Ensure();
        // Audio is created only when missing, whereas the notice and offer managers below are
        // created on every call, so Build is meant to run once per menu scene.
        if (!AudioManager.HasInstance)
        {
            GameAudio.CreateManager();
        }

        new GameObject("NoticeManager").AddComponent<NoticeManager>();
        FxClaimItemManager.Ensure();
        new GameObject("SpecialOffersManager").AddComponent<SpecialOffersManager>();
        // The fields of the root are filled further down, so code that runs while the component is
        // being added still finds them unset.
        var root = new GameObject(nameof(SceneName.MenuScene)).AddComponent<MenuScene>();
        root.sceneName = SceneName.MenuScene;

        var canvas = UiKit.NewCanvas("Menu", 0);
        var r = canvas.RectTransform;
        UiKit.Stretch(UiKit.Picture(r, "Background", UiKit.Backdrop(), Color.White));
        var glow = UiKit.Picture(r, "Glow", UiKit.Glow(), Palette.Blue with { A = 0.2f });
        UiKit.Place(glow.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 60f), new Vector2(1300f, 560f));

        // The picture is invisible but takes raycasts, so a drag that starts on an empty part of a
        // page still has something to hit. Its rectangle is the window less the two bars, and the
        // mask added below clips the neighbouring pages to it.
        var view = UiKit.Picture(r, "Tabs view", UiKit.Flat(), Color.Clear);
        view.RaycastTarget = true;
        view.RectTransform.Stretch(0f, 0f, TopBarHeight, TabBarHeight);
        view.GameObject.AddComponent<RectMask>();
        var pages = RectTransform.Create("Pages", view.Transform);
        var snap = view.GameObject.AddComponent<ScrollSnap>();
        snap.Content = pages;
        // Has to name the same tab that TabBar switches on at the start, or the highlighted tab
        // and the visible page would differ.
        snap.StartingPanel = (int)MenuScene.MenuTab.WorldMap;
        root.scrollSnap = snap;

        // The order of these calls sets the child order under Pages, and so the panel index of
        // each tab: shop 0, turrets 1, world map 2, quests 3, droids 4.
        ShopPage(Page(pages, "Shop"));
        root.turretScrollSnap = TurretPage(Page(pages, "Turrets"), root);
        WorldMapPage(Page(pages, "World Map"), root);
        MissionTabLayout.Build(Page(pages, "Quests"));
        DroidPage(Page(pages, "Droids"));

        TopBar(r, root);
        TabBar(r, root);
        CoinGemBar(root);
        return root;
    }

    /// <summary>
    /// Each page starts out filling the whole Pages rectangle; no side-by-side offset is set here.
    /// </summary>
    private static RectTransform Page(RectTransform pages, string name)
    {
        var page = RectTransform.Create(name, pages.Transform);
        page.Stretch();
        return page;
    }

    /// <summary>A kit panel in the middle of a page.</summary>
    private static RectTransform Card(RectTransform page, string title, Sprite icon, Vector2 size, float y = 0f)
    {
        // The holder carries the position and size while the panel inside stretches to fill it, so
        // moving or resizing the holder takes the panel along.
        var holder = RectTransform.Create(title + " card", page.Transform);
        UiKit.PlaceCentre(holder, new Vector2(0.5f, 0.5f), new Vector2(0f, y), size);
        var panel = UiKit.Panel(holder, title, title, icon, Vector2.Zero, size);
        panel.Stretch();
        // Negative insets let the shadow reach past the holder: 18 on each side, 12 above and 28
        // below, so a 600 by 360 card gets a 636 by 400 shadow. It is found by name, and nothing
        // happens when no such child exists.
        holder.Transform.Find(title + " shadow")?.GameObject.GetComponent<RectTransform>()?.Stretch(-18f, -18f, -12f, -28f);
        return panel;
    }

    private static Label Caption(RectTransform panel, string text, float bottom)
    {
        var label = UiKit.Text(panel, text, 16f, Palette.Muted, align: TextAnchor.MiddleCenter);
        // Anchored along the panel's bottom edge and 48 narrower than it, so a 600 wide panel
        // gives a 552 wide caption. A text that wraps beyond the 44 height runs over instead of
        // being cut, because of the overflow setting below.
        label.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, bottom), new Vector2(-48f, 44f));
        label.VerticalOverflow = VerticalWrapMode.Overflow;
        return label;
    }

    /// <summary>A row of equal tiles across a panel, centred, at a height from its top.</summary>
    private static RectTransform TileRow(RectTransform panel, float top, Vector2 cell, float spacing, int count)
    {
        var row = RectTransform.Create("Tiles", panel.Transform);
        float width = (cell.X * count) + (spacing * (count - 1));
        UiKit.Place(row, new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(width, cell.Y));
        row.Pivot = new Vector2(0.5f, 1f);
        var grid = row.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = cell;
        grid.Spacing = new Vector2(spacing, 0f);
        grid.Constraint = GridLayoutGroup.ConstraintKind.FixedRowCount;
        grid.ConstraintCount = 1;
        grid.ChildAlignment = TextAnchor.MiddleCenter;
        return row;
    }

    /// <summary>A kit cell with a large picture and its name, and an optional line beneath it.</summary>
    private static RectTransform Tile(RectTransform row, string icon, string title, string line, Color hue)
    {
        UiKit.RewardCell(row, icon, title, hue, claimed: false);
        var tile = row.Transform.GetChild(row.Transform.ChildCount - 1).GameObject.GetComponent<RectTransform>()!;
        tile.GameObject.Name = title;
        if (tile.Transform.Find(icon)?.GameObject.GetComponent<RectTransform>() is { } art)
        {
            UiKit.PlaceCentre(art, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(88f, 88f));
        }

        if (tile.Transform.Find("Text")?.GameObject.GetComponent<Label>() is { } name)
        {
            name.FontSize = 16f;
            name.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(-10f, 24f));
        }

        if (line.Length > 0)
        {
            var text = UiKit.Text(tile, line, 14f, Palette.Muted, align: TextAnchor.MiddleCenter);
            text.RectTransform.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0f, -6f), new Vector2(tile.SizeDelta.X + 40f, 20f));
        }

        return tile;
    }

    private static void ShopPage(RectTransform page) => ShopLayout.Build(page);

    /// <summary>
    /// Returns the snapping row inside the turret tab, which Build keeps apart from scrollSnap, the
    /// row of the main tabs.
    /// </summary>
    private static ScrollSnap TurretPage(RectTransform page, MenuScene root) => TowerLayout.BuildTab(page, root);

    private static void WorldMapPage(RectTransform page, MenuScene root)
    {
        WorldMapLayout.BuildTab(page);

        // The daily reward, the lucky spin and the offers: each button shows once its popup is in the game.
        var side = RectTransform.Create("Features", page.Transform);
        // under the star chests, four buttons high, clear of the first levels' nodes in every world
        side.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(28f, -132f), new Vector2(72f, (4 * FeatureSize) + (3 * 10f)));
        // The column is 4 × 68 + 3 × 10 = 302 high, for three feature buttons and the idle coin
        // counter. With height control and expansion off, the children keep their own heights
        // instead of being stretched to fill the space.
        var column = side.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 10f;
        column.ChildControlHeight = false;
        column.ChildForceExpandHeight = false;
        // Feature attaches no click handler; the buttons are only stored in the root here.
        root.btnDailyReward = Feature(side, "Chest_Epic", PopupID.PopupDailyReward, NoticeID.Daily_Reward);
        root.btnSpin = Feature(side, "Coin", PopupID.PopupSpin, NoticeID.Free_Lucky_Spin);
        // Swaps the coin passed to Feature for the spin popup's own symbol. If the button has no
        // child called Icon, the coin simply stays.
        if (root.btnSpin.Transform.Find("Icon")?.GameObject.GetComponent<Image>() is { } wheel)
        {
            wheel.Sprite = PopupSpin.Symbol();
        }


        root.btnSpecialOffer = Feature(side, "Gem", PopupID.PopupSpecialOffers, NoticeID.Free_Special_Offer);

        // the idle coins sit in the column too, clear of the roads of every world
        IdleRewardManager.BuildCounter(side);
    }

    /// <summary>The side of a button of the world map's feature column.</summary>
    public const float FeatureSize = 68f;

    /// <summary>
    /// Falls back to a star when the icon is not found. The object is named after the popup's enum
    /// value, and the notice badge is attached to the button itself, so hiding the button hides the
    /// badge too.
    /// </summary>
    private static Button Feature(RectTransform column, string icon, PopupID popup, NoticeID notice)
    {
        var button = UiKit.IconButton(column, popup.ToString(), Icons.Get(icon) ?? UiSymbols.Star(), new Color(0.16f, 0.2f, 0.36f), new Vector2(FeatureSize, FeatureSize));
        Notice.Create(button.RectTransform, notice, new Vector2(-8f, -8f));
        // A button whose popup has no template is hidden rather than left out, so the root's field
        // always holds a button.
        button.GameObject.SetActive(PopupManager.HasTemplate(popup));
        return button;
    }

    private static void DroidPage(RectTransform page)
    {
        var panel = Card(page, "Droids", UiSymbols.Lock(), new Vector2(600f, 360f));
        var art = UiKit.Icon(panel, "Thunder_2", new Vector2(150f, 150f));
        UiKit.PlaceCentre(art.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(150f, 150f));
        art.Color = new Color(1f, 1f, 1f, 0.6f);
        // Bobs the picture from its placed height of -150 to -140 and back without end, 1.6
        // seconds each way. It has to follow the placement above, since the tween starts from the
        // current position. Setting the target ties the tween to the picture, so it can be killed
        // through it.
        art.RectTransform.AnchorPosYTo(-140f, 1.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(art);
        Caption(panel, "Droids that fight beside your towers are not in the game yet.", 30f);
    }

    private static void TopBar(RectTransform r, MenuScene root)
    {
        var bar = UiKit.Picture(r, "Top bar", UiKit.Flat(), new Color(0.05f, 0.07f, 0.15f, 0.9f));
        // The bar takes raycasts itself, so a press between its buttons stops here.
        bar.RaycastTarget = true;
        bar.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, TopBarHeight));
        var edge = UiKit.Picture(bar.RectTransform, "Edge", UiKit.Flat(), new Color(0.26f, 0.33f, 0.58f, 0.9f));
        edge.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 2f));
        var b = bar.RectTransform;

        var logo = UiKit.Text(b, "VARN", 30f, Palette.Ink, bold: true);
        logo.Effect = TextEffect.Shadow;
        logo.EffectColor = new Color(0f, 0f, 0f, 0.5f);
        logo.EffectDistance = new Vector2(0f, -2f);
        UiKit.Place(logo.RectTransform, new Vector2(0f, 0.5f), new Vector2(22f, 0f), new Vector2(110f, 40f));
        var chip = UiKit.Picture(b, "Level", UiKit.Rounded(12f), Palette.Blue);
        UiKit.Place(chip.RectTransform, new Vector2(0f, 0.5f), new Vector2(124f, 0f), new Vector2(96f, 28f));
        // One past the highest level on record: a stored 4 shows as LEVEL 5, and a missing profile
        // counts as 0 and shows LEVEL 1. The value is read once, while the menu is being built.
        int highest = (Profile?.levelDataManager.highestLevel ?? 0) + 1;
        UiKit.Text(chip.RectTransform, "LEVEL " + highest.ToString(CultureInfo.InvariantCulture), 14f, Color.White, bold: true, TextAnchor.MiddleCenter).RectTransform.Stretch();

        // The starting text matches the tab the menu opens on; the label is kept in the root so
        // that it can follow later tab changes.
        root.txtTabTitle = UiKit.Text(b, "WORLD MAP", 26f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        root.txtTabTitle.Effect = TextEffect.Shadow;
        root.txtTabTitle.EffectColor = new Color(0f, 0f, 0f, 0.5f);
        root.txtTabTitle.EffectDistance = new Vector2(0f, -2f);
        UiKit.PlaceCentre(root.txtTabTitle.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 36f));

        root.btnSetting = UiKit.IconButton(b, "Settings", UiSymbols.Gear(), Palette.Slate, new Vector2(48f, 48f));
        UiKit.Place(root.btnSetting.RectTransform, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(48f, 48f));
    }

    /// <summary>
    /// The currencies get a canvas of their own in the popups' sorting layer, so their drawing
    /// order against popups is set by CoinBarOrder and not by the menu canvas. Being a child of the
    /// root, the canvas goes away with it.
    /// </summary>
    private static void CoinGemBar(MenuScene root)
    {
        var canvas = UiKit.NewCanvas("CoinGemBar", MenuScene.CoinBarOrder);
        canvas.SortingLayerName = PopupManager.SortingLayer;
        canvas.Transform.SetParent(root.Transform, false);
        root.coinGemCanvas = canvas;
        var bar = RectTransform.Create("Currencies", canvas.Transform);
        // Spans the same strip as the top bar, so the amounts line up with it although they are on
        // another canvas. The two pills are placed 182 apart, which is the pill width of 172 and a
        // gap of 10.
        bar.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, TopBarHeight));
        (root.txtCoin, root.btnBuyCoin, root.tfCoin) = Currency(bar, "Coins", "Coin", new Vector2(-262f, 0f));
        (root.txtGem, root.btnBuyGem, root.tfGem) = Currency(bar, "Gems", "Gem", new Vector2(-80f, 0f));
    }

    /// <summary>
    /// Returns the three parts the root needs, in the order its fields are assigned in CoinGemBar;
    /// the amount reads 0 until something writes the real balance.
    /// </summary>
    private static (Label Amount, Button Buy, Transform Icon) Currency(RectTransform parent, string name, string icon, Vector2 position)
    {
        var pill = UiKit.Picture(parent, name, UiKit.Rounded(17f), new Color(0.02f, 0.03f, 0.08f, 0.78f));
        pill.Type = ImageType.Sliced;
        UiKit.Place(pill.RectTransform, new Vector2(1f, 0.5f), position, new Vector2(172f, 38f));
        var i = UiKit.Icon(pill.RectTransform, icon, new Vector2(46f, 46f));
        UiKit.Place(i.RectTransform, new Vector2(0f, 0.5f), new Vector2(2f, 1f), new Vector2(46f, 46f));
        var amount = UiKit.Text(pill.RectTransform, "0", 20f, Palette.Ink, bold: true, TextAnchor.MiddleLeft);
        // Leaves 52 on the left for the 46 wide icon and 36 on the right for the 30 wide plus
        // button, so the number has 84 of the pill's 172. Widening either one means changing these
        // insets.
        amount.RectTransform.Stretch(left: 52f, right: 36f);
        var plus = UiKit.IconButton(pill.RectTransform, "Buy", UiSymbols.Plus(), Palette.Green, new Vector2(30f, 30f));
        UiKit.Place(plus.RectTransform, new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(30f, 30f));
        return (amount, plus, i.Transform);
    }

    private static void TabBar(RectTransform r, MenuScene root)
    {
        var bar = UiKit.Picture(r, "Tab bar", UiKit.Flat(), new Color(0.04f, 0.06f, 0.13f, 0.95f));
        bar.RaycastTarget = true;
        bar.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, TabBarHeight));
        var edge = UiKit.Picture(bar.RectTransform, "Edge", UiKit.Flat(), new Color(0.26f, 0.33f, 0.58f, 0.9f));
        edge.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 2f));
        var tabs = RectTransform.Create("Tabs", bar.Transform);
        // A centred strip of fixed width over the full bar height. Five tabs have four gaps of 8,
        // so 908 of the 940 is left for the tabs, and the padding of 10 and 6 leaves them 68 of
        // the 84 height.
        tabs.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(940f, 0f));
        var row = tabs.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8f;
        row.Padding = new RectOffset(0f, 0f, 10f, 6f);
        // Shared by all the tabs, so switching one on switches the previous one off.
        var group = tabs.GameObject.AddComponent<ToggleGroup>();
        for (int i = 0; i < TabLooks.Length; i++)
        {
            // Only the world map tab starts switched on, to agree with the snapping row's starting
            // panel.
            var tab = UiKit.Tab(tabs, TabLooks[i].Icon, MenuScene.TabTitles[i], group, i == (int)MenuScene.MenuTab.WorldMap);
            Notice.Create(tab.RectTransform, TabLooks[i].Notice, new Vector2(-40f, -8f));
            // Added in index order, so root.tabs[i] is the tab of panel i.
            root.tabs.Add(tab);
        }
    }
}
