/*
 * Turns numbers and time spans into display text, hands out shared waits, and runs a timed jump.
 * The `ToShortString` overloads for float and int widen to double and meet in one method, which
 * reads the power of ten from scientific notation and takes the suffix from `ShortSuffix`.
 * Formatting uses the invariant culture, so the text does not change with the player's locale.
 * `JumpTo` starts `JumpRoutine` on the coroutine runner, and that routine moves the transform one
 * step per resume along `jumpingCurve`. The static waits and the numeral table are the state the
 * calls share.
 */
using System.Text;
using Varn.Engine;
using Varn.Engine.Animation;
using Varn.Engine.Rendering;

namespace Varn;

/// <summary>Number, time and wait helpers, the viewport projection of a box and the parabolic jump.</summary>
public static partial class QelExtensions
{
    /// <summary>
    /// One instance serves all callers of `Wait1`, which saves an allocation per yield; the four
    /// waits below work the same way.
    /// </summary>
    private static readonly WaitForSeconds _wait1 = new(1f);
    private static readonly WaitForSeconds _wait2 = new(2f);
    private static readonly WaitForSeconds _wait05 = new(0.5f);
    private static readonly WaitForSeconds _wait025 = new(0.25f);
    private static readonly WaitForSeconds _wait01 = new(0.1f);

    /// <summary>Height profile of a jump over its normalised flight time.</summary>
    public static readonly AnimationCurve jumpingCurve = new(
        new Keyframe(0f, 0f, 6.2f, 6.2f, 0.333f, 0.17f),
        new Keyframe(0.5f, 1f, 0f, 0f, 0.5f, 0.5f),
        new Keyframe(1f, 0f, -6.2f, -6.2f, 0.17f, 0.333f));

    /// <summary>
    /// Must stay in descending order with the subtractive pairs (900, 400, 90 and so on) in place,
    /// because `ToRoman` takes the first value that still fits. With 5 ahead of 9, the number 9
    /// would come out as "VIIII".
    /// </summary>
    private static readonly (int Value, string Numeral)[] RomanPairs =
    {
        (1000, "M"), (900, "CM"), (500, "D"), (400, "CD"), (100, "C"), (90, "XC"),
        (50, "L"), (40, "XL"), (10, "X"), (9, "IX"), (5, "V"), (4, "IV"), (1, "I"),
    };

