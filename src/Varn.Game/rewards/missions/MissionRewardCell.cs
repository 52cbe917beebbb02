using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// One milestone of the bar: its reward and the points it needs. It glows and can be taken from the moment the
/// claimed points reach it until it is taken; taken, it stays grey until the list is renewed.
/// </summary>
public class MissionRewardCell : Behaviour
{
    public static readonly Color RewardedGrey = new(147f / 255f, 147f / 255f, 147f / 255f, 1f);

    /// <summary>Shown while the milestone can be taken.</summary>
    public GameObject? achieveFx;

    public Button? btnClaim;
    public Image? imgItem;
    public Label? txtRequiredPoint;
    public Label? txtValue;

    /// <summary>Shown once the milestone was taken.</summary>
    public GameObject? tick;

    public BaseMissionManager? baseMissionManager;
    public RewardData? rewardData;
    public List<ItemValue>? rewards;

    /// <summary>The opened contents of a chest milestone, as paid.</summary>
    public List<ItemValue> chestRewards = new();

    /// <summary>The items the last claim paid.</summary>
    public List<ItemValue> paid = new();

    private Vector3 _itemScale = Vector3.One;

    /// <summary>The picture's scale for an item: chests are drawn smaller and need more room.</summary>
    public static float ScaleOf(ItemID item) => item switch
    {
        ItemID.Chest_Basic or ItemID.Chest_Rare => 1.3f,
        ItemID.Chest_Epic => 1.7f,
        _ => 1f,
    };

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (baseMissionManager is { } m && m)
        {
            m.OnClaimEvent -= RefreshUI;
        }
    }

    public void SetData(BaseMissionManager? manager, int index)
    {
        if (baseMissionManager is { } old && old && old != manager)
        {
            old.OnClaimEvent -= RefreshUI;
        }

        baseMissionManager = manager;
        var list = manager?.rewardDataManager?.rewardDatas;
        rewardData = list is not null && index >= 0 && index < list.Count ? list[index] : null;
        rewards = rewardData?.itemValues;
        var first = rewards?.FirstOrDefault();
        if (txtRequiredPoint is not null)
        {
            txtRequiredPoint.Text = (rewardData?.requiredPoint ?? 0).ToString(CultureInfo.InvariantCulture);
        }

        if (imgItem is not null)
        {
            imgItem.Sprite = first is null ? null : SpriteManager.Instance?.GetSprite(first.item) ?? Icons.Get(first.item.ToString());
            float scale = first is null ? 1f : ScaleOf(first.item);
            _itemScale = new Vector3(scale, scale, 1f);
            imgItem.Transform.LocalScale = _itemScale;
        }

        if (txtValue is not null)
        {
            txtValue.Text = first is null ? string.Empty : "x" + Formula.ShortNumber(first.value);
        }

        if (manager is not null)
        {
            manager.OnClaimEvent -= RefreshUI;
            manager.OnClaimEvent += RefreshUI;
        }

        RefreshUI();
    }

    /// <summary>Whether the claimed points reach the milestone and it was not taken yet.</summary>
    public bool CanClaim => rewardData is { isRewarded: false } r && baseMissionManager is { } m && m && m.ClaimedPoint >= r.requiredPoint;

    public void RefreshUI()
    {
        btnClaim?.OnClick.RemoveAllListeners();
        if (imgItem is not null)
        {
            imgItem.Color = Color.White;
        }

        achieveFx?.SetActive(false);
        tick?.SetActive(rewardData?.isRewarded ?? false);
        if (rewardData is null)
        {
            return;
        }

        if (rewardData.isRewarded)
        {
            if (imgItem is not null)
            {
                imgItem.Color = RewardedGrey;
            }
        }
        else if (CanClaim)
        {
            achieveFx?.SetActive(true);
            btnClaim?.OnClick.AddListener(OnClaim);
        }
    }

    /// <summary>Takes the milestone: its items are credited and saved together with the milestone's taken mark.</summary>
    public void OnClaim()
    {
        Feedback.Sound("BtnClick");
        var manager = baseMissionManager;
        var reward = rewardData;
        if (!CanClaim || manager is null || reward is null)
        {
            return;
        }

        var first = reward.itemValues[0];
        paid = MissionRewards.MilestoneItems(reward);
        chestRewards = MissionRewards.IsChest(first.item) ? paid : new List<ItemValue>();
        reward.isRewarded = true;
        MissionRewards.Credit(paid);
        manager.Save();
        RefreshUI();
    }
}
