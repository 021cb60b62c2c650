using System.Numerics;
using Islefall.Game;
using Islefall.Platform.Rendering;

namespace Islefall.Content.Maps;

/// <summary>
/// The meshes and pictures of the map's marks: the guide line, the player's mark on the full-screen map, the
/// zone rings' segments and the frames of the corner map's heading arrow. All are drawn unlit, so the map
/// shows their colours as they are.
/// </summary>
internal static class MapMarks
{
    /// <summary>
    /// The layer only the map camera draws; no other object layer may share it (the map camera leaves the
    /// vehicles' visual layer out, and took the marks with it when they shared one).
    /// </summary>
    public const int Layer = GameLayers.MapMarks;

    /// <summary>Height of the rings: above every roof and peak, below the corner-map camera.</summary>
    public const float RingHeight = 228f;

    /// <summary>
    /// The guide line floats this far above its ends (in the line's own units; its height scale is 0.05), so the
    /// ground between the player and the zone does not hide it.
    /// </summary>
    public const float LineLift = 1600f;

    /// <summary>The full-screen map's player mark floats this far above the player (toward the map camera).</summary>
    public const float MarkLift = 200f;

    /// <summary>Length of the full-screen map's player mark in world units (about 20 pixels of the map).</summary>
    public const float MarkLength = 170f;

    /// <summary>Heading-arrow frames: one every five degrees.</summary>
    public const int ArrowFrames = 72;

    public const int ArrowPixels = 40;

    public static readonly Color LineColor = new(255, 226, 92);
    public static readonly Color ZoneColor = new(92, 170, 255);
    public static readonly Color NextZoneColor = new(255, 255, 255);
    public static readonly Color PlanePathColor = new(255, 236, 150);
    public static readonly Color MarkColor = new(255, 176, 58);
    public static readonly Color Outline = new(22, 26, 34);

