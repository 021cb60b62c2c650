using System.Numerics;
using Islefall.Platform.Rendering;
using Islefall.Platform.SceneGraph;
using Islefall.Platform.UI;

namespace Islefall.Content.Maps;

/// <summary>
/// Shows the heading arrow at its turn: interface pictures do not rotate, so the arrow picks the pre-turned
/// frame nearest to its element's rotation.
/// </summary>
internal sealed class HeadingArrowFrames : Component
{
    public Texture[] Frames { get; set; } = Array.Empty<Texture>();

    protected override void LateUpdate()
    {
        var image = GetComponent<UiImage>();
        var rect = GetComponent<UiRect>();
        if (image == null || rect == null || Frames.Length == 0) return;
        image.Texture = Frames[FrameFor(rect.Rotation, Frames.Length)];
    }

    /// <summary>The frame nearest to a clockwise turn of <paramref name="degrees"/>.</summary>
    public static int FrameFor(float degrees, int frames)
    {
        var turn = MathEx.Wrap360(degrees) / 360f * frames;
        return (int)MathF.Round(turn) % frames;
    }
}
