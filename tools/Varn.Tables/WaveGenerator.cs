/*
 * Turns the level and map catalogues into CSV files of creep waves, one per level id. WriteAll
 * reads both catalogues completely, builds the text with Tutorial for negative ids and Campaign
 * for the rest, and finally removes level files it did not write. Both builders emit their lines
 * through Row, whose order must follow Header. The choices come from arithmetic on level id, wave
 * and group index, with no random source, so one changed constant can shift many files.
 */
using System.Globalization;
using System.Text;
using CsvHelper;
using Varn;

namespace Varn.TableTool;

/// <summary>
/// Writes the wave table of every level row of Map.csv. Deterministic: the same Map.csv and maps.csv
/// give byte-identical files. Difficulty grows with the level id: more waves, more groups per wave,
/// larger groups and newer creep kinds; every fifth level ends with a boss wave. Creep hit points need
/// no scaling here, since the game scales them with the level being played.
/// </summary>
internal static class WaveGenerator
{
    /// <summary>
    /// Row joins its values in exactly this order, so a column added or moved here must change
    /// there too.
    /// </summary>
    private const string Header = "WaveIdx,CreepPrefabId,Delay,Count,Spacing,PathIdx,PathOffsetRandom,HpOverride,RscGain,TimeToNextWave";

    // Unit names of Creep.csv with their hit-point factor, coins per kill and the first level they appear on.
    private static readonly CreepKind[] Roster =
    {
        new("Grunt", 1.0f, 5, 0),
        new("Runner", 0.6f, 4, 2),
        new("Bat", 0.8f, 6, 5),
        new("Brute", 2.2f, 9, 8),
        new("Blob", 1.6f, 8, 12),
        new("Shellback", 3.5f, 12, 16),
        new("Shaman", 1.4f, 8, 20),
        new("Wyvern", 2.0f, 10, 25),
        new("Wraith", 1.0f, 7, 30),
    };

    /// <summary>
    /// Both catalogues are read before the first write, so a missing file or a bad number throws
    /// while the folder's files are still untouched. Returns the number of distinct file names.
    /// </summary>
    public static int WriteAll(string contentRoot)
    {
        var tables = System.IO.Path.Combine(contentRoot, TableCompiler.SourceFolder);
        var paths = ReadMapPaths(System.IO.Path.Combine(tables, TableCompiler.MapCatalogueFile));
        var levels = ReadLevels(System.IO.Path.Combine(tables, "Map.csv"));
        var folder = System.IO.Path.Combine(tables, "Levels");
        Directory.CreateDirectory(folder);

        var written = new HashSet<string>(StringComparer.Ordinal);
        foreach (var level in levels)
        {
            // A map missing from the catalogue, or listed with fewer than one path, counts as one
            // path; Campaign takes a remainder by this number, so it must not be 0.
            int pathCount = paths.TryGetValue(level.PrefabMap, out int p) ? Math.Max(p, 1) : 1;
            // The file name comes from the address the game's Tables class gives for the level;
            // the prefix is cut by length, so the address has to begin with that folder.
            var name = Tables.GetLevelWaveAddress(level.Id)["Tables/Levels/".Length..] + ".csv";
            var text = level.Id < 0 ? Tutorial(level.Id) : Campaign(level, pathCount);
            // UTF-8 without a byte order mark, which would otherwise sit in front of the first
            // header name.
            File.WriteAllText(System.IO.Path.Combine(folder, name), text, new UTF8Encoding(false));
            written.Add(name);
        }

        // Files of levels no longer in Map.csv go away here; a hand-made file matching this
        // pattern is deleted as well.
        foreach (var file in Directory.GetFiles(folder, "level_*.csv"))
        {
            if (!written.Contains(System.IO.Path.GetFileName(file)))
            {
                File.Delete(file);
            }
        }

        return written.Count;
    }

