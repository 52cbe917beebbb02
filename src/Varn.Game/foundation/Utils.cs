/*
 * Gives shared tables of grid directions and extension methods over collections. The tables are
 * static but their contents can be changed, so a caller that edits one changes it for all users.
 * The helpers keep no state of their own.
 */
using System.Text.RegularExpressions;
using Varn.Engine;

namespace Pellik.GameCore;

/// <summary>
/// Sides run counterclockwise from Right in steps of 45 degrees, so Top is 2 * 45 = 90 and the
/// opposite of side s is (s + 4) % 8; Null lies outside that ring.
/// </summary>
public enum Side
{
    Null = -1,
    Right = 0,
    TopRight = 1,
    Top = 2,
    TopLeft = 3,
    Left = 4,
    BottomLeft = 5,
    Bottom = 6,
    BottomRight = 7,
}

/// <summary>Small collection helpers and the tables of grid sides.</summary>
public static class Utils
{
    /// <summary>
    /// Listed in enum order, so the index equals the value: allSides[4] is Side.Left.
    /// </summary>
    public static readonly List<Side> allSides = new()
    {
        Side.Right, Side.TopRight, Side.Top, Side.TopLeft, Side.Left, Side.BottomLeft, Side.Bottom, Side.BottomRight,
    };

    public static readonly Side[] straightSides = { Side.Right, Side.Top, Side.Left, Side.Bottom };

    public static readonly Side[] slantedSides = { Side.TopRight, Side.TopLeft, Side.BottomLeft, Side.BottomRight };

    /// <summary>Matches the place before every capital letter that is not the first character.</summary>
    public static readonly Regex addSpacesRegex = new("(?<=.)(?=[A-Z])", RegexOptions.Compiled);

    /// <summary>A uniformly chosen element; the default value for a missing or empty collection.</summary>
    public static T? GetRandom<T>(this ICollection<T>? collection)
    {
        if (collection is null || collection.Count == 0)
        {
            return default;
        }

        int index = GameRandom.Range(0, collection.Count);
        if (collection is IList<T> list)
        {
            return list[index];
        }

        // Collections without an indexer, such as HashSet, are walked up to the chosen index.
        return collection.ElementAt(index);
    }

    public static bool Contains<T>(this IEnumerable<T> sequence, Func<T, bool> predicate)
    {
        foreach (var item in sequence)
        {
            if (predicate(item))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// An action that adds to or removes from a List being walked makes its enumerator throw
    /// InvalidOperationException.
    /// </summary>
    public static void ForEach<T>(this IEnumerable<T> sequence, Action<T> action)
    {
        foreach (var item in sequence)
        {
            action(item);
        }
    }

    public static int Count<T>(this ICollection<T> collection, Func<T, bool> filter)
    {
        int n = 0;
        foreach (var item in collection)
        {
            if (filter(item))
            {
                n++;
            }
        }

        return n;
    }
}
