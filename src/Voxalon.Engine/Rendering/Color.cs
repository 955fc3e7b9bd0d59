/*
 * Holds a colour as four floats that nothing range-checks on construction, so arithmetic can carry
 * a channel outside 0..1 until Shade or ToBytes clamps it. Hex text is decoded in TryParseHex, and
 * FromHex only turns its failure into an exception. Operations return new values and leave their
 * operands unchanged.
 */
using System.Globalization;

namespace Voxalon.Engine;

/// <summary>An RGBA colour with float channels 0..1 (gamma space, as authored).</summary>
public readonly record struct Color(float r, float g, float b, float a = 1f)
{
    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color clear = new(0, 0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);

    public static Color Lerp(Color x, Color y, float t)
    {
        // Clamping keeps the result between x and y; t = 1.5 gives y.
        t = Mathv.Clamp01(t);
        return new Color(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }

    public Color WithAlpha(float alpha) => this with { a = alpha };

    /// <summary>Multiplies RGB by <paramref name="f"/> (darker below 1), keeping alpha.</summary>
    public Color Shade(float f) => new(Mathv.Clamp01(r * f), Mathv.Clamp01(g * f), Mathv.Clamp01(b * f), a);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    /// <summary>
    /// Scales alpha too and clamps nothing, unlike Shade: white * 2 has 2 in all four channels.
    /// </summary>
    public static Color operator *(Color x, float f) => new(x.r * f, x.g * f, x.b * f, x.a * f);

    /// <summary>From "#RRGGBB" or "#RRGGBBAA" (the '#' is optional).</summary>
    public static Color FromHex(string hex)
    {
        if (!TryParseHex(hex, out var c)) throw new FormatException($"'{hex}' is not a colour of the form #RRGGBB or #RRGGBBAA.");
        return c;
    }

    public static bool TryParseHex(string hex, out Color c)
    {
        c = default;
        // A span, not a substring: greyed buttons parse their colour every frame.
        var s = hex.AsSpan();
        if (s.StartsWith('#')) s = s[1..];
        // Null or empty text ends here as length 0.
        if (s.Length != 6 && s.Length != 8) return false;
        if (!uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Moves RGB up a byte and appends opaque alpha, so both lengths share one layout: FF8000
        // becomes FF8000FF.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        c = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Clamping first keeps each cast within 0..255; 0.5 gives 127.5, which rounds to the even 128.
    /// </summary>
    public (byte r, byte g, byte b, byte a) ToBytes()
        => ((byte)Math.Round(Mathv.Clamp01(r) * 255f), (byte)Math.Round(Mathv.Clamp01(g) * 255f), (byte)Math.Round(Mathv.Clamp01(b) * 255f), (byte)Math.Round(Mathv.Clamp01(a) * 255f));
}
