/*
 * Builds a display scene in one pass: the stage and ground, two rows of standing creeps, the base,
 * then three walkers spawned from the pool onto a looping path. Standing creeps are only
 * instantiated and given hit points, while walkers also get the path through Init. A template that
 * comes back null is skipped, leaving a gap.
 */
using Varn.Engine;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>Every creep model on a lit field, some of them hurt, three walking a loop, and the player's base.</summary>
public static class CreepGallery
{
    public const string Name = "CreepGallery";

    public static void Build(Scene scene)
    {
        ScenePieces.Stage(new Vector3(0f, 10.5f, -15.5f), new Vector3(0f, 0.6f, 1.2f));

        Primitive.Create("Ground", PrimitiveShape.Plane, new Vector3(0, 0, 2), new Vector3(40f, 1f, 24f), new Color(0.42f, 0.60f, 0.36f));
        Primitive.Create("Path", PrimitiveShape.Cube, new Vector3(0, 0.01f, -3.2f), new Vector3(20f, 0.02f, 1.6f), new Color(0.86f, 0.76f, 0.58f));

        var names = CreepModels.CreepNames;
        for (int i = 0; i < names.Count; i++)
        {
            var template = Templates.Get(CreepModels.CreepFolder + names[i]);
            if (template == null)
            {
                continue;
            }

            // The first seven stand in front: index 6 lands at -8.4 + 6 * 2.8 = 8.4, and index 7
            // starts the back row at -8.
            bool back = i >= 7;
            int col = back ? i - 7 : i;
            float x = back ? -8f + (col * 3.2f) : -8.4f + (col * 2.8f);
            var obj = EngineObject.Instantiate(template, new Vector3(x, 0, back ? 4.6f : 0.8f), MathEx.Euler(0, 200, 0));
            var creep = obj.GetComponent<UnitCreep>()!;
            creep.faceTravelingDir = false;
            // Indexes divisible by 3 keep full health; the others get 0.55 or 0.75 of it, so index
            // 4 gets 0.35 + 0.2 * 1 = 0.55.
            creep.hp = creep.GetFullHP() * (i % 3 == 0 ? 1f : 0.35f + (0.2f * (i % 3)));
        }

        var baseTemplate = Templates.Get(CreepModels.MainBasePath);
        if (baseTemplate != null)
        {
            EngineObject.Instantiate(baseTemplate, new Vector3(8.6f, 0, -3.2f), MathEx.Euler(0, -90, 0));
        }

        var loop = new GameObject("Loop").AddComponent<Path>();
        foreach (float x in new[] { -11f, 7f })
        {
            var wp = new GameObject("wp").Transform;
            wp.Position = new Vector3(x, 0, -3.2f);
            loop.waypointTList.Add(wp);
        }

        loop.loop = true;
        loop.warpToStart = true;
        // Runs once the waypoints and loop flags are set, before a walker asks for the spawn
        // point.
        Path.Init();
        string[] walkers = { "Grunt", "Runner", "Bat" };
        for (int i = 0; i < walkers.Length; i++)
        {
            var template = Templates.Get(CreepModels.CreepFolder + walkers[i]);
            var obj = template == null ? null : ObjectPoolManager.Spawn(template, loop.GetSpawnPoint(), Quaternion.Identity);
            var creep = obj?.GetComponent<UnitCreep>();
            if (creep == null)
            {
                continue;
            }

            creep.Init(0, loop, -1, -1, true, false, null, null, 0.4f);
            // They share one spawn point, so the index spreads them along x by 0, 5 and 10.
            creep.Transform.Position += new Vector3(i * 5f, 0, 0);
        }
    }
}
