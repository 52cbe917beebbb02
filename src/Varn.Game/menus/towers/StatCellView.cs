/*
 * Draws one stat as two overlaid bars with a value and a gain. SetData places everything at once,
 * while ShowUpgradedAnim plays a chain of tweens from an old value to a new one. Both first kill
 * tweens targeted at this cell, so a late animation cannot overwrite newer figures.
 */
using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>One figure of the upgrade popup as a bar: the value now, and what the next level adds.</summary>
public class StatCellView : Behaviour
{
    public Image? curProgress;
    public Image? nextProgress;
    public Label? txtCurValue;
    public Label? txtPlusValue;

    public void SetData(int cur, int next, int max, bool canUpGrade)
    {
        Tweens.Kill(this);
        if (curProgress is not null)
        {
            curProgress.FillAmount = Fraction(cur, max);
        }

        if (txtCurValue is not null)
        {
            txtCurValue.Text = Formula.ShortNumber(cur);
        }

        if (nextProgress is not null)
        {
            nextProgress.FillAmount = Fraction(next, max);
            nextProgress.GameObject.SetActive(canUpGrade);
        }

        if (txtPlusValue is not null)
        {
            txtPlusValue.Text = "+" + Formula.ShortNumber(next - cur);
            txtPlusValue.GameObject.SetActive(canUpGrade);
        }
    }

    /// <summary>The bar grows from the old value to the new one, counting up, on real time.</summary>
    public void ShowUpgradedAnim(int cur, int next, int max)
    {
        Tweens.Kill(this);
        var t = Transform;
        // Swelling takes 0.3 s, filling and counting 0.5 s, settling 0.2 s: one second in all, the
        // time the upgrade popup waits before it refreshes.
        Tweens.To(() => t.LocalScale.X, v => t.LocalScale = new Vector3(v, v, 1f), 1.2f, 0.3f).SetUpdate(true).SetTarget(this).OnComplete(() =>
        {
            if (curProgress is { } bar)
            {
                bar.FillAmount = Fraction(cur, max);
                Tweens.To(() => bar.FillAmount, v => bar.FillAmount = v, Fraction(next, max), 0.5f).SetUpdate(true).SetTarget(this);
            }

            if (nextProgress is not null)
            {
                nextProgress.FillAmount = Fraction(next, max);
            }

            txtPlusValue?.GameObject.SetActive(false);
            // Counts in step with the bar, as both last 0.5 s; the cast drops the fraction of each
            // value.
            Tweens.Value(cur, next, 0.5f, v =>
            {
                if (txtCurValue is not null)
                {
                    txtCurValue.Text = Formula.ShortNumber((int)v);
                }
            }).SetUpdate(true).SetTarget(this).OnComplete(() =>
                Tweens.To(() => t.LocalScale.X, v => t.LocalScale = new Vector3(v, v, 1f), 1f, 0.2f).SetUpdate(true).SetTarget(this));
        });
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Tweens.Kill(this);
        // An animation cut halfway would otherwise leave the cell enlarged when it is next
        // enabled.
        Transform.LocalScale = Vector3.One;
    }

    /// <summary>
    /// A share from 0 to 1: 30 of 120 gives 0.25, 150 of 120 stops at 1, and a maximum of zero or
    /// less gives an empty bar.
    /// </summary>
    private static float Fraction(int value, int max) => max > 0 ? Math.Clamp((float)value / max, 0f, 1f) : 0f;
}
