using Varn.Engine;

namespace Varn;

/// <summary>The battle interface's controller, as far as the battle asks it.</summary>
public class UIControl : StaticInstance<UIControl>
{
    protected override InstanceWins Wins => InstanceWins.Last;

    public bool IsUsingDragDropSwitch;

    /// <summary>The interface objects that are hidden for screen captures.</summary>
    public List<GameObject> hideMarketingObjets = new();

    /// <summary>The build menu's answer to the last tap, taken one frame after that tap.</summary>
    public bool isBuildMenuThisFrame { get; private set; } = true;

    /// <summary>True while the interface moves a tower with its own drag switch.</summary>
    public static bool UsingDragDropSwitch() => instance is { } i && i && i.IsUsingDragDropSwitch;

    public void HideUIGame() => SetMarketingObjectsActive(false);

    public void ShowUIGame() => SetMarketingObjectsActive(true);

    private void SetMarketingObjectsActive(bool active)
    {
        foreach (var obj in hideMarketingObjets)
        {
            if (obj != null)
            {
                obj.SetActive(active);
            }
        }
    }

    /// <summary>Records the build menu's answer to a tap; it takes effect one frame later.</summary>
    public void OnBuildMenuSwitched(bool shown)
    {
        if (shown != isBuildMenuThisFrame)
        {
            StartCoroutine(waitAndSwitch(shown));
        }
    }

    private IEnumerator waitAndSwitch(bool shown)
    {
        yield return null;
        isBuildMenuThisFrame = shown;
    }
}
