using System.ComponentModel;
using System.Reflection;
using Varn.Engine;
using Varn.Engine.Storage;

namespace Varn;

/// <summary>
/// The developer options: editable values and argument-less actions, grouped by category, each reaching
/// into the part it changes. Nothing here is saved by itself.
/// </summary>
public class DebugOptions
{
    private static DebugOptions? current;

    private int unlockLevel;
    private int allTowerLevel = 10;

    public DebugOptions()
    {
        unlockLevel = Profile?.levelDataManager.highestLevel ?? 0;
    }

    public static DebugOptions Current => current ??= new DebugOptions();

    /// <summary>Forgets the instance, so the next use starts from the profile again.</summary>
    public static void Reset() => current = null;

    private static UserData? Profile => UserData.HasInstance ? UserData.Instance : null;

    private static AdsManager? Ads => AdsManager.HasInstance ? AdsManager.Instance : null;

    /// <summary>The player loses no life.</summary>
    [Category("Cheat")]
    public bool NeverDie
    {
        get => GameControl.NeverDie;
        set => GameControl.NeverDie = value;
    }

    [Category("Cheat")]
    public bool SkipInter
    {
        get => Ads?.isCheatInter ?? false;
        set
        {
            if (Ads is { } ads)
            {
                ads.isCheatInter = value;
            }
        }
    }

    [Category("Cheat")]
    public bool SkipVideo
    {
        get => Ads?.isCheatVideo ?? false;
        set
        {
            if (Ads is { } ads)
            {
                ads.isCheatVideo = value;
            }
        }
    }

    /// <summary>Wipes the preferences and every save file, then loads the defaults, so memory and disk agree.</summary>
    [Category("Cheat")]
    public void ClearData()
    {
        Prefs.DeleteAll();
        Prefs.Save();
        Profile?.Clear();
        DataPersistent.SaveData(TutorialManager.tutorialSaveFile, new TutorialData(), true);
        if (TutorialManager.GetInstance() is { } tutorial)
        {
            tutorial.ResetToIdle();
            tutorial.ReloadProgress();
            if (tutorial.MustPlayTutorial)
            {
                tutorial.Listen();
            }
        }

        if (SceneManager.IsRegistered(UserData.MenuSceneName))
        {
            Loader.GetInstance().LoadScene(UserData.MenuSceneName, true);
        }
    }

    [Category("Cheat")]
    public void CheatMoney()
    {
        if (Profile is not { } profile)
        {
            return;
        }

        var items = profile.itemManager;
        items[ItemID.Coin] = SaturatingAdd(items[ItemID.Coin], 100000);
        items[ItemID.Gem] = SaturatingAdd(items[ItemID.Gem], 100000);
        items.Save();
    }

    private static int SaturatingAdd(int a, int b) => (int)Math.Min(int.MaxValue, (long)a + b);

    [Category("Cheat")]
    public void Set60Fps() => Application.TargetFrameRate = 60;

    [Category("Cheat")]
    public void Set30Fps() => Application.TargetFrameRate = 30;

    /// <summary>The active scene (the splash scene when it is none of the game's); writing one loads it directly.</summary>
    [Category("Scene")]
    public SceneName scene
    {
        get => Enum.TryParse(SceneManager.GetActiveScene().Name, false, out SceneName name) && Enum.IsDefined(name) ? name : SceneName.SplashScene;
        set
        {
            string name = value.ToString();
            if (Enum.IsDefined(value) && SceneManager.IsRegistered(name))
            {
                SceneManager.LoadScene(name);
            }
        }
    }

    [Category("Level")]
    public int UnlockToLevel
    {
        get => unlockLevel;
        set
        {
            if (Profile is { } profile)
            {
                for (int level = 0; level < value && level <= LevelDataManager.MaxLevel; level++)
                {
                    profile.levelDataManager.NewLevelData(level);
                }
            }

            unlockLevel = value;
        }
    }

    /// <summary>Deletes the campaign progress and loads its defaults at once.</summary>
    [Category("Level")]
    public void ClearLevel()
    {
        if (Profile is { } profile)
        {
            profile.levelDataManager.Clear();
            profile.levelDataManager.Load();
        }
    }

    /// <summary>Sets every tower's stored level directly: no mission progress, no upgrade notice.</summary>
    [Category("Tower")]
    public int AllTowerLevel
    {
        get => allTowerLevel;
        set
        {
            allTowerLevel = value;
            if (Profile is not { } profile)
            {
                return;
            }

            foreach (int group in new[] { 0, 100, 200, 300, 400 })
            {
                for (int i = 0; i < 4; i++)
                {
                    if (profile.towerDataManager.GetTowerDataById((ItemID)(group + i)) is { } tower)
                    {
                        tower._level = value;
                    }
                }
            }

            profile.towerDataManager.Save();
        }
    }

    [Category("Tower")]
    public ItemID TowerID { get; set; } = ItemID.Mg_1;

    [Category("Tower")]
    public int TowerLevel { get; set; }

    [Category("Tower")]
    public void UpgradeTower()
    {
        if (Profile?.towerDataManager is { } towers && towers.GetTowerDataById(TowerID) is { } tower)
        {
            tower.level = TowerLevel;
            towers.Save();
        }
    }

    [Category("Tower")]
    public void UnlockAllTowers() => Profile?.towerDataManager.UnlockAllTowers();

