/*
 * Each static Show method fills the single registered box through Fill, then places and reveals it
 * through Present; with no box registered they do nothing. Fill only writes texts, icons and the
 * minimum height, and LateUpdate turns those into the box's real size and pushes it back inside
 * the window. Hiding only sets the alpha to 0, so the object stays active and keeps its last
 * content. Start must have run before the price lines of further resources exist, because it
 * clones them from the first one.
 */
using Varn.Engine;
using Varn.Engine.UI;

namespace Varn;

/// <summary>
/// The floating box beside a hovered button: the name, description and price of a tower, of a tower's sale or
/// upgrade, or of a booster, with one price line per in-level resource. It never takes the pointer.
/// </summary>
public class UITooltip : UIScreen
{
    /// <summary>
    /// Counted into the height even when the description is hidden, so a sale or upgrade box still
    /// has this space below its name.
    /// </summary>
    public const float NameToDescriptionGap = 43f;

    /// <summary>
    /// Set in Awake and read by the static methods, which is why callers need no reference to the
    /// box.
    /// </summary>
    public static UITooltip? instance;

    public Label? labelName;
    public Label? labelDesp;
    public RectTransform? rectName;
    public RectTransform? rectDesp;
    /// <summary>
    /// Overwritten by each Fill; zero or a negative value switches the floor off, and then the box
    /// is exactly as tall as its content.
    /// </summary>
    public float minHeight = 120;
    /// <summary>
    /// The index is the resource index: entry i shows price i and resource icon i. Entry 0 also
    /// serves as the template for the clones, so without it Start creates no lines.
    /// </summary>
    public List<UIObject> rscItemList = new();

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // Clears the reference only if it still points here; if another box has registered since,
        // that one stays in use.
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    protected override void Start()
    {
        base.Start();
        if (rscItemList.Count > 0 && rscItemList[0].rootObj is { } template)
        {
            int count = RscManager.instance is null ? 1 : Math.Max(1, RscManager.GetResourceCount());
            for (int i = 0; i < count; i++)
            {
                // Lines already in the list are reused and only the missing ones are cloned: with
                // 1 line and 3 resources, i = 1 and i = 2 each add a clone.
                if (i >= rscItemList.Count)
                {
                    rscItemList.Add(new UIObject(UI.Clone(template)));
                }

                rscItemList[i].Init();
                if (rscItemList[i].imgMain is { } icon && icon && RscManager.GetRscIcon(i) is { } sprite)
                {
                    icon.Sprite = sprite;
                }
            }
        }

        rectName = labelName is null ? null : labelName.RectTransform;
        rectDesp = labelDesp is null ? null : labelDesp.RectTransform;
        if (canvasGroup is { } g)
        {
            // Starts invisible. With raycasts blocked, a box lying over its button would take the
            // pointer from it.
            g.Alpha = 0;
            g.Interactable = false;
            g.BlocksRaycasts = false;
        }
    }

    // The box is as tall as its name, the gap and its description, at least its minimum; it stays in the window.
    protected override void LateUpdate()
    {
        base.LateUpdate();
        if (rectT is not { } box)
        {
            return;
        }

        // FitHeight also resizes the label's own rectangle, so these calls are needed for more
        // than the sum below.
        float name = FitHeight(labelName, rectName);
        // A hidden description counts 0 and keeps its old rectangle. For a name 30 high that gives
        // 30 + 43 + 0 = 73, which a minimum of 120 raises to 120 and a minimum of -1 leaves at 73.
        float desp = labelDesp is { } d && d && d.Enabled && d.GameObject.ActiveSelf ? FitHeight(labelDesp, rectDesp) : 0f;
        float height = name + NameToDescriptionGap + desp;
        if (minHeight > 0)
        {
            height = MathF.Max(height, minHeight);
        }

        // Resize first, then test against the window, because the corners depend on the new
        // height.
        box.SizeDelta = new Vector2(box.SizeDelta.X, height);
        KeepInWindow(box);
    }

    public static void Show(UnitTower tower)
    {
        if (instance is not { } i || !i)
        {
            return;
        }

        // The local position is set first so that the world position read on the next line already
        // includes it.
        i.Transform.LocalPosition = new Vector3(10, 10, 0);
        Show(tower, i.Transform.Position, 0, Vector3.Zero);
    }

    public static void Show(UnitTower tower, Vector3 pos, int pivotCorner, Vector3 offset)
    {
        ArgumentNullException.ThrowIfNull(tower);
        if (instance is { } i && i)
        {
            i.Fill(tower.unitName, tower.desp, true, tower.GetCost(-1), 120);
            i.Present(pos, pivotCorner, offset);
        }
    }

    public static void ShowSell(UnitTower tower, Vector3 pos, int pivotCorner, Vector3 offset)
    {
        ArgumentNullException.ThrowIfNull(tower);
        if (instance is { } i && i)
        {
            i.Fill("Sell " + tower.unitName, string.Empty, false, tower.GetSellValue(), -1);
            i.Present(pos, pivotCorner, offset);
        }
    }

    public static void ShowUpgrade(UnitTower tower, int upgradeIdx, Vector3 pos, int pivotCorner, Vector3 offset)
    {
        ArgumentNullException.ThrowIfNull(tower);
        if (instance is not { } i || !i)
        {
            return;
        }

        // Type 0 names no target tower; for the other types the target's name is added, or nothing
        // when there is no such tower.
        string title = tower.GetUpgradeType() == 0 ? "Upgrade" : "Upgrade to " + (tower.GetUpgradeTower(upgradeIdx)?.unitName ?? string.Empty);
        i.Fill(title, string.Empty, false, tower.GetUpgradeCost(upgradeIdx), -1);
        i.Present(pos, pivotCorner, offset);
    }

