namespace Varn.Engine.Storage;

/// <summary>Limits a reader applies before and while decoding; anything past a limit fails the read.</summary>
public sealed record NrbfReaderOptions
{
    public static NrbfReaderOptions Default { get; } = new();

    /// <summary>Largest accepted input, in bytes.</summary>
    public long MaxInputBytes { get; init; } = 4 * 1024 * 1024;

    /// <summary>Most records with an id (objects, arrays, strings, libraries) in one stream.</summary>
    public int MaxRecords { get; init; } = 250_000;

    /// <summary>Longest accepted array.</summary>
    public int MaxArrayLength { get; init; } = 1 << 20;

    /// <summary>Most array items in one stream, all arrays together; bounds what runs of nulls can expand to.</summary>
    public long MaxTotalArrayItems { get; init; } = 4 << 20;

    /// <summary>Deepest nesting of objects and arrays below the root.</summary>
    public int MaxDepth { get; init; } = 64;

    /// <summary>Whether an object may (indirectly) refer to itself. Off: a cycle fails the read.</summary>
    public bool AllowCycles { get; init; }
}
