namespace Varn;

public static partial class QelExtensions
{
    /// <summary>The towers the platform offers now: buildable, not excluded by it, and affordable.</summary>
    public static List<UnitTower> GetTowersCanBuildNow(BuildPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        return TowerManager.GetBuildableList()
            .Where(t => !platform.unavailablePrefabIDList.Contains(t.prefabID) && RscManager.HasSufficientRsc(t.GetCost(-1)))
            .ToList();
    }

    /// <summary>The first buildable tower the platform does not exclude, or none when it excludes them all.</summary>
    public static UnitTower? GetTowerPrebuilt(BuildPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(platform);
        return TowerManager.GetBuildableList().Find(t => !platform.unavailablePrefabIDList.Contains(t.prefabID));
    }

    /// <summary>The template id of <see cref="GetTowerPrebuilt"/>, or -1.</summary>
    public static int GetBuildableId(BuildPlatform platform) => GetTowerPrebuilt(platform)?.prefabID ?? -1;
}
