/*
 * Turns a GIF byte stream into full-size frames. Decode reads the header and optional global
 * colour table, then loops over blocks until the trailer. A graphic control block sets delay,
 * transparency and disposal for the next image; an image block is unpacked by DecodeLzw into
 * colour indices, painted onto a canvas that persists between images, and copied out as a frame.
 * The helpers take the Reader by reference because they must all advance the same position.
 */
using Islefall.Platform.Rendering;

namespace Islefall.Platform.Media;

/// <summary>
/// Decodes GIF87a/89a pictures, animated or not, into full frames. Sizes and frame counts are checked against
/// <see cref="ImageLimits"/> before anything is allocated, and a stream that ends early is an error, not a
/// short picture.
/// </summary>
public static class GifDecoder
{
    /// <summary>
    /// Longest LZW code in bits; it also fixes the code table at 4096 entries.
    /// </summary>
    private const int MaxCodeBits = 12;

    /// <summary>Decodes <paramref name="data"/>; throws <see cref="ImageDecodeException"/> on anything it refuses.</summary>
    public static DecodedImage Decode(ReadOnlySpan<byte> data, ImageLimits limits)
    {
        var r = new Reader(data);
        var signature = r.Bytes(6);
        if (!(signature.SequenceEqual("GIF87a"u8) || signature.SequenceEqual("GIF89a"u8))) throw new ImageDecodeException("not a GIF");
        int width = r.U16(), height = r.U16();
        if (width == 0 || height == 0) throw new ImageDecodeException("empty logical screen");
        if (width > limits.MaxWidth || height > limits.MaxHeight)
            throw new ImageDecodeException($"logical screen {width}x{height} is over the limit");
        var flags = r.U8();
        var backgroundIndex = r.U8();
        r.U8(); // aspect ratio
        // The top bit says a table is present and the low three give its size: 0 means 2 entries,
        // 7 means 256.
        Color[]? globalTable = (flags & 0x80) != 0 ? ReadTable(ref r, 2 << (flags & 7)) : null;

        var frames = new List<ImageFrame>();
        var canvas = new Color[width * height];
        long decodedPixels = 0;
        var delay = 0.1f;
        var transparent = -1;
        var disposal = 0;
        while (true)
        {
            var block = r.U8();
            if (block == 0x3B) break; // trailer
            if (block == 0x21)
            {
                var label = r.U8();
                if (label == 0xF9)
                {
                    var size = r.U8();
                    // Four bytes are read below, so a smaller size would make the later skip
                    // negative.
                    if (size < 4) throw new ImageDecodeException("short graphic control block");
                    var packed = r.U8();
                    var hundredths = r.U16();
                    var index = r.U8();
                    r.Skip(size - 4);
                    SkipSubBlocks(ref r);
                    // Bits 2 to 4 hold the disposal and bit 0 the transparency flag: 0x0D gives
                    // disposal 3 with transparency on.
                    disposal = (packed >> 2) & 7;
                    // No byte index equals -1, so it switches transparency off.
                    transparent = (packed & 1) != 0 ? index : -1;
                    // Browsers show delays under 2/100 s as 1/10 s; so do we.
                    delay = hundredths < 2 ? 0.1f : hundredths / 100f;
                }
                else
                {
                    SkipSubBlocks(ref r);
                }
                continue;
            }
            if (block != 0x2C) throw new ImageDecodeException($"unknown block 0x{block:X2}");
            if (frames.Count >= limits.MaxFrames) throw new ImageDecodeException($"more than {limits.MaxFrames} frames");
            int left = r.U16(), top = r.U16(), w = r.U16(), h = r.U16();
            var imageFlags = r.U8();
            var table = (imageFlags & 0x80) != 0 ? ReadTable(ref r, 2 << (imageFlags & 7)) : globalTable;
            if (table == null) throw new ImageDecodeException("no colour table");
            // Keeps every pixel write below inside the canvas.
            if (w == 0 || h == 0 || left + w > width || top + h > height) throw new ImageDecodeException("frame outside the logical screen");
            // Counts the whole canvas and not the image's own rectangle, because each frame stores
            // a full copy: ten small patches on a 100x100 screen count as 100,000 pixels.
            decodedPixels += (long)width * height;
            if (decodedPixels > limits.MaxTotalPixels) throw new ImageDecodeException("animation decodes to more pixels than the limit");
            var indices = DecodeLzw(ref r, w * h);
            // Must be copied before painting, as disposal 3 brings back the canvas from before
            // this image.
            var previous = disposal == 3 ? (Color[])canvas.Clone() : null;
            var interlaced = (imageFlags & 0x40) != 0;
            for (var row = 0; row < h; row++)
            {
                var y = top + (interlaced ? InterlacedRow(row, h) : row);
                for (var x = 0; x < w; x++)
                {
                    var index = indices[row * w + x];
                    // A skipped pixel keeps what earlier images left on the canvas.
                    if (index == transparent || index >= table.Length) continue;
                    canvas[y * width + left + x] = table[index];
                }
            }
            // Copied because later images go on painting the same canvas.
            frames.Add(new ImageFrame((Color[])canvas.Clone(), delay));
            // Disposal runs after the copy, so it affects only what the next image is drawn on.
            if (disposal == 2)
            {
                for (var row = 0; row < h; row++) Array.Clear(canvas, (top + row) * width + left, w);
            }
            else if (disposal == 3 && previous != null)
            {
                canvas = previous;
            }
            // Control values apply to one image; the next without its own control block gets the
            // defaults.
            transparent = -1;
            disposal = 0;
            delay = 0.1f;
        }
        _ = backgroundIndex;
        if (frames.Count == 0) throw new ImageDecodeException("no frames");
        return new DecodedImage(width, height, frames, ImageKind.Gif);
    }

