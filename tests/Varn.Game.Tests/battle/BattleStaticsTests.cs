/*
 * Checks which static state each of three resets clears: Reset for a new battle, ResetPlayer for a
 * new player and ResetRun for a fresh run. Each row of Statics names a piece of state, says how
 * long it lives, and gives a function that changes it and returns a check for its starting value.
 * The single theory arranges a row anew before each reset and compares the check with what the
 * row's lifetime predicts. It therefore fails both when state outlives its time and when it is
 * cleared too early.
 */
namespace Varn.Game.Tests.Battle;

/// <summary>What a new battle forgets, what a new player forgets as well, and what only a fresh run forgets.</summary>
public sealed class BattleStaticsTests : BattleTest
{
    /// <summary>
    /// Counts the calls that reach the listener added by the event hub row. Arranging sets it back
    /// to 0, so calls from an earlier round do not count in the next one.
    /// </summary>
    private static int _heard;

    /// <summary>
    /// The order matters: the theory compares with &lt;= Lives.Player, so the values must run from
    /// the shortest life to the longest. A wider reset also clears what the narrower ones do.
    /// </summary>
    public enum Lives
    {
        Battle,
        Player,
        Run,
    }

    // A component whose creation hooks have not run: the static is set by the test alone.
    private static T Asleep<T>()
        where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name);
        // The object is switched off before the component is added; the other way round, the
        // creation hooks would run on an active object and could change the statics under test.
        go.SetActive(false);
        return go.AddComponent<T>();
    }

    /// <summary>Each row sets a static away from its start and answers whether it is back at its start.</summary>
    public static TheoryData<string, Lives, Func<Func<bool>>> Statics => new()
    {
        { "time-scale requests", Lives.Battle, () =>
            {
                // A pause and a speed are requested together, so a reset that drops just one of
                // them is caught. The engine's own time scale must return to 1 as well.
                TimeScaleArbiter.Pause(new object());
                TimeScaleArbiter.SetPlayerSpeed(2);
                return () => !TimeScaleArbiter.IsPaused && TimeScaleArbiter.PlayerSpeed == 1 && Time.TimeScale == 1;
            }
        },
        { "battle state", Lives.Battle, () => { GameControl.instance = Asleep<GameControl>(); return () => GameControl.instance is null; } },
        { "resources of the battle", Lives.Battle, () =>
            {
                RscManager.instance = Asleep<RscManager>();
                RscManager.rscItemList.Add(new RscItem());
                return () => RscManager.instance is null && RscManager.rscItemList.Count == 0;
            }
        },
        { "spawner and units in play", Lives.Battle, () =>
            {
                // One unit is added while no spawner is set and one while there is, so units held
                // on either path have to be forgotten.
                SpawnManager.AddActiveUnit(Asleep<UnitCreep>());
                SpawnManager.instance = Asleep<SpawnManager>();
                SpawnManager.AddActiveUnit(Asleep<UnitCreep>());
                // The spawner is kept in a local because the static is null after the reset, and
                // the old spawner's own list must be emptied too.
                var spawner = SpawnManager.instance;
                return () => SpawnManager.instance is null && SpawnManager.GetActiveUnitList().Count == 0 && spawner.activeUnitList.Count == 0;
            }
        },
        { "path network", Lives.Battle, () =>
            {
                Path.individualPathList.Add(Asleep<Path>());
                Path.completePathList.Add(new List<Path>());
                return () => Path.individualPathList.Count == 0 && Path.completePathList.Count == 0;
            }
        },
        { "placement", Lives.Battle, () =>
            {
                TowerManager.instance = Asleep<TowerManager>();
                TowerManager.sInfo = new SelectInfo("test");
                TowerManager.dndCooldown = 3;
                TowerManager.lastSelectID = 4;
                // The starting values here are not the defaults of their types: the cooldown
                // starts at negative infinity and the last selection at -1. Clearing them to 0
                // would fail the check.
                return () => TowerManager.instance is null && TowerManager.sInfo is null && float.IsNegativeInfinity(TowerManager.dndCooldown) && TowerManager.lastSelectID == -1;
            }
        },
        { "selection", Lives.Battle, () => { SelectControl.selectedUnit = Asleep<UnitCreep>(); return () => SelectControl.selectedUnit is null; } },
        { "platforms handed in", Lives.Battle, () => { QelGameControl.platforms = new[] { Asleep<BuildPlatform>() }; return () => QelGameControl.platforms is null; } },
        { "perk manager", Lives.Battle, () =>
            {
                PerkManager.instance = Asleep<PerkManager>();
                PerkManager.uPIDList.Add(3);
                PerkManager.rscGainMod = 2;
                PerkManager.lifeGainOnWaveClearedMul = 0.5f;
                PerkManager.rscGainMulList = new List<float> { 2 };
                // The multiplier starts at 1 and the modifier at 0, so a reset cannot simply zero
                // them both.
                return () => PerkManager.instance is null && PerkManager.uPIDList.Count == 0 && PerkManager.rscGainMod == 0
                    && PerkManager.lifeGainOnWaveClearedMul == 1 && PerkManager.rscGainMulList.Count == 0;
            }
        },
        { "revive offer", Lives.Battle, () =>
            {
                PopupRevive.instance = Asleep<PopupRevive>();
                PopupRevive.showing = true;
                return () => PopupRevive.instance is null && !PopupRevive.showing;
            }
        },
        { "battle interface", Lives.Battle, () =>
            {
                UICountdown.instance = Asleep<UICountdown>();
                UIControl.instance = Asleep<UIControl>();
                return () => UICountdown.instance is null && UIControl.instance is null;
            }
        },
        { "design agent", Lives.Battle, () =>
            {
                GameDesign.GdAgent.OnDamageInstance = (_, _) => { };
                GameDesign.GdAgent._instance = Asleep<GameDesign.GdAgent>();
                return () => GameDesign.GdAgent.OnDamageInstance is null && GameDesign.GdAgent._instance is null;
            }
        },
        { "listeners of the event hub", Lives.Player, () =>
            {
                _heard = 0;
                Tarnak.onGameOverE += _ => _heard++;
                return () =>
                {
                    // The check raises the event itself and sees whether the listener still
                    // answers. It thus has a side effect: once the listener was heard, the count
                    // stays above 0 until the row is arranged again.
                    Tarnak.OnGameOver(true);
                    return _heard == 0;
                };
            }
        },
        { "static announcements", Lives.Player, () =>
            {
                QelGameControl.OnLastWaveStart = () => { };
                CameraControl.OnAnimComplete = () => { };
                return () => QelGameControl.OnLastWaveStart is null && CameraControl.OnAnimComplete is null;
            }
        },
        { "design tables", Lives.Run, () =>
            {
                var tables = Tables.Instance;
                // Tables.Instance hands out the same object until it is dropped, so a different
                // reference shows that the tables were let go.
                return () => !ReferenceEquals(tables, Tables.Instance);
            }
        },
        { "databases", Lives.Run, () =>
            {
                RscDB.instance = Asleep<RscDB>();
                DamageTableDB.instance = Asleep<DamageTableDB>();
                EffectDB.instance = Asleep<EffectDB>();
                TowerDB.instance = Asleep<TowerDB>();
                TowerDB.label = new[] { "0 - Mg" };
                CreepDB.instance = Asleep<CreepDB>();
                PerkDB.instance = Asleep<PerkDB>();
                // The label starts as an empty array and not as null, so its length is checked.
                return () => RscDB.instance is null && DamageTableDB.instance is null && EffectDB.instance is null
                    && TowerDB.instance is null && TowerDB.label.Length == 0 && CreepDB.instance is null && PerkDB.instance is null;
            }
        },
        { "damage table", Lives.Run, () =>
            {
                DamageTable.init = true;
                DamageTable.armorTypeList.Add(new ArmorType());
                DamageTable.damageTypeList.Add(new DamageType());
                return () => !DamageTable.init && DamageTable.armorTypeList.Count == 0 && DamageTable.damageTypeList.Count == 0;
            }
        },
        { "power weights", Lives.Run, () => { GameDesign.GdAgent._GdPower = new GameDesign.GdPowerVariable(); return () => GameDesign.GdAgent._GdPower is null; } },
        { "carry-over of a won level", Lives.Player, () =>
            {
                // These values must survive Reset, since a won level passes them on to the next
                // battle, but they belong to one player and go with ResetPlayer.
                RscManager.cachedList.Add(300);
                PerkManager.cachedRsc = 5;
                PerkManager.cachedPurchasedIDList.Add(2);
                PerkManager.cached = true;
                GameControl.highestLevelID = 7;
                return () => RscManager.cachedList.Count == 0 && PerkManager.cachedRsc == 0 && PerkManager.cachedPurchasedIDList.Count == 0
                    && !PerkManager.cached && GameControl.highestLevelID == 0;
            }
        },
        { "switches and hooks", Lives.Run, () =>
            {
                GameControl.NeverDie = true;
                PopupRevive.showHandler = () => true;
                LaunchSettings.Current = new LaunchSettings { Level = 3, Speed = 50 };
                // The right side is a new object, so this relies on LaunchSettings comparing by
                // value.
                return () => !GameControl.NeverDie && PopupRevive.showHandler is null
                    && LaunchSettings.Current == new LaunchSettings();
            }
        },
        { "profile", Lives.Player, () =>
            {
                var profile = UserData.CreateProfileObject();
                // Forgetting the reference is not enough: the profile's object must be destroyed
                // as well.
                return () => !UserData.HasInstance && profile.IsDestroyed;
            }
        },
        { "managers kept across scenes", Lives.Player, () =>
            {
                TutorialManager.instance = Asleep<TutorialManager>();
                return () => TutorialManager.instance is null;
            }
        },
        { "where the game stands between scenes", Lives.Run, () =>
            {
                BaseScene.currentSceneName = SceneName.GameScene;
                SplashScene.isLoaded = true;
                UIActionQueue.pendingAction = MissionID.Spend_Gem;
                MenuScene.OnMenuPanelChangedAction = _ => { };
                // The start is the splash scene and no pending action, so a reset has to write
                // these values back.
                return () => BaseScene.currentSceneName == SceneName.SplashScene && !SplashScene.isLoaded
                    && UIActionQueue.pendingAction == MissionID.None && MenuScene.OnMenuPanelChangedAction is null;
            }
        },
    };

    [Theory]
    [MemberData(nameof(Statics))]
    public void A_new_battle_forgets_what_was_per_battle_a_new_player_what_was_theirs_and_a_fresh_run_everything(string what, Lives lives, Func<Func<bool>> arrange)
    {
        // The row is arranged again before each of the three resets, because the one before may
        // already have cleared it.
        var fresh = arrange();
        // Guards against an empty row: if arranging changed nothing, the checks after the resets
        // would prove nothing.
        Assert.False(fresh(), what + " was not changed by the test");
        BattleStatics.Reset();
        // Comparing two booleans tests both directions. For a Battle row the check must answer
        // true; for the design tables, a Run row, both sides are false, so clearing them here
        // would fail.
        Assert.True(fresh() == (lives == Lives.Battle), what + (lives == Lives.Battle ? " outlived the battle" : " did not outlive the battle"));

        fresh = arrange();
        BattleStatics.ResetPlayer();
        // Battle and Player rows must be back at their start here, and Run rows must still be
        // changed.
        Assert.True(fresh() == (lives <= Lives.Player), what + (lives <= Lives.Player ? " outlived the player" : " did not outlive the player"));

        fresh = arrange();
        BattleStatics.ResetRun();
        Assert.True(fresh(), what + " outlived the run");
    }
}