    private static string Campaign(Level level, int pathCount)
    {
        int id = level.Id;
        // Integer division: ids 0 to 8 get 5 waves, 9 to 17 get 6, and id 45 gets 10.
        int waves = 5 + (id / 9);
        // Roster is sorted by first level, so the last entry is the newest kind. Grunt starts at
        // level 0, which keeps the array from being empty and the remainders below valid.
        var available = Roster.Where(c => c.FromLevel <= id).ToArray();
        var rows = new StringBuilder(Header).Append('\n');
        for (int w = 0; w < waves; w++)
        {
            // Waves 0 and 1 have one group, 2 to 5 two and later ones three; from id 45 on, waves
            // from index 4 get one more.
            int groups = 1 + (w >= 2 ? 1 : 0) + (w >= 6 ? 1 : 0) + (id >= 45 && w >= 4 ? 1 : 0);
            float next = 10 + w;
            // At id 12 five kinds are open. The first group takes index 4 - (12 % 3) = 4, Blob, in
            // wave 0, then index 3, Brute, in wave 1 and index 2, Bat, in wave 2.
            for (int j = 0; j < groups; j++)
            {
                // The first group of a wave favours the newest kinds; later groups mix in the older ones.
                var kind = j == 0
                    ? available[Math.Max(0, available.Length - 1 - ((w + id) % Math.Min(3, available.Length)))]
                    : available[((w * 3) + (j * 5) + id) % available.Length];
                int size = 4 + w + (id / 10);
                // Tougher kinds come in smaller numbers: at id 12, wave 0 has size 5, and Blob
                // with factor 1.6 gives 5 / 1.26, rounded to 4.
                int count = Math.Max(1, (int)MathF.Round(size / MathF.Sqrt(kind.Hp)));
                // Tougher kinds also walk further apart: Blob gets 0.6 + 0.64 = 1.24, and
                // Shellback at 3.5 lands on the upper limit of 2.
                float spacing = Math.Clamp(0.6f + (0.4f * kind.Hp), 0.6f, 2f);
                Row(rows, w, kind.Name, j * 3.5f, count, spacing, (w + j) % pathCount, kind.Coins, next);
            }

            // Ids count from 0, so the fifth level of a block is 4, 9, 14 and so on.
            if (w == waves - 1 && id % 5 == 4)
            {
                // Ids 29 and 59 get the Titan whatever the map. Otherwise map 1 gets the Wyrm, map
                // 2 switches between the two (id 9 Wyrm, id 14 Golem) and other maps get the
                // Golem.
                string boss = id % 30 == 29 ? "Boss_Titan" : (level.MapId == 1 || (level.MapId == 2 && id / 5 % 2 == 1)) ? "Boss_Wyrm" : "Boss_Golem";
                // The boss follows one group gap after the last group and takes path 0, which
                // exists even on a map with one path.
                Row(rows, w, boss, groups * 3.5f, 1, 1f, 0, boss == "Boss_Titan" ? 120 : 60, next);
            }
        }

        return rows.ToString();
    }

    // Short and gentle: grunts only, runners in the last tutorial level.
    private static string Tutorial(int id)
    {
        var rows = new StringBuilder(Header).Append('\n');
        for (int w = 0; w < 3; w++)
        {
            Row(rows, w, "Grunt", 0f, 3 + w, 1.2f, 0, 5, 12f);
            // Tutorial ids count downwards, so this means id -3 or lower, and just the third wave.
            if (id <= -3 && w == 2)
            {
                Row(rows, w, "Runner", 4f, 3, 0.8f, 0, 4, 12f);
            }
        }

        return rows.ToString();
    }

    /// <summary>
    /// Values are joined without quoting, so a creep name must not contain a comma. The fixed 0.4
    /// and 0 fill PathOffsetRandom and HpOverride.
    /// </summary>
    private static void Row(StringBuilder rows, int wave, string creep, float delay, int count, float spacing, int path, int coins, float next)
    {
        rows.Append(string.Join(
            ',',
            wave.ToString(CultureInfo.InvariantCulture),
            creep,
            F(delay),
            count.ToString(CultureInfo.InvariantCulture),
            F(spacing),
            path.ToString(CultureInfo.InvariantCulture),
            F(0.4f),
            "0",
            coins.ToString(CultureInfo.InvariantCulture),
            F(next))).Append('\n');
    }

    /// <summary>
    /// Seven significant digits hide float rounding noise, and the invariant culture keeps a
    /// decimal comma from splitting a cell.
    /// </summary>
    private static string F(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    private static List<Level> ReadLevels(string path)
    {
        var levels = new List<Level>();
        foreach (var row in ReadRows(path))
        {
            levels.Add(new Level(
                int.Parse(row["Id"], CultureInfo.InvariantCulture),
                int.Parse(row["MapId"], CultureInfo.InvariantCulture),
                row["PrefabMap"]));
        }

        return levels;
    }

    /// <summary>
    /// A map listed twice keeps its last row. Names match by exact case with PrefabMap in Map.csv.
    /// </summary>
    private static Dictionary<string, int> ReadMapPaths(string path)
    {
        var paths = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var row in ReadRows(path))
        {
            paths[row["PrefabMap"]] = int.Parse(row["Paths"], CultureInfo.InvariantCulture);
        }

        return paths;
    }

    private static IEnumerable<Dictionary<string, string>> ReadRows(string path)
    {
        // With HasHeader off the reader hands over the header line as an ordinary row, which the
        // loop keeps as column names.
        using var csv = CsvReader.FromText(File.ReadAllText(path), new CsvReaderOptions { HasHeader = false });
        string[]? header = null;
        while (csv.Read())
        {
            var cells = new string[csv.FieldCount];
            for (int i = 0; i < cells.Length; i++)
            {
                cells[i] = csv.GetString(i);
            }

            if (header is null)
            {
                header = cells;
                continue;
            }

            var row = new Dictionary<string, string>(StringComparer.Ordinal);
            // Cells beyond the header are dropped; a short row lacks its last keys, so looking one
            // of them up throws.
            for (int i = 0; i < header.Length && i < cells.Length; i++)
            {
                row[header[i]] = cells[i];
            }

            yield return row;
        }
    }

    /// <summary>
    /// Hp shapes only group size and spacing and is not written to the file.
    /// </summary>
    private sealed record CreepKind(string Name, float Hp, int Coins, int FromLevel);

    private sealed record Level(int Id, int MapId, string PrefabMap);
}
