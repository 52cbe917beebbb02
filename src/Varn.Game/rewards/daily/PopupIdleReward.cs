/*
 * Shows the idle coins waiting and starts their claim, plain or doubled. OnShow fills the texts
 * that depend on the schedule and wires the buttons through Bind. Update then calls Refresh each
 * frame, so the amount, the time and the state of the claim buttons follow IdleRewardManager by
 * polling, without an event. Both claim paths end in OnClaim, the doubled one after the video's
 * callback reports success. BuildTemplate creates the objects and fills the fields that the other
 * methods check for null.
 */
using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The idle reward's popup: the coins per period, the time piled up and the coins waiting, claimed as they are or doubled for a video.</summary>
public class PopupIdleReward : Popup
{
    public Label? txtTotalRewardTime;
    public Label? txtCoinPerSecond;
    public Label? txtCurReward;
    public Button? btnClose;
    public Button? btnX2;
    public Button? btnClaim;

    /// <summary>How often the coins come, and for how long they pile up, from the schedule.</summary>
    public Label? txtPeriod;
    public Label? txtLimit;

    /// <summary>
    /// Null when there is no manager; the readers then fall back to zero coins, zero time or a rate
    /// worked out from the level.
    /// </summary>
    private static IdleRewardManager? Manager => IdleRewardManager.HasInstance ? IdleRewardManager.Instance : null;

    public override void OnShow()
    {
        base.OnShow();
        if (FirebaseManager.HasInstance)
        {
            FirebaseManager.Instance.menuShowUp(IdleRewardManager.Location);
        }

        if (txtCoinPerSecond is not null)
        {
            // Without a manager the rate comes from the highest level reached, or from level 0
            // when there is no user data either.
            txtCoinPerSecond.Text = "+" + (Manager?.coinPerSecond ?? IdleRewardManager.CoinPerPeriod(UserData.HasInstance ? UserData.Instance.levelDataManager.highestLevel : 0)).ToString(CultureInfo.InvariantCulture);
        }

        // Without schedule data both labels keep the texts BuildTemplate gave them.
        if (Manager?.scheduleTask?.data is { } data)
        {
            if (txtPeriod is not null)
            {
                txtPeriod.Text = "coins every " + Span(data.onePeriodSeconds);
            }

            if (txtLimit is not null)
            {
                txtLimit.Text = "Coins pile up for up to " + Span(data.totalPeriodSeconds) + ". Claim them to start again.";
            }
        }

        Bind(btnClose, () =>
        {
            Feedback.Sound("BtnClose");
            Close();
        });
        Bind(btnX2, OnAds);
        // The click sound is played here and not in OnClaim, because OnClaim also runs from the
        // video's callback, where no button was just pressed. OnAds plays its own.
        Bind(btnClaim, () =>
        {
            Feedback.Sound("BtnClick");
            OnClaim(false);
        });
        // Fills the amounts and button states at once, so the popup doesn't have to wait for its
        // first Update to replace the template's zeros.
        Refresh();
    }

    protected override void Update()
    {
        base.Update();
        Refresh();
    }

    public void OnAds()
    {
        Feedback.Sound("BtnClick");
        if (!AdsManager.HasInstance)
        {
            RewardFlyIn.ShowAdsNotAvailable();
            return;
        }

        // Nothing is claimed when the button is pressed: the callback decides. A failed video ends
        // in the same notice as a missing ads manager and leaves the coins waiting.
        AdsManager.Instance.ShowRewardBasedVideo(IdleRewardManager.Location, success =>
        {
            if (success)
            {
                OnClaim(true);
            }
            else
            {
                RewardFlyIn.ShowAdsNotAvailable();
            }
        });
    }

    /// <summary>Both buttons go off and the claim starts; the popup stays open under the presentation.</summary>
    public void OnClaim(bool isX2)
    {
        // Switched off here without waiting for the next Refresh. Refresh sets both buttons again
        // each frame, so they stay off just as long as the manager reports IsClaiming or has no
        // coins.
        if (btnX2 is not null)
        {
            btnX2.Interactable = false;
        }

        if (btnClaim is not null)
        {
            btnClaim.Interactable = false;
        }

        Manager?.ClaimReward(isX2);
    }

    private void Refresh()
    {
        // Read once, so that the coins, the time and the claiming state in this pass come from the
        // same manager.
        var manager = Manager;
        int coin = manager?.coin ?? 0;
        if (txtTotalRewardTime is not null)
        {
            txtTotalRewardTime.Text = "Total reward time " + (manager?.TotalTime ?? TimeSchedule.GetStringTime(0));
        }

        if (txtCurReward is not null)
        {
            txtCurReward.Text = coin.ToString(CultureInfo.InvariantCulture);
        }

        // Zero coins, no manager or a claim in progress each turn both buttons off.
        bool can = coin > 0 && manager is not null && !manager.IsClaiming;
        if (btnClaim is not null)
        {
            btnClaim.Interactable = can;
        }

        if (btnX2 is not null)
        {
            btnX2.Interactable = can;
        }
    }

