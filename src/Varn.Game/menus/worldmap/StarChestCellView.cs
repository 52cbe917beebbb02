using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>One chest of the star-chest popup: its reward cells and a tick once claimed.</summary>
public class StarChestCellView : Behaviour
{
    public List<ItemValueCell> cells = new();
    public GameObject? objTick;
    public List<ItemValue> rewards = new();

    /// <summary>The chest's picture, open once it is claimed.</summary>
    public Image? imgChest;
    public Sprite? closedChest;
    public Sprite? openChest;

    public void SetData(List<ItemValue> rewards, bool isClaimed)
    {
        this.rewards = rewards ?? new List<ItemValue>();
        for (int i = 0; i < cells.Count; i++)
        {
            var cell = cells[i];
            bool shown = i < this.rewards.Count;
            cell.GameObject.SetActive(shown);
            if (shown)
            {
                ShowReward(cell, this.rewards[i]);
            }
        }

        objTick?.SetActive(isClaimed);
        if (imgChest is not null)
        {
            imgChest.Sprite = isClaimed ? openChest ?? closedChest : closedChest;
        }
    }

    /// <summary>Shows one reward in a cell, marking tower cards as cards.</summary>
    public static void ShowReward(ItemValueCell cell, ItemValue reward)
    {
        cell.SetData(reward);
        if (cell.imgItem?.Transform.Find("Card") is { } mark)
        {
            mark.GameObject.SetActive((int)reward.item >= (int)ItemID.Part_Mg_1 && (int)reward.item < (int)ItemID.Part_Max);
        }
    }

    /// <summary>Adds the chest's rewards to the inventory and saves it.</summary>
    public void Credit()
    {
        if (!UserData.HasInstance)
        {
            return;
        }

        var items = UserData.Instance.itemManager;
        foreach (var reward in rewards)
        {
            if (reward is null || reward.value <= 0)
            {
                continue;
            }

            items[reward.item] = (int)Math.Min(int.MaxValue, (long)items[reward.item] + reward.value);
        }

        items.Save();
    }

    /// <summary>Shows the chest's rewards, which are already in the inventory.</summary>
    public void OnClaim()
    {
        var popup = GetComponentInParent<PopupStarChest>(includeInactive: true);
        popup?.ShowReceived(rewards);
    }
}
