/*
 * Checks the parts of GameControl that reach past its own numbers: scene moves, spawner set-up and
 * the main base's reaction to lost life. The constructor registers three small scenes and loads
 * GameScene, whose builder makes a resource manager and a controller, so a test starts with a
 * controller already in place. The static calls on GameControl then act on that battle, and the
 * tests read the result from the active scene, the log, the spawner or a recording base.
 */
namespace Varn.Game.Tests.Battle;

public sealed class GameControlSceneTests : BattleTest
{
    private sealed class RecordingBase : UnitMainBase
    {
        public int hits;

        public override void AnimPlayHit() => hits++;
    }

    /// <summary>
    /// Raised by the GameScene builder on each build; the constructor's own load accounts for the
    /// first.
    /// </summary>
    private int _battlesBuilt;

    public GameControlSceneTests()
    {
        Catalogue(true);
        SceneManager.Register("GameScene", _ =>
        {
            _battlesBuilt++;
            new GameObject("RscManager").AddComponent<RscManager>();
            var gc = new GameObject("GameControl").AddComponent<GameControl>();
            gc.nextLevelName = "Level2";
        });
        SceneManager.Register("Level2", _ => new GameObject("Level2Marker"));
        SceneManager.Register(UserData.MenuSceneName, _ => new GameObject("MenuMarker"));
        SceneManager.LoadSceneNow("GameScene");
    }

    private bool ActiveSceneIs(string name) => SceneManager.GetActiveScene().Name == name;

    [Theory]
    [InlineData("main", "MenuScene", "load main menu")]
    [InlineData("next", "Level2", "load next level")]
    [InlineData("restart", "GameScene", "Restart level")]
    public void Scene_moves_load_their_scene_with_normal_time(string move, string scene, string log)
    {
        // A speed other than 1 is set first, so that the later check for 1 proves that the move
        // reset it.
        TimeScaleArbiter.SetPlayerSpeed(2);
        switch (move)
        {
            case "main":
                GameControl.MainMenu();
                break;
            case "next":
                GameControl.NextLevel();
                break;
            default:
                GameControl.RestartLevel();
                break;
        }

        Assert.Equal(1f, Time.TimeScale);
        Assert.Contains(log, LogLines.Messages);
        // On a restart GameScene is already the active scene, so its name alone would pass at
        // once; the second build shows that the reload took place.
        Assert.True(Host.RunUntil(() => ActiveSceneIs(scene) && (move != "restart" || _battlesBuilt == 2), 120));
    }

    [Fact]
    public void Creation_sets_up_the_spawner_with_the_starting_paths_and_numbered_waves()
    {
        var path = new GameObject("Path").AddComponent<Path>();
        foreach (var x in new[] { 0f, 10f })
        {
            var wp = new GameObject("wp").Transform;
            wp.Position = new Vector3(x, 0, 0);
            path.waypointTList.Add(wp);
        }

        var spawner = new GameObject("Spawner").AddComponent<SpawnManager>();
        spawner.waveList = new List<Wave> { new(5), new(5) };
        // The path and the spawner have to exist by now, because adding the controller is the step
        // that fills the path list and numbers the waves.
        new GameObject("GameControl2").AddComponent<GameControl>();

        Assert.Equal(new[] { path }, spawner.pathList);
        Assert.Equal(new[] { 0, 1 }, spawner.waveList.Select(w => w.waveIdx));
    }

    [Fact]
    public void The_main_base_flinches_at_every_life_lost_even_when_nothing_is_lost()
    {
        var controller = new GameObject("Level").AddComponent<QelGameControl>();
        controller.MainBase = new GameObject("Base").AddComponent<RecordingBase>();
        // The three losses give three hits: 2 lives under NeverDie, then 0, then 1. Just the last
        // one costs life, which leaves 9.
        GameControl.NeverDie = true;
        GameControl.LostLife(2);
        GameControl.NeverDie = false;
        GameControl.LostLife(0);
        GameControl.LostLife(1);

        Assert.Equal(3, ((RecordingBase)controller.MainBase).hits);
        Assert.Equal(9, GameControl.GetLife());
    }
}
