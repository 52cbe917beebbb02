/*
 * Pins the binary layout of the save files by decoding what SaveFormat writes with the runtime's
 * NrbfDecoder and comparing it with a table of expected classes, members and kinds. Samples
 * supplies a filled object per file; Walk goes through its decoded records and CheckKind tests
 * each recorded member. Further tests cover the way back: identical bytes after a round trip,
 * shared references, members that are not saved or are missing, and types that cannot be a file's
 * root. Changing a saved class means changing Classes and Samples together with it.
 */
using System.Formats.Nrbf;
using Varn.Engine.Storage;

namespace Varn.Game.Tests.Saves;

/// <summary>The recorded shape of every saved class, as the runtime's own decoder sees it, and the way back.</summary>
public sealed class SaveFormatTests : ProfileTestBase
{
    private const string ListPrefix = "System.Collections.Generic.List`1";
    private const string DictionaryPrefix = "System.Collections.Generic.Dictionary`2";

    /// <summary>Member name and its recorded kind: int, long, bool, string, an enum, a list, a dictionary or a class.</summary>
    private static readonly Dictionary<string, (string Name, string Kind)[]> Classes = new()
    {
        ["ItemData"] = [("datas", "dict Varn.ItemID Int32")],
        ["Varn.TowerGroupData"] = [("groupId", "enum Varn.TowerGroupId"), ("towers", "list Varn.TowerData"), ("_usingTowerId", "enum Varn.ItemID")],
        ["Varn.TowerData"] = [("id", "enum Varn.ItemID"), ("_unlocked", "bool"), ("_level", "int")],
        ["LevelDatas"] = [("_playingLevel", "int"), ("_highestLevel", "int"), ("levelDatas", "list LevelData")],
        ["LevelData"] = [("level", "int"), ("star", "int"), ("failedCount", "int"), ("continueFailedCount", "int"), ("winCount", "int"), ("firstWinCount", "int")],
        ["MapDatas"] = [("_highestMap", "int"), ("mapDatas", "list MapData")],
        ["MapData"] = [("map", "int"), ("claimedRewardStar", "int")],
        ["SettingData"] = [("enableSoundFx", "bool"), ("enableMusic", "bool"), ("enableDigit", "bool"), ("enableAds", "bool"), ("isVip", "bool"), ("ratedGame", "bool")],
        ["UserProfile"] = [("playerName", "string"), ("day", "int")],
        ["ScheduleTask"] = [("id", "enum ScheduleID"), ("startTime", "long"), ("usedPeriodCount", "int")],
        ["DailyRewardPersistentData"] = [("Day", "int"), ("OpenPopupDay", "int"), ("ClaimFirstReward", "bool")],
        ["MissionDataManager"] = [("allMissionDatas", "list MissionData"), ("activeIds", "list MissionID")],
        ["MissionData"] = [("iD", "enum MissionID"), ("achievedCount", "int"), ("_level", "int"), ("state", "enum MissionState"), ("setting", "class MissionSetting")],
        ["MissionSetting"] = [("iD", "enum MissionID"), ("point", "int"), ("description", "string"), ("requiredCount", "list System.Int32"), ("gemReward", "list System.Int32")],
        ["RewardDataManager"] = [("rewardDatas", "list RewardData"), ("claimedPoint", "int")],
        ["RewardData"] = [("itemValues", "list ItemValue"), ("requiredPoint", "int"), ("isRewarded", "bool")],
        ["ItemValue"] = [("item", "enum Varn.ItemID"), ("value", "int")],
        ["FacebookUserData"] = [("id", "string"), ("name", "string"), ("avatarUrl", "string")],
    };

    /// <summary>
    /// One shared instance, so that several MissionData objects can point to the same setting and
    /// the writer's handling of shared references can be tested.
    /// </summary>
    private static readonly MissionSetting Setting = new()
    {
        iD = MissionID.Kill_Boss,
        point = 20,
        description = "Defeat {n} bosses",
        requiredCount = [1, 5],
        gemReward = [10, 20],
    };

    /// <summary>A well-filled object of every root class a file holds, with the classes it records.</summary>
    public static TheoryData<string> Roots => new(Samples.Keys);

