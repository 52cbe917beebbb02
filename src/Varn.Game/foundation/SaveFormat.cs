/*
 * Converts profile objects to save-file bytes and back through a table of root types. Serialize
 * looks up the root by its static type, and its writer builds a tree of NrbfClass records that
 * NrbfWriter turns into bytes; Deserialize and DeserializeExact have the safe reader check the
 * bytes against Schema, compare the root's type, then map records onto objects. The static
 * constructor fills both Schema and the table. A fresh WriteContext or ReadContext per call keeps
 * shared references shared within one file. A new member needs its layout, its writer and its
 * reader changed together.
 */
using System.Runtime.CompilerServices;
using Varn.Engine.Storage;

namespace Varn;

/// <summary>
/// How the profile's classes are recorded in their MS-NRBF save files, and the only classes a save file may
/// hold. Writing maps an object graph onto records; reading maps the records of the safe reader back onto new
/// objects without running their constructors, so members a file does not hold start at zero or null.
/// </summary>
/// <remarks>
/// Recorded names never change once files exist. Every game class and enum is recorded under the library
/// <see cref="GameLibrary"/>; the runtime's list, dictionary, key-value pair and default comparer are recorded
/// under the runtime's own library name with their usual generic names. Class names are recorded with the
/// namespace "Varn." for <c>Varn.TowerGroupData</c>, <c>Varn.TowerData</c>, <c>Varn.ItemID</c> and
/// <c>Varn.TowerGroupId</c>, and without one for every other class and enum (<c>ItemData</c>, <c>ScheduleTask</c>,
/// <c>ScheduleID</c>, <c>MissionData</c>, <c>MissionID</c>, <c>ItemValue</c>, ...). An enum value is a struct
/// record with the one member "value__" of type Int32.
/// </remarks>
public static class SaveFormat
{
    /// <summary>The library recorded for the game's classes.</summary>
    public const string GameLibrary = "Varn.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// These type descriptions must stay above the layouts: static initializers run in textual
    /// order, and a layout built before its types would receive null.
    /// </summary>
    public static readonly NrbfType ItemIDType = NrbfType.Enum("Varn.ItemID", GameLibrary);
    public static readonly NrbfType TowerGroupIdType = NrbfType.Enum("Varn.TowerGroupId", GameLibrary);
    public static readonly NrbfType ScheduleIDType = NrbfType.Enum("ScheduleID", GameLibrary);
    public static readonly NrbfType MissionIDType = NrbfType.Enum("MissionID", GameLibrary);
    public static readonly NrbfType MissionStateType = NrbfType.Enum("MissionState", GameLibrary);
    public static readonly NrbfType TutorialTypeType = NrbfType.Enum("TutorialType", GameLibrary);

    public static readonly NrbfType ItemDataType = NrbfType.Class("ItemData", GameLibrary);
    public static readonly NrbfType TowerGroupDataType = NrbfType.Class("Varn.TowerGroupData", GameLibrary);
    public static readonly NrbfType TowerDataType = NrbfType.Class("Varn.TowerData", GameLibrary);
    public static readonly NrbfType LevelDatasType = NrbfType.Class("LevelDatas", GameLibrary);
    public static readonly NrbfType LevelDataType = NrbfType.Class("LevelData", GameLibrary);
    public static readonly NrbfType MapDatasType = NrbfType.Class("MapDatas", GameLibrary);
    public static readonly NrbfType MapDataType = NrbfType.Class("MapData", GameLibrary);
    public static readonly NrbfType SettingDataType = NrbfType.Class("SettingData", GameLibrary);
    public static readonly NrbfType UserProfileType = NrbfType.Class("UserProfile", GameLibrary);
    public static readonly NrbfType ScheduleTaskType = NrbfType.Class("ScheduleTask", GameLibrary);
    public static readonly NrbfType DailyRewardPersistentDataType = NrbfType.Class("DailyRewardPersistentData", GameLibrary);
    public static readonly NrbfType MissionSettingType = NrbfType.Class("MissionSetting", GameLibrary);
    public static readonly NrbfType MissionDataType = NrbfType.Class("MissionData", GameLibrary);
    public static readonly NrbfType MissionDataManagerType = NrbfType.Class("MissionDataManager", GameLibrary);
    public static readonly NrbfType ItemValueType = NrbfType.Class("ItemValue", GameLibrary);
    public static readonly NrbfType RewardDataType = NrbfType.Class("RewardData", GameLibrary);
    public static readonly NrbfType RewardDataManagerType = NrbfType.Class("RewardDataManager", GameLibrary);
    public static readonly NrbfType FacebookUserDataType = NrbfType.Class("FacebookUserData", GameLibrary);
    public static readonly NrbfType TutorialDataType = NrbfType.Class("TutorialData", GameLibrary);

