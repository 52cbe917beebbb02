/*
 * Decodes each base64 PNG from the shared fixtures and compares its size and its pixels with the
 * expected bytes.
 */
using Varn.Testing;

namespace Varn.Engine.Tests.Assets;

public sealed class PngCodecTests
{
    [Theory]
    [MemberData(nameof(PngFixtures.Files), MemberType = typeof(PngFixtures))]
    public void PngFilesOfEveryKindDecodeToTheirPixels(string name, string png, int width, int height, string rgba)
    {
        var image = PngCodec.Decode(Convert.FromBase64String(png));

        Assert.True((width, height) == (image.Width, image.Height), name);
        Assert.Equal(Convert.FromBase64String(rgba), image.Pixels.SelectMany(Bytes).ToArray());
    }

    /// <summary>
    /// Rounding rather than truncating keeps float error from lowering a channel by one. The order
    /// is R, G, B, A.
    /// </summary>
    private static byte[] Bytes(Color c) =>
        new[] { (byte)MathF.Round(c.R * 255f), (byte)MathF.Round(c.G * 255f), (byte)MathF.Round(c.B * 255f), (byte)MathF.Round(c.A * 255f) };
}