    /// <summary>
    /// Maps a file key to a function giving the serialized bytes, a function that reads bytes and
    /// writes them again, and the class names expected in the file. Nothing is serialized until an
    /// entry is called. The expected names cover the classes listed in Classes, so a root that is a
    /// List is not named itself. Leave no recorded string, list or object null in a sample, since
    /// CheckKind rejects null. The avatar sprite is set although Classes has no such member, so
    /// recording it would break the member comparison.
    /// </summary>
    private static Dictionary<string, Func<(byte[] Bytes, Func<byte[], byte[]> Again, string[] Records)>> Samples => new()
    {
        ["ItemDataPath"] = () => Sample(
            new ItemData { datas = { [ItemID.Coin] = 500, [ItemID.Gem] = -3, [ItemID.Part_Mg_2] = 7 } }, "ItemData"),
        ["TowerDataPath"] = () => Sample(
            new List<TowerGroupData>
            {
                new() { groupId = TowerGroupId.Mg, towers = [new TowerData(ItemID.Mg_1) { _unlocked = true, _level = 12 }, new TowerData(ItemID.Mg_2)], _usingTowerId = ItemID.Mg_1 },
                new() { groupId = TowerGroupId.Thunder, towers = [new TowerData(ItemID.Thunder_4)] },
            },
            "Varn.TowerGroupData",
            "Varn.TowerData"),
        ["LevelDataPath"] = () => Sample(
            new LevelDatas { _playingLevel = 3, _highestLevel = 4, levelDatas = [new LevelData(0) { star = 3, winCount = 2 }, new LevelData(4) { failedCount = 5, continueFailedCount = 1, firstWinCount = 4 }] },
            "LevelDatas",
            "LevelData"),
        ["MapDataPath"] = () => Sample(new MapDatas { _highestMap = 1, mapDatas = [new MapData(0, 9), new MapData(1, 0)] }, "MapDatas", "MapData"),
        ["SettingDataPath"] = () => Sample(new SettingData { enableMusic = false, ratedGame = true }, "SettingData"),
        ["UserProfileManagerDataPath"] = () => Sample(new UserProfile { playerName = "Thêm mảnh", day = 12 }, "UserProfile"),
        ["TimeSchedulePath"] = () => Sample(
            new List<ScheduleTask> { new(ScheduleID.DailyReward), new(ScheduleID.UserPlayDay) { usedPeriodCount = 3 } },
            "ScheduleTask"),
        ["DailyRewardPersistentDataPath"] = () => Sample(new DailyRewardPersistentData { Day = 6, OpenPopupDay = 73, ClaimFirstReward = true }, "DailyRewardPersistentData"),
        ["DailyMissionDataManagerPath"] = () => Sample(
            new MissionDataManager { allMissionDatas = [new MissionData(Setting) { achievedCount = 2 }], activeIds = [MissionID.Kill_Boss, MissionID.Spend_Gem] },
            "MissionDataManager",
            "MissionData",
            "MissionSetting"),
        ["DailyMissionRewardPath"] = () => Sample(
            new RewardDataManager { claimedPoint = 40, rewardDatas = [new RewardData { itemValues = [new ItemValue(ItemID.Coin, 5000)], requiredPoint = 20, isRewarded = true }] },
            "RewardDataManager",
            "RewardData",
            "ItemValue"),
        ["FacebookUserDataPath"] = () => Sample(
            new FacebookUserData { id = "local-1a2b", name = "Mai", avatarUrl = "local-avatar", _avatarTexture = new Sprite("avatar", 1, 1) },
            "FacebookUserData"),
    };

    [Theory]
    [MemberData(nameof(Roots))]
    public void EveryClassIsRecordedUnderItsNameWithItsMembersInOrderAndTheirTypes(string file)
    {
        var (bytes, _, records) = Samples[file]();
        var seen = new HashSet<string>();

        var root = NrbfDecoder.Decode(new MemoryStream(bytes));

        Walk(root, seen, new HashSet<SerializationRecord>());
        // Both sides are sorted because Walk finds classes in file order. The comparison fails in
        // both directions: for a listed class that was never reached and for a reached one that is
        // not listed.
        Assert.Equal(records.Order(), seen.Order());
    }