    /// <summary>
    /// In each layout the member order is a contract with the matching New call, which passes
    /// values by position, while the readers fetch them by name.
    /// </summary>
    private static readonly NrbfClassLayout ItemDataLayout = new(ItemDataType,
        new NrbfMember("datas", NrbfCollections.DictionaryType(ItemIDType, NrbfType.Int32)));

    private static readonly NrbfClassLayout TowerDataLayout = new(TowerDataType,
        new NrbfMember("id", ItemIDType),
        new NrbfMember("_unlocked", NrbfType.Boolean),
        new NrbfMember("_level", NrbfType.Int32));

    /// <summary>
    /// Refers to TowerDataType, not to TowerDataLayout, so the layouts themselves may stand in any
    /// order as long as the types come first.
    /// </summary>
    private static readonly NrbfClassLayout TowerGroupDataLayout = new(TowerGroupDataType,
        new NrbfMember("groupId", TowerGroupIdType),
        new NrbfMember("towers", NrbfCollections.ListType(TowerDataType)),
        new NrbfMember("_usingTowerId", ItemIDType));

    private static readonly NrbfClassLayout LevelDatasLayout = new(LevelDatasType,
        new NrbfMember("_playingLevel", NrbfType.Int32),
        new NrbfMember("_highestLevel", NrbfType.Int32),
        new NrbfMember("levelDatas", NrbfCollections.ListType(LevelDataType)));

    /// <summary>
    /// All six members are Int32, so a value passed out of order in WriteLevelData would still fit
    /// and be saved under another counter's name.
    /// </summary>
    private static readonly NrbfClassLayout LevelDataLayout = new(LevelDataType,
        new NrbfMember("level", NrbfType.Int32),
        new NrbfMember("star", NrbfType.Int32),
        new NrbfMember("failedCount", NrbfType.Int32),
        new NrbfMember("continueFailedCount", NrbfType.Int32),
        new NrbfMember("winCount", NrbfType.Int32),
        new NrbfMember("firstWinCount", NrbfType.Int32));

    private static readonly NrbfClassLayout MapDatasLayout = new(MapDatasType,
        new NrbfMember("_highestMap", NrbfType.Int32),
        new NrbfMember("mapDatas", NrbfCollections.ListType(MapDataType)));

    private static readonly NrbfClassLayout MapDataLayout = new(MapDataType,
        new NrbfMember("map", NrbfType.Int32),
        new NrbfMember("claimedRewardStar", NrbfType.Int32));

    private static readonly NrbfClassLayout SettingDataLayout = new(SettingDataType,
        new NrbfMember("enableSoundFx", NrbfType.Boolean),
        new NrbfMember("enableMusic", NrbfType.Boolean),
        new NrbfMember("enableDigit", NrbfType.Boolean),
        new NrbfMember("enableAds", NrbfType.Boolean),
        new NrbfMember("isVip", NrbfType.Boolean),
        new NrbfMember("ratedGame", NrbfType.Boolean));

    private static readonly NrbfClassLayout UserProfileLayout = new(UserProfileType,
        new NrbfMember("playerName", NrbfType.String),
        new NrbfMember("day", NrbfType.Int32));

    private static readonly NrbfClassLayout ScheduleTaskLayout = new(ScheduleTaskType,
        new NrbfMember("id", ScheduleIDType),
        new NrbfMember("startTime", NrbfType.Int64),
        new NrbfMember("usedPeriodCount", NrbfType.Int32));

    private static readonly NrbfClassLayout DailyRewardPersistentDataLayout = new(DailyRewardPersistentDataType,
        new NrbfMember("Day", NrbfType.Int32),
        new NrbfMember("OpenPopupDay", NrbfType.Int32),
        new NrbfMember("ClaimFirstReward", NrbfType.Boolean));

    /// <summary>
    /// The setting is saved in full inside each mission's record, including its description and
    /// both number lists, not just looked up by id.
    /// </summary>
    private static readonly NrbfClassLayout MissionSettingLayout = new(MissionSettingType,
        new NrbfMember("iD", MissionIDType),
        new NrbfMember("point", NrbfType.Int32),
        new NrbfMember("description", NrbfType.String),
        new NrbfMember("requiredCount", NrbfCollections.ListType(NrbfType.Int32)),
        new NrbfMember("gemReward", NrbfCollections.ListType(NrbfType.Int32)));

