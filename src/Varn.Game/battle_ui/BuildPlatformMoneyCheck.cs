using Varn.Engine;
using Varn.Engine.Physics;

namespace Varn;

/// <summary>The marker beside a build platform that shows whether the platform's first offered tower is affordable.</summary>
public class BuildPlatformMoneyCheck : Behaviour
{
    public bool CanBuild;
    public BuildPlatform? platform;
    public UnitTower? preview;
    public BoxCollider? clickHitbox;
    public bool isEnableBuild;

    protected override void Awake()
    {
        base.Awake();
        platform = GetComponent<BuildPlatform>();
        clickHitbox = GetComponent<BoxCollider>();
    }

    public void EnableBuild()
    {
        if (isEnableBuild)
        {
            return;
        }

        isEnableBuild = true;
        if ((preview is null || !preview) && platform is { } p && p && QelExtensions.GetTowersCanBuildNow(p) is { Count: > 0 } offered)
        {
            var first = offered[0];
            preview = Instantiate(first, p.GetPos(), MathEx.Euler(0, p.GetHeading(), 0), Transform);
            preview.GameObject.Name = first.GameObject.Name + " preview";
            preview.isPreview = true;
            preview.buildPlatform = p;
            if (preview.GetComponent<Collider>() is { } col)
            {
                col.Enabled = false;
            }
        }

        CanBuild = true;
        preview?.GameObject.SetActive(true);
        EnableBigHitbox();
    }

    public void DisableBuild()
    {
        if (!isEnableBuild)
        {
            return;
        }

        isEnableBuild = false;
        CanBuild = false;
        if (preview is { } pv && pv)
        {
            pv.GameObject.SetActive(false);
        }

        SetHitbox(new Vector3(1.8f, 1.8f, 0.3f), new Vector3(0, 0, -0.15f));
    }

    /// <summary>A click area tall enough that a tap on a tower standing on the platform hits the platform.</summary>
    public void EnableBigHitbox() => SetHitbox(new Vector3(1.8f, 1.8f, 3), new Vector3(0, 0, -1.5f));

    private void SetHitbox(Vector3 boxSize, Vector3 centre)
    {
        if (clickHitbox is { } box && box)
        {
            box.Size = boxSize;
            box.Center = centre;
        }
    }
}
