/*
 * Builds the tower screens in code, creating the objects and storing references to them in the
 * components that later fill them. Register hands over the two popup builders, while BuildTab adds
 * the pager straight to a menu page. BuildCell makes the large cells of the tab and BuildCard the
 * cards of the selection popup; small private helpers make the badges, bars, prices and buttons
 * they share. Texts and pictures set here are mostly starting values, and sibling order matters
 * throughout, since later children are drawn over earlier ones.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// Builds the tower screens from the interface kit: the tower card and the larger tower cell, the menu's
/// tower tab with a page per group, the tower selection before a battle and the upgrade popup.
/// </summary>
public static class TowerLayout
{
    /// <summary>
    /// Read by group number in BuildTab, so the order must follow TowerGroupId and there must be at
    /// least as many entries as MenuLayout.GroupNames.
    /// </summary>
    private static readonly NoticeID[] UpgradeNotices = { NoticeID.Upgrade_Mg, NoticeID.Upgrade_Acid, NoticeID.Upgrade_Ice, NoticeID.Upgrade_Cannon, NoticeID.Upgrade_Thunder };

    /// <summary>
    /// The dark tone that the selection popup's columns blend their group colour towards.
    /// </summary>
    private static readonly Color CardBody = new(0.09f, 0.11f, 0.22f);

    /// <summary>
    /// Passes the build methods themselves, so no popup is built at this point. The ids must match
    /// the ones used to open the popups, as TowerCardWatch.OpenUpgrade does with PopupUpgradeTower.
    /// </summary>
    public static void Register()
    {
        PopupTemplates.Add(PopupID.PopupSelectTower, BuildSelectTowerPopup);
        PopupTemplates.Add(PopupID.PopupUpgradeTower, BuildUpgradePopup);
    }

    // ---- the tower tab --------------------------------------------------------------------------------

    /// <summary>Fills the tower tab: a page per group of four tower cells, turned by the group buttons.</summary>
    public static ScrollSnap BuildTab(RectTransform page, MenuScene root)
    {
        var chips = RectTransform.Create("Groups", page.Transform);
        UiKit.Place(chips, new Vector2(1f, 1f), new Vector2(-28f, -14f), new Vector2(760f, 44f));
        var chipRow = chips.GameObject.AddComponent<HorizontalLayoutGroup>();
        chipRow.Spacing = 10f;

        // Drawn fully clear but still a raycast target, so pointer input in the gaps between the
        // cells lands on the pager's object.
        var view = UiKit.Picture(page, "Pager", UiKit.Flat(), Color.Clear);
        view.RaycastTarget = true;
        view.RectTransform.Stretch(0f, 0f, 0f, 0f);
        // Clips the pages to the view, so the neighbours of the current page do not show beside
        // it.
        view.GameObject.AddComponent<RectMask>();
        var pages = RectTransform.Create("Pages", view.Transform);
        var snap = view.GameObject.AddComponent<ScrollSnap>();
        snap.Content = pages;
        // The group buttons were created before the view, which fills the whole page and takes
        // raycasts. Moving them last puts them in front, where they can be seen and clicked.
        chips.Transform.SetAsLastSibling();

        for (int g = 0; g < MenuLayout.GroupNames.Length; g++)
        {
            var group = (TowerGroupId)g;
            var hue = Palette.Of(group);
            // A copy for the click handler. The loop variable is shared by all the lambdas, so
            // without the copy every button would ask for the panel number at which the loop
            // ended.
            int index = g;
            var chip = UiKit.TextButton(chips, PopupTurretGroup.GroupName(group), hue.Body, null);
            chip.OnClick.AddListener(() =>
            {
                Feedback.Sound("BtnClick");
                snap.GoToPanel(index);
            });
            // Hangs the group's own upgrade notice on the button's top right corner.
            Notice.Create(chip.RectTransform, UpgradeNotices[g], new Vector2(-6f, -6f), 20f);
            // Added in group order, so an index into turretGroupTabs names the same group as the
            // pager's panel number.
            root.turretGroupTabs.Add(chip.GameObject.AddComponent<CanvasGroup>());
            UITutorialElement.Mark(chip.GameObject, TutorialTags.MenuTowerGroup(group));

            var groupPage = RectTransform.Create(PopupTurretGroup.GroupName(group), pages.Transform);
            var panel = groupPage.GameObject.AddComponent<PopupTurretGroup>();
            // Tells the page which group it shows; the cells added below carry no tower yet, just
            // the group's colours.
            panel.groupId = group;
            panel.txtGroupName = UiKit.Text(groupPage, PopupTurretGroup.GroupName(group).ToUpperInvariant(), 28f, hue.Accent, bold: true);
            panel.txtGroupName.Effect = TextEffect.Shadow;
            panel.txtGroupName.EffectColor = new Color(0f, 0f, 0f, 0.5f);
            UiKit.Place(panel.txtGroupName.RectTransform, new Vector2(0f, 1f), new Vector2(36f, -18f), new Vector2(420f, 40f));

            var row = RectTransform.Create("Towers", groupPage.Transform);
            // The top margin of 68 clears the group name, which starts 18 down and is 40 high, so
            // it ends at 58 and leaves a gap of 10.
            row.Stretch(36f, 36f, 68f, 24f);
            var layout = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            layout.Spacing = 22f;
            // Four cells per page, the same count as the four ranks by which the upgrade popup
            // picks a tower's background.
            for (int rank = 0; rank < 4; rank++)
            {
                panel.cellViews.Add(BuildCell(row, hue));
            }

            // Marks the first cell for the tutorial, so it has to come after the loop that creates
            // the cells.
            UITutorialElement.Mark(panel.cellViews[0].GameObject, TutorialTags.MenuTowerFirst(group));
        }

        return snap;
    }

    /// <summary>A tower of the tower tab: portrait, name, level, figures and skill on a card of its group's colour.</summary>
    public static TurretCellView BuildCell(RectTransform parent, GroupHue hue)
    {
        // The group's colour is already in the face sprite, so the picture is tinted white to
        // leave it unchanged.
        var face = UiKit.Picture(parent, "Tower", Face(hue.Body), Color.White);
        face.RaycastTarget = true;
        var r = face.RectTransform;
        var cell = face.GameObject.AddComponent<TurretCellView>();
        // Placed on the root of the cell, so its alpha covers everything inside, lock and badge
        // included. BuildCard does otherwise and puts the group on the body alone.
        cell.canvasGroup = face.GameObject.AddComponent<CanvasGroup>();
        cell.btnSelect = face.GameObject.AddComponent<Button>();
        cell.btnSelect.TargetGraphic = face;
        cell.btnSelect.HighlightedScale = 1.02f;

        // The rays come first and lie at the back; the rank plate and then the portrait are
        // created after them and cover their middle.
        var backdrop = UiKit.Picture(r, "Backdrop", UiKit.Rays(), hue.Glow with { A = 0.22f });
        UiKit.PlaceCentre(backdrop.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -126f), new Vector2(280f, 280f));
        // Starts with the background of rank 0, or a plain rounded plate when there is none. The
        // whole list goes to the cell as well, so another rank's picture can be set later.
        cell.turretBG = UiKit.Picture(r, "Rank", TowerLooks.RankBackground(0) ?? UiKit.Rounded(16f), Color.White);
        cell.turretBG.PreserveAspect = true;
        cell.turretBG.Color = new Color(1f, 1f, 1f, 0.9f);
        UiKit.PlaceCentre(cell.turretBG.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -126f), new Vector2(200f, 200f));
        cell.turretBGs = TowerLooks.RankBackgrounds();
        // The star merely fills the place until a tower's portrait is set.
        cell.iconTurret = UiKit.Picture(r, "Portrait", UiSymbols.Star(), Color.White);
        cell.iconTurret.PreserveAspect = true;
        UiKit.PlaceCentre(cell.iconTurret.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -118f), new Vector2(222f, 222f));

        // An empty parent for the disc and padlock, so that objLock switches both with one call.
        var locked = RectTransform.Create("Locked", r.Transform);
        UiKit.PlaceCentre(locked, new Vector2(0.5f, 1f), new Vector2(0f, -126f), new Vector2(200f, 200f));
        var disc = UiKit.Picture(locked, "Lock", UiKit.Disc(), new Color(0.04f, 0.05f, 0.12f, 0.85f));
        UiKit.PlaceCentre(disc.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(70f, 70f));
        var padlock = UiKit.Picture(disc.RectTransform, "Icon", UiSymbols.Lock(), Palette.Ink);
        UiKit.PlaceCentre(padlock.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(42f, 42f));
        cell.objLock = locked.GameObject;

        // The centre lies 20 in from the top and right edges and the badge is 40 wide, so it
        // touches both edges without sticking out.
        cell.objUp = UpBadge(r, new Vector2(-20f, -20f), 40f);

        cell.txtName = UiKit.Text(r, "Tower", 21f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        cell.txtName.Effect = TextEffect.Outline;
        cell.txtName.EffectColor = new Color(0f, 0f, 0f, 0.45f);
        cell.txtName.EffectDistance = new Vector2(1.4f, 1.4f);
        // Long names shrink from size 21 down to 14 before they run over the line's width.
        cell.txtName.BestFit = true;
        cell.txtName.MinSize = 14f;
        cell.txtName.MaxSize = 21f;
        cell.txtName.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Anchored across the card's top edge, so the width of -24 means 12 free on either side.
        // The rows below follow by hand: name 244 to 272, level 272 to 294, figures 304 to 348,
        // skill 360 to 464. Moving one means moving those beneath it.
        cell.txtName.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -244f), new Vector2(-24f, 28f));
        cell.txtLevel = UiKit.Text(r, "Level 1", 16f, Palette.Gold, bold: true, TextAnchor.MiddleCenter);
        cell.txtLevel.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -272f), new Vector2(-24f, 22f));

        var stats = RectTransform.Create("Figures", r.Transform);
        stats.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -304f), new Vector2(-28f, 44f));
        // Spaces the three figures in the order they are created below.
        var statRow = stats.GameObject.AddComponent<HorizontalLayoutGroup>();
        statRow.Spacing = 6f;
        cell.txtAtk = Figure(stats, "perk_damage", "Damage");
        cell.txtRange = Figure(stats, "perk_range", "Range");
        cell.txtSpeed = Figure(stats, "perk_speed", "Speed");

        var skill = UiKit.Picture(r, "Skill", UiKit.Rounded(12f), new Color(0.02f, 0.03f, 0.08f, 0.5f));
        skill.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -360f), new Vector2(-28f, 104f));
        // Anchored to the bottom edge, unlike the rows above, so it stays at the foot of the card
        // whatever height the layout gives it.
        var hint = UiKit.Text(r, "Tap for upgrades", 13f, Palette.Muted, align: TextAnchor.MiddleCenter);
        hint.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(-24f, 20f));
        cell.iconSkill = UiKit.Picture(skill.RectTransform, "Icon", UiSymbols.Star(), Color.White);
        cell.iconSkill.PreserveAspect = true;
        UiKit.Place(cell.iconSkill.RectTransform, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(46f, 46f));
        cell.txtSkillDescription = UiKit.Text(skill.RectTransform, "", 13f, Palette.Muted, align: TextAnchor.MiddleLeft);
        cell.txtSkillDescription.LineSpacing = 1.1f;
        // The left margin of 62 clears the icon, which runs from 8 to 54.
        cell.txtSkillDescription.RectTransform.Stretch(62f, 8f, 6f, 6f);
        return cell;
    }

    /// <summary>
    /// Builds a small plate with an icon and returns the number's label, the one part that changes
    /// later. The name becomes the object's name and is not shown to the player; a missing icon is
    /// replaced by a star.
    /// </summary>
    private static Label Figure(RectTransform row, string icon, string name)
    {
        var item = UiKit.Picture(row, name, UiKit.Rounded(10f), new Color(0.02f, 0.03f, 0.08f, 0.45f));
        var mark = UiKit.Picture(item.RectTransform, "Icon", Icons.Get(icon) ?? UiSymbols.Star(), Color.White);
        UiKit.Place(mark.RectTransform, new Vector2(0f, 0.5f), new Vector2(2f, 0f), new Vector2(34f, 34f));
        var value = UiKit.Text(item.RectTransform, "0", 16f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        value.RectTransform.Stretch(34f, 4f, 0f, 0f);
        // Lets longer numbers shrink from size 16 to 11 to stay inside the narrow plate.
        value.BestFit = true;
        value.MinSize = 11f;
        value.MaxSize = 16f;
        return value;
    }

    /// <summary>The "can be upgraded" badge: a green disc with an arrow that pulses.</summary>
    private static GameObject UpBadge(RectTransform parent, Vector2 offset, float size)
    {
        var badge = UiKit.Picture(parent, "Upgrade", UiKit.Disc(), Palette.Green);
        UiKit.PlaceCentre(badge.RectTransform, Vector2.One, offset, new Vector2(size, size));
        // A ring sprite with a clear middle, stretched over the disc to give it a white edge while
        // the green shows through.
        var rim = UiKit.Picture(badge.RectTransform, "Rim", UiSprites.Circle(64, Color.Clear, 4f, Color.White), new Color(1f, 1f, 1f, 0.9f));
        rim.RectTransform.Stretch();
        var arrow = UiKit.Picture(badge.RectTransform, "Arrow", UiSymbols.ArrowUp(), Color.White);
        // Scales with the badge: a size of 40 gives an arrow of 24.8, a size of 24 one of 14.88.
        UiKit.PlaceCentre(arrow.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f));
        badge.GameObject.AddComponent<UI_AnimateScale>().magnitude = 0.08f;
        // Hidden from the start; the card that receives the object decides when an upgrade is
        // worth showing.
        badge.GameObject.SetActive(false);
        return badge.GameObject;
    }

    // ---- a tower card ---------------------------------------------------------------------------------

    /// <summary>A tower card of the selection popup; a large one shows its name under the picture.</summary>
    public static TurretCard BuildCard(RectTransform parent, GroupHue hue, Vector2 size, bool large)
    {
        // the body dims with the card's look; the marks over it stay bright
        var holder = RectTransform.Create("Card", parent.Transform);
        // Gives the card its own size for places without a layout, such as the slot in use. In the
        // picker the same 94 by 98 is also set as the grid's cell size.
        holder.SizeDelta = size;
        var card = holder.GameObject.AddComponent<TurretCard>();
        var face = UiKit.Picture(holder, "Body", Face(hue.Body), Color.White);
        face.RaycastTarget = true;
        face.RectTransform.Stretch();
        var r = face.RectTransform;
        // The group sits on the body and not on the holder, so dimming leaves the holder's other
        // children alone: lock, mark of use and badge.
        card.canvasGroup = face.GameObject.AddComponent<CanvasGroup>();
        // The button is on the holder, so it belongs to the whole card, while the body serves as
        // its target graphic.
        card.btnSelect = holder.GameObject.AddComponent<Button>();
        card.btnSelect.TargetGraphic = face;
        // The picture is a square derived from the card's width: 150 - 36 = 114 for the large
        // card, 94 - 26 = 68 for the small one.
        float art = large ? size.X - 36f : size.X - 26f;
        // The picture's centre, measured down from the top edge: -10 - 57 = -67 for the large card
        // and -6 - 34 = -40 for the small one. This leaves 10 or 6 free above the picture.
        float top = large ? -10f - (art * 0.5f) : -6f - (art * 0.5f);
        card.bg = UiKit.Picture(r, "Rank", TowerLooks.RankBackground(0) ?? UiKit.Rounded(12f), Color.White);
        card.bg.PreserveAspect = true;
        UiKit.PlaceCentre(card.bg.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, top), new Vector2(art, art));
        card.bgSprites = TowerLooks.RankBackgrounds();
        card.turretIcon = UiKit.Picture(r, "Icon", UiSymbols.Star(), Color.White);
        card.turretIcon.PreserveAspect = true;
        // Slightly smaller than the rank plate, so the plate's edge stays visible around the
        // tower.
        UiKit.PlaceCentre(card.turretIcon.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, top), new Vector2(art * 0.92f, art * 0.92f));

        card.txtName = UiKit.Text(r, "Tower", large ? 15f : 12f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        card.txtName.BestFit = true;
        card.txtName.MinSize = 10f;
        card.txtName.MaxSize = large ? 15f : 12f;
        card.txtName.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Measured from the bottom edge. On the large card the level takes 8 to 26 and the name 26
        // to 44, below a picture that ends 52 above the bottom.
        card.txtName.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, large ? 26f : 18f), new Vector2(-10f, 18f));
        // On the small card the name would lie at 18 to 36, over a picture that reaches down to
        // 24, so it is created but switched off. The label still exists, and code that sets its
        // text needs no special case.
        card.txtName.GameObject.SetActive(large);
        card.txtLevel = UiKit.Text(r, "Level 1", large ? 14f : 11f, Palette.Gold, bold: true, TextAnchor.MiddleCenter);
        card.txtLevel.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, large ? 8f : 4f), new Vector2(-8f, 18f));

        var locked = RectTransform.Create("Locked", holder.Transform);
        // Takes the picture's place and size, so the lock is centred on the tower and not on the
        // whole card.
        UiKit.PlaceCentre(locked, new Vector2(0.5f, 1f), new Vector2(0f, top), new Vector2(art, art));
        var disc = UiKit.Picture(locked, "Lock", UiKit.Disc(), new Color(0.04f, 0.05f, 0.12f, 0.8f));
        // Disc and padlock follow the picture's size: 57 and 34.2 on the large card, 34 and 20.4
        // on the small one.
        UiKit.PlaceCentre(disc.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(art * 0.5f, art * 0.5f));
        var padlock = UiKit.Picture(disc.RectTransform, "Icon", UiSymbols.Lock(), Palette.Ink);
        UiKit.PlaceCentre(padlock.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(art * 0.3f, art * 0.3f));
        // Off until the card is given a tower, as are the mark of use and the badge.
        locked.GameObject.SetActive(false);
        card.objLock = locked.GameObject;

        var active = RectTransform.Create("In use", holder.Transform);
        active.Stretch();
        var ring = UiKit.Picture(active, "Ring", UiKit.RoundedRing(14f), Palette.Green);
        // Negative margins push the ring 3 beyond the card on every side, so it frames the body
        // instead of covering its edge.
        ring.RectTransform.Stretch(-3f, -3f, -3f, -3f);
        var tag = UiKit.Picture(active, "Tag", UiKit.Rounded(7f), Palette.Green);
        // The centre lies 2 below the top edge and the tag is 18 high, so it sticks out 7 above
        // the card.
        UiKit.PlaceCentre(tag.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(62f, 18f));
        UiKit.Text(tag.RectTransform, "IN USE", 11f, Color.White, bold: true, TextAnchor.MiddleCenter).RectTransform.Stretch();
        active.GameObject.SetActive(false);
        card.objActive = active.GameObject;
        // The centre is 10 in from the corner, so the badge overhangs by 5 at size 30 and by 2 at
        // size 24.
        card.objUp = UpBadge(holder, new Vector2(-10f, -10f), large ? 30f : 24f);
        return card;
    }

    /// <summary>A group's slot before the player owns any of its towers: a shut card with a lock.</summary>
    private static GameObject EmptySlot(RectTransform card, GroupHue hue)
    {
        // Blends the group's colour 60 percent towards slate, so the slot looks shut but its group
        // can still be recognised. Stretched over the card and created after its body, it covers
        // whatever the card shows beneath.
        var empty = UiKit.Picture(card, "Empty", Face(Color.Lerp(hue.Body, Palette.Slate, 0.6f)), Color.White);
        empty.RectTransform.Stretch();
        var disc = UiKit.Picture(empty.RectTransform, "Lock", UiKit.Disc(), new Color(0.04f, 0.05f, 0.12f, 0.85f));
        UiKit.PlaceCentre(disc.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 22f), new Vector2(64f, 64f));
        var padlock = UiKit.Picture(disc.RectTransform, "Icon", UiSymbols.Lock(), Palette.Muted);
        UiKit.PlaceCentre(padlock.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(36f, 36f));
        var text = UiKit.Text(empty.RectTransform, "No tower yet", 14f, Palette.Muted, bold: true, TextAnchor.MiddleCenter);
        // The two lines stand on the bottom edge: the hint from 14 to 32, this one from 34 to 54.
        text.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 34f), new Vector2(-10f, 20f));
        var hint = UiKit.Text(empty.RectTransform, "Unlock one below", 11f, Palette.Muted, align: TextAnchor.MiddleCenter);
        hint.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 14f), new Vector2(-10f, 18f));
        return empty.GameObject;
    }

    // ---- the tower selection ---------------------------------------------------------------------------

    public static GameObject BuildSelectTowerPopup() => Templates.Create(nameof(PopupSelectTower), go =>
    {
        // The frame supplies window, panel, body, title and close button. The popup's fields are
        // pointed at these parts, so the title becomes the level label and "Level 1" is just its
        // first text.
        var parts = PopupLayout.Frame(go, "Level 1", UiSymbols.Play(), new Vector2(1180f, 640f));
        var popup = go.AddComponent<PopupSelectTower>();
        popup.popupID = PopupID.PopupSelectTower;
        popup.root = parts.Window;
        popup.btnClose = parts.Close;
        popup.txtLevel = parts.Title;
        parts.Title.FontSize = 24f;
        var body = parts.Body;

        var hint = UiKit.Text(parts.Panel, "Choose a tower for each group", 15f, Palette.Muted, align: TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(hint.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(500f, 24f));

        var columns = RectTransform.Create("Groups", body.Transform);
        columns.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(-40f, 462f));
        var row = columns.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 14f;
        // Builds one column per group: the large card of the tower in use above, the picker with
        // the group's cards below.
        for (int g = 0; g < MenuLayout.GroupNames.Length; g++)
        {
            var group = (TowerGroupId)g;
            var hue = Palette.Of(group);
            // Keeps about a fifth of the group's colour and takes the rest from CardBody, so the
            // bright cards stand out against the column.
            var column = UiKit.Picture(columns, PopupTurretGroup.GroupName(group), UiKit.Rounded(16f), Color.Lerp(hue.Body, CardBody, 0.78f));
            var c = column.RectTransform;
            var rim = UiKit.Picture(c, "Rim", UiKit.RoundedRing(16f), hue.Body with { A = 0.6f });
            rim.RectTransform.Stretch();

            var inUse = BuildCard(c, hue, new Vector2(150f, 176f), large: true);
            inUse.GameObject.Name = "In use " + group;
            // Turned off for this slot alone; the picker's cards keep their default and can mark
            // the tower in use.
            inUse.showActive = false;
            // Must follow BuildCard, because the cover is added to the finished card and has to be
            // drawn over its parts.
            inUse.objEmpty = EmptySlot(inUse.RectTransform, hue);
            UiKit.PlaceCentre(inUse.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -100f), new Vector2(150f, 176f));
            // Filled in the same loop as popupTurretGroups, so one index in both lists means one
            // group.
            popup.usingTurretCellViews.Add(inUse);
            UITutorialElement.Mark(inUse.GameObject, TutorialTags.SelectUsing(group));

            var picker = RectTransform.Create("Picker", c.Transform);
            picker.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(-16f, 236f));
            var panel = picker.GameObject.AddComponent<PopupTurretGroupActiveUI>();
            // The picker reads its group's towers by this id in Init, which also sets the group
            // name again.
            panel.groupId = group;
            panel.txtGroupName = UiKit.Text(picker, PopupTurretGroup.GroupName(group), 16f, hue.Accent, bold: true, TextAnchor.MiddleCenter);
            panel.txtGroupName.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, 24f));
            var grid = RectTransform.Create("Cards", picker.Transform);
            // Leaves 30 at the top for the group name, which is 24 high.
            grid.Stretch(0f, 0f, 30f, 0f);
            var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
            // Two columns and two rows take 94 + 8 + 94 = 196 across and 98 + 8 + 98 = 204 down.
            // The picker is 236 high, less 30 for the name, so 206 is left and a larger card would
            // not fit.
            layout.CellSize = new Vector2(94f, 98f);
            layout.Spacing = new Vector2(8f, 8f);
            layout.Constraint = GridLayoutGroup.ConstraintKind.FixedColumnCount;
            layout.ConstraintCount = 2;
            layout.ChildAlignment = TextAnchor.UpperCenter;
            // The number of cards is fixed here. The picker's UpdateUI hides those beyond the
            // group's towers, and a fifth tower would have no card to appear on.
            for (int rank = 0; rank < 4; rank++)
            {
                panel.cellViews.Add(BuildCard(grid, hue, new Vector2(94f, 98f), large: false));
            }

            // Not every group needs a tutorial mark: a null tag leaves the first card unmarked.
            if (TutorialTags.SelectFirst(group) is { } first)
            {
                UITutorialElement.Mark(panel.cellViews[0].GameObject, first);
            }

            popup.popupTurretGroups.Add(panel);
        }

        popup.btnStart = UiKit.TextButton(body, "Start", Palette.Gold, UiSymbols.Play(), dark: true);
        popup.btnStart.GameObject.Name = "Start";
        UITutorialElement.Mark(popup.btnStart.GameObject, TutorialElementType.PopupSelectTower_Battle);
        UiKit.PlaceCentre(popup.btnStart.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(280f, 64f));
        // A gentler pulse than the upgrade badge's 0.08, since the same ratio moves a button 280
        // wide much further.
        popup.btnStart.GameObject.AddComponent<UI_AnimateScale>().magnitude = 0.03f;
        var tip = UiKit.Text(body, "Tap a tower in use to upgrade it", 14f, Palette.Muted, align: TextAnchor.MiddleLeft);
        UiKit.Place(tip.RectTransform, new Vector2(0f, 0f), new Vector2(30f, 36f), new Vector2(300f, 22f));
    });

    // ---- the upgrade popup -------------------------------------------------------------------------------

    public static GameObject BuildUpgradePopup() => Templates.Create(nameof(PopupUpgradeTower), go =>
    {
        // Fills the frame from left to right with the tower, its figures and skill, and its star
        // bonuses. Each widget goes into the popup's field for it, and RefreshUI writes the real
        // values later, so the texts here are placeholders.
        var parts = PopupLayout.Frame(go, "Tower", UiSymbols.ArrowUp(), new Vector2(1120f, 620f));
        var popup = go.AddComponent<PopupUpgradeTower>();
        popup.popupID = PopupID.PopupUpgradeTower;
        popup.root = parts.Window;
        popup.btnClose = parts.Close;
        UITutorialElement.Mark(parts.Close.GameObject, TutorialElementType.PopupUpgrade_ButtonClose);
        popup.txtTowerName = parts.Title;
        parts.Title.FontSize = 24f;
        var body = parts.Body;

        (popup.txtCoin, popup.btnBuyCoin) = Currency(parts.Panel, "Coins", "Coin", new Vector2(-240f, -9f));
        (popup.txtGem, popup.btnBuyGem) = Currency(parts.Panel, "Gems", "Gem", new Vector2(-64f, -9f));

        // the tower
        var left = UiKit.Picture(body, "Tower", UiKit.Rounded(18f), new Color(0.02f, 0.03f, 0.08f, 0.45f));
        // Anchored to the left edge and stretched over the body's height: 22 free on the left, 320
        // wide, so it ends at 342. The next column starts at 364, another 22 further on.
        left.RectTransform.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(22f, 4f), new Vector2(320f, -36f));
        var l = left.RectTransform;
        var rays = UiKit.Picture(l, "Rays", UiKit.Rays(), new Color(1f, 1f, 1f, 0.12f));
        UiKit.PlaceCentre(rays.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(330f, 330f));
        popup.turretBG = UiKit.Picture(l, "Rank", TowerLooks.RankBackground(0) ?? UiKit.Rounded(16f), Color.White);
        popup.turretBG.PreserveAspect = true;
        UiKit.PlaceCentre(popup.turretBG.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(250f, 250f));
        // RefreshUI picks from this list by the tower's id modulo 4; while it is empty the plate
        // set above stays.
        popup.turretBGs = TowerLooks.RankBackgrounds();
        popup.turretIcon = UiKit.Picture(l, "Portrait", UiSymbols.Star(), Color.White);
        popup.turretIcon.PreserveAspect = true;
        UiKit.PlaceCentre(popup.turretIcon.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -160f), new Vector2(284f, 284f));
        // Created after the portrait, so the glow flashes over the tower. It starts with alpha 0,
        // and OnEffectSprite raises it for the length of an upgrade.
        popup.imgEffect = UiKit.Picture(l, "Flash", UiKit.Glow(), Color.White);
        UiKit.PlaceCentre(popup.imgEffect.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(340f, 340f));
        popup.imgEffect.Alpha = 0f;
        popup.txtLevel = UiKit.Text(l, "Level 1", 26f, Palette.Gold, bold: true, TextAnchor.MiddleCenter);
        popup.txtLevel.Effect = TextEffect.Shadow;
        popup.txtLevel.EffectColor = new Color(0f, 0f, 0f, 0.5f);
        popup.txtLevel.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -322f), new Vector2(0f, 34f));
        var parts2 = UiKit.Picture(l, "Cards", UiKit.Rounded(14f), new Color(0.02f, 0.03f, 0.08f, 0.6f));
        UiKit.PlaceCentre(parts2.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 48f), new Vector2(200f, 52f));
        // The tower's own icon with a small "CARD" tag on it, so the number beside it is read as
        // cards and not as towers.
        popup.iconPart = UiKit.Picture(parts2.RectTransform, "Card", UiSymbols.Star(), Color.White);
        popup.iconPart.PreserveAspect = true;
        UiKit.Place(popup.iconPart.RectTransform, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(40f, 40f));
        var cardTag = UiKit.Picture(popup.iconPart.RectTransform, "Card mark", UiKit.Rounded(4f), Palette.Blue);
        UiKit.Place(cardTag.RectTransform, new Vector2(1f, 0f), new Vector2(6f, -2f), new Vector2(24f, 13f));
        UiKit.Text(cardTag.RectTransform, "CARD", 8f, Color.White, bold: true, TextAnchor.MiddleCenter).RectTransform.Stretch();
        var cardsCaption = UiKit.Text(parts2.RectTransform, "Cards held", 13f, Palette.Muted);
        UiKit.Place(cardsCaption.RectTransform, new Vector2(0f, 0.5f), new Vector2(58f, 9f), new Vector2(120f, 18f));
        popup.txtParts = UiKit.Text(parts2.RectTransform, "0", 20f, Palette.Ink, bold: true);
        UiKit.Place(popup.txtParts.RectTransform, new Vector2(0f, 0.5f), new Vector2(58f, -10f), new Vector2(120f, 24f));

        // figures and skill
        var middle = RectTransform.Create("Figures", body.Transform);
        // Stretched vertically with 108 taken off and the centre raised by 40: 54 - 40 = 14 free
        // at the top and 54 + 40 = 94 at the bottom. The upgrade buttons end 82 above the bottom,
        // so they fit under this column.
        middle.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(364f, 40f), new Vector2(360f, -108f));
        Heading(middle, "FIGURES", 0f);
        UITutorialElement.Mark(middle.GameObject, TutorialElementType.PopupUpgrade_Stats);
        // Each row is 58 high and starts 68 below the previous one, leaving gaps of 10. The last
        // ends at 172 + 58 = 230, just above the skill heading at 246.
        popup.attack = StatRow(middle, "Damage", "perk_damage", 36f);
        popup.range = StatRow(middle, "Range", "perk_range", 104f);
        popup.speed = StatRow(middle, "Speed", "perk_speed", 172f);
        Heading(middle, "SKILL", 246f);
        var skill = UiKit.Picture(middle, "Skill", UiKit.Rounded(14f), new Color(0.02f, 0.03f, 0.08f, 0.5f));
        skill.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -278f), new Vector2(0f, 100f));
        popup.iconSkill = UiKit.Picture(skill.RectTransform, "Icon", UiSymbols.Star(), Color.White);
        popup.iconSkill.PreserveAspect = true;
        UiKit.Place(popup.iconSkill.RectTransform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(64f, 64f));
        popup.txtDefaultSkill = UiKit.Text(skill.RectTransform, "", 15f, Palette.Ink);
        popup.txtDefaultSkill.LineSpacing = 1.1f;
        // The left margin of 88 clears the icon, which runs from 12 to 76.
        popup.txtDefaultSkill.RectTransform.Stretch(88f, 12f, 8f, 8f);

        // star bonuses
        var right = RectTransform.Create("Star bonuses", body.Transform);
        // The same heights as the middle column, so both headings line up, but anchored to the
        // right edge.
        right.Set(new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), new Vector2(-22f, 40f), new Vector2(344f, -108f));
        Heading(right, "STAR BONUSES", 0f);
        UITutorialElement.Mark(right.GameObject, TutorialElementType.PopupUpgrade_Perks);
        // Four cells at 34, 110, 186 and 262, each 66 high with a gap of 10. RefreshUI fills cell
        // i from bonus entry i + 1 and hides cells without an entry.
        for (int i = 0; i < 4; i++)
        {
            popup.starEffectCellViews.Add(StarEffect(right, 34f + (i * 76f)));
        }

        // the upgrade buttons share one place; the kind of upgrade decides which shows
        var actions = RectTransform.Create("Actions", body.Transform);
        // The width of -380 and the shift of 170 leave 190 + 170 = 360 free on the left and 190 -
        // 170 = 20 on the right, so the buttons sit beside the tower panel and not under it.
        actions.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(170f, 16f), new Vector2(-380f, 66f));

        // The four buttons lie on the same spot and start hidden, so ShowButtons has to show one
        // at a time.
        popup.btnUpLevel = ActionButton(actions, "Upgrade Level", "Upgrade", Palette.Green, UiSymbols.ArrowUp());
        popup.txtLevelUpCoin = Price(popup.btnUpLevel.RectTransform, "Coin", new Vector2(-16f, 0f));
        UITutorialElement.Mark(popup.btnUpLevel.GameObject, TutorialElementType.PopupUpgrade_ButtonUpgrade);

        popup.btnUpStar = ActionButton(actions, "Upgrade Star", "Star up", Palette.Gold, UiSymbols.Star(), dark: true);
        // The two prices stand side by side, measured from the right end: coins from 16 to 122,
        // cards from 126 to 232.
        popup.txtStarUpCoin = Price(popup.btnUpStar.RectTransform, "Coin", new Vector2(-16f, 0f));
        popup.txtStarUpPart = Price(popup.btnUpStar.RectTransform, "Mg_1", new Vector2(-126f, 0f), card: true);

        popup.btnLockLevel = ActionButton(actions, "Campaign Gate", "Pass level 5 campaign", Palette.Slate, UiSymbols.Lock());
        // The button's own caption doubles as the label for the required level. Inactive objects
        // must be included in the search, because ActionButton returns the button switched off.
        popup.txtLockLevel = popup.btnLockLevel.GetComponentInChildren<Label>(includeInactive: true);

        // Has no price, because a click on it shows how to unlock the tower and buys nothing.
        popup.btnUnlock = ActionButton(actions, "Unlock", "Unlock", Palette.Blue, UiSymbols.Lock());
    });

    /// <summary>
    /// Takes the distance below the column's top as a positive number and negates it, as StatRow
    /// and StarEffect do, so callers can add up positions downwards.
    /// </summary>
    private static void Heading(RectTransform column, string text, float top)
    {
        var label = UiKit.Text(column, text, 13f, Palette.Muted, bold: true);
        label.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(0f, 20f));
    }

    /// <summary>
    /// Builds one bar row and returns its cell with the two bars and two labels set. The row holds
    /// no numbers of its own; RefreshUI supplies them through StatCellView.SetData.
    /// </summary>
    private static StatCellView StatRow(RectTransform column, string name, string icon, float top)
    {
        var row = RectTransform.Create(name, column.Transform);
        row.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(0f, 58f));
        var cell = row.GameObject.AddComponent<StatCellView>();
        var mark = UiKit.Picture(row, "Icon", Icons.Get(icon) ?? UiSymbols.Star(), Color.White);
        UiKit.Place(mark.RectTransform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(48f, 48f));
        var label = UiKit.Text(row, name, 15f, Palette.Ink, bold: true);
        UiKit.Place(label.RectTransform, new Vector2(0f, 1f), new Vector2(58f, -4f), new Vector2(140f, 22f));
        cell.txtCurValue = UiKit.Text(row, "0", 18f, Palette.Ink, bold: true, TextAnchor.MiddleRight);
        // The value ends 64 from the right edge and the gain takes the last 58, so the two stay 6
        // apart and hiding the gain moves nothing.
        UiKit.Place(cell.txtCurValue.RectTransform, new Vector2(1f, 1f), new Vector2(-64f, -4f), new Vector2(110f, 22f));
        cell.txtPlusValue = UiKit.Text(row, "+0", 16f, Palette.Green, bold: true, TextAnchor.MiddleLeft);
        UiKit.Place(cell.txtPlusValue.RectTransform, new Vector2(1f, 1f), new Vector2(0f, -4f), new Vector2(58f, 22f));
        var track = UiKit.Picture(row, "Bar", UiKit.Rounded(8f), Palette.Well);
        // A shift of 29 with 58 taken off the width puts the whole margin on the left: the bar
        // starts at 58, past the 48 wide icon, and reaches the right edge.
        track.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(29f, 8f), new Vector2(-58f, 16f));
        // The next bar must be created first. Both start at the same end, so the current bar
        // covers it and just the part beyond the current value shows in green, as the gain.
        cell.nextProgress = Fill(track.RectTransform, "Next", Palette.Green);
        cell.curProgress = Fill(track.RectTransform, "Now", Palette.Gold);
        return cell;
    }

    private static Image Fill(RectTransform track, string name, Color color)
    {
        var fill = UiKit.Picture(track, name, UiKit.Rounded(6f), color);
        // FillAmount, which StatCellView sets and animates, cuts the picture to a share of its
        // width in this mode, so the bar can grow without being resized.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillOrigin = 0;
        // Sits 2 inside the track on all sides, so the track shows as a border.
        fill.RectTransform.Stretch(2f, 2f, 2f, 2f);
        return fill;
    }

    /// <summary>
    /// Builds one bonus row with everything StarEffectCellView.SetData switches: the level, the
    /// description, and a tick and a padlock in the same place, of which SetData shows one.
    /// </summary>
    private static StarEffectCellView StarEffect(RectTransform column, float top)
    {
        var face = UiKit.Picture(column, "Star bonus", UiKit.Rounded(14f), new Color(0.02f, 0.03f, 0.08f, 0.5f));
        face.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -top), new Vector2(0f, 66f));
        var r = face.RectTransform;
        var cell = face.GameObject.AddComponent<StarEffectCellView>();
        // On the row's root, so the lower alpha of a locked bonus dims the whole row.
        cell.canvasGroup = face.GameObject.AddComponent<CanvasGroup>();
        var pill = UiKit.Picture(r, "Level", UiKit.Rounded(12f), Palette.Gold);
        UiKit.Place(pill.RectTransform, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(66f, 30f));
        cell.txtUnlockLevel = UiKit.Text(pill.RectTransform, "Lv.11", 15f, new Color(0.25f, 0.15f, 0.02f), bold: true, TextAnchor.MiddleCenter);
        cell.txtUnlockLevel.RectTransform.Stretch();
        cell.txtDescription = UiKit.Text(r, "", 14f, Palette.Ink);
        cell.txtDescription.LineSpacing = 1.05f;
        // Keeps the text between its neighbours: the level pill ends at 76 on the left, and the
        // tick or padlock takes up 42 on the right.
        cell.txtDescription.RectTransform.Stretch(86f, 48f, 4f, 4f);
        var tick = UiKit.Picture(r, "Reached", UiKit.Disc(), Palette.Green);
        UiKit.Place(tick.RectTransform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(32f, 32f));
        UiKit.PlaceCentre(UiKit.Picture(tick.RectTransform, "Icon", UiSymbols.Check(), Color.White).RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(22f, 22f));
        cell.objTick = tick.GameObject;
        var padlock = UiKit.Picture(r, "Locked", UiKit.Disc(), Palette.Slate);
        UiKit.Place(padlock.RectTransform, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(32f, 32f));
        UiKit.PlaceCentre(UiKit.Picture(padlock.RectTransform, "Icon", UiSymbols.Lock(), Palette.Ink).RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20f, 20f));
        cell.objLock = padlock.GameObject;
        return cell;
    }

    /// <summary>
    /// Makes a button centred in the shared place and returns it hidden. The caller adds prices
    /// afterwards, and ShowButtons decides when it appears.
    /// </summary>
    private static Button ActionButton(RectTransform parent, string name, string text, Color color, Sprite icon, bool dark = false)
    {
        var button = UiKit.TextButton(parent, text, color, icon, dark);
        button.GameObject.Name = name;
        UiKit.PlaceCentre(button.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(430f, 64f));
        // Moves the caption to the left: 44 clears the icon, which ends at 38, and 150 on the
        // right leaves room for a price. A button without a label is left as it is.
        if (button.GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            label.FontSize = 20f;
            label.Alignment = TextAnchor.MiddleLeft;
            label.RectTransform.Stretch(44f, 150f, 0f, 4f);
        }

        // The icon is found by its object name, so renaming it in the kit would leave it unmoved
        // here without an error.
        if (button.Transform.Find("Icon")?.GameObject.GetComponent<RectTransform>() is { } mark)
        {
            UiKit.Place(mark, new Vector2(0f, 0.5f), new Vector2(14f, 2f), new Vector2(24f, 24f));
        }

        button.GameObject.SetActive(false);
        return button;
    }

    /// <summary>A price inside an action button: the item's icon and its amount, at the button's right end.</summary>
    private static Label Price(RectTransform button, string icon, Vector2 offset, bool card = false)
    {
        var pill = UiKit.Picture(button, icon + " price", UiKit.Rounded(12f), new Color(0f, 0f, 0f, 0.28f));
        // The offset counts from the button's right end, so a negative x moves the price inwards;
        // the extra 2 lifts it to the icon's height.
        UiKit.Place(pill.RectTransform, new Vector2(1f, 0.5f), offset + new Vector2(0f, 2f), new Vector2(106f, 40f));
        var mark = UiKit.Picture(pill.RectTransform, "Icon", Icons.Get(icon) ?? UiSymbols.Star(), Color.White);
        mark.PreserveAspect = true;
        UiKit.Place(mark.RectTransform, new Vector2(0f, 0.5f), new Vector2(2f, 0f), new Vector2(38f, 38f));
        // Tags the icon as a card, because the picture used for a card price is that of a tower.
        if (card)
        {
            var tag = UiKit.Picture(mark.RectTransform, "Card mark", UiKit.Rounded(4f), Palette.Blue);
            UiKit.Place(tag.RectTransform, new Vector2(1f, 0f), new Vector2(4f, 0f), new Vector2(22f, 12f));
            UiKit.Text(tag.RectTransform, "CARD", 7f, Color.White, bold: true, TextAnchor.MiddleCenter).RectTransform.Stretch();
        }

        var amount = UiKit.Text(pill.RectTransform, "0", 18f, Color.White, bold: true, TextAnchor.MiddleCenter);
        amount.Effect = TextEffect.Shadow;
        amount.EffectColor = new Color(0f, 0f, 0f, 0.45f);
        amount.RectTransform.Stretch(40f, 4f, 0f, 0f);
        // Card prices are written as held over needed, such as "12/50", so longer texts shrink
        // from size 18 to 11 inside the pill.
        amount.BestFit = true;
        amount.MinSize = 11f;
        amount.MaxSize = 18f;
        return amount;
    }

    /// <summary>A coin or gem count with its buy button, in the popup's title bar.</summary>
    private static (Label Amount, Button Buy) Currency(RectTransform panel, string name, string icon, Vector2 position)
    {
        var pill = UiKit.Picture(panel, name, UiKit.Rounded(15f), new Color(0.02f, 0.03f, 0.08f, 0.78f));
        // The extra 10 shifts both counters alike. Gems then take 74 to 234 from the right edge
        // and coins 250 to 410, leaving 16 between them.
        UiKit.Place(pill.RectTransform, Vector2.One, position + new Vector2(-10f, 0f), new Vector2(160f, 34f));
        var mark = UiKit.Icon(pill.RectTransform, icon, new Vector2(40f, 40f));
        UiKit.Place(mark.RectTransform, new Vector2(0f, 0.5f), new Vector2(0f, 1f), new Vector2(40f, 40f));
        var amount = UiKit.Text(pill.RectTransform, "0", 17f, Palette.Ink, bold: true);
        // Leaves 44 for the icon on the left and 34 for the buy button, which takes up 31 on the
        // right.
        amount.RectTransform.Stretch(44f, 34f, 0f, 0f);
        var plus = UiKit.IconButton(pill.RectTransform, "Buy", UiSymbols.Plus(), Palette.Green, new Vector2(28f, 28f));
        UiKit.Place(plus.RectTransform, new Vector2(1f, 0.5f), new Vector2(-3f, 0f), new Vector2(28f, 28f));
        // Returns both parts so the caller can assign label and button together; the popup binds
        // the click in OnShow.
        return (amount, plus);
    }

    /// <summary>
    /// The one place where a colour becomes a card face, so cells, cards and empty slots share the
    /// same look.
    /// </summary>
    private static Sprite Face(Color hue) => UiKit.CardFace(hue);
}