    /// <summary>A length of time in words: "minute", "2 minutes", "8 hours".</summary>
    public static string Span(double seconds)
    {
        var inv = CultureInfo.InvariantCulture;
        (double Size, string Unit)[] units = { (86400, "day"), (3600, "hour"), (60, "minute"), (1, "second") };
        // The units run from largest to smallest and the first that divides evenly wins: 7200
        // gives "2 hours", while 5400 is no whole number of hours and gives "90 minutes". A single
        // unit drops its number, so 60 reads "minute" and fits after "coins every".
        foreach (var (size, unit) in units)
        {
            // The first test keeps zero out, since 0 % 86400 is 0 and would read "0 days". The
            // tolerance absorbs a rounding error just above a whole multiple.
            if (seconds >= size && Math.Abs(seconds % size) < 1e-6)
            {
                double n = seconds / size;
                return n == 1 ? unit : n.ToString("0", inv) + " " + unit + "s";
            }
        }

        // Reached by zero, negative and fractional lengths: 1.5 gives "1.5 seconds", and -3 is
        // raised to "0 seconds".
        return Math.Max(0, seconds).ToString("0.#", inv) + " seconds";
    }

    private static void Bind(Button? button, Action action)
    {
        if (button is null)
        {
            return;
        }

        // OnShow binds again at each showing; without the clearing, a second showing would make
        // one press run the action twice.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    public static GameObject BuildTemplate() => Templates.Create(nameof(PopupIdleReward), go =>
    {
        var parts = PopupLayout.Frame(go, "Idle Reward", Icons.Get("Coin") ?? UiSymbols.Star(), new Vector2(620f, 520f));
        var popup = go.AddComponent<PopupIdleReward>();
        popup.popupID = PopupID.PopupIdleReward;
        popup.root = parts.Window;
        popup.btnClose = parts.Close;
        var body = parts.Body;

        var line = UiKit.Text(body, "Your towers keep earning while you are away.", 16f, Palette.Muted, align: TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(line.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(560f, 22f));

        var pile = RectTransform.Create("Coins", body.Transform);
        // Offsets count down from the top of the body: 180 high and centred at -150, the box spans
        // -60 to -240, below the line at -26 and above the time at -266.
        UiKit.PlaceCentre(pile, new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(520f, 180f));
        var well = UiKit.Picture(pile, "Well", UiKit.Rounded(18f), Palette.Well);
        well.Type = ImageType.Sliced;
        well.RectTransform.Stretch();
        var rays = UiKit.Picture(pile, "Rays", UiKit.Rays(), Palette.Gold with { A = 0.22f });
        UiKit.PlaceCentre(rays.RectTransform, new Vector2(0f, 0.5f), new Vector2(110f, 0f), new Vector2(220f, 220f));
        // One full turn takes 24 seconds and repeats without end. Linear easing keeps the speed
        // even where one turn meets the next.
        rays.Transform.LocalRotateTo(new Vector3(0f, 0f, -360f), 24f, RotateMode.FastBeyond360).SetEase(Ease.Linear).SetLoops(-1).SetUpdate(true);
        for (int i = 0; i < 3; i++)
        {
            var c = UiKit.Icon(pile, "Coin", new Vector2(74f, 74f));
            // The three coins stand at x 84, 110 and 136 with the middle one 30 higher. At 74 wide
            // and 26 apart they overlap into a heap.
            UiKit.PlaceCentre(c.RectTransform, new Vector2(0f, 0.5f), new Vector2(84f + (i * 26f), -18f + (i % 2 * 30f)), new Vector2(74f, 74f));
        }

        var waiting = UiKit.Text(pile, "Coins waiting", 15f, Palette.Muted);
        UiKit.Place(waiting.RectTransform, new Vector2(0f, 1f), new Vector2(236f, -34f), new Vector2(260f, 20f));
        popup.txtCurReward = UiKit.Text(pile, "0", 48f, Palette.Gold, bold: true);
        popup.txtCurReward.Effect = TextEffect.Shadow;
        popup.txtCurReward.EffectColor = new Color(0f, 0f, 0f, 0.55f);
        popup.txtCurReward.EffectDistance = new Vector2(0f, -3f);
        UiKit.Place(popup.txtCurReward.RectTransform, new Vector2(0f, 0.5f), new Vector2(232f, 0f), new Vector2(270f, 60f));
        var rate = RectTransform.Create("Rate", pile.Transform);
        UiKit.Place(rate, new Vector2(0f, 0f), new Vector2(236f, 26f), new Vector2(270f, 26f));
        popup.txtCoinPerSecond = UiKit.Text(rate, "+0", 18f, Palette.Green, bold: true);
        popup.txtCoinPerSecond.RectTransform.Set(new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(70f, 0f));
        popup.txtPeriod = UiKit.Text(rate, "coins every minute", 15f, Palette.Muted);
        popup.txtPeriod.RectTransform.Stretch(left: 64f);

        popup.txtTotalRewardTime = UiKit.Text(body, "Total reward time 00:00:00", 18f, Palette.Ink, bold: true, TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(popup.txtTotalRewardTime.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -266f), new Vector2(520f, 26f));
        popup.txtLimit = UiKit.Text(body, "Coins pile up for up to 8 hours. Claim them to start again.", 14f, Palette.Muted, align: TextAnchor.MiddleCenter);
        UiKit.PlaceCentre(popup.txtLimit.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -294f), new Vector2(540f, 20f));

        var row = PopupLayout.ButtonRow(body, "Buttons", 30f, 64f, 24f);
        popup.btnClaim = UiKit.TextButton(row, "Claim", Palette.Green, UiSymbols.Check());
        popup.btnClaim.RectTransform.SizeDelta = new Vector2(220f, 64f);
        popup.btnX2 = UiKit.TextButton(row, "Claim x2", Palette.Gold, UiSymbols.Play(), dark: true);
        popup.btnX2.RectTransform.SizeDelta = new Vector2(220f, 64f);
        foreach (var label in new[] { popup.btnClaim, popup.btnX2 }.Select(b => b.GetComponentInChildren<Label>()))
        {
            if (label is not null)
            {
                label.FontSize = 22f;
            }
        }
    });
}
