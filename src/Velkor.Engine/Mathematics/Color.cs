/*
 * Holds a colour as four floats and converts it to and from vectors, bytes and HTML hex text.
 * Blending and multiplication work per channel, alpha included, and don't clamp their results, so
 * values can leave 0..1. Parsing packs the digits into one integer and hands its bytes to
 * FromBytes, which maps 255 to 1.
 */
using System.Globalization;
using System.Numerics;

namespace Velkor.Engine.Mathematics;

/// <summary>An RGBA colour with float channels, normally 0..1 (HDR values above 1 are allowed).</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public Vector4 ToVector4() => new(R, G, B, A);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public static Color Lerp(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(a, b, t);
    }

    /// <summary>
    /// A t outside 0..1 extrapolates: from 0 to 1 at t = 1.5 gives 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA"; returns false for anything else.</summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        // Set first, so a failed parse leaves opaque white in the out value.
        color = White;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#') return false;
        // This style alone admits no sign, space or 0x prefix.
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
            return false;
        // Six digits carry no alpha, so FF is appended: FF8000 becomes FF8000FF, and both lengths
        // unpack alike below.
        if (text.Length == 7) value = (value << 8) | 0xFF;
        color = FromBytes((byte)(value >> 24), (byte)(value >> 16), (byte)(value >> 8), (byte)value);
        return true;
    }

    /// <summary>Parses an HTML colour string; anything that does not parse gives opaque white.</summary>
    public static Color ParseHtmlOrWhite(string? text) => TryParseHtml(text, out var color) ? color : White;

    /// <summary>
    /// Alpha is dropped, so parsing the result gives an opaque colour.
    /// </summary>
    public string ToHtml()
    {
        // Clamping keeps each channel within two hex digits; 0.5 gives 127.5, which rounds to 128,
        // written 80.
        static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return $"#{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}";
    }
}
