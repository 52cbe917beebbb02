/*
 * Damages content and save files at random and checks how the loaders take them. A test draws
 * cases, one target file plus a few edits, and samples them through Watched, which runs the
 * sampling on a worker thread and polls a CaseWatch for the time and memory limits. For a case the
 * lambda calls begin first, then a method that mutates the file, runs the loader and returns a
 * short outcome, which CsCheck counts and Report prints. Cases overwrite the same files on disk,
 * so they run on a single thread, and a case restores or rewrites what it needs.
 */
using System.Globalization;
using System.Diagnostics;
using System.Runtime.ExceptionServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using CsCheck;
using Varn.Game.Tests.Level;
using Varn.Testing;
using Xunit.Abstractions;

namespace Varn.Tests.GameData;

/// <summary>
/// Map files, save files and tables damaged the way a content author, a careless user or a bad disk would,
/// fed to the loaders the game uses: each is refused with a message or loaded, nothing escapes as an
/// exception, and no case takes longer than <see cref="CaseTimeLimit"/> or holds more than
/// <see cref="CaseMemoryLimit"/>. The normal test run tries a few hundred cases; VARN_MUTATION_SCALE=N tries N
/// times as many and VARN_MUTATION_SEED replays a run (tools/mutate-inputs.sh). Each test writes how its
/// cases ended to the test output.
/// </summary>
public sealed class MutatedInputTests : LevelControlTest
{
    // Generous: every case takes milliseconds. These catch a hang or a build that fills memory, nothing finer.
    private static readonly TimeSpan CaseTimeLimit = TimeSpan.FromSeconds(20);
    /// <summary>
    /// 1 &lt;&lt; 30 bytes is 1024 MB, compared with the growth since the case began and not with
    /// the size of the process.
    /// </summary>
    private const long CaseMemoryLimit = 1L << 30;

