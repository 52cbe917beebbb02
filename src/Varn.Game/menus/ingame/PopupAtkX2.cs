/*
 * Sells a double damage boost through two buttons, a video or gems, and both lead to OnAtkX2,
 * which switches the boost on and closes the popup. OnShow takes a pause token and binds the
 * buttons anew at every showing. Close and OnDisable both hand the token back through
 * ReleasePause, so the battle is freed whether the popup is closed or just disabled. A video's
 * answer arrives later, so it is checked against the showing that asked for it.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// Double damage for every tower for a while, for a video or for gems. The battle stands still while it is
/// open; its state stays as it was. No screen of the game offers it; the debug options open it.
/// </summary>
public class PopupAtkX2 : Popup
{
    public const string Location = "PopupAtkX2";
    public const string NotEnoughGem = "Not enough gem";

    public Button? btnClose;
    public Button? btnVideo;
    public Button? btnGem;
    public Label? txtGem;
    public int gem = 50;
    public float cachedTimeScale;

    private PauseToken? _pause;
    /// <summary>
    /// Counts showings. A video started in showing 1 whose answer comes after the popup was
    /// reopened as showing 2 finds 1 != 2 and is dropped; isClosing cannot tell this, because
    /// OnShow sets it back to false.
    /// </summary>
    private int _showing;

    public override void OnShow()
    {
        base.OnShow();
        _showing++;
        Feedback.ShowUp(FirebaseManager.ELocation.PopupAtkX2);
        cachedTimeScale = Time.TimeScale;
        // A token left from an earlier showing goes back first, so this popup holds one pause at
        // most and a single release is enough.
        _pause?.Release();
        _pause = TimeScaleArbiter.Pause(this);
        Rebind(btnClose, () =>
        {
            Feedback.Sound("BtnClose");
            Close();
        });
        Rebind(btnVideo, OnVideo);
        if (txtGem is not null)
        {
            txtGem.Text = gem.ToString(CultureInfo.InvariantCulture);
        }

        Rebind(btnGem, OnGem);
    }

    public void OnVideo()
    {
        Feedback.Sound("BtnClick");
        int showing = _showing;
        Offers.Video(Location, ok =>
        {
            // The popup may be destroyed, reopened, closing or hidden by the time the answer
            // comes; in each case neither the boost nor the refusal message follows.
            if (!this || showing != _showing || isClosing || !GameObject.ActiveInHierarchy)
            {
                return;
            }

            if (ok)
            {
                OnAtkX2();
            }
            else
            {
                Offers.VideoRefused();
            }
        });
    }

    public void OnGem()
    {
        Feedback.Sound("BtnClick");
        // PayGems answers whether the payment went through, so the boost is reached only after a
        // true.
        if (!Offers.PayGems(gem, Location))
        {
            Offers.Refuse(NotEnoughGem, NotEnoughGem);
            return;
        }

        OnAtkX2();
    }

    public void OnAtkX2()
    {
        if (QelGameControl.HasInstance)
        {
            QelGameControl.Instance.OnClickX2Damage();
        }

        Close();
    }

    /// <summary>Closes, and the battle runs again as it ran before (unless something else still holds it).</summary>
    public override bool Close()
    {
        // A false means no close began, for instance because one is already running, and the pause
        // is left alone. With a close animation the base returns at once, so the battle resumes
        // while the window is still fading out.
        if (!base.Close())
        {
            return false;
        }

        ReleasePause();
        return true;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ReleasePause();
    }

    private void ReleasePause()
    {
        // Clearing the field makes a second call do nothing, which matters because Close and
        // OnDisable both come here.
        _pause?.Release();
        _pause = null;
    }

    private static void Rebind(Button? button, Action action)
    {
        if (button is null)
        {
            return;
        }

        // OnShow runs at every showing, so old listeners must go first; otherwise one click at the
        // third showing would run OnGem three times and ask for 150 gems instead of 50.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    public static GameObject BuildTemplate() => Templates.Create(nameof(PopupAtkX2), go =>
    {
        var parts = PopupLayout.Frame(go, "Double damage", MenuSymbols.Burst(), new Vector2(540f, 390f));
        var popup = go.AddComponent<PopupAtkX2>();
        popup.popupID = PopupID.PopupAtkX2;
        popup.root = parts.Window;
        popup.btnClose = parts.Close;

        var body = parts.Body;
        var halo = EndgameLayout.Halo(body, new Vector2(0f, -96f), 220f, Palette.Red with { A = 0.35f });
        halo.Transform.SetAsFirstSibling();
        var badge = UiKit.Text(body, "x2", 74f, Palette.Gold, bold: true, TextAnchor.MiddleCenter);
        badge.Effect = TextEffect.Outline;
        badge.EffectColor = new Color(0.35f, 0.12f, 0.02f, 0.9f);
        badge.EffectDistance = new Vector2(3f, 3f);
        UiKit.PlaceCentre(badge.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(200f, 90f));
        var message = PopupLayout.Paragraph(body, "Every tower hits twice as hard for a while.", 19f, 154f, 30f);
        message.Color = Palette.Ink;

        var row = PopupLayout.ButtonRow(body, "Buttons", 28f, 60f, 22f);
        popup.btnVideo = EndgameLayout.Button(row, "Free", Palette.Gold, EndgameLayout.VideoSymbol(), new Vector2(180f, 60f), dark: true);
        popup.btnGem = EndgameLayout.Button(row, "50", Palette.Blue, null, new Vector2(170f, 60f));
        // OnShow rewrites this label from the gem field, so that field sets the number shown as
        // well as the amount charged.
        popup.txtGem = EndgameLayout.Price(popup.btnGem, "Gem");
    });
}