    [Theory]
    [MemberData(nameof(Roots))]
    public void EveryRootReadsBackIntoTheSameFile(string file)
    {
        var (bytes, again, _) = Samples[file]();

        // Comparing bytes needs no equality on the saved classes and also catches a change of
        // order or of collection bookkeeping that a comparison of values would miss.
        Assert.Equal(bytes, again(bytes));
    }

    [Fact]
    public void ListsAndTheInventoryDictionaryHaveTheRuntimeShape()
    {
        var bytes = SaveFormat.Serialize(new ItemData { datas = { [ItemID.Coin] = 1, [ItemID.Gem] = 2, [ItemID.Mg_1] = 3 } });
        var dictionary = ((ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes))).GetClassRecord("datas")!;
        var towers = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(SaveFormat.Serialize(new List<TowerGroupData> { new(), new(), new(), new(), new() })));

        Assert.Equal(["Version", "Comparer", "HashSize", "KeyValuePairs"], dictionary.MemberNames);
        Assert.Equal("System.Collections.Generic.EnumEqualityComparer`1", dictionary.GetClassRecord("Comparer")!.TypeName.GetGenericTypeDefinition().FullName);
        // Three is the first bucket count a Dictionary uses, and it holds these three entries
        // without growing.
        Assert.Equal(3, dictionary.GetInt32("HashSize"));
        // Pairs keep insertion order, so index 2 is Mg_1 with value 3. Its key is recorded as 0,
        // which makes Mg_1 the default value of ItemID.
        var pair = (ClassRecord)((SZArrayRecord<SerializationRecord>)dictionary.GetArrayRecord("KeyValuePairs")!).GetArray()[2]!;
        Assert.Equal(["key", "value"], pair.MemberNames);
        Assert.Equal(0, pair.GetClassRecord("key")!.GetInt32("value__"));
        Assert.Equal(3, pair.GetInt32("value"));

        Assert.Equal(["_items", "_size", "_version"], towers.MemberNames);
        Assert.Equal(5, towers.GetInt32("_size"));
        // The recorded array has the list's capacity, not its count: a List grows from 4 to 8
        // slots to take a fifth item. Readers must therefore go by _size, as the remaining three
        // slots hold no item.
        Assert.Equal(8, towers.GetArrayRecord("_items")!.Lengths[0]);
    }

    [Fact]
    public void AnObjectReachedTwiceIsWrittenOnceAndReadBackShared()
    {
        // Both missions refer to the same Setting object, which the file must hold as one record.
        var data = new MissionDataManager { allMissionDatas = [new MissionData(Setting), new MissionData(Setting) { achievedCount = 4 }], activeIds = [] };
        var bytes = SaveFormat.Serialize(data);

        // The out parameter gives all records of the file by their id, so a second copy of the
        // setting would be found wherever it was stored.
        NrbfDecoder.Decode(new MemoryStream(bytes), out var records);
        var read = SaveFormat.Deserialize<MissionDataManager>(bytes)!;

        Assert.Single(records.Values, r => r.TypeName.FullName == "MissionSetting");
        // Checks identity, not equal content: after reading, a change to one mission's setting
        // must still show in the other.
        Assert.Same(read.allMissionDatas![0].setting, read.allMissionDatas[1].setting);
        Assert.Equal([1, 5], read.allMissionDatas[0].setting!.requiredCount);
    }

    [Fact]
    public void ReadingRunsNoConstructorSoUnsavedMembersStartEmpty()
    {
        // forceFinish is not a recorded member. Setting it to true makes its loss visible, since
        // false after reading can then only come from an object that started empty.
        var task = new ScheduleTask(ScheduleID.Basic_Chest) { usedPeriodCount = 2, forceFinish = true };
        var map = new MapData(0, 4);
        // Reads the property before saving, so that a list kept behind it would already exist and
        // could wrongly end up in the file.
        _ = map.levelIDs;

        var readTask = SaveFormat.Deserialize<List<ScheduleTask>>(SaveFormat.Serialize(new List<ScheduleTask> { task }))!.Single();
        var readMap = SaveFormat.Deserialize<MapDatas>(SaveFormat.Serialize(new MapDatas { mapDatas = [map] }))!.mapDatas.Single();

        Assert.Equal((task.id, task.startTime, 2), (readTask.id, readTask.startTime, readTask.usedPeriodCount));
        Assert.False(readTask.forceFinish);
        // Private fields are looked up by name, so renaming _data or _levelIDs still compiles but
        // makes this test fail when it runs.
        Assert.Null(typeof(ScheduleTask).GetField("_data", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(readTask));
        Assert.Null(typeof(MapData).GetField("_levelIDs", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.GetValue(readMap));
        // Read after the check of the private field, because the getter may fill it. With the
        // field null after loading, the 30 ids have to be produced on demand.
        Assert.Equal(30, readMap.levelIDs.Count);
    }

    [Fact]
    public void AMemberMissingFromAnOlderFileStartsAtZeroNotAtTheConstructorsValue()
    {
        // Describes a tower record without _level; the group layout below likewise leaves out
        // _usingTowerId. The values given to New follow the order in which the members are
        // declared here.
        var olderTower = new NrbfClassLayout(SaveFormat.TowerDataType,
            new NrbfMember("id", SaveFormat.ItemIDType),
            new NrbfMember("_unlocked", NrbfType.Boolean));
        var group = new NrbfClassLayout(SaveFormat.TowerGroupDataType,
            new NrbfMember("groupId", SaveFormat.TowerGroupIdType),
            new NrbfMember("towers", NrbfCollections.ListType(SaveFormat.TowerDataType)));
        // Builds the file by hand with the low-level writer, because SaveFormat.Serialize would
        // write the present set of members.
        var file = NrbfWriter.ToArray(NrbfCollections.List(SaveFormat.TowerGroupDataType,
            [group.New(TowerGroupId.Ice, NrbfCollections.List(SaveFormat.TowerDataType, [olderTower.New(ItemID.Ice_2, true)]))]));

        var read = SaveFormat.Deserialize<List<TowerGroupData>>(file)!.Single();

        Assert.Equal(TowerGroupId.Ice, read.groupId);
        Assert.Equal((ItemID.Ice_2, true, 0), (read.towers[0].id, read.towers[0].unlocked, read.towers[0].level));
        // Mg_1 is the ItemID with value 0, so this is the zero default for the missing member and
        // not a tower picked for the Ice group.
        Assert.Equal(ItemID.Mg_1, read._usingTowerId);
    }

    [Fact]
    public void AFileOfAnotherRootTypeReadsAsNone()
    {
        // The same bytes are read twice. The second read succeeds, so the null from the first
        // comes from the root type and not from damaged data.
        var settings = SaveFormat.Serialize(new SettingData());

        Assert.Null(SaveFormat.Deserialize<ItemData>(settings));
        Assert.NotNull(SaveFormat.Deserialize<SettingData>(settings));
    }

    [Fact]
    public void ATypeWithoutAFormatIsRefusedBeforeAnythingIsWritten()
    {
        // TowerData and ItemValue do occur inside saved files, but only as parts of a larger
        // object; neither can be the root of a file.
        Assert.Throws<NotSupportedException>(() => SaveFormat.Serialize(new TowerData(ItemID.Mg_1)));
        Assert.Throws<NotSupportedException>(() => DataPersistent.SaveData("Stray", new ItemValue(), true));
        // The refusal has to come before the file is created, otherwise a failed save could leave
        // an empty file or replace an existing one.
        Assert.False(File.Exists(PathOf("Stray")));
    }

    // Reading answers none for every failure, a type no file can hold included; the file is left where it is.
    [Fact]
    public void ReadingATypeWithoutAFormatAnswersNoneAndLeavesTheFile()
    {
        DataPersistent.SaveData("Stray", new SettingData(), true);
        var before = FileBytes("Stray");

        Assert.Null(DataPersistent.ReadDataExist<ItemValue>("Stray", true));

        Assert.Equal(before, FileBytes("Stray"));
        // A file that is merely asked for as the wrong type must not be set aside as corrupt.
        Assert.Empty(Directory.GetFiles(DataDir, "Stray.corrupt-*"));
        // Null is the answer to any failed read, so the log text is what shows that the missing
        // format was the cause.
        Assert.Contains(LogLines.Messages, m => m.Contains("no save-file format", StringComparison.Ordinal));
    }

    /// <summary>
    /// T is inferred from the value and becomes the root type for reading as well, so pass the
    /// exact type that the file is read as. The returned function captures no bytes; the caller
    /// supplies them.
    /// </summary>
    private static (byte[], Func<byte[], byte[]>, string[]) Sample<T>(T value, params string[] records)
        where T : class =>
        (SaveFormat.Serialize(value), bytes => SaveFormat.Serialize(SaveFormat.Deserialize<T>(bytes)!), records);

    /// <summary>
    /// Visits records depth first. The visited set lets shared records be checked once and stops
    /// the recursion on cycles: Add answers false the second time, so no case matches and the call
    /// returns. Nulls, strings, numbers and arrays of primitives match no case either and end the
    /// descent.
    /// </summary>
    private static void Walk(object? value, HashSet<string> seen, HashSet<SerializationRecord> visited)
    {
        switch (value)
        {
            case ClassRecord record when visited.Add(record):
                string name = record.TypeName.FullName;
                // Lists, dictionaries and enums are not in the table, so they are not checked
                // here, but their members are still walked below. That is how a tower is reached:
                // group, towers, _items, then the array element.
                if (Classes.TryGetValue(name, out var members))
                {
                    seen.Add(name);
                    Assert.Equal(SaveFormat.GameLibrary, record.TypeName.AssemblyName!.FullName);
                    // Compares the sequence, so a member that is added, dropped, renamed or moved
                    // fails here before its kind is looked at.
                    Assert.Equal(members.Select(m => m.Name), record.MemberNames);
                    foreach (var (member, kind) in members)
                    {
                        CheckKind(name + "." + member, record.GetRawValue(member), kind);
                    }
                }

                foreach (var member in record.MemberNames)
                {
                    Walk(record.GetRawValue(member), seen, visited);
                }

                break;
            case SZArrayRecord<SerializationRecord> array when visited.Add(array):
                foreach (var item in array.GetArray())
                {
                    Walk(item, seen, visited);
                }

                break;
        }
    }

    /// <summary>
    /// Splits a kind such as "dict Varn.ItemID Int32" at the spaces; the first word picks the check
    /// and the rest are type names. Null fails every kind. The parameter where only feeds the
    /// message of the string case.
    /// </summary>
    private static void CheckKind(string where, object? raw, string kind)
    {
        var parts = kind.Split(' ');
        switch (parts[0])
        {
            case "int":
                Assert.IsType<int>(raw);
                break;
            case "long":
                Assert.IsType<long>(raw);
                break;
            case "bool":
                Assert.IsType<bool>(raw);
                break;
            case "string":
                Assert.True(raw is string, where + " should be a string");
                break;
            // An enum is recorded as a small class of its own whose single member value__ holds
            // the number, so a plain int in its place would fail.
            case "enum":
                var value = Assert.IsAssignableFrom<ClassRecord>(raw);
                Assert.Equal(parts[1], value.TypeName.FullName);
                Assert.Equal(["value__"], value.MemberNames);
                Assert.IsType<int>(value.GetRawValue("value__"));
                break;
            case "list":
                var list = Assert.IsAssignableFrom<ClassRecord>(raw);
                // Only the start is compared, because the full name goes on with the type
                // arguments; the element type is checked separately on the next line.
                Assert.StartsWith(ListPrefix, list.TypeName.FullName);
                Assert.Equal(parts[1], list.TypeName.GetGenericArguments()[0].FullName);
                Assert.Equal(["_items", "_size", "_version"], list.MemberNames);
                break;
            case "dict":
                var dictionary = Assert.IsAssignableFrom<ClassRecord>(raw);
                Assert.StartsWith(DictionaryPrefix, dictionary.TypeName.FullName);
                Assert.Equal([parts[1], "System." + parts[2]], dictionary.TypeName.GetGenericArguments().Select(a => a.FullName));
                break;
            case "class":
                Assert.Equal(parts[1], Assert.IsAssignableFrom<ClassRecord>(raw).TypeName.FullName);
                break;
            default:
                // A misspelt kind in the table stops the test here instead of passing unchecked.
                throw new ArgumentException("unknown kind " + kind);
        }
    }
}
