using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// An item of the reward presentation that flies from one point to another: the coin and gem icons that fly to
/// the counters, and the base of the big cards. Each tween runs on real time by itself, so the flight also
/// plays while the battle is paused.
/// </summary>
public class FxClaimItem : Behaviour
{
    /// <summary>The visible body.</summary>
    public Image? card;

    public Image? icon;

    public Label? txtCount;

    /// <summary>Played when the item arrives; it leaves once the burst is over.</summary>
    public FxBurst? particleDone;

    public bool useScaleIcon;

    /// <summary>How much the body grows on its way, with <see cref="useScaleIcon"/>.</summary>
    public float scale = 2;

    public bool useRotateIcon;

    public bool useSpinIcon;

    private Vector3 _cardScale = Vector3.One;
    private bool _cardScaleKept;

    public virtual void SetData(ItemID item, int value)
    {
        if (icon is not null)
        {
            icon.Sprite = SpriteManager.Instance?.GetSprite(item);
        }

        if (txtCount is not null)
        {
            txtCount.Text = "x" + value.ToString(CultureInfo.InvariantCulture);
        }
    }

    public virtual void OnShow(Vector3 from, Vector3 to, float duration, float delay, Action? done)
    {
        Tweens.Kill(this);
        StopAllCoroutines();
        Transform.Position = from;
        Transform.LocalRotation = Quaternion.Identity;
        if (card is not null)
        {
            if (!_cardScaleKept)
            {
                _cardScale = card.Transform.LocalScale;
                _cardScaleKept = true;
            }

            card.Transform.LocalScale = _cardScale;
            card.Enabled = true;
        }

        if (useRotateIcon)
        {
            Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, GameRandom.Range(-20f, 20f) * MathEx.Deg2Rad);
        }

        if (card is not null && useScaleIcon)
        {
            var body = card.Transform;
            var s = _cardScale;
            body.ScaleTo(s * scale, duration * 0.5f).SetUpdate(true).SetTarget(this).OnComplete(() =>
                body.ScaleTo(s, duration * 0.5f).SetDelay(delay).SetEase(Ease.InBack).SetUpdate(true).SetTarget(this));
        }

        if (card is not null && useSpinIcon)
        {
            // two full turns about the vertical axis, seen on the flat interface as the body's width turning over
            var body = card.Transform;
            var s = body.LocalScale;
            Tweens.Value(0f, 720f, duration * 0.5f, a => body.LocalScale = body.LocalScale with { X = MathF.Abs(s.X) * MathF.Cos(a * MathEx.Deg2Rad) })
                .SetUpdate(true).SetTarget(this);
        }

        Transform.MoveTo(to, duration).SetDelay(delay).SetEase(Ease.InBack).SetUpdate(true).SetTarget(this).OnComplete(() => StartCoroutine(Arrive(done)));
    }

    private IEnumerator Arrive(Action? done)
    {
        if (card is not null)
        {
            card.Enabled = false;
        }

        if (particleDone is { } burst)
        {
            burst.Play();
            while (burst.IsPlaying)
            {
                yield return null;
            }
        }

        Finish(done);
    }

    /// <summary>Goes back to the pool, then tells the presentation.</summary>
    protected void Finish(Action? done)
    {
        Tweens.Kill(this);
        if (card is not null && _cardScaleKept)
        {
            card.Transform.LocalScale = _cardScale;
        }

        ObjectPoolManager.Unspawn(GameObject);
        done?.Invoke();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Tweens.Kill(this);
    }

    /// <summary>An item's name as the cards write it: its id with spaces for the underscores ("Booster Meteor").</summary>
    public static string ItemName(ItemID item) => item.ToString().Replace("_", " ", StringComparison.Ordinal);
}
