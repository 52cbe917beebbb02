using Varn.Engine;

namespace Varn;

/// <summary>
/// The floating texts over the battle (damage numbers, fees, "missed"): a pool of texts cloned from one template;
/// every other text drifts sideways as it rises.
/// </summary>
public class UIOverlayText : Behaviour
{
    public const int PoolSize = 30;

    public static float _duration = 1;
    public static int showCount;

    public GameObject? rootOverlayItem;
    public List<UITextOverlayItem> overlayItemList = new();

    private SettingManager? _settings;

    public static float GetDuration() => _duration;

    protected override void Start()
    {
        base.Start();
        showCount = 0;
        if (!UIControl.ShowTextOverlay())
        {
            GameObject.SetActive(false);
            return;
        }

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
        Tarnak.onTextOverlayE -= Show;
        Tarnak.onTextOverlayE += Show;
        if (UserData.HasInstance && UserData.Instance.settingManager is { } settings)
        {
            _settings = settings;
            settings.OnEnableDigit -= OnSetIsShowing;
            settings.OnEnableDigit += OnSetIsShowing;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Tarnak.onTextOverlayE -= Show;
        if (_settings is { } settings)
        {
            settings.OnEnableDigit -= OnSetIsShowing;
        }

        _settings = null;
    }

    /// <summary>A text at a world point in a colour: the first free text of the pool shows it, a new one when all are busy.</summary>
    public void Show(string text, Vector3 pos, Color color)
    {
        if (rootOverlayItem is null)
        {
            return;
        }

        UITextOverlayItem? free = null;
        foreach (var item in overlayItemList)
        {
            if (item && !item.IsActive())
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

        free.Show(text, pos, color, showCount % 2 == 0);
        showCount += 1;
    }

    /// <summary>
    /// The damage-number setting changed. Off hides every text on screen; on only lets the next texts show, so
    /// the idle texts stay free.
    /// </summary>
    public void OnSetIsShowing(bool isShowing)
    {
        foreach (var item in overlayItemList)
        {
            if (!item)
            {
                continue;
            }

            if (!isShowing)
            {
                item.OnSetShow(false);
            }
            else
            {
                item.isShowing = true;
            }
        }
    }

    private static UITextOverlayItem Made(GameObject obj)
    {
        var item = obj.GetComponent<UITextOverlayItem>() ?? obj.AddComponent<UITextOverlayItem>();
        item.Init();
        item.OnSetShow(false);
        return item;
    }
}
