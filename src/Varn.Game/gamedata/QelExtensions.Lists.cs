using System.Globalization;
using System.Text;

namespace Varn;

/// <summary>The ';' list texts of design-table cells.</summary>
public static partial class QelExtensions
{
    // ',' is accepted as digit grouping and ignored when a float cell is read; the table tool refuses it.
    internal const NumberStyles FloatStyle = NumberStyles.Float | NumberStyles.AllowThousands;

    /// <summary>
    /// Splits at every ';' (empty pieces kept), parses each piece as a decimal integer and drops every
    /// element equal to <paramref name="ignoreValue"/>. A piece that is not a number is a format error.
    /// </summary>
    public static List<int> ToListInt(this string? text, int ignoreValue)
    {
        var list = new List<int>();
        if (string.IsNullOrEmpty(text))
        {
            return list;
        }

        foreach (var piece in text.Split(';'))
        {
            int value = int.Parse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture);
            if (value != ignoreValue)
            {
                list.Add(value);
            }
        }

        return list;
    }

    public static List<float> ToListFloat(this string? text)
    {
        var list = new List<float>();
        if (string.IsNullOrEmpty(text))
        {
            return list;
        }

        foreach (var piece in text.Split(';'))
        {
            list.Add(float.Parse(piece, FloatStyle, CultureInfo.InvariantCulture));
        }

        return list;
    }

    /// <summary>
    /// The integer list of a record's cell, as the loaders read it: a cell that is not a ';' list of whole numbers
    /// (a table file edited by hand) is logged with the table, the record's row and the field, and reads as empty,
    /// so that the rest of the record still loads. -1 pieces are dropped.
    /// </summary>
    internal static List<int> ReadListInt<TRecord>(this QelValue cell, string table, List<TRecord>? records, TRecord record, string field)
    {
        try
        {
            return cell.ToListInt();
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            LogBadCell(table, records, record, field, cell, "a ';' list of whole numbers");
            return new List<int>();
        }
    }

    /// <summary>As <see cref="ReadListInt"/>, for a list of numbers.</summary>
    internal static List<float> ReadListFloat<TRecord>(this QelValue cell, string table, List<TRecord>? records, TRecord record, string field)
    {
        try
        {
            return cell.ToListFloat();
        }
        catch (Exception ex) when (ex is FormatException or OverflowException)
        {
            LogBadCell(table, records, record, field, cell, "a ';' list of numbers");
            return new List<float>();
        }
    }

    private static void LogBadCell<TRecord>(string table, List<TRecord>? records, TRecord record, string field, QelValue cell, string expected)
    {
        int row = records?.IndexOf(record) ?? -1;
        string text = cell.Value ?? string.Empty;
        Varn.Engine.Log.Error(table + " row " + (row >= 0 ? row.ToString(CultureInfo.InvariantCulture) : "?") + ", " + field + ": expected " + expected
            + ", got \"" + (text.Length > 80 ? text[..80] + "..." : text) + "\"; it reads as empty");
    }

    public static List<string> ToListString(this string? text) =>
        string.IsNullOrEmpty(text) ? new List<string>() : new List<string>(text.Split(';'));

    public static string ToStringLine(this IEnumerable<int> values) =>
        Join(values, v => v.ToString(CultureInfo.InvariantCulture));

    public static string ToStringLine(this IEnumerable<float> values) => Join(values, FormatGeneral);

    public static string ToStringLine(this IEnumerable<string> values) => Join(values, v => v);

    /// <summary>The shortest text of a float with at most 7 significant digits (3.3, not 3.3000002).</summary>
    internal static string FormatGeneral(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    private static string Join<T>(IEnumerable<T> values, Func<T, string> format)
    {
        var text = new StringBuilder();
        bool first = true;
        foreach (var value in values)
        {
            if (!first)
            {
                text.Append(';');
            }

            text.Append(format(value));
            first = false;
        }

        return text.ToString();
    }
}