    /// <summary>
    /// Sorted because the file system promises no order: a replayed seed draws an index, and the
    /// index must name the same map again.
    /// </summary>
    private static readonly string[] MapNames = Directory.GetFiles(System.IO.Path.Combine(TableFixture.BuiltContent, BattleMap.Folder), "*.json")
        .Select(System.IO.Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToArray()!;

    /// <summary>
    /// Top-level fields that an outcome may name. A name outside this set, such as one changed by a
    /// flipped character, is counted as "an unknown field", so the summary does not grow a line for
    /// each odd spelling.
    /// </summary>
    private static readonly HashSet<string> Sections = new(StringComparer.Ordinal) { "name", "world", "layout", "cameraSize169", "terrain", "camera", "gates", "paths", "platforms", "base", "scenery" };

    /// <summary>
    /// Values around the limits of the number types: 3.4e38 still fits a float and 1e300 does not,
    /// while 2147483648 and -2147483649 lie one past either end of an int.
    /// </summary>
    private static readonly double[] HugeNumbers = { 1e30, -1e30, 3.4e38, -3.4e38, 1e300, 2147483648, -2147483649, 65536 };
    /// <summary>
    /// 1e-30 and -1e-30 are not zero, so they pass a test for exactly zero but still make a
    /// vanishing size or an enormous quotient.
    /// </summary>
    private static readonly double[] SmallNumbers = { 0, -1, 1e-30, -1e-30, -0.5, 0.5 };
    /// <summary>
    /// Written over four bytes by ByteEdit.Int32. 0x7FFFFFF0 is 15 below int.MaxValue, so it is a
    /// valid positive number that overflows as soon as 16 is added.
    /// </summary>
    private static readonly int[] ExtremeInts = { int.MaxValue, int.MinValue, -1, 0, 0x7FFFFFF0, 1 << 20 };

    // Edits of the text almost always give JSON that does not parse, which the reader refuses at once; they
    // come less often so that more cases reach the checks of the fields.
    private static readonly Gen<MapEdit> MapEdits = Gen.Frequency(
        Enum.GetValues<MapEdit>().Select(k => (k is MapEdit.Cut or MapEdit.FlipCharacter ? 1 : 6, k)).ToArray());

    private readonly ITestOutputHelper _output;

    public MutatedInputTests(ITestOutputHelper output)
    {
        _output = output;
    }

    /// <summary>
    /// Unset, unparsable, zero and negative values count as 1. A scale of 4 makes the map test run
    /// 150 * 4 = 600 cases.
    /// </summary>
    private static int Scale => int.TryParse(Environment.GetEnvironmentVariable("VARN_MUTATION_SCALE"), out int n) && n > 0 ? n : 1;

    /// <summary>
    /// An empty variable counts as unset; with null CsCheck picks a seed of its own.
    /// </summary>
    private static string? Seed => Environment.GetEnvironmentVariable("VARN_MUTATION_SEED") is { Length: > 0 } s ? s : null;

    /// <summary>
    /// Cut and FlipCharacter change the written text, the others the parsed tree. By the weights in
    /// MapEdits, 48 of 50 draws are edits of the tree.
    /// </summary>
    private enum MapEdit
    {
        Null,
        Huge,
        Small,
        WrongKind,
        Remove,
        Repeat,
        UnknownField,
        Relink,
        Cut,
        FlipCharacter,
    }

    /// <summary>
    /// Edits for binary files, both saves and tables. Gen.Enum draws them with equal weight, unlike
    /// the map edits.
    /// </summary>
    private enum ByteEdit
    {
        Flip,
        Set,
        Insert,
        Delete,
        Cut,
        Int32,
    }

    /// <summary>
    /// Applies one to four edits to one map per case. A BattleMapException is the one accepted
    /// failure; another exception fails the test.
    /// </summary>
    [Fact]
    public void A_mutated_map_file_is_refused_with_its_file_and_field_or_loads_and_builds()
    {
        // Where and Amount are raw numbers that the mutator reduces with %, so the same draw works
        // for a file of any size. The limit of 5000 on Amount also bounds how many copies one
        // Repeat adds.
        var gen = Gen.Select(
            Gen.Int[0, MapNames.Length - 1],
            Gen.Select(MapEdits, Gen.Int[0, 1 << 20], Gen.Int[0, 5000], (kind, where, amount) => new Edit<MapEdit>(kind, where, amount)).Array[1, 4],
            (map, edits) => new Case<MapEdit>(MapNames[map], edits));
        var summary = new List<string>();
        Watched(begin => gen.Sample(
            c =>
            {
                // Must come before the load, since it restarts the clock and the memory baseline
                // and sets the description a failure shows.
                begin(c.ToString());
                return LoadMutatedMap(c);
            },
            writeLine: summary.Add,
            seed: Seed,
            iter: 150 * Scale,
            threads: 1,
            print: c => c.ToString()));
        // Reached only when Watched returns normally, so a failed run prints no summary.
        Report(summary);
    }

    /// <summary>
    /// Checks two starts in a row per case: the first on the damaged files, the second on whatever
    /// the first left behind.
    /// </summary>
    [Fact]
    public void A_mutated_save_file_is_kept_aside_with_an_error_or_loads_and_the_next_start_reads_what_was_written()
    {
        // Taken once, before the first case, because the cases delete and rewrite the data folder.
        var seeds = ProfileFiles();
        var files = seeds.Keys.Order(StringComparer.Ordinal).ToArray();
        var gen = Gen.Select(
            Gen.Int[0, files.Length - 1],
            Gen.Select(Gen.Enum<ByteEdit>(), Gen.Int[0, 1 << 20], Gen.Int[0, 255], (kind, where, amount) => new Edit<ByteEdit>(kind, where, amount)).Array[1, 6],
            (file, edits) => new Case<ByteEdit>(files[file], edits));
        var summary = new List<string>();
        Watched(begin => gen.Sample(
            c =>
            {
                begin(c.ToString());
                return StartWithMutatedSave(c, seeds);
            },
            writeLine: summary.Add,
            seed: Seed,
            iter: 50 * Scale,
            threads: 1,
            print: c => c.ToString()));
        Report(summary);
    }

    /// <summary>
    /// Damages one binary table per case and then plays level 0 with it, so that code using the
    /// decoded values runs as well as the decoder.
    /// </summary>
    [Fact]
    public void A_mutated_table_file_is_refused_with_its_address_or_loads_and_a_battle_sets_up_without_an_exception()
    {
        // An address is the path below Binary without its extension, such as "Tables/Tower".
        // GetFiles looks only at the top of the folder, so the wave table of level 0, the level
        // the cases play, is added by hand. An address listed twice would make ToDictionary throw
        // below.
        var tables = Directory.GetFiles(System.IO.Path.Combine(ContentDir, "Binary", "Tables"), "*.bytes")
            .Select(f => "Tables/" + System.IO.Path.GetFileNameWithoutExtension(f))
            .Append(Tables.GetLevelWaveAddress(0))
            .Order(StringComparer.Ordinal)
            .ToArray();
        var seeds = tables.ToDictionary(t => t, t => File.ReadAllBytes(BinaryFile(t)));
        var gen = Gen.Select(
            Gen.Int[0, tables.Length - 1],
            Gen.Select(Gen.Enum<ByteEdit>(), Gen.Int[0, 1 << 20], Gen.Int[0, 255], (kind, where, amount) => new Edit<ByteEdit>(kind, where, amount)).Array[1, 4],
            (table, edits) => new Case<ByteEdit>(tables[table], edits));
        var summary = new List<string>();
        Watched(begin => gen.Sample(
            c =>
            {
                begin(c.ToString());
                return PlayWithMutatedTable(c, seeds);
            },
            writeLine: summary.Add,
            seed: Seed,
            iter: 25 * Scale,
            threads: 1,
            print: c => c.ToString()));
        Report(summary);
    }

    /// <summary>
    /// Damages one CSV source per case and compiles the whole set; what compiles cleanly must also
    /// decode with the game's own table classes.
    /// </summary>
    [Fact]
    public void A_mutated_table_source_is_refused_with_file_row_and_column_or_compiles_to_tables_that_decode()
    {
        // Paths are kept relative to this folder and with forward slashes, so that the Levels
        // filter and the sort give the same result on each platform. Of the level files only level
        // 0 is damaged.
        var root = System.IO.Path.Combine(ContentDir, TableCompiler.SourceFolder);
        var sources = Directory.GetFiles(root, "*.csv", SearchOption.AllDirectories)
            .Select(f => System.IO.Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.StartsWith("Levels/", StringComparison.Ordinal) || f == "Levels/level_0000.csv")
            .Order(StringComparer.Ordinal)
            .ToArray();
        var seeds = sources.ToDictionary(s => s, s => File.ReadAllText(System.IO.Path.Combine(root, s)));
        // Amount goes up to 1 << 20 here, not 255, because HugeCell uses it as a length.
        var gen = Gen.Select(
            Gen.Int[0, sources.Length - 1],
            Gen.Select(Gen.Enum<CellEdit>(), Gen.Int[0, 1 << 20], Gen.Int[0, 1 << 20], (kind, where, amount) => new Edit<CellEdit>(kind, where, amount)).Array[1, 3],
            (file, edits) => new Case<CellEdit>(sources[file], edits));
        var summary = new List<string>();
        Watched(begin => gen.Sample(
            c =>
            {
                begin(c.ToString());
                return CompileMutatedSource(c, root, seeds);
            },
            writeLine: summary.Add,
            seed: Seed,
            iter: 30 * Scale,
            threads: 1,
            print: c => c.ToString()));
        Report(summary);
    }

    // ---- maps ------------------------------------------------------------------------------------------

    private string LoadMutatedMap(Case<MapEdit> c)
    {
        string file = System.IO.Path.Combine(ContentDir, BattleMap.FileOf(c.Target));
        // The seed comes from the built content, while the damaged text goes to ContentDir, where
        // the loader reads it.
        string seed = File.ReadAllText(System.IO.Path.Combine(TableFixture.BuiltContent, BattleMap.FileOf(c.Target)));
        File.WriteAllText(file, MutateMap(seed, c.Edits));
        try
        {
            BattleMap map;
            try
            {
                map = BattleMap.Load(c.Target);
            }
            catch (BattleMapException ex)
            {
                // Once this holds, the outcome is shortened so that cases group:
                // "$.paths[0].waypoints" becomes "refused as JSON in paths", a bare "$" becomes
                // "the file", and a field like "paths[3].next" loses its index and becomes
                // "paths[].next".
                Assert.False(string.IsNullOrEmpty(ex.File) || string.IsNullOrEmpty(ex.Field) || string.IsNullOrEmpty(ex.Problem), "a refusal without file, field or problem: " + ex.Message);
                // the reader names the place in the text ("$.paths[0].waypoints"), the checks the field
                return ex.Field.StartsWith('$')
                    ? "refused as JSON in " + (Regex.Match(ex.Field, @"^\$\.?([A-Za-z0-9]+)").Groups[1].Value is { Length: > 0 } top ? (Sections.Contains(top) ? top : "an unknown field") : "the file")
                    : "refused: " + Regex.Replace(ex.Field, @"\[\d+\]", "[]");
            }

            // a map that loads builds, and its routes can be listed
            var root = MapBuilder.Build(map);
            // Runs after the build, because the routes are listed from the map that now stands;
            // the map is destroyed only once they have been checked.
            Path.Init();
            Assert.NotEmpty(Path.completePathList);
            EngineObject.DestroyImmediate(root);
            return "loaded";
        }
        finally
        {
            // Runs on refusal, success and failed assertion alike, so the next case starts from an
            // undamaged map.
            File.WriteAllText(file, seed);
        }
    }

    /// <summary>
    /// Returns the seed with the edits applied, tree edits before text edits whatever their order
    /// in the case. An edit works on the result of the ones before it, so each step has to cope
    /// with sections already removed, nulled or of the wrong kind.
    /// </summary>
    private static string MutateMap(string seed, Edit<MapEdit>[] edits)
    {
        // Comments and trailing commas are accepted here but not written back, so the loader sees
        // plain JSON even where the map source has them.
        var root = JsonNode.Parse(seed, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })!;

        // edits of the tree first, then of the text
        foreach (var e in edits.Where(e => e.Kind is not (MapEdit.Cut or MapEdit.FlipCharacter)))
        {
            // a section of the file first (scenery would otherwise take most edits), then a value inside it
            var sections = root.AsObject().Select(p => p.Key).ToList();
            // Earlier Remove edits may have emptied the file, and % 0 would throw. Text edits
            // still follow.
            if (sections.Count == 0)
            {
                break;
            }

            string section = sections[e.Where % sections.Count];
            // The section itself is the first candidate, so the list is never empty even when an
            // earlier edit set the section to null. Key is set for an entry of an object, Index
            // for an entry of a list.
            var nodes = new List<(JsonNode Parent, string? Key, int Index, JsonNode? Node)> { (root, section, -1, root[section]) };
            if (root[section] is { } inside)
            {
                Collect(inside, nodes);
            }

            // One number picks twice: with 11 sections, Where = 25 gives section 25 % 11 = 3 and,
            // inside it, candidate 25 / 11 = 2.
            var (parent, key, index, node) = nodes[(e.Where / sections.Count) % nodes.Count];
            switch (e.Kind)
            {
                case MapEdit.Null:
                    Put(parent, key, index, null);
                    break;
                case MapEdit.Huge:
                    Put(parent, key, index, JsonValue.Create(HugeNumbers[e.Amount % HugeNumbers.Length]));
                    break;
                case MapEdit.Small:
                    Put(parent, key, index, JsonValue.Create(SmallNumbers[e.Amount % SmallNumbers.Length]));
                    break;
                case MapEdit.WrongKind:
                    // The replacement can match the expected kind by chance, for example a list
                    // where a list belongs; such a case may simply load.
                    Put(parent, key, index, (e.Amount % 5) switch
                    {
                        0 => JsonValue.Create("x"),
                        1 => JsonValue.Create(true),
                        2 => new JsonArray(),
                        3 => new JsonObject(),
                        _ => new JsonArray(1, 2, 3),
                    });
                    break;
                case MapEdit.Remove:
                    if (parent is JsonObject o)
                    {
                        o.Remove(key!);
                    }
                    else
                    {
                        parent.AsArray().RemoveAt(index);
                    }

                    break;
                case MapEdit.Repeat:
                    // the entry, or the first entry of the list, many times over
                    var (list, entry) = node is JsonArray { Count: > 0 } own ? (own, own[0]) : parent is JsonArray p ? (p, node) : (null, null);
                    // The list is null when the node is neither a filled list nor an entry of one,
                    // and then nothing happens. An Amount of 0 also leaves the list as it was.
                    for (int k = 0; list is not null && k < e.Amount; k++)
                    {
                        // A JsonNode can have only one parent, so adding the entry itself again
                        // would throw; each copy has to be a clone.
                        list.Add(entry?.DeepClone());
                    }

                    break;
                // Goes into the chosen object, or else into the object that holds the chosen
                // value. A value inside a list has neither, and the edit does nothing.
                case MapEdit.UnknownField:
                    (node as JsonObject ?? parent as JsonObject)?.TryAdd("zz" + e.Amount.ToString(CultureInfo.InvariantCulture), 1);
                    break;
                case MapEdit.Relink:
                    // Ignores the chosen node and rewires one path's successors, which can make
                    // loops, dead ends and links to itself. Bit k of Amount includes path k: with
                    // four paths, Where = 7 and Amount = 5 (binary 101) give path 3 the successors
                    // 0 and 2.
                    if (root["paths"] is JsonArray { Count: > 0 } paths)
                    {
                        // An entry that is no longer an object, or has no name, yields null, which
                        // then lands in the successor list as a JSON null.
                        var names = paths.Select(q => (q as JsonObject)?["name"]?.DeepClone()).ToList();
                        var next = new JsonArray();
                        for (int k = 0; k < names.Count; k++)
                        {
                            if ((e.Amount & (1 << k)) != 0)
                            {
                                next.Add(names[k]?.DeepClone());
                            }
                        }

                        if (paths[e.Where % paths.Count] is JsonObject path)
                        {
                            path["next"] = next;
                        }
                    }

                    break;
            }
        }

        string text = root.ToJsonString();
        foreach (var e in edits.Where(e => e.Kind is MapEdit.Cut or MapEdit.FlipCharacter))
        {
            // The position may equal the length, so a cut can keep everything or, at 0, nothing;
            // the + 1 also avoids % 0 on empty text. A flip at the very end does nothing.
            // Elsewhere it XORs with 1 to 127, never 0, so the character really changes: 'a' (97)
            // with Amount 0 becomes 96.
            int at = e.Where % (text.Length + 1);
            text = e.Kind == MapEdit.Cut ? text[..at] : at < text.Length ? text[..at] + (char)(text[at] ^ (1 + (e.Amount % 127))) + text[(at + 1)..] : text;
        }

        return text;
    }

