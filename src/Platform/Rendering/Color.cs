/*
 * Stores colours as four bytes and converts them from floats, text and other colours. Float input
 * goes through one rounding and clamping helper, while blending and multiplying work on the bytes
 * directly and truncate. Text parsing reports failure by its result, and Hex wraps it to throw
 * instead.
 */
using System.Globalization;

namespace Islefall.Platform.Rendering;

/// <summary>An 8-bit RGBA colour.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(255, 0, 0);
    public static readonly Color Green = new(0, 255, 0);
    public static readonly Color Blue = new(0, 0, 255);
    /// <summary>
    /// Not pure yellow: the name "yellow" parses to this, while "#FFFF00" gives (255, 255, 0).
    /// </summary>
    public static readonly Color Yellow = new(255, 235, 4);
    public static readonly Color Grey = new(128, 128, 128);

    public static Color FromFloats(float r, float g, float b, float a = 1f)
        => new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>
    /// Clamping after rounding saturates out-of-range input: 1.2 gives 306, stored as 255.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public Color WithAlpha(float alpha) => this with { A = ToByte(alpha) };

    /// <summary>
    /// Channels saturate separately and alpha is kept: (200, 100, 0) scaled by 2 gives (255, 200,
    /// 0).
    /// </summary>
    public Color Scaled(float factor) => new(ToByte(R / 255f * factor), ToByte(G / 255f * factor), ToByte(B / 255f * factor), A);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        // With t clamped, each channel stays between its two ends, so the casts cannot wrap; they
        // drop the fraction, so 0 to 255 at 0.5 gives 127.
        return new Color(
            (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t),
            (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));
    }

    /// <summary>
    /// Dividing by 255 makes white the neutral factor; 128 times 128 gives 64.
    /// </summary>
    public static Color operator *(Color a, Color b)
        => new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or a colour name; false for anything else.</summary>
    public static bool TryParse(string text, out Color color)
    {
        // Failed parses leave white in the result.
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        if (text[0] == '#')
        {
            var hex = text.AsSpan(1);
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
            // Six digits move up a byte to make room for opaque alpha: FF8000 becomes FF8000FF,
            // matching the eight-digit layout unpacked next.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        switch (text.ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = Red; return true;
            case "green": color = Green; return true;
            case "blue": color = Blue; return true;
            case "yellow": color = Yellow; return true;
            case "grey": case "gray": color = Grey; return true;
            case "orange": color = new Color(255, 165, 0); return true;
            case "cyan": color = new Color(0, 255, 255); return true;
            case "magenta": color = new Color(255, 0, 255); return true;
            default: return false;
        }
    }

    public static Color Hex(string text) => TryParse(text, out var c) ? c : throw new FormatException($"'{text}' is not a colour.");
}
