using Varn.Engine;

namespace Varn;

/// <summary>The root of a level object: its camera size, main base, waypoint paths, build platforms and gates.</summary>
public class LevelPrefab : Singleton<LevelPrefab>
{
    /// <summary>Orthographic size that fits the level on a 9:16 screen.</summary>
    public float CameraSize169 = 17f;

    public UnitMainBase? GameBase;

    /// <summary>The paths wave rows address by index.</summary>
    public Path[] Paths = Array.Empty<Path>();

    /// <summary>Build platforms in hierarchy order, one per entry of the level's tower set.</summary>
    public BuildPlatform[] Platforms = Array.Empty<BuildPlatform>();

    /// <summary>Creep entry gates; gate 0 is where idle towers look.</summary>
    public Transform[] Tr_Gate = Array.Empty<Transform>();

    /// <summary>The camera rig's limits and starting view for this map.</summary>
    public MapCameraRig? cameraRig;

    protected override void Awake()
    {
        base.Awake();
        Platforms = GetComponentsInChildren<BuildPlatform>().ToArray();
    }
}
