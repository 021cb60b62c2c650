using Islefall.Platform.Rendering;

namespace Islefall.Platform.Media;

/// <summary>A decoded still picture (one frame) or animation (several), all frames of one size.</summary>
public sealed record DecodedImage(int Width, int Height, IReadOnlyList<ImageFrame> Frames, ImageKind Kind)
{
    public bool IsAnimated => Frames.Count > 1;

    /// <summary>A texture holding the first frame.</summary>
    public Texture ToTexture() => new(Width, Height, (Color[])Frames[0].Pixels.Clone());
}
