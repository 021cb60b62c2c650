namespace Islefall.Platform.Media;

/// <summary>
/// Reads PNG, JPEG and GIF pictures from bytes. The kind comes from the bytes themselves, never from a name or
/// a server's word. All three are decoded in managed code, each checking the sizes it reads against the limits
/// before it allocates.
/// </summary>
public static class ImageDecoder
{
    private static Func<byte[], ImageLimits, DecodedImage>? s_jpeg = JpegImageDecoder.Decode;

    /// <summary>Replaces the JPEG decoder; null leaves JPEG refused like any unknown kind.</summary>
    public static void UseJpegDecoder(Func<byte[], ImageLimits, DecodedImage>? decoder) => s_jpeg = decoder;

    public static ImageKind Sniff(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 8 && data[0] == 137 && data[1] == 80 && data[2] == 78 && data[3] == 71) return ImageKind.Png;
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return ImageKind.Jpeg;
        if (data.Length >= 6 && data[0] == 'G' && data[1] == 'I' && data[2] == 'F' && data[3] == '8') return ImageKind.Gif;
        return ImageKind.Unknown;
    }

    /// <summary>Decodes <paramref name="data"/>; throws <see cref="ImageDecodeException"/> when it is not a picture we show.</summary>
    public static DecodedImage Decode(byte[] data, ImageLimits limits)
    {
        return Sniff(data) switch
        {
            ImageKind.Png => PngDecoder.Decode(data, limits),
            ImageKind.Gif => GifDecoder.Decode(data, limits),
            ImageKind.Jpeg when s_jpeg != null => s_jpeg(data, limits),
            ImageKind.Jpeg => throw new ImageDecodeException("no JPEG decoder installed"),
            _ => throw new ImageDecodeException("not a PNG, JPEG or GIF picture"),
        };
    }
}
