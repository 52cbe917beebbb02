/*
 * Fills one star bonus row from the perk table and swells it when the bonus turns from locked to
 * reached. SetData compares the new state with preUnlocked, kept from the previous call, so a
 * caller sets that flag to true beforehand to show a reached bonus without the animation.
 */
using Varn.Engine;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>One star bonus of the upgrade popup: what it gives, the level it comes at, and whether it is reached.</summary>
public class StarEffectCellView : Behaviour
{
    public const float LockedAlpha = 0.8f;

    public CanvasGroup? canvasGroup;
    public GameObject? objTick;
    public GameObject? objLock;
    public Label? txtDescription;
    public Label? txtUnlockLevel;
    public int perkId;
    public PerkRecord? perkRecord;
    public bool preUnlocked = true;

    public void SetData(int levelRequired, int perkId, bool isUnlocked)
    {
        this.perkId = perkId;
        perkRecord = Tables.Instance.Perk?.Get(perkId);
        if (txtDescription is not null)
        {
            txtDescription.Text = perkRecord?.Description ?? string.Empty;
        }

        if (txtUnlockLevel is not null)
        {
            txtUnlockLevel.Text = "Lv." + levelRequired.ToString(CultureInfo.InvariantCulture);
        }

        objTick?.SetActive(isUnlocked);
        objLock?.SetActive(!isUnlocked);
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = isUnlocked ? 1f : LockedAlpha;
        }

        // Needs a change from false to true, so refreshing a reached bonus plays nothing.
        if (!preUnlocked && isUnlocked)
        {
            PlayUnlock();
        }

        preUnlocked = isUnlocked;
    }

    /// <summary>Swells and settles back, on real time.</summary>
    private void PlayUnlock()
    {
        Tweens.Kill(this);
        var t = Transform;
        // Grows to 1.2 in one second, then returns to 1 in 0.2 s; the shared target lets Kill stop
        // either stage.
        Tweens.To(() => t.LocalScale.X, v => t.LocalScale = new Vector3(v, v, 1f), 1.2f, 1f).SetUpdate(true).SetTarget(this).OnComplete(() =>
            Tweens.To(() => t.LocalScale.X, v => t.LocalScale = new Vector3(v, v, 1f), 1f, 0.2f).SetUpdate(true).SetTarget(this));
    }
}
