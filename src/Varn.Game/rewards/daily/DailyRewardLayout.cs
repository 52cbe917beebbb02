/*
 * Builds the login reward's popup and row template in code and supplies the sprites and colours
 * the rows use at run time. BuildPopup lays out the header and list, then has BuildCell make one
 * hidden row and hands both the list and that row to PopupDailyReward. BuildCell stores each part
 * in the DailyRewardCellView field that SetData and RefreshUI later fill or switch. Those two
 * methods also call back here, to HueOf, CellFace and RowFace, whenever a row is bound or its
 * state is redrawn. Row faces are drawn once per state and then shared.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// How the login reward looks: a popup with a header and the week's list, and the row of one day with its
/// number, up to three item cells and, on the right, its claim button, wait or tick.
/// </summary>
public static class DailyRewardLayout
{
    /// <summary>
    /// Cells built per row; SetData hides the ones a day does not need. They start at x 134 and
    /// step by 112, so three end at 458, while the controls on the right begin at 596 in a row 800
    /// wide. A fourth would end at 570 and still fit, a fifth would overlap them.
    /// </summary>
    public const int ItemCells = 3;

    /// <summary>
    /// Row faces by state key. Rows in the same state share one sprite, so changing a cached sprite
    /// changes them together.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Made = new(StringComparer.Ordinal);

    /// <summary>The hue of an item's cell: gold coins, blue gems, red boosters, violet chests, towers in their group's colour.</summary>
    public static Color HueOf(ItemID item)
    {
        // Only the last test uses the number; the named kinds are settled first, so their ids
        // never reach the group arithmetic.
        int id = (int)item;
        if (item == ItemID.Coin)
        {
            return Palette.Gold;
        }

        if (item == ItemID.Gem)
        {
            return Palette.Blue;
        }

        if (ItemType.Boosters.Contains(item))
        {
            return Palette.Red;
        }

        if (item is ItemID.Chest_Basic or ItemID.Chest_Rare or ItemID.Chest_Epic)
        {
            return Palette.Thunder.Body;
        }

        // The hundreds of the remainder give the group: a remainder of 230 gives 230 / 100 = 2.
        // Taking the remainder lets ids from Part_Mg_1 upwards share the colours of the same
        // offsets below it.
        int group = (id % (int)ItemID.Part_Mg_1) / 100;
        // The upper limit admits just the first 500 ids from Part_Mg_1 on. Groups outside 0 to 4
        // fall back to Slate, which also keeps the index within the five colours used.
        return id < (int)ItemID.Part_Mg_1 + 500 && group is >= 0 and < 5 ? Palette.Groups[group].Body : Palette.Slate;
    }

    public static Sprite CellFace(Color hue) => UiKit.CellFace(hue);

    /// <summary>The row's face: plain for a later day, lit for the current one, warm once claimable, dimmed once claimed.</summary>
    public static Sprite RowFace(DailyRewardState state)
    {
        (Color Top, Color Bottom, Color Rim, float Width) look = state switch
        {
            DailyRewardState.Achieved => (Mul(Palette.Gold, 0.42f), Mul(Palette.Gold, 0.22f), Palette.Gold, 3f),
            DailyRewardState.CountDown => (Mul(Palette.Blue, 0.5f), Mul(Palette.Blue, 0.3f), Palette.Gold with { A = 0.8f }, 2.5f),
            DailyRewardState.Claimed => (Mul(Palette.Slate, 0.42f), Mul(Palette.Slate, 0.3f), Mul(Palette.Slate, 0.9f), 1.5f),
            _ => (Mul(Palette.Blue, 0.4f), Mul(Palette.Blue, 0.24f), Mul(Palette.Blue, 0.75f), 1.5f),
        };
        // The state alone decides the look, so its name is enough of a key.
        string key = "row " + state;
        if (!Made.TryGetValue(key, out var sprite))
        {
            var canvas = new VectorCanvas(64, 64, 64f);
            var body = Shape2D.Rect(new Vector2(1f, 1f), new Vector2(63f, 63f), 16f);
            canvas.Fill(body, Paint.Linear(new Vector2(0f, 0f), new Vector2(0f, 64f), look.Top, look.Bottom));
            canvas.Stroke(body, look.Width, look.Rim);
            canvas.Fill(Shape2D.Rect(new Vector2(8f, 4f), new Vector2(56f, 7f), 1.5f), new Color(1f, 1f, 1f, 0.10f));
            // The 22 pixel border exceeds the corner's 1 pixel inset plus 16 radius, so a sliced
            // image stretches only the middle 20 pixels and keeps the corners round. The
            // highlight, at 4 to 7 from the top, also lies inside the border and keeps its
            // thickness.
            sprite = new Sprite("daily " + key, 64, 64, canvas.Pixels) { Border = new Vector4(22f, 22f, 22f, 22f) };
            Made[key] = sprite;
        }

        return sprite;
    }

    public static GameObject BuildPopup() => Templates.Create(nameof(PopupDailyReward), go =>
    {
        var parts = PopupLayout.Frame(go, "Daily Reward", Icons.Get("Chest_Epic") ?? UiSymbols.Star(), new Vector2(880f, 650f));
        var popup = go.AddComponent<PopupDailyReward>();
        popup.popupID = PopupID.PopupDailyReward;
        popup.root = parts.Window;
        popup.btnClose = parts.Close;
        var body = parts.Body;

        var gift = UiKit.Icon(body, "Chest_Epic", new Vector2(72f, 72f));
        UiKit.PlaceCentre(gift.RectTransform, new Vector2(0f, 1f), new Vector2(64f, -46f), new Vector2(72f, 72f));
        var headline = UiKit.Text(body, "A gift for every day you play!", 24f, Palette.Gold, bold: true);
        headline.Effect = TextEffect.Shadow;
        headline.EffectColor = new Color(0f, 0f, 0f, 0.5f);
        headline.EffectDistance = new Vector2(0f, -2f);
        UiKit.Place(headline.RectTransform, new Vector2(0f, 1f), new Vector2(112f, -14f), new Vector2(520f, 32f));
        var line = UiKit.Text(body, "Come back each day to claim the next one. The seventh day holds the best.", 15f, Palette.Muted);
        UiKit.Place(line.RectTransform, new Vector2(0f, 1f), new Vector2(112f, -50f), new Vector2(600f, 22f));
        popup.txtWeek = UiKit.Text(body, "Day 1 of 7", 16f, Palette.Ink, bold: true, TextAnchor.MiddleRight);
        UiKit.Place(popup.txtWeek.RectTransform, new Vector2(1f, 1f), new Vector2(-28f, -18f), new Vector2(160f, 24f));

        var view = UiKit.Picture(body, "List", UiKit.Rounded(14f), new Color(0f, 0f, 0f, 0.18f));
        view.RaycastTarget = true;
        // The 96 inset clears the header, where the gift icon, 72 high and centred 46 below the
        // top, ends at 82.
        view.RectTransform.Stretch(20f, 20f, 96f, 20f);
        var list = UiKit.ScrollList(view, 10f, new RectOffset(10f, 10f, 10f, 10f));
        popup.scroller = list;

        var template = BuildCell(view.RectTransform);
        // The template only serves as a pattern and must not appear as a row itself. A row made
        // from it has to be activated, and its OnEnable then attaches the claim listener.
        template.GameObject.SetActive(false);
        popup.cellTemplate = template;
    });

    private static DailyRewardCellView BuildCell(RectTransform parent)
    {
        var rect = RectTransform.Create("Day", parent.Transform);
        // Takes its height from the cell view's constant, so a change there resizes the template
        // too.
        rect.SizeDelta = new Vector2(800f, DailyRewardCellView.Height);
        var background = rect.GameObject.AddComponent<Image>();
        // A starting look only; RefreshUI replaces it with the face of the bound day's state.
        background.Sprite = RowFace(DailyRewardState.NotAchieve);
        // Needed for the sprite's border to take effect; plain stretching would distort the
        // corners across the wide row.
        background.Type = ImageType.Sliced;
        background.RaycastTarget = true;
        var cell = rect.GameObject.AddComponent<DailyRewardCellView>();
        cell.background = background;

        var badge = UiKit.Picture(rect, "Day badge", UiKit.Rounded(16f), new Color(0.02f, 0.03f, 0.08f, 0.55f));
        badge.Type = ImageType.Sliced;
        UiKit.Place(badge.RectTransform, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(100f, 100f));
        cell.txtDay = UiKit.Text(badge.RectTransform, "Day\n1", 22f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        cell.txtDay.LineSpacing = 1.05f;
        cell.txtDay.VerticalOverflow = VerticalWrapMode.Overflow;
        cell.txtDay.RectTransform.Stretch();

        for (int i = 0; i < ItemCells; i++)
        {
            var face = UiKit.Picture(rect, "Item " + i.ToString(CultureInfo.InvariantCulture), CellFace(Palette.Slate), Color.White);
            UiKit.Place(face.RectTransform, new Vector2(0f, 0.5f), new Vector2(134f + (i * 112f), 0f), new Vector2(100f, 100f));
            // Sits on the same object as the face image, because SetData looks for an Image on the
            // item cell's object to recolour it.
            var item = face.GameObject.AddComponent<ItemValueCell>();
            var icon = UiKit.Picture(face.RectTransform, "Icon", UiSymbols.Star(), Color.White);
            icon.PreserveAspect = true;
            UiKit.PlaceCentre(icon.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -38f), new Vector2(62f, 62f));
            var amount = UiKit.Text(face.RectTransform, "x0", 18f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
            amount.Effect = TextEffect.Outline;
            amount.EffectColor = new Color(0f, 0f, 0f, 0.6f);
            amount.EffectDistance = new Vector2(1.4f, 1.4f);
            UiKit.Place(amount.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(96f, 24f));
            item.imgItem = icon;
            item.txtValue = amount;
            // The order of adding matters: SetData puts the item at index i into the cell at index
            // i, so the first item lands leftmost.
            cell.itemValueCells.Add(item);
        }

        // The claim button, the tick and the countdown share the right end of the row. RefreshUI
        // shows at most one of them, and none for a later day.
        var claim = UiKit.TextButton(rect, "Claim", Palette.Green, UiSymbols.Check());
        UiKit.Place(claim.RectTransform, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(180f, 60f));
        if (claim.GetComponentInChildren<Label>() is { } claimText)
        {
            claimText.FontSize = 22f;
        }

        claim.GameObject.AddComponent<UI_AnimateScale>().magnitude = 0.035f;
        cell.btnClaim = claim;

        // An object that holds the check mark and its text, so that one SetActive on objTick
        // switches both.
        var tick = RectTransform.Create("Claimed", rect.Transform);
        UiKit.Place(tick, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(180f, 60f));
        var check = UiKit.Picture(tick, "Tick", UiSymbols.Check(), Palette.Green);
        UiKit.Place(check.RectTransform, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(44f, 44f));
        var claimed = UiKit.Text(tick, "Claimed", 20f, Palette.Green, bold: true);
        // The left inset of 62 is the check mark's offset of 10, its width of 44 and a gap of 8.
        claimed.RectTransform.Stretch(left: 62f);
        cell.objTick = tick.GameObject;

        var time = UiKit.Text(rect, "00:00:00", 24f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        // Lowered by 12 to make room for the caption, so that the two lines together sit near the
        // row's middle.
        UiKit.Place(time.RectTransform, new Vector2(1f, 0.5f), new Vector2(-24f, -12f), new Vector2(180f, 32f));
        // A child of the countdown label, so hiding txtCountDownTime hides the caption with it.
        var caption = UiKit.Text(time.RectTransform, "Ready in", 14f, Palette.Muted, align: TextAnchor.MiddleCenter);
        UiKit.Place(caption.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 22f), new Vector2(180f, 20f));
        cell.txtCountDownTime = time;
        return cell;
    }

    private static Color Mul(Color c, float k) => UiKit.Mul(c, k);
}