    private static readonly NrbfClassLayout MissionDataLayout = new(MissionDataType,
        new NrbfMember("iD", MissionIDType),
        new NrbfMember("achievedCount", NrbfType.Int32),
        new NrbfMember("_level", NrbfType.Int32),
        new NrbfMember("state", MissionStateType),
        new NrbfMember("setting", MissionSettingType));

    private static readonly NrbfClassLayout MissionDataManagerLayout = new(MissionDataManagerType,
        new NrbfMember("allMissionDatas", NrbfCollections.ListType(MissionDataType)),
        new NrbfMember("activeIds", NrbfCollections.ListType(MissionIDType)));

    private static readonly NrbfClassLayout ItemValueLayout = new(ItemValueType,
        new NrbfMember("item", ItemIDType),
        new NrbfMember("value", NrbfType.Int32));

    private static readonly NrbfClassLayout RewardDataLayout = new(RewardDataType,
        new NrbfMember("itemValues", NrbfCollections.ListType(ItemValueType)),
        new NrbfMember("requiredPoint", NrbfType.Int32),
        new NrbfMember("isRewarded", NrbfType.Boolean));

    private static readonly NrbfClassLayout RewardDataManagerLayout = new(RewardDataManagerType,
        new NrbfMember("rewardDatas", NrbfCollections.ListType(RewardDataType)),
        new NrbfMember("claimedPoint", NrbfType.Int32));

    private static readonly NrbfClassLayout FacebookUserDataLayout = new(FacebookUserDataType,
        new NrbfMember("id", NrbfType.String),
        new NrbfMember("name", NrbfType.String),
        new NrbfMember("avatarUrl", NrbfType.String));

    private static readonly NrbfClassLayout TutorialDataLayout = new(TutorialDataType,
        new NrbfMember("Skipped", NrbfType.Boolean),
        new NrbfMember("FinishedTutorialIdx", NrbfCollections.ListType(TutorialTypeType)));

    /// <summary>
    /// Keyed by the exact closed type, so List&lt;TowerGroupData&gt; and List&lt;ScheduleTask&gt;
    /// are separate roots. A type that occurs only inside a root, such as TowerData, has no entry.
    /// </summary>
    private static readonly Dictionary<Type, Root> Roots = new();

    /// <summary>
    /// Runs after the static initializers, so the layouts and Roots exist here, and before any
    /// outside use of the class, so a Register call from elsewhere always finds the built-in roots
    /// in place.
    /// </summary>
    static SaveFormat()
    {
        // Each list or dictionary shape that a layout or a root uses is added separately from the
        // element's own layout. A new List member with another element type therefore needs an
        // AddList here as well as its layout entry.
        Schema = new NrbfSchema()
            .Add(ItemDataLayout, TowerDataLayout, TowerGroupDataLayout, LevelDatasLayout, LevelDataLayout, MapDatasLayout,
                MapDataLayout, SettingDataLayout, UserProfileLayout, ScheduleTaskLayout, DailyRewardPersistentDataLayout,
                MissionSettingLayout, MissionDataLayout, MissionDataManagerLayout, ItemValueLayout, RewardDataLayout,
                RewardDataManagerLayout, FacebookUserDataLayout, TutorialDataLayout)
            .AddDictionary(ItemIDType, NrbfType.Int32)
            .AddList(TowerDataType)
            .AddList(TowerGroupDataType)
            .AddList(LevelDataType)
            .AddList(MapDataType)
            .AddList(ScheduleTaskType)
            .AddList(NrbfType.Int32)
            .AddList(MissionIDType)
            .AddList(MissionDataType)
            .AddList(ItemValueType)
            .AddList(RewardDataType)
            .AddList(TutorialTypeType);

        Register<ItemData>(ItemDataType, WriteItemData, ReadItemData);
        // The root is the list itself, with no class around it. The writer's result is null only
        // for a null list, which Serialize has already refused, hence the null-forgiving mark.
        Register<List<TowerGroupData>>(NrbfCollections.ListType(TowerGroupDataType),
            (groups, w) => w.List(TowerGroupDataType, groups, g => WriteTowerGroup(g, w))!,
            (node, r) => r.ListOf(node, ReadTowerGroup));
        Register<LevelDatas>(LevelDatasType, WriteLevelDatas, ReadLevelDatas);
        Register<MapDatas>(MapDatasType, WriteMapDatas, ReadMapDatas);
        // The context is ignored where a class holds only plain values, since there are no nested
        // objects whose sharing would have to be kept.
        Register<SettingData>(SettingDataType, (s, _) => WriteSettingData(s), (c, _) => ReadSettingData(c));
        Register<UserProfile>(UserProfileType, (p, _) => UserProfileLayout.New(p.playerName, p.day), (c, _) => ReadUserProfile(c));
        Register<List<ScheduleTask>>(NrbfCollections.ListType(ScheduleTaskType),
            (tasks, w) => w.List(ScheduleTaskType, tasks, t => ScheduleTaskLayout.New(t.id, t.startTime, t.usedPeriodCount))!,
            (node, r) => r.ListOf(node, ReadScheduleTask));
        Register<DailyRewardPersistentData>(DailyRewardPersistentDataType,
            (d, _) => DailyRewardPersistentDataLayout.New(d.Day, d.OpenPopupDay, d.ClaimFirstReward),
            (c, _) => ReadDailyReward(c));
        Register<MissionDataManager>(MissionDataManagerType, WriteMissionDataManager, ReadMissionDataManager);
        Register<RewardDataManager>(RewardDataManagerType, WriteRewardDataManager, ReadRewardDataManager);
        Register<FacebookUserData>(FacebookUserDataType,
            (d, _) => FacebookUserDataLayout.New(d.id, d.name, d.avatarUrl),
            (c, _) => ReadFacebookUserData(c));
        // The writer needs the context for its list, but the reader does not: the list holds enum
        // values, which have no identity to preserve.
        Register<TutorialData>(TutorialDataType,
            (d, w) => TutorialDataLayout.New(d.Skipped, w.Value(d.FinishedTutorialIdx, l => NrbfCollections.List(TutorialTypeType, l))),
            (c, _) => ReadTutorialData(c));
    }

