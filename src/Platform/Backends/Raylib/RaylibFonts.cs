using System.Numerics;
using System.Text;
using Islefall.Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Islefall.Platform.Backends.Raylib;

/// <summary>
/// Two fonts: one for Latin, Cyrillic and Vietnamese, one for Chinese, Japanese and Korean. Text is split
/// into runs by script, each drawn with the font that has its glyphs. The CJK atlas holds only the characters
/// seen so far and is rebuilt, between frames, when new ones appear.
/// </summary>
internal sealed class RaylibFonts : IDisposable
{
    private const int BaseSize = 48;
    private const string LatinFile = "DejaVuSans.ttf";
    private const string LatinBoldFile = "DejaVuSans-Bold.ttf";
    private const string CjkFile = "DroidSansFallbackFull.ttf";

    private readonly string _directory;
    private readonly HashSet<int> _cjkCodepoints = new();
    private Font _latin;
    private Font _latinBold;
    private Font _cjk;
    private bool _cjkLoaded;
    private bool _cjkStale;

    public RaylibFonts(string directory)
    {
        _directory = directory;
        var latin = LatinCodepoints();
        _latin = Load(LatinFile, latin);
        _latinBold = Load(LatinBoldFile, latin);
        for (var c = 0x3000; c <= 0x30FF; c++) _cjkCodepoints.Add(c); // punctuation, kana
        for (var c = 0xFF01; c <= 0xFF5E; c++) _cjkCodepoints.Add(c); // full-width forms
        _cjkStale = true;
    }

    public void Preload(IEnumerable<string> texts)
    {
        foreach (var t in texts) Note(t);
    }

    /// <summary>Rebuilds the CJK atlas if new characters were seen; call between frames.</summary>
    public void Refresh()
    {
        if (!_cjkStale) return;
        _cjkStale = false;
        if (_cjkLoaded) RL.UnloadFont(_cjk);
        _cjk = Load(CjkFile, _cjkCodepoints.Order().ToArray());
        _cjkLoaded = true;
    }

    public Vector2 Measure(string text, float size, bool bold)
    {
        var width = 0f;
        foreach (var (segment, cjk) in Segments(text))
            width += RL.MeasureTextEx(FontFor(cjk, bold), segment, size, Spacing(size)).X;
        return new Vector2(width, size);
    }

    public void Draw(string text, Vector2 position, float size, RlColor color, bool bold)
    {
        var x = position.X;
        foreach (var (segment, cjk) in Segments(text))
        {
            var font = FontFor(cjk, bold);
            RL.DrawTextEx(font, segment, new Vector2(x, position.Y), size, Spacing(size), color);
            x += RL.MeasureTextEx(font, segment, size, Spacing(size)).X;
        }
    }

    private static float Spacing(float size) => size * 0.02f;

    private Font FontFor(bool cjk, bool bold) => cjk && _cjkLoaded ? _cjk : bold ? _latinBold : _latin;

    private IEnumerable<(string Text, bool Cjk)> Segments(string text)
    {
        Note(text);
        var sb = new StringBuilder();
        var current = false;
        for (var i = 0; i < text.Length; i++)
        {
            var cp = Codepoints.Next(text, ref i);
            var cjk = IsCjk(cp);
            if (sb.Length > 0 && cjk != current)
            {
                yield return (sb.ToString(), current);
                sb.Clear();
            }
            current = cjk;
            sb.Append(char.ConvertFromUtf32(cp));
        }
        if (sb.Length > 0) yield return (sb.ToString(), current);
    }

    private void Note(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var cp = Codepoints.Next(text, ref i);
            if (IsCjk(cp) && _cjkCodepoints.Add(cp)) _cjkStale = true;
        }
    }

    internal static bool IsCjk(int cp) =>
        cp is >= 0x1100 and <= 0x11FF or >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF
            or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FA1F;

    private Font Load(string file, int[] codepoints)
    {
        var path = Path.Combine(_directory, file);
        if (!File.Exists(path)) return RL.GetFontDefault();
        var font = RL.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return font;
    }

    private static int[] LatinCodepoints()
    {
        var list = new List<int>();
        void Range(int a, int b) { for (var c = a; c <= b; c++) list.Add(c); }
        Range(0x20, 0x7E);
        Range(0xA0, 0x24F);   // Latin-1 and Latin Extended A and B
        Range(0x300, 0x36F);  // combining marks
        Range(0x370, 0x3FF);  // Greek
        Range(0x400, 0x482);  // Cyrillic (its combining marks 0x483-0x489 overflow the cell)
        Range(0x48A, 0x4FF);
        Range(0x1E00, 0x1EFF); // Latin Extended Additional: Vietnamese
        Range(0x2010, 0x2044); // punctuation
        Range(0x20A0, 0x20BF); // currency
        Range(0x2190, 0x21FF); // arrows
        Range(0x25A0, 0x25FF); // geometric shapes (the block elements between are taller than the font)
        Range(0x2600, 0x26FF); // symbols
        return list.ToArray();
    }

    public void Dispose()
    {
        RL.UnloadFont(_latin);
        RL.UnloadFont(_latinBold);
        if (_cjkLoaded) RL.UnloadFont(_cjk);
    }
}