    /// <summary>
    /// Lists the values below a node depth first, a parent before its children. Null values are
    /// listed too, as they can be replaced or removed, but there is nothing in them to descend
    /// into.
    /// </summary>
    private static void Collect(JsonNode node, List<(JsonNode, string?, int, JsonNode?)> into)
    {
        if (node is JsonObject o)
        {
            foreach (var (key, value) in o.ToList())
            {
                into.Add((o, key, -1, value));
                if (value is not null)
                {
                    Collect(value, into);
                }
            }
        }
        else if (node is JsonArray a)
        {
            for (int i = 0; i < a.Count; i++)
            {
                into.Add((a, null, i, a[i]));
                if (a[i] is { } child)
                {
                    Collect(child, into);
                }
            }
        }
    }

    /// <summary>
    /// Replaces a value in place. The value must be newly made, because a node that already has a
    /// parent is rejected.
    /// </summary>
    private static void Put(JsonNode parent, string? key, int index, JsonNode? value)
    {
        if (parent is JsonObject o)
        {
            o[key!] = value;
        }
        else
        {
            parent.AsArray()[index] = value;
        }
    }

    // ---- save files ------------------------------------------------------------------------------------

    /// <summary>The files of a profile that has played a little, by name.</summary>
    private Dictionary<string, byte[]> ProfileFiles()
    {
        // Starts a real profile and saves it, so the seeds have the format the game writes. Each
        // file named below must exist by then, or reading it throws.
        var profile = UserData.CreateProfileObject();
        profile.Init();
        profile.levelDataManager.levelDatas.highestLevel = 3;
        profile.levelDataManager.Save();
        profile.itemManager[ItemID.Coin] = 250;
        profile.itemManager.Save();
        var names = new[] { ItemManager.ItemDataPath, TowerDataManager.TowerDataPath, LevelDataManager.LevelDataPath, MapDataManager.MapDataPath, SettingManager.SettingDataPath };
        var files = names.ToDictionary(n => n, n => File.ReadAllBytes(System.IO.Path.Combine(DataDir, n)));
        EngineObject.DestroyImmediate(profile.GameObject);
        return files;
    }

