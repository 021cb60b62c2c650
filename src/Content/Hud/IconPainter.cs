using Islefall.Platform.Rendering;

namespace Islefall.Content.Hud;

/// <summary>Paints small flat icons into a pixel grid: filled rectangles, discs, rings and outlines.</summary>
internal sealed class IconPainter
{
    private readonly Color[] _pixels;

    public IconPainter(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
    }

    public int Width { get; }

    public int Height { get; }

    public IconPainter Rect(int x, int y, int w, int h, Color c)
    {
        for (var j = Math.Max(0, y); j < Math.Min(Height, y + h); j++)
        for (var i = Math.Max(0, x); i < Math.Min(Width, x + w); i++)
            _pixels[j * Width + i] = c;
        return this;
    }

    /// <summary>A rectangle's border of <paramref name="t"/> pixels.</summary>
    public IconPainter Frame(int x, int y, int w, int h, int t, Color c)
        => Rect(x, y, w, t, c).Rect(x, y + h - t, w, t, c).Rect(x, y, t, h, c).Rect(x + w - t, y, t, h, c);

    /// <summary>Pixels whose centre lies between radii <paramref name="inner"/> and <paramref name="outer"/>.</summary>
    public IconPainter Ring(float cx, float cy, float inner, float outer, Color c)
    {
        for (var j = 0; j < Height; j++)
        for (var i = 0; i < Width; i++)
        {
            var dx = i + 0.5f - cx;
            var dy = j + 0.5f - cy;
            var d = MathF.Sqrt(dx * dx + dy * dy);
            if (d >= inner && d <= outer) _pixels[j * Width + i] = c;
        }
        return this;
    }

    public IconPainter Disc(float cx, float cy, float r, Color c) => Ring(cx, cy, -1f, r, c);

    /// <summary>Everything outside the disc of radius <paramref name="r"/> takes <paramref name="c"/>.</summary>
    public IconPainter Outside(float cx, float cy, float r, Color c) => Ring(cx, cy, r, float.MaxValue, c);

    public Texture Build() => new(Width, Height, _pixels);
}
