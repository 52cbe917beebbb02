/*
 * Assembles the object tree of one offer row in code and stores its parts in the fields of the
 * row's components. BuildTemplate fills the root inside the Templates.Create callback, calls
 * ItemCell once per item slot, then reads the SpecialOfferPackUI back from the finished object.
 * The texts and the star are starting content, as no offer data is read here.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>Builds the row of a special offer from the interface kit: name and ribbon, up to four items, and the video button with its limit or time left.</summary>
public static class SpecialOfferCellLayout
{
    /// <summary>
    /// Sets how many slots the loop adds; the strip's width is written separately as 4 × 130, so a
    /// change here needs that width changed too.
    /// </summary>
    public const int ItemCells = 4;

    public static SpecialOfferPackUI BuildTemplate() => Templates.Create("Offer row", go =>
    {
        var rect = RectTransform.Of(go);
        rect.SizeDelta = new Vector2(900f, PopupSpecialOffers.CellSize);
        var cell = go.AddComponent<SpecialOfferPackUI>();
        cell.canvasGroup = go.AddComponent<CanvasGroup>();
        var content = RectTransform.Create("Content", go.Transform);
        content.Stretch();
        cell.contentTransform = content.Transform;
        // Made before the content's other children so that it lies behind them; stretched, it also
        // takes pointer hits across the whole card.
        var face = UiKit.Picture(content, "Face", RewardKit.CardFace(Palette.Blue), Color.White);
        face.Type = ImageType.Sliced;
        face.RaycastTarget = true;
        face.RectTransform.Stretch();

        cell.txtName = UiKit.Text(content, "Offer", 22f, Palette.Ink, bold: true);
        cell.txtName.Effect = TextEffect.Shadow;
        cell.txtName.EffectColor = new Color(0f, 0f, 0f, 0.45f);
        cell.txtName.EffectDistance = new Vector2(0f, -1.5f);
        UiKit.Place(cell.txtName.RectTransform, new Vector2(0f, 1f), new Vector2(26f, -44f), new Vector2(230f, 30f));
        var ribbon = UiKit.Picture(content, "Sale", UiKit.Rounded(10f), Palette.Red);
        UiKit.Place(ribbon.RectTransform, new Vector2(0f, 1f), new Vector2(26f, -90f), new Vector2(110f, 30f));
        // Holds the ribbon object, not just its text, so switching it off hides the plate together
        // with the caption, which is its child.
        cell.objSaleTitle = ribbon.GameObject;
        cell.txtSaleTitle = UiKit.Text(ribbon.RectTransform, "HOT", 15f, Color.White, bold: true, TextAnchor.MiddleCenter);
        cell.txtSaleTitle.RectTransform.Stretch();
        var about = UiKit.Text(content, "Watch a video to take it.", 13f, Palette.Muted);
        UiKit.Place(about.RectTransform, new Vector2(0f, 0f), new Vector2(26f, 28f), new Vector2(230f, 20f));

        var items = RectTransform.Create("Items", content.Transform);
        // A slot takes 130 units, a 118 wide card plus 12 of spacing; four cards and three gaps
        // fill 508 of the 520.
        items.Set(new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(270f, 0f), new Vector2(4f * 130f, 150f));
        var row = items.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12f;
        // With size control and width expansion off, the cards keep the 118 by 146 set in ItemCell
        // and fewer cards stay packed to the left.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        for (int i = 0; i < ItemCells; i++)
        {
            // Added from left to right, so an index in itemValueCells is also the slot's position.
            cell.itemValueCells.Add(ItemCell(items));
        }

        (cell.btnAds, _) = RewardKit.VideoButton(content, "Free", new Vector2(176f, 58f));
        UiKit.PlaceCentre(cell.btnAds.RectTransform, new Vector2(1f, 0.5f), new Vector2(-112f, 16f), new Vector2(176f, 58f));
        cell.txtLimit = UiKit.Text(content, "Limit: 0/1", 15f, Palette.Muted, bold: true, TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(cell.txtLimit.RectTransform, new Vector2(1f, 0.5f), new Vector2(-112f, -38f), new Vector2(200f, 22f));
        cell.txtRemainTime = UiKit.Text(content, "End in: 00:00:00", 15f, Palette.Gold, bold: true, TextAnchor.MiddleCenter);
        // Uses the same anchor, offset and size as txtLimit, so only one of the two is readable at
        // a time.
        UiKit.PlaceCentre(cell.txtRemainTime.RectTransform, new Vector2(1f, 0.5f), new Vector2(-112f, -38f), new Vector2(200f, 22f));
    }).GetComponent<SpecialOfferPackUI>()!;

    private static ItemValueCell ItemCell(RectTransform parent)
    {
        var holder = UiKit.Picture(parent, "Item", RewardKit.CardFace(Palette.Slate), Color.White);
        holder.Type = ImageType.Sliced;
        holder.RectTransform.SizeDelta = new Vector2(118f, 146f);
        var cell = holder.GameObject.AddComponent<ItemValueCell>();
        var frame = UiKit.Picture(holder.RectTransform, "Frame", Icons.Get("bg_currency") ?? UiKit.Rounded(12f), Color.White);
        // Centred 56 below the card's top, the 94 high frame spans 9 to 103 and leaves 43 of the
        // 146 units for the amount.
        UiKit.PlaceCentre(frame.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -56f), new Vector2(94f, 94f));
        cell.bgItem = frame;
        cell.spriteDefault = Icons.Get("bg_currency");
        var item = UiKit.Picture(frame.RectTransform, "Item", UiSymbols.Star(), Color.White);
        item.PreserveAspect = true;
        UiKit.Place(item.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(74f, 74f));
        cell.imgItem = item;
        cell.txtValue = UiKit.Text(holder.RectTransform, "x1", 18f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        cell.txtValue.Effect = TextEffect.Outline;
        cell.txtValue.EffectColor = new Color(0f, 0f, 0f, 0.6f);
        UiKit.Place(cell.txtValue.RectTransform, new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(110f, 26f));
        return cell;
    }
}
