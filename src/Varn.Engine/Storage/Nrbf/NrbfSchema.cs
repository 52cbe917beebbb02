namespace Varn.Engine.Storage;

/// <summary>
/// The allow-list of a reader: the classes a stream may hold, each with the members it may have and their types.
/// Classes match by full name and simple library name; library versions are not compared.
/// </summary>
public sealed class NrbfSchema
{
    private readonly Dictionary<string, NrbfClassLayout> _layouts = new(StringComparer.Ordinal);

    /// <summary>Allows a class with the given members; also allows the enums its members name.</summary>
    /// <exception cref="ArgumentException">Another layout was already allowed under the same name.</exception>
    public NrbfSchema Add(NrbfClassLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        string key = layout.Type.MatchKey;
        if (_layouts.TryGetValue(key, out NrbfClassLayout? known))
        {
            return known.SameShape(layout)
                ? this
                : throw new ArgumentException($"Class '{layout.Type.Name}' is already allowed with other members.", nameof(layout));
        }
        _layouts.Add(key, layout);
        foreach (NrbfMember member in layout.Members)
        {
            AddEnumsOf(member.Type);
        }
        return this;
    }

    public NrbfSchema Add(params IEnumerable<NrbfClassLayout> layouts)
    {
        ArgumentNullException.ThrowIfNull(layouts);
        foreach (NrbfClassLayout layout in layouts)
        {
            Add(layout);
        }
        return this;
    }

    public NrbfSchema AddEnum(NrbfType enumType)
    {
        ArgumentNullException.ThrowIfNull(enumType);
        return Add(enumType.EnumLayout);
    }

    /// <summary>Allows the list shape of <paramref name="elementType"/>.</summary>
    public NrbfSchema AddList(NrbfType elementType) => Add(NrbfCollections.ListLayout(elementType));

    /// <summary>Allows the dictionary shape: the dictionary, its key-value pair struct and its default comparer.</summary>
    public NrbfSchema AddDictionary(NrbfType keyType, NrbfType valueType) => Add(NrbfCollections.DictionaryShapes(keyType, valueType));

    internal bool TryGetLayout(string matchKey, [NotNullWhen(true)] out NrbfClassLayout? layout) =>
        _layouts.TryGetValue(matchKey, out layout);

    private void AddEnumsOf(NrbfType type)
    {
        NrbfType element = type.ElementType ?? type;
        if (element.IsEnum)
        {
            Add(element.EnumLayout);
        }
    }
}
