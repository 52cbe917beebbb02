/*
 * Measures the NRBF writer and reader on two object graphs built once in Setup: a list of
 * four-member records and an int-to-int dictionary. The write benchmarks serialize the graphs,
 * while the read benchmarks work on bytes serialized during setup, so neither includes the other's
 * cost. Results are returned as lengths, counts or records, which keeps the work from being
 * optimized away.
 */
using System.Formats.Nrbf;
using BenchmarkDotNet.Attributes;
using Varn.Engine.Storage;

namespace Varn.Benchmarks.Storage;

/// <summary>Write and safe-read throughput of a large inventory: a list of small class records and a dictionary of ints.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class NrbfBenchmarks
{
    private const string Library = "Bench.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>
    /// Static fields initialize in textual order, so the two types must stay above the layout and
    /// the list type that use them.
    /// </summary>
    private static readonly NrbfType KindType = NrbfType.Enum("Bench.Kind", Library);
    private static readonly NrbfType ItemType = NrbfType.Class("Bench.Item", Library);
    /// <summary>
    /// Item.New takes its values by position, so this member order must match the arguments in
    /// Setup.
    /// </summary>
    private static readonly NrbfClassLayout Item = new(ItemType,
        new NrbfMember("kind", KindType),
        new NrbfMember("_unlocked", NrbfType.Boolean),
        new NrbfMember("_level", NrbfType.Int32),
        new NrbfMember("label", NrbfType.String));
    private static readonly NrbfType ListType = NrbfCollections.ListType(ItemType);
    private static readonly NrbfType DictionaryType = NrbfCollections.DictionaryType(NrbfType.Int32, NrbfType.Int32);

    private NrbfClass _list = null!;
    private NrbfClass _dictionary = null!;
    private byte[] _listBytes = null!;
    private byte[] _dictionaryBytes = null!;
    private NrbfSafeReader _reader = null!;

    [Params(10_000)]
    public int Count { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        string[] labels = Enumerable.Range(0, 20).Select(i => "label " + i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        NrbfClass[] items = Enumerable.Range(0, Count)
            .Select(i => Item.New(KindType.EnumValue(i % 50), i % 3 == 0, i, labels[i % labels.Length]))
            .ToArray();
        _list = NrbfCollections.List(ItemType, items);
        _dictionary = NrbfCollections.Dictionary(NrbfType.Int32, NrbfType.Int32,
            Enumerable.Range(0, Count).Select(i => new KeyValuePair<int, int>(i, i * 7)));
        _listBytes = NrbfWriter.ToArray(_list);
        _dictionaryBytes = NrbfWriter.ToArray(_dictionary);
        // The schema names the record, the list and the dictionary, the shapes that the two
        // safe-read benchmarks ask this one reader for.
        _reader = new NrbfSafeReader(new NrbfSchema().Add(Item).AddList(ItemType).AddDictionary(NrbfType.Int32, NrbfType.Int32));
    }

    [Benchmark]
    public int WriteList() => NrbfWriter.ToArray(_list).Length;

    /// <summary>The runtime decoder alone, for comparison with the safe read, which decodes and then maps.</summary>
    [Benchmark]
    public SerializationRecord DecodeListOnly() => NrbfDecoder.Decode(new MemoryStream(_listBytes));

    /// <summary>
    /// Covers both steps, reading the bytes into a class record and turning that into a list.
    /// </summary>
    [Benchmark]
    public int ReadList() => NrbfCollections.ReadList<NrbfClass>(_reader.ReadClass(_listBytes, ListType)).Count;

    [Benchmark]
    public int WriteDictionary() => NrbfWriter.ToArray(_dictionary).Length;

    [Benchmark]
    public int ReadDictionary() => NrbfCollections.ReadDictionary<int, int>(_reader.ReadClass(_dictionaryBytes, DictionaryType)).Count;
}