    private string StartWithMutatedSave(Case<ByteEdit> c, Dictionary<string, byte[]> seeds)
    {
        // Also clears the ".corrupt-" copies of earlier cases, which would otherwise make this
        // case look kept aside.
        foreach (var file in Directory.GetFiles(DataDir))
        {
            File.Delete(file);
        }

        foreach (var (name, bytes) in seeds)
        {
            // One file is damaged and the rest are intact, so an error can be traced to the
            // target.
            File.WriteAllBytes(System.IO.Path.Combine(DataDir, name), name == c.Target ? MutateBytes(bytes, c.Edits) : bytes);
        }

        using var log = Log.Capture();
        var profile = UserData.CreateProfileObject();
        profile.Init();
        EngineObject.DestroyImmediate(profile.GameObject);
        // The copy on disk decides the outcome, and the log must then agree with an error naming
        // the file. A damaged file that still reads counts as loaded; its values are not checked.
        bool keptAside = Directory.GetFiles(DataDir, c.Target + ".corrupt-*").Length > 0;
        if (keptAside)
        {
            Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(c.Target, StringComparison.Ordinal) && e.Message.Contains("unreadable", StringComparison.Ordinal));
        }

        // whatever the first start made of the files, the next start reads them
        using var next = Log.Capture();
        profile = UserData.CreateProfileObject();
        profile.Init();
        EngineObject.DestroyImmediate(profile.GameObject);
        // Holds for both outcomes: after a refusal the first start must have left files that read
        // without an error.
        Assert.DoesNotContain(next.Entries, e => e.Level == LogLevel.Error);
        return keptAside ? "kept aside" : "loaded";
    }

    /// <summary>
    /// Works on a copy, so the seed can serve later cases. A cut at 0 can leave no bytes at all;
    /// the guards then skip the edits that need existing bytes, and only Insert still has an
    /// effect.
    /// </summary>
    private static byte[] MutateBytes(byte[] seed, Edit<ByteEdit>[] edits)
    {
        var bytes = new List<byte>(seed);
        foreach (var e in edits)
        {
            int at = bytes.Count == 0 ? 0 : e.Where % bytes.Count;
            switch (e.Kind)
            {
                case ByteEdit.Flip when bytes.Count > 0:
                    // Flips a single bit: Amount = 10 gives bit 10 % 8 = 2, an XOR with 4.
                    bytes[at] ^= (byte)(1 << (e.Amount % 8));
                    break;
                case ByteEdit.Set when bytes.Count > 0:
                    bytes[at] = (byte)e.Amount;
                    break;
                case ByteEdit.Insert:
                    // Adds one to eight equal bytes, so what follows shifts: Amount = 10 inserts
                    // three bytes of value 10.
                    bytes.InsertRange(at, Enumerable.Repeat((byte)e.Amount, 1 + (e.Amount % 8)));
                    break;
                case ByteEdit.Delete when bytes.Count > 0:
                    // Removes one to eight bytes, fewer when the end of the file is closer.
                    bytes.RemoveRange(at, Math.Min(1 + (e.Amount % 8), bytes.Count - at));
                    break;
                case ByteEdit.Cut:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case ByteEdit.Int32 when bytes.Count >= 4:
                    // Moved back so that four bytes fit: in a file of 10 bytes, position 9 becomes
                    // 6.
                    at = Math.Min(at, bytes.Count - 4);
                    var value = BitConverter.GetBytes(ExtremeInts[e.Amount % ExtremeInts.Length]);
                    for (int k = 0; k < 4; k++)
                    {
                        bytes[at + k] = value[k];
                    }

                    break;
            }
        }

        return bytes.ToArray();
    }

    // ---- table files -----------------------------------------------------------------------------------

    private string BinaryFile(string address) => System.IO.Path.Combine(ContentDir, "Binary", address + ".bytes");

    private string PlayWithMutatedTable(Case<ByteEdit> c, Dictionary<string, byte[]> seeds)
    {
        File.WriteAllBytes(BinaryFile(c.Target), MutateBytes(seeds[c.Target], c.Edits));
        try
        {
            // Must come after the write and before the battle, or tables cached by an earlier case
            // could be used in place of the damaged one.
            FreshRun();
            using var log = Log.Capture();
            BuildBattle(0);
            // Ends early when the battle control is gone or set up. The result is not asserted, as
            // a battle that does not load is an accepted outcome.
            Host.RunUntil(() => !QelGameControl.HasInstance || Control.IsSetUp, 20);
            Host.RunFrames(120);
            // Finds exceptions that were caught and logged by looking for the word in the messages
            // of any level; one that is thrown out of the calls above fails the case directly.
            var thrown = log.Entries.Where(e => e.Message.Contains("Exception", StringComparison.Ordinal)).Select(e => e.Message).FirstOrDefault();
            Assert.True(thrown is null, "an exception escaped a loader: " + thrown);
            bool refused = log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains(c.Target, StringComparison.Ordinal));
            bool setUp = QelGameControl.HasInstance && Control.IsSetUp;
            return (refused ? "refused" : "read") + (setUp ? ", battle set up" : ", battle did not load");
        }
        finally
        {
            File.WriteAllBytes(BinaryFile(c.Target), seeds[c.Target]);
        }
    }

    /// <summary>Everything a run of the game reads or keeps, forgotten, as at a new start.</summary>
    private void FreshRun()
    {
        BattleStatics.ResetRun();
        // Clears the registrations, so GameStartup.Register has to come later or its work would be
        // lost.
        EngineLoop.Initialize(clearRegistrations: true);
        Resources.ClearCache();
        Tables.ResetInstance();
        GameStartup.Register();
        LaunchSettings.Current = new LaunchSettings();
        // A fixed seed keeps the battle's own random draws from varying between cases, so that a
        // replay depends on the mutation alone.
        GameRandom.InitState(1234);
    }

    // ---- table sources ---------------------------------------------------------------------------------

    private enum CellEdit
    {
        Value,
        DropHeader,
        RepeatHeader,
        DropRow,
        RaggedRow,
        Quote,
        NotUtf8,
        HugeCell,
        HeaderOnly,
    }

    /// <summary>
    /// Cells at or past the limits of a type, lists with empty parts, unknown names and stray
    /// punctuation. "1e39" is too large for a float, and "1,5" needs quoting to stay one cell,
    /// which MutateSource does.
    /// </summary>
    private static readonly string[] NastyCells =
    {
        string.Empty, "0", "-1", "-5", "100000", "2147483647", "2147483648", "-2147483649", "3e38", "1e39", "NaN", "Infinity",
        "1,5", "1;x", "x", "-1;-1", ";;", "None", "Mg_99", "Varn.Nothing", "true", "null", " ", "\"", "\u00e9\u0303",
    };

    private static string CompileMutatedSource(Case<CellEdit> c, string root, Dictionary<string, string> seeds)
    {
        string file = System.IO.Path.Combine(root, c.Target);
        try
        {
            File.WriteAllBytes(file, MutateSource(seeds[c.Target], c.Edits));
            // Takes the folder above the sources and compiles all of them, so a damaged file is
            // also checked against the intact ones.
            var result = TableCompiler.Compile(System.IO.Path.GetDirectoryName(root)!);
            Assert.All(result.Errors, e =>
            {
                Assert.StartsWith(TableCompiler.SourceFolder + "/", e.File, StringComparison.Ordinal);
                Assert.False(string.IsNullOrWhiteSpace(e.Message));
                // Matters most for HugeCell, where quoting the cell in full would print up to a
                // million digits.
                Assert.True(e.ToString().Length < 1000, "a refusal quotes too much: " + e.File + ":" + e.Row + " [" + e.Column + "] " + e.Message.Length + " characters");
            });
            if (!result.IsClean)
            {
                // Only the first error names the outcome: no row means the whole file was refused,
                // a row without a column the row, and both a single cell.
                var first = result.Errors[0];
                return "refused: " + (first.Row is null ? "file" : first.Column is null ? "row" : "cell");
            }

            // what the tool accepts, the game decodes
            foreach (var (path, bytes) in result.Outputs)
            {
                // An exception here fails the case, since the compiler reported no error for these
                // bytes.
                Decoder(path).Decode(bytes);
            }

            return "compiled";
        }
        finally
        {
            File.WriteAllText(file, seeds[c.Target]);
        }
    }

    /// <summary>
    /// Edits the lines as plain text, with lines[0] as the header, and returns bytes because one of
    /// the edits cannot be expressed as a string.
    /// </summary>
    private static byte[] MutateSource(string seed, Edit<CellEdit>[] edits)
    {
        var lines = seed.Split('\n').ToList();
        byte[]? tail = null;
        foreach (var e in edits)
        {
            // Picks a line below the header: of 5 lines, Where = 10 gives 1 + 10 % 4 = 3. When
            // only the header is left the result is 1, which the guards below reject.
            int row = 1 + (e.Where % Math.Max(1, lines.Count - 1));
            switch (e.Kind)
            {
                case CellEdit.Value when row < lines.Count:
                    var cells = lines[row].Split(',');
                    // Where picks the value as well as the row, and Amount picks the cell. The
                    // split ignores quotes, so a quoted cell with a comma counts as two.
                    cells[e.Amount % cells.Length] = NastyCells[e.Where % NastyCells.Length] is var v && v.Contains(',') ? "\"" + v + "\"" : NastyCells[e.Where % NastyCells.Length];
                    lines[row] = string.Join(',', cells);
                    break;
                case CellEdit.DropHeader:
                    var header = lines[0].Split(',').ToList();
                    // Only the header loses a cell; the rows keep theirs and no longer line up
                    // with it.
                    header.RemoveAt(e.Amount % header.Count);
                    lines[0] = string.Join(',', header);
                    break;
                case CellEdit.RepeatHeader:
                    var names = lines[0].Split(',');
                    lines[0] += "," + names[e.Amount % names.Length];
                    break;
                case CellEdit.DropRow when row < lines.Count:
                    lines.RemoveAt(row);
                    break;
                case CellEdit.RaggedRow when row < lines.Count:
                    lines[row] += ",extra";
                    break;
                case CellEdit.Quote when row < lines.Count:
                    lines[row] = lines[row].Insert(e.Amount % (lines[row].Length + 1), "\"");
                    break;
                case CellEdit.NotUtf8:
                    // Kept apart from the lines, because encoding a string as UTF-8 cannot produce
                    // invalid bytes. They are appended after the last line.
                    tail = new byte[] { 0xC3, 0x28, (byte)',', 0xFF };
                    break;
                case CellEdit.HugeCell when row < lines.Count:
                    // Puts 1 to 1,048,577 digits at the start of the second cell. A row without a
                    // comma gets them at its start, as IndexOf then gives -1.
                    lines[row] = lines[row].Insert(lines[row].IndexOf(',', StringComparison.Ordinal) + 1, new string('9', 1 + (e.Amount % (3 << 20))));
                    break;
                case CellEdit.HeaderOnly:
                    lines.RemoveRange(1, lines.Count - 1);
                    break;
            }
        }

        var bytes = System.Text.Encoding.UTF8.GetBytes(string.Join('\n', lines));
        return tail is null ? bytes : [.. bytes, .. tail];
    }

    private static IDesignTable Decoder(string outputPath)
    {
        // "Binary/Tables/Tower.bytes" becomes "Tower". A name not listed falls through to the
        // spawner table, which is how level waves are decoded, so a new kind of table needs its
        // own entry here.
        string name = outputPath["Binary/Tables/".Length..^".bytes".Length];
        return name switch
        {
            "Tower" => new TowerTable(),
            "TowerStar" => new TowerStarTable(),
            "Skill" or "SkillCreep" => new SkillTable(),
            "Creep" => new CreepTable(),
            "Effect" => new EffectTable(),
            "Ability" => new AbilityTable(),
            "Perk" => new PerkTable(),
            "Pet" => new PetTable(),
            "Map" => new MapTable(),
            "GameConfig" => new GameConfigTable(),
            _ => new SpawnerTable(),
        };
    }

    // ---- the bounds --------------------------------------------------------------------------------------

    /// <summary>
    /// Runs the cases on a thread of their own while this one watches each: a case still running after the time
    /// limit, or holding more than the memory limit, fails the test with its description. Answers the outcomes.
    /// </summary>
    private static void Watched(Action<Action<string>> run)
    {
        var watch = new CaseWatch();
        Exception? failure = null;
        using var done = new ManualResetEventSlim();
        var worker = new Thread(() =>
        {
            try
            {
                run(watch.Begin);
            }
            catch (Exception ex)
            {
                // Kept for the test's thread, since an exception that left this thread unhandled
                // would end the whole test process. It is stored before done is set, so the
                // waiting thread sees it.
                failure = ex;
            }
            finally
            {
                done.Set();
            }
        })
        {
            // A case that hangs is not stopped when the test fails; as a background thread it
            // cannot keep the process alive.
            IsBackground = true,
            Name = "mutated inputs",
        };
        worker.Start();
        // Wakes every 50 ms to check the limits, so a breach shorter than that can pass unnoticed.
        while (!done.Wait(50))
        {
            if (watch.Elapsed > CaseTimeLimit)
            {
                Assert.Fail("still loading after " + CaseTimeLimit.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s: " + watch.Current);
            }

            if (watch.MemoryGrowth > CaseMemoryLimit)
            {
                Assert.Fail("holds more than " + (CaseMemoryLimit >> 20).ToString(CultureInfo.InvariantCulture) + " MB while loading: " + watch.Current);
            }
        }

        if (failure is not null)
        {
            // Rethrows with the worker's stack trace, which a plain throw would replace.
            ExceptionDispatchInfo.Capture(failure).Throw();
        }
    }

    /// <summary>How the cases ended, one line per outcome with its count, in the test's output.</summary>
    private void Report(List<string> summary)
    {
        foreach (var line in summary)
        {
            _output.WriteLine(line);
        }
    }

    private sealed class CaseWatch
    {
        /// <summary>
        /// Zero until the first case begins; time and growth then read as zero, so drawing up the
        /// first case is not measured.
        /// </summary>
        private long _started;
        private long _baseline;
        private volatile string _current = "(none)";

        public string Current => _current;

        public TimeSpan Elapsed => Interlocked.Read(ref _started) is long s and not 0 ? Stopwatch.GetElapsedTime(s) : TimeSpan.Zero;

        /// <summary>
        /// Counts garbage not yet collected as well as live objects, because it does not force a
        /// collection.
        /// </summary>
        public long MemoryGrowth => Interlocked.Read(ref _started) == 0 ? 0 : GC.GetTotalMemory(false) - Interlocked.Read(ref _baseline);

        /// <summary>
        /// Called on the worker while the watching thread reads, hence the volatile and interlocked
        /// access. Each call restarts both measures, so the limits apply to one case and not to the
        /// whole run.
        /// </summary>
        public void Begin(string what)
        {
            _current = what;
            Interlocked.Exchange(ref _baseline, GC.GetTotalMemory(false));
            Interlocked.Exchange(ref _started, Stopwatch.GetTimestamp());
        }
    }

    private readonly record struct Edit<TKind>(TKind Kind, int Where, int Amount)
        where TKind : struct, Enum
    {
        /// <summary>
        /// Prints the raw draw, for example "Cut@12/3", and not the position it was reduced to.
        /// </summary>
        public override string ToString() => Kind + "@" + Where.ToString(CultureInfo.InvariantCulture) + "/" + Amount.ToString(CultureInfo.InvariantCulture);
    }

    private sealed record Case<TKind>(string Target, Edit<TKind>[] Edits)
        where TKind : struct, Enum
    {
        /// <summary>
        /// Needed because a record would print the array as its type name. This text identifies the
        /// case in failures and in CsCheck's report.
        /// </summary>
        public override string ToString() => Target + ": " + string.Join(", ", Edits);
    }
}
