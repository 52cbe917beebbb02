using Varn.Engine;
using Varn.Engine.Animation;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The big card of a reward that is no tower card: the item, its amount, and the player's count of it, which
/// counts up by the reward when the card turns to face the player.
/// </summary>
public class FxClaimCoinCard : FxClaimItem
{
    public const string ShowState = "Base Layer.Fx_ClaimCoinCard";

    public Animator? anim;
    public Label? txtItem;
    public Label? txtYour;
    public GameObject? countBG;
    public Image? smallIcon;
    public Label? txtCurrent;

    /// <summary>The amount the player held before this card.</summary>
    public int current;

    /// <summary>The amount this card adds.</summary>
    public int addValue;

    public override void SetData(ItemID item, int value)
    {
        base.SetData(item, value);
        if (smallIcon is not null)
        {
            smallIcon.Sprite = SpriteManager.Instance?.GetSprite(item);
        }

        string name = ItemName(item);
        if (txtItem is not null)
        {
            txtItem.Text = name;
        }

        if (txtYour is not null)
        {
            txtYour.Text = "Your " + name;
        }

        current = FxClaimItemManager.HeldBefore(item);
        if (txtCurrent is not null)
        {
            txtCurrent.Text = Formula.ShortNumber(current);
        }

        addValue = value;
    }

    public override void OnShow(Vector3 from, Vector3 to, float duration, float delay, Action? done)
    {
        Tweens.Kill(this);
        StopAllCoroutines();
        Feedback.Sound("ReceiveReward");
        StartCoroutine(Play(ShowState, done));
    }

    /// <summary>Plays the card's state at the presentation's speed and leaves when it is over.</summary>
    protected IEnumerator Play(string state, Action? done)
    {
        if (anim is null)
        {
            Finish(done);
            yield break;
        }

        // hidden until the animation's first pose, so that the card never shows at full size for a frame
        if (card is not null)
        {
            card.Transform.LocalScale = new Vector3(0.15f, 0.15f, 1f);
        }

        anim.Speed = FxClaimItemManager.CurrentSpeed;
        anim.Play(state, 0, 0f);
        yield return null;
        while (IsPlaying(anim, state))
        {
            anim.Speed = FxClaimItemManager.CurrentSpeed;
            yield return null;
        }

        Finish(done);
    }

    /// <summary>Called by the card's animation at the moment it shows its face.</summary>
    public virtual void ShowInfo()
    {
        countBG?.Transform.PunchScale(new Vector3(0.1f, 0.1f, 0.1f), 1f, 6, 1f).SetUpdate(true).SetTarget(this);
        var label = txtCurrent;
        Tweens.Value(current, current + (float)addValue, 1f, v =>
        {
            if (label is not null)
            {
                label.Text = Formula.ShortNumber((int)v);
            }
        }).SetUpdate(true).SetTarget(this);
    }

    internal static bool IsPlaying(Animator animator, string state)
    {
        var info = animator.GetCurrentAnimatorStateInfo(0);
        return info.IsName(state) && info.NormalizedTime < 1f;
    }
}
