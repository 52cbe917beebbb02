/*
 * Fixes the exact texts that numbers and time spans turn into, mostly as tables of input and
 * expected output. The cases sit at the points where the format changes: unit steps at powers of a
 * thousand, the limits of Roman numerals, hours and days appearing in a countdown, and noon. The
 * formatters are pure conversions, so the tests share no state, apart from one that switches the
 * culture to show that the short numbers ignore it.
 */
namespace Varn.Game.Tests.Foundation;

/// <summary>The short numbers, Roman numerals and clock texts of the battle and menu screens.</summary>
public sealed class NumberAndTimeTextTests
{
    [Theory]
    [InlineData(double.NaN, "???")]
    [InlineData(0.0, "0")]
    [InlineData(0.456, "0.45")]
    [InlineData(0.999, "0.99")]
    [InlineData(0.004, "0")]
    [InlineData(5.0, "5")]
    [InlineData(5.999, "5")]
    [InlineData(99.99, "99")]
    [InlineData(999.0, "999")]
    [InlineData(1000.0, "1.00K")]
    [InlineData(12345.678, "12.34K")]
    [InlineData(100000.0, "100.00K")]
    [InlineData(999999.0, "999.99K")]
    [InlineData(1234567.0, "1.23M")]
    [InlineData(987654321.0, "987.65M")]
    [InlineData(1e9, "1.00B")]
    [InlineData(4.5e13, "45.00T")]
    [InlineData(1.5e15, "1.50aa")]
    [InlineData(2e18, "2.00bb")]
    [InlineData(3.25e21, "3.25cc")]
    [InlineData(9.99e92, "999.00zz")]
    [InlineData(1e93, "1E+93")]
    [InlineData(double.PositiveInfinity, "Infinity")]
    [InlineData(-0.456, "-0.45")]
    [InlineData(-5.0, "-5")]
    [InlineData(-999.0, "-999")]
    [InlineData(-1000.0, "-1.00K")]
    [InlineData(-12345.678, "-12.34K")]
    [InlineData(-1234567.0, "-1.23M")]
    [InlineData(-1.5e15, "-1.50aa")]
    public void ShortNumbers(double value, string expected)
    {
        // Digits are cut off, not rounded: 999999 is 999.999 thousand and shows as 999.99K, so it
        // cannot spill over into 1000.00K. Below a thousand the fraction is dropped, and below one
        // up to two decimals remain. Double letters begin with aa at 1e15 and rise every three
        // powers, so zz is 1e90 and 1e93 falls back to exponent form. Negative values mirror
        // positive ones.
        Assert.Equal(expected, value.ToShortString());
    }

    [Fact]
    public void ShortNumbersOfFloatsAndIntegersReadTheSameAsDoubles()
    {
        Assert.Equal("12.34K", 12345.ToShortString());
        // The smallest int has no positive counterpart of its own type, so its sign cannot be
        // removed in int arithmetic without overflow.
        Assert.Equal("-2.14B", int.MinValue.ToShortString());
        Assert.Equal("1.23M", 1234567f.ToShortString());
        Assert.Equal("0.5", 0.5f.ToShortString());
    }

    [Fact]
    public void ShortNumbersIgnoreTheCurrentCulture()
    {
        // The comma culture would otherwise write the decimals as "12,34K".
        using var _ = new CommaCultureScope();

        Assert.Equal("12.34K", 12345.678.ToShortString());
        Assert.Equal("0.45", 0.456.ToShortString());
        Assert.Equal("1E+93", 1e93.ToShortString());
        Assert.Equal("3.3", QelExtensions.FloatText(3.3f));
    }

    [Theory]
    [InlineData(1, "I")]
    [InlineData(4, "IV")]
    [InlineData(9, "IX")]
    [InlineData(14, "XIV")]
    [InlineData(40, "XL")]
    [InlineData(90, "XC")]
    [InlineData(400, "CD")]
    [InlineData(900, "CM")]
    [InlineData(1994, "MCMXCIV")]
    [InlineData(2024, "MMXXIV")]
    [InlineData(3999, "MMMCMXCIX")]
    [InlineData(0, "")]
    [InlineData(-7, "")]
    [InlineData(4000, "")]
    [InlineData(int.MaxValue, "")]
    public void RomanNumerals(int number, string expected)
    {
        // Numerals exist for 1 to 3999, and anything outside gives an empty text instead of an
        // exception. 1994 is built as M, CM, XC, IV.
        Assert.Equal(expected, number.ToRoman());
    }

