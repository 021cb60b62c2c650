using System.Numerics;

namespace Islefall.Platform.Rendering;

/// <summary>An RGBA image made by code or decoded from bytes.</summary>
public sealed class Texture
{
    private static int s_nextId;

    public Texture(int width, int height, Color[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height) throw new ArgumentException("The pixels do not fit the size.");
        Width = width;
        Height = height;
        Pixels = pixels;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Id { get; }

    public int Width { get; }

    public int Height { get; }

    public Color[] Pixels { get; }

    /// <summary>Bumped when the pixels change, so the backend uploads them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;
}