    /// <summary>The source row of output row <paramref name="row"/> in the four-pass interlaced order.</summary>
    private static int InterlacedRow(int row, int height)
    {
        // Maps a row's place in the stream to its row in the picture. With height 10 the passes
        // hold rows 0 8, then 4, then 2 6, then 1 3 5 7 9, so stream row 3 lands on row 2.
        int[] starts = [0, 4, 2, 1], steps = [8, 8, 4, 2];
        for (var pass = 0; pass < 4; pass++)
        {
            var count = (height - starts[pass] + steps[pass] - 1) / steps[pass];
            if (row < count) return starts[pass] + row * steps[pass];
            row -= count;
        }
        // Not reached while row is below height, since the four counts add up to height.
        return 0;
    }

    private static Color[] ReadTable(ref Reader r, int entries)
    {
        var table = new Color[entries];
        // Arguments are evaluated left to right, so the three reads follow the byte order of the
        // entry.
        for (var i = 0; i < entries; i++) table[i] = new Color(r.U8(), r.U8(), r.U8(), 255);
        return table;
    }

    /// <summary>
    /// Sub-blocks are a length byte followed by that many bytes; a zero length ends the chain.
    /// </summary>
    private static void SkipSubBlocks(ref Reader r)
    {
        while (true)
        {
            var size = r.U8();
            if (size == 0) return;
            r.Skip(size);
        }
    }