    [Theory]
    [InlineData(1, 2, 3, 4, "1:2:3:4")]
    [InlineData(0, 0, 0, 5, "0:0:0:5")]
    [InlineData(12, 23, 59, 58, "12:23:59:58")]
    public void ReadableTimeHasNoPadding(int days, int hours, int minutes, int seconds, string expected)
    {
        Assert.Equal(expected, new TimeSpan(days, hours, minutes, seconds).ToStringRead());
    }

    [Theory]
    [InlineData(1, 2, 3, 4, false, "1d 02:03:04")]
    [InlineData(1, 2, 3, 4, true, "1d 02:03:04")]
    [InlineData(12, 0, 0, 0, false, "12d 00:00:00")]
    [InlineData(0, 0, 3, 4, false, "03:04")]
    [InlineData(0, 0, 3, 4, true, "00:03:04")]
    [InlineData(0, 2, 0, 0, false, "02:00:00")]
    [InlineData(0, 0, 59, 59, false, "59:59")]
    [InlineData(0, 0, 0, 0, false, "00:00")]
    public void CountdownTexts(int days, int hours, int minutes, int seconds, bool showZeroHours, string expected)
    {
        // There are three shapes. With a day or more the day count leads and the flag makes no
        // difference. With hours, or with the flag set, the hours are shown. Otherwise minutes and
        // seconds are enough, so 3 minutes 4 seconds is "03:04" or "00:03:04".
        Assert.Equal(expected, new TimeSpan(days, hours, minutes, seconds).ShowTimeSpan(showZeroHours));
    }

    [Theory]
    [InlineData(0, 0, 5, 9, "00:05:09", "00:05")]
    [InlineData(0, 7, 8, 9, "07:08:09", "07:08")]
    [InlineData(1, 2, 3, 4, "26:03:04", "26:03")]
    [InlineData(4, 4, 0, 0, "100:00:00", "100:00")]
    public void TotalHourTextsCountWholeDaysAsHours(int days, int hours, int minutes, int seconds, string withSeconds, string withoutSeconds)
    {
        var span = new TimeSpan(days, hours, minutes, seconds);

        // One day and two hours give 24 + 2 = 26 hours. Two digits are a minimum width, so 100
        // hours are not cut, and the short form drops the seconds without rounding up.
        Assert.Equal(withSeconds, span.ShowTimeSpanHoursMinutesSeconds());
        Assert.Equal(withoutSeconds, span.ShowTimeSpanHoursMinutes());
    }

    [Theory]
    [InlineData(0, 5, "00:05am")]
    [InlineData(11, 59, "11:59am")]
    [InlineData(12, 30, "12:30pm")]
    [InlineData(13, 5, "01:05pm")]
    [InlineData(23, 0, "11:00pm")]
    public void TwelveHourClock(int hours, int minutes, string expected)
    {
        // Hours above 12 lose 12, while noon stays 12 and midnight stays 00, not 12.
        Assert.Equal(expected, new TimeSpan(hours, minutes, 0).ShowTimeSpanHoursMinutesAMPM());
    }

    [Fact]
    public void TwelveHourClockUsesTheHourOfTheDay()
    {
        // The span totals 77 hours, but the clock takes the 13 left after whole days.
        Assert.Equal("01:05pm", new TimeSpan(3, 13, 5, 0).ShowTimeSpanHoursMinutesAMPM());
    }

    [Theory]
    [InlineData(0, "00:00", "0:00")]
    [InlineData(5, "00:05", "0:05")]
    [InlineData(125, "02:05", "2:05")]
    [InlineData(600, "10:00", "10:00")]
    [InlineData(6000, "100:00", "100:00")]
    public void SecondCountdowns(int seconds, string mmss, string mss)
    {
        // The forms differ just in padding the minutes. Minutes do not roll over into hours: 6000
        // seconds are 100 minutes.
        Assert.Equal(mmss, QelExtensions.ShowTimeMMSS(seconds));
        Assert.Equal(mss, QelExtensions.ShowTimeMSS(seconds));
    }
}
