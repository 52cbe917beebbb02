/*
 * Runs the star-rating popup from opening to close. OnShow resets the buttons, the choice and the
 * text and binds the handlers; a tap on a star goes to OnSelectStar, which stores the index that
 * OnRate later reads. OnRate records the rating, shows the thanks and starts the CloseLater
 * coroutine, with _closing holding it to one timer at a time. BuildTemplate assembles the window
 * and fills the public fields the other methods use.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// Asks for one to five stars. Any rating, and the close button, mark the game as rated for good; "later" asks
/// again another time. Five stars open the game's store page, on a link built from a checked application id.
/// </summary>
public class PopupRateGame : Popup
{
    public const string Prompt = "Please select stars to rate our game!";
    public const string Thanks = "Thanks for your rating!";

    /// <summary>Seconds, on real time, between the thanks and the close.</summary>
    public const float CloseDelayAfterRating = 1f;

    public Button? btnRate;
    public Button? btnLater;
    public Button? btnClose;
    /// <summary>
    /// In rating order: index 0 is one star, index 4 is five.
    /// </summary>
    public List<Button> btnStars = new();
    public Sprite? starNoSelected;
    public Sprite? starSelected;
    public Label? txtRate;
    /// <summary>
    /// Zero-based index into btnStars, or -1 while nothing is chosen. OnShow sets it to -1, so the
    /// initial 4 does not count as a choice.
    /// </summary>
    public int selectedStar = 4;
    public WarningShake? animWarning;

    private Coroutine? _closing;

    public override void OnShow()
    {
        base.OnShow();
        Feedback.ShowUp(FirebaseManager.ELocation.PopupRate);
        // OnRate switches the later and rate buttons off, so a popup shown again has to switch
        // them back on.
        foreach (var button in new[] { btnRate, btnLater, btnClose })
        {
            if (button is not null)
            {
                button.Interactable = true;
            }
        }

        selectedStar = -1;
        Rebind(btnRate, () =>
        {
            Feedback.Sound("BtnClick");
            OnRate();
        });
        Rebind(btnLater, () =>
        {
            Feedback.Sound("BtnClick");
            Close();
        });
        Rebind(btnClose, () =>
        {
            SetRated();
            Feedback.Sound("BtnClose");
            Close();
        });
        for (int i = 0; i < btnStars.Count; i++)
        {
            // The lambda captures the variable, not its value. Passing i itself would hand every
            // star the final count, 5, instead of its own index.
            int index = i;
            Rebind(btnStars[i], () => OnSelectStar(index));
            ShowStar(i, false);
        }

        if (txtRate is not null)
        {
            txtRate.Text = Prompt;
        }
    }

    public void OnSelectStar(int index)
    {
        Feedback.Sound("Button_Click");
        selectedStar = index;
        for (int i = 0; i < btnStars.Count; i++)
        {
            // Lights the chosen star and those before it: index 2 lights 0, 1 and 2, and clears 3
            // and 4.
            ShowStar(i, i <= index);
        }
    }

    public void OnRate()
    {
        // Without a choice the row shakes and the popup stays open, with nothing recorded.
        if (selectedStar < 0)
        {
            animWarning?.Play();
            return;
        }

        // Recorded before the wait, so closing the popup during the thanks still counts as rated.
        SetRated();
        if (txtRate is not null)
        {
            txtRate.Text = Thanks;
        }

        if (btnLater is not null)
        {
            btnLater.Interactable = false;
        }

        if (btnRate is not null)
        {
            btnRate.Interactable = false;
        }

        if (_closing is null)
        {
            _closing = StartCoroutine(CloseLater());
        }

        // The index is zero-based, so above 3 means the fifth star; four stars give index 3 and
        // open nothing.
        if (selectedStar > 3)
        {
            Application.OpenURL(SplashScene.StoreLink(FirebaseRemote.Current?.GetAppID()));
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        // A leftover handle would keep OnRate from starting the timer on the next showing.
        _closing = null;
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitForSecondsRealtime(CloseDelayAfterRating);
        _closing = null;
        Close();
    }

    private static void SetRated()
    {
        if (UserData.HasInstance)
        {
            UserData.Instance.settingManager.ratedGame = true;
        }
    }

    private void ShowStar(int index, bool chosen)
    {
        if (btnStars[index].GetComponent<Image>() is { } image)
        {
            image.Sprite = chosen ? starSelected : starNoSelected;
        }
    }

    private static void Rebind(Button? button, Action action)
    {
        if (button is null)
        {
            return;
        }

        // OnShow binds on each showing; without clearing first, one tap would run the handler once
        // per earlier showing.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    public static GameObject BuildTemplate() => Templates.Create(nameof(PopupRateGame), go =>
    {
        var parts = PopupLayout.Frame(go, "Rate the game", UiSymbols.Star(), new Vector2(580f, 380f));
        var popup = go.AddComponent<PopupRateGame>();
        popup.popupID = PopupID.PopupRateGame;
        popup.root = parts.Window;
        popup.btnClose = parts.Close;
        popup.starSelected = EndgameLayout.RatingStar(true);
        popup.starNoSelected = EndgameLayout.RatingStar(false);

        var body = parts.Body;
        popup.txtRate = PopupLayout.Paragraph(body, Prompt, 21f, 22f, 40f);
        var stars = EndgameLayout.CentredRow(body, "Stars", new Vector2(0f, -122f), new Vector2(480f, 84f), 14f);
        popup.animWarning = stars.GameObject.AddComponent<WarningShake>();
        for (int i = 0; i < 5; i++)
        {
            var star = UiKit.Picture(stars, "Star " + (i + 1).ToString(CultureInfo.InvariantCulture), popup.starNoSelected, Color.White);
            star.RaycastTarget = true;
            star.RectTransform.SizeDelta = new Vector2(76f, 76f);
            // Sits on the same object as the star's Image, which is where ShowStar looks for it.
            var button = star.GameObject.AddComponent<Button>();
            button.HighlightedScale = 1.1f;
            popup.btnStars.Add(button);
        }

        var row = PopupLayout.ButtonRow(body, "Buttons", 26f, 58f, 22f);
        popup.btnLater = EndgameLayout.Button(row, "Later", Palette.Slate, null, new Vector2(170f, 58f));
        popup.btnRate = EndgameLayout.Button(row, "Rate", Palette.Green, UiSymbols.Check(), new Vector2(190f, 58f));
    });
}
