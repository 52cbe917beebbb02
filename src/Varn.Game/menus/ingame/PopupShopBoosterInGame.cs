using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The booster shop of a battle, opened by a booster button with none left: the shop's booster packs, bought as
/// in the shop. The battle stands still while it is open.
/// </summary>
public class PopupShopBoosterInGame : Popup
{
    public Button? btnClose;

    /// <summary>The booster packs on offer, bound as the shop's booster section binds them.</summary>
    public ShopBooster? boosters;

    public override void OnShow()
    {
        base.OnShow();
        GameControl.PauseGame(this);
        Feedback.ShowUp(FirebaseManager.ELocation.PopupBoosterInGame);
        if (btnClose is not null)
        {
            btnClose.OnClick.RemoveAllListeners();
            btnClose.OnClick.AddListener(() =>
            {
                Feedback.Sound("BtnClose");
                Close();
            });
        }
    }

    /// <summary>Closes and resumes the battle once.</summary>
    public override bool Close()
    {
        if (!base.Close())
        {
            return false;
        }

        GameControl.UnpauseGame(this);
        return true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        GameControl.UnpauseGame(this);
    }

    public static GameObject BuildTemplate() => Templates.Create(nameof(PopupShopBoosterInGame), go =>
    {
        var parts = PopupLayout.Frame(go, "Boosters", UiSymbols.Plus(), new Vector2(1200f, 372f));
        var popup = go.AddComponent<PopupShopBoosterInGame>();
        popup.popupID = PopupID.PopupShopBoosterInGame;
        popup.root = parts.Window;
        popup.btnClose = parts.Close;
        var line = PopupLayout.Paragraph(parts.Body, "You have none of this booster left. Take more for this battle and the next ones.", 16f, 6f, 24f);
        line.Color = Palette.Muted;
        var row = ShopLayout.CellRow(parts.Body, 40f);
        var section = new GameObject("Booster packs");
        section.Transform.SetParent(go.Transform, false);
        popup.boosters = section.AddComponent<ShopBooster>();
        ShopLayout.BoosterCells(row, popup.boosters);
    });
}
