using Islefall.Platform.Media;
using Islefall.Platform.Rendering;

namespace Islefall.Content.Tests.Graphics;

/// <summary>Small pictures made in code: PNGs through the engine's encoder, GIFs written here (four colours, no compression).</summary>
internal static class TestImages
{
    public static byte[] Png(int width, int height, Color color)
        => PngEncoder.Encode(width, height, Enumerable.Repeat(color, width * height).ToArray());

    /// <summary>A GIF89a of <paramref name="frames"/> frames of <paramref name="w"/> x <paramref name="h"/> on a <paramref name="screenW"/> x <paramref name="screenH"/> screen.</summary>
    public static byte[] Gif(int screenW, int screenH, int w, int h, int frames)
    {
        var s = new List<byte>();
        s.AddRange("GIF89a"u8.ToArray());
        U16(s, screenW); U16(s, screenH);
        s.Add(0x81); // global table of 4 colours
        s.Add(0); s.Add(0);
        s.AddRange(new byte[] { 255, 0, 0, 0, 255, 0, 0, 0, 255, 255, 255, 255 });
        for (var f = 0; f < frames; f++)
        {
            s.AddRange(new byte[] { 0x21, 0xF9, 4, 0, 10, 0, 0, 0 }); // 1/10 s
            s.Add(0x2C);
            U16(s, 0); U16(s, 0); U16(s, w); U16(s, h);
            s.Add(0);
            s.Add(2); // minimum code size
            var codes = new List<int>();
            for (var i = 0; i < w * h; i++)
            {
                // A clear code every two pixels keeps the code width at three bits.
                if (i % 2 == 0) codes.Add(4);
                codes.Add((i + f) % 3);
            }
            codes.Add(5);
            var packed = new List<byte>();
            int acc = 0, bits = 0;
            foreach (var c in codes)
            {
                acc |= c << bits;
                bits += 3;
                while (bits >= 8) { packed.Add((byte)acc); acc >>= 8; bits -= 8; }
            }
            if (bits > 0) packed.Add((byte)acc);
            for (var i = 0; i < packed.Count; i += 255)
            {
                var n = Math.Min(255, packed.Count - i);
                s.Add((byte)n);
                s.AddRange(packed.GetRange(i, n));
            }
            s.Add(0);
        }
        s.Add(0x3B);
        return s.ToArray();
    }

    private static void U16(List<byte> s, int v) { s.Add((byte)v); s.Add((byte)(v >> 8)); }
}
