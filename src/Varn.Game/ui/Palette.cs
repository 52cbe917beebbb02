using Varn.Engine;

namespace Varn;

/// <summary>
/// The game's colours, the one place every screen, the interface kit and the battle's looks take them from:
/// the interface's inks and button colours, and the colours of the five tower groups as the battle shows them.
/// </summary>
public static class Palette
{
    /// <summary>Text and symbols on the dark panels.</summary>
    public static readonly Color Ink = new(0.96f, 0.95f, 0.91f);

    /// <summary>Titles written straight over a scene, and the line under them.</summary>
    public static readonly Color Title = new(0.96f, 0.93f, 0.85f);
    public static readonly Color Subtitle = new(0.80f, 0.82f, 0.86f);

    /// <summary>Captions and secondary text.</summary>
    public static readonly Color Muted = new(0.64f, 0.68f, 0.81f);

    public static readonly Color Gold = new(0.96f, 0.72f, 0.23f);
    public static readonly Color Blue = new(0.30f, 0.55f, 0.97f);
    public static readonly Color Green = new(0.25f, 0.78f, 0.49f);
    public static readonly Color Red = new(0.90f, 0.28f, 0.30f);
    public static readonly Color Slate = new(0.36f, 0.40f, 0.52f);

    /// <summary>The sunken track of bars and sliders.</summary>
    public static readonly Color Well = new(0.03f, 0.04f, 0.09f, 0.8f);

    /// <summary>The face of a row in a list, and the frame of the picture on it.</summary>
    public static readonly Color Row = new(0.17f, 0.21f, 0.38f, 0.95f);
    public static readonly Color RowFrame = new(0.09f, 0.12f, 0.24f);

    public static readonly GroupHue MachineGun = new(new Color(0.34f, 0.50f, 0.70f), new Color(0.17f, 0.22f, 0.30f), new Color(0.72f, 0.80f, 0.88f), new Color(1f, 0.82f, 0.35f), new Color(0.38f, 0.62f, 1f));
    public static readonly GroupHue Acid = new(new Color(0.50f, 0.76f, 0.24f), new Color(0.20f, 0.28f, 0.12f), new Color(0.82f, 0.96f, 0.36f), new Color(0.62f, 1f, 0.22f), new Color(0.3f, 0.95f, 0.15f));
    public static readonly GroupHue Ice = new(new Color(0.36f, 0.80f, 0.90f), new Color(0.20f, 0.34f, 0.50f), new Color(0.90f, 0.97f, 1f), new Color(0.55f, 0.95f, 1f), new Color(0.3f, 0.9f, 1f));
    public static readonly GroupHue Cannon = new(new Color(0.74f, 0.48f, 0.24f), new Color(0.30f, 0.21f, 0.14f), new Color(0.93f, 0.74f, 0.38f), new Color(1f, 0.55f, 0.18f), new Color(1f, 0.62f, 0.22f));
    public static readonly GroupHue Thunder = new(new Color(0.50f, 0.34f, 0.80f), new Color(0.21f, 0.15f, 0.33f), new Color(1f, 0.86f, 0.22f), new Color(1f, 0.92f, 0.40f), new Color(0.66f, 0.45f, 1f));

    /// <summary>The boosters' light: meteor fire and its embers, the scan's cyan, frost, the thunder ball's violet and sparks, the teleport's glow.</summary>
    public static readonly Color MeteorFire = new(1f, 0.52f, 0.16f);
    public static readonly Color MeteorEmber = new(1f, 0.86f, 0.42f);
    public static readonly Color ScanCyan = new(0.35f, 0.95f, 1f);
    public static readonly Color Frost = new(0.72f, 0.93f, 1f);
    public static readonly Color ThunderViolet = new(0.62f, 0.42f, 1f);
    public static readonly Color ThunderSpark = new(1f, 0.94f, 0.55f);
    public static readonly Color TeleportGlow = new(0.95f, 0.62f, 1f);

    /// <summary>Steel buttons wear the machine-gun blue.</summary>
    public static readonly Color Steel = MachineGun.Body;

    /// <summary>The five groups in group order.</summary>
    public static IReadOnlyList<GroupHue> Groups { get; } = new[] { MachineGun, Acid, Ice, Cannon, Thunder };

    /// <summary>The colours of a group; the machine-gun blue for none.</summary>
    public static GroupHue Of(TowerGroupId group) => group switch
    {
        TowerGroupId.Acid => Acid,
        TowerGroupId.Ice => Ice,
        TowerGroupId.Cannon => Cannon,
        TowerGroupId.Thunder => Thunder,
        _ => MachineGun,
    };
}

/// <summary>
/// One tower group's colours: body, dark metal and accent of its towers, the emissive glow on them, and the
/// light of its shots, muzzle flashes and hits.
/// </summary>
public readonly record struct GroupHue(Color Body, Color Dark, Color Accent, Color Glow, Color Shot);
