using System.Globalization;
using Varn.Tests.GameData;

namespace Varn.Game.Tests.Battle;

/// <summary>
/// Whole levels played headless on a small fixture map: the battle pieces of the game scene, the creeps and
/// towers of the game's own databases and tables, three waves and a player who builds by the clock.
/// </summary>
public sealed class ScriptedLevelTests : BattleTest
{
    private const string MapName = "ScriptedField";

    // One straight road from the gate to the base, two platforms beside it.
    private const string MapJson = """
        {
          "name": "ScriptedField",
          "world": 0,
          "camera": { "pivot": [0, 0], "pitch": 55, "yaw": 0, "distance": 30 },
          "terrain": { "size": [40, 16], "colour": "#5E9443", "border": "#3E6B30", "pathColour": "#C9A574", "pathEdgeColour": "#8A6A45", "pathWidth": 1.8, "platformColour": "#A39C8E", "background": "#8FB8D8" },
          "gates": [ { "position": [-16, 0], "heading": 90 } ],
          "paths": [ { "name": "Road", "waypoints": [[-16, 0], [16, 0]] } ],
          "platforms": [
            { "position": [-8, 2.5], "heading": 0 },
            { "position": [3, -2.5], "heading": 0 }
          ],
          "base": { "position": [16, 0], "heading": 270 }
        }
        """;

    private const int StartLife = 10;
    private const int StartCoins = 220;

    public ScriptedLevelTests()
    {
        Resources.ContentRoot = TableFixture.BuiltContent;
        GameStartup.Register();
        var map = BattleMap.Parse(BattleMap.FileOf(MapName), MapJson);
        map.Validate(BattleMap.FileOf(MapName), BattleMap.FileOf(MapName));
        Templates.Register(BattleMap.Folder + "/" + MapName, () => MapBuilder.Build(map));
        Host.FrameDelta = 1f / 30f;
    }

    /// <summary>Life and coins at one moment of a played level.</summary>
    public sealed record Tally(int Life, int Coins);

    /// <summary>How a played level went: the tally after each cleared wave and at the end.</summary>
    public sealed record Outcome(bool Won, IReadOnlyList<Tally> AfterWave, Tally End)
    {
        public float GameTime { get; init; }

        public override string ToString() =>
            (Won ? "won" : "lost") + " " + string.Join(" ", AfterWave) + " end " + End + " at " + GameTime.ToString("0.00", CultureInfo.InvariantCulture);
    }

    /// <summary>A tower the player builds: on a platform of the map, at a game time.</summary>
    public sealed record Build(float At, int Platform, ItemID Tower);

    // Grunts, then runners, then a mixed group: the wave rows of a level table.
    private static SpawnerTable Waves()
    {
        static WaveRecord Row(int wave, string creep, float delay, int count, float spacing, int coins, float next) => new()
        {
            WaveIdx = wave,
            CreepPrefabId = creep,
            Delay = delay,
            Count = count,
            Spacing = spacing,
            PathIdx = 0,
            PathOffsetRandom = 0.4f,
            RscGain = coins.ToString(CultureInfo.InvariantCulture),
            TimeToNextWave = next,
        };

        return new SpawnerTable
        {
            Row(0, "Grunt", 0, 4, 1.5f, 5, 4),
            Row(1, "Runner", 0, 6, 1f, 4, 4),
            Row(2, "Grunt", 0, 5, 1.2f, 5, 4),
            Row(2, "Brute", 3, 3, 2f, 9, 4),
        };
    }

    // Wave 0 pays 4 x 5 coins, wave 1 6 x 4, wave 2 5 x 5 + 3 x 9; every creep that gets through costs a life.
    public static TheoryData<string, Build[], Outcome> Scripts() => new()
    {
        {
            "a machine gun at once and a second one while wave 0 runs: two brutes get through",
            new[] { new Build(0, 0, ItemID.Mg_1), new Build(12, 1, ItemID.Mg_1) },
            new Outcome(true, new[] { new Tally(10, 40), new Tally(10, 64), new Tally(8, 98) }, new Tally(8, 98))
        },
        {
            "one machine gun only: wave 2 takes the last lives",
            new[] { new Build(0, 0, ItemID.Mg_1) },
            new Outcome(false, new[] { new Tally(9, 135), new Tally(6, 147) }, new Tally(0, 157))
        },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_scripted_player_ends_the_three_waves_with_exact_life_and_coins_every_time(string script, Build[] builds, Outcome expected)
    {
        var first = Play(builds);

        Assert.True(expected.Won == first.Won, script + ": " + first);
        Assert.Equal(expected.AfterWave, first.AfterWave);
        Assert.Equal(expected.End, first.End);

        using var again = new ScriptedLevelTests();
        Assert.Equal(first.ToString(), again.Play(builds).ToString());
    }

    /// <summary>Puts the battle together as the game scene does, plays the waves back to back and builds by the script.</summary>
    private Outcome Play(Build[] builds)
    {
        var group = new GameObject("TarnakGroup");
        group.SetActive(false);
        var game = group.AddComponent<GameControl>();
        var rsc = group.AddComponent<RscManager>();
        var spawner = new GameObject("SpawnManager");
        spawner.Transform.SetParent(group.Transform, false);
        var spawnManager = spawner.AddComponent<SpawnManager>();
        var towers = new GameObject("TowerManager");
        towers.Transform.SetParent(group.Transform, false);
        towers.AddComponent<TowerManager>();

        var template = Resources.Load(BattleMap.Folder + "/" + MapName)!;
        var level = EngineObject.Instantiate(template).GetComponent<LevelPrefab>()!;
        QelGameControl.platforms = level.Platforms;
        QelExtensions.LoadCsv(spawnManager, Waves(), level);
        game.life = game.lifeCap = StartLife;
        rsc.rscList[0] = StartCoins;
        group.SetActive(true);
        Host.Step();

        SpawnManager.Spawn();
        var pending = builds.OrderBy(b => b.At).ToList();
        var afterWave = new List<Tally>();
        float start = Time.GameTime;
        Tally Now() => new(game.life, rsc.rscList[0]);
        for (int frame = 0; frame < 30 * 600 && !GameControl.IsGameOver(); frame++)
        {
            while (pending.Count > 0 && Time.GameTime - start >= pending[0].At)
            {
                var build = pending[0];
                pending.RemoveAt(0);
                var tower = TowerManager.GetBuildableList().First(t => t.prefabID == TowerPrefabId(build.Tower));
                Assert.NotNull(TowerManager.BuildTower(tower, level.Platforms[build.Platform], 0, true));
            }

            Host.Step();
            while (afterWave.Count < spawnManager.waveList.Count && spawnManager.waveList[afterWave.Count].cleared)
            {
                afterWave.Add(Now());
            }
        }

        Assert.True(GameControl.IsGameOver(), "the level did not end");
        return new Outcome(game.playerWon, afterWave, Now()) { GameTime = Time.GameTime - start };
    }

    private static int TowerPrefabId(ItemID tower) => 1000 + (int)tower;
}
