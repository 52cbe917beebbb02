using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The world-map tab's star-chest bar: the stars earned on the map in view against its maximum, a second bar
/// for the stars already cashed in, and the button to the map's star chests, with its notice lit while a chest
/// can be claimed. A map of n levels pays a chest at n, 2n and 3n stars.
/// </summary>
public class StarChest : Singleton<StarChest>
{
    public Image? achievedprogressBar;
    public Image? claimedprogressBar;
    public Label? txtProgress;
    public Button? btnClaim;
    public StarChestRewardData? rewardData;

    /// <summary>The name of the world in view.</summary>
    public Label? txtMapName;

    /// <summary>The map in view.</summary>
    public static int map;

    /// <summary>The player's data of the map in view.</summary>
    public static MapData? mapData;

    private Action? _refresh;

    private static MapDataManager? Maps => MapDataManager.HasInstance ? MapDataManager.Instance : null;

    /// <summary>Stars a map can give: 3 per level.</summary>
    public static int MaxStars(MapData? data) => 3 * (data?.levelIDs.Count ?? 0);

    /// <summary>Some chest of the map in view is reached and not claimed.</summary>
    public static bool CanClaim()
    {
        if (mapData is not { } data)
        {
            return false;
        }

        int n = data.levelIDs.Count;
        if (n <= 0)
        {
            return false;
        }

        int a = data.achievedStar;
        int r = data.claimedRewardStar;
        return (a >= n && r < n) || (a >= 2 * n && r < 2 * n) || (a >= 3 * n && r < 3 * n);
    }

    protected override void Start()
    {
        base.Start();
        if (btnClaim is not null)
        {
            btnClaim.OnClick.RemoveAllListeners();
            btnClaim.OnClick.AddListener(OnClaim);
        }

        map = Maps?.playingMap ?? 0;
        RefreshUI();
    }

    public void SetMap(int map)
    {
        StarChest.map = map;
        RefreshUI();
    }

    public void RefreshUI()
    {
        mapData = Maps?.GetMapData(map);
        int a = mapData?.achievedStar ?? 0;
        int r = mapData?.claimedRewardStar ?? 0;
        int b = MaxStars(mapData);
        if (txtMapName is not null)
        {
            string world = map >= 0 && map < WorldMapArt.WorldNames.Length ? WorldMapArt.WorldNames[map] : string.Empty;
            txtMapName.Text = ("World " + (map + 1).ToString(CultureInfo.InvariantCulture) + (world.Length > 0 ? " · " + world : string.Empty)).ToUpperInvariant();
        }

        if (txtProgress is not null)
        {
            txtProgress.Text = a.ToString(CultureInfo.InvariantCulture) + "/" + b.ToString(CultureInfo.InvariantCulture);
        }

        // a map without levels has no progress to show
        if (achievedprogressBar is not null)
        {
            achievedprogressBar.FillAmount = b > 0 ? (float)a / b : 0f;
        }

        if (claimedprogressBar is not null)
        {
            claimedprogressBar.FillAmount = b > 0 ? (float)r / b : 0f;
        }

        if (NoticeManager.HasInstance)
        {
            NoticeManager.Instance.SendNoticeActice(NoticeID.Star_Chest, CanClaim(), "!");
        }
    }

    public void OnClaim()
    {
        Feedback.Sound("BtnClick");
        _refresh ??= RefreshUI;
        var refresh = _refresh;
        int shown = map;
        var rewards = rewardData;
        PopupManager.Ensure().OpenPopup<PopupStarChest>(PopupID.PopupStarChest, popup =>
        {
            popup.SetData(shown, rewards);
            popup.onClose -= refresh;
            popup.onClose += refresh;
        });
    }
}