    /// <summary>Every class and member a save file may hold.</summary>
    public static NrbfSchema Schema { get; }

    /// <summary>The limits of a save file.</summary>
    public static NrbfReaderOptions ReaderOptions { get; } = new()
    {
        MaxInputBytes = DataPersistent.MaxSaveFileBytes,
        MaxRecords = 1 << 17,
        MaxArrayLength = 1 << 16,
        MaxTotalArrayItems = 1 << 18,
        MaxDepth = 32,
    };

    /// <summary>Whether files can hold objects of <paramref name="type"/> as their root.</summary>
    public static bool IsMapped(Type type) => Roots.ContainsKey(type);

    /// <summary>The recorded type of a file whose root is a <paramref name="type"/>.</summary>
    public static NrbfType RootTypeOf(Type type) => RootOf(type).Type;

    /// <summary>
    /// Makes files with a root of type <typeparamref name="T"/> possible; the classes the root refers to must be
    /// allowed in <see cref="Schema"/>.
    /// </summary>
    public static void Register<T>(NrbfType rootType, Func<T, WriteContext, NrbfClass> write, Func<NrbfClass, ReadContext, T> read)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(rootType);
        // Wraps the typed delegates so that roots of different types fit in one table. The cast
        // holds because Serialize passes a T to the entry of that same T. Registering a type again
        // replaces its earlier entry.
        Roots[typeof(T)] = new Root(rootType, (value, w) => write((T)value, w), (node, r) => read(node, r));
    }

    public static byte[] Serialize<T>(T data)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(data);
        // The lookup uses the type argument, not the object's runtime type: a derived object
        // passed as its base is written with the base's members only, and a T that is not
        // registered throws NotSupportedException.
        return NrbfWriter.ToArray(RootOf(typeof(T)).Write(data, new WriteContext()));
    }

    /// <summary>The file's object when its root is a <typeparamref name="T"/>; none when it is something else.</summary>
    /// <exception cref="NrbfReadException">The bytes are damaged, too large or hold anything not allowed.</exception>
    public static T? Deserialize<T>(byte[] data, NrbfReaderOptions? options = null)
        where T : class
    {
        // Looked up before the bytes are touched, so an unmapped T throws NotSupportedException
        // whatever the data holds.
        var root = RootOf(typeof(T));
        // Options passed by the caller replace ReaderOptions as a whole; the two sets of limits
        // are not merged.
        object? graph = new NrbfSafeReader(Schema, options ?? ReaderOptions).Read(data);
        // The type must be compared before mapping, because the root's Read assumes a record of
        // its own type. Mapping itself can still fail, for example on a schedule time that is no
        // date.
        if (graph is NrbfClass node && node.Type.Equals(root.Type))
        {
            return (T)root.Read(node, new ReadContext());
        }

        return null;
    }

    /// <summary>As <see cref="Deserialize{T}"/>, but another root type is an error naming what the file holds.</summary>
    internal static T DeserializeExact<T>(byte[] data)
        where T : class
    {
        // Takes no options, so the limits are those of ReaderOptions.
        var root = RootOf(typeof(T));
        object? graph = new NrbfSafeReader(Schema, ReaderOptions).Read(data);
        if (graph is NrbfClass node && node.Type.Equals(root.Type))
        {
            return (T)root.Read(node, new ReadContext());
        }

        // Words the actual root for the message. A null root gives "the file holds null, not ...",
        // a record is named by its recorded type in quotes, and any other value by its runtime
        // type, so an int would read "a Int32".
        string found = graph switch
        {
            null => "null",
            string => "a string",
            NrbfObject other => "'" + other.Type.Name + "'",
            _ => "a " + graph.GetType().Name,
        };
        throw new NrbfReadException("the file holds " + found + ", not '" + root.Type.Name + "'");
    }

    /// <summary>
    /// Lets a caller fail early: the lookup throws for a type without a root, and its result is
    /// dropped.
    /// </summary>
    internal static void RequireMapped(Type type) => _ = RootOf(type);

    private static Root RootOf(Type type) => Roots.TryGetValue(type, out var root)
        ? root
        : throw new NotSupportedException("Objects of " + type + " have no save-file format.");

    /// <summary>
    /// Skips field initializers as well as constructors. A reader must therefore assign every
    /// member that may not stay zero or null; a list field declared with an initial value is still
    /// null here.
    /// </summary>
    private static T New<T>()
        where T : class => (T)RuntimeHelpers.GetUninitializedObject(typeof(T));

    /// <summary>
    /// A null dictionary passes through Value as null and is recorded as such.
    /// </summary>
    private static NrbfClass WriteItemData(ItemData data, WriteContext w) =>
        ItemDataLayout.New(w.Value(data.datas, d => NrbfCollections.Dictionary(ItemIDType, NrbfType.Int32, d)));

    private static ItemData ReadItemData(NrbfClass c, ReadContext r)
    {
        var data = New<ItemData>();
        data.datas = c.GetDictionary<ItemID, int>("datas");
        return data;
    }

    /// <summary>
    /// WriteTower takes no context because a tower holds only plain values, yet the context still
    /// records each tower object once.
    /// </summary>
    private static NrbfClass WriteTowerGroup(TowerGroupData group, WriteContext w) =>
        TowerGroupDataLayout.New(group.groupId, w.List(TowerDataType, group.towers, WriteTower), group._usingTowerId);

    private static NrbfClass WriteTower(TowerData tower) => TowerDataLayout.New(tower.id, tower._unlocked, tower._level);

    private static TowerGroupData ReadTowerGroup(NrbfClass c, ReadContext r)
    {
        // A missing towers member becomes an empty list, and a missing enum becomes the enum's
        // zero value.
        var group = New<TowerGroupData>();
        group.groupId = c.Get("groupId", default(TowerGroupId));
        group.towers = r.List(c, "towers", ReadTower);
        group._usingTowerId = c.Get("_usingTowerId", default(ItemID));
        return group;
    }

    private static TowerData ReadTower(NrbfClass c, ReadContext r)
    {
        var tower = New<TowerData>();
        tower.id = c.Get("id", default(ItemID));
        tower._unlocked = c.Get("_unlocked", false);
        tower._level = c.Get("_level", 0);
        return tower;
    }

    /// <summary>
    /// The arguments follow LevelDatasLayout: playing level, highest level, then the list.
    /// </summary>
    private static NrbfClass WriteLevelDatas(LevelDatas data, WriteContext w) =>
        LevelDatasLayout.New(data._playingLevel, data._highestLevel, w.List(LevelDataType, data.levelDatas, WriteLevelData));

    private static NrbfClass WriteLevelData(LevelData d) =>
        LevelDataLayout.New(d.level, d.star, d.failedCount, d.continueFailedCount, d.winCount, d.firstWinCount);

    private static LevelDatas ReadLevelDatas(NrbfClass c, ReadContext r)
    {
        // The second argument of each Get is the value used when the file lacks the member, so a
        // file without a given counter reads it as 0.
        var data = New<LevelDatas>();
        data._playingLevel = c.Get("_playingLevel", 0);
        data._highestLevel = c.Get("_highestLevel", 0);
        data.levelDatas = r.List(c, "levelDatas", ReadLevelData);
        return data;
    }

    private static LevelData ReadLevelData(NrbfClass c, ReadContext r)
    {
        var d = New<LevelData>();
        d.level = c.Get("level", 0);
        d.star = c.Get("star", 0);
        d.failedCount = c.Get("failedCount", 0);
        d.continueFailedCount = c.Get("continueFailedCount", 0);
        d.winCount = c.Get("winCount", 0);
        d.firstWinCount = c.Get("firstWinCount", 0);
        return d;
    }

    private static NrbfClass WriteMapDatas(MapDatas data, WriteContext w) =>
        MapDatasLayout.New(data._highestMap, w.List(MapDataType, data.mapDatas, m => MapDataLayout.New(m.map, m.claimedRewardStar)));

    private static MapDatas ReadMapDatas(NrbfClass c, ReadContext r)
    {
        var data = New<MapDatas>();
        data._highestMap = c.Get("_highestMap", 0);
        // The inner lambda ignores its context because a map entry holds two numbers and no
        // further records.
        data.mapDatas = r.List(c, "mapDatas", (m, _) =>
        {
            var map = New<MapData>();
            map.map = m.Get("map", 0);
            map.claimedRewardStar = m.Get("claimedRewardStar", 0);
            return map;
        });
        return data;
    }

    private static NrbfClass WriteSettingData(SettingData s) =>
        SettingDataLayout.New(s.enableSoundFx, s.enableMusic, s.enableDigit, s.enableAds, s.isVip, s.ratedGame);

    private static SettingData ReadSettingData(NrbfClass c)
    {
        // Each flag that a file lacks reads as false, whatever the class's own constructor would
        // have set, so a flag that should start as true needs a different fallback here.
        var s = New<SettingData>();
        s.enableSoundFx = c.Get("enableSoundFx", false);
        s.enableMusic = c.Get("enableMusic", false);
        s.enableDigit = c.Get("enableDigit", false);
        s.enableAds = c.Get("enableAds", false);
        s.isVip = c.Get("isVip", false);
        s.ratedGame = c.Get("ratedGame", false);
        return s;
    }

    private static UserProfile ReadUserProfile(NrbfClass c)
    {
        var p = New<UserProfile>();
        // The name stays null when the file holds none; the mark only quiets the compiler, so
        // users of the profile must expect null.
        p.playerName = c.Get<string?>("playerName", null)!;
        p.day = c.Get("day", 0);
        return p;
    }

    private static ScheduleTask ReadScheduleTask(NrbfClass c, ReadContext r)
    {
        var task = New<ScheduleTask>();
        task.id = c.Get("id", default(ScheduleID));
        task.startTime = c.Get("startTime", 0L);
        task.usedPeriodCount = c.Get("usedPeriodCount", 0);
        // Refuses ticks outside DateTime's range here, so that turning the number into a date
        // later cannot throw. Both ends are allowed: -1 is refused, while 0, also the fallback for
        // a missing member, passes as DateTime.MinValue.
        if (task.startTime < DateTime.MinValue.Ticks || task.startTime > DateTime.MaxValue.Ticks)
        {
            throw new NrbfReadException(string.Create(CultureInfo.InvariantCulture,
                $"Schedule {task.id} starts at {task.startTime} ticks, which is no date."));
        }

        return task;
    }

    private static DailyRewardPersistentData ReadDailyReward(NrbfClass c)
    {
        var d = New<DailyRewardPersistentData>();
        d.Day = c.Get("Day", 0);
        d.OpenPopupDay = c.Get("OpenPopupDay", 0);
        d.ClaimFirstReward = c.Get("ClaimFirstReward", false);
        return d;
    }

    private static FacebookUserData ReadFacebookUserData(NrbfClass c)
    {
        var d = New<FacebookUserData>();
        // Null and missing strings become empty ones, unlike the player name in ReadUserProfile,
        // so readers of these three members need no null check.
        d.id = c.Get<string?>("id", null) ?? string.Empty;
        d.name = c.Get<string?>("name", null) ?? string.Empty;
        d.avatarUrl = c.Get<string?>("avatarUrl", null) ?? string.Empty;
        return d;
    }

    private static TutorialData ReadTutorialData(NrbfClass c)
    {
        // Uses the constructor, not New, because the loop below adds to FinishedTutorialIdx and
        // needs the list that construction provides. A null or missing list member leaves that
        // list as constructed.
        var d = new TutorialData { Skipped = c.Get("Skipped", false) };
        if (c.TryGet("FinishedTutorialIdx", out NrbfClass? list) && list is not null)
        {
            foreach (var type in NrbfCollections.ReadList<TutorialType>(list))
            {
                // A single undefined value rejects the whole file instead of being skipped, so
                // removing a member of TutorialType makes files that hold it unreadable.
                if (!Enum.IsDefined(type))
                {
                    throw new NrbfReadException(string.Create(CultureInfo.InvariantCulture,
                        $"FinishedTutorialIdx holds {(int)type}, which is no tutorial (0 to {(int)TutorialType.Ending})"));
                }

                d.FinishedTutorialIdx.Add(type);
            }
        }

        return d;
    }

    /// <summary>
    /// The missions go through List because they are objects; the ids are plain enum values, so
    /// Value records their list as one unit.
    /// </summary>
    private static NrbfClass WriteMissionDataManager(MissionDataManager data, WriteContext w) =>
        MissionDataManagerLayout.New(
            w.List(MissionDataType, data.allMissionDatas, m => WriteMissionData(m, w)),
            w.Value(data.activeIds, ids => NrbfCollections.List(MissionIDType, ids)));

    /// <summary>
    /// The setting goes through the context, so two missions that share one setting object refer to
    /// one record, and reading gives them one object again. A null setting is recorded as null.
    /// </summary>
    private static NrbfClass WriteMissionData(MissionData m, WriteContext w) =>
        MissionDataLayout.New(m.iD, m.achievedCount, m._level, m.state, w.Object(m.setting, s => WriteMissionSetting(s, w)));

    private static NrbfClass WriteMissionSetting(MissionSetting s, WriteContext w) =>
        MissionSettingLayout.New(
            s.iD,
            s.point,
            s.description,
            w.Value(s.requiredCount, l => NrbfCollections.List(NrbfType.Int32, l)),
            w.Value(s.gemReward, l => NrbfCollections.List(NrbfType.Int32, l)));

    private static MissionDataManager ReadMissionDataManager(NrbfClass c, ReadContext r)
    {
        var data = New<MissionDataManager>();
        // OptionalList keeps a null or missing list as null, where List would return an empty one,
        // so users of both members here must handle null.
        data.allMissionDatas = r.OptionalList(c, "allMissionDatas", ReadMissionData);
        data.activeIds = c.TryGet("activeIds", out NrbfClass? ids) && ids is not null ? NrbfCollections.ReadList<MissionID>(ids).ToList() : null;
        return data;
    }

    private static MissionData ReadMissionData(NrbfClass c, ReadContext r)
    {
        var m = New<MissionData>();
        m.iD = c.Get("iD", default(MissionID));
        m.achievedCount = c.Get("achievedCount", 0);
        m._level = c.Get("_level", 0);
        m.state = c.Get("state", default(MissionState));
        // Reads through the context to restore a setting shared by several missions; a null or
        // missing setting stays null.
        m.setting = r.Object(c.Get<NrbfClass?>("setting", null), ReadMissionSetting);
        return m;
    }

    private static MissionSetting ReadMissionSetting(NrbfClass c, ReadContext r)
    {
        var s = New<MissionSetting>();
        s.iD = c.Get("iD", default(MissionID));
        s.point = c.Get("point", 0);
        s.description = c.Get<string?>("description", null)!;
        // Both number lists are copied into new lists directly, not through the context, so every
        // setting object owns its lists and changing one does not affect another.
        s.requiredCount = c.GetList<int>("requiredCount").ToList();
        s.gemReward = c.GetList<int>("gemReward").ToList();
        return s;
    }

    /// <summary>
    /// Nested lists share the one context w, so a reward or item value reached from two places is
    /// still recorded once.
    /// </summary>
    private static NrbfClass WriteRewardDataManager(RewardDataManager data, WriteContext w) =>
        RewardDataManagerLayout.New(
            w.List(RewardDataType, data.rewardDatas, d => RewardDataLayout.New(
                w.List(ItemValueType, d.itemValues, v => ItemValueLayout.New(v.item, v.value)),
                d.requiredPoint,
                d.isRewarded)),
            data.claimedPoint);

    private static RewardDataManager ReadRewardDataManager(NrbfClass c, ReadContext r)
    {
        var data = New<RewardDataManager>();
        // The context rr handed to the inner reader is the same object as r, because ReadContext
        // passes itself on; sharing is thus tracked across both list levels. Missing lists at
        // either level become empty.
        data.rewardDatas = r.List(c, "rewardDatas", (d, rr) =>
        {
            var reward = New<RewardData>();
            reward.itemValues = rr.List(d, "itemValues", (v, _) =>
            {
                var value = New<ItemValue>();
                value.item = v.Get("item", default(ItemID));
                value.value = v.Get("value", 0);
                return value;
            });
            reward.requiredPoint = d.Get("requiredPoint", 0);
            reward.isRewarded = d.Get("isRewarded", false);
            return reward;
        });
        data.claimedPoint = c.Get("claimedPoint", 0);
        return data;
    }

    /// <summary>
    /// Neither delegate checks its input: callers pass Write an object of the registered type and
    /// compare Type with the record before they call Read.
    /// </summary>
    private sealed record Root(NrbfType Type, Func<object, WriteContext, NrbfClass> Write, Func<NrbfClass, ReadContext, object> Read);

    /// <summary>One write of a graph: an object reached twice becomes one record, referenced twice.</summary>
    public sealed class WriteContext
    {
        /// <summary>
        /// Compares by reference, so two equal but distinct objects get two records, and a class
        /// that overrides Equals cannot cause a merge.
        /// </summary>
        private readonly Dictionary<object, NrbfClass> _written = new(ReferenceEqualityComparer.Instance);

        /// <summary>The record of an object, made once per object; none for none.</summary>
        public NrbfClass? Object<T>(T? value, Func<T, NrbfClass> make)
            where T : class
        {
            if (value is null)
            {
                return null;
            }

            // The first call decides the record: if the same object is reached again with another
            // make function, that function is not used.
            if (!_written.TryGetValue(value, out var node))
            {
                // The object is entered only after make returns, so an object that contains
                // itself, directly or through others, would recurse without end. None of the
                // layouts above refers back to its owner, and a newly mapped class must not
                // either.
                node = make(value);
                _written.Add(value, node);
            }

            return node;
        }

        /// <summary>A list of objects in the runtime's list shape.</summary>
        public NrbfClass? List<T>(NrbfType elementType, List<T>? items, Func<T, NrbfClass> make)
            where T : class =>
            Object(items, list => NrbfCollections.List(elementType, list.Select(item => Object(item, make)).ToList()));

        /// <summary>A list or dictionary of plain values, made once per object.</summary>
        public NrbfClass? Value<T>(T? value, Func<T, NrbfClass> make)
            where T : class => Object(value, make);
    }

    /// <summary>One read of a graph: a record referenced twice becomes one object.</summary>
    public sealed class ReadContext
    {
        /// <summary>
        /// Keyed by record identity, so two records with the same contents remain two objects.
        /// </summary>
        private readonly Dictionary<NrbfClass, object> _read = new(ReferenceEqualityComparer.Instance);

        /// <summary>
        /// Counterpart of WriteContext.Object. The context is handed to make so that nested records
        /// join the same table.
        /// </summary>
        public T? Object<T>(NrbfClass? node, Func<NrbfClass, ReadContext, T> make)
            where T : class
        {
            if (node is null)
            {
                return null;
            }

            if (!_read.TryGetValue(node, out var value))
            {
                // As in writing, the entry is added after make returns, so records must not form a
                // cycle.
                value = make(node, this);
                _read.Add(node, value);
            }

            // A record must be read as the same T wherever it is referenced; asking for another
            // type on a later reference would fail in this cast.
            return (T)value;
        }

        /// <summary>The objects of a list record; null items are left out.</summary>
        public List<T> ListOf<T>(NrbfClass list, Func<NrbfClass, ReadContext, T> make)
            where T : class => Object(list, (node, r) =>
            {
                // The list record goes through Object too, so two members that refer to one list
                // record receive the same List instance.
                var result = new List<T>();
                foreach (var item in NrbfCollections.ReadList<NrbfClass?>(node))
                {
                    // Skipping nulls changes positions and count: a saved list of a, null, b has
                    // three entries on file and comes back as a, b. Code that saves such lists
                    // must not depend on indexes.
                    if (r.Object(item, make) is { } value)
                    {
                        result.Add(value);
                    }
                }

                // The result is null only for a null list record, which OptionalList filters out
                // before it calls ListOf.
                return result;
            })!;

        /// <summary>The objects of a list member; an empty list when the member is null or missing.</summary>
        public List<T> List<T>(NrbfClass owner, string member, Func<NrbfClass, ReadContext, T> make)
            where T : class => OptionalList(owner, member, make) ?? new List<T>();

        /// <summary>The objects of a list member, or none when the member is null or missing.</summary>
        public List<T>? OptionalList<T>(NrbfClass owner, string member, Func<NrbfClass, ReadContext, T> make)
            where T : class =>
            owner.TryGet(member, out NrbfClass? list) && list is not null ? ListOf(list, make) : null;
    }
}
