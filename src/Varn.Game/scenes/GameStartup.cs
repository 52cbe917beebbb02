using Varn.Engine;
using Varn.Engine.Physics;
using Varn.Engine.Rendering;
using Varn.Engine.UI;

namespace Varn;

/// <summary>Registers the game's scenes and templates with the engine.</summary>
public static class GameStartup
{
    /// <summary>The game starts at the splash, which loads the profile and hands over to the menu.</summary>
    public const string DefaultScene = SplashScene.SceneId;

    public static void Register()
    {
        SceneManager.Register(PlaceholderScene.Name, PlaceholderScene.Build);
        SceneManager.Register(SplashScene.SceneId, SplashScene.Build);
        SceneManager.Register(nameof(SceneName.MenuScene), MenuScene.Build);
        PopupTemplates.Register();
        SaveFailureNotice.Install();
        BattleFx.Register();
        BattleMarkers.Register();
        SkillFx.Register();
        BoosterFx.Register();
        BattleDatabases.Register();
        MapBuilder.RegisterTemplates();
        CreepModels.Register();
        RegisterTowers();
        PetModels.Register();
        GameScene.Register();
        DevScenes.Register();
    }

    /// <summary>The tower templates, their skins and database.</summary>
    public static void RegisterTowers() => TowerTemplates.Register();

    /// <summary>
    /// Connects the pieces that meet only at start-up: the icon set behind the sprite registry, the world
    /// behind the interface's pointer events, and the player's switches behind the audio.
    /// </summary>
    public static void Connect()
    {
        Icons.RegisterAll();
        SpriteManager.SpriteResolver = Icons.Get;
        ResourcesGame.SpriteFolderLoader = Icons.Folder;
        EventSystem.WorldRaycaster = WorldObjectAt;
        AudioSettingsSource.EnableMusic = static () => Settings?.enableMusic ?? true;
        AudioSettingsSource.EnableSoundFx = static () => Settings?.enableSoundFx ?? true;
        DebugPanel.Install();
    }

    private static SettingManager? Settings => UserData.HasInstance ? UserData.Instance.settingManager : null;

    /// <summary>The object whose collider the main camera's ray through a screen point hits first.</summary>
    public static GameObject? WorldObjectAt(Vector2 screenPoint)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return null;
        }

        return Physics.Raycast(camera.ScreenPointToRay(screenPoint), out var hit) ? hit.Collider.GameObject : null;
    }

    /// <summary>
    /// Starts the pictures and the sounds on worker threads, for a start with a window: they are made while the
    /// window opens and the profile loads.
    /// </summary>
    public static void StartBackgroundWork()
    {
        Icons.PaintAllInBackground();
        WorldMapArt.PaintInBackground();
        GameAudio.SynthesizeInBackground();
    }

    /// <summary>
    /// The start-up work the first screen does not need, one step at a time: the design tables and the icons,
    /// and for the splash also the sound, kept for the whole run, and the loading overlay. The splash does these
    /// while it waits; a start elsewhere does the first two at once.
    /// </summary>
    public static IEnumerable<Action> WarmUpSteps(bool splash)
    {
        yield return () => LoadDesignData();
        if (!splash)
        {
            yield return Icons.PaintAll;
        }
        else
        {
            yield return () =>
            {
                if (!AudioManager.HasInstance)
                {
                    EngineObject.DontDestroyOnLoad(GameAudio.CreateManager().GameObject);
                }
            };
            yield return () => Loader.GetInstance().Prewarm();
        }
    }

    /// <summary>The start-up work of <see cref="WarmUpSteps"/> at once, for a start in a scene other than the splash.</summary>
    public static void WarmUp()
    {
        foreach (var step in WarmUpSteps(splash: false))
        {
            step();
        }
    }

    /// <summary>
    /// Reads every design table once, so that a missing or damaged table shows in the log at start-up rather
    /// than in the middle of a battle. Answers the number of records read.
    /// </summary>
    public static int LoadDesignData()
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var t = Tables.Instance;
        int records = (t.Tower?.Count ?? 0) + (t.TowerStar?.Count ?? 0) + (t.Skill?.Count ?? 0) + (t.SkillCreep?.Count ?? 0)
            + (t.Creep?.Count ?? 0) + (t.Effect?.Count ?? 0) + (t.Ability?.Count ?? 0) + (t.Perk?.Count ?? 0)
            + (t.Pet?.Count ?? 0) + (t.Map?.Count ?? 0) + (t.Config?.Count ?? 0);
        MapBuilder.CheckAll(t.Map);
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Log.Info("Design tables: " + records.ToString(CultureInfo.InvariantCulture) + " records in " + ms.ToString("0.0", CultureInfo.InvariantCulture) + " ms");
        return records;
    }
}