    /// <summary>Decodes one frame's LZW stream into exactly <paramref name="count"/> colour indices (missing ones stay 0).</summary>
    private static byte[] DecodeLzw(ref Reader r, int count)
    {
        var minCodeSize = r.U8();
        if (minCodeSize is < 2 or > 8) throw new ImageDecodeException("bad LZW code size");
        var output = new byte[count];
        // Each table entry is a string stored as the code of its beginning (prefix) plus its last
        // byte (suffix). Walking the prefixes yields bytes last to first, hence the stack.
        var prefix = new short[1 << MaxCodeBits];
        var suffix = new byte[1 << MaxCodeBits];
        var stack = new byte[(1 << MaxCodeBits) + 1];
        int clear = 1 << minCodeSize, end = clear + 1;
        // New entries start after the clear and end codes; old is -1 while no code has been read
        // since a clear.
        int codeSize = minCodeSize + 1, next = clear + 2, old = -1;
        byte first = 0;
        var written = 0;
        int bits = 0, accumulator = 0;
        var blockLeft = 0;
        var ended = false;
        for (var i = 0; i < clear; i++) { prefix[i] = -1; suffix[i] = (byte)i; }
        while (true)
        {
            // Refill the bit accumulator from the sub-blocks.
            while (bits < codeSize && !ended)
            {
                if (blockLeft == 0)
                {
                    blockLeft = r.U8();
                    if (blockLeft == 0) { ended = true; break; }
                }
                // Codes are packed from the lowest bit up and may span bytes and sub-blocks. At
                // most 11 bits are waiting when a byte is added, so an int is ample.
                accumulator |= r.U8() << bits;
                bits += 8;
                blockLeft--;
            }
            if (bits < codeSize) break;
            // With codeSize 3 and accumulator 10001100 in binary, the code is 100 (4) and 10001
            // remains.
            var code = accumulator & ((1 << codeSize) - 1);
            accumulator >>= codeSize;
            bits -= codeSize;
            // The old entries need no wiping: codes above next are refused, and lower slots are
            // refilled before use.
            if (code == clear) { codeSize = minCodeSize + 1; next = clear + 2; old = -1; continue; }
            if (code == end) break;
            if (old == -1)
            {
                // Right after a clear only the single-byte codes exist.
                if (code >= clear) throw new ImageDecodeException("bad first LZW code");
                if (written < count) output[written++] = (byte)code;
                old = code;
                first = (byte)code;
                continue;
            }
            var top = 0;
            var current = code;
            if (code >= next)
            {
                // A code equal to next names the entry about to be added: the previous string plus
                // its own first byte. After A, that code yields AA.
                if (code > next) throw new ImageDecodeException("bad LZW code");
                stack[top++] = first;
                current = old;
            }
            while (current >= clear)
            {
                stack[top++] = suffix[current];
                current = prefix[current];
                if (top >= stack.Length) throw new ImageDecodeException("LZW loop");
            }
            first = (byte)current;
            stack[top++] = first;
            while (top > 0 && written < count) output[written++] = stack[--top];
            // Once the table is full no entries are added, and 12-bit codes continue until a
            // clear.
            if (next < 1 << MaxCodeBits)
            {
                prefix[next] = (short)old;
                suffix[next] = first;
                next++;
                // The width grows as soon as next no longer fits: with minCodeSize 2, next starts
                // at 6 with 3-bit codes, and two entries later it is 8 and codes take 4 bits.
                if (next == 1 << codeSize && codeSize < MaxCodeBits) codeSize++;
            }
            old = code;
        }
        // Skip what is left of the data, up to its terminator.
        if (!ended)
        {
            // Finishes the sub-block in progress first, so that SkipSubBlocks starts on a length
            // byte and Decode resumes at the next block.
            if (blockLeft > 0) r.Skip(blockLeft);
            SkipSubBlocks(ref r);
        }
        return output;
    }

    /// <summary>Reads the stream; reading past its end is an error (a truncated download).</summary>
    private ref struct Reader(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private int _at;

        public byte U8()
        {
            if (_at >= _data.Length) throw new ImageDecodeException("truncated");
            return _data[_at++];
        }

        /// <summary>
        /// Low byte first: 0x40 then 0x01 gives 320.
        /// </summary>
        public int U16() => U8() | (U8() << 8);

        public ReadOnlySpan<byte> Bytes(int n)
        {
            if (_at + n > _data.Length) throw new ImageDecodeException("truncated");
            var s = _data.Slice(_at, n);
            _at += n;
            return s;
        }

        public void Skip(int n) => Bytes(n);
    }
}
