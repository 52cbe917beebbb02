using Varn.Engine;
using Varn.Engine.Physics;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>
/// The marker beside a build platform that shows, at all times, whether a tower can be built there now: a
/// translucent hologram of the tower that would be built, a halo on the platform and a tap area tall enough
/// to take taps on the model; the halo also marks a built tower that can be upgraded now.
/// </summary>
public class BuildPlatformMoneyCheck : Behaviour
{
    public const string HologramMaterialPath = "Materials/Hologram";

    public static readonly Vector3 SmallHitboxSize = new(1.8f, 1.8f, 0.3f);
    public static readonly Vector3 SmallHitboxCenter = new(0f, 0f, -0.15f);
    public static readonly Vector3 BigHitboxSize = new(1.8f, 1.8f, 3f);
    public static readonly Vector3 BigHitboxCenter = new(0f, 0f, -1.5f);

    public static Material? holoMat;

    public bool CanBuild;
    // Data assets that reach a platform read past its marker's particles.
    [System.Text.Json.Serialization.JsonIgnore]
    public ParticleSystem? VfxAvailable;
    public BuildPlatform? platform;
    public UnitTower? preview;
    public GameObject? previewHalo;
    public BoxCollider? clickHitbox;
    public bool isEnableBuild;

    protected override void Awake()
    {
        base.Awake();
        platform = GetComponent<BuildPlatform>();
        VfxAvailable = GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (VfxAvailable is { } vfx && vfx)
        {
            vfx.GameObject.SetActive(false);
        }

        clickHitbox = GetComponent<BoxCollider>();
        DisableBuild();
        Tarnak.onRscChangedE -= onRscChangedE;
        Tarnak.onRscChangedE += onRscChangedE;
        if (holoMat is null)
        {
            holoMat = Resources.Load(HologramMaterialPath)?.GetComponentInChildren<Renderer>(includeInactive: true)?.SharedMaterial;
        }
    }

    protected override void Start()
    {
        base.Start();
        StartCoroutine(FirstCheck());
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Tarnak.onRscChangedE -= onRscChangedE;
    }

    // The halo is the pool's, not a child of the platform: it goes when its platform goes.
    protected override void OnDisable()
    {
        base.OnDisable();
        if (previewHalo is { } halo && halo)
        {
            halo.SetActive(false);
        }
    }

    // Every platform is looked at once the level is set up (which chooses what each platform offers), a frame
    // after it starts at the earliest.
    private IEnumerator FirstCheck()
    {
        yield return null;
        while (QelGameControl.HasInstance && QelGameControl.Instance.IsLoaded && !QelGameControl.Instance.IsSetUp)
        {
            yield return null;
        }

        onRscChangedE(null);
    }

    /// <summary>Re-evaluates the marker: on while a tower can be built here now and the platform is free.</summary>
    public void onRscChangedE(List<int>? rscList)
    {
        // A platform the level does not use stays unmarked.
        if (!this || !GameObject.ActiveInHierarchy || platform is not { } p || !p)
        {
            return;
        }

        CheckUpgadeButton();
        bool standing = TowerManager.GetActiveTowerList().Exists(t => t && t.buildPlatform == p);
        if (QelExtensions.GetTowersCanBuildNow(p).Count > 0 && !p.isPreview && !standing)
        {
            EnableBuild();
        }
        else
        {
            DisableBuild();
        }
    }

