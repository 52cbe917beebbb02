/*
 * Builds the world-map screens in code as object trees, wiring each piece to the component that
 * later drives it. Register comes first: it files the builders under path names and a popup ID,
 * and BuildTab and MapTemplates then fetch the cell and the maps by those same paths. BuildMap
 * assembles one map from BuildNode and BuildSegment, while StarChestBar and BuildStarChestPopup
 * share Fill for their bars. The texts, fills and hidden parts set here are only starting states,
 * and later siblings draw over earlier ones, so the order of creation matters.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// Builds the world map from the interface kit: the map templates ("WorldMaps/Map_0" ...) with their
/// pictures, level nodes and path segment, the list cell that holds one map, the world-map tab with its list
/// and star-chest bar, and the star-chest popup.
/// </summary>
public static class WorldMapLayout
{
    /// <summary>
    /// The map's zero-based number follows this prefix, so the first world, captioned "World 1" on
    /// screen, is "WorldMaps/Map_0".
    /// </summary>
    public const string TemplatePrefix = "WorldMaps/Map_";
    public const string CellPath = "WorldMaps/Cell";
    /// <summary>
    /// The side of a level node in canvas units. The boss ring (1.5 times, 114) and the playing
    /// ring (1.35 times, about 103) scale with it, but the star, pin and tag offsets are fixed
    /// numbers and have to be adjusted by hand when it changes.
    /// </summary>
    public const float NodeSize = 76f;
    /// <summary>
    /// The number of reward cells built for a chest card and for the received panel.
    /// StarChestCellView.SetData fills cells by index, so a fifth reward would have no cell to
    /// appear in. Raising it also needs room: the card's grid has two columns, and four cells
    /// already take 60 + 8 + 60 = 128 of its 130 units of height.
    /// </summary>
    public const int MaxRewardsPerChest = 4;

    /// <summary>
    /// Register and MapTemplates both build the path here, so the name a map is filed under and the
    /// name it is looked up by cannot drift apart.
    /// </summary>
    public static string TemplatePath(int map) => TemplatePrefix + map.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Has to run before BuildTab, which resolves the cell and the maps through these paths. Only
    /// the builders are handed over, as delegates.
    /// </summary>
    public static void Register()
    {
        // The bound is inclusive because MaxMap is the number of the last map, not a count: a
        // MaxMap of 4 would register five templates, 0 to 4.
        for (int map = 0; map <= MapDataManager.MaxMap; map++)
        {
            // The lambda captures a variable, not its value, and a for loop has a single variable
            // for all its rounds. Without this copy, a builder run after the loop would see MaxMap
            // + 1 whichever map it was registered for.
            int m = map;
            Templates.Register(TemplatePath(m), () => BuildMap(m));
        }

        Templates.Register(CellPath, BuildCell);
        // StarChest.OnClaim opens the popup by this same ID, so the two have to stay equal.
        PopupTemplates.Add(PopupID.PopupStarChest, BuildStarChestPopup);
    }

    /// <summary>The templates of maps 0 to the last map, in map order; a missing one ends the list.</summary>
    public static List<Map> MapTemplates()
    {
        // The list's index doubles as the map number, which holds because maps are added from 0
        // upwards with no gaps.
        var list = new List<Map>();
        for (int map = 0; map <= MapDataManager.MaxMap; map++)
        {
            var template = Resources.Load(TemplatePath(map))?.GetComponent<Map>();
            if (template is null)
            {
                Log.Warning("World map " + map.ToString(CultureInfo.InvariantCulture) + " has no template \"" + TemplatePath(map) + "\"");
                // Skipping the missing map instead would shift the later ones down a place. With
                // map 2 missing, the list is maps 0 and 1, even if map 3 has a template.
                break;
            }

            list.Add(template);
        }

        return list;
    }

    // ---- the tab ----------------------------------------------------------------------------------

    /// <summary>Fills the world-map tab: the list of maps over the whole page and the star-chest bar over it.</summary>
    public static MapCreator BuildTab(RectTransform page)
    {
        // The picture is fully transparent yet a raycast target, so a drag that starts on an empty
        // part of the page still reaches the ScrollRect on the same object.
        var view = UiKit.Picture(page, "World map", UiKit.Flat(), Color.Clear);
        view.RaycastTarget = true;
        view.RectTransform.Stretch();
        // Clips the maps to the page, since the scrolled content is taller than what is in view.
        view.GameObject.AddComponent<RectMask>();
        var content = RectTransform.Create("Maps", view.Transform);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = 90f;
        var list = view.GameObject.AddComponent<RecyclingList>();
        var creator = view.GameObject.AddComponent<MapCreator>();
        creator.scroller = list;
        // Null when no cell template is found under the path. The lookup also needs the MapView on
        // the template's root object, which is where BuildCell puts it.
        creator.cellTemplate = Resources.Load(CellPath)?.GetComponent<MapView>();
        creator.mapTemplates = MapTemplates();

        // Created after the map list, as are the pager buttons below, so that they lie over the
        // maps and stay put while the list scrolls.
        StarChestBar(page);
        var pager = page.GameObject.AddComponent<WorldMapPager>();
        pager.creator = creator;
        (pager.btnUp, pager.txtUp) = PagerButton(page, "Next world", up: true);
        (pager.btnDown, pager.txtDown) = PagerButton(page, "Previous world", up: false);
        return creator;
    }

    /// <summary>An arrow at the page's right edge to the world above or below, with the world's number.</summary>
    private static (Button Button, Label Caption) PagerButton(RectTransform page, string name, bool up)
    {
        var button = UiKit.IconButton(page, name, UiSymbols.Chevron(left: false), Palette.Blue, new Vector2(56f, 56f));
        // The two buttons mirror each other: up hangs from the top right corner, down stands on
        // the bottom right one. A centre 44 units in with a half size of 28 leaves a gap of 16 to
        // both edges.
        UiKit.PlaceCentre(button.RectTransform, new Vector2(1f, up ? 1f : 0f), new Vector2(-44f, up ? -44f : 44f), new Vector2(56f, 56f));
        if (button.Transform.Find("Icon") is { } icon)
        {
            // The chevron is drawn pointing right, so a quarter turn anticlockwise (+90 degrees)
            // makes it point up and a clockwise one (-90) down. Only the icon turns, which keeps
            // the caption beside it level.
            icon.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (up ? 90f : -90f) * MathEx.Deg2Rad);
        }

        var pill = UiKit.Picture(button.RectTransform, "Caption", UiKit.Rounded(9f), new Color(0.02f, 0.03f, 0.08f, 0.85f));
        UiKit.PlaceCentre(pill.RectTransform, new Vector2(0f, 0.5f), new Vector2(-46f, 2f), new Vector2(76f, 22f));
        var caption = UiKit.Text(pill.RectTransform, "World 2", 12f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        caption.RectTransform.Stretch();
        // Both buttons start hidden with a placeholder caption. They go to the WorldMapPager
        // through the returned pair, and nothing in this class shows them again.
        button.GameObject.SetActive(false);
        return (button, caption);
    }

    private static GameObject BuildCell() => Templates.Create("Map cell", go =>
    {
        RectTransform.Of(go);
        go.AddComponent<RectMask>();
        go.AddComponent<MapView>();
    });

    private static StarChest StarChestBar(RectTransform page)
    {
        var panel = UiKit.Picture(page, "Star chests", UiKit.Rounded(16f), new Color(0.05f, 0.07f, 0.15f, 0.86f));
        // Makes the panel itself take the pointer, so a tap between its parts does not fall
        // through to a level node underneath.
        panel.RaycastTarget = true;
        UiKit.Place(panel.RectTransform, new Vector2(0f, 1f), new Vector2(16f, -12f), new Vector2(350f, 104f));
        var r = panel.RectTransform;
        var rim = UiKit.Picture(r, "Rim", UiKit.RoundedRing(16f), new Color(0.34f, 0.43f, 0.74f, 0.9f));
        rim.RectTransform.Stretch();

        var chest = panel.GameObject.AddComponent<StarChest>();
        // Null when the rewards cannot be read. The bar itself still works then, as its progress
        // comes from the map data; the rewards are only passed on to the popup by
        // StarChest.OnClaim.
        chest.rewardData = StarChestRewardData.Load();
        // The text is a placeholder, as is the "0/90" below (30 levels at 3 stars each).
        // StarChest.RefreshUI writes both anew from the map in view.
        chest.txtMapName = UiKit.Text(r, "WORLD 1 · MEADOW", 17f, Palette.Gold, bold: true);
        chest.txtMapName.Effect = TextEffect.Shadow;
        chest.txtMapName.EffectColor = new Color(0f, 0f, 0f, 0.5f);
        UiKit.Place(chest.txtMapName.RectTransform, new Vector2(0f, 1f), new Vector2(16f, -10f), new Vector2(240f, 24f));

        var star = UiKit.Picture(r, "Star", UiSymbols.Star(), Palette.Gold);
        UiKit.Place(star.RectTransform, new Vector2(0f, 1f), new Vector2(14f, -40f), new Vector2(26f, 26f));
        chest.txtProgress = UiKit.Text(r, "0/90", 18f, Palette.Ink, bold: true);
        UiKit.Place(chest.txtProgress.RectTransform, new Vector2(0f, 1f), new Vector2(46f, -41f), new Vector2(120f, 24f));

        var track = UiKit.Picture(r, "Bar", UiKit.Rounded(7f), Palette.Well);
        UiKit.Place(track.RectTransform, new Vector2(0f, 1f), new Vector2(16f, -74f), new Vector2(236f, 14f));
        chest.achievedprogressBar = Fill(track.RectTransform, "Stars", Palette.Gold);
        // Lies over the gold fill and has to be created after it. With 45 of 90 stars earned and
        // 30 cashed in, green covers the first third and gold shows on from there to the half; in
        // the reverse order gold would hide the green.
        chest.claimedprogressBar = Fill(track.RectTransform, "Cashed in", Palette.Green);
        for (int i = 1; i <= 3; i++)
        {
            var tick = UiKit.Picture(track.RectTransform, "Tier " + i.ToString(CultureInfo.InvariantCulture), UiKit.Flat(), new Color(0f, 0f, 0f, 0.5f));
            // Chests fall due at n, 2n and 3n stars out of 3n, so the marks stand at 1/3, 2/3 and
            // the far end of the track whatever the number of levels. Equal left and right anchors
            // with a width of 2 give a thin line over the track's full height.
            tick.RectTransform.Set(new Vector2(i / 3f, 0f), new Vector2(i / 3f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(2f, 0f));
        }

        var button = UiKit.IconButton(r, "Open star chests", Icons.Get(Icons.StarChestName(2, false)) ?? UiSymbols.Star(), Palette.Thunder.Body, new Vector2(80f, 80f));
        UiKit.Place(button.RectTransform, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(80f, 80f));
        if (button.Transform.Find("Icon")?.GameObject.GetComponent<RectTransform>() is { } icon)
        {
            UiKit.Place(icon, new Vector2(0.5f, 0.5f), new Vector2(0f, 3f), new Vector2(68f, 68f));
        }

        button.GameObject.AddComponent<UI_AnimateScale>().magnitude = 0.03f;
        // Uses the notice ID that StarChest.RefreshUI sends with the result of CanClaim, which is
        // how the mark on this button gets lit.
        Notice.Create(button.RectTransform, NoticeID.Star_Chest, new Vector2(-8f, -8f));
        chest.btnClaim = button;
        return chest;
    }

    /// <summary>A horizontal fill of a bar's track.</summary>
    private static Image Fill(RectTransform track, string name, Color color)
    {
        var fill = UiKit.Picture(track, name, UiKit.Rounded(5f), color);
        // A filled image is cut off at FillAmount instead of being resized, so callers only set a
        // share from 0 to 1. It starts at 0 to show no progress before the first refresh, and the
        // inset of 2 units leaves the track visible as a border.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        fill.FillAmount = 0f;
        fill.RectTransform.Stretch(2f, 2f, 2f, 2f);
        return fill;
    }

    // ---- a map ------------------------------------------------------------------------------------

    public static GameObject BuildMap(int map) => Templates.Create("Map " + map.ToString(CultureInfo.InvariantCulture), go =>
    {
        var root = RectTransform.Of(go);
        UiKit.PlaceCentre(root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WorldMapArt.DesignWidth, WorldMapArt.DesignHeight));
        var component = go.AddComponent<Map>();
        component.mapID = map;

        var picture = WorldMapArt.Picture(map);
        // A map without a picture is still built, with its nodes and paths on an empty background.
        if (picture is not null)
        {
            var image = UiKit.Picture(root, "Picture", picture, Color.White);
            UiKit.PlaceCentre(image.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(WorldMapArt.PictureWidth, WorldMapArt.PictureHeight));
        }

        // The three layers are created from bottom to top: path segments under the nodes, and
        // markers over both, so no neighbouring node can cover something placed in the markers
        // layer.
        var paths = RectTransform.Create("Paths", go.Transform);
        paths.Stretch();
        component.pathParent = paths;
        var nodes = RectTransform.Create("Nodes", go.Transform);
        nodes.Stretch();
        component.nodeParent = nodes;
        var markers = RectTransform.Create("Markers", go.Transform);
        markers.Stretch();
        foreach (var at in WorldMapArt.Nodes(map))
        {
            // BuildNode leaves the "Playing" object inactive, so the search has to include
            // inactive children. Without that it would find nothing and the assignment would
            // throw.
            BuildNode(nodes, at).GetComponentInChildren<PlayingMarker>(includeInactive: true)!.layer = markers;
        }

        component.segmentTemplate = BuildSegment(root);
    });

    private static PathLine BuildSegment(RectTransform root)
    {
        var rect = RectTransform.Create("Segment", root.Transform);
        UiKit.PlaceCentre(rect, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(12f, 10f));
        var image = rect.GameObject.AddComponent<RawImage>();
        image.RaycastTarget = false;
        image.Texture = WorldMapArt.Piece(WorldMapArt.DashLocked);
        var line = rect.GameObject.AddComponent<PathLine>();
        line.rectTransform = rect;
        line.image = image;
        line.locked = WorldMapArt.Piece(WorldMapArt.DashLocked);
        line.unlocked = WorldMapArt.Piece(WorldMapArt.DashOpen);
        // The segment is a pattern to be copied, not a visible part of the map, so it stays
        // inactive. It starts with the locked texture and carries both, so a copy can switch
        // without another lookup.
        rect.GameObject.SetActive(false);
        return line;
    }

    private static LevelNode BuildNode(RectTransform parent, Vector2 at)
    {
        var rect = RectTransform.Create("Node", parent.Transform);
        UiKit.PlaceCentre(rect, new Vector2(0.5f, 0.5f), at, new Vector2(NodeSize, NodeSize));
        var node = rect.GameObject.AddComponent<LevelNode>();

        var boss = RectTransform.Create("Boss", rect.Transform);
        boss.Stretch();
        var spikes = UiKit.Picture(boss, "Ring", WorldMapArt.Piece(WorldMapArt.NodeBoss), Color.White);
        // At 114 units the ring reaches 19 beyond the node on each side. It belongs to the first
        // child created, so the node's face covers its middle and only the rim shows.
        UiKit.PlaceCentre(spikes.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(NodeSize * 1.5f, NodeSize * 1.5f));
        var tag = UiKit.Picture(boss, "Tag", UiKit.Rounded(9f), Palette.Red);
        UiKit.PlaceCentre(tag.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, -12f), new Vector2(60f, 22f));
        UiKit.Text(tag.RectTransform, "BOSS", 14f, Color.White, bold: true, TextAnchor.MiddleCenter).RectTransform.Stretch();
        boss.GameObject.SetActive(false);
        node.boss = boss.GameObject;

        var playing = RectTransform.Create("Playing", rect.Transform);
        playing.Stretch();
        var ring = UiKit.Picture(playing, "Ring", UiSprites.Circle(64, Color.Clear, 5f, Color.White), Palette.Gold);
        UiKit.PlaceCentre(ring.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(NodeSize * 1.35f, NodeSize * 1.35f));
        playing.GameObject.SetActive(false);

        // An invisible disc over the whole node that takes the tap for the button, so the node can
        // be pressed whichever of the open and locked pictures is showing.
        var face = UiKit.Picture(rect, "Face", UiKit.Disc(), Color.Clear);
        face.RaycastTarget = true;
        face.RectTransform.Stretch();
        var button = rect.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Transition = Transition.Scale;
        node.btnSelect = button;

        var open = UiKit.Picture(rect, "Unlocked", WorldMapArt.Piece(WorldMapArt.NodeOpen), Color.White);
        open.RectTransform.Stretch();
        for (int i = 0; i < 3; i++)
        {
            var slot = UiKit.Picture(open.RectTransform, "Star slot", UiSymbols.Star(), new Color(0.05f, 0.06f, 0.12f, 0.75f));
            // The slots are children of the open picture and vanish with it when the level is
            // locked. StarPlace puts them at (-24, 2), (0, 8) and (24, 2) from the middle of the
            // node's top edge.
            UiKit.PlaceCentre(slot.RectTransform, new Vector2(0.5f, 1f), StarPlace(i), new Vector2(24f, 24f));
        }

        node.unlocked = open.GameObject;
        var shut = UiKit.Picture(rect, "Locked", WorldMapArt.Piece(WorldMapArt.NodeLocked), Color.White);
        shut.RectTransform.Stretch();
        var lockShade = UiKit.Picture(shut.RectTransform, "Lock shade", UiSymbols.Lock(), new Color(0f, 0f, 0f, 0.45f));
        UiKit.PlaceCentre(lockShade.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -3f), new Vector2(36f, 36f));
        var lockMark = UiKit.Picture(shut.RectTransform, "Lock", UiSymbols.Lock(), new Color(0.86f, 0.88f, 0.94f));
        UiKit.PlaceCentre(lockMark.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -1f), new Vector2(36f, 36f));
        shut.GameObject.SetActive(false);
        node.locked = shut.GameObject;

        node.txtLevel = UiKit.Text(rect, "1", 28f, Color.White, bold: true, TextAnchor.MiddleCenter);
        node.txtLevel.Effect = TextEffect.Outline;
        node.txtLevel.EffectColor = new Color(0.02f, 0.03f, 0.1f, 0.85f);
        node.txtLevel.EffectDistance = new Vector2(1.6f, 1.6f);
        node.txtLevel.RectTransform.Stretch(0f, 0f, 0f, 2f);

        // a locked level shows its padlock in place of its number
        shut.Transform.SetAsLastSibling();

        for (int i = 0; i < 3; i++)
        {
            var star = UiKit.Picture(rect, "Star", UiSymbols.Star(), Palette.Gold);
            // Sits at the same place as the slot of the same index but is 26 wide against 24, so
            // an earned star fully covers its slot. The stars are added from left to right, which
            // is the order of node.stars.
            UiKit.PlaceCentre(star.RectTransform, new Vector2(0.5f, 1f), StarPlace(i), new Vector2(26f, 26f));
            star.GameObject.SetActive(false);
            node.stars.Add(star.GameObject);
        }

        var pin = UiKit.Picture(playing, "Pin", WorldMapArt.Piece(WorldMapArt.Marker), Color.White);
        UiKit.PlaceCentre(pin.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 44f), new Vector2(42f, 56f));
        // "Playing" was created early and has to move to the front here. The pin spans 16 to 72
        // units above the node's top edge and the middle star reaches up to 21, so the star would
        // otherwise cover the pin's tip.
        playing.Transform.SetAsLastSibling();
        var marker = playing.GameObject.AddComponent<PlayingMarker>();
        marker.pin = pin.RectTransform;
        marker.ring = ring;
        ring.Transform.SetAsFirstSibling();
        node.objPlaying = playing.GameObject;
        return node;
    }

    /// <summary>The three stars stand in a small arc over the node.</summary>
    private static Vector2 StarPlace(int i) => new((i - 1) * 24f, i == 1 ? 8f : 2f);

    // ---- the star-chest popup ----------------------------------------------------------------------

    public static GameObject BuildStarChestPopup() => Templates.Create(nameof(PopupStarChest), go =>
    {
        var parts = PopupLayout.Frame(go, "Star Chests", UiSymbols.Star(), new Vector2(900f, 580f));
        var popup = go.AddComponent<PopupStarChest>();
        popup.popupID = PopupID.PopupStarChest;
        popup.root = parts.Window;
        popup.btnClose = parts.Close;
        popup.txtTitle = parts.Title;
        var body = parts.Body;

        // progress: the stars earned, the stars cashed in, and the three tiers
        var star = UiKit.Picture(body, "Star", UiSymbols.Star(), Palette.Gold);
        UiKit.Place(star.RectTransform, new Vector2(0f, 1f), new Vector2(40f, -22f), new Vector2(34f, 34f));
        popup.txtProgress = UiKit.Text(body, "0/90", 24f, Palette.Ink, bold: true);
        UiKit.Place(popup.txtProgress.RectTransform, new Vector2(0f, 1f), new Vector2(82f, -24f), new Vector2(120f, 30f));
        var track = UiKit.Picture(body, "Bar", UiKit.Rounded(10f), Palette.Well);
        UiKit.Place(track.RectTransform, new Vector2(0f, 1f), new Vector2(210f, -32f), new Vector2(620f, 20f));
        popup.achievedprogressBar = Fill(track.RectTransform, "Stars", Palette.Gold);
        popup.claimedprogressBar = Fill(track.RectTransform, "Cashed in", Palette.Green);
        for (int i = 1; i <= 3; i++)
        {
            var slot = UiKit.Picture(track.RectTransform, "Tier slot", UiSymbols.Star(), new Color(0.05f, 0.06f, 0.12f, 0.9f));
            // The last star would stick out 17 units, half its width, past the end of the bar;
            // moving it 12 inwards leaves 5. The first two stand exactly on their thirds.
            UiKit.PlaceCentre(slot.RectTransform, new Vector2(i / 3f, 0.5f), new Vector2(i == 3 ? -12f : 0f, 0f), new Vector2(34f, 34f));
            var lit = UiKit.Picture(slot.RectTransform, "Reached", UiSymbols.Star(), Palette.Gold);
            lit.RectTransform.Stretch(3f, 3f, 3f, 3f);
            lit.GameObject.SetActive(false);
            // Added in tier order, so index 0 is the star at one third. The dark slot stays
            // visible around the lit star through the 3-unit inset.
            popup.stars.Add(lit.GameObject);
        }

        var row = RectTransform.Create("Chests", body.Transform);
        // Anchored to both sides of the body with a width of -56, the row is 28 units narrower at
        // each side and follows the body's width.
        row.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -76f), new Vector2(-56f, 330f));
        var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 22f;
        for (int tier = 0; tier < 3; tier++)
        {
            var (cell, needed) = ChestCard(row, tier);
            // The cells and their needed-stars labels are filled in step, so one index means the
            // same tier in both lists and matches the chest numbers 0 to 2 of MapReward.Chest.
            popup.cells.Add(cell);
            popup.txtNeeded.Add(needed);
        }

        popup.btnClaim = UiKit.TextButton(body, "Claim", Palette.Green, UiSymbols.Check());
        popup.btnClaim.GameObject.Name = "Claim";
        UiKit.PlaceCentre(popup.btnClaim.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 52f), new Vector2(240f, 58f));

        // Built last so that, once shown, it covers the progress bar, the chests and the claim
        // button.
        popup.objReceived = Received(body, popup);
    });

    private static (StarChestCellView Cell, Label Needed) ChestCard(RectTransform row, int tier)
    {
        var hue = tier switch { 0 => Palette.Cannon.Body, 1 => Palette.Blue, _ => Palette.Thunder.Body };
        var face = UiKit.Picture(row, "Chest " + (tier + 1).ToString(CultureInfo.InvariantCulture), UiKit.Rounded(16f), Color.Lerp(hue, new Color(0.08f, 0.1f, 0.2f), 0.62f));
        var r = face.RectTransform;
        var rim = UiKit.Picture(r, "Rim", UiKit.RoundedRing(16f), hue with { A = 0.85f });
        rim.RectTransform.Stretch();
        var cell = face.GameObject.AddComponent<StarChestCellView>();
        // Either picture may be missing. StarChestCellView.SetData shows the closed chest when
        // there is no open one, and the star below only stands in until SetData assigns a sprite.
        cell.closedChest = Icons.Get(Icons.StarChestName(tier, false));
        cell.openChest = Icons.Get(Icons.StarChestName(tier, true));
        cell.imgChest = UiKit.Picture(r, "Picture", cell.closedChest ?? UiSymbols.Star(), Color.White);
        cell.imgChest.PreserveAspect = true;
        UiKit.PlaceCentre(cell.imgChest.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -78f), new Vector2(132f, 132f));

        var pill = UiKit.Picture(r, "Needed", UiKit.Rounded(13f), new Color(0.02f, 0.03f, 0.08f, 0.85f));
        UiKit.PlaceCentre(pill.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -156f), new Vector2(104f, 30f));
        var mark = UiKit.Picture(pill.RectTransform, "Star", UiSymbols.Star(), Palette.Gold);
        UiKit.Place(mark.RectTransform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(20f, 20f));
        var needed = UiKit.Text(pill.RectTransform, "30", 18f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        needed.RectTransform.Stretch(30f, 8f, 0f, 0f);

        var rewards = RectTransform.Create("Rewards", r.Transform);
        rewards.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(-20f, 130f));
        var grid = rewards.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100f, 60f);
        grid.Spacing = new Vector2(8f, 8f);
        grid.Constraint = GridLayoutGroup.ConstraintKind.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        for (int i = 0; i < MaxRewardsPerChest; i++)
        {
            cell.cells.Add(RewardCell(rewards, new Vector2(100f, 60f), compact: true));
        }

        // The last child of the card, so its veil dims the picture and the rewards together.
        // SetData switches it through objTick.
        var tick = RectTransform.Create("Claimed", r.Transform);
        tick.Stretch();
        var veil = UiKit.Picture(tick, "Veil", UiKit.Rounded(16f), new Color(0.02f, 0.03f, 0.08f, 0.55f));
        veil.RectTransform.Stretch();
        var check = UiKit.Picture(tick, "Tick", UiKit.Disc(), Palette.Green);
        UiKit.PlaceCentre(check.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(70f, 70f));
        var checkMark = UiKit.Picture(check.RectTransform, "Icon", UiSymbols.Check(), Color.White);
        UiKit.PlaceCentre(checkMark.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(48f, 48f));
        var claimed = UiKit.Text(tick, "CLAIMED", 18f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(claimed.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -20f), new Vector2(200f, 26f));
        tick.GameObject.SetActive(false);
        cell.objTick = tick.GameObject;
        return (cell, needed);
    }

    private static GameObject Received(RectTransform body, PopupStarChest popup)
    {
        var veil = UiKit.Picture(body, "Received", UiKit.Rounded(16f), new Color(0.05f, 0.06f, 0.14f));
        // While the panel is shown it takes all taps in its area, so the claim button beneath
        // cannot be pressed. The panel itself is the button that continues.
        veil.RaycastTarget = true;
        veil.RectTransform.Stretch(14f, 14f, 6f, 14f);
        var r = veil.RectTransform;
        var glow = UiKit.Picture(r, "Glow", UiKit.Glow(), Palette.Gold with { A = 0.35f });
        UiKit.PlaceCentre(glow.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(640f, 360f));
        var title = UiKit.Text(r, "You received", 30f, Palette.Gold, bold: true, TextAnchor.MiddleCenter);
        title.Effect = TextEffect.Shadow;
        UiKit.PlaceCentre(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(600f, 40f));
        var rewards = RectTransform.Create("Rewards", r.Transform);
        UiKit.PlaceCentre(rewards, new Vector2(0.5f, 0.5f), new Vector2(0f, 10f), new Vector2(720f, 150f));
        var layout = rewards.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = 20f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        // With size control off, each cell keeps the size RewardCell gave it. Four cells need 4 ×
        // 140 + 3 × 20 = 620 of the 720 units available.
        layout.ChildControlWidth = false;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        for (int i = 0; i < MaxRewardsPerChest; i++)
        {
            popup.receivedCells.Add(RewardCell(rewards, new Vector2(140f, 140f), compact: false));
        }

        var hint = UiKit.Text(r, "Tap to continue", 16f, Palette.Muted, align: TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(hint.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(400f, 24f));
        popup.btnReceived = veil.GameObject.AddComponent<Button>();
        popup.btnReceived.Transition = Transition.None;
        veil.GameObject.SetActive(false);
        return veil.GameObject;
    }

    /// <summary>A reward: the item on its background and the amount, with a card mark for tower cards.</summary>
    public static ItemValueCell RewardCell(RectTransform parent, Vector2 size, bool compact)
    {
        var holder = RectTransform.Create("Reward", parent.Transform);
        // Counts in the received panel, whose layout leaves sizes alone; on a chest card the
        // grid's CellSize sets the size, so the caller passes the same 100 by 60 there.
        holder.SizeDelta = size;
        var cell = holder.GameObject.AddComponent<ItemValueCell>();
        // The side of the square artwork. A compact cell of 100 by 60 puts art of 56 beside the
        // amount; a large one of 140 by 140 puts art of 100 above it, leaving 40 for the 32-unit
        // amount line.
        float art = compact ? size.Y - 4f : size.X - 40f;
        var bg = UiKit.Picture(holder, "Background", Icons.Get("bg_currency") ?? UiKit.Rounded(10f), Color.White);
        bg.PreserveAspect = true;
        var icon = UiKit.Picture(holder, "Item", UiSymbols.Star(), Color.White);
        icon.PreserveAspect = true;
        var amount = UiKit.Text(holder, "x1", compact ? 16f : 22f, Palette.Ink, bold: true, compact ? TextAnchor.MiddleLeft : TextAnchor.MiddleCenter);
        amount.Effect = TextEffect.Outline;
        amount.EffectColor = new Color(0f, 0f, 0f, 0.7f);
        amount.EffectDistance = new Vector2(1.4f, 1.4f);
        if (compact)
        {
            UiKit.Place(bg.RectTransform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(art, art));
            UiKit.Place(icon.RectTransform, new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(art - 8f, art - 8f));
            // The amount starts right of the art, at 58 of 100 units, which leaves 42. Long
            // amounts therefore shrink from size 16 down to 11 before they run over the edge.
            amount.RectTransform.Stretch(art + 2f, 0f, 0f, 0f);
            amount.HorizontalOverflow = HorizontalWrapMode.Overflow;
            amount.BestFit = true;
            amount.MinSize = 11f;
            amount.MaxSize = 16f;
        }
        else
        {
            UiKit.PlaceCentre(bg.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -art * 0.5f), new Vector2(art, art));
            UiKit.PlaceCentre(icon.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -art * 0.5f), new Vector2(art - 14f, art - 14f));
            UiKit.Place(amount.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(size.X + 20f, 32f));
        }

        // StarChestCellView.ShowReward finds this mark by the name "Card" directly under the item
        // icon. If it is renamed or moved, the lookup quietly fails and tower cards lose their
        // mark.
        var card = UiKit.Picture(icon.RectTransform, "Card", UiKit.Rounded(5f), Palette.Blue);
        UiKit.Place(card.RectTransform, new Vector2(1f, 0f), new Vector2(4f, -2f), new Vector2(compact ? 22f : 40f, compact ? 14f : 22f));
        UiKit.Text(card.RectTransform, "CARD", compact ? 8f : 12f, Color.White, bold: true, TextAnchor.MiddleCenter).RectTransform.Stretch();
        card.GameObject.SetActive(false);
        cell.imgItem = icon;
        cell.bgItem = bg;
        cell.txtValue = amount;
        cell.spriteDefault = Icons.Get("bg_currency");
        return cell;
    }
}
