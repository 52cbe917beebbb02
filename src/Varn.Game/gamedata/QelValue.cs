/*
 * Wraps a cell's text and converts it only when someone asks for a value. The implicit operators
 * into the cell format a value as text, and those out of it call the matching To method, so plain
 * assignments read and write cells. Numbers are parsed and written in the invariant culture, while
 * list parsing and joining are left to extension methods. `QelValueTypeConverter` offers the same
 * text to code that works through component-model converters.
 */
using System.ComponentModel;
using System.Globalization;
using System.Numerics;

namespace Varn;

/// <summary>
/// One design-table cell: text that converts to and from numbers, vectors and ';' lists. Nothing is
/// cached, so every conversion parses the text again. Absent text (null) is not the same as "".
/// </summary>
[TypeConverter(typeof(QelValueTypeConverter))]
public struct QelValue
{
    /// <summary>
    /// Null in a default cell. `RecordSchema` also leaves it null when the file stores a cell
    /// without text.
    /// </summary>
    public string? Value;

    public QelValue(string? value)
    {
        Value = value;
    }

    public override readonly string? ToString() => Value;

    /// <summary>
    /// Accepts a sign and surrounding white space but no decimal point, so "5.000" throws
    /// `FormatException`; a number beyond 32 bits throws `OverflowException`.
    /// </summary>
    public readonly int ToInt() => int.Parse(RequireText(), NumberStyles.Integer, CultureInfo.InvariantCulture);

    public readonly float ToFloat() => float.Parse(RequireText(), QelExtensions.FloatStyle, CultureInfo.InvariantCulture);

    public readonly double ToDouble() => double.Parse(RequireText(), QelExtensions.FloatStyle, CultureInfo.InvariantCulture);

    /// <summary>Pieces 0, 1 and 2 of the float list; a missing piece reads 0 and further pieces are ignored.</summary>
    public readonly Vector3 ToVector3()
    {
        var pieces = Value.ToListFloat();
        return new Vector3(
            pieces.Count > 0 ? pieces[0] : 0f,
            pieces.Count > 1 ? pieces[1] : 0f,
            pieces.Count > 2 ? pieces[2] : 0f);
    }

    /// <summary>The integer list with every -1 (an empty slot) dropped.</summary>
    public readonly List<int> ToListInt() => Value.ToListInt(-1);

    /// <summary>
    /// Passes no empty-slot value, so a -1 is not singled out here as it is in `ToListInt`.
    /// </summary>
    public readonly List<float> ToListFloat() => Value.ToListFloat();

    public readonly List<string> ToListString() => Value.ToListString();

    /// <summary>
    /// Null text is accepted and gives an absent cell.
    /// </summary>
    public static implicit operator QelValue(string? text) => new(text);

    public static implicit operator QelValue(int value) => new(value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// Keeps three decimals, so 0.12345 is stored as "0.123" and reads back as that. Even a whole
    /// number gets a decimal point: 5 becomes "5.000", which `ToFloat` reads but `ToInt` rejects.
    /// </summary>
    public static implicit operator QelValue(float value) => new(FormatFixed3(value.ToString("0.000", CultureInfo.InvariantCulture)));

    public static implicit operator QelValue(double value) => new(FormatFixed3(value.ToString("0.000", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Joins the components with ';' in X, Y, Z order, the order in which `ToVector3` reads the
    /// pieces. The components do not go through the three-decimal format used for single floats.
    /// </summary>
    public static implicit operator QelValue(Vector3 value) =>
        new(string.Format(
            CultureInfo.InvariantCulture,
            "{0};{1};{2}",
            QelExtensions.FormatGeneral(value.X),
            QelExtensions.FormatGeneral(value.Y),
            QelExtensions.FormatGeneral(value.Z)));

    public static implicit operator QelValue(List<int> values) => new(values.ToStringLine());

    public static implicit operator QelValue(List<float> values) => new(values.ToStringLine());

    public static implicit operator QelValue(List<string> values) => new(values.ToStringLine());

    /// <summary>
    /// Hands back null for an absent cell instead of throwing, unlike the numeric operators below.
    /// </summary>
    public static implicit operator string?(QelValue cell) => cell.Value;

    /// <summary>
    /// Parses on each assignment and can throw there, although no call is visible at the place of
    /// use.
    /// </summary>
    public static implicit operator int(QelValue cell) => cell.ToInt();

    public static implicit operator float(QelValue cell) => cell.ToFloat();

    public static implicit operator double(QelValue cell) => cell.ToDouble();

    public static implicit operator Vector3(QelValue cell) => cell.ToVector3();

    /// <summary>
    /// Drops -1 entries, so the text "3;-1;5" gives 3 and 5, and later items move up.
    /// </summary>
    public static implicit operator List<int>(QelValue cell) => cell.ToListInt();

    public static implicit operator List<float>(QelValue cell) => cell.ToListFloat();

    public static implicit operator List<string>(QelValue cell) => cell.ToListString();

    /// <summary>
    /// Makes absent text fail with `FormatException`, the same type as malformed text; passing null
    /// to the parsers would raise `ArgumentNullException` instead.
    /// </summary>
    private readonly string RequireText() =>
        Value ?? throw new FormatException("The cell holds no text to read as a number.");

    // A tiny negative value rounds to "-0.000"; the cell keeps the plain zero.
    private static string FormatFixed3(string text) => text == "-0.000" ? "0.000" : text;
}

/// <summary>Turns cells into text and back for the developer CSV tools.</summary>
public sealed class QelValueTypeConverter : TypeConverter
{
    public override bool CanConvertFrom(ITypeDescriptorContext? context, Type sourceType) =>
        sourceType == typeof(string) || sourceType == typeof(float) || sourceType == typeof(int) || base.CanConvertFrom(context, sourceType);

    public override bool CanConvertTo(ITypeDescriptorContext? context, Type? destinationType) =>
        destinationType == typeof(string) || destinationType == typeof(float) || destinationType == typeof(int) || base.CanConvertTo(context, destinationType);

    /// <summary>
    /// Stores a string as it is, without trimming or parsing, so bad numbers only show up when the
    /// cell is read.
    /// </summary>
    public override object? ConvertFrom(ITypeDescriptorContext? context, CultureInfo? culture, object value) =>
        value is string text ? new QelValue(text) : base.ConvertFrom(context, culture, value);

    public override object? ConvertTo(ITypeDescriptorContext? context, CultureInfo? culture, object? value, Type destinationType)
    {
        // Null also fails this test and throws.
        if (value is not QelValue cell)
        {
            throw new InvalidCastException("Only a QelValue converts through QelValueTypeConverter.");
        }

        // An absent cell gives null here, not "".
        return destinationType == typeof(string) ? cell.Value : base.ConvertTo(context, culture, value, destinationType);
    }
}
