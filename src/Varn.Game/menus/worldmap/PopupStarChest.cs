using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The three star chests of the map that was in view: their rewards, which are reached and which claimed,
/// and the claim of the lowest chest reached and not claimed yet. A claim credits the rewards and marks the
/// stars cashed in, saved together, before the rewards are shown.
/// </summary>
public class PopupStarChest : Popup
{
    /// <summary>The three reached-tier marks.</summary>
    public List<GameObject> stars = new();

    /// <summary>The three chests.</summary>
    public List<StarChestCellView> cells = new();

    public Image? achievedprogressBar;
    public Image? claimedprogressBar;
    public Button? btnClaim;
    public Button? btnClose;
    public int map;
    public MapData? mapData;
    public MapReward? mapReward;

    /// <summary>Stars the next claim cashes in; 0 when there is nothing to claim.</summary>
    public int canClaimStar;

    /// <summary>The chest (0, 1, 2) the next claim pays.</summary>
    public int canClaimStarIdx;

    public Label? txtTitle;
    public Label? txtProgress;

    /// <summary>The star count each chest needs, one label per chest.</summary>
    public List<Label> txtNeeded = new();

    /// <summary>What the last claim gave: a panel over the chests with one cell per reward.</summary>
    public GameObject? objReceived;
    public List<ItemValueCell> receivedCells = new();
    public Button? btnReceived;

    private static FirebaseManager.ELocation Location => FirebaseManager.ELocation.StarChest;

    private static MapDataManager? Maps => MapDataManager.HasInstance ? MapDataManager.Instance : null;

    public void SetData(int map, StarChestRewardData? rewardData)
    {
        this.map = map;

        // a map without an entry has nothing to show and nothing to claim
        mapReward = rewardData?.mapRewards.FirstOrDefault(r => r is not null && r.map == map);
    }

    public override void OnShow()
    {
        base.OnShow();
        Feedback.ShowUp(Location);
        if (btnClaim is not null)
        {
            btnClaim.OnClick.RemoveAllListeners();
            btnClaim.OnClick.AddListener(OnClaim);
        }

        if (btnClose is not null)
        {
            btnClose.OnClick.RemoveAllListeners();
            btnClose.OnClick.AddListener(() =>
            {
                Feedback.Sound("BtnClose");
                Feedback.Press(Location, FirebaseManager.BtnID.Close);
                Close();
            });
        }

        if (btnReceived is not null)
        {
            btnReceived.OnClick.RemoveAllListeners();
            btnReceived.OnClick.AddListener(() => objReceived?.SetActive(false));
        }

        objReceived?.SetActive(false);
        if (txtTitle is not null)
        {
            txtTitle.Text = "World " + (map + 1).ToString(CultureInfo.InvariantCulture) + " Star Chests";
        }

        RefreshUI();
    }

    public void RefreshUI()
    {
        canClaimStar = 0;
        canClaimStarIdx = 0;
        mapData = Maps?.GetMapData(map);
        int a = mapData?.achievedStar ?? 0;
        int r = mapData?.claimedRewardStar ?? 0;
        int b = StarChest.MaxStars(mapData);
        int n = b / 3;

        if (achievedprogressBar is not null)
        {
            achievedprogressBar.FillAmount = b > 0 ? (float)a / b : 0f;
        }

        if (claimedprogressBar is not null)
        {
            claimedprogressBar.FillAmount = b > 0 ? (float)r / b : 0f;
        }

        if (txtProgress is not null)
        {
            txtProgress.Text = a.ToString(CultureInfo.InvariantCulture) + "/" + b.ToString(CultureInfo.InvariantCulture);
        }

        bool any = n > 0;
        if (stars.Count > 0)
        {
            stars[0]?.SetActive(any && a >= n);
        }

        if (stars.Count > 1)
        {
            stars[1]?.SetActive(any && a >= 2 * n);
        }

        if (stars.Count > 2)
        {
            stars[2]?.SetActive(any && a >= b);
        }

        if (any && mapReward is not null)
        {
            if (a >= n && r < n)
            {
                canClaimStar = n;
                canClaimStarIdx = 0;
            }
            else if (a >= 2 * n && r < 2 * n)
            {
                canClaimStar = n;
                canClaimStarIdx = 1;
            }
            else if (a >= b && r < b)
            {
                canClaimStar = b - (2 * n);
                canClaimStarIdx = 2;
            }
        }

        int[] needed = { n, 2 * n, b };
        for (int i = 0; i < cells.Count && i < 3; i++)
        {
            var rewards = mapReward?.Chest(i) ?? new List<ItemValue>();
            cells[i].SetData(rewards, any && r >= needed[i]);
            if (i < txtNeeded.Count)
            {
                txtNeeded[i].Text = needed[i].ToString(CultureInfo.InvariantCulture);
            }
        }

        if (btnClaim is not null)
        {
            btnClaim.Interactable = canClaimStar > 0;
        }
    }

    public void OnClaim()
    {
        Feedback.Sound("BtnClick");
        Feedback.Press(Location, FirebaseManager.BtnID.Claim);
        if (canClaimStar <= 0 || mapData is null || canClaimStarIdx >= cells.Count || Maps is not { } maps)
        {
            return;
        }

        var chest = cells[canClaimStarIdx];

        // the rewards and the claimed stars are saved in one step, before anything is shown
        chest.Credit();
        mapData.claimedRewardStar += canClaimStar;
        maps.Save();
        chest.OnClaim();
        RefreshUI();
    }

    /// <summary>Shows what a claim gave, in a plain row of cells over the chests.</summary>
    public void ShowReceived(List<ItemValue> rewards)
    {
        if (objReceived is null)
        {
            return;
        }

        for (int i = 0; i < receivedCells.Count; i++)
        {
            bool shown = i < rewards.Count;
            receivedCells[i].GameObject.SetActive(shown);
            if (shown)
            {
                StarChestCellView.ShowReward(receivedCells[i], rewards[i]);
            }
        }

        objReceived.SetActive(true);
        Feedback.Sound("ReceiveReward");
    }
}
