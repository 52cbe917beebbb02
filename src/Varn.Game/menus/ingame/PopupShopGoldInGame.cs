using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The battle's gold shop, from the coin button: level coins for a video or for gems, each of its three packs
/// once per battle. The battle stands still while it is open, and the coin bar is raised above it so the player
/// sees the coins arrive.
/// </summary>
public class PopupShopGoldInGame : Popup
{
    /// <summary>The level the packs were last made available for; -1 at the start of every battle.</summary>
    public static int playingLevel = -1;

    public Button? btnClose;
    public GPCellView? videoCell;
    public GPCellView? cell_1;
    public GPCellView? cell_2;
    public ShopData? shopData;

    private bool _bound;

    private static FirebaseManager.ELocation Location => FirebaseManager.ELocation.PopupShopGoldInGame;

    protected override void Start()
    {
        base.Start();
        Bind();
    }

    public override void OnShow()
    {
        base.OnShow();
        Bind();
        GameControl.PauseGame(this);
        Feedback.ShowUp(Location);
        GameScene.ShowCoinGemInPopup();
        int level = UserData.HasInstance ? UserData.Instance.levelDataManager.playingLevel : 0;
        if (playingLevel != level)
        {
            playingLevel = level;
            Reset();
        }
    }

    /// <summary>Every pack may be taken again.</summary>
    public void Reset()
    {
        foreach (var cell in Cells)
        {
            SetInteractable(cell, true);
        }
    }

    /// <summary>A pack taken stays taken until the next battle.</summary>
    public void OnBuyDone(ShopPackID id)
    {
        var cell = id switch
        {
            ShopPackID.GP_Ads => videoCell,
            ShopPackID.GP_1 => cell_1,
            ShopPackID.GP_2 => cell_2,
            _ => null,
        };
        SetInteractable(cell, false);
    }

    /// <summary>Closes, resumes the battle once and puts the coin bar back below the popups.</summary>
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

    protected override void OnDisable()
    {
        base.OnDisable();
        GameControl.UnpauseGame(this);
        GameScene.HideCoinGemInPopup();
    }

    private IEnumerable<GPCellView?> Cells => new[] { videoCell, cell_1, cell_2 };

    // Bound once, when the popup first becomes active.
    private void Bind()
    {
        if (_bound)
        {
            return;
        }

        _bound = true;
        shopData ??= ShopData.Instance;
        if (btnClose is not null)
        {
            btnClose.OnClick.RemoveAllListeners();
            btnClose.OnClick.AddListener(() =>
            {
                Feedback.Sound("BtnClose");
                Feedback.Press(Location, FirebaseManager.BtnID.Close);
                Close();
            });
        }

        BindCell(videoCell, ShopPackID.GP_Ads, video: true);
        BindCell(cell_1, ShopPackID.GP_1, video: false);
        BindCell(cell_2, ShopPackID.GP_2, video: false);
    }

    private void BindCell(GPCellView? cell, ShopPackID id, bool video)
    {
        if (cell is null)
        {
            return;
        }

        cell.OnBuyDone.RemoveAllListeners();
        cell.OnBuyDone.AddListener(OnBuyDone);
        if (shopData?.GetShopPack(id) is not { } pack)
        {
            Log.Error("The shop catalogue has no pack " + id + "; the battle's gold shop does not sell it");
            SetInteractable(cell, false);
            return;
        }

        cell.SetShopPack(pack.Copy(), video, true);
    }

    private static void SetInteractable(GemCellView? cell, bool on)
    {
        if (cell is null)
        {
            return;
        }

        if (cell.btnAds is { } ads)
        {
            ads.Interactable = on;
        }

        if (cell.btnBuy is { } buy)
        {
            buy.Interactable = on;
        }
    }

    public static GameObject BuildTemplate() => Templates.Create(nameof(PopupShopGoldInGame), go =>
    {
        var parts = PopupLayout.Frame(go, "Coins for this battle", UiSymbols.Plus(), new Vector2(660f, 372f));
        var popup = go.AddComponent<PopupShopGoldInGame>();
        popup.popupID = PopupID.PopupShopGoldInGame;
        popup.root = parts.Window;
        popup.btnClose = parts.Close;
        var line = PopupLayout.Paragraph(parts.Body, "Each pack once per battle.", 16f, 6f, 24f);
        line.Color = Palette.Muted;
        var row = ShopLayout.CellRow(parts.Body, 40f);
        popup.videoCell = ShopLayout.BattleGoldCell(row, "Free coins", "pack_gold_ads", video: true);
        popup.cell_1 = ShopLayout.BattleGoldCell(row, "Stack of coins", "pack_gold_1");
        popup.cell_2 = ShopLayout.BattleGoldCell(row, "Sack of coins", "pack_gold_2");
    });
}