    /// <summary>Deletes the towers and loads their defaults at once.</summary>
    [Category("Tower")]
    public void ClearAllTowers()
    {
        if (Profile is { } profile)
        {
            profile.towerDataManager.Clear();
            profile.towerDataManager.Load();
        }
    }

    [Category("Thêm mảnh")]
    public ItemID TowerId { get; set; } = ItemID.Mg_1;

    [Category("Thêm mảnh")]
    public int TowerIdCard { get; set; }

    [Category("Thêm mảnh")]
    public void AddTowerCard()
    {
        if (Profile is { } profile)
        {
            profile.itemManager[(ItemID)((int)TowerId + 10000)] = TowerIdCard;
            profile.itemManager.Save();
        }
    }

    [Category("Thêm Booster")]
    public ItemID BoosterId { get; set; } = ItemID.Booster_Freeze;

    [Category("Thêm Booster")]
    public int BoosterIdToken { get; set; } = 10;

    [Category("Thêm Booster")]
    public void AddBoosterToken()
    {
        if (Profile is { } profile)
        {
            profile.itemManager[BoosterId] = BoosterIdToken;
            profile.itemManager.Save();
        }
    }

    private static bool InBattle => GameControl.instance != null;

    /// <summary>The running battle is lost: all its life goes, so the revive offer or the end follows.</summary>
    [Category("In game")]
    public void LoseGame()
    {
        if (InBattle)
        {
            GameControl.LostLife(GameControl.GetLife());
        }
    }

    /// <summary>The running battle ends; it counts as won while life is left.</summary>
    [Category("In game")]
    public void WinGame()
    {
        if (InBattle)
        {
            GameControl.EndGame();
        }
    }

    /// <summary>The pet table row <see cref="CreatePet"/> makes a pet of.</summary>
    [Category("In game")]
    public int PetId { get; set; } = 1;

    /// <summary>Puts a pet of <see cref="PetId"/> into the battle being played; without a battle it says so and makes none.</summary>
    [Category("In game")]
    public void CreatePet()
    {
        if (!QelGameControl.HasInstance || !QelGameControl.Instance.IsSetUp)
        {
            Log.Warning("CreatePet: no battle is being played; a pet joins a battle");
            return;
        }

        // The field takes any number: one that names no pet is refused here as the developer's slip, not a fault of the game.
        if (Tables.Instance.Pet?.Get(PetId) is null)
        {
            Log.Warning("CreatePet: the pet table has no row " + PetId.ToString(CultureInfo.InvariantCulture) + "; choose the id of a pet table row");
            return;
        }

        PetManager.Instance.CreateNewPet(PetId);
    }

    [Category("Tutorial")]
    public TutorialType TutorialToPlay { get; set; } = TutorialType.None;

    /// <summary>Marks every tutorial finished and goes to the menu.</summary>
    [Category("Tutorial")]
    public void SkipAllTutorial()
    {
        DataPersistent.SaveData(TutorialManager.tutorialSaveFile, TutorialData.GetFinishData(), true);
        if (TutorialManager.GetInstance() is { } tutorial)
        {
            tutorial.ResetToIdle();
            tutorial.ReloadProgress();
            tutorial.Unregister();
            tutorial.UITutorialCanvas?.GameObject.SetActive(false);
        }

        if (SceneManager.IsRegistered(UserData.MenuSceneName))
        {
            Loader.GetInstance().LoadScene(UserData.MenuSceneName, true);
        }
    }

    /// <summary>Puts the tutorial machinery back to idle and plays <see cref="TutorialToPlay"/> from its first step.</summary>
    [Category("Tutorial")]
    public void PlayTutorialById()
    {
        if (TutorialManager.GetInstance() is not { } tutorial)
        {
            return;
        }

        tutorial.CurrentTutorial = null;
        tutorial.CurrentStep = null;
        tutorial.StepIsStarted = false;
        tutorial.ResetToIdle();
        tutorial.Listen();
        tutorial.PlayTutorial(TutorialToPlay);
    }

    /// <summary>Hides the battle interface for a screen capture and fills the coins.</summary>
    [Category("Marketing")]
    public void HideUIGame()
    {
        if (!InBattle)
        {
            return;
        }

        if (UIControl.instance is { } ui && ui)
        {
            ui.HideUIGame();
        }

        if (RscManager.instance is { } rsc && rsc.rscList.Count > 0)
        {
            rsc.rscList[0] = 100000;
            Tarnak.OnRscChanged(rsc.rscList);
        }
    }

    [Category("Marketing")]
    public void ShowUIGame()
    {
        if (InBattle && UIControl.instance is { } ui && ui)
        {
            ui.ShowUIGame();
        }
    }

    /// <summary>The categories in the order the panel shows them.</summary>
    public static readonly string[] Categories = ["Cheat", "Scene", "Level", "Tower", "Thêm mảnh", "Thêm Booster", "In game", "Tutorial", "Marketing"];

    /// <summary>The options of a category in declaration order: editable properties and argument-less actions.</summary>
    public static IEnumerable<MemberInfo> OptionsOf(string category) =>
        typeof(DebugOptions).GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Where(m => m is PropertyInfo { CanRead: true, CanWrite: true } or MethodInfo { IsSpecialName: false, ReturnType.Name: "Void" } && (m is not MethodInfo mi || mi.GetParameters().Length == 0))
            .Where(m => m.GetCustomAttribute<CategoryAttribute>()?.Category == category)
            .OrderBy(m => m is PropertyInfo p ? p.GetMethod!.MetadataToken : m.MetadataToken);
}
