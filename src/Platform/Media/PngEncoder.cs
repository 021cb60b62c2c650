/*
 * Encode lays the pixels out as rows of 8-bit RGBA, compresses them whole and wraps the result in
 * the three chunks IHDR, IDAT and IEND, in that order. Chunk adds each length and checksum, using
 * the CRC table built once for the class. PngDecoder can read the result.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Islefall.Platform.Rendering;

namespace Islefall.Platform.Media;

/// <summary>Writes RGBA pixels (rows from the top) as a PNG file.</summary>
public static class PngEncoder
{
    public static byte[] Encode(int width, int height, Color[] pixels)
    {
        // Each row has one extra leading byte, left at 0, which is PNG's filter type for
        // unfiltered data.
        var raw = new byte[(width * 4 + 1) * height];
        for (var y = 0; y < height; y++)
        {
            var o = y * (width * 4 + 1);
            for (var x = 0; x < width; x++)
            {
                var c = pixels[y * width + x];
                raw[o + 1 + x * 4] = c.R; raw[o + 2 + x * 4] = c.G; raw[o + 3 + x * 4] = c.B; raw[o + 4 + x * 4] = c.A;
            }
        }
        using var compressed = new MemoryStream();
        // The stream must be disposed before ToArray is called, as that writes the last compressed
        // bytes and the trailer; leaveOpen keeps the memory stream usable.
        using (var z = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true)) z.Write(raw);
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Depth 8 and colour type 6 mean RGBA; the last three bytes stay 0 for standard
        // compression, standard filtering and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR"u8, header);
        Chunk(png, "IDAT"u8, compressed.ToArray());
        Chunk(png, "IEND"u8, []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> body)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, body.Length);
        s.Write(word);
        // The checksum covers type and body but not the length, so the first result is fed into
        // the second call and inverted only at the end.
        var crc = Crc(Crc(0xFFFFFFFFu, type), body) ^ 0xFFFFFFFFu;
        s.Write(type);
        s.Write(body);
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        s.Write(word);
    }

    private static readonly uint[] s_table = BuildTable();

    private static uint[] BuildTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            // Eight shift steps per byte value, with the CRC-32 polynomial in its bit-reversed
            // form, matching the right shifts in Crc.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = s_table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
