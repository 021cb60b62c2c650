/*
 * Paints the interface over a frame that is already open, by walking the host's draw list, which
 * the layout step must have run for first. Each item goes by its graphic to image or text drawing.
 * Images resolve to one of several shapes after their fill amount has cropped them. Text is split
 * into tokens, gathered into measured lines, then placed by alignment.
 */
using System.Numerics;
using System.Text;
using Islefall.Platform.Core;
using Islefall.Platform.Rendering;
using Islefall.Platform.UI;
using Raylib_cs;
using Color = Islefall.Platform.Rendering.Color;
using Mesh = Islefall.Platform.Rendering.Mesh;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Islefall.Platform.Backends.Raylib;

internal sealed unsafe partial class RaylibRenderer
{
    /// <summary>Lays out and draws the interface alone, inside a frame begun by the caller (benchmarks set the same interface over their own world).</summary>
    internal void DrawInterface(GameHost host)
    {
        host.Ui.Layout();
        DrawUi(host);
    }

    private void DrawUi(GameHost host)
    {
        // Nothing here sorts: list order is paint order, so a later item covers an earlier one.
        foreach (var item in host.Ui.DrawList)
        {
            switch (item.Graphic)
            {
                case UiImage image:
                    DrawImage(image, item);
                    break;
                case UiText text when text.Text.Length > 0:
                    DrawText(text, item);
                    break;
            }
        }
    }