    /// <summary>The 10 by 10 plane the guide line stretches: flat, facing up, its texture running along z.</summary>
    public static Mesh LinePlane()
    {
        const float h = 5f;
        var y = LineLift;
        var positions = new[] { new Vector3(-h, y, -h), new Vector3(-h, y, h), new Vector3(h, y, h), new Vector3(h, y, -h) };
        var normals = Enumerable.Repeat(Vector3.UnitY, 4).ToArray();
        var colors = Enumerable.Repeat(Color.White, 4).ToArray();
        // cross(b - a, c - a) points up for (0, 1, 2) and (0, 2, 3).
        var indices = new[] { 0, 1, 2, 0, 2, 3 };
        return new Mesh("MapLinePlane", positions, normals, colors, indices)
        {
            UVs = new[] { new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) },
        };
    }

    /// <summary>
    /// The guide line's picture across its width: a bright core with a dark edge in the middle of a clear plane
    /// (the plane is far wider than the line, as its width scale is shared with the texture's repeat).
    /// </summary>
    public static Texture LineTexture()
    {
        const int w = 64, h = 4;
        var pixels = new Color[w * h];
        for (var x = 0; x < w; x++)
        {
            var d = MathF.Abs((x + 0.5f) / w - 0.5f);
            var c = d < 0.05f ? Color.White : d < 0.085f ? Outline with { A = 210 } : new Color(0, 0, 0, 0);
            for (var y = 0; y < h; y++) pixels[y * w + x] = c;
        }
        return new Texture(w, h, pixels);
    }

    /// <summary>
    /// The player's mark on the full-screen map: an arrowhead in the x-y plane pointing along +y and facing −z,
    /// as an upright interface panel would, over a dark outline. Lying flat (pitch 90) it faces up and points
    /// along the heading.
    /// </summary>
    public static Mesh PlayerMark()
    {
        var b = new MeshBuilder();
        var s = MarkLength / 2f;
        Arrow(b, s * 1.22f, Outline, -MarkLift + 1f);
        Arrow(b, s, MarkColor, -MarkLift);
        return b.Build("MapPlayerMark");
    }

    private static void Arrow(MeshBuilder b, float s, Color color, float z)
    {
        var tip = new Vector3(0f, s, z);
        var left = new Vector3(-0.72f * s, -0.8f * s, z);
        var notch = new Vector3(0f, -0.38f * s, z);
        var right = new Vector3(0.72f * s, -0.8f * s, z);
        // Front faces toward −z: cross(b − a, c − a) must point along −z.
        b.Triangle(tip, notch, left, color);
        b.Triangle(tip, right, notch, color);
    }

    /// <summary>One ring segment: a unit square, flat, facing up (width along x, length along z).</summary>
    public static Mesh RingSegment()
    {
        var b = new MeshBuilder();
        b.Quad(new Vector3(-0.5f, 0f, -0.5f), new Vector3(-0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, 0.5f), new Vector3(0.5f, 0f, -0.5f), Color.White);
        return b.Build("MapRingSegment");
    }

    /// <summary>
    /// The heading arrow turned clockwise by 360/<see cref="ArrowFrames"/> degrees per frame: an arrowhead with a
    /// dark rim, smoothed by four-by-four samples per pixel.
    /// </summary>
    public static Texture[] ArrowTextures()
    {
        var frames = new Texture[ArrowFrames];
        for (var i = 0; i < ArrowFrames; i++) frames[i] = ArrowTexture(i * 360f / ArrowFrames);
        return frames;
    }

    private static Texture ArrowTexture(float clockwiseDegrees)
    {
        const int n = ArrowPixels;
        const int ss = 4;
        var (sin, cos) = MathF.SinCos(clockwiseDegrees * MathF.PI / 180f);
        var pixels = new Color[n * n];
        for (var py = 0; py < n; py++)
        for (var px = 0; px < n; px++)
        {
            int fill = 0, rim = 0;
            for (var sy = 0; sy < ss; sy++)
            for (var sx = 0; sx < ss; sx++)
            {
                // Screen point relative to the centre (y down), turned back into the upright arrow's frame.
                var x = (px + (sx + 0.5f) / ss) / n * 2f - 1f;
                var y = (py + (sy + 0.5f) / ss) / n * 2f - 1f;
                var ux = x * cos + y * sin;
                var uy = -x * sin + y * cos;
                if (InArrow(ux, uy, 0.78f)) fill++;
                else if (InArrow(ux, uy, 0.98f)) rim++;
            }
            var total = ss * ss;
            var a = (fill + rim) / (float)total;
            if (a <= 0f) continue;
            var f = fill / (float)(fill + rim);
            var c = Blend(Outline, MarkColor, f);
            pixels[py * n + px] = c with { A = (byte)MathF.Round(a * 255f) };
        }
        return new Texture(n, n, pixels);
    }

    /// <summary>An upright arrowhead (tip at −y on screen) scaled by <paramref name="s"/>.</summary>
    private static bool InArrow(float x, float y, float s)
    {
        // Tip (0, −s), back corners (±0.72 s, 0.8 s), notch (0, 0.38 s).
        var tip = new Vector2(0f, -s);
        var left = new Vector2(-0.72f * s, 0.8f * s);
        var right = new Vector2(0.72f * s, 0.8f * s);
        var notch = new Vector2(0f, 0.38f * s);
        var p = new Vector2(x, y);
        return InTriangle(p, tip, notch, left) || InTriangle(p, tip, right, notch);
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var d1 = Cross(p, a, b);
        var d2 = Cross(p, b, c);
        var d3 = Cross(p, c, a);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }

    private static float Cross(Vector2 p, Vector2 a, Vector2 b) => (a.X - p.X) * (b.Y - p.Y) - (a.Y - p.Y) * (b.X - p.X);

    private static Color Blend(Color a, Color b, float t)
        => new((byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), 255);
}