    public void EnableBuild()
    {
        // A platform the level does not use is never marked, whoever asks.
        if (isEnableBuild || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        isEnableBuild = true;
        if ((preview is null || !preview) && platform is { } p && p && QelExtensions.GetTowersCanBuildNow(p) is { Count: > 0 } offered)
        {
            preview = MakeHologram(offered[0], p);
        }

        CanBuild = true;
        SetFirstBuildButton(true);
        if (previewHalo is null || !previewHalo)
        {
            previewHalo = SpawnHalo();
        }

        if (preview is { } pv && pv)
        {
            pv.GameObject.SetActive(true);
            pv.AnimPlayIdle();
        }

        if (previewHalo is { } halo && halo)
        {
            halo.SetActive(true);
        }

        EnableBigHitbox();
    }

    public void DisableBuild()
    {
        if (!isEnableBuild)
        {
            return;
        }

        CanBuild = false;
        isEnableBuild = false;
        SetFirstBuildButton(false);
        if (preview is { } pv && pv)
        {
            pv.GameObject.SetActive(false);
        }

        if (previewHalo is { } halo && halo)
        {
            halo.SetActive(false);
        }

        SetHitbox(SmallHitboxSize, SmallHitboxCenter);
    }

    /// <summary>A click area tall enough that a tap on a tower standing on the platform hits the platform.</summary>
    public void EnableBigHitbox() => SetHitbox(BigHitboxSize, BigHitboxCenter);

    /// <summary>The halo shows while a tower can be built here, or while the tower standing here can be upgraded now.</summary>
    public void CheckUpgadeButton()
    {
        if (previewHalo is null || !previewHalo)
        {
            previewHalo = SpawnHalo();
        }

        if (previewHalo is not { } halo || !halo)
        {
            return;
        }

        var tower = StandingTower();
        halo.SetActive(isEnableBuild || (tower is not null && tower.CanUpgradeIngame()));
    }

    public void DestroyCurrentPreview()
    {
        if (preview is { } pv && pv)
        {
            Destroy(pv.GameObject);
        }

        preview = null;
    }

    private UnitTower? StandingTower() =>
        platform is { } p && p && p.nodeGraph.Length > 0 && p.GetNode(0).occupiedTower is { } t && t ? t : null;

    private UnitTower MakeHologram(UnitTower template, BuildPlatform p)
    {
        var holo = Instantiate(template, p.GetPos(), MathEx.Euler(0, p.GetHeading(), 0), Transform);
        holo.GameObject.Name = template.GameObject.Name + " preview";
        holo.buildPlatform = p;
        var skins = holo.statsList.Count > 0 ? holo.statsList[0].skinList : null;
        holo.isPreview = true;
        holo.ChangeSkin(skins is { Count: > 0 } ? skins[0] : null);
        holo.InitAnimation();
        holo.Transform.Position = p.GetPos();
        holo.Transform.Rotation = MathEx.Euler(0, p.GetHeading(), 0);
        if (holoMat is { } mat)
        {
            foreach (var renderer in holo.GetComponentsInChildren<Renderer>(includeInactive: true))
            {
                renderer.SharedMaterial = mat;
            }
        }

        foreach (var collider in holo.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            collider.Enabled = false;
        }

        holo.GameObject.SetActive(false);
        return holo;
    }

    // The halo of the hologram's skin, else of the standing tower's skin, from the pool and kept.
    private GameObject? SpawnHalo()
    {
        var template = preview is { currentSkin: { } ps } && ps ? ps.PreviewHalo : null;
        if (template is null && StandingTower() is { currentSkin: { } ts } && ts)
        {
            template = ts.PreviewHalo;
        }

        if (template is null || platform is not { } p || !p || p.nodeGraph.Length == 0)
        {
            return null;
        }

        var halo = ObjectPoolManager.Spawn(template, -1f);
        if (halo is not null)
        {
            halo.Transform.Position = p.GetNode(0).pos;
        }

        return halo;
    }

    // The core's build-button screen, when the scene has one, follows the marker with its first shown button.
    private static void SetFirstBuildButton(bool interactable)
    {
        if (UIBuildButton.instance is not { } screen || !screen)
        {
            return;
        }

        foreach (var button in screen.buildButtons)
        {
            if (button.rootObj is { } obj && obj && obj.ActiveSelf)
            {
                button.SetInteractable(interactable);
                return;
            }
        }
    }

    private void SetHitbox(Vector3 boxSize, Vector3 centre)
    {
        if (clickHitbox is { } box && box)
        {
            box.Size = boxSize;
            box.Center = centre;
        }
    }
}
