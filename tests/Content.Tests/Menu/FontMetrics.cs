/*
 * Measures text by reading a TrueType file's tables directly. The constructor loads the file,
 * finds the tables through the directory, and fills the advance widths and the character-to-glyph
 * map; afterwards lookups use only those. Fonts lacking a needed table make the constructor throw.
 */
using System.Buffers.Binary;

namespace Islefall.Content.Tests.Menu;

/// <summary>
/// Advance widths read straight from a TrueType file (cmap formats 4 and 12, hmtx), so text can be measured
/// the way the window draws it without opening one.
/// </summary>
internal sealed class FontMetrics
{
    private readonly Dictionary<int, int> _glyphOf = new();
    /// <summary>
    /// In font units. It may be shorter than the glyph count: later glyphs share the last width.
    /// </summary>
    private readonly ushort[] _advances;

    public FontMetrics(string path)
    {
        var data = File.ReadAllBytes(path);
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        int count = U16(data, 4);
        for (var i = 0; i < count; i++)
        {
            // Directory entries are 16 bytes after a 12-byte header, with the table's offset 8
            // bytes in.
            var at = 12 + i * 16;
            tables[System.Text.Encoding.ASCII.GetString(data, at, 4)] = (int)U32(data, at + 8);
        }
        UnitsPerEm = U16(data, tables["head"] + 18);
        int metrics = U16(data, tables["hhea"] + 34);
        _advances = new ushort[metrics];
        for (var i = 0; i < metrics; i++) _advances[i] = U16(data, tables["hmtx"] + i * 4);
        ReadCmap(data, tables["cmap"]);
    }

    public int UnitsPerEm { get; }

    public bool Has(int codepoint) => _glyphOf.ContainsKey(codepoint);

    /// <summary>Advance of one character at <paramref name="size"/> pixels.</summary>
    public float Advance(int codepoint, float size)
    {
        // An unmapped character yields glyph 0, the font's missing-glyph box, so it still has a
        // width.
        var glyph = _glyphOf.GetValueOrDefault(codepoint);
        var advance = _advances[Math.Min(glyph, _advances.Length - 1)];
        // An advance of 1024 at 2048 units per em and 16 pixels gives 8 pixels.
        return advance * size / UnitsPerEm;
    }

    private void ReadCmap(byte[] data, int cmap)
    {
        int subtables = U16(data, cmap + 2);
        int? best4 = null, best12 = null;
        for (var i = 0; i < subtables; i++)
        {
            var at = cmap + 4 + i * 8;
            var offset = cmap + (int)U32(data, at + 4);
            var format = U16(data, offset);
            if (format == 12) best12 ??= offset;
            if (format == 4) best4 ??= offset;
        }
        // Read before format 4: TryAdd keeps the first entry, so format 12 wins where both map a
        // character.
        if (best12 is { } f12)
        {
            var groups = (int)U32(data, f12 + 12);
            for (var g = 0; g < groups; g++)
            {
                var at = f12 + 16 + g * 12;
                var start = (int)U32(data, at);
                var end = (int)U32(data, at + 4);
                var glyph = (int)U32(data, at + 8);
                for (var c = start; c <= end && c < 0x30000; c++) _glyphOf.TryAdd(c, glyph + c - start);
            }
        }
        if (best4 is not { } f4) return;
        var segs = U16(data, f4 + 6) / 2;
        var ends = f4 + 14;
        // The extra 2 skips a padding word between the two arrays.
        var starts = ends + segs * 2 + 2;
        var deltas = starts + segs * 2;
        var ranges = deltas + segs * 2;
        for (var s = 0; s < segs; s++)
        {
            int end = U16(data, ends + s * 2), start = U16(data, starts + s * 2);
            var delta = (short)U16(data, deltas + s * 2);
            int range = U16(data, ranges + s * 2);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own position in the array, hence the
                    // address starts there.
                    var at = ranges + s * 2 + range + (c - start) * 2;
                    glyph = U16(data, at);
                    // Zero means no glyph and must not be shifted by the delta into a real one.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) _glyphOf.TryAdd(c, glyph);
            }
        }
    }

    private static ushort U16(byte[] d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at));

    private static uint U32(byte[] d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at));
}
