/*
 * Small value types for colour arithmetic and point-in-rectangle tests; constructors store their
 * numbers unchecked, so channels outside 0 to 1 and negative sizes are kept.
 */
namespace Gapwalker.Engine;

/// <summary>A colour as four floats from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>From four 8-bit channels, each divided by 255.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color Hex(string hex)
    {
        string s = hex.TrimStart('#');
        // Reads two hex digits at i; a string too short or a non-hex digit throws.
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), System.Globalization.NumberStyles.HexNumber);
        // Alpha is read only from eight digits on, otherwise opaque: "#FF8000" gives bytes 255,
        // 128, 0, 255.
        return FromBytes(P(0), P(2), P(4), s.Length >= 8 ? P(6) : (byte)255);
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Color Lerp(Color a, Color b, float t)
    {
        // Without the clamp, t outside 0 to 1 would overshoot the two colours.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }
}

/// <summary>A rectangle in floats: x, y, width, height.</summary>
public record struct RectF(float X, float Y, float Width, float Height)
{
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    /// <summary>
    /// All four edges count as inside, so a point on an edge shared by two rectangles is in both.
    /// </summary>
    public readonly bool Contains(float px, float py) => px >= X && px <= X + Width && py >= Y && py <= Y + Height;
}
