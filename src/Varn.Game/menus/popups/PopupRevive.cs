using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The revive offer of a battle: shown once when the life reaches zero, while revives are left today.</summary>
public class PopupRevive : StaticInstance<PopupRevive>
{
    public const string KeyLastTime = "Revive_LastTime";
    public const string KeyToken = "Revive_Token";

    protected override InstanceWins Wins => InstanceWins.First;

    public Label? txt_Countdown;
    public string lastTimeReviveString = "";
    public int reviveTokenUsed;
    public bool hasShown;
    public Coroutine? routineCountdown;
    private Behaviour? _countdownHost;
    public int revive_total;

    /// <summary>The clock the day's count is kept by.</summary>
    public static Func<DateTime> utcNow = () => DateTime.UtcNow;

    /// <summary>Answers instead of the popup whether the offer opened, where a test or a tool stands in for it.</summary>
    public static Func<bool>? showHandler;

    /// <summary>True while the offer is open.</summary>
    public static bool showing;

    public static bool IsShowing() => showing;

    protected override void OnDestroy()
    {
        base.OnDestroy();

        showing = false;
    }

    /// <summary>
    /// True when the offer opened and will decide between revive and the end of the game; false when no revive is
    /// left today, the offer was already made in this battle, or it is open.
    /// </summary>
    public static bool TryToShowRevive()
    {
        if (showHandler is { } handler)
        {
            return handler();
        }

        return instance is { } p && p && p.TryToShow();
    }

    private bool TryToShow()
    {
        if (!HasReviveToken() || hasShown || showing)
        {
            return false;
        }

        GameControl.PauseGame();
        hasShown = true;
        showing = true;
        GameObject.SetActive(true);
        _countdownHost = GameControl.instance is { } gc && gc ? gc : this;
        routineCountdown = _countdownHost.StartCoroutine(RoutineCountdown());
        return true;
    }

    /// <summary>Whether a revive is left today; the first check of an installation stores now and no revive used.</summary>
    public bool HasReviveToken()
    {
        lastTimeReviveString = Prefs.GetString(KeyLastTime, "");
        var now = utcNow();
        if (string.IsNullOrEmpty(lastTimeReviveString)
            || !DateTime.TryParse(lastTimeReviveString, CultureInfo.CurrentCulture, DateTimeStyles.None, out var last))
        {
            lastTimeReviveString = now.ToString(CultureInfo.CurrentCulture);
            Prefs.SetString(KeyLastTime, lastTimeReviveString);
            Prefs.SetInt(KeyToken, 0);
            last = now;
        }

        if (last.DayOfYear == now.DayOfYear)
        {
            reviveTokenUsed = Prefs.GetInt(KeyToken, 0);
            return reviveTokenUsed < GameConfigTable.ReviveTokenPerDay;
        }

        reviveTokenUsed = 0;
        return true;
    }

    private IEnumerator RoutineCountdown()
    {
        int count = GameConfigTable.RevivePopupCountDown;
        while (count > 0)
        {
            if (txt_Countdown is { } label && label)
            {
                label.Text = count.ToString(CultureInfo.InvariantCulture);
            }

            yield return new WaitForSecondsRealtime(1);
            count -= 1;
        }

        OnClick_Cancel();
    }

    /// <summary>Refuses the offer: the game resumes, the panel closes and the game ends.</summary>
    public void OnClick_Cancel()
    {
        GameControl.UnpauseGame();
        if (routineCountdown is { } r && _countdownHost is { } host && host)
        {
            host.StopCoroutine(r);
        }

        routineCountdown = null;

        showing = false;
        GameObject.SetActive(false);
        GameControl.EndGame();
    }
}
