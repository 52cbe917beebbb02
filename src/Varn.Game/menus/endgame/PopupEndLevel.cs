/*
 * Runs the screen that follows the final victory. OnShow wires both buttons at each showing: the
 * menu button calls Close, while the rate button opens PopupRateGame and leaves this popup open.
 * The menu scene is loaded in Close itself and not in the button's handler, so closing by another
 * route that calls Close ends there too.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// Shown when the last level has been won: thanks the player, offers the rating, and always ends in the menu
/// when it closes.
/// </summary>
public class PopupEndLevel : Popup
{
    public Button? btnClose;
    public Button? btnRate;

    public override void OnShow()
    {
        base.OnShow();
        Feedback.ShowUp(FirebaseManager.ELocation.PopupEndLevel);
        if (btnClose is not null)
        {
            // Close switches the buttons off, so a popup instance that is shown again needs them
            // switched back on.
            btnClose.Interactable = true;
            // Without the clearing, each further showing of the same instance would add a handler,
            // and one tap would run them all.
            btnClose.OnClick.RemoveAllListeners();
            btnClose.OnClick.AddListener(() =>
            {
                Feedback.Sound("BtnClose");
                Close();
            });
        }

        if (btnRate is not null)
        {
            btnRate.Interactable = true;
            btnRate.OnClick.RemoveAllListeners();
            btnRate.OnClick.AddListener(OnRate);
        }
    }

    public void OnRate()
    {
        Feedback.Sound("BtnClick");
        PopupManager.Ensure().OpenPopup<PopupRateGame>(PopupID.PopupRateGame);
    }

    /// <summary>Closes and loads the menu; a close already under way loads nothing more.</summary>
    public override bool Close()
    {
        // The base decides whether this call starts the close. Asking it first keeps a repeated
        // call from loading the scene twice.
        if (!base.Close())
        {
            return false;
        }

        if (btnClose is not null)
        {
            btnClose.Interactable = false;
        }

        if (btnRate is not null)
        {
            // Keeps the rating from being opened while the popup closes and the menu loads.
            btnRate.Interactable = false;
        }

        Loader.GetInstance().LoadScene(UserData.MenuSceneName, true);
        return true;
    }

    public static GameObject BuildTemplate() => Templates.Create(nameof(PopupEndLevel), go =>
    {
        var parts = EndgameLayout.Untitled(go, new Vector2(600f, 420f));
        var popup = go.AddComponent<PopupEndLevel>();
        popup.popupID = PopupID.PopupEndLevel;
        popup.root = parts.Window;
        var halo = EndgameLayout.Halo(parts.Window, new Vector2(0f, -150f), 260f, Palette.Gold with { A = 0.35f });
        // The halo was just added as the last child; index 2 makes it the third, so it is drawn
        // beneath later siblings such as the ribbon.
        halo.Transform.SetSiblingIndex(2);
        EndgameLayout.Ribbon(parts.Window, "CHAMPION", Palette.Gold, 420f, out _);

        var body = parts.Body;
        var trophy = UiKit.Icon(body, "Chest_Epic", new Vector2(120f, 120f));
        // Measured down from the body's top, the trophy covers 24 to 144 and the title below it
        // 153 to 187, so resizing one may mean moving the other.
        UiKit.PlaceCentre(trophy.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -84f), new Vector2(120f, 120f));
        var title = UiKit.Text(body, "Every level is won!", 26f, Palette.Gold, bold: true, TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(520f, 34f));
        var message = PopupLayout.Paragraph(body, "Thank you for playing to the very end. New worlds are on their way; tell us how you liked the game.", 18f, 194f, 60f);
        message.Color = Palette.Ink;

        var row = PopupLayout.ButtonRow(body, "Buttons", 26f, 60f, 22f);
        popup.btnClose = EndgameLayout.Button(row, "Menu", Palette.Blue, MenuSymbols.Home(), new Vector2(180f, 60f));
        popup.btnRate = EndgameLayout.Button(row, "Rate the game", Palette.Gold, UiSymbols.Star(), new Vector2(230f, 60f), dark: true);
    });
}
