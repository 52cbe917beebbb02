using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The battle's big centred countdown: one number every 1.25 s of game time with a tick, then the closing text,
/// a closing sound and the end action. A countdown from 0 shows only the closing text, after one step.
/// </summary>
public class UICountdown : StaticInstance<UICountdown>
{
    public const float StepSeconds = 1.25f;

    protected override InstanceWins Wins => InstanceWins.Last;

    /// <summary>Raised at the start of every countdown.</summary>
    public static Action? OnStartCountdown;

    public Label? txt_Countdown;
    public float currentWait;
    public Action? act;
    public int currentCount;
    public bool canCountdown;
    public string messEnd = "";

    /// <summary>Starts (or restarts) the countdown; an earlier end action is dropped and never runs.</summary>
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
        if (count > 0)
        {
            ui.SetTextCountdown(count.ToString(CultureInfo.InvariantCulture), false);
            Feedback.Sound("Sfx_321");
        }

        ui.messEnd = messEnd;
    }

    /// <summary>Shows one step: a number pops from large and fades within its step; the closing text stays about 2 s.</summary>
    public void SetTextCountdown(string text, bool isEnd)
    {
        if (txt_Countdown is not { } label || !label)
        {
            return;
        }

        var colour = label.Color;
        label.Text = text;
        Tweens.Kill(label);
        Tweens.Kill(label.Transform);
        label.Transform.LocalScale = new Vector3(isEnd ? 1.5f : 2.25f);
        label.Color = colour with { A = 1f };
        Tweens.Sequence()
            .Append(label.Transform.ScaleTo(isEnd ? 1f : 1.5f, 0.25f).SetEase(Ease.InBack))
            .AppendInterval(isEnd ? 0.75f : 0.25f)
            .Append(label.FadeTo(0f, isEnd ? 1f : 0.25f).SetEase(Ease.InBack))
            .SetTarget(label);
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
            SetTextCountdown(currentCount.ToString(CultureInfo.InvariantCulture), false);
            Feedback.Sound("Sfx_321");
            return;
        }

        SetTextCountdown(messEnd, true);
        Feedback.Sound("Defend");
        canCountdown = false;
        var end = act;
        act = null;
        end?.Invoke();
    }
}