    /// <summary>A booster: its name, description and price, per in-level resource when boosters are paid from them, else in the booster resource.</summary>
    public static void Show(Ability ability, Vector3 pos, int pivotCorner, Vector3 offset)
    {
        ArgumentNullException.ThrowIfNull(ability);
        if (instance is not { } i || !i)
        {
            return;
        }

        if (AbilityManager.UseRscManagerForCost())
        {
            i.Fill(ability.name, ability.desp, true, ability.GetCostRsc(), 120);
            // Fill sets icons only while a resource manager is registered; this loop sets them in
            // either case.
            for (int r = 0; r < i.rscItemList.Count; r++)
            {
                SetIcon(i.rscItemList[r], RscManager.GetRscIcon(r));
            }
        }
        else
        {
            // Fill switches each line on and writes 0 where a price is missing, so the loop below
            // must come after it to hide the lines from index 1 on.
            i.Fill(ability.name, ability.desp, true, new List<float> { ability.GetCost() }, 120);
            for (int r = 0; r < i.rscItemList.Count; r++)
            {
                if (r == 0)
                {
                    SetIcon(i.rscItemList[0], AbilityDB.GetRscIcon());
                }
                else
                {
                    i.rscItemList[r].SetActive(false);
                }
            }
        }

        i.Present(pos, pivotCorner, offset);
    }

    /// <summary>Hides the box by making it transparent; it stays active.</summary>
    public static void Hide()
    {
        if (instance is { canvasGroup: { } g } i && i && g)
        {
            g.Alpha = 0;
        }
    }

    /// <summary>The pivot of a corner number: 0 bottom left, 1 top left, 2 top right, 3 bottom right; other numbers leave it.</summary>
    public void SetPivot(int pivotCorner)
    {
        if (rectT is not { } box)
        {
            return;
        }

        box.Pivot = pivotCorner switch
        {
            0 => new Vector2(0, 0),
            1 => new Vector2(0, 1),
            2 => new Vector2(1, 1),
            3 => new Vector2(1, 0),
            _ => box.Pivot,
        };
    }

    /// <summary>Fills the box: title, description (hidden when not shown), one price line per entry, and the box's minimum height.</summary>
    public void Fill(string title, string description, bool showDescription, List<float> prices, float minimum)
    {
        ArgumentNullException.ThrowIfNull(prices);
        SetText(labelName, title);
        if (labelDesp is { } d && d)
        {
            d.Text = description;
            d.Enabled = showDescription;
        }

        for (int i = 0; i < rscItemList.Count; i++)
        {
            var line = rscItemList[i];
            // Prices may be shorter than the lines: with prices {50} and 3 lines the texts are 50,
            // 0 and 0. Prices beyond the last line are not shown.
            SetText(line.lbMain, (i < prices.Count ? prices[i] : 0).ToString("f0", CultureInfo.InvariantCulture));
            if (RscManager.instance is not null)
            {
                SetIcon(line, RscManager.GetRscIcon(i));
            }

            line.SetActive(true);
        }

        minHeight = minimum;
    }

    /// <summary>Puts the box's pivot corner at the position plus the offset (window pixels) and shows it.</summary>
    public void Present(Vector3 pos, int pivotCorner, Vector3 offset)
    {
        // The pivot is the point that Position moves, so it decides on which side of the target
        // the box extends.
        SetPivot(pivotCorner);
        Transform.Position = pos + offset;
        if (canvasGroup is { } g && g)
        {
            // A fade still running on this group could overwrite the alpha set next.
            UI.StopFade(g);
            g.Alpha = 1;
        }

        thisObj?.SetActive(true);
    }

    private static void SetIcon(UIObject line, Sprite? sprite)
    {
        // A missing sprite leaves the line's present icon in place instead of blanking it.
        if (line.imgMain is { } img && img && sprite is not null)
        {
            img.Sprite = sprite;
        }
    }

    /// <summary>
    /// Sets the rectangle to the label's preferred height, keeps its width and returns that height;
    /// a missing label or rectangle counts as 0 and is left alone.
    /// </summary>
    private static float FitHeight(Label? label, RectTransform? rect)
    {
        if (label is null || !label || rect is null)
        {
            return 0f;
        }

        float h = label.PreferredHeight;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, h);
        return h;
    }

    private static void KeepInWindow(RectTransform box)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        box.GetWorldCorners(c);
        float dx = 0;
        float dy = 0;
        // Corner 0 holds the smallest x and y, corner 2 the largest. In a window 1920 wide, a
        // right edge at 2000 gives dx = 1920 - 2000 = -80. A box wider than the window is aligned
        // to the left edge, since that case is tested first; likewise the bottom edge for y.
        if (c[0].X < 0)
        {
            dx = -c[0].X;
        }
        else if (c[2].X > Screen.Width)
        {
            dx = Screen.Width - c[2].X;
        }

        if (c[0].Y < 0)
        {
            dy = -c[0].Y;
        }
        else if (c[2].Y > Screen.Height)
        {
            dy = Screen.Height - c[2].Y;
        }

        if (dx != 0 || dy != 0)
        {
            box.Transform.Position += new Vector3(dx, dy, 0);
        }
    }

    private static void SetText(Label? label, string text)
    {
        if (label is not null && label)
        {
            label.Text = text;
        }
    }
}
