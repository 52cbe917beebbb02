/*
 * Assembles the quest panel in code and stores the created objects in the fields of the components
 * that run it. Build makes the holder and its MissionTab, lets MissionsView and AchievementsView
 * fill one view each, and lays the veil over both. The holder is inactive until the end, because
 * MissionTab binds its buttons in Awake and needs them assigned by then. Mission and achievement
 * rows come from templates registered by path and handed to the popups. Some parts are found again
 * by child name or child order, so renaming or reordering them breaks the wiring.
 */
using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// Builds the quest panel from the interface kit: a panel whose header holds the three list tabs (each with its
/// badge) and the renewal countdown; the daily and weekly view with the points, the milestone bar and the mission
/// rows; the achievement view with its rows; and, below the level that starts the missions, a veil that says
/// when they open.
/// </summary>
public static class MissionTabLayout
{
    /// <summary>
    /// Each path is the key for both registering a row template and fetching it, so the two uses
    /// must stay the same.
    /// </summary>
    public const string MissionCellPath = "Missions/MissionCell";
    public const string AchievementCellPath = "Missions/AchievementCell";

    /// <summary>The panel's size on a page of the reference size; it grows with a taller page.</summary>
    public static readonly Vector2 PanelSize = new(1040f, 580f);

    /// <summary>The room left above and below the panel on its page.</summary>
    public const float PageMargin = 16f;

    /// <summary>The width of the milestone bar.</summary>
    public const float BarWidth = 790f;

    /// <summary>
    /// Text colour for gold backgrounds: the label of the active tab and the points on the star.
    /// </summary>
    private static readonly Color Dark = new(0.22f, 0.14f, 0.03f);

    /// <summary>
    /// Adds the finished panel to the page and returns its MissionTab. The holder takes the page's
    /// height less both margins: a page 612 high gives 612 - 32 = 580, the height in PanelSize.
    /// </summary>
    public static MissionTab Build(RectTransform page)
    {
        var holder = RectTransform.Create("Quests card", page.Transform);
        // Keeps the components added below from starting while their fields are still empty;
        // MissionTab.Awake would skip buttons that are null and leave them without listeners.
        holder.GameObject.SetActive(false);
        // As wide as the list needs, as tall as the page gives.
        holder.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(PanelSize.X, -2f * PageMargin));
        var panel = UiKit.Panel(holder, "Quests", "Quests", UiSymbols.Check(), Vector2.Zero, PanelSize);
        // Replaces the fixed size given above, so the panel follows the holder when the page is
        // taller.
        panel.Stretch();
        // Negative insets let the shadow reach past the panel, 12 above and 28 below, so it falls
        // downwards. It is looked up by name and skipped if no such child exists.
        holder.Transform.Find("Quests shadow")?.GameObject.GetComponent<RectTransform>()?.Stretch(-18f, -18f, -12f, -28f);

        var tab = holder.GameObject.AddComponent<MissionTab>();
        tab.normalButton = UiKit.ButtonFace(Palette.Slate);
        tab.activeButton = UiKit.ButtonFace(Palette.Gold);
        tab.normalText = Color.White;
        tab.activeText = Dark;

        var tabs = RectTransform.Create("Lists", panel.Transform);
        UiKit.PlaceCentre(tabs, new Vector2(0.5f, 1f), new Vector2(-56f, -27f), new Vector2(540f, 42f));
        var row = tabs.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10f;
        (tab.btnDaily, tab.imgDaily) = ListButton(tabs, "Daily", NoticeID.Daily_Mission);
        (tab.btnWeekly, tab.imgWeekly) = ListButton(tabs, "Weekly", NoticeID.Weekly_Mission);
        (tab.btnAchievement, tab.imgAchievement) = ListButton(tabs, "Achievements", NoticeID.Achievement);

