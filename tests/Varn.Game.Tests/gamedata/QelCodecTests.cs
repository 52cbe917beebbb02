/*
 * Pins how QelValue turns cell text into numbers, lists and vectors, and how those values become
 * text again. Semicolons split a cell into pieces, and numbers are read in the invariant format
 * whatever the thread culture is. Each theory takes its rows from inline data or from a static
 * TheoryData property and builds a fresh QelValue per case. The tests share no state except the
 * thread culture, which one test swaps and puts back.
 */
using System.Globalization;
using System.Numerics;

namespace Varn.Tests.GameData;

public class QelCodecTests
{
    /// <summary>
    /// Null and empty text both give an empty list. Pieces may carry blanks and a plus sign, so "
    /// 12 ;+3" reads as 12 and 3, while "5;-1;7" loses its middle piece and reads as 5 and 7.
    /// </summary>
    public static TheoryData<string?, int[]> IntLists => new()
    {
        { null, new int[0] },
        { "", new int[0] },
        { "5;-1;7", new[] { 5, 7 } },
        { "-1", new int[0] },
        { "-1;-1", new int[0] },
        { " 12 ;+3", new[] { 12, 3 } },
        { "1;2;3", new[] { 1, 2, 3 } },
    };

    [Theory]
    [MemberData(nameof(IntLists))]
    public void Integer_lists_drop_every_minus_one(string? text, int[] expected)
    {
        // The cell method takes no argument and drops -1 by itself; the string extension must be
        // told which value to drop. Both have to agree on the same rows.
        Assert.Equal(expected, new QelValue(text).ToListInt());
        Assert.Equal(expected, text.ToListInt(-1));
    }

    [Fact]
    public void The_value_to_ignore_is_chosen_by_the_caller()
    {
        // With 0 as the ignored value, -1 is an ordinary number and stays in the list.
        Assert.Equal(new[] { 1 }, "0;1;0".ToListInt(0));
        Assert.Equal(new[] { -1, 2 }, "-1;2".ToListInt(0));
    }

    /// <summary>
    /// Unlike the integer list, -1 is kept here. A comma is a group separator and does not split,
    /// so "1,000.5" is the single number 1000.5.
    /// </summary>
    public static TheoryData<string?, float[]> FloatLists => new()
    {
        { null, new float[0] },
        { "", new float[0] },
        { "-1;2", new[] { -1f, 2f } },
        { "0.25;1e2;-3.5", new[] { 0.25f, 100f, -3.5f } },
        { "1,000.5", new[] { 1000.5f } },
    };

    [Theory]
    [MemberData(nameof(FloatLists))]
    public void Float_lists_keep_every_piece(string? text, float[] expected) =>
        Assert.Equal(expected, new QelValue(text).ToListFloat());

    /// <summary>
    /// A trailing semicolon opens one more, empty piece: "a;;b;" splits into four. Only null or
    /// empty text as a whole gives no pieces.
    /// </summary>
    public static TheoryData<string?, string[]> TextLists => new()
    {
        { null, new string[0] },
        { "", new string[0] },
        { "a;;b;", new[] { "a", "", "b", "" } },
        { "3;;4", new[] { "3", "", "4" } },
        { "Mg", new[] { "Mg" } },
    };

    [Theory]
    [MemberData(nameof(TextLists))]
    public void Text_lists_keep_empty_pieces(string? text, string[] expected) =>
        Assert.Equal(expected, new QelValue(text).ToListString());

    /// <summary>
    /// Empty pieces are parsed, not skipped, so "1;2;" fails on its third piece even though the
    /// first two are valid.
    /// </summary>
    [Theory]
    [InlineData("3;;4")]
    [InlineData("1;2;")]
    [InlineData(";1")]
    [InlineData("x")]
    [InlineData("2.5")]
    public void A_piece_that_is_no_integer_fails(string text) =>
        Assert.Throws<FormatException>(() => new QelValue(text).ToListInt());

    [Theory]
    [InlineData("3;;4")]
    [InlineData("1;2;")]
    [InlineData("a")]
    public void A_piece_that_is_no_number_fails_as_a_float_list(string text) =>
        Assert.Throws<FormatException>(() => new QelValue(text).ToListFloat());

    /// <summary>
    /// Null text is an empty list for the list readers but an error for the scalar ones. The error
    /// is a FormatException, the same type as for malformed text.
    /// </summary>
    [Fact]
    public void Absent_text_fails_every_scalar_read()
    {
        var absent = new QelValue(null);
        Assert.Throws<FormatException>(() => absent.ToInt());
        Assert.Throws<FormatException>(() => absent.ToFloat());
        Assert.Throws<FormatException>(() => absent.ToDouble());
    }

