using Varn.Engine;

namespace Varn;

/// <summary>Small generic helpers: enumeration names, array search and growth, a random pick.</summary>
public static partial class QelExtensions
{
    /// <summary>
    /// The member of <typeparamref name="T"/> that the text names (case ignored when asked). Text that names no
    /// member, a number included, fails with an argument error.
    /// </summary>
    public static T ToEnum<T>(this string? value, bool ignoreCase)
        where T : struct, Enum
    {
        var comparison = ignoreCase ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        foreach (string name in Enum.GetNames<T>())
        {
            if (string.Equals(name, value, comparison))
            {
                return Enum.Parse<T>(name);
            }
        }

        throw new ArgumentException("\"" + value + "\" names no member of " + typeof(T).Name, nameof(value));
    }

    /// <summary>The first index whose element equals <paramref name="ele"/>, or -1 (also for no array).</summary>
    public static int IndexOf<T>(T[]? arr, T ele)
    {
        if (arr is null)
        {
            return -1;
        }

        var equal = EqualityComparer<T>.Default;
        for (int i = 0; i < arr.Length; i++)
        {
            if (equal.Equals(arr[i], ele))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>A new array one element longer, with <paramref name="ele"/> at its end.</summary>
    public static T[] Insert<T>(T[]? arr, T ele)
    {
        var grown = new T[(arr?.Length ?? 0) + 1];
        arr?.CopyTo(grown, 0);
        grown[^1] = ele;
        return grown;
    }

    /// <summary>An element at a uniformly drawn index; the type's default value for no sequence or an empty one.</summary>
    public static T? GetRandom<T>(IEnumerable<T>? sequence)
    {
        if (sequence is null)
        {
            return default;
        }

        var items = sequence as IReadOnlyList<T> ?? sequence.ToList();
        return items.Count == 0 ? default : items[GameRandom.Range(0, items.Count)];
    }
}