        // Both views cover the same area of the panel; MissionTab.Show activates one and
        // deactivates the other.
        var missions = RectTransform.Create("Missions view", panel.Transform);
        missions.Stretch();
        tab.tabMission = missions.GameObject;
        // One popup serves the daily and the weekly list: MissionTab.Show gives it the manager of
        // the list chosen.
        tab.popupDailyMission = MissionsView(missions);

        var achievements = RectTransform.Create("Achievements view", panel.Transform);
        achievements.Stretch();
        tab.tabAchievement = achievements.GameObject;
        tab.popupAchievement = AchievementsView(achievements);

        // Built after the views so that it is drawn over them.
        Veil(panel);
        // Activated once every field is assigned, so the components start with complete wiring.
        holder.GameObject.SetActive(true);
        return tab;
    }

    /// <summary>
    /// Makes one tab and returns its button with the image whose sprite MissionTab swaps between
    /// the normal and active faces. Each tab starts on the slate face until Show marks the one
    /// chosen.
    /// </summary>
    private static (Button Button, Image Image) ListButton(RectTransform row, string title, NoticeID notice)
    {
        var button = UiKit.TextButton(row, title, Palette.Slate, null);
        // Searched before the badge is added, so the label found here can be no other than the
        // button's title.
        if (button.GetComponentInChildren<Label>() is { } label)
        {
            label.FontSize = 17f;
            label.Effect = TextEffect.None;
        }

        Notice.Create(button.RectTransform, notice, new Vector2(-6f, -4f), 22f);
        return (button, button.GetComponent<Image>()!);
    }

    /// <summary>
    /// Builds the view shared by the daily and weekly lists and returns its popup with countdown,
    /// bar, list and row template assigned. The texts set here are placeholders until data is
    /// bound.
    /// </summary>
    private static PopupDailyMission MissionsView(RectTransform view)
    {
        var popup = view.GameObject.AddComponent<PopupDailyMission>();
        popup.txtRemainTime = UiKit.Text(view, "Refreshed after 00:00:00", 15f, Palette.Muted, bold: true, TextAnchor.MiddleRight);
        UiKit.Place(popup.txtRemainTime.RectTransform, Vector2.One, new Vector2(-24f, -14f), new Vector2(220f, 26f));
        popup.txtRemainTime.HorizontalOverflow = HorizontalWrapMode.Overflow;

        // The points so far, on a star at the start of the bar.
        var star = UiKit.Picture(view, "Points", UiSymbols.Star(), Palette.Gold);
        // The star is centred on the bar's height, 124 below the top. Its right edge is at 78 + 46
        // = 124, which leaves 26 before the bar starts at 150.
        UiKit.PlaceCentre(star.RectTransform, new Vector2(0f, 1f), new Vector2(78f, -124f), new Vector2(92f, 92f));
        var glow = UiKit.Picture(star.RectTransform, "Glow", UiKit.Glow(), Palette.Gold with { A = 0.35f });
        glow.RectTransform.Stretch(-30f, -30f, -30f, -30f);
        glow.Transform.SetAsFirstSibling();
        var points = UiKit.Text(star.RectTransform, "0", 24f, Dark, bold: true, TextAnchor.MiddleCenter);
        points.RectTransform.Stretch(0f, 0f, 8f, 0f);
        var caption = UiKit.Text(view, "POINTS", 13f, Palette.Muted, bold: true, TextAnchor.MiddleCenter);
        // The caption ends 180 + 9 = 189 below the top, clear of the list that starts at 206;
        // moving one means checking the other.
        UiKit.PlaceCentre(caption.RectTransform, new Vector2(0f, 1f), new Vector2(78f, -180f), new Vector2(100f, 18f));

        var track = UiKit.Picture(view, "Milestones", UiKit.Rounded(10f), Palette.Well);
        // The pivot on the left edge makes 150 the bar's start, so a change of BarWidth moves its
        // right end alone: 150 + 790 = 940.
        track.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(150f, -124f), new Vector2(BarWidth, 20f));
        var fillArea = RectTransform.Create("Fill area", track.Transform);
        // An inset of 3 on each side leaves a rim of the track visible: the fill is 14 high in a
        // track of 20.
        fillArea.Stretch(3f, 3f, 3f, 3f);
        var fill = UiKit.Picture(fillArea, "Fill", UiSprites.Gradient(new Color(1f, 0.86f, 0.45f), Palette.Gold), Color.White);
        fill.RectTransform.Stretch();
        // A filled image shows the share of its width given by FillAmount, from 0 to 1, so
        // progress needs no resizing; it starts empty.
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var bar = track.GameObject.AddComponent<ItemValueProgressBar>();
        bar.progressBar = fill;
        bar.txtPoint = points;
        // Four cards are made whatever the reward list holds. MissionRewardCell.SetData accepts an
        // index without an entry and then shows 0 points and no picture.
        for (int i = 0; i < 4; i++)
        {
            bar.cards.Add(Milestone(track.RectTransform, i));
        }

        popup.progressBar = bar;
        (popup.scroller, _) = List(view, top: 206f);
        popup.cellTemplate = MissionCellTemplate();
        return popup;
    }

    /// <summary>
    /// Builds the achievement view: a line of explanation above the list. It has no points or
    /// milestones, so its list starts higher than that of the missions.
    /// </summary>
    private static PopupAchievement AchievementsView(RectTransform view)
    {
        var popup = view.GameObject.AddComponent<PopupAchievement>();
        var line = UiKit.Text(view, "Every achievement pays gems and then asks for more: it has several levels.", 15f, Palette.Muted, align: TextAnchor.MiddleLeft);
        // Anchored to both sides with a width of -48, the line keeps 24 free at each end. It runs
        // from 62 to 88 below the top, and the list follows at 96.
        line.RectTransform.Set(new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(-48f, 26f));
        (popup.scroller, _) = List(view, top: 96f);
        popup.cellTemplate = AchievementCellTemplate();
        return popup;
    }

    /// <summary>A milestone: its reward on a cell that glows while it can be taken, and the points it needs below.</summary>
    private static MissionRewardCell Milestone(RectTransform bar, int index)
    {
        // The card gets its size here but no position. Its parts are added from back to front:
        // glow, reward face, taken mark, points.
        var card = RectTransform.Create("Milestone " + index.ToString(CultureInfo.InvariantCulture), bar.Transform);
        card.SizeDelta = new Vector2(84f, 84f);
        var cell = card.GameObject.AddComponent<MissionRewardCell>();

        var fx = RectTransform.Create("Reached", card.Transform);
        // The effect reaches 44 past the card on each side, making 84 + 88 = 172 square; the glow
        // inside it is inset by 20 to 132.
        fx.Stretch(-44f, -44f, -44f, -44f);
        var rays = UiKit.Picture(fx, "Rays", UiKit.Rays(), Palette.Gold with { A = 0.8f });
        rays.RectTransform.Stretch();
        // Turns the rays once every 9 seconds without end. FastBeyond360 makes -360 a full turn,
        // where the shortest way to that angle would be no movement, and linear easing avoids a
        // visible pause between turns.
        rays.Transform.LocalRotateTo(new Vector3(0f, 0f, -360f), 9f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1).SetTarget(rays);
        var glow = UiKit.Picture(fx, "Glow", UiKit.Glow(), Palette.Gold with { A = 0.55f });
        glow.RectTransform.Stretch(20f, 20f, 20f, 20f);
        // The effect and the taken mark are left visible here; MissionRewardCell.RefreshUI sets
        // both from the milestone's state.
        cell.achieveFx = fx.GameObject;

        UiKit.RewardCell(card, "Coin", "x0", Palette.Thunder.Body, claimed: false);
        // The face is taken as the card's last child, so nothing may be added to the card between
        // RewardCell and this line.
        var face = card.Transform.GetChild(card.Transform.ChildCount - 1).GameObject.GetComponent<Image>()!;
        face.GameObject.Name = "Reward";
        face.RectTransform.Stretch();
        cell.btnClaim = face.GameObject.AddComponent<Button>();
        // The picture is found under the icon name passed to RewardCell above, so the two must
        // match. It is renamed afterwards because SetData replaces the coin with the milestone's
        // own item.
        cell.imgItem = face.Transform.Find("Coin")?.GameObject.GetComponent<Image>();
        if (cell.imgItem is not null)
        {
            cell.imgItem.GameObject.Name = "Item";
            UiKit.PlaceCentre(cell.imgItem.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 8f), new Vector2(48f, 48f));
        }

        // If this child is missing the field stays null, and MissionRewardCell then skips the
        // amount instead of failing.
        cell.txtValue = face.Transform.Find("Text")?.GameObject.GetComponent<Label>();
        if (cell.txtValue is not null)
        {
            cell.txtValue.FontSize = 15f;
            UiKit.Place(cell.txtValue.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 5f), new Vector2(84f, 20f));
        }

        var tick = UiKit.Picture(card, "Taken", UiKit.Disc(), Palette.Green);
        UiKit.PlaceCentre(tick.RectTransform, Vector2.One, new Vector2(-8f, -8f), new Vector2(28f, 28f));
        var check = UiKit.Picture(tick.RectTransform, "Check", UiSymbols.Check(), Color.White);
        check.RectTransform.Stretch(5f, 5f, 5f, 5f);
        cell.tick = tick.GameObject;

        var need = UiKit.Picture(card, "Points", UiKit.Rounded(10f), Palette.Well);
        // Centred 20 below the card's lower edge and 22 high, the chip leaves a gap of 9 under the
        // card.
        UiKit.PlaceCentre(need.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, -20f), new Vector2(60f, 22f));
        var mark = UiKit.Picture(need.RectTransform, "Star", UiSymbols.Star(), Palette.Gold);
        UiKit.Place(mark.RectTransform, new Vector2(0f, 0.5f), new Vector2(6f, 0f), new Vector2(14f, 14f));
        cell.txtRequiredPoint = UiKit.Text(need.RectTransform, "0", 14f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        // The left inset of 16 moves the centred number 8 to the right, away from the star.
        cell.txtRequiredPoint.RectTransform.Stretch(left: 16f);
        return cell;
    }

    /// <summary>A recycling list over the view below <paramref name="top"/>, with a thin track beside it.</summary>
    private static (RecyclingList List, RectTransform View) List(RectTransform parent, float top)
    {
        var view = UiKit.Picture(parent, "List", UiKit.Rounded(14f), Palette.Well with { A = 0.35f });
        // Lets the background receive the pointer, so a drag that starts between two rows still
        // lands on the list.
        view.RaycastTarget = true;
        view.RectTransform.Stretch(20f, 20f, top, 18f);
        var list = UiKit.ScrollList(view, 0f, new RectOffset(6f, 6f, 4f, 4f));
        // Both callers keep the list and discard the view.
        return (list, view.RectTransform);
    }

    private static MissionCell MissionCellTemplate()
    {
        // The path is registered the first time alone; building the panel again reuses that
        // template.
        if (!Templates.IsRegistered(MissionCellPath))
        {
            Templates.Register(MissionCellPath, () => Templates.Create("Mission cell", go =>
            {
                // The component must exist before Row runs, since Row stores the parts it makes in
                // the component's fields.
                var cell = go.AddComponent<MissionCell>();
                var right = Row(go, cell);
                cell.txtPoint = Reward(right, UiSymbols.Star(), Palette.Gold, "Points");
            }));
        }

        return Templates.Get(MissionCellPath)!.GetComponent<MissionCell>()!;
    }

    private static AchievementCell AchievementCellTemplate()
    {
        if (!Templates.IsRegistered(AchievementCellPath))
        {
            Templates.Register(AchievementCellPath, () => Templates.Create("Achievement cell", go =>
            {
                var cell = go.AddComponent<AchievementCell>();
                var right = Row(go, cell);
                // Falls back to the star when there is no gem icon; the white tint leaves the
                // picture's own colours unchanged.
                cell.txtGemReward = Reward(right, Icons.Get("Gem") ?? UiSymbols.Star(), Color.White, "Gems");
                // Depends on Row having run and having named its background "Face"; under another
                // name this lookup fails, as its result is used without a check.
                var face = go.Transform.Find("Face")!.GameObject.GetComponent<RectTransform>()!;
                cell.txtLevel = UiKit.Text(face, "Level 1/1", 14f, Palette.Gold, bold: true, TextAnchor.MiddleRight);
                UiKit.Place(cell.txtLevel.RectTransform, new Vector2(0f, 1f), new Vector2(524f, -16f), new Vector2(140f, 24f));
                // With the pivot at the top right, 524 is the label's right edge, which lines up
                // with the end of the progress track at 104 + 420 = 524.
                cell.txtLevel.RectTransform.Pivot = new Vector2(1f, 1f);
            }));
        }

        return Templates.Get(AchievementCellPath)!.GetComponent<AchievementCell>()!;
    }

    /// <summary>The parts every row has; answers the area right of the progress where the row shows its reward.</summary>
    private static RectTransform Row(GameObject go, BaseMissionCell cell)
    {
        var rect = go.AddComponent<RectTransform>();
        cell.canvasGroup = go.AddComponent<CanvasGroup>();
        var face = UiKit.Picture(rect, "Face", UiKit.Rounded(14f), Palette.Row);
        face.Type = ImageType.Sliced;
        // The face stops 5 short of the row's top and bottom, so rows laid edge to edge still show
        // a gap of 10.
        face.RectTransform.Stretch(0f, 0f, 5f, 5f);
        var r = face.RectTransform;

        var frame = UiKit.Picture(r, "Icon frame", UiKit.Rounded(12f), Palette.RowFrame);
        // The frame spans 12 to 88 from the left; the description and the progress track both
        // start at 104, leaving 16 between.
        UiKit.Place(frame.RectTransform, new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(76f, 76f));
        cell.icon = UiKit.Icon(frame.RectTransform, "Coin", new Vector2(62f, 62f));

        cell.txtDescription = UiKit.Text(r, "Mission", 20f, Palette.Ink, bold: true);
        cell.txtDescription.HorizontalOverflow = HorizontalWrapMode.Overflow;
        UiKit.Place(cell.txtDescription.RectTransform, new Vector2(0f, 1f), new Vector2(104f, -14f), new Vector2(520f, 28f));

        var track = UiKit.Picture(r, "Progress", UiKit.Rounded(8f), Palette.Well);
        UiKit.Place(track.RectTransform, new Vector2(0f, 0f), new Vector2(104f, 20f), new Vector2(420f, 16f));
        var area = RectTransform.Create("Fill area", track.Transform);
        area.Stretch(2f, 2f, 2f, 2f);
        cell.progressBar = UiKit.Picture(area, "Fill", UiSprites.Gradient(new Color(1f, 0.86f, 0.45f), Palette.Gold), Color.White);
        cell.progressBar.RectTransform.Stretch();
        cell.progressBar.Type = ImageType.Filled;
        cell.progressBar.FillMethod = FillMethod.Horizontal;
        cell.txtProgress = UiKit.Text(r, "0/0", 15f, Palette.Muted, bold: true);
        cell.txtProgress.HorizontalOverflow = HorizontalWrapMode.Overflow;
        // Starts 12 after the track's end at 524, and overflow keeps a long count such as
        // 12000/50000 on one line.
        UiKit.Place(cell.txtProgress.RectTransform, new Vector2(0f, 0f), new Vector2(536f, 16f), new Vector2(120f, 24f));

        cell.btnGo = UiKit.TextButton(r, "Go", Palette.Blue, UiSymbols.Play());
        UiKit.Place(cell.btnGo.RectTransform, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(136f, 52f));
        cell.btnClaim = UiKit.TextButton(r, "Claim", Palette.Green, UiSymbols.Check());
        // Go, Claim and the tick share one place: the buttons are centred 16 + 68 = 84 from the
        // right edge, where the tick is centred too. There is room for one of them at a time.
        UiKit.Place(cell.btnClaim.RectTransform, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(136f, 52f));
        cell.btnClaim.GameObject.AddComponent<UI_AnimateScale>().magnitude = 0.05f;
        var tick = UiKit.Picture(r, "Done", UiSymbols.Check(), Palette.Green);
        UiKit.PlaceCentre(tick.RectTransform, new Vector2(1f, 0.5f), new Vector2(-84f, 0f), new Vector2(44f, 44f));
        cell.tick = tick.GameObject;

        var reward = RectTransform.Create("Reward", r.Transform);
        // Centred 226 from the right and 104 wide, the reward area ends 174 from the edge, 22
        // clear of the buttons, which begin at 152.
        UiKit.PlaceCentre(reward, new Vector2(1f, 0.5f), new Vector2(-226f, 0f), new Vector2(104f, 44f));
        return reward;
    }

    /// <summary>A chip with a picture and an amount.</summary>
    private static Label Reward(RectTransform area, Sprite icon, Color tint, string name)
    {
        var chip = UiKit.Picture(area, name, UiKit.Rounded(14f), Palette.Well);
        chip.Type = ImageType.Sliced;
        chip.RectTransform.Stretch();
        var mark = UiKit.Picture(chip.RectTransform, "Icon", icon, tint);
        mark.PreserveAspect = true;
        UiKit.PlaceCentre(mark.RectTransform, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(32f, 32f));
        var amount = UiKit.Text(chip.RectTransform, "0", 20f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        // The icon ends at 24 + 16 = 40, so the amount is centred in the room from 42 onwards and
        // does not run under it.
        amount.RectTransform.Stretch(left: 42f, right: 6f);
        return amount;
    }

    /// <summary>Below the level that starts the missions, the panel is veiled and says from which level they count.</summary>
    private static void Veil(RectTransform panel)
    {
        var veil = UiKit.Picture(panel, "Locked", UiKit.Rounded(18f), Palette.Well with { A = 0.95f });
        veil.Type = ImageType.Sliced;
        // The veil takes the pointer itself, so rows and milestones beneath it cannot be pressed.
        veil.RaycastTarget = true;
        // The top inset of 56 leaves the header free: the tabs end 27 + 21 = 48 below the panel's
        // top, so the lists can still be switched under the veil.
        veil.RectTransform.Stretch(6f, 6f, 56f, 6f);
        var mark = UiKit.Picture(veil.RectTransform, "Lock", UiSymbols.Lock(), Palette.Gold);
        UiKit.PlaceCentre(mark.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(72f, 72f));
        var message = UiKit.Text(veil.RectTransform, LevelLock.UnlockMessage(LevelUnlockID.Mission), 30f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(message.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -6f), new Vector2(600f, 40f));
        var line = UiKit.Text(veil.RectTransform, "Win battles to get there: daily and weekly missions and achievements then pay coins, gems, boosters and chests.", 16f, Palette.Muted, align: TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(line.RectTransform, new Vector2(0.5f, 0.5f), new Vector2(0f, -48f), new Vector2(640f, 48f));
        line.VerticalOverflow = VerticalWrapMode.Overflow;

        // The lock sits on the panel and not on the veil, so hiding the veil does not deactivate
        // the component that controls it. Its fields can be set after it is added because the
        // holder is still inactive.
        var gate = panel.GameObject.AddComponent<LevelLock>();
        gate.lockID = LevelUnlockID.Mission;
        gate.lockObj = veil.GameObject;
        gate.txtMsg = message;
    }
}
