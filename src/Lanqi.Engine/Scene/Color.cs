/*
 * Holds an immutable float colour and converts it to and from bytes and hex text. TryParseHex
 * packs the digits into one red-to-alpha number and hands its bytes to FromBytes; Hex wraps it and
 * throws where it returns false. Neither the constructor nor the arithmetic clamps, so components
 * can leave 0 to 1 until ToHex limits them.
 */
using System.Globalization;

namespace Lanqi.Engine;

/// <summary>An RGBA colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0, 1);
    public static readonly Color Green = new(0, 1, 0, 1);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) =>
        new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Reads "#RRGGBB", "#RRGGBBAA" and the short forms "#RGB" and "#RGBA" (each digit doubled), the
    /// leading '#' optional. Returns false on anything else.
    /// </summary>
    public static bool TryParseHex(string? text, out Color color)
    {
        color = White;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var s = text.Trim();
        if (s.StartsWith('#')) s = s[1..];
        // Needed before the parse below, because HexNumber also accepts surrounding white space:
        // "# 12345" would otherwise pass as six digits.
        foreach (var ch in s) if (!char.IsAsciiHexDigit(ch)) return false;
        if (s.Length is 3 or 4)
        {
            var wide = new char[s.Length * 2];
            for (var i = 0; i < s.Length; i++) wide[2 * i] = wide[2 * i + 1] = s[i];
            s = new string(wide);
        }
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
        // Six digits get full alpha, so FF8800 becomes FF8800FF and the same shifts serve both
        // lengths.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public static Color Hex(string text) =>
        TryParseHex(text, out var c) ? c : throw new FormatException($"not a colour: {text}");

    public Color WithAlpha(float a) => new(R, G, B, a);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public string ToHex()
    {
        // Rounding instead of truncating lets a byte that went through FromBytes come back
        // unchanged.
        static int C(float f) => (int)MathF.Round(Math.Clamp(f, 0, 1) * 255);
        return $"#{C(R):X2}{C(G):X2}{C(B):X2}{C(A):X2}";
    }
}
