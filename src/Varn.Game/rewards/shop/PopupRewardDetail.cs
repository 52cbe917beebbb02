/*
 * Lists what a shop chest can give, with one panel per chest built in advance. BuildTemplate
 * creates the panels and their chance labels, with the names, pictures and coin amounts already
 * final. OnShow then switches on the panel picked by shopID and writes the chances, which depend
 * on the player's highest level. The two methods share an index scheme: a panel's place is its
 * pack's number, and its four labels lie together in rankChances.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>What a chest of the shop may hold: its tower cards with the chances of each rank at the player's progress, and its coins.</summary>
public class PopupRewardDetail : Popup
{
    /// <summary>
    /// Runs parallel to the chests array in BuildTemplate, so both must keep the same order.
    /// </summary>
    private static readonly string[] ChestNames = { "Basic Chest", "Rare Chest", "Epic Chest" };
    /// <summary>
    /// Indexed by rank, 0 to 3, the same numbering as the chances.
    /// </summary>
    private static readonly string[] RankNames = { "Common", "Uncommon", "Rare", "Epic" };

    public Button? btnClose;

    /// <summary>The pack whose panel shows; set by the opener before the popup shows.</summary>
    public ShopPackID shopID;

    /// <summary>One panel per chest pack, by the pack's number.</summary>
    public GameObject[] arrItemReward = Array.Empty<GameObject>();

    /// <summary>The chance of each tower rank, four per panel.</summary>
    public List<Label> rankChances = new();

    public override void OnShow()
    {
        base.OnShow();
        Feedback.ShowUp(FirebaseManager.ELocation.DailyRewardDetail);
        if (btnClose is not null)
        {
            btnClose.OnClick.RemoveAllListeners();
            btnClose.OnClick.AddListener(() =>
            {
                Feedback.Sound("BtnClose");
                Feedback.Press(FirebaseManager.ELocation.DailyRewardDetail, FirebaseManager.BtnID.Close);
                Close();
            });
        }

        for (int i = 0; i < arrItemReward.Length; i++)
        {
            // The pack's number is used as the panel index, so a shopID beyond the panels leaves
            // them all hidden.
            arrItemReward[i]?.SetActive(i == (int)shopID);
        }

        // Without user data the chances are those of level 0.
        int highest = UserData.HasInstance ? UserData.Instance.levelDataManager.highestLevel : 0;
        for (int panel = 0; panel < arrItemReward.Length; panel++)
        {
            // Chances are written for the hidden panels too, so the labels do not depend on which
            // chest is open.
            var weights = ShopChest.TowerRankPercent((ShopPackID)panel, highest);
            // Labels lie flat, four to a panel: panel 2, rank 1 is label 2 * 4 + 1 = 9. The count
            // test stops the loop when there are fewer labels than panels need.
            for (int rank = 0; rank < 4 && (panel * 4) + rank < rankChances.Count; rank++)
            {
                // A rank missing from the weights becomes -1 and shows a dash, just as a weight of
                // 0 does. Weights of 70 and 30 alone would read 70%, 30%, -, -.
                int w = rank < weights.Length ? weights[rank] : -1;
                rankChances[(panel * 4) + rank].Text = w > 0 ? w.ToString(CultureInfo.InvariantCulture) + "%" : "-";
            }
        }
    }

    public static GameObject BuildTemplate() => Templates.Create(nameof(PopupRewardDetail), go =>
    {
        var parts = PopupLayout.Frame(go, "Chest contents", UiSymbols.Star(), new Vector2(640f, 440f));
        var popup = go.AddComponent<PopupRewardDetail>();
        popup.popupID = PopupID.PopupRewardDetail;
        popup.root = parts.Window;
        popup.btnClose = parts.Close;
        var panels = new List<GameObject>();
        var chests = new[] { ShopPackID.Chest_Basic, ShopPackID.Chest_Rare, ShopPackID.Chest_Epic };
        // The build order fixes each panel's index, which OnShow compares with the pack's number.
        for (int c = 0; c < chests.Length; c++)
        {
            var panel = RectTransform.Create(ChestNames[c], parts.Body.Transform);
            panel.Stretch();
            var art = UiKit.Icon(panel, chests[c].ToString(), new Vector2(150f, 150f));
            UiKit.PlaceCentre(art.RectTransform, new Vector2(0f, 1f), new Vector2(118f, -110f), new Vector2(150f, 150f));
            var name = UiKit.Text(panel, ChestNames[c], 24f, Palette.Gold, bold: true, TextAnchor.MiddleCenter);
            UiKit.PlaceCentre(name.RectTransform, new Vector2(0f, 1f), new Vector2(118f, -208f), new Vector2(210f, 32f));

            var cards = UiKit.Text(panel, ShopChest.CardsPerChest + " tower cards", 18f, Palette.Ink, bold: true);
            UiKit.Place(cards.RectTransform, new Vector2(0f, 1f), new Vector2(236f, -22f), new Vector2(340f, 26f));
            for (int rank = 0; rank < 4; rank++)
            {
                // Rank pictures are numbered from one, so rank 0 takes bg_rank_1; a rounded shape
                // replaces a missing picture.
                var frame = UiKit.Picture(panel, RankNames[rank], Icons.Get("bg_rank_" + (rank + 1)) ?? UiKit.Rounded(12f), Color.White);
                UiKit.Place(frame.RectTransform, new Vector2(0f, 1f), new Vector2(236f + (rank * 84f), -56f), new Vector2(72f, 72f));
                // One sample picture per rank: the ranks give the item numbers 0, 101, 202 and
                // 303, and the name of that ItemID is the icon's name.
                var tower = UiKit.Icon(frame.RectTransform, ((ItemID)((rank * 100) + rank)).ToString(), new Vector2(56f, 56f));
                tower.RectTransform.AnchoredPosition = new Vector2(0f, 2f);
                var rankName = UiKit.Text(panel, RankNames[rank], 12f, Palette.Muted, align: TextAnchor.MiddleCenter);
                // The label is 92 wide and starts 10 left of the 72 wide frame, so both share a
                // centre: 226 + 46 = 236 + 36.
                UiKit.Place(rankName.RectTransform, new Vector2(0f, 1f), new Vector2(226f + (rank * 84f), -130f), new Vector2(92f, 18f));
                var chance = UiKit.Text(panel, "-", 17f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
                UiKit.Place(chance.RectTransform, new Vector2(0f, 1f), new Vector2(226f + (rank * 84f), -150f), new Vector2(92f, 22f));
                // Labels must be added panel by panel and rank by rank, as OnShow computes their
                // positions from that order.
                popup.rankChances.Add(chance);
            }

            var coinRow = UiKit.Picture(panel, "Coins", UiKit.Rounded(14f), new Color(0.02f, 0.03f, 0.08f, 0.6f));
            UiKit.Place(coinRow.RectTransform, new Vector2(0f, 1f), new Vector2(236f, -196f), new Vector2(324f, 56f));
            var coin = UiKit.Icon(coinRow.RectTransform, "Coin", new Vector2(48f, 48f));
            UiKit.Place(coin.RectTransform, new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(48f, 48f));
            // Written once here and not refreshed by OnShow, so the amount depends on the chest
            // alone and not on the player.
            var coins = UiKit.Text(coinRow.RectTransform, "about " + ShopChest.ChestCoins(chests[c]).ToString("N0", CultureInfo.InvariantCulture) + " coins", 18f, Palette.Ink, bold: true);
            coins.RectTransform.Stretch(left: 66f);

            var note = UiKit.Text(panel, "Cards of any tower group. Better chances come as you progress.", 14f, Palette.Muted, align: TextAnchor.MiddleCenter);
            note.RectTransform.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(-60f, 22f));
            panels.Add(panel.GameObject);
        }

        popup.arrItemReward = panels.ToArray();
    });
}