    private void DrawImage(UiImage image, UiDrawItem item)
    {
        var r = item.Rect;
        var tint = Convert(item.Tint);
        // A fully transparent image is still worked through when it has an outline; the rectangle
        // branches below then skip the fill and draw only the border.
        if (tint.A == 0 && image.Outline == null) return;
        var fill = Math.Clamp(image.FillAmount, 0f, 1f);
        if (image.Source != null)
        {
            var target = TargetFor(image.Source);
            // Render textures are stored bottom row first in OpenGL, so the negative source height
            // turns the picture upright.
            var src = new Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
            RL.DrawTexturePro(target.Texture, src, new Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0f, tint);
            return;
        }
        if (image.Fill == FillMethod.Radial)
        {
            var center = r.Center;
            var radius = MathF.Min(r.Width, r.Height) * 0.5f;
            // Zero degrees points right and angles grow clockwise on screen, so -90 starts at the
            // top: a fill of 0.25 sweeps from -90 to 0, the upper right quarter.
            if (fill > 0f) RL.DrawCircleSector(center, radius, -90f, -90f + 360f * fill, 48, tint);
            return;
        }
        var dest = new Rectangle(r.X, r.Y, r.Width, r.Height);
        var srcRect = image.Texture != null ? new Rectangle(0, 0, image.Texture.Width, image.Texture.Height) : default;
        if (image.Fill == FillMethod.Horizontal)
        {
            // Destination and source shrink by the same factor, so a partly filled texture is
            // cropped, not squeezed.
            dest.Width *= fill;
            srcRect.Width *= fill;
        }
        else if (image.Fill == FillMethod.Vertical)
        {
            // Vertical bars fill from the bottom.
            var h = dest.Height * fill;
            // Y moves before the height is overwritten, which keeps the bottom edge in place: Y
            // 20, height 100 and fill 0.3 give h 30 and Y 90, still ending at 120.
            dest.Y += dest.Height - h;
            dest.Height = h;
            srcRect.Y += srcRect.Height * (1f - fill);
            srcRect.Height *= fill;
        }
        if (dest.Width <= 0.5f || dest.Height <= 0.5f) return;
        if (image.Texture != null)
        {
            RL.DrawTexturePro(TextureFor(image.Texture), srcRect, dest, Vector2.Zero, 0f, tint);
        }
        else if (image.Ellipse)
        {
            RL.DrawEllipse((int)(dest.X + dest.Width / 2), (int)(dest.Y + dest.Height / 2), dest.Width / 2, dest.Height / 2, tint);
        }
        else if (item.Rotation != 0f)
        {
            // The rectangle's position is where the origin lands, so passing the centre with a
            // half-size origin turns the bar about its middle.
            var origin = new Vector2(dest.Width / 2, dest.Height / 2);
            RL.DrawRectanglePro(new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height), origin, item.Rotation, tint);
        }
        else if (image.CornerRadius > 0f)
        {
            // Raylib wants the radius as a share of half the shorter side: radius 8 at scale 1 on
            // a 100 by 40 box gives 16 / 40 = 0.4.
            var roundness = Math.Clamp(image.CornerRadius * item.Scale * 2f / MathF.Max(1f, MathF.Min(dest.Width, dest.Height)), 0f, 1f);
            if (tint.A > 0) RL.DrawRectangleRounded(dest, roundness, 8, tint);
            if (image.Outline is { } outline) RL.DrawRectangleRoundedLinesEx(dest, roundness, 8, image.OutlineWidth * item.Scale, Convert(outline));
            return;
        }
        else
        {
            if (tint.A > 0) RL.DrawRectangleRec(dest, tint);
        }
        if (image.Outline is { } line) RL.DrawRectangleLinesEx(dest, image.OutlineWidth * item.Scale, Convert(line));
    }

    private void DrawText(UiText text, UiDrawItem item)
    {
        var size = MathF.Max(6f, text.FontSize * item.Scale);
        var runs = text.RichText ? RichText.Parse(text.Text, item.Tint, text.Bold) : new List<TextRun> { new(text.Text, item.Tint, text.Bold) };
        // Infinite width means no token can overflow, leaving line feeds as the only breaks.
        var lines = LayoutLines(runs, size, text.Wrap ? item.Rect.Width : float.PositiveInfinity);
        var lineHeight = size * 1.2f;
        var blockHeight = lines.Count * lineHeight;
        var r = item.Rect;
        var (hAlign, vAlign) = Split(text.Align);
        var y = vAlign switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - blockHeight) * 0.5f,
            _ => r.Bottom - blockHeight,
        };
        foreach (var line in lines)
        {
            var x = hAlign switch
            {
                0 => r.X,
                1 => r.X + (r.Width - line.Width) * 0.5f,
                _ => r.Right - line.Width,
            };
            // Centres the glyphs in the taller line: size 20 has a line height of 24, so they
            // start 2 lower.
            var lineY = y + (lineHeight - size) * 0.5f;
            foreach (var (segment, color, bold, width) in line.Pieces)
            {
                if (text.Shadow)
                {
                    var offset = MathF.Max(1f, size * 0.06f);
                    Fonts.Draw(segment, new Vector2(x + offset, lineY + offset), size, new RlColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.55f)), bold);
                }
                Fonts.Draw(segment, new Vector2(x, lineY), size, Convert(color), bold);
                x += width;
            }
            y += lineHeight;
        }
    }

    /// <summary>
    /// Alignment values run row by row, three to a row: 5 gives column 2 (right) and row 1
    /// (middle).
    /// </summary>
    private static (int H, int V) Split(TextAlign align) => ((int)align % 3, (int)align / 3);

    private sealed class Line
    {
        public List<(string Text, Color Color, bool Bold, float Width)> Pieces { get; } = new();

        public float Width { get; set; }
    }

    /// <summary>Breaks the runs into lines at line feeds and, when a width is given, between words (or CJK characters).</summary>
    private List<Line> LayoutLines(List<TextRun> runs, float size, float maxWidth)
    {
        var lines = new List<Line> { new() };
        // Tokens never span runs, so a word whose style changes midway may also break at that
        // point.
        foreach (var run in runs)
        {
            foreach (var token in Tokens(run.Text))
            {
                if (token == "\n") { lines.Add(new Line()); continue; }
                var width = Fonts.Measure(token, size, run.Bold).X;
                var line = lines[^1];
                // The first token with width is accepted however wide it is, so an overlong word
                // overflows instead of leaving an empty line before it.
                if (line.Width > 0 && line.Width + width > maxWidth)
                {
                    line = new Line();
                    lines.Add(line);
                    // The space that caused the break is dropped, so the new line does not start
                    // indented.
                    if (token == " ") continue;
                }
                line.Pieces.Add((token, run.Color, run.Bold, width));
                line.Width += width;
            }
        }
        return lines;
    }

    /// <summary>
    /// Separators come out as tokens of their own: "ab cd" yields "ab", " " and "cd". A CJK
    /// character also stands alone, which allows a break on either side of it.
    /// </summary>
    private static IEnumerable<string> Tokens(string text)
    {
        var sb = new StringBuilder();
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n' || c == ' ' || RaylibFonts.IsCjk(c))
            {
                if (sb.Length > 0) { yield return sb.ToString(); sb.Clear(); }
                yield return c.ToString();
                continue;
            }
            if (c == '\r') continue;
            sb.Append(c);
        }
        if (sb.Length > 0) yield return sb.ToString();
    }
}
