/*
 * Shows one booster's name, picture and effect text in a popup. BuildTemplate lays the window out
 * and stores its labels, icon and close button in the popup's fields; SetData then fills those
 * from an item id, and OnShow reports the showing and binds the close button. OnShow leaves the
 * texts alone, so what SetData wrote beforehand stays on display.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>What each booster does: its name, picture and description, opened from the shop's booster cells.</summary>
public class PopupBoosterInfo : Popup
{
    /// <summary>
    /// The percentages and seconds are plain text, so a change to a booster's effect in battle has
    /// to be repeated here by hand. A booster without an entry gets its name and picture but no
    /// text of its own.
    /// </summary>
    public static readonly IReadOnlyDictionary<ItemID, string> Descriptions = new Dictionary<ItemID, string>
    {
        [ItemID.Booster_Meteor] = "+ Summons a rain of rockets to the area with the most enemies, destroying all enemies in the area.\n+ Bosses will only reduce maximum health by 25 %.",
        [ItemID.Booster_Scanning] = "+ Called out a laser shot down from the sky to destroy all enemies.\n+ Bosses will only reduce maximum health by 25 %.",
        [ItemID.Booster_Freeze] = "+ Summons a blizzard that freezes all enemies in 4 seconds",
        [ItemID.Booster_ThunderBall] = "+ Summons a ball of lightning at the position of the most enemies, slowing them by 30% and subtracting 15% of health every second, the ball lasts 4 seconds.\n+ For bosses, 5 % of their maximum health will be deducted per second if they are within the sphere's effect area.",
        [ItemID.Booster_Teleport] = "+ Instantly kills 50% of all enemies present on the map.\n+ Bosses will be teleported back to their starting point and deduct 10 % of their maximum health.",
    };

    public Label? txtName;
    public Button? btnClose;
    public Image? icon;
    public Label? txtInfo;

    public override void OnShow()
    {
        base.OnShow();
        Feedback.ShowUp(FirebaseManager.ELocation.PopupBoosterInfo);
        if (btnClose is not null)
        {
            // OnShow may run again on the same popup; without the clearing, one click would play
            // the sound and close once per showing.
            btnClose.OnClick.RemoveAllListeners();
            btnClose.OnClick.AddListener(() =>
            {
                Feedback.Sound("BtnClose");
                Close();
            });
        }
    }

    /// <summary>Shows a booster, set before the popup shows; an id that is no booster leaves the description as it was.</summary>
    public void SetData(ItemID id)
    {
        if (txtName is not null)
        {
            txtName.Text = FxClaimItem.ItemName(id);
        }

        if (icon is not null)
        {
            icon.Sprite = SpriteManager.Instance?.GetSprite(id);
        }

        // TryGetValue rather than the indexer, which would throw for an id without an entry.
        if (txtInfo is not null && Descriptions.TryGetValue(id, out string? info))
        {
            txtInfo.Text = info;
        }
    }

    public static GameObject BuildTemplate() => Templates.Create(nameof(PopupBoosterInfo), go =>
    {
        var parts = PopupLayout.Frame(go, "Booster", UiSymbols.Star(), new Vector2(620f, 420f));
        var popup = go.AddComponent<PopupBoosterInfo>();
        popup.popupID = PopupID.PopupBoosterInfo;
        popup.root = parts.Window;
        popup.btnClose = parts.Close;
        // The frame's title label doubles as the name label, so SetData overwrites the \"Booster\"
        // given above.
        popup.txtName = parts.Title;
        var body = parts.Body;

        // The rounded shape stands in when no bg_booster icon is found.
        var frame = UiKit.Picture(body, "Frame", Icons.Get("bg_booster") ?? UiKit.Rounded(16f), Color.White);
        UiKit.Place(frame.RectTransform, new Vector2(0f, 1f), new Vector2(34f, -34f), new Vector2(150f, 150f));
        var glow = UiKit.Picture(frame.RectTransform, "Glow", UiKit.Glow(), Palette.Gold with { A = 0.35f });
        // The glow is 220 wide on a frame of 150, so it reaches 35 past each side.
        UiKit.PlaceCentre(glow.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220f, 220f));
        // As first child the glow comes before the icon added next, which is drawn over it.
        glow.Transform.SetAsFirstSibling();
        popup.icon = UiKit.Picture(frame.RectTransform, "Icon", UiSymbols.Star(), Color.White);
        popup.icon.PreserveAspect = true;
        UiKit.Place(popup.icon.RectTransform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(118f, 118f));

        popup.txtInfo = UiKit.Text(body, string.Empty, 17f, Palette.Ink, align: TextAnchor.UpperLeft);
        popup.txtInfo.LineSpacing = 1.2f;
        // A long description runs on below its rectangle instead of being cut off.
        popup.txtInfo.VerticalOverflow = VerticalWrapMode.Overflow;
        // Stretched over the body with its left edge at 212, which is 28 right of the picture's
        // end (34 + 150). The width is the body's less 246, leaving 34 free on the right.
        popup.txtInfo.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f), new Vector2(212f, -34f), new Vector2(-246f, -60f));
        var hint = UiKit.Text(body, "Fire it from the booster bar in a battle.", 14f, Palette.Muted, align: TextAnchor.MiddleLeft);
        hint.RectTransform.Set(new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 0f), new Vector2(34f, 20f), new Vector2(-68f, 24f));
    });
}
