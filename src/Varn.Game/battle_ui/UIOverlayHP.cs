using Varn.Engine;

namespace Varn;

/// <summary>The health bars over the battle's units: a pool of bars cloned from one template, each following a unit.</summary>
public class UIOverlayHP : Behaviour
{
    public const int PoolSize = 30;

    public GameObject? rootOverlayItem;
    public List<UIHPOverlayItem> overlayItemList = new();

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
        Tarnak.onNewUnitE -= AddUnit;
        Tarnak.onNewUnitE += AddUnit;
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Tarnak.onNewUnitE -= AddUnit;
    }

    /// <summary>A unit entered the battle: the first free bar follows it, a new one when none is free.</summary>
    public void AddUnit(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        if (rootOverlayItem is null)
        {
            return;
        }

        UIHPOverlayItem? free = null;
        foreach (var item in overlayItemList)
        {
            if (item && item.IsFree)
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

        free.SetUnit(unit);
    }

    private static UIHPOverlayItem Made(GameObject obj)
    {
        var item = obj.GetComponent<UIHPOverlayItem>() ?? obj.AddComponent<UIHPOverlayItem>();
        item.Init();
        item.unit = null;
        obj.SetActive(false);
        return item;
    }
}
