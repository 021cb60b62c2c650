/*
 * Decode walks the chunks once, taking the layout from IHDR, colours from PLTE and tRNS, and
 * gathering the IDAT bodies into one stream. Only after IEND is that stream inflated, into a
 * buffer sized from the header. Each row is then unfiltered against the row above it and turned
 * into colours by Pixel, so rows must be handled from top to bottom. Input it cannot use ends in
 * ImageDecodeException.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Islefall.Platform.Rendering;

namespace Islefall.Platform.Media;

/// <summary>
/// Decodes non-interlaced 8-bit PNG pictures (grey, grey and alpha, RGB, RGBA, palette with transparency,
/// and 1/2/4-bit palettes). The claimed size is checked before the pixels are inflated, and inflation stops
/// at the size the header allows.
/// </summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    public static DecodedImage Decode(ReadOnlySpan<byte> data, ImageLimits limits)
    {
        if (data.Length < 8 || !data[..8].SequenceEqual(Signature)) throw new ImageDecodeException("not a PNG");
        var at = 8;
        // Width 0 doubles as "no IHDR seen", since the header branch rejects sizes of zero or
        // less.
        int width = 0, height = 0, bitDepth = 0, colorType = -1;
        Color[]? palette = null;
        var idat = new MemoryStream();
        while (true)
        {
            if (at + 8 > data.Length) throw new ImageDecodeException("truncated");
            var length = BinaryPrimitives.ReadInt32BigEndian(data[at..]);
            var type = data.Slice(at + 4, 4);
            // A chunk is 12 bytes plus its body: length, type and a trailing CRC, which is stepped
            // over. 12L makes the sum a long, so a length near the int maximum cannot wrap and
            // pass the test.
            if (length < 0 || at + 12L + length > data.Length) throw new ImageDecodeException("truncated");
            var body = data.Slice(at + 8, length);
            at += 12 + length;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) throw new ImageDecodeException("short header");
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                bitDepth = body[8];
                colorType = body[9];
                if (width <= 0 || height <= 0 || width > limits.MaxWidth || height > limits.MaxHeight)
                    throw new ImageDecodeException($"size {width}x{height} is over the limit");
                if ((long)width * height > limits.MaxTotalPixels) throw new ImageDecodeException("too many pixels");
                if (body[12] != 0) throw new ImageDecodeException("interlaced PNG is not supported");
                // The "or" patterns belong to bitDepth alone, so depths 1, 2 and 4 pass only for
                // colour type 3; the other types need 8.
                var paletteDepth = colorType == 3 && bitDepth is 1 or 2 or 4 or 8;
                if (!paletteDepth && bitDepth != 8) throw new ImageDecodeException($"bit depth {bitDepth} is not supported");
                if (colorType is not (0 or 2 or 3 or 4 or 6)) throw new ImageDecodeException("bad colour type");
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                palette = new Color[length / 3];
                for (var i = 0; i < palette.Length; i++) palette[i] = new Color(body[i * 3], body[i * 3 + 1], body[i * 3 + 2], 255);
            }
            else if (type.SequenceEqual("tRNS"u8) && palette != null)
            {
                // Entries beyond the end of the tRNS body keep the alpha of 255 set by PLTE. The
                // palette must already be read; without one the chunk is skipped.
                for (var i = 0; i < length && i < palette.Length; i++) palette[i] = palette[i] with { A = body[i] };
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                // The compressed stream may be split at any byte across several IDAT chunks, so
                // the bodies are joined before inflating.
                idat.Write(body);
            }
            else if (type.SequenceEqual("IEND"u8))
            {
                break;
            }
        }
        if (width == 0) throw new ImageDecodeException("no header");
        if (colorType == 3 && palette == null) throw new ImageDecodeException("no palette");
        var channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, _ => 4 };
        var bitsPerPixel = channels * bitDepth;
        // Bytes in a row without its filter byte, rounded up: 10 pixels at 4 bits are 40 bits, so
        // 5 bytes; 5 pixels at 1 bit still take 1 byte.
        var stride = (width * bitsPerPixel + 7) / 8;
        // Distance back to the matching byte of the previous pixel for the filters; below 8 bits
        // per pixel it is 1, the neighbouring byte.
        var bpp = Math.Max(1, bitsPerPixel / 8);
        var raw = new byte[(long)(stride + 1) * height];
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            var read = 0;
            try
            {
                // Read may return less than asked for, so it is repeated until the buffer is full
                // or the stream ends. Inflated data beyond the buffer is never read.
                while (read < raw.Length)
                {
                    var n = z.Read(raw, read, raw.Length - read);
                    if (n == 0) break;
                    read += n;
                }
            }
            catch (InvalidDataException) { throw new ImageDecodeException("damaged pixel data"); }
            if (read < raw.Length) throw new ImageDecodeException("truncated pixel data");
        }
        var pixels = new Color[width * height];
        // The first row has no row above, and the filters treat that as zeros. After each row the
        // two buffers swap, so the finished row becomes prior and the old one is overwritten.
        var prior = new byte[stride];
        var line = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var offset = y * (stride + 1);
            var filter = raw[offset];
            Array.Copy(raw, offset + 1, line, 0, stride);
            Unfilter(filter, line, prior, bpp);
            for (var x = 0; x < width; x++) pixels[y * width + x] = Pixel(line, x, colorType, bitDepth, palette);
            (prior, line) = (line, prior);
        }
        return new DecodedImage(width, height, [new ImageFrame(pixels, 0f)], ImageKind.Png);
    }

    /// <summary>
    /// Works in place from left to right, because a must be the already restored byte to the left.
    /// The byte casts wrap on purpose, as PNG filters count modulo 256: 200 + 100 gives 44.
    /// </summary>
    private static void Unfilter(byte filter, byte[] line, byte[] prior, int bpp)
    {
        for (var i = 0; i < line.Length; i++)
        {
            int a = i >= bpp ? line[i - bpp] : 0, b = prior[i], c = i >= bpp ? prior[i - bpp] : 0;
            line[i] = filter switch
            {
                0 => line[i],
                1 => (byte)(line[i] + a),
                2 => (byte)(line[i] + b),
                3 => (byte)(line[i] + (a + b) / 2),
                4 => (byte)(line[i] + Paeth(a, b, c)),
                _ => throw new ImageDecodeException("bad filter"),
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, ties going to a, then b. With a 10, b 20, c
        // 12, p is 18 and the distances are 8, 2 and 6, so b wins.
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static Color Pixel(byte[] line, int x, int colorType, int bitDepth, Color[]? palette)
    {
        switch (colorType)
        {
            case 0: return new Color(line[x], line[x], line[x], 255);
            case 2: return new Color(line[x * 3], line[x * 3 + 1], line[x * 3 + 2], 255);
            case 4: return new Color(line[x * 2], line[x * 2], line[x * 2], line[x * 2 + 1]);
            case 6: return new Color(line[x * 4], line[x * 4 + 1], line[x * 4 + 2], line[x * 4 + 3]);
            default:
                // Only colour type 3 gets here. Pixels are packed from the high bits down: at 2
                // bits, pixel 5 is in byte 1 with shift 8 - 2 * 2 = 4 and mask 3.
                var perByte = 8 / bitDepth;
                var shift = 8 - bitDepth * (x % perByte + 1);
                var index = (line[x / perByte] >> shift) & ((1 << bitDepth) - 1);
                // An index past the palette gives a fully transparent pixel instead of an
                // exception. Decode has already refused type 3 without a palette.
                return index < palette!.Length ? palette[index] : new Color(0, 0, 0, 0);
        }
    }
}
