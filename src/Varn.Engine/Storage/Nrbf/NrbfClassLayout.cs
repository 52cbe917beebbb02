namespace Varn.Engine.Storage;

/// <summary>A member of a class record: its name and recorded type.</summary>
public sealed record NrbfMember(string Name, NrbfType Type);

/// <summary>
/// The recorded shape of a class: its type and its members in order. Objects of one class share one layout;
/// the writer records the layout once and refers to it for every further object of the class.
/// </summary>
public sealed class NrbfClassLayout
{
    private readonly NrbfMember[] _members;
    private readonly Dictionary<string, int> _indexByName;

    public NrbfClassLayout(NrbfType type, params IEnumerable<NrbfMember> members)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(members);
        if (type.Kind != NrbfTypeKind.Class)
        {
            throw new ArgumentException($"A class layout needs a class type, not '{type.Name}'.", nameof(type));
        }
        Type = type;
        _members = members.ToArray();
        _indexByName = new Dictionary<string, int>(_members.Length, StringComparer.Ordinal);
        for (int i = 0; i < _members.Length; i++)
        {
            NrbfMember member = _members[i] ?? throw new ArgumentException("A member is null.", nameof(members));
            ArgumentException.ThrowIfNullOrEmpty(member.Name, nameof(members));
            ArgumentNullException.ThrowIfNull(member.Type, nameof(members));
            if (!_indexByName.TryAdd(member.Name, i))
            {
                throw new ArgumentException($"Class '{type.Name}' lists member '{member.Name}' twice.", nameof(members));
            }
        }
        HasOnlyPrimitiveMembers = _members.All(member => member.Type.Kind == NrbfTypeKind.Primitive);
    }

    public NrbfType Type { get; }

    public IReadOnlyList<NrbfMember> Members => _members;

    internal bool HasOnlyPrimitiveMembers { get; }

    /// <summary>The member's position, or -1 when the class has no such member.</summary>
    public int IndexOf(string memberName) => _indexByName.TryGetValue(memberName, out int index) ? index : -1;

    /// <summary>A new object of this class with the given member values, in member order.</summary>
    public NrbfClass New(params ReadOnlySpan<object?> values) => new(this, values);

    internal bool SameShape(NrbfClassLayout other)
    {
        if (ReferenceEquals(this, other))
        {
            return true;
        }
        if (!Type.Equals(other.Type) || _members.Length != other._members.Length)
        {
            return false;
        }
        for (int i = 0; i < _members.Length; i++)
        {
            if (!_members[i].Equals(other._members[i]))
            {
                return false;
            }
        }
        return true;
    }

    public override string ToString() => Type.Name;
}
