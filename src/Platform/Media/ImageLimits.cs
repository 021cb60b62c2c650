namespace Islefall.Platform.Media;

/// <summary>
/// How much a decoded picture may cost. Compressed images can claim sizes far beyond their bytes (a
/// "decompression bomb"): every decoder checks the claims against these before it allocates.
/// </summary>
/// <param name="MaxWidth">Widest image or logical screen.</param>
/// <param name="MaxHeight">Tallest image or logical screen.</param>
/// <param name="MaxFrames">Most frames of an animation.</param>
/// <param name="MaxTotalPixels">Most pixels decoded over all frames together.</param>
public sealed record ImageLimits(int MaxWidth, int MaxHeight, int MaxFrames, long MaxTotalPixels)
{
    /// <summary>Enough for any promotional picture: 2048 square, 300 frames, 64 million pixels in all.</summary>
    public static ImageLimits Default { get; } = new(2048, 2048, 300, 64L * 1024 * 1024);
}
