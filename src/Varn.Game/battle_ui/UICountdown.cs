using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>The battle's count-down display: one step every 1.25 s of game time, then the closing text and the end action.</summary>
public class UICountdown : StaticInstance<UICountdown>
{
    public const float StepSeconds = 1.25f;

    protected override InstanceWins Wins => InstanceWins.Last;

    public static event Action? OnStartCountdown;

    public Label? txtCountdown;
    public float currentWait;
    public int currentCount;
    public Action? act;
    public bool canCountdown;
    public string messEnd = "";

    /// <summary>Starts (or restarts) the count-down; an earlier end action is dropped.</summary>
    public static void StartCountdown(int count, Action? actionEnd, string messEnd)
    {
        OnStartCountdown?.Invoke();
        if (instance is not { } ui || !ui)
        {
            return;
        }

        ui.currentWait = 0;
        ui.currentCount = count;
        ui.act = actionEnd;
        ui.canCountdown = true;
        ui.messEnd = messEnd;
        if (count > 0)
        {
            ui.SetTextCountdown(count.ToString(System.Globalization.CultureInfo.InvariantCulture), false);
            Play("Sfx_321");
        }
    }

    public void SetTextCountdown(string text, bool isEnd)
    {
        if (txtCountdown is { } label && label)
        {
            label.Text = text;
        }
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        if (!canCountdown)
        {
            return;
        }

        currentWait += Time.DeltaTime;
        if (currentWait < StepSeconds)
        {
            return;
        }

        if (currentCount > 0)
        {
            currentCount -= 1;
        }

        currentWait = 0;
        if (currentCount > 0)
        {
            SetTextCountdown(currentCount.ToString(System.Globalization.CultureInfo.InvariantCulture), false);
            Play("Sfx_321");
            return;
        }

        SetTextCountdown(messEnd, true);
        Play("Defend");
        canCountdown = false;
        var end = act;
        act = null;
        end?.Invoke();
    }

    private static void Play(string sound)
    {
        if (AudioManager.HasInstance)
        {
            AudioManager.Instance.PlaySound(sound);
        }
    }
}
