using Varn.Engine;
using Varn.Engine.Animation;
using Varn.Engine.Tweening;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The big card of a tower card: the tower on its rank's background, its name, group and level, and the bar of
/// cards towards its next star, which fills by the cards won when the card turns to face the player. The cards
/// of towers the player has no card of yet carry the "new" badge.
/// </summary>
public class FxClaimTowerCard : FxClaimItem
{
    public const string ShowState = "Base Layer.Fx_ClaimTowerCard";

    public Animator? anim;
    public Label? txtName;
    public Label? txtType;
    public Label? txtLevel;
    public Label? txtCardCount;

    /// <summary>The filled part of the star bar.</summary>
    public Image? progress;

    /// <summary>Cards of the tower held before this one.</summary>
    public int userPart;

    /// <summary>Cards the tower needs for its next star; 0 once it has every star.</summary>
    public int starUpPart;

    public int addValue;

    public Color mg_dam;
    public Color mg_nhat;
    public Color acid_dam;
    public Color acid_nhat;
    public Color ice_dam;
    public Color ice_nhat;
    public Color cannon_dam;
    public Color cannon_nhat;
    public Color thunder_dam;
    public Color thunder_nhat;

    public Image? imgBG;
    public List<Sprite> towerBGs = new();
    public Sprite? defaultBG;

    /// <summary>Set on the templates of the towers' groups, whose cards are shown to players who had none.</summary>
    public bool isNew;

    public GameObject? objNew;

    public override void SetData(ItemID item, int value)
    {
        base.SetData(item, value);
        bool tower = ItemType.allTowers().Contains(item) || ItemType.allParts().Contains(item);
        if (imgBG is not null)
        {
            imgBG.Sprite = tower && towerBGs.Count > 0 ? towerBGs[(int)item % towerBGs.Count] : defaultBG;
        }

        var towerId = (ItemID)((int)item - (int)ItemID.Part_Offset);
        var group = (TowerGroupId)((int)towerId / 100);
        if (ItemType.allParts().Contains(item))
        {
            var (dark, light) = GroupColours(group);
            if (txtType is not null)
            {
                txtType.Color = dark;
                txtType.Text = (int)group >= 0 && (int)group < MenuLayout.GroupNames.Length ? MenuLayout.GroupNames[(int)group].ToUpperInvariant() : string.Empty;
            }

            if (txtLevel is not null)
            {
                txtLevel.Color = light;
            }
        }

        addValue = value;
        if (txtName is not null)
        {
            txtName.Text = Tables.Instance.Tower?.Get(towerId)?.DisplayName ?? ItemName(item);
        }

        var data = UserData.HasInstance ? UserData.Instance.towerDataManager.GetTowerDataById(towerId) : null;
        if (txtLevel is not null)
        {
            txtLevel.Text = "Level " + (data?.level ?? 1).ToString(CultureInfo.InvariantCulture);
        }

        userPart = FxClaimItemManager.HeldBefore(item);
        starUpPart = data is null ? TowerStarTable.GetCostCard(1) : TowerStarTable.GetCostCard(data);
        ShowCards(userPart);
    }

    public override void OnShow(Vector3 from, Vector3 to, float duration, float delay, Action? done)
    {
        Tweens.Kill(this);
        StopAllCoroutines();
        Feedback.Sound("UnlockTower");
        objNew?.SetActive(false);
        StartCoroutine(Play(done));
    }

    private IEnumerator Play(Action? done)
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
        anim.Play(ShowState, 0, 0f);
        yield return null;
        while (FxClaimCoinCard.IsPlaying(anim, ShowState))
        {
            anim.Speed = FxClaimItemManager.CurrentSpeed;
            yield return null;
        }

        Finish(done);
    }

    /// <summary>Called by the card's animation at the moment it shows its face.</summary>
    public void ShowInfo()
    {
        if (isNew)
        {
            objNew?.SetActive(true);
        }

        float seconds = MathF.Min(addValue * 0.1f, 1f);
        progress?.Transform.PunchScale(new Vector3(0.1f, 0.1f, 0.1f), seconds, Math.Min(addValue, 6), 1f).SetUpdate(true).SetTarget(this);
        Tweens.Value(userPart, userPart + (float)addValue, seconds, v => ShowCards((int)v)).SetUpdate(true).SetTarget(this);
    }

    /// <summary>The star bar at a number of cards; a tower with every star shows a full bar and "MAX".</summary>
    private void ShowCards(int cards)
    {
        if (starUpPart <= 0)
        {
            if (progress is not null)
            {
                progress.FillAmount = 1f;
            }

            if (txtCardCount is not null)
            {
                txtCardCount.Text = "MAX";
            }

            return;
        }

        if (progress is not null)
        {
            progress.FillAmount = Math.Clamp(cards / (float)starUpPart, 0f, 1f);
        }

        if (txtCardCount is not null)
        {
            txtCardCount.Text = cards.ToString(CultureInfo.InvariantCulture) + "/" + starUpPart.ToString(CultureInfo.InvariantCulture);
        }
    }

    private (Color Dark, Color Light) GroupColours(TowerGroupId group) => group switch
    {
        TowerGroupId.Acid => (acid_dam, acid_nhat),
        TowerGroupId.Ice => (ice_dam, ice_nhat),
        TowerGroupId.Cannon => (cannon_dam, cannon_nhat),
        TowerGroupId.Thunder => (thunder_dam, thunder_nhat),
        _ => (mg_dam, mg_nhat),
    };
}
