/*
 * Shows one reusable message window and turns clicks on its buttons into the caller's actions.
 * PopupManager runs the opening callback, where SetData stores the texts and actions, and then
 * calls OnShow, which wires the buttons. A click on Yes or No closes the popup first and runs the
 * stored action only if Close returns true. BuildTemplate lays out the object and fills the part
 * fields.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The title-and-message popup every feature uses for refusals ("Ads not available") and confirmations
/// ("Are you sure?"), with an optional Yes action; the close button always dismisses it without one.
/// </summary>
public class PopupMessage : Popup
{
    public const float HeightWithButtons = 450f;
    public const float HeightWithoutButtons = 400f;

    public RectTransform? BG;
    public Label? txtTitle;
    public Label? txtMessage;
    public Button? btnClose;
    public GameObject? btnLayout;
    public Button? btnYes;
    public Label? txtYes;
    public Button? btnNo;
    public Label? txtNo;

    public event Action? OnYes;

    public event Action? OnNo;

    /// <summary>Sets the popup up from the caller's opening callback, before it shows.</summary>
    public void SetData(string title, string message, Action? onYes = null, Action? onNo = null, string yesText = "Yes", string noText = "No")
    {
        if (txtTitle is not null)
        {
            txtTitle.Text = title;
        }

        if (txtMessage is not null)
        {
            txtMessage.Text = message;
        }

        // One action is enough to show the row, but each button needs its own: onYes alone gives a
        // lone Yes at height 450, no action gives height 400.
        bool row = onYes is not null || onNo is not null;
        btnLayout?.SetActive(row);
        if (txtYes is not null)
        {
            txtYes.Text = yesText;
        }

        if (txtNo is not null)
        {
            txtNo.Text = noText;
        }

        if (BG is not null)
        {
            BG.SizeDelta = new Vector2(BG.SizeDelta.X, row ? HeightWithButtons : HeightWithoutButtons);
        }

        // The same instance serves message after message, so the previous caller's action must go
        // or it would run along with the new one.
        OnYes = null;
        btnYes?.GameObject.SetActive(onYes is not null);
        if (onYes is not null)
        {
            OnYes += onYes;
        }

        btnNo?.GameObject.SetActive(onNo is not null);
        OnNo = null;
        if (onNo is not null)
        {
            OnNo += onNo;
        }
    }

    public override void OnShow()
    {
        base.OnShow();
        Feedback.ShowUp(FirebaseManager.ELocation.PopupMessage);
        if (btnClose is not null)
        {
            // OnShow runs at every opening of this instance; without the removal, listeners would
            // pile up and one click would act several times.
            btnClose.OnClick.RemoveAllListeners();
            btnClose.OnClick.AddListener(() =>
            {
                Feedback.Sound("BtnClose");
                Close();
            });
        }

        if (btnYes is not null)
        {
            btnYes.OnClick.RemoveAllListeners();
            btnYes.OnClick.AddListener(OnYesClick);
        }

        if (btnNo is not null)
        {
            btnNo.OnClick.RemoveAllListeners();
            btnNo.OnClick.AddListener(OnNoClick);
        }
    }

    public void OnYesClick()
    {
        Feedback.Sound("BtnClick");
        // Read before Close, so that a SetData call made during closing cannot swap the action
        // this click stands for.
        var yes = OnYes;
        if (Close())
        {
            yes?.Invoke();
        }
    }

    public void OnNoClick()
    {
        Feedback.Sound("BtnClick");
        var no = OnNo;
        if (Close())
        {
            no?.Invoke();
        }
    }

    public static GameObject BuildTemplate() => Templates.Create(nameof(PopupMessage), go =>
    {
        var parts = PopupLayout.Frame(go, "Message", UiSymbols.Star(), new Vector2(560f, HeightWithoutButtons));
        var popup = go.AddComponent<PopupMessage>();
        popup.popupID = PopupID.PopupMessage;
        popup.root = parts.Window;
        // SetData resizes this window; the panel is stretched over it and follows.
        popup.BG = parts.Window;
        popup.txtTitle = parts.Title;
        popup.btnClose = parts.Close;
        popup.txtMessage = PopupLayout.Paragraph(parts.Body, "", 22f, 30f, 220f);

        var row = PopupLayout.ButtonRow(parts.Body, "Buttons", 28f, 56f, 24f);
        popup.btnLayout = row.GameObject;
        popup.btnYes = UiKit.TextButton(row, "Yes", Palette.Green, UiSymbols.Check());
        // The row's layout group does not control child sizes, so each button needs its own; both
        // with the gap take 190 + 24 + 190 = 404.
        popup.btnYes.RectTransform.SizeDelta = new Vector2(190f, 56f);
        // Frame has already deactivated the object, so the search must include inactive children.
        popup.txtYes = popup.btnYes.GetComponentInChildren<Label>(includeInactive: true);
        popup.btnNo = UiKit.TextButton(row, "No", Palette.Slate, MenuSymbols.Close());
        popup.btnNo.RectTransform.SizeDelta = new Vector2(190f, 56f);
        popup.txtNo = popup.btnNo.GetComponentInChildren<Label>(includeInactive: true);
        row.GameObject.SetActive(false);
    });
}