    /// <summary>
    /// The short number of the battle texts: 12345.678 gives "12.34K", 1234567 gives "1.23M", 999 gives
    /// "999", 0.456 gives "0.45". Negative values keep their sign in front of the digits.
    /// </summary>
    public static string ToShortString(this double value)
    {
        if (double.IsNaN(value))
        {
            return "???";
        }

        // Six significant digits and an exponent: 12345.678 becomes "1.23457e+004". Rounding
        // happens here, before the exponent is read, so 999.9999 becomes "1.00000e+003" and ends
        // as "1.00K".
        string e = value.ToString("e5", CultureInfo.InvariantCulture);
        int ePos = e.IndexOf('e');
        // Infinity has no exponent part, so its text holds no 'e' and cannot go through the
        // parsing below.
        if (ePos < 0)
        {
            return value.ToString("G3", CultureInfo.InvariantCulture);
        }

        int n = int.Parse(e.AsSpan(ePos + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        if (n <= 2)
        {
            // Negative values down to -999 also take this branch, so they keep two decimals, cut
            // toward zero: -5.678 gives "-5.67". Values from 1 up lose their fraction instead.
            if (value < 1)
            {
                return FloatText((int)(value * 100) / 100f);
            }

            return Math.Floor(value).ToString(CultureInfo.InvariantCulture);
        }

        if (value < 0)
        {
            // The digit surgery below expects the mantissa's second character to be the decimal point.
            return "-" + ToShortString(-value);
        }

        // Exponent 92 is the last one with a letter pair, since (92 - 15) / 3 = 25 gives "zz"; at
        // 93 the letter would run past 'z'.
        if (n > 92)
        {
            return value.ToString("G3", CultureInfo.InvariantCulture);
        }

        string mantissa = e.Substring(0, ePos);
        string digits = mantissa.Remove(1, 1);
        // One to three digits stand before the point and two after it. For 12345.678, n is 4, so
        // keep is 4: "123457" is cut to "1234", the point goes in at index 2, and "12.34" gets the
        // suffix "K". The surplus digits are cut, not rounded.
        int keep = (n % 3) + 3;
        digits = digits.Substring(0, Math.Min(keep, digits.Length));
        digits = digits.Insert((n % 3) + 1, ".");
        return digits + ShortSuffix(n);
    }

    public static string ToShortString(this float value) => ToShortString((double)value);

    public static string ToShortString(this int value) => ToShortString((double)value);

    /// <summary>
    /// Expects an exponent from 3 to 92, which the caller's checks ensure. The cases rely on their
    /// order, as each one only tests an upper bound.
    /// </summary>
    private static string ShortSuffix(int n)
    {
        switch (n)
        {
            case <= 5:
                return "K";
            case <= 8:
                return "M";
            case <= 11:
                return "B";
            case <= 14:
                return "T";
        }

        // Each letter covers three exponents: 15 to 17 give "aa", 18 to 20 give "bb".
        char letter = (char)('a' + ((n - 15) / 3));
        return new string(letter, 2);
    }

    /// <summary>The shortest text of a float with at most 7 significant digits (3.3, not 3.3000002).</summary>
    public static string FloatText(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    /// <summary>Roman numeral for 1 to 3999; "" otherwise.</summary>
    public static string ToRoman(this int number)
    {
        if (number <= 0 || number >= 4000)
        {
            return string.Empty;
        }

        var sb = new StringBuilder();
        foreach (var (value, numeral) in RomanPairs)
        {
            // Repeats a value while it still fits and subtracts it each time: 1994 takes M (994
            // left), CM (94), XC (4) and IV, giving "MCMXCIV".
            while (number >= value)
            {
                sb.Append(numeral);
                number -= value;
            }
        }

        return sb.ToString();
    }

    /// <summary>Days, hours, minutes and seconds without padding: "1:2:3:4".</summary>
    public static string ToStringRead(this TimeSpan span) => span.ToString(@"d\:h\:m\:s", CultureInfo.InvariantCulture);

    /// <summary>
    /// Picks the shortest layout that loses no unit: 65 seconds give "01:05", or "00:01:05" when
    /// the hour is forced, and from one day on the text reads like "1d 02:03:04".
    /// </summary>
    public static string ShowTimeSpan(this TimeSpan span, bool needToShowHourAsZero = false)
    {
        if (span.Days >= 1)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0}d {1:00}:{2:00}:{3:00}", span.Days, span.Hours, span.Minutes, span.Seconds);
        }

        if (needToShowHourAsZero || span.Hours > 0)
        {
            return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", span.Hours, span.Minutes, span.Seconds);
        }

        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", span.Minutes, span.Seconds);
    }

    /// <summary>
    /// Uses the total hours, so days are folded in rather than dropped: 1 day and 2 hours give
    /// "26:00:00".
    /// </summary>
    public static string ShowTimeSpanHoursMinutesSeconds(this TimeSpan span) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", (int)span.TotalHours, span.Minutes, span.Seconds);

    public static string ShowTimeSpanHoursMinutes(this TimeSpan span) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", (int)span.TotalHours, span.Minutes);

    /// <summary>
    /// Reads the span as a time of day; whole days are ignored because only the hour component is
    /// used. 13:05 gives "01:05pm", and 12 stays 12 with "pm".
    /// </summary>
    public static string ShowTimeSpanHoursMinutesAMPM(this TimeSpan span)
    {
        int hours = span.Hours;
        int shown = hours > 12 ? hours - 12 : hours;
        return string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", shown, span.Minutes) + (hours > 11 ? "pm" : "am");
    }

    /// <summary>
    /// Minutes are not carried into hours: 3725 seconds give "62:05".
    /// </summary>
    public static string ShowTimeMMSS(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", seconds / 60, seconds % 60);

    /// <summary>
    /// Differs from `ShowTimeMMSS` only in leaving the minutes unpadded: 125 seconds give "2:05".
    /// </summary>
    public static string ShowTimeMSS(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", seconds / 60, seconds % 60);

    // The wait passed in is ignored: these hand out the shared waits.
    public static WaitForSeconds Wait1(this WaitForSeconds? _) => _wait1;

    public static WaitForSeconds Wait2(this WaitForSeconds? _) => _wait2;

    public static WaitForSeconds Wait05(this WaitForSeconds? _) => _wait05;

    public static WaitForSeconds Wait025(this WaitForSeconds? _) => _wait025;

    public static WaitForSeconds Wait01(this WaitForSeconds? _) => _wait01;

    /// <summary>The smallest viewport rectangle holding the eight projected corners of the box.</summary>
    public static Rect GetViewportRect(this Bounds bounds, Camera camera)
    {
        // The extremes start reversed so that the first corner replaces all four.
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var corner in bounds.Corners())
        {
            var p = camera.WorldToViewportPoint(corner);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        return Rect.MinMax(minX, minY, maxX, maxY);
    }

    /// <summary>Jumps the transform along an arc to <paramref name="endPos"/> on the persistent routine host.</summary>
    public static Coroutine JumpTo(this Transform jumper, Vector3 endPos, float height, float jumpTime, Action? actionEnd, Vector3? startPos = null) =>
        CoroutineRunner.Instance.StartCoroutine(JumpRoutine(jumper, endPos, height, jumpTime, actionEnd, startPos));

    private static IEnumerator JumpRoutine(Transform jumper, Vector3 endPos, float height, float jumpTime, Action? actionEnd, Vector3? startPos)
    {
        // The curve peaks at 1 halfway, so this is the full lift added there to the straight line.
        // A jump from y 0 to y 3 with height 2 has an arc of 5 and passes y 1.5 + 5 = 6.5 at half
        // time.
        float arc = height + MathF.Abs(jumper.Position.Y - endPos.Y);
        var start = startPos ?? jumper.Position;
        jumper.Position = start;
        float flight = 0f;
        // A jump time of zero or less skips the loop, so the jumper lands at once and the callback
        // still runs.
        while (flight < jumpTime)
        {
            // The transform can be destroyed between two steps. The callback still runs, so a
            // caller waiting for the end of the jump is not left hanging.
            if (jumper.IsDestroyed)
            {
                actionEnd?.Invoke();
                yield break;
            }

            float t = flight / jumpTime;
            jumper.Position = Vector3.Lerp(start, endPos, t) + (Vector3.UnitY * (jumpingCurve.Evaluate(t) * arc));
            flight += Engine.Time.DeltaTime;
            yield return null;
        }

        actionEnd?.Invoke();
        // Tested again because the callback just invoked may have destroyed the jumper. The
        // assignment is needed since t stays below 1 in the loop and the last step falls short of
        // the target.
        if (!jumper.IsDestroyed)
        {
            jumper.Position = endPos;
        }
    }
}
