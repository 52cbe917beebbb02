namespace Varn;

/// <summary>Which tutorial element a screen's object of a tower group or a level is tagged as.</summary>
public static class TutorialTags
{
    /// <summary>
    /// Tags, for each tower group, the first platform of the level that offers the group and stands free, so a
    /// step can point at "a platform for a machine gun".
    /// </summary>
    public static void MarkPlatforms(BuildPlatform[] platforms, List<TowerGroupId> groups)
    {
        var marked = new HashSet<TowerGroupId>();
        for (int i = 0; i < platforms.Length && i < groups.Count; i++)
        {
            var platform = platforms[i];
            var group = groups[i];
            if (platform == null || !platform.GameObject.ActiveSelf || group == TowerGroupId.None || marked.Contains(group)
                || platform.nodeGraph is not { Length: > 0 } nodes || nodes[0].occupiedTower is { } tower && tower)
            {
                continue;
            }

            marked.Add(group);
            UITutorialElement.Mark(platform.GameObject, Platform(group));
        }
    }

    /// <summary>The battle element of a platform offering a tower group.</summary>
    public static TutorialElementType Platform(TowerGroupId group) => group switch
    {
        TowerGroupId.Cannon => TutorialElementType.Game_TowerCannon,
        TowerGroupId.Ice => TutorialElementType.Game_TowerIce,
        TowerGroupId.Acid => TutorialElementType.Game_TowerAcid,
        TowerGroupId.Thunder => TutorialElementType.Game_TowerThunder,
        _ => TutorialElementType.Game_TowerMg,
    };

    /// <summary>The level nodes of the world map a tutorial can point at: the first five levels.</summary>
    public static TutorialElementType? MenuNode(int level) =>
        level is >= 0 and <= 4 ? TutorialElementType.Menu_Node000 + level : null;

    /// <summary>The group button of the tower tab.</summary>
    public static TutorialElementType MenuTowerGroup(TowerGroupId group) => group switch
    {
        TowerGroupId.Cannon => TutorialElementType.MenuTower_Cannon,
        TowerGroupId.Ice => TutorialElementType.MenuTower_Ice,
        TowerGroupId.Acid => TutorialElementType.MenuTower_Acid,
        TowerGroupId.Thunder => TutorialElementType.MenuTower_Thunder,
        _ => TutorialElementType.MenuTower_Mg,
    };

    /// <summary>The first tower of a group's page of the tower tab.</summary>
    public static TutorialElementType MenuTowerFirst(TowerGroupId group) => group switch
    {
        TowerGroupId.Cannon => TutorialElementType.MenuTower_Cannon1,
        TowerGroupId.Ice => TutorialElementType.MenuTower_Ice1,
        TowerGroupId.Acid => TutorialElementType.MenuTower_Acid1,
        TowerGroupId.Thunder => TutorialElementType.MenuTower_Thunder1,
        _ => TutorialElementType.MenuTower_Mg1,
    };

    /// <summary>The tower a group takes into battle, in the tower selection.</summary>
    public static TutorialElementType SelectUsing(TowerGroupId group) => group switch
    {
        TowerGroupId.Acid => TutorialElementType.PopupSelectTower_UsingAcid,
        TowerGroupId.Ice => TutorialElementType.PopupSelectTower_UsingIce,
        TowerGroupId.Cannon => TutorialElementType.PopupSelectTower_UsingCannon,
        TowerGroupId.Thunder => TutorialElementType.PopupSelectTower_UsingThunder,
        _ => TutorialElementType.PopupSelectTower_UsingMg,
    };

    /// <summary>The first tower of a group's picker in the tower selection; the machine gun's first is owned from the start.</summary>
    public static TutorialElementType? SelectFirst(TowerGroupId group) => group switch
    {
        TowerGroupId.Acid => TutorialElementType.PopupSelectTower_Acid1,
        TowerGroupId.Ice => TutorialElementType.PopupSelectTower_Ice1,
        TowerGroupId.Cannon => TutorialElementType.PopupSelectTower_Cannon1,
        TowerGroupId.Thunder => TutorialElementType.PopupSelectTower_Thunder1,
        _ => null,
    };
}
