/*
 * Holds the current unit and node selection and drives the two visuals for it. Callers use the
 * static methods of SelectControl, which store the unit in a static field and reach the scene's
 * indicators through Live, so a missing instance or indicator just means nothing is drawn.
 * RangeIndicator is scaled and placed when shown and does not follow its unit afterwards.
 * SelectIndicator restarts its particles each time its object is enabled.
 */
using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>Shows what is selected: the unit with its range ring and the node with a marker.</summary>
public class SelectControl : StaticInstance<SelectControl>
{
    public static Unit? selectedUnit;
    public RangeIndicator? rIndicator;
    public GameObject? nIndicator;
    public Transform? nIndicatorT;

    protected override InstanceWins Wins => InstanceWins.Last;

    protected override void Start()
    {
        base.Start();
        if (nIndicator is { } n && n)
        {
            // The marker is sized to one grid cell here, once; a later change of grid size does
            // not reach it.
            nIndicatorT = n.Transform;
            float g = TowerManager.GetGridSize();
            nIndicatorT.LocalScale = new System.Numerics.Vector3(g, g, g);
        }

        ClearUnit();
        ClearNode();
    }

    /// <summary>
    /// Tests the instance for null and then through its own bool conversion, so callers can rely on
    /// a plain null check.
    /// </summary>
    private static SelectControl? Live => instance is { } i && i ? i : null;

    /// <summary>
    /// Null is accepted and deselects. The ring is shown for turret, AOE and support towers.
    /// </summary>
    public static void SelectUnit(Unit? unit)
    {
        selectedUnit = unit;
        if (unit?.GetTower() is { } tower && (tower.IsTurret() || tower.IsAOE() || tower.IsSupport()))
        {
            Live?.rIndicator?.Show(tower);
        }
    }

    public static void ClearUnit()
    {
        selectedUnit = null;
        Live?.rIndicator?.Hide();
    }

    /// <summary>
    /// Selecting the same unit again makes the ring re-read its range and position.
    /// </summary>
    public static void RefreshUnit() => SelectUnit(selectedUnit);

    public static void SelectNode(BuildPlatform platform, int nodeID)
    {
        ArgumentNullException.ThrowIfNull(platform);
        ClearNode();
        if (Live is not { nIndicator: { } marker } || !marker)
        {
            return;
        }

        // Place and turn the hidden marker before activating it: a SelectIndicator reads its
        // heading in OnEnable, so the reverse order would use the previous one.
        marker.Transform.Position = platform.GetNode(nodeID).pos;
        marker.Transform.Rotation = platform.GetRot();
        marker.SetActive(true);
    }

    public static void ClearNode()
    {
        if (Live is { nIndicator: { } marker } && marker)
        {
            marker.SetActive(false);
        }
    }

    public static void ClearAll()
    {
        ClearUnit();
        ClearNode();
    }

    public static Unit? GetSelectedUnit() => selectedUnit;
}

/// <summary>The flat ring that shows a unit's attack range.</summary>
public class RangeIndicator : Behaviour
{
    public Unit? activeUnit;
    public Transform? thisT;
    public GameObject? thisObj;

    protected override void Awake()
    {
        base.Awake();
        thisT = Transform;
        thisObj = GameObject;
        thisT.Rotation = MathEx.Euler(90, 0, 0);
        thisObj.SetActive(false);
    }

    public void Show(Unit unit)
    {
        ArgumentNullException.ThrowIfNull(unit);
        // The scale is a quarter of the range, so a range of 8 gives a scale of 2.
        Transform.LocalScale = System.Numerics.Vector3.One * unit.GetAttackRange() * 0.25f;
        activeUnit = unit;
        Transform.Position = unit.GetPos();
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
}

/// <summary>A particle marker turned to the heading of its object.</summary>
public class SelectIndicator : Behaviour
{
    public ParticleSystem? pSystem;
    public bool init;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!init)
        {
            init = true;
            pSystem = GetComponent<ParticleSystem>();
        }

        if (pSystem is { } ps && ps)
        {
            ps.Stop();
            // EulerAngles are in degrees and the factor is pi / 180, so a heading of 90 becomes
            // about 1.571 radians.
            ps.StartRotation = Transform.EulerAngles.Y * 0.017453292f;
            ps.Play();
        }
    }
}
