namespace Varn.Game.Tests.Battle;

/// <summary>A battle with life, one resource type, a spawner and pooled creeps on hand-built paths.</summary>
public abstract class CreepTest : BattleTest
{
    protected const float Step = 0.02f;

    protected GameControl Game { get; private set; } = null!;

    protected SpawnManager Spawner { get; private set; } = null!;

    protected void StartBattle(int life = 10)
    {
        Catalogue(true);
        new GameObject("RscManager").AddComponent<RscManager>();
        Game = new GameObject("GameControl").AddComponent<GameControl>();
        Game.life = life;
        Game.lifeCap = life;
        Spawner = new GameObject("Spawner").AddComponent<SpawnManager>();
        SpawnManager.instance = Spawner;
        GameControl.StartGame();
    }

    protected static Path MakePath(string name, params (float x, float z)[] pts)
    {
        var p = new GameObject(name).AddComponent<Path>();
        foreach (var (x, z) in pts)
        {
            var t = new GameObject("wp").Transform;
            t.Position = new Vector3(x, 0, z);
            p.waypointTList.Add(t);
        }

        return p;
    }

    /// <summary>A creep template walking at the given speed, without path offset unless told.</summary>
    protected static UnitCreep Template(string name, float speed = 4, float hpFactor = 1, Action<UnitCreep>? setup = null)
    {
        var go = Templates.Create(name, g =>
        {
            var c = g.AddComponent<UnitCreep>();
            c.unitName = name;
            c.statsList[0].speed = speed;
            c.statsList[0].hp = hpFactor;
            c.pathOffsetMode = UnitCreep._PathOffsetMode.None;
            c.faceTravelingDir = false;
            setup?.Invoke(c);
        });
        return go.GetComponent<UnitCreep>()!;
    }

    /// <summary>A creep out of the pool set up at the start of the path, as a wave would.</summary>
    protected static UnitCreep Spawn(UnitCreep template, Path path, float spread = 0, int waveIdx = 0)
    {
        var obj = ObjectPoolManager.Spawn(template.GameObject, path.GetSpawnPoint(), Quaternion.Identity)!;
        var creep = obj.GetComponent<UnitCreep>()!;
        creep.ResetHP();
        creep.ResetSH();
        creep.ResetSpeed();
        creep.ResetRscGainOnDestroy();
        creep.Init(waveIdx, path, -1, -1, true, false, null, null, spread);
        SpawnManager.AddActiveUnit(creep);
        return creep;
    }

    /// <summary>Moves the creep by whole fixed steps; answers how many ran before the condition held.</summary>
    protected static int MoveUntil(UnitCreep creep, Func<bool> done, int maxSteps = 5000)
    {
        for (int i = 1; i <= maxSteps; i++)
        {
            creep.Move(Step);
            if (done())
            {
                return i;
            }
        }

        throw new Xunit.Sdk.XunitException("the creep never got there");
    }
}
