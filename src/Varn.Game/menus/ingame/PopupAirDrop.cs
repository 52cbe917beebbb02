using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// What the supply drop holds: 100 coins of the running level and one booster drawn by weight, taken for a
/// video or for gems; closing gives the drop up. The battle holds still while it is open, and the coin bar is
/// raised over it so that the coins can be seen arriving.
/// </summary>
public class PopupAirDrop : Popup
{
    public const string Location = "PopupAirDrop";
    public const string NotEnoughGem = "Not Enough Gem";
    public const int LevelCoins = 100;

    public Button? btnClose;
    public Button? btnAds;
    public Button? btnGem;
    public Label? txtGem;
    public int gem = 30;
    public List<int> boosterPercent = new() { 20, 10, 40, 20, 10 };
    public List<ItemID> boosterIDs = new() { ItemID.Booster_Meteor, ItemID.Booster_Scanning, ItemID.Booster_Freeze, ItemID.Booster_ThunderBall, ItemID.Booster_Teleport };
    public List<ItemValueCell> itemValueCells = new();
    public List<ItemValue> itemValues = new();

    private int _showing;
    private bool _claimed;

    public override void OnShow()
    {
        base.OnShow();
        _showing++;
        _claimed = false;
        GameControl.PauseGame(this);
        Feedback.ShowUp(FirebaseManager.ELocation.PopupAirDrop);
        GameScene.ShowCoinGemInPopup();
        Rebind(btnClose, () =>
        {
            Feedback.Sound("BtnClose");
            Feedback.Press(FirebaseManager.ELocation.PopupAirDrop, FirebaseManager.BtnID.Close);
            Close();
        });
        Rebind(btnAds, OnClickAds);
        Rebind(btnGem, OnClickGem);
        if (txtGem is not null)
        {
            txtGem.Text = gem.ToString(CultureInfo.InvariantCulture);
        }

        GenerateItem();
    }

    public void GenerateItem() => GenerateItem(GameRandom.Range(0, 100));

    /// <summary>The level's coins and the booster a draw of <paramref name="d"/> (0 to 99) falls on, shown in the cells.</summary>
    public void GenerateItem(int d)
    {
        itemValues = new List<ItemValue> { new(ItemID.CoinInGame, LevelCoins) };
        if (BoosterFor(d) is { } booster)
        {
            itemValues.Add(new ItemValue(booster, 1));
        }

        for (int i = 0; i < itemValueCells.Count; i++)
        {
            var cell = itemValueCells[i];
            cell.GameObject.SetActive(i < itemValues.Count);
            if (i < itemValues.Count)
            {
                cell.SetData(itemValues[i]);
            }
        }
    }

    /// <summary>The first booster whose running total of weights reaches the draw.</summary>
    public ItemID? BoosterFor(int d)
    {
        int total = 0;
        for (int i = 0; i < boosterPercent.Count && i < boosterIDs.Count; i++)
        {
            total += boosterPercent[i];
            if (total >= d)
            {
                return boosterIDs[i];
            }
        }

        return null;
    }

    public void OnClickAds()
    {
        if (_claimed || isClosing)
        {
            return;
        }

        Feedback.Sound("BtnClick");
        Feedback.Press(FirebaseManager.ELocation.PopupAirDrop, FirebaseManager.BtnID.Video);
        int showing = _showing;
        Offers.Video(Location, ok =>
        {
            if (!this || showing != _showing || isClosing || !GameObject.ActiveInHierarchy)
            {
                return;
            }

            if (ok)
            {
                OnClaim();
            }
            else
            {
                Offers.VideoRefused();
            }
        });
    }

    public void OnClickGem()
    {
        if (_claimed || isClosing)
        {
            return;
        }

        Feedback.Sound("BtnClick");
        if (Offers.Gems < gem)
        {
            Offers.Refuse(NotEnoughGem, NotEnoughGem);
            return;
        }

        Feedback.Press(FirebaseManager.ELocation.PopupAirDrop, FirebaseManager.BtnID.Gem);
        Offers.PayGems(gem, Location);
        OnClaim();
    }

    /// <summary>
    /// Pays the drop: its level coins go to the level's resources at once, never into the saved items; the
    /// booster goes into the inventory. Then the popup closes.
    /// </summary>
    public void OnClaim()
    {
        if (_claimed)
        {
            return;
        }

        _claimed = true;
        var items = Offers.Items;
        foreach (var reward in itemValues)
        {
            if (reward.item == ItemID.CoinInGame)
            {
                if (RscManager.Init())
                {
                    RscManager.GainRsc(new List<int> { reward.value }, RscManager._GainType.Generic);
                }

                continue;
            }

            Feedback.Earn(reward.item, reward.value, Location);
            if (items is not null)
            {
                items[reward.item] += reward.value;
            }
        }

        items?.Save();
        Close();
    }

    public override bool Close()
    {
        if (!base.Close())
        {
            return false;
        }

        GameControl.UnpauseGame(this);
        GameScene.HideCoinGemInPopup();
        return true;
    }

    /// <summary>Hidden without closing (a new scene hides every popup): the pause it holds ends with it.</summary>
    protected override void OnDisable()
    {
        base.OnDisable();
        GameControl.UnpauseGame(this);
    }

    private static void Rebind(Button? button, Action action)
    {
        if (button is null)
        {
            return;
        }

        button.Interactable = true;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    public static GameObject BuildTemplate() => Templates.Create(nameof(PopupAirDrop), go =>
    {
        var parts = PopupLayout.Frame(go, "Air drop", UiSymbols.Plus(), new Vector2(560f, 420f));
        var popup = go.AddComponent<PopupAirDrop>();
        popup.popupID = PopupID.PopupAirDrop;
        popup.root = parts.Window;
        popup.btnClose = parts.Close;

        var body = parts.Body;
        var message = UiKit.Text(body, "Supplies for the defence!", 20f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(message.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(480f, 28f));
        var halo = EndgameLayout.Halo(body, new Vector2(0f, -128f), 300f, Palette.Gold with { A = 0.3f });
        halo.Transform.SetAsFirstSibling();
        var cells = EndgameLayout.CentredRow(body, "Rewards", new Vector2(0f, -128f), new Vector2(400f, 128f), 34f);
        for (int i = 0; i < 2; i++)
        {
            popup.itemValueCells.Add(EndgameLayout.Cell(cells, "Reward", new Vector2(104f, 128f)));
        }

        var row = PopupLayout.ButtonRow(body, "Buttons", 28f, 60f, 22f);
        popup.btnAds = EndgameLayout.Button(row, "Claim", Palette.Gold, EndgameLayout.VideoSymbol(), new Vector2(190f, 60f), dark: true);
        popup.btnGem = EndgameLayout.Button(row, "30", Palette.Blue, null, new Vector2(170f, 60f));
        popup.txtGem = EndgameLayout.Price(popup.btnGem, "Gem");
    });
}
