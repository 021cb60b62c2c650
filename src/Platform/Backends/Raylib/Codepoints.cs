using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Islefall.Platform.Backends.Raylib;

internal static class Codepoints
{
    /// <summary>The code point at <paramref name="i"/>, stepping over a surrogate pair; a lone surrogate reads as U+FFFD.</summary>
    public static int Next(string s, ref int i)
    {
        var c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            var cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }
}
