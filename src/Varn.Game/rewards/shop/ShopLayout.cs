/*
 * Creates the shop's objects in code and hands their references to the components that run them;
 * it keeps no state between calls. Build makes the scrolling column, then one method per section
 * makes a heading and row through Section, fills the row with cells and stores each cell in its
 * section component. Cells are assembled from shared parts (face, title, info button, countdown),
 * and Face must come first because other parts measure themselves against its size. BoosterCells,
 * CellRow and BattleGoldCell are public so that rows of the same cells can be built outside the
 * shop page.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// Builds the shop page of the menu from the interface kit: one scrolling page with the chest, gem, gold and
/// booster sections, each a heading over a row of cells, with the four sections' components and the page's
/// scroll to a section.
/// </summary>
public static class ShopLayout
{
    public const float SectionSpacing = 26f;
    public const float HeaderHeight = 56f;
    /// <summary>
    /// The height also sets the height of the chest section: 56 heading + 12 gap + 300 = 368.
    /// </summary>
    public static readonly Vector2 ChestCellSize = new(300f, 300f);
    /// <summary>
    /// Six of these with gaps of 18 make the widest rows, gems and boosters: 6 x 178 + 5 x 18 =
    /// 1158.
    /// </summary>
    public static readonly Vector2 PackCellSize = new(178f, 256f);

    private static readonly Color GemHue = new(0.86f, 0.25f, 0.45f);
    private static readonly Color BoosterHue = new(0.54f, 0.31f, 0.84f);

    /// <summary>Fills the shop tab's page; the sections bind their cells when they start.</summary>
    public static ShopTab Build(RectTransform page)
    {
        // The picture is invisible but takes raycasts, so a drag that starts in the gaps between
        // cells still scrolls the page.
        var view = UiKit.Picture(page, "Shop view", UiKit.Flat(), Color.Clear);
        view.RaycastTarget = true;
        // Stretched over the page, 40 narrower and 8 shorter, with its top 8 down, so its lower
        // edge still meets the page's lower edge.
        view.RectTransform.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(-40f, -8f));
        view.GameObject.AddComponent<RectMask>();
        var content = RectTransform.Create("Content", view.Transform);
        // The height of 1000 is a starting value; the size fitter below replaces it with the
        // column's preferred height.
        content.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 1000f));
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = SectionSpacing;
        column.Padding = new RectOffset(0f, 0f, 14f, 40f);
        // Sections keep the height they set for themselves. The content then comes to 14 + 368 + 3
        // x 324 + 3 x 26 + 40 = 1472.
        column.ChildControlHeight = false;
        column.ChildForceExpandHeight = false;
        column.ChildAlignment = TextAnchor.UpperCenter;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;

        var tab = page.GameObject.AddComponent<ShopTab>();
        tab.scrollRect = scroll;
        tab.placeHolder = content;

        // The sections live beside the page, not on it: the menu keeps only the tabs near the one shown active,
        // and the free packs count down and light the shop's badges wherever the player is.
        var sections = new GameObject("Shop sections");
        // The sections are added in the order of ShopID, chest 0 to booster 3, which is also their
        // order down the page; keep list, enum and page in step. Each component is attached first
        // and its cell fields are filled by the method that receives it, so nothing may bind the
        // cells before that method returns.
        tab.shopTransforms.Add(Chests(content, sections.AddComponent<ShopChest>()));
        tab.shopTransforms.Add(Gems(content, sections.AddComponent<ShopGem>()));
        tab.shopTransforms.Add(Gold(content, sections.AddComponent<ShopGold>()));
        tab.shopTransforms.Add(Boosters(content, sections.AddComponent<ShopBooster>()));
        return tab;
    }

    /// <summary>
    /// The captions are fixed text that repeats ShopChest's CardsPerChest and ChestCoins (5 cards;
    /// 3,000, 6,000 and 20,000 coins). A change there must be made here too.
    /// </summary>
    private static RectTransform Chests(RectTransform content, ShopChest section)
    {
        var (rect, row) = Section(content, "Chests", "Chest_Epic", "Tower cards and coins. The basic chest is free for a video, five times a day.", ChestCellSize.Y);
        section.basicCell = ChestCell(row, "Basic Chest", ItemID.Chest_Basic, Palette.Cannon.Body, "5 tower cards  ·  3,000 coins");
        // The basic chest is the section's FreePack, so it alone carries a badge. The badge hangs
        // on the cell's video button and therefore comes after the cell is built.
        Badge(section.basicCell, NoticeID.Shop_Free_Basic_Chest);
        section.rareCell = ChestCell(row, "Rare Chest", ItemID.Chest_Rare, Palette.Blue, "5 tower cards  ·  6,000 coins");
        section.epicCell = ChestCell(row, "Epic Chest", ItemID.Chest_Epic, Palette.Thunder.Body, "5 tower cards  ·  20,000 coins");
        return rect;
    }

    /// <summary>
    /// ShopGem binds Gem_1 to Gem_5 to cell_1 to cell_5, so each title and picture here must suit
    /// the pack of the same number. The video flag adds the countdown that ShopGem returns as its
    /// CountdownLabel.
    /// </summary>
    private static RectTransform Gems(RectTransform content, ShopGem section)
    {
        var (rect, row) = Section(content, "Gems", "Gem", "Gems for coins, and a handful free for a video.", PackCellSize.Y);
        section.videoCell = PackCell(row, "Free gems", "pack_gem_ads", GemHue, video: true, ribbon: "FREE");
        Badge(section.videoCell, NoticeID.Shop_Free_Gem);
        section.cell_1 = PackCell(row, "Pouch of gems", "pack_gem_1", GemHue);
        section.cell_2 = PackCell(row, "Handful of gems", "pack_gem_2", GemHue);
        section.cell_3 = PackCell(row, "Pile of gems", "pack_gem_3", GemHue);
        section.cell_4 = PackCell(row, "Heap of gems", "pack_gem_4", GemHue, ribbon: "POPULAR");
        section.cell_5 = PackCell(row, "Chest of gems", "pack_gem_5", GemHue, ribbon: "BEST");
        return rect;
    }

    /// <summary>
    /// Three cells, 3 x 178 + 2 x 18 = 570 wide, which the row centres. The two paid cells are
    /// bound by ShopGold to Gold_1 and Gold_2.
    /// </summary>
    private static RectTransform Gold(RectTransform content, ShopGold section)
    {
        var (rect, row) = Section(content, "Gold", "Coin", "Coins for upgrades. The free pack grows as you progress.", PackCellSize.Y);
        section.videoCell = PackCell(row, "Free coins", "pack_gold_ads", Palette.Gold, video: true, ribbon: "FREE");
        Badge(section.videoCell, NoticeID.Shop_Free_Gold);
        section.cell_1 = PackCell(row, "Stack of coins", "pack_gold_1", Palette.Gold);
        section.cell_2 = PackCell(row, "Sack of coins", "pack_gold_2", Palette.Gold, ribbon: "BEST");
        return rect;
    }

    private static RectTransform Boosters(RectTransform content, ShopBooster section)
    {
        var (rect, row) = Section(content, "Boosters", "booster_meteor", "Fire them in a battle. Tap a booster to read what it does.", PackCellSize.Y);
        BoosterCells(row, section);
        return rect;
    }

    /// <summary>The booster section's cells in a row: the free pack, then the five boosters with their (i) buttons.</summary>
    public static void BoosterCells(RectTransform row, ShopBooster section)
    {
        // The row must lay out its children itself, as the rows of Section and CellRow do, because
        // cells get a size here but no position.
        section.videoCell = BoosterPackCell(row);
        Badge(section.videoCell, NoticeID.Shop_Free_Booster);
        // The order must match the packs in ShopBooster.BindCells, which go to cell_1 to cell_5 by
        // position. The fifth entry, Teleport, is the cell bound to the pack Booster_Flashing.
        var boosters = new (string Name, ItemID Item, Action Info)[]
        {
            ("Meteor", ItemID.Booster_Meteor, section.InfoMeteor),
            ("Scanning", ItemID.Booster_Scanning, section.InfoScanning),
            ("Freeze", ItemID.Booster_Freeze, section.InfoFreeze),
            ("Thunder Ball", ItemID.Booster_ThunderBall, section.InfoThunderBall),
            ("Teleport", ItemID.Booster_Teleport, section.InfoTeleport),
        };
        var cells = new List<GemCellView>();
        foreach (var (name, item, info) in boosters)
        {
            // Without a sprite manager or a sprite for the item, the item's own name, such as
            // Booster_Meteor, serves as the icon name.
            string icon = SpriteManager.Instance?.GetSprite(item)?.Name ?? item.ToString();
            var cell = PackCell(row, name, icon, BoosterHue);
            // Placed 44 below the top edge to clear the title, whose box ends 33 below it (centre
            // 20 plus half of 26).
            var button = InfoButton(RectTransform.Of(cell.GameObject), new Vector2(-10f, -44f));
            button.OnClick.AddListener(info);
            cells.Add(cell);
        }

        (section.cell_1, section.cell_2, section.cell_3, section.cell_4, section.cell_5) = (cells[0], cells[1], cells[2], cells[3], cells[4]);
    }

    /// <summary>A centred row of pack cells across a popup's body, its top the given distance below the body's top.</summary>
    public static RectTransform CellRow(RectTransform body, float top, float spacing = 18f)
    {
        // The distance is given as a positive number and negated, since y grows upwards: top 60
        // puts the row at -60. The height is that of a pack cell, so the taller chest cells would
        // hang 44 below the row.
        var row = RectTransform.Create("Cells", body.Transform);
        row.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(0f, PackCellSize.Y));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = spacing;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        return row;
    }

    /// <summary>A section: its heading with an icon and a line about it, over a centred row of cells.</summary>
    private static (RectTransform Section, RectTransform Row) Section(RectTransform content, string title, string icon, string line, float cellHeight)
    {
        var section = RectTransform.Create(title, content.Transform);
        section.Pivot = new Vector2(0.5f, 1f);
        // Heading, a gap of 12 and the cells: 56 + 256 + 12 = 324 for a row of packs. The same sum
        // goes to the layout element, so the actual and the preferred height agree; change both
        // together.
        section.SizeDelta = new Vector2(0f, HeaderHeight + cellHeight + 12f);
        section.GameObject.AddComponent<LayoutElement>().PreferredHeight = HeaderHeight + cellHeight + 12f;

        var header = RectTransform.Create("Header", section.Transform);
        header.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(-60f, HeaderHeight));
        var mark = UiKit.Icon(header, icon, new Vector2(44f, 44f));
        UiKit.Place(mark.RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(44f, 44f));
        var heading = UiKit.Text(header, title.ToUpperInvariant(), 24f, Palette.Ink, bold: true);
        heading.Effect = TextEffect.Shadow;
        heading.EffectColor = new Color(0f, 0f, 0f, 0.5f);
        heading.EffectDistance = new Vector2(0f, -2f);
        // The box is 200 wide; a longer title runs past it on one line instead of wrapping.
        heading.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Starts at 54, which leaves 10 after the icon of 44.
        UiKit.Place(heading.RectTransform, new Vector2(0f, 0.5f), new Vector2(54f, 2f), new Vector2(200f, 32f));
        var about = UiKit.Text(header, line, 15f, Palette.Muted);
        about.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // The line about the section starts 18 after the heading's measured width, so the heading
        // needs its final text, size and weight before this. A heading 100 wide puts it at 54 +
        // 100 + 18 = 172.
        UiKit.Place(about.RectTransform, new Vector2(0f, 0.5f), new Vector2(54f + heading.PreferredWidth + 18f, 0f), new Vector2(700f, 22f));
        var rule = UiKit.Picture(header, "Rule", UiKit.Flat(), new Color(1f, 1f, 1f, 0.08f));
        rule.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(0f, 2f));

        var row = RectTransform.Create("Cells", section.Transform);
        // Offset by the heading plus the same gap of 12 that is counted in the section's height; a
        // different gap here would push the cells out of the section or leave space below them.
        row.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -HeaderHeight - 12f), new Vector2(0f, cellHeight));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 18f;
        layout.ChildAlignment = TextAnchor.UpperCenter;
        // The layout only positions the cells. With control and expansion off, each keeps the size
        // given to it by Face.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        return (section, row);
    }

    /// <summary>
    /// Builds a chest cell from back to front, as later children draw over earlier ones, and stores
    /// in the view the parts it changes later. No pack is bound here; the section does that.
    /// </summary>
    private static ChestCellView ChestCell(RectTransform row, string title, ItemID chest, Color hue, string line)
    {
        var face = Face(row, title, hue, ChestCellSize);
        var rect = face.RectTransform;
        var cell = face.GameObject.AddComponent<ChestCellView>();
        Title(rect, title.ToUpperInvariant(), 18f);
        // The glow is a copy of the hue with its own alpha, added before the picture so that it
        // lies behind it.
        var glow = UiKit.Picture(rect, "Glow", UiKit.Glow(), hue with { A = 0.45f });
        UiKit.PlaceCentre(glow.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -124f), new Vector2(230f, 200f));
        var art = UiKit.Icon(rect, chest.ToString(), new Vector2(150f, 150f));
        UiKit.PlaceCentre(art.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -124f), new Vector2(150f, 150f));
        art.GameObject.AddComponent<UI_AnimateScale>().magnitude = 0.03f;
        cell.chestIcon = art;
        var caption = UiKit.Text(rect, line, 14f, Palette.Muted, align: TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(caption.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 102f), new Vector2(ChestCellSize.X - 20f, 20f));
        cell.btnInfo = InfoButton(rect, new Vector2(-8f, -6f));
        (cell.btnAds, _) = RewardKit.VideoButton(rect, "Free", new Vector2(200f, 54f));
        UiKit.PlaceCentre(cell.btnAds.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 46f), new Vector2(200f, 54f));
        // Shares the exact spot of the video button, so the two cover each other and only one
        // should be active at a time.
        var (buy, priceIcon, price) = RewardKit.PriceButton(rect, "Buy", Palette.Blue, new Vector2(200f, 54f));
        UiKit.PlaceCentre(buy.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 46f), new Vector2(200f, 54f));
        (cell.btnBuy, cell.imgPriceIcon, cell.txtPrice) = (buy, priceIcon, price);
        // The button spans 19 to 73 above the bottom edge and the caption 92 to 112; a centre of
        // 82 fits the 20 high countdown between them.
        cell.txtAdsTime = Countdown(rect, 82f);
        // Hidden at first, so the zero time it is created with does not show before the label is
        // switched on.
        cell.txtAdsTime.GameObject.SetActive(false);
        return cell;
    }

    /// <summary>A cell of the battle's gold shop: level coins for gems or a video, flown from its picture to the coin counter.</summary>
    public static GPCellView BattleGoldCell(RectTransform row, string title, string icon, bool video = false)
    {
        // Without a video the ribbon is null and the cell gets none. No badge is added in either
        // case.
        var cell = PackCell<GPCellView>(row, title, icon, Palette.Gold, video, video ? "FREE" : null);
        // The view's icon and imgPack are the same picture, so whatever uses icon acts on the
        // picture shown in the cell.
        cell.icon = cell.imgPack;
        return cell;
    }

    private static GemCellView PackCell(RectTransform row, string title, string icon, Color hue, bool video = false, string? ribbon = null) =>
        PackCell<GemCellView>(row, title, icon, hue, video, ribbon);

    /// <summary>
    /// One builder for gem cells and the views derived from them: it fills fields of GemCellView,
    /// while AddComponent attaches the concrete type. Fields that a derived view adds are left to
    /// the caller, as BattleGoldCell does with icon.
    /// </summary>
    private static T PackCell<T>(RectTransform row, string title, string icon, Color hue, bool video, string? ribbon)
        where T : GemCellView, new()
    {
        var face = Face(row, title, hue, PackCellSize);
        var rect = face.RectTransform;
        var cell = face.GameObject.AddComponent<T>();
        Title(rect, title, 15f);
        var glow = UiKit.Picture(rect, "Glow", UiKit.Glow(), hue with { A = 0.35f });
        UiKit.PlaceCentre(glow.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(170f, 150f));
        var art = UiKit.Icon(rect, icon, new Vector2(108f, 108f));
        UiKit.PlaceCentre(art.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(108f, 108f));
        cell.imgPack = art;
        // The amount is a starting text, to be replaced once a pack is bound.
        cell.txtReward = UiKit.Text(rect, "x0", 24f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        cell.txtReward.Effect = TextEffect.Outline;
        cell.txtReward.EffectColor = new Color(0f, 0f, 0f, 0.55f);
        cell.txtReward.EffectDistance = new Vector2(1.4f, 1.4f);
        UiKit.PlaceCentre(cell.txtReward.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(PackCellSize.X - 16f, 30f));
        if (ribbon is not null)
        {
            // Green marks a free video cell and red a paid one. Texts of more than four letters
            // get the wider ribbon: POPULAR 78, FREE and BEST 56.
            RewardKit.Ribbon(rect, ribbon, video ? Palette.Green : Palette.Red, new Vector2(8f, 8f), ribbon.Length > 4 ? 78f : 56f);
        }

        (cell.btnAds, _) = RewardKit.VideoButton(rect, "Free", new Vector2(150f, 48f));
        UiKit.PlaceCentre(cell.btnAds.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(150f, 48f));
        var (buy, priceIcon, price) = RewardKit.PriceButton(rect, "Buy", Palette.Blue, new Vector2(150f, 48f));
        UiKit.PlaceCentre(buy.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(150f, 48f));
        (cell.btnBuy, cell.priceIcon, cell.txtPrice) = (buy, priceIcon, price);
        // Only video cells get a countdown; in the others txtAdsTime is not set here, so code that
        // reads it must allow for null.
        if (video)
        {
            cell.txtAdsTime = Countdown(rect, 72f);
            cell.txtAdsTime.GameObject.SetActive(false);
        }

        return cell;
    }

    /// <summary>The free booster pack: three boosters drawn for it, opened like a basic chest.</summary>
    private static ChestCellView BoosterPackCell(RectTransform row)
    {
        // Has the size and positions of a pack cell, to line up with the boosters beside it, but
        // carries a ChestCellView, the type of ShopBooster.videoCell. No info button is made, so
        // btnInfo is not set here.
        var face = Face(row, "Booster pack", BoosterHue, PackCellSize);
        var rect = face.RectTransform;
        var cell = face.GameObject.AddComponent<ChestCellView>();
        Title(rect, "Booster pack", 15f);
        var glow = UiKit.Picture(rect, "Glow", UiKit.Glow(), BoosterHue with { A = 0.35f });
        UiKit.PlaceCentre(glow.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(170f, 150f));
        var art = UiKit.Icon(rect, "pack_booster", new Vector2(108f, 108f));
        UiKit.PlaceCentre(art.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -96f), new Vector2(108f, 108f));
        cell.chestIcon = art;
        // Fixed text that repeats ShopBooster.BoostersPerVideoPack; change them together.
        var caption = UiKit.Text(rect, "3 random", 20f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        caption.Effect = TextEffect.Outline;
        caption.EffectColor = new Color(0f, 0f, 0f, 0.55f);
        UiKit.PlaceCentre(caption.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 96f), new Vector2(PackCellSize.X - 16f, 30f));
        RewardKit.Ribbon(rect, "FREE", Palette.Green, new Vector2(8f, 8f));
        (cell.btnAds, _) = RewardKit.VideoButton(rect, "Free", new Vector2(150f, 48f));
        UiKit.PlaceCentre(cell.btnAds.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(150f, 48f));
        var (buy, priceIcon, price) = RewardKit.PriceButton(rect, "Buy", Palette.Blue, new Vector2(150f, 48f));
        UiKit.PlaceCentre(buy.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(150f, 48f));
        (cell.btnBuy, cell.imgPriceIcon, cell.txtPrice) = (buy, priceIcon, price);
        cell.txtAdsTime = Countdown(rect, 72f);
        cell.txtAdsTime.GameObject.SetActive(false);
        return cell;
    }

    /// <summary>The red dot of a free pack, with the free packs left today, on the button that takes it.</summary>
    private static void Badge(Behaviour cell, NoticeID notice)
    {
        // Accepts a chest cell or a gem cell, including views derived from it; another kind of
        // Behaviour fails at the cast.
        var button = cell is ChestCellView chest ? chest.btnAds : ((GemCellView)cell).btnAds;
        if (button is not null)
        {
            Notice.Create(button.RectTransform, notice, new Vector2(-4f, -4f), 26f);
        }
    }

    private static Image Face(RectTransform row, string name, Color hue, Vector2 size)
    {
        // The hue is worked into the face's sprite, and the white tint leaves it unchanged.
        var face = UiKit.Picture(row, name, RewardKit.CellFace(hue), Color.White);
        // Slicing keeps the corners undistorted, so one face design serves both the 300 x 300 and
        // the 178 x 256 cells.
        face.Type = ImageType.Sliced;
        face.RaycastTarget = true;
        // Must be set before Title and Countdown are called, as both take their width from the
        // cell's SizeDelta.
        face.RectTransform.SizeDelta = size;
        return face;
    }

    private static void Title(RectTransform cell, string text, float size)
    {
        var title = UiKit.Text(cell, text, size, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        title.Effect = TextEffect.Shadow;
        title.EffectColor = new Color(0f, 0f, 0f, 0.45f);
        title.EffectDistance = new Vector2(0f, -1.5f);
        title.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Leaves 35 free on each side: a pack cell 178 wide gives the title 108.
        UiKit.PlaceCentre(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(cell.SizeDelta.X - 70f, 26f));
    }

    /// <summary>
    /// The button comes back without a click handler. BoosterCells adds one for each booster; a
    /// chest cell just keeps the button in btnInfo.
    /// </summary>
    private static Button InfoButton(RectTransform cell, Vector2 fromTopRight)
    {
        var button = UiKit.IconButton(cell, "Info", RewardKit.InfoSymbol(), Palette.Slate, new Vector2(34f, 34f));
        UiKit.Place(button.RectTransform, Vector2.One, fromTopRight, new Vector2(34f, 34f));
        return button;
    }

    /// <summary>
    /// The distance is from the cell's lower edge to the label's centre, not to its own lower edge.
    /// The label comes back active, so callers hide it themselves.
    /// </summary>
    private static Label Countdown(RectTransform cell, float bottom)
    {
        var label = UiKit.Text(cell, "Free in 00:00:00", 14f, Palette.Gold, bold: true, TextAnchor.MiddleCenter);
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        UiKit.PlaceCentre(label.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, bottom), new Vector2(cell.SizeDelta.X - 20f, 20f));
        return label;
    }
}
