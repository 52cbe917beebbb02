namespace Varn.Engine.UI;

/// <summary>
/// Widths of letters for text layout. A size is the height of one line box (ascent plus descent), as the
/// window backend rasterises fonts. Layout uses whichever provider is current: the window backend installs
/// one that reads the loaded font, headless runs use <see cref="HeadlessFontMetrics"/>.
/// </summary>
public interface IFontMetrics
{
    float Advance(int codepoint, bool bold, float size);

    /// <summary>Distance from the top of a line box to the baseline, for a size.</summary>
    float Ascent(float size);
}

public static class FontMetrics
{
    private static IFontMetrics _current = HeadlessFontMetrics.Instance;

    public static IFontMetrics Current
    {
        get => _current;
        set
        {
            _current = value ?? HeadlessFontMetrics.Instance;
            Generation++;
        }
    }

    /// <summary>Changes with every new provider, so cached layouts know to redo themselves.</summary>
    public static int Generation { get; private set; }
}

/// <summary>
/// Fixed widths close to those of the shipped sans-serif face (per thousand of a size, for printable ASCII
/// in regular and bold); other letters get a typical width by case. The same text always measures the same.
/// </summary>
public sealed class HeadlessFontMetrics : IFontMetrics
{
    public static readonly HeadlessFontMetrics Instance = new();

    private const float AscentRatio = 1901f / 2384f;

    private static readonly short[] Regular =
    {
        273, 344, 395, 720, 547, 816, 670, 236, 335, 335, 430, 720, 273, 310, 273, 289, 547, 547, 547, 547, 547, 547, 547, 547,
        547, 547, 289, 289, 720, 720, 720, 456, 859, 588, 589, 600, 661, 543, 494, 666, 646, 253, 253, 563, 479, 741, 643, 676,
        518, 676, 597, 545, 525, 629, 588, 849, 589, 525, 589, 335, 289, 335, 720, 430, 430, 526, 545, 472, 545, 529, 302, 545,
        544, 239, 239, 497, 239, 837, 544, 526, 545, 545, 353, 448, 337, 544, 508, 703, 508, 508, 451, 547, 289, 547, 720,
    };

    private static readonly short[] Bold =
    {
        299, 392, 448, 720, 598, 861, 749, 263, 393, 393, 449, 720, 326, 357, 326, 314, 598, 598, 598, 598, 598, 598, 598, 598,
        598, 598, 344, 344, 720, 720, 720, 498, 859, 665, 655, 630, 713, 587, 587, 705, 719, 320, 320, 666, 547, 855, 719, 730,
        630, 730, 661, 619, 586, 698, 665, 948, 662, 622, 623, 393, 314, 393, 720, 430, 430, 580, 615, 509, 615, 583, 374, 615,
        612, 294, 294, 571, 294, 895, 612, 590, 615, 615, 424, 511, 411, 612, 560, 794, 554, 560, 500, 612, 314, 612, 720,
    };

    public float Advance(int codepoint, bool bold, float size)
    {
        int units;
        if (codepoint is >= 32 and <= 126)
        {
            units = (bold ? Bold : Regular)[codepoint - 32];
        }
        else if (codepoint is '\t')
        {
            units = 4 * (bold ? Bold[0] : Regular[0]);
        }
        else if (codepoint < 32)
        {
            units = 0;
        }
        else
        {
            bool upper = codepoint <= 0xFFFF && char.IsUpper((char)codepoint);
            units = upper ? (bold ? 680 : 620) : (bold ? 590 : 530);
        }

        return units * size / 1000f;
    }

    public float Ascent(float size) => size * AscentRatio;
}
