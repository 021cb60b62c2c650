/*
 * Turns JPEG bytes into a one-frame DecodedImage in two passes over a single JpegDecoder. Identify
 * reads the header so that size, precision and component count can be refused early, then Decode
 * pushes sample blocks through Writer into one shared byte array. ToPixels runs last, because a
 * pixel needs its components complete and they arrive in separate WriteBlock calls.
 */
using System.Runtime.InteropServices;
using Islefall.Platform.Rendering;
using JpegLibrary;

namespace Islefall.Platform.Media;

/// <summary>
/// Baseline and progressive JPEG, grey or YCbCr, through a managed decoder. The frame header is read first
/// and its size checked against the limits before any pixel memory is taken; anything the decoder throws on
/// a broken stream comes out as <see cref="ImageDecodeException"/>.
/// </summary>
internal static class JpegImageDecoder
{
    public static DecodedImage Decode(byte[] data, ImageLimits limits)
    {
        var decoder = new JpegDecoder();
        try
        {
            decoder.SetInput(data);
            decoder.Identify();
        }
        catch (Exception e) when (e is not ImageDecodeException and not OutOfMemoryException)
        {
            // Callers such as GifPlayer.Load catch only ImageDecodeException, so library errors
            // are wrapped here; running out of memory is let through as it is.
            throw new ImageDecodeException($"broken JPEG header ({e.Message})");
        }
        var (width, height, components) = (decoder.Width, decoder.Height, decoder.NumberOfComponents);
        if (width <= 0 || height <= 0) throw new ImageDecodeException("JPEG without a size");
        // The cast to long comes before the multiplication, so a large claimed size cannot wrap
        // round and slip under the pixel limit.
        if (width > limits.MaxWidth || height > limits.MaxHeight || (long)width * height > limits.MaxTotalPixels)
            throw new ImageDecodeException($"JPEG of {width}x{height} is beyond the limits");
        if (decoder.Precision != 8) throw new ImageDecodeException($"JPEG of {decoder.Precision}-bit samples");
        if (components != 1 && components != 3) throw new ImageDecodeException($"JPEG of {components} colour components");

        // One byte per component, interleaved by pixel: a 20x10 colour picture takes 20 * 10 * 3 =
        // 600 bytes. Writer and ToPixels both rely on this layout.
        var samples = new byte[width * height * components];
        try
        {
            decoder.SetOutputWriter(new Writer(width, height, components, samples));
            decoder.Decode();
        }
        catch (Exception e) when (e is not ImageDecodeException and not OutOfMemoryException)
        {
            throw new ImageDecodeException($"broken JPEG data ({e.Message})");
        }
        return new DecodedImage(width, height, new[] { new ImageFrame(ToPixels(samples, components), 0f) }, ImageKind.Jpeg);
    }

    /// <summary>JFIF's YCbCr to RGB (full range), or grey.</summary>
    private static Color[] ToPixels(byte[] samples, int components)
    {
        var pixels = new Color[samples.Length / components];
        for (var i = 0; i < pixels.Length; i++)
        {
            if (components == 1)
            {
                var g = samples[i];
                pixels[i] = new Color(g, g, g);
                continue;
            }
            float y = samples[i * 3], cb = samples[i * 3 + 1] - 128f, cr = samples[i * 3 + 2] - 128f;
            // Chroma is centred on 128, hence the subtraction above. For example Y 100, Cb 128, Cr
            // 228 gives cr 100 and so red 240, green 29, blue 100.
            pixels[i] = new Color(Clamp(y + 1.402f * cr), Clamp(y - 0.344136f * cb - 0.714136f * cr), Clamp(y + 1.772f * cb));
        }
        return pixels;
    }

    /// <summary>
    /// The clamp must precede the byte cast: Y 255 with Cr 255 gives a red of about 433, which the
    /// cast alone would wrap to 177.
    /// </summary>
    private static byte Clamp(float v) => (byte)Math.Clamp((int)MathF.Round(v), 0, 255);

    /// <summary>Takes the decoder's 8 by 8 blocks of samples (already at full resolution) into interleaved rows.</summary>
    private sealed class Writer(int width, int height, int components, byte[] output) : JpegBlockOutputWriter
    {
        public override void WriteBlock(ref short blockRef, int componentIndex, int x, int y)
        {
            // Blocks starting outside the picture are dropped, and those crossing the right or
            // bottom edge are cropped below: at width 20, the block at x 16 keeps 4 columns.
            if (x < 0 || y < 0 || x >= width || y >= height || componentIndex < 0 || componentIndex >= components) return;
            var block = MemoryMarshal.CreateReadOnlySpan(ref blockRef, 64);
            var w = Math.Min(width - x, 8);
            var h = Math.Min(height - y, 8);
            for (var row = 0; row < h; row++)
            {
                // Index of the row's first sample; each column then steps by the component count.
                // With width 20 and 3 components, component 2 of the block at x 8, y 0 starts its
                // row 1 at (20 + 8) * 3 + 2 = 86.
                var o = ((y + row) * width + x) * components + componentIndex;
                for (var col = 0; col < w; col++, o += components)
                    output[o] = (byte)Math.Clamp((int)block[row * 8 + col], 0, 255);
            }
        }
    }
}
