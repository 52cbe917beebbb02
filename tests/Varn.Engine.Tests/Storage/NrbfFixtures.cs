/*
 * Supplies the sample types, layouts and graphs that the storage tests share. Each layout joins an
 * NrbfType to its members in order, and New fills them with values in that same order. NewBag
 * builds the main graph, Schema lists what a reader may meet in it, and Stream produces raw bytes
 * for input that the writer would not create.
 */
using Varn.Engine.Storage;

namespace Varn.Engine.Tests.Storage;

/// <summary>
/// The gap makes Blue 6, so a value cannot be mistaken for an index; Red stays 0, the default that
/// fills unused enum items.
/// </summary>
public enum Colour
{
    Red,
    Green = 5,
    Blue,
}

/// <summary>Small sample classes in the shapes save files use: enums, nested classes, lists and dictionaries.</summary>
internal static class NrbfFixtures
{
    public const string Library = "Demo.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static readonly NrbfType ColourType = NrbfType.Enum("Demo.Colour", Library);
    public static readonly NrbfType SlotType = NrbfType.Class("Demo.Slot", Library);
    public static readonly NrbfType BagType = NrbfType.Class("Demo.Bag", Library);
    public static readonly NrbfType SettingsType = NrbfType.Class("Settings", Library);
    public static readonly NrbfType NodeType = NrbfType.Class("Demo.Node", Library);

    /// <summary>
    /// Static fields are initialised in textual order, so the types above must stay ahead of the
    /// layouts that use them; moved below, they would still be null here.
    /// </summary>
    public static readonly NrbfClassLayout Slot = new(SlotType,
        new NrbfMember("colour", ColourType),
        new NrbfMember("_unlocked", NrbfType.Boolean),
        new NrbfMember("_level", NrbfType.Int32));

    public static readonly NrbfClassLayout Bag = new(BagType,
        new NrbfMember("owner", NrbfType.String),
        new NrbfMember("slots", NrbfCollections.ListType(SlotType)),
        new NrbfMember("counts", NrbfCollections.DictionaryType(ColourType, NrbfType.Int32)),
        new NrbfMember("favourite", SlotType),
        new NrbfMember("startTime", NrbfType.Int64));

    public static readonly NrbfClassLayout Settings = new(SettingsType,
        new NrbfMember("enableSound", NrbfType.Boolean),
        new NrbfMember("enableMusic", NrbfType.Boolean));

    /// <summary>
    /// next has the node's own type, so nodes form chains that end with null.
    /// </summary>
    public static readonly NrbfClassLayout Node = new(NodeType,
        new NrbfMember("value", NrbfType.Int32),
        new NrbfMember("next", NodeType));

    /// <summary>
    /// The list and dictionary types that Bag uses for slots and counts are added separately from
    /// the four layouts.
    /// </summary>
    public static NrbfSchema Schema() => new NrbfSchema()
        .Add(Slot, Bag, Settings, Node)
        .AddList(SlotType)
        .AddDictionary(ColourType, NrbfType.Int32);

    public static NrbfClass NewSlot(Colour colour, bool unlocked, int level) => Slot.New(colour, unlocked, level);

    /// <summary>A bag whose favourite is also its second slot, so one object is reachable twice.</summary>
    public static NrbfClass NewBag()
    {
        NrbfClass favourite = NewSlot(Colour.Blue, true, 7);
        return Bag.New(
            "Thêm mảnh",
            NrbfCollections.List(SlotType, [NewSlot(Colour.Red, false, 1), favourite, NewSlot(Colour.Green, true, 3)]),
            NrbfCollections.Dictionary(ColourType, NrbfType.Int32,
                new Dictionary<Colour, int> { [Colour.Green] = 40, [Colour.Red] = -2 }),
            favourite,
            638_000_000_000_000_000L);
    }

    /// <summary>A stream: header, the body, and the end record unless <paramref name="end"/> is false.</summary>
    public static byte[] Stream(Action<BinaryWriter> body, bool end = true)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer))
        {
            // The header takes 17 bytes: a record type of 0, root id 1, header id -1, then version
            // 1.0. Root id 1 is why hand-written bodies give their first object id 1.
            writer.Write((byte)0);
            writer.Write(1);
            writer.Write(-1);
            writer.Write(1);
            writer.Write(0);
            body(writer);
            if (end)
            {
                writer.Write((byte)11);
            }
        }
        // Disposing the writer has flushed and closed the buffer, but ToArray still works on a
        // closed MemoryStream.
        return buffer.ToArray();
    }

    public static byte[] Hex(string hex) => Convert.FromHexString(hex.Replace(" ", "", StringComparison.Ordinal));
}
