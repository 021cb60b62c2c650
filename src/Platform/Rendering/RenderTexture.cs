using System.Numerics;

namespace Islefall.Platform.Rendering;

/// <summary>A render target a camera draws into and an interface image shows.</summary>
public sealed class RenderTexture
{
    private static int s_nextId;

    public RenderTexture(int width, int height)
    {
        Width = Math.Clamp(width, 1, 4096);
        Height = Math.Clamp(height, 1, 4096);
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Id { get; }

    public int Width { get; }

    public int Height { get; }
}
