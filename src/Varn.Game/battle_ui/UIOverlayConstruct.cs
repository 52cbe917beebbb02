/*
 * Gives each tower announced by Tarnak.onTowerConstructingE a bar from a pool. Awake fills the
 * pool from the template and its clones, all inactive and without a tower; AddTower then takes the
 * first usable bar, or clones one more, binds it to the tower and activates it. Without a template
 * nothing is pooled or shown.
 */
using Varn.Engine;

namespace Varn;

/// <summary>The construction bars under the towers being built, upgraded or sold: a small pool cloned from one template.</summary>
public class UIOverlayConstruct : Behaviour
{
    /// <summary>
    /// The starting size only; AddTower grows the list when no bar is usable.
    /// </summary>
    public const int PoolSize = 2;

    public GameObject? rootOverlayItem;
    public List<UIConstructOverlayItem> overlayItemList = new();

    protected override void Awake()
    {
        base.Awake();
        if (rootOverlayItem is not { } template)
        {
            return;
        }

        overlayItemList.Add(Made(template));
        for (int i = 1; i < PoolSize; i++)
        {
            overlayItemList.Add(Made(UI.Clone(template)));
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Tarnak.onTowerConstructingE -= AddTower;
        Tarnak.onTowerConstructingE += AddTower;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Tarnak.onTowerConstructingE -= AddTower;
    }

    public void AddTower(UnitTower tower)
    {
        ArgumentNullException.ThrowIfNull(tower);
        if (rootOverlayItem is null)
        {
            return;
        }

        UIConstructOverlayItem? free = null;
        foreach (var item in overlayItemList)
        {
            // A bar already holding this tower is accepted too, so a repeated event can reuse it.
            if (item && (item.IsFree || item.tower == tower))
            {
                free = item;
                break;
            }
        }

        if (free is null)
        {
            free = Made(UI.Clone(rootOverlayItem));
            overlayItemList.Add(free);
        }

        // The tower is set before activation, so the bar has its target when it becomes active.
        free.SetTower(tower);
        free.GameObject.SetActive(true);
    }

    private static UIConstructOverlayItem Made(GameObject obj)
    {
        var item = obj.GetComponent<UIConstructOverlayItem>() ?? obj.AddComponent<UIConstructOverlayItem>();
        item.Init();
        item.tower = null;
        obj.SetActive(false);
        return item;
    }
}
