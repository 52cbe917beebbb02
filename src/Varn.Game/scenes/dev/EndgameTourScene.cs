/*
 * Registers one scene per end-of-battle or in-battle popup and drives a real battle to it. Build
 * prepares the profile and the revive state, sets the level in the launch settings, builds the
 * game scene and adds an EndgameTour carrying the stage. That component waits in a coroutine until
 * the battle and the popup manager are ready, starts the first wave, pauses briefly and then
 * triggers its popup. Some popups are opened directly, while others follow from ending the battle,
 * losing lives or running the air drop.
 */
using Varn.Engine;

namespace Varn;

/// <summary>
/// A battle taken to one of its end-of-battle or in-battle popups a moment after it starts, for screenshots
/// and smoke runs: one scene per popup. The profile gets gems and coins first so that every price can be paid,
/// and has reached the level of the air drop.
/// </summary>
public static class EndgameTourScene
{
    /// <summary>
    /// Scene name, the popup to reach and the level to fight on. A new stage needs a row here and a
    /// case in EndgameTour.Run, otherwise the battle just plays on.
    /// </summary>
    public static readonly (string Scene, EndgameTour.Stage Stage, int Level)[] Scenes =
    {
        ("TourGameWin", EndgameTour.Stage.Win, 0),
        ("TourGameLose", EndgameTour.Stage.Lose, 3),
        ("TourEndLevel", EndgameTour.Stage.EndLevel, 0),
        ("TourRateGame", EndgameTour.Stage.Rate, 0),
        ("TourRandomReward", EndgameTour.Stage.RandomReward, 0),
        ("TourRevive", EndgameTour.Stage.Revive, 0),
        ("TourReviveFree", EndgameTour.Stage.ReviveFree, 0),
        ("TourAirDrop", EndgameTour.Stage.AirDropFlying, 6),
        ("TourAirDropOffer", EndgameTour.Stage.AirDropOffer, 6),
        ("TourAtkX2", EndgameTour.Stage.AtkX2, 0),
    };

    public static void Register()
    {
        foreach (var (name, stage, level) in Scenes)
        {
            SceneManager.Register(name, scene => Build(scene, stage, level));
        }
    }

    private static void Build(Scene scene, EndgameTour.Stage stage, int level)
    {
        GameServices.Ensure();
        var profile = UserData.HasInstance ? UserData.Instance : UserData.CreateProfileObject();
        if (!profile.IsInitialized)
        {
            profile.Init();
        }

        var items = profile.itemManager;
        // Tops up rather than overwrites: a profile with 2000 gems keeps them, one with 300 goes
        // to 1250.
        items[ItemID.Gem] = Math.Max(items[ItemID.Gem], 1250);
        items[ItemID.Coin] = Math.Max(items[ItemID.Coin], 48500);
        items.Save();
        var levels = profile.levelDataManager;
        // Only missing levels from 0 to 6 get an entry, so existing results stay as they are.
        for (int l = 0; l <= 6; l++)
        {
            if (levels.GetLevelData(l) is null)
            {
                levels.levelDatas.levelDatas.Add(new LevelData(l));
            }
        }

        levels.levelDatas.highestLevel = Math.Max(levels.highestLevel, 6);
        // Lose, Revive and ReviveFree all take the same action in the battle, losing every life,
        // so what sets them apart has to be prepared here. Lose and Revive both clear the free
        // revive and store the current time, and differ in the saved token value: int.MaxValue
        // against 0.
        if (stage == EndgameTour.Stage.ReviveFree)
        {
            PopupRevive.firstFree = true;
        }
        else if (stage is EndgameTour.Stage.Revive or EndgameTour.Stage.Lose)
        {
            PopupRevive.firstFree = false;
            Prefs.SetString(PopupRevive.KeyLastTime, PopupRevive.WriteDate(TimeSchedule.GetTime()));
            Prefs.SetInt(PopupRevive.KeyToken, stage == EndgameTour.Stage.Lose ? int.MaxValue : 0);
        }

        // Has to come before GameScene.Build, which gets the scene but not the level; the other
        // launch settings are carried over.
        LaunchSettings.Current = LaunchSettings.Current with { Level = level };
        GameScene.Build(scene);
        new GameObject("Endgame tour").AddComponent<EndgameTour>().stage = stage;
    }
}

/// <summary>Takes the battle to one popup once the level is set up, the way the battle itself gets there.</summary>
public sealed class EndgameTour : Behaviour
{
    public enum Stage
    {
        Win,
        Lose,
        EndLevel,
        Rate,
        RandomReward,
        Revive,
        ReviveFree,
        AirDropFlying,
        AirDropOffer,
        AtkX2,
    }

    public Stage stage;

    protected override void Start()
    {
        base.Start();
        StartCoroutine(Run());
    }

    private IEnumerator Run()
    {
        // Checks HasInstance before each Instance, because the battle and the popup manager may
        // not exist yet in the first frames.
        while (!QelGameControl.HasInstance || !QelGameControl.Instance.IsSetUp || !PopupManager.HasInstance || !PopupManager.Instance.isInit)
        {
            yield return null;
        }

        QelGameControl.WarmupEnd();
        SpawnManager.Spawn();
        // Gives the wave time to get going before the popup; the air drop stages wait 4 seconds,
        // the others 2.5.
        yield return new WaitForSeconds(stage is Stage.AirDropFlying or Stage.AirDropOffer ? 4f : 2.5f);
        var popups = PopupManager.Instance;
        switch (stage)
        {
            case Stage.Win:
                GameControl.EndGame();
                break;
            case Stage.Lose:
            case Stage.Revive:
            case Stage.ReviveFree:
                // Takes all remaining lives in one call, so the battle reaches its own defeat
                // handling whatever the starting count.
                GameControl.LostLife(GameControl.GetLife());
                break;
            case Stage.EndLevel:
                popups.OpenPopup<PopupEndLevel>(PopupID.PopupEndLevel);
                break;
            case Stage.Rate:
                popups.OpenPopup<PopupRateGame>(PopupID.PopupRateGame);
                break;
            case Stage.RandomReward:
                // Won as if on a boss level never won before: the chest comes first, the win popup when it closes.
                int boss = Enumerable.Range(6, LevelDataManager.MaxLevel).First(MapTable.IsBossLevel);
                var levels = UserData.Instance.levelDataManager;
                levels.levelDatas.playingLevel = boss;
                // Dropping the entry makes the level count as never won. This matters even on a
                // fresh profile, because Build adds entries for levels 0 to 6 and the search for a
                // boss level starts at 6.
                levels.levelDatas.levelDatas.RemoveAll(d => d.level == boss);
                GameControl.EndGame();
                break;
            case Stage.AirDropFlying:
            case Stage.AirDropOffer:
                if (AirDrop.HasInstance)
                {
                    AirDrop.Instance.Run();
                    // The offer stage goes one step further than the flying stage: it lets the
                    // drop fly for a second, then clicks it.
                    if (stage == Stage.AirDropOffer)
                    {
                        yield return new WaitForSeconds(1f);
                        AirDrop.Instance.OnClick();
                    }
                }

                break;
            case Stage.AtkX2:
                popups.OpenPopup<Popup>(PopupID.PopupAtkX2);
                break;
        }
    }
}
