/*
 * Covers line renderers on a headless host: when a line is listed for drawing and how it is cut
 * into dashes. Pieces fills the caller's list from the points, DashFill and the y parts of the
 * material's texture scale and offset. The coordinate at a distance d is V = d / length * scale +
 * offset, and the line is drawn where the fraction of V is below the fill. The host is never
 * stepped, so changes must show at once.
 */
using System.Numerics;
using Islefall.Platform.Backends.Headless;
using Islefall.Platform.Rendering;

namespace Islefall.Platform.Tests.Rendering;

public class LineRendererTests
{
    [Fact]
    public void An_enabled_line_is_in_the_draw_list_with_its_points_and_leaves_it_when_disabled()
    {
        using var host = HeadlessBackend.CreateHost();
        var o = host.CreateObject("Cable");
        var line = o.AddComponent<LineRenderer>();
        // Point 0 stays at the origin, which makes the length that of a 3-4-5 triangle.
        line.SetPoint(1, new Vector3(3f, 0f, 4f));
        Assert.Equal(2, line.PointCount);
        Assert.Equal(Vector3.Zero, line.GetPoint(0));
        Assert.Equal(5f, line.Length, 4);
        Assert.Contains(line, host.Rendering.Lines);
        // Lowering the count drops points from the end and keeps point 0.
        line.PointCount = 1;
        Assert.Equal(new[] { Vector3.Zero }, line.Points);
        o.SetActive(false);
        Assert.DoesNotContain(line, host.Rendering.Lines);
        o.SetActive(true);
        Assert.Contains(line, host.Rendering.Lines);
    }

    /// <summary>
    /// On a line of 10, V = x * 0.4 + offset. With offset -0.25 the first dash spans V 0 to 0.5,
    /// which is x 0.625 to 1.875. With 0.25 the line starts halfway through a dash that ends at
    /// 0.625, and a cut one at the far end makes five.
    /// </summary>
    [Theory]
    // fill, scale along, offset, pieces, first piece's start and end along x
    [InlineData(1f, 4f, 0f, 1, 0f, 10f)]
    [InlineData(0.5f, 4f, 0f, 4, 0f, 1.25f)]
    [InlineData(0.5f, 4f, -0.25f, 4, 0.625f, 1.875f)]
    [InlineData(0.5f, 4f, 0.25f, 5, 0f, 0.625f)]
    [InlineData(0.5f, 4f, 0.5f, 4, 1.25f, 2.5f)]
    [InlineData(0f, 4f, 0f, 0, 0f, 0f)]
    public void Dashes_follow_the_texture_scale_and_offset_along_the_line(float fill, float scale, float offset, int count, float firstFrom, float firstTo)
    {
        using var host = HeadlessBackend.CreateHost();
        var line = host.CreateObject("Line").AddComponent<LineRenderer>();
        line.SetPoint(0, Vector3.Zero);
        line.SetPoint(1, new Vector3(10f, 0f, 0f));
        line.DashFill = fill;
        line.Material.TextureScale = new Vector2(1f, scale);
        line.Material.TextureOffset = new Vector2(0f, offset);
        var pieces = new List<LinePiece>();
        line.Pieces(pieces);
        Assert.Equal(count, pieces.Count);
        if (count == 0) return;
        Assert.Equal(firstFrom, pieces[0].From.X, 4);
        Assert.Equal(firstTo, pieces[0].To.X, 4);
        // Every dash lies on the line and is drawn where the texture's fraction is below the fill.
        Assert.All(pieces, p => Assert.True(p.From.X >= -1e-4f && p.To.X <= 10f + 1e-4f && p.From.X < p.To.X));
        // The small amount added before rounding down keeps a start of 0.999999 from being read as
        // a fraction near 1 instead of near 0.
        Assert.All(pieces, p => Assert.True(p.FromV - MathF.Floor(p.FromV + 1e-5f) <= fill + 1e-4f));
    }

    [Fact]
    public void A_scrolling_offset_moves_the_dashes_along_a_bent_line()
    {
        using var host = HeadlessBackend.CreateHost();
        var line = host.CreateObject("Line").AddComponent<LineRenderer>();
        line.SetPoint(0, Vector3.Zero);
        line.SetPoint(1, new Vector3(4f, 0f, 0f));
        line.SetPoint(2, new Vector3(4f, 0f, 4f));
        line.DashFill = 0.5f;
        line.Material.TextureScale = new Vector2(1f, 2f);
        var pieces = new List<LinePiece>();
        line.Pieces(pieces);
        // Two repeats over 8 units: dashes on [0,2] and [4,6] of the way, the second up the bend.
        Assert.Equal(2, pieces.Count);
        Assert.Equal(new Vector3(2f, 0f, 0f), pieces[0].To);
        Assert.Equal(new Vector3(4f, 0f, 2f), pieces[1].To);
        var before = pieces[0].To;
        // The guide line's step: the offset falls by 0.01 a frame; the dash's far end moves along with it.
        for (var i = 0; i < 10; i++) line.Material.TextureOffset -= new Vector2(0f, 0.01f);
        // The same list is passed again and must be refilled from its start; appended pieces would
        // leave the old dash at index 0.
        line.Pieces(pieces);
        // Ten steps lower the offset by 0.1, and one repeat is 8 / 2 = 4 units long, so the end
        // moves 0.4.
        Assert.Equal(0.4f, pieces[0].To.X - before.X, 3);
        // TextureV takes a distance along the line and does not wrap: 0 / 8 * 2 - 0.1 = -0.1, and
        // halfway 4 / 8 * 2 - 0.1 = 0.9.
        Assert.Equal(-0.1f, line.TextureV(0f), 4);
        Assert.Equal(0.9f, line.TextureV(4f), 4);
    }
}