    /// <summary>
    /// The rows reach the theory through implicit conversions to QelValue. A lone float or double
    /// gets three decimals (1.23456 becomes "1.235", and -0.0001 becomes "0.000" without a sign),
    /// whereas floats in a list or vector keep their short form, such as "3.3" or "1E-08". Null
    /// text stays null and does not turn into "".
    /// </summary>
    public static TheoryData<QelValue, string?> Encodings => new()
    {
        { new List<int> { 1, 2, 3 }, "1;2;3" },
        { new List<int>(), "" },
        { new List<string> { "a", "", "b" }, "a;;b" },
        { new List<string> { "", "x" }, ";x" },
        { new List<string>(), "" },
        { new List<float> { 2.5f, 3.3f, -1f }, "2.5;3.3;-1" },
        { new List<float>(), "" },
        { 2f, "2.000" },
        { 1.5f, "1.500" },
        { 1.23456f, "1.235" },
        { -0.25f, "-0.250" },
        { -0.0001f, "0.000" },
        { 2.5d, "2.500" },
        { 7, "7" },
        { -12, "-12" },
        { new Vector3(1f, 2.5f, -3f), "1;2.5;-3" },
        { new Vector3(0.1f, 3.3f, 1e-8f), "0.1;3.3;1E-08" },
        { (string?)null, null },
        { "", "" },
    };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Values_become_cell_text(QelValue cell, string? expected) => Assert.Equal(expected, cell.Value);

    /// <summary>
    /// Missing pieces count as zero, so "4" reads as (4, 0, 0), and a fourth piece is ignored.
    /// </summary>
    [Theory]
    [InlineData("1;2;3;4", 1f, 2f, 3f)]
    [InlineData("1;2;3", 1f, 2f, 3f)]
    [InlineData("-0.5;0;7.25", -0.5f, 0f, 7.25f)]
    [InlineData("4", 4f, 0f, 0f)]
    [InlineData("", 0f, 0f, 0f)]
    public void Vector_cells_read_their_first_three_pieces(string text, float x, float y, float z) =>
        Assert.Equal(new Vector3(x, y, z), new QelValue(text).ToVector3());

    [Theory]
    [InlineData(" 42 ", 42)]
    [InlineData("-7", -7)]
    [InlineData("+3", 3)]
    public void Integer_cells_accept_blanks_and_a_sign(string text, int expected)
    {
        // The assignment goes through the implicit conversion to int, not through ToInt.
        int read = new QelValue(text);
        Assert.Equal(expected, read);
    }

    /// <summary>
    /// The comma in "1,5" is dropped as a group separator, which gives 15 and not 1.5.
    /// </summary>
    [Theory]
    [InlineData("0.25", 0.25f)]
    [InlineData("-1.5e1", -15f)]
    [InlineData("1,5", 15f)]
    public void Float_cells_read_the_invariant_format(string text, float expected)
    {
        float read = new QelValue(text);
        Assert.Equal(expected, read);
        Assert.Equal((double)expected, new QelValue(text).ToDouble(), 5);
    }

    [Fact]
    public void Cells_ignore_the_culture_of_the_thread()
    {
        // InvariantCulture is read-only, so only a clone can have its separators changed. Swapping
        // the two makes a culture-bound parse visible: "0.25" would read as 25.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NumberGroupSeparator = ".";
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = comma;
        try
        {
            Assert.Equal(0.25f, new QelValue("0.25").ToFloat());
            Assert.Equal(new[] { 0.5f, 2f }, new QelValue("0.5;2").ToListFloat());
            Assert.Equal("1.500", ((QelValue)1.5f).Value);
            Assert.Equal("0.5;1.25", new List<float> { 0.5f, 1.25f }.ToStringLine());
        }
        finally
        {
            // Restored even when an assertion throws, or later tests on this thread would run with
            // the swapped separators.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void The_type_converter_turns_text_into_cells_and_back()
    {
        var converter = System.ComponentModel.TypeDescriptor.GetConverter(typeof(QelValue));
        Assert.IsType<QelValueTypeConverter>(converter);
        Assert.True(converter.CanConvertFrom(typeof(string)));
        Assert.True(converter.CanConvertFrom(typeof(int)));
        Assert.True(converter.CanConvertFrom(typeof(float)));
        Assert.False(converter.CanConvertFrom(typeof(Vector3)));
        Assert.Equal("1;2", ((QelValue)converter.ConvertFrom("1;2")!).Value);
        Assert.Equal("x;y", converter.ConvertTo(new QelValue("x;y"), typeof(string)));
        Assert.Throws<NotSupportedException>(() => converter.ConvertFrom(5));
        // ConvertTo expects a QelValue; a plain string is not wrapped first and fails on the cast.
        Assert.Throws<InvalidCastException>(() => converter.ConvertTo("not a cell", typeof(string)));
    }
}
