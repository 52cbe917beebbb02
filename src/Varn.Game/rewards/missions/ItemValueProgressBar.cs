using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The claimed points of a daily or weekly list as a bar over its four milestones: each milestone owns an equal
/// share of the bar and sits at the right end of its share.
/// </summary>
public class ItemValueProgressBar : Behaviour
{
    /// <summary>Filled horizontally.</summary>
    public Image? progressBar;

    public Label? txtPoint;

    /// <summary>One per milestone, in milestone order.</summary>
    public List<MissionRewardCell> cards = new();

    public BaseMissionManager? baseMissionManager;

    /// <summary>
    /// The fill for the points over milestones needing <paramref name="required"/> points, ascending: within the
    /// share of the first milestone the points reach no further than; full above the last milestone.
    /// </summary>
    public static float Fill(int points, IReadOnlyList<int> required)
    {
        int n = required.Count;
        if (n == 0 || points <= 0)
        {
            return 0f;
        }

        for (int k = 0; k < n; k++)
        {
            if (points <= required[k])
            {
                float from = k == 0 ? 0f : required[k - 1];
                float span = required[k] - from;
                float part = span > 0f ? (points - from) / span : 1f;
                return (part + k) / n;
            }
        }

        return 1f;
    }

    protected override void Awake()
    {
        base.Awake();
        PlaceCards();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (baseMissionManager is { } m && m)
        {
            m.OnClaimEvent -= RefreshUI;
        }
    }

    /// <summary>Card i at (W / n × (i + 1), 0) from the left end of the bar, W its width.</summary>
    public void PlaceCards()
    {
        if (cards.Count == 0)
        {
            return;
        }

        float width = RectTransform.Of(GameObject).Rect.Width;
        for (int i = 0; i < cards.Count; i++)
        {
            var rect = RectTransform.Of(cards[i].GameObject);
            rect.AnchorMin = new Vector2(0f, 0.5f);
            rect.AnchorMax = new Vector2(0f, 0.5f);
            rect.AnchoredPosition = new Vector2(width / cards.Count * (i + 1), 0f);
        }
    }

    public void SetData(BaseMissionManager? manager)
    {
        if (baseMissionManager is { } old && old && old != manager)
        {
            old.OnClaimEvent -= RefreshUI;
        }

        baseMissionManager = manager;
        for (int i = 0; i < cards.Count; i++)
        {
            cards[i].SetData(manager, i);
        }

        if (manager is not null)
        {
            manager.OnClaimEvent -= RefreshUI;
            manager.OnClaimEvent += RefreshUI;
        }

        RefreshUI();
    }

    public void RefreshUI()
    {
        var manager = baseMissionManager;
        int points = manager is { } m && m ? m.ClaimedPoint : 0;
        if (txtPoint is not null)
        {
            txtPoint.Text = points.ToString(CultureInfo.InvariantCulture);
        }

        if (progressBar is not null)
        {
            var required = manager?.rewardDataManager?.rewardDatas.Select(r => r.requiredPoint).ToList() ?? new List<int>();
            progressBar.FillAmount = Fill(points, required);
        }
    }
}
