using Varn.Engine;

namespace Varn;

public static partial class MapBuilder
{
    /// <summary>
    /// Checks that every map file loads and that every level of the level table finds its map with a platform
    /// for each entry of its tower set and a path for each path index of its waves. Answers the problems, each
    /// naming the file or level and the field; logs each as an error.
    /// </summary>
    public static List<string> CheckAll(MapTable? levels)
    {
        var problems = new List<string>();
        var maps = new Dictionary<string, BattleMap?>(StringComparer.Ordinal);
        foreach (var name in BattleMap.AllNames())
        {
            maps[name] = TryLoad(name, problems);
        }

        foreach (var level in levels ?? (IEnumerable<LevelRecord>)Array.Empty<LevelRecord>())
        {
            string who = "Tables/Map level " + level.Id.ToString(CultureInfo.InvariantCulture);
            string name = level.PrefabMap ?? string.Empty;
            if (!maps.TryGetValue(name, out var map))
            {
                problems.Add(who + ": PrefabMap: no map file " + BattleMap.FileOf(name));
                continue;
            }

            if (map is null)
            {
                continue;
            }

            int sets = level.TowersSet.ToListString().Count;
            if (sets != map.platforms!.Count)
            {
                problems.Add(who + ": TowersSet: " + sets.ToString(CultureInfo.InvariantCulture) + " entries, but " + BattleMap.FileOf(name) + " has " + map.platforms.Count.ToString(CultureInfo.InvariantCulture) + " platforms");
            }

            int prebuilt = level.TowersPrebuilt.ToListString().Count;
            if (prebuilt > map.platforms.Count)
            {
                problems.Add(who + ": TowersPrebuilt: " + prebuilt.ToString(CultureInfo.InvariantCulture) + " entries, more than the " + map.platforms.Count.ToString(CultureInfo.InvariantCulture) + " platforms of " + BattleMap.FileOf(name));
            }

            int spawnPaths = map.SpawnPaths().Count;
            var waves = MapTable.GetSpawnerTable(level);
            foreach (var row in waves ?? (IEnumerable<WaveRecord>)Array.Empty<WaveRecord>())
            {
                if (row.PathIdx < 0 || row.PathIdx >= spawnPaths)
                {
                    problems.Add(who + ": wave " + row.WaveIdx.ToString(CultureInfo.InvariantCulture) + " PathIdx " + row.PathIdx.ToString(CultureInfo.InvariantCulture) + ": " + BattleMap.FileOf(name) + " has " + spawnPaths.ToString(CultureInfo.InvariantCulture) + " spawn paths");
                    break;
                }
            }
        }

        foreach (var p in problems)
        {
            Log.Error("Map check: " + p);
        }

        return problems;
    }

    private static BattleMap? TryLoad(string name, List<string> problems)
    {
        try
        {
            return BattleMap.Load(name);
        }
        catch (BattleMapException ex)
        {
            problems.Add(ex.Message);
            return null;
        }
        catch (Exception ex)
        {
            // A fault of the loader itself must not stop the start: the map is left out like any bad map.
            problems.Add(BattleMap.FileOf(name) + ": (file): could not be checked: " + ex.GetType().Name + ": " + ex.Message);
            return null;
        }
    }
}
