using Varn.Engine;

namespace Varn;

/// <summary>
/// The game's static state, sorted by how long it lives. Per battle: the battle's managers and what they keep
/// in statics (units in play, placement, selection, the revive offer, the time-scale requests); a new battle
/// starts without any of it. Per player: the profile object, the carry-over from one won level to the next, the
/// managers kept across scenes and the listeners of the static announcements; a batch that plays level after
/// level starts each without them. Per run: design data and the registries read from it (databases, damage
/// table, template and asset registries, tables) and the switches and hooks set from outside (the debug panel's
/// never-die, the revive stand-in, the launch settings); only a fresh run, as a test wants it, starts
/// without them.
/// </summary>
public static class BattleStatics
{
    /// <summary>Forgets everything of the last battle; what lives for the run stays. The battle scene calls it first.</summary>
    public static void Reset()
    {
        TimeScaleArbiter.Reset();
        GameControl.instance = null;
        RscManager.instance = null;
        RscManager.rscItemList = new List<RscItem>();

        // The register of units in play lives on the spawner: emptied before the spawner is forgotten.
        SpawnManager.ClearActiveUnits();
        SpawnManager.instance = null;
        Path.individualPathList = new List<Path>();
        Path.completePathList = new List<List<Path>>();
        TowerManager.ResetStatics();
        SelectControl.selectedUnit = null;
        QelGameControl.platforms = null;
        PerkManager.instance = null;
        PerkManager.ResetLevelTerms();
        PerkManager.ResetResourceLists(0);
        AbilityManager.instance = null;
        AbilityManager.pendingTgtAbilityIdx = -1;
        AbilityManager.tgtSelectCooldown = 0;
        PopupRevive.instance = null;
        PopupRevive.showing = false;
        PetManager.ClearActivePets();
        UICountdown.instance = null;
        UIControl.instance = null;
        GameDesign.GdAgent.OnDamageInstance = null;
        GameDesign.GdAgent._instance = null;
    }

    /// <summary>
    /// Forgets the last battle, the player's profile and what one level handed the next; the design data and the
    /// switches set from outside stay. The next battle builds a new profile from the data folder.
    /// </summary>
    public static void ResetPlayer()
    {
        Reset();
        foreach (var profile in EngineObject.FindObjectsOfType<UserData>(includeInactive: true))
        {
            EngineObject.DestroyImmediate(profile.GameObject);
        }

        // Listeners of the static announcements remove themselves; a run that was cut short may have left some.
        Tarnak.ClearAllListeners();
        QelGameControl.OnLastWaveStart = null;
        CameraControl.OnAnimComplete = null;

        RscManager.cachedList = new List<int>();
        PerkManager.ClearCache();
        GameControl.highestLevelID = 0;
        TutorialManager.instance = null;
    }

    /// <summary>Forgets the last battle, the player and everything the run has read or been given: a fresh run.</summary>
    public static void ResetRun()
    {
        ResetPlayer();

        Tables.ResetInstance();
        RscDB.instance = null;
        DamageTable.init = false;
        DamageTable.armorTypeList = new List<ArmorType>();
        DamageTable.damageTypeList = new List<DamageType>();
        DamageTableDB.instance = null;
        EffectDB.instance = null;
        TowerDB.instance = null;
        TowerDB.label = Array.Empty<string>();
        CreepDB.instance = null;
        AbilityDB.instance = null;
        AbilityDB.label = Array.Empty<string>();
        GameDesign.GdAgent._GdPower = null;
        SkinAssetManager.Forget();
        PrefabDictionary.Forget();
        ResourcesGame.Forget();

        PerkDB.instance = null;
        SkillCreep.ForgetReports();

        GameControl.NeverDie = false;
        PopupRevive.showHandler = null;
        BaseScene.currentSceneName = SceneName.SplashScene;
        SplashScene.isLoaded = false;
        UIActionQueue.pendingAction = MissionID.None;
        UIActionQueue.missionUIAction = new Dictionary<MissionID, Action?>();
        MenuScene.OnMenuPanelChangedAction = null;
        MenuScene.OnTurretPanelChangedAction = null;
        LaunchSettings.Current = new LaunchSettings();
    }
}
