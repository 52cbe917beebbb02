/*
 * Drives the table compiler end to end: the constructor writes a full set of CSV sources into a
 * temporary folder, a test damages one or more of them, then calls Compile to inspect errors and
 * outputs or Run to check the exit code and the files on disk. The sources reference one another
 * by id, so a change to one row can break checks on another file. Tests that load tables point the
 * static Resources.ContentRoot at a folder and then reset the Tables singleton, in that order.
 * Dispose puts both back. The last tests check the built game content instead of the temporary
 * set.
 */
using System.Text;
using Varn.Engine;

namespace Varn.Tests.GameData;

/// <summary>
/// The content compiler on a small valid source set, on that set with one bad row, and on the
/// committed content of the game.
/// </summary>
public sealed class TableCompilerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the Guid gives each case,
    /// theory rows included, its own folder and edits cannot leak between cases.
    /// </summary>
    private readonly string _root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "varn-sources-" + Guid.NewGuid().ToString("N"));

    public TableCompilerTests()
    {
        foreach (var (file, text) in ValidSources())
        {
            WriteSource(file, text);
        }
    }

    public void Dispose()
    {
        // ContentRoot and the Tables instance are static and outlive this object. They are
        // restored before the delete, so a failing delete cannot leave later tests reading from a
        // folder that belongs to this one.
        Resources.ContentRoot = TableFixture.BuiltContent;
        Tables.ResetInstance();
        try
        {
            // Removing the folder is only tidying up, so an IOException, for example from a file
            // still held open, must not turn a passed test into a failed one.
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Builds a new dictionary on each call, keyed by path below the source folder. BadRows and the
    /// read-back test rely on exact pieces of this text, so changing a cell here means checking the
    /// search strings and expected values there too.
    /// </summary>
    private static Dictionary<string, string> ValidSources()
    {
        // One row is generated per enum key, because the compiler refuses a set that lacks a key.
        // A key added to GameConfigEnum therefore gets its row here without an edit; None is left
        // out.
        var config = new StringBuilder("ConfigType,Value,Description\n");
        foreach (var key in Enum.GetValues<GameConfigEnum>().Where(k => k != GameConfigEnum.None))
        {
            // The two effect ids must name rows that exist in Effect.csv below, 20 and 53, so they
            // cannot take the general integer value 3. The other keys get a value that parses as
            // their declared kind, which is why PlayerLife reads 3 and IngameGoldInterval reads
            // 0.5.
            string value = key switch
            {
                GameConfigEnum.x2DamageEffectId => "20",
                GameConfigEnum.InstantKillEffectId => "53",
                _ => GameConfigTable.KindOf(key) switch
                {
                    TableFieldKind.Int32 => "3",
                    TableFieldKind.Float => "0.5",
                    _ => "Name",
                },
            };
            config.Append(key).Append(',').Append(value).Append(",note\n");
        }

        // Taking the header from the schema keeps column names and order in step with the record
        // class. The data cells below are still positional, so a column added or moved in the
        // schema needs the matching cell added or moved by hand. The same holds for Ability, Perk,
        // Pet and Map.
        string effectHeader = string.Join(",", EffectRecord.Schema.Fields.Select(f => f.Name));
        // The rows form a closed web of references. Tower Mg_1 applies effect 20, its second star
        // row needs perk 1, perk 1 targets tower prefab 1000, creep 202 spawns creep 201 and uses
        // creep skill 1, and the level plays on Field, which has 1 path and 2 platforms. The wave
        // rows name Grunt once as "grunt", so a clean compile also shows that letter case does not
        // matter there.
        return new Dictionary<string, string>
        {
            ["maps.csv"] = "PrefabMap,MapId,Paths,Platforms,Note\nField,0,1,2,tiny\n",
            ["GameConfig.csv"] = config.ToString(),
            ["Tower.csv"] = "groupId,Id,DisplayName,prefabId,TargetMode,Cost,SellValue,BuildDuration,DamageMin,DamageMax,AttackCooldown,AttackRange,AoeRadius,AoeTargetCount,CriticalChance,CritMultiplier,EffectOnHitId,SkinList,UpgradePriceTier\n"
                + "Mg,Mg_1,Gun,1000,NearestToDestination,100,60,1,1,1.4,0.5,5,0,1,0.1,2,20,Mg_1_0,1\n",
            ["TowerStar.csv"] = "TowerItemId,LevelRequired,LevelMax,UnlockPerkId,CostCard\nMg_1,1,10,0,2\nMg_1,11,30,1,5\n",
            ["Skill.csv"] = "Id,Icon,Description,MechanicType,TargetGroup,Cooldown,CastDuration,CastPoint,Value1,Value2,Value3,Value4,Value5,Value6\n101,s,d,Varn.SkillMg,All,10,0,0,Shot,300,5,,,\n",
            ["SkillCreep.csv"] = "Id,Icon,Description,MechanicType,TargetGroup,Cooldown,CastDuration,CastPoint,Value1,Value2,Value3,Value4,Value5,Value6\n1,s,d,Varn.SCAngry,All,0,0.5,0.25,50,40,,,,\n",
            ["Creep.csv"] = "Id,DisplayName,IconName,prefabId,spawnOnDestroyedPrefabId,sodCount,speed,hp,PathOffsetRandom,immuneEffectList,SkinList,CreepSkillIds,Description\n"
                + "201,Grunt,g,201,-999,0,1,1,0.5,,Grunt_0,,walker\n202,Boss_Golem,b,202,201,2,0.5,20,0.2,20,Golem_0,1,boss\n",
            ["Effect.csv"] = effectHeader + "\n"
                + "20,Double,d,i,false,-1,30,Multiplier,false,false,1,1,1,1,1,1,2,2,1,1,1,1,1,1,1,,false,1,1,1,1\n"
                + "53,Neutral,d,i,false,-1,0,Modifier,false,true,1,0,0,0,0,0,0,0,0,0,0,0,0,0,0,,false,0,0,0,0\n",
            ["Ability.csv"] = string.Join(",", AbilityRecord.Schema.Fields.Select(f => f.Name)) + "\n"
                + "1,Booster_ThunderBall,Thunder Ball,icon,0,Hostile,ThunderBall,30,0,0,0,3.5,0.5,20,,null,1.5,null,1.5,false,,,,,ball\n",
            ["Perk.csv"] = string.Join(",", PerkRecord.Schema.Fields.Select(f => f.Name)) + "\n"
                + "0,Fortify,d,i,GainLife,1,,0,,false,-1,,,,5,,-1,-1\n"
                + "1,Gun Star,d,i,ModifyTower,0,,0,0,false,20,1000,,,0,,-1,-1\n",
            ["Pet.csv"] = string.Join(",", PetRecord.Schema.Fields.Select(f => f.Name)) + "\n"
                + "1,Drone,i,2,4,2,1.5,3,0.8,1.2,1,4,0,1,0.1,2,,Drone_0,101,drone\n",
            ["Map.csv"] = string.Join(",", LevelRecord.Schema.Fields.Select(f => f.Name)) + "\n"
                + "0,0,0,Field,music,250;0,Mg;Mg,Mg;None,None,0,None,0,None,0,None,0,None,0\n",
            ["Levels/level_0000.csv"] = "WaveIdx,CreepPrefabId,Delay,Count,Spacing,PathIdx,PathOffsetRandom,HpOverride,RscGain,TimeToNextWave\n"
                + "0,Grunt,0,5,1,0,0.4,0,5,10\n1,grunt,0,6,1,0,0.4,0,5;0,10\n1,Boss_Golem,4,1,1,0,0.4,0,60,12\n",
        };
    }

    private void WriteSource(string file, string text)
    {
        var path = System.IO.Path.Combine(_root, TableCompiler.SourceFolder, file);
        // File names may hold a subfolder, as in Levels/level_0000.csv, so the parent of the file
        // is created and not just the source folder. Creating a folder that already exists does
        // nothing.
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private void EditSource(string file, Func<string, string> edit)
    {
        var path = System.IO.Path.Combine(_root, TableCompiler.SourceFolder, file);
        var text = File.ReadAllText(path);
        var edited = edit(text);
        // Guards the tests themselves: if the sources change and a search string no longer
        // matches, the replacement does nothing, and the test stops here instead of failing later
        // with a misleading message about the compiler.
        Assert.NotEqual(text, edited);
        File.WriteAllText(path, edited);
    }

    [Fact]
    public void The_small_source_set_is_clean_and_compiles_to_every_table()
    {
        var result = TableCompiler.Compile(_root);

        Assert.Empty(result.Errors);
        // Thirteen source files give twelve outputs, so one source yields no table of its own.
        Assert.Equal(12, result.Outputs.Count);
        Assert.Contains("Binary/Tables/Levels/level_0000.bytes", result.Outputs.Keys);
    }

    [Fact]
    public void Compiled_tables_read_back_as_their_sources()
    {
        // Run writes its output below the same root it reads from, so that root can then serve
        // directly as the content root for the loader.
        Assert.Equal(0, TableCompiler.Run(_root, TextWriter.Null));
        Resources.ContentRoot = _root;
        // The reset has to follow the change of root and precede the first use of Tables.Instance,
        // or the values checked below could come from tables loaded earlier from another root.
        Tables.ResetInstance();

        var tower = Assert.Single(Tables.Instance.Tower!);
        var effect = Tables.Instance.Effect!.Get(53)!;
        var level = Assert.Single(Tables.Instance.Map!);
        var waves = Tables.Instance.GetSpawnerTable(0)!;
        var creep = Tables.Instance.Creep!.GetRecordByUnitName("Boss_Golem")!;

        Assert.Equal((TowerGroupId.Mg, ItemID.Mg_1, "Gun", 1000, 1.4f, "20"), (tower.groupId, tower.Id, tower.DisplayName, tower.prefabId, tower.DamageMax, tower.EffectOnHitId.Value));
        Assert.Equal((Effect._EffType.Modifier, true, false, -1), (effect.effType, effect.instantKill, effect.stun, effect.towerSkillId));
        Assert.Equal(("Field", "250;0", "Mg;Mg", ItemID.None), (level.PrefabMap, level.ResourceStart.Value, level.TowersSet.Value, level.requiredThunder));
        // The three wave rows carry WaveIdx 0, 1 and 1, which makes two waves, not three.
        // Boss_Golem stands in a row with WaveIdx 1, hence the single boss index 1.
        Assert.Equal(2, waves.GetTotalWave());
        Assert.Equal(new[] { 1 }, waves.GetBossIdx());
        Assert.Equal("5;0", waves[1].RscGain);
        Assert.Equal(0.4f, waves[0].PathOffsetRandom);
        Assert.Equal((201, 2, "1", "boss"), (creep.spawnOnDestroyedPrefabId, creep.sodCount, creep.CreepSkillIds.Value, creep.Description));
        // These two read generated configuration rows: a Float key holds 0.5, and a key that is
        // neither Int32 nor Float holds the text Name.
        Assert.Equal(0.5f, GameConfigTable.IngameGoldInterval);
        Assert.Equal("Name", GameConfigTable.GlobalMainBaseSkinId);
    }

    /// <summary>
    /// Rows are counted from 1 with the header as row 1, so the first data row is 2: perk 0 is at
    /// row 2 and perk 1 at row 3. A null row means that the position is not checked, as in
    /// GameConfig.csv, where it depends on the enum order. Replacement hits every match, so the
    /// search strings include neighbouring cells to single out one place. PathIdx has two limits:
    /// -1 fails the general range 0 to 127, while 1 passes it but is beyond the one path of Field.
    /// </summary>
    public static TheoryData<string, string, string, string, int?, string?, string> BadRows => new()
    {
        // file to edit, text replaced, replacement, file refused, row, column, part of the message
        { "Tower.csv", "Mg,Mg_1,Gun", "Mgg,Mg_1,Gun", "tables/Tower.csv", 2, "groupId", "unknown TowerGroupId member \"Mgg\"" },
        { "Tower.csv", "Mg,Mg_1,Gun", "Mg,MG_1,Gun", "tables/Tower.csv", 2, "Id", "unknown ItemID member \"MG_1\"" },
        { "Effect.csv", ",Multiplier,", ",Multiplyer,", "tables/Effect.csv", 2, "effType", "unknown _EffType member" },
        { "Tower.csv", "Gun,1000,NearestToDestination,100,", "Gun,1000,NearestToDestination,1o0,", "tables/Tower.csv", 2, "Cost", "unparseable number \"1o0\"" },
        { "Tower.csv", ",1000,NearestToDestination", ",1000.5,NearestToDestination", "tables/Tower.csv", 2, "prefabId", "unparseable integer" },
        { "Tower.csv", "Gun,1000,NearestToDestination,100,60,", "Gun,1000,NearestToDestination,\"1,5\",60,", "tables/Tower.csv", 2, "Cost", "',' in a number cell" },
        { "GameConfig.csv", "PlayerLife,3,", "PlayerLife,\"2,0\",", "tables/GameConfig.csv", null, "Value", "',' in a number cell" },
        { "GameConfig.csv", "PlayerLife,3,", "PlayerLife,3.5,", "tables/GameConfig.csv", null, "Value", "PlayerLife: unparseable integer" },
        { "Map.csv", ",250;0,", ",250;-1;3,", "tables/Map.csv", 2, "ResourceStart", "-1 inside a resource-indexed list" },
        { "Levels/level_0000.csv", ",5;0,10", ",-1;5,10", "tables/Levels/level_0000.csv", 3, "RscGain", "-1 inside a resource-indexed list" },
        { "Levels/level_0000.csv", "0,Grunt,", "0,Goblin,", "tables/Levels/level_0000.csv", 2, "CreepPrefabId", "no creep row has the unit name \"Goblin\"" },
        { "Levels/level_0000.csv", "1,Boss_Golem,4,1,1,0,", "1,Boss_Golem,4,1,1,1,", "tables/Levels/level_0000.csv", 4, "PathIdx", "path 1 is beyond the 1 paths" },
        { "GameConfig.csv", "PlayerLife,3,note\n", "", "tables/GameConfig.csv", null, "ConfigType", "missing configuration key PlayerLife" },
        { "Tower.csv", ",2,20,Mg_1_0,", ",2,21,Mg_1_0,", "tables/Tower.csv", 2, "EffectOnHitId", "no effect row has Id 21" },
        { "Perk.csv", "ModifyTower,0,,0,0,false,20,", "ModifyTower,0,,0,0,false,22,", "tables/Perk.csv", 3, "EffectId", "no effect row has Id 22" },
        { "GameConfig.csv", "x2DamageEffectId,20,", "x2DamageEffectId,19,", "tables/GameConfig.csv", null, "Value", "no effect row has Id 19" },
        { "Effect.csv", "53,Neutral,", "54,Neutral,", "tables/Effect.csv", null, "Id", "the effect row 53" },
        { "Map.csv", ",Mg;Mg,Mg;None,", ",Mg;Mg,Mg;Ice2,", "tables/Map.csv", 2, "TowersPrebuilt", "unknown TowerGroupId member \"Ice2\"" },
        { "Map.csv", ",Mg;Mg,Mg;None,", ",Mg,Mg;None,", "tables/Map.csv", 2, "TowersSet", "1 entries for the 2 platforms of Field" },
        { "Map.csv", "0,0,0,Field,", "0,0,0,Forest,", "tables/Map.csv", 2, "PrefabMap", "battle map \"Forest\" is not listed" },
        { "TowerStar.csv", "Mg_1,11,30,1,5", "Mg_1,11,30,4,5", "tables/TowerStar.csv", 3, "UnlockPerkId", "no perk row has Id 4" },
        { "Creep.csv", "0.2,20,Golem_0,1,", "0.2,20,Golem_0,2,", "tables/Creep.csv", 3, "CreepSkillIds", "no creep skill row has Id 2" },
        { "Skill.csv", "Varn.SkillMg", "Varn.SkillGun", "tables/Skill.csv", 2, "MechanicType", "unknown skill class" },
        { "Ability.csv", ",Thunder Ball,", ",Thunder Bolt,", "tables/Ability.csv", 2, "Name", "must spell the item Booster_ThunderBall" },
        { "Ability.csv", ",Hostile,ThunderBall,", ",Hostle,ThunderBall,", "tables/Ability.csv", 2, "TargetType", "unknown _TargetType member \"Hostle\"" },
        { "Ability.csv", ",Hostile,ThunderBall,", ",Hostile,Lightning,", "tables/Ability.csv", 2, "EffectType", "unknown _EffectType member \"Lightning\"" },
        { "Ability.csv", "1,Booster_ThunderBall,", "1,Booster_Lightning,", "tables/Ability.csv", 2, "itemId", "unknown ItemID member \"Booster_Lightning\"" },
        { "Ability.csv", "1,Booster_ThunderBall,", "1,Booster_Freeze,", "tables/Ability.csv", 2, "Name", "must spell the item Booster_Freeze" },
        { "Ability.csv", ",3.5,0.5,20,", ",3.5,0.5,20;21,", "tables/Ability.csv", 2, "EffectOnHit", "no effect row has Id 21" },
        { "Tower.csv", "CritMultiplier,", "CritMultiplyer,", "tables/Tower.csv", 1, "CritMultiplyer", "unknown column" },
        { "Perk.csv", "1,Gun Star,", "0,Gun Star,", "tables/Perk.csv", 3, "Id", "key 0 is used by an earlier row" },
        { "Perk.csv", "0,Fortify,d,i,GainLife,", "0,Fortify,d,i,GainLives,", "tables/Perk.csv", 2, "PerkType", "unknown _PerkType member \"GainLives\"" },
        { "Perk.csv", ",false,20,1000,,,0,", ",false,20,1005,,,0,", "tables/Perk.csv", 3, "TowerPIdList", "no tower row has prefabId 1005" },
        { "Perk.csv", ",false,20,1000,,,0,", ",false,20,1000,,205,0,", "tables/Perk.csv", 3, "CreepPIdList", "no creep row has prefabId 205" },
        { "Perk.csv", ",false,20,1000,,,0,", ",false,20,1000,7,,0,", "tables/Perk.csv", 3, "EffectPIdList", "no effect row has Id 7" },
        { "Perk.csv", ",false,20,1000,,,0,", ",false,20,,,,0,", "tables/Perk.csv", 3, "TowerPIdList", "a ModifyTower perk is aimed at nothing" },
        { "Perk.csv", "ModifyTower,0,,0,0,false", "ModifyTower,0,,0,7,false", "tables/Perk.csv", 3, "PrePerksRequiredList", "no perk row has Id 7" },
        { "Perk.csv", "ModifyTower,0,,0,0,false", "ModifyTower,0,,0,1,false", "tables/Perk.csv", 3, "PrePerksRequiredList", "a perk cannot require itself" },
        { "Perk.csv", "5,,-1,-1\n", "5,,1009,-1\n", "tables/Perk.csv", 2, "NewTowerId", "no tower row has prefabId 1009" },
        { "Effect.csv", "1,1,1,1,1,1,1,,false,1,1,1,1\n", "1,1,1,1,0,1,1,,false,1,1,1,1\n", "tables/Effect.csv", 2, "AoeTargetCount", "0 or less would lift the target limit" },

        // counts, indexes and times of the wave rows that the game cannot play
        { "Levels/level_0000.csv", "0,Grunt,0,5,", "0,Grunt,0,2147483647,", "tables/Levels/level_0000.csv", 2, "Count", "expected a whole number from 1 to 1000, found \"2147483647\"" },
        { "Levels/level_0000.csv", "0,Grunt,0,5,", "0,Grunt,0,,", "tables/Levels/level_0000.csv", 2, "Count", "expected a whole number from 1 to 1000, found \"\"" },
        { "Levels/level_0000.csv", "0,Grunt,0,5,", "-5,Grunt,0,5,", "tables/Levels/level_0000.csv", 2, "WaveIdx", "expected a whole number from 0 to 99, found \"-5\"" },
        { "Levels/level_0000.csv", "0,Grunt,0,5,", "100000,Grunt,0,5,", "tables/Levels/level_0000.csv", 2, "WaveIdx", "expected a whole number from 0 to 99, found \"100000\"" },
        { "Levels/level_0000.csv", "1,Boss_Golem,4,", "1,Boss_Golem,-4,", "tables/Levels/level_0000.csv", 4, "Delay", "expected a number from 0 to 600, found \"-4\"" },
        { "Levels/level_0000.csv", "0,Grunt,0,5,1,", "0,Grunt,0,5,3e38,", "tables/Levels/level_0000.csv", 2, "Spacing", "expected a number from 0 to 60, found \"3e38\"" },
        { "Levels/level_0000.csv", "0,Grunt,0,5,1,0,0.4,0,5,10", "0,Grunt,0,5,1,-1,0.4,0,5,1e9", "tables/Levels/level_0000.csv", 2, "PathIdx", "expected a whole number from 0 to 127, found \"-1\"" },
        { "Levels/level_0000.csv", "0,Grunt,0,5,1,0,0.4,0,5,10", "0,Grunt,0,5,1,0,0.4,0,5,1e9", "tables/Levels/level_0000.csv", 2, "TimeToNextWave", "expected a number from 0 to 600, found \"1e9\"" },
    };

    /// <summary>
    /// GetBytes adds no byte order mark, so the files made with it start directly with the header
    /// text.
    /// </summary>
    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Ends with a line break so that rows can be appended directly; used alone, it forms the file
    /// with a header and no rows.
    /// </summary>
    private static string WaveHeader => "WaveIdx,CreepPrefabId,Delay,Count,Spacing,PathIdx,PathOffsetRandom,HpOverride,RscGain,TimeToNextWave\n";

    /// <summary>
    /// These cases need whole files, given as bytes, because a text replacement cannot produce
    /// them. In the second Tower.csv case, 0xC3 opens a two-byte UTF-8 sequence but 0x28 is not a
    /// valid continuation byte, so decoding fails at 0xC3. A null row or column here is an expected
    /// value: the error must carry none.
    /// </summary>
    public static TheoryData<string, string, byte[], string, int?, string?, string> BadFiles => new()
    {
        // what is wrong, file written, its bytes, file refused, row, column, part of the message
        {
            "a wave table named after a level number beyond any level id", "Levels/level_99999999999.csv", Utf8(WaveHeader + "0,Grunt,0,5,1,0,0.4,0,5,10\n"),
            "tables/Levels/level_99999999999.csv", null, null, "the level number 99999999999 is beyond any level id"
        },
        { "a header and no rows", "Levels/level_0000.csv", Utf8(WaveHeader), "tables/Levels/level_0000.csv", 2, null, "a header but no rows" },
        {
            "bytes that are not UTF-8", "Tower.csv", [.. Utf8(ValidSources()["Tower.csv"].Split(",Gun,")[0] + ",G"), 0xC3, 0x28, .. Utf8("," + ValidSources()["Tower.csv"].Split(",Gun,")[1])],
            "tables/Tower.csv", 2, null, "not UTF-8: byte 0xC3"
        },
        {
            "a cell of two million characters", "Tower.csv", Utf8(ValidSources()["Tower.csv"].Replace(",Gun,", "," + new string('G', 2_000_000) + ",", StringComparison.Ordinal)),
            "tables/Tower.csv", 2, "DisplayName", "a cell of 2000000 characters; expected at most 1024"
        },
    };

    /// <summary>
    /// Discovery enumeration is off, so the test runner does not expand the cases, one of them two
    /// million characters long, while it lists tests; they are expanded when the theory runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles), DisableDiscoveryEnumeration = true)]
    public void The_tool_refuses_a_bad_file_with_its_place_and_never_throws(string what, string file, byte[] bytes, string refusedFile, int? row, string? column, string message)
    {
        // Replaces a source of the valid set or adds one beside it. The Levels folder already
        // exists because the constructor wrote level_0000.csv there.
        File.WriteAllBytes(System.IO.Path.Combine(_root, TableCompiler.SourceFolder, file), bytes);

        var result = TableCompiler.Compile(_root);

        // Row and Column are compared exactly, null included, unlike in the row theory below. On
        // failure the message lists the errors actually found, each cut to 200 characters to keep
        // the report readable.
        Assert.True(
            result.Errors.Any(e => e.File == refusedFile && e.Row == row && e.Column == column && e.Message.Contains(message, StringComparison.Ordinal)),
            what + ": " + string.Join(" | ", result.Errors.Select(e => e.ToString().Length > 200 ? e.ToString()[..200] : e.ToString())));
        // Holds for all errors, not just the expected one: with the two-million-character cell, a
        // message quoting the cell in full would far exceed 400 characters.
        Assert.All(result.Errors, e => Assert.True(e.ToString().Length < 400, "a refusal quotes the whole cell"));
        // The command entry point must also turn the bad file into exit code 1; an exception
        // escaping from Run would fail the test here.
        Assert.Equal(1, TableCompiler.Run(_root, TextWriter.Null));
    }

    [Theory]
    [MemberData(nameof(BadRows))]
    public void The_lint_refuses_a_bad_row_with_its_place(string file, string find, string replace, string refusedFile, int? row, string? column, string message)
    {
        EditSource(file, text => text.Replace(find, replace, StringComparison.Ordinal));

        var result = TableCompiler.Compile(_root);

        // One matching error is enough and others may accompany it, since a single edit can break
        // several rules. The case with PathIdx -1 also sets TimeToNextWave to 1e9, yet only the
        // PathIdx error is looked for.
        Assert.Contains(
            result.Errors,
            e => e.File == refusedFile && (row is null || e.Row == row) && e.Column == column && e.Message.Contains(message, StringComparison.Ordinal));
    }

    /// <summary>
    /// Needs two edits because the rule spans two tables: effect 20, a Multiplier row, gets
    /// duration 0 instead of 30, and perk 1 becomes a ModifyEffect perk aimed at effect 20 instead
    /// of tower prefab 1000. The error is expected at the effect row, with the perk named in its
    /// message.
    /// </summary>
    [Fact]
    public void An_effect_perk_whose_multiplier_row_lasts_no_time_is_refused_at_that_row()
    {
        EditSource("Effect.csv", text => text.Replace("20,Double,d,i,false,-1,30,", "20,Double,d,i,false,-1,0,", StringComparison.Ordinal));
        EditSource("Perk.csv", text => text.Replace("1,Gun Star,d,i,ModifyTower,0,,0,0,false,20,1000,,", "1,Gun Star,d,i,ModifyEffect,0,,0,0,false,20,,20,", StringComparison.Ordinal));

        var errors = TableCompiler.Compile(_root).Errors;

        Assert.Contains(errors, e => e.File == "tables/Effect.csv" && e.Row == 2 && e.Column == "duration"
            && e.Message.Contains("effect perk 1 (Gun Star)", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_without_a_wave_table_and_a_wave_table_without_a_level_are_refused()
    {
        // Renaming one file causes both faults at once: level 0 in Map.csv loses its waves, and
        // the file for level 7 matches no row in Map.csv.
        File.Move(
            System.IO.Path.Combine(_root, "tables", "Levels", "level_0000.csv"),
            System.IO.Path.Combine(_root, "tables", "Levels", "level_0007.csv"));

        var errors = TableCompiler.Compile(_root).Errors;

        Assert.Contains(errors, e => e.File == "tables/Map.csv" && e.Row == 2 && e.Message.Contains("level 0 has no wave table", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.File == "tables/Levels/level_0007.csv" && e.Message.Contains("no level row", StringComparison.Ordinal));
    }

    [Fact]
    public void A_refused_source_set_writes_nothing_and_fails()
    {
        EditSource("Tower.csv", text => text.Replace("Mg,Mg_1", "Mg,Mg_9", StringComparison.Ordinal));
        var output = new StringWriter();

        int code = TableCompiler.Run(_root, output);

        Assert.Equal(1, code);
        // The constructor creates only the source folder, so a missing Binary folder shows that
        // Run did not even begin writing before it refused the set.
        Assert.False(Directory.Exists(System.IO.Path.Combine(_root, "Binary")));
        // Fixes the printed form of an error: file, colon, row, the column in brackets, then the
        // message.
        Assert.Contains("tables/Tower.csv:2 [Id]: unknown ItemID member \"Mg_9\"", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_clean_run_reports_clean_and_removes_stale_table_files()
    {
        // Plants an output for level 50, which has no source in this set. Run has to delete it, or
        // a level removed from the sources would leave its old wave table behind.
        var stale = System.IO.Path.Combine(_root, "Binary", "Tables", "Levels", "level_0050.bytes");
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(stale)!);
        File.WriteAllBytes(stale, new byte[] { 1 });
        var output = new StringWriter();

        Assert.Equal(0, TableCompiler.Run(_root, output));

        Assert.StartsWith("clean: 12 tables compiled", output.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(System.IO.Path.Combine(_root, "Binary", "Tables", "Tower.bytes")));
    }

    [Fact]
    public void The_committed_content_is_clean_and_every_compiled_file_matches_its_source()
    {
        var content = TableFixture.BuiltContent;
        var result = TableCompiler.Compile(content);

        Assert.Empty(result.Errors);
        // Paths are made relative with forward slashes and sorted by ordinal value to match the
        // form of the output keys, so the comparison gives the same result on Windows and
        // elsewhere.
        var committed = Directory.GetFiles(System.IO.Path.Combine(content, "Binary", "Tables"), "*.bytes", SearchOption.AllDirectories)
            .Select(f => System.IO.Path.GetRelativePath(content, f).Replace('\\', '/'))
            .OrderBy(f => f, StringComparer.Ordinal)
            .ToList();
        // Compares names in order before any bytes, so a missing or surplus compiled file fails
        // here, and the loop below can open each path knowing that it exists.
        Assert.Equal(result.Outputs.Keys, committed);
        foreach (var (path, bytes) in result.Outputs)
        {
            // Fails when a source was edited but its table was not compiled again, or when the
            // compiler now produces different bytes for the same source.
            Assert.True(bytes.AsSpan().SequenceEqual(File.ReadAllBytes(System.IO.Path.Combine(content, path))), path + " differs from what its source compiles to");
        }
    }

    [Fact]
    public void The_game_content_loads_without_an_error()
    {
        Resources.ContentRoot = TableFixture.BuiltContent;
        Tables.ResetInstance();
        // The capture opens before Tables.Instance is first read after the reset, so errors logged
        // during loading and by the lookups below count in the final check.
        using var log = Log.Capture();
        var tables = Tables.Instance;

        Assert.Equal(20, tables.Tower!.Count);
        Assert.Equal(100, tables.TowerStar!.Count);
        Assert.True(tables.Creep!.Count >= 10);
        Assert.NotNull(tables.Effect!.Get(53));
        // Sorted before comparing, so the row order in the ability table is free while the set of
        // five item ids is fixed.
        Assert.Equal(new[] { 11000, 11001, 11002, 11003, 11004 }, tables.Ability!.Select(a => (int)a.itemId).Order());
        Assert.NotEmpty(tables.Skill!);
        Assert.NotEmpty(tables.SkillCreep!);
        Assert.NotEmpty(tables.Perk!);
        Assert.NotEmpty(tables.Pet!);
        // Not sorted, so levels with an id of 0 or more must stand in the table in the order 0 to
        // 89 without gaps or repeats. Negative ids are filtered out here and required to exist by
        // the next check.
        Assert.Equal(Enumerable.Range(0, 90), tables.Map!.Select(l => l.Id).Where(id => id >= 0));
        Assert.Contains(tables.Map!, l => l.Id < 0);
        Assert.Equal(new[] { 0, 1, 2 }, tables.Map!.Where(l => l.Id >= 0).Select(l => l.MapId).Distinct());
        Assert.Equal(20, GameConfigTable.PlayerLife);
        Assert.NotNull(tables.Effect!.Get(GameConfigTable.x2DamageEffectId));
        Assert.True(tables.Effect!.Get(GameConfigTable.InstantKillEffectId)!.instantKill);
        // Covers the levels with negative ids as well, so those too need a wave table with at
        // least three waves.
        foreach (var level in tables.Map!)
        {
            Assert.True(level.GetTotalWave() >= 3, "level " + level.Id);
        }

        Assert.True(MapTable.IsBossLevel(4));
        Assert.False(MapTable.IsBossLevel(3));
        Assert.Contains(tables.Creep!, c => c.DisplayName!.Contains("Boss", StringComparison.Ordinal));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Later_levels_send_more_waves_and_more_creeps()
    {
        Resources.ContentRoot = TableFixture.BuiltContent;
        Tables.ResetInstance();

        // Samples the first, a middle and the last of the levels numbered 0 to 89. Growth is
        // required between these three only; neighbouring levels may be equal or even dip.
        var first = Tables.Instance.GetSpawnerTable(0)!;
        var middle = Tables.Instance.GetSpawnerTable(45)!;
        var last = Tables.Instance.GetSpawnerTable(89)!;

        Assert.True(first.GetTotalWave() < middle.GetTotalWave() && middle.GetTotalWave() < last.GetTotalWave());
        Assert.True(first.GetTotalCount() < middle.GetTotalCount() && middle.GetTotalCount() < last.GetTotalCount());
        Assert.Empty(first.GetBossIdx());
        // The last level must have exactly one boss wave, and it must be the final entry of its
        // wave index list, whereas the first level has none.
        Assert.Equal(new[] { last.GetWaveIdx()[^1] }, last.GetBossIdx());
    }
}
