/*
 * Decodes small sample pictures and checks size, kind and a few pixels, then feeds the decoder
 * damaged or oversized data. Good pictures are compared through Near, because JPEG is lossy. Bad
 * ones must end in an ImageDecodeException, the one failure type these tests accept.
 */
using Islefall.Platform.Media;
using Islefall.Platform.Rendering;

namespace Islefall.Content.Tests.Graphics;

/// <summary>The engine's JPEG reading: real pictures come out right, hostile ones are refused before they cost memory.</summary>
public class JpegDecoderTests
{
    /// <summary>
    /// Each channel is compared separately: with tolerance 12, an expected red of 200 accepts 188
    /// to 212.
    /// </summary>
    private static void Near(Color expected, Color actual, int tolerance = 12)
    {
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"expected about {expected}, got {actual}");
    }

    [Fact]
    public void Baseline_progressive_and_grey_pictures_decode_to_their_colours()
    {
        var good = ImageDecoder.Decode(TestJpegs.Bytes(TestJpegs.Good), ImageLimits.Default);
        Assert.Equal((16, 8, ImageKind.Jpeg), (good.Width, good.Height, good.Kind));
        Assert.Single(good.Frames);
        // Pixels are stored row by row, so the index is y * width + x: here x = 2, y = 2, and on
        // the next line x = 13, y = 5.
        Near(new Color(200, 40, 40), good.Frames[0].Pixels[2 * 16 + 2]);
        Near(new Color(40, 40, 200), good.Frames[0].Pixels[5 * 16 + 13]);

        // Progressive with half-resolution chroma: green at the top row, light grey at the bottom.
        var prog = ImageDecoder.Decode(TestJpegs.Bytes(TestJpegs.Prog), ImageLimits.Default);
        Assert.Equal((32, 16), (prog.Width, prog.Height));
        Near(new Color(32, 160, 64), prog.Frames[0].Pixels[16], 20);
        Near(new Color(224, 224, 224), prog.Frames[0].Pixels[15 * 32 + 16], 20);
        // Index 8 * 32 is the first pixel of row 8, about halfway down.
        Assert.True(prog.Frames[0].Pixels[8 * 32].G > prog.Frames[0].Pixels[8 * 32].R + 20, "the middle row lost its green");

        var grey = ImageDecoder.Decode(TestJpegs.Bytes(TestJpegs.Grey), ImageLimits.Default);
        Assert.All(grey.Frames[0].Pixels, p => Near(new Color(128, 128, 128), p, 4));
    }

    /// <summary>
    /// Each row holds a label, the data and a fragment the error message must contain. The wide
    /// case has only 4096 * 8 = 32,768 pixels, so it tests a long side rather than a huge area.
    /// </summary>
    public static TheoryData<string, byte[], string> Hostile => new()
    {
        { "bomb", TestJpegs.Claiming(60000, 60000), "beyond the limits" },
        { "wide", TestJpegs.Claiming(4096, 8), "beyond the limits" },
        { "no size", TestJpegs.Claiming(0, 8), "JPEG" },
        { "header only", TestJpegs.Bytes(TestJpegs.Good)[..24], "broken JPEG" },
        { "truncated", TestJpegs.Bytes(TestJpegs.Good)[..(TestJpegs.Bytes(TestJpegs.Good).Length * 3 / 4)], "broken JPEG" },
        { "cmyk", TestJpegs.Bytes(TestJpegs.Cmyk), "4 colour components" },
        { "markers only", new byte[] { 0xFF, 0xD8, 0xFF, 0xD9 }, "JPEG" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_jpeg_is_refused_with_a_reason(string name, byte[] data, string reason)
    {
        // Assert.Throws demands exactly this type; a derived exception would fail as well.
        var e = Assert.Throws<ImageDecodeException>(() => ImageDecoder.Decode(data, ImageLimits.Default));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.False(string.IsNullOrEmpty(name));
    }

    [Fact]
    public void Every_cut_of_a_picture_is_refused_or_decoded_and_never_throws_anything_else()
    {
        var good = TestJpegs.Bytes(TestJpegs.Prog);
        // Tries lengths 3, 10, 17 and so on, stopping short of the complete file.
        for (var n = 3; n < good.Length; n += 7)
        {
            try
            {
                var image = ImageDecoder.Decode(good[..n], ImageLimits.Default);
                // A cut that still decodes must report the full size. A failed assertion is not an
                // ImageDecodeException, so the catch does not hide it.
                Assert.Equal((32, 16), (image.Width, image.Height));
            }
            catch (ImageDecodeException)
            {
            }
        }
    }
}
