namespace Voxalon.Engine;

/// <summary>
/// Glyph measurements for text layout. A font size is the height of a line box (ascent plus
/// descent) in canvas units. The window backend installs the real font's metrics on the host;
/// headless runs use <see cref="ApproximateFontMetrics"/>.
/// </summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after the character at this size.</summary>
    float GetAdvance(int codepoint, bool bold, float fontSize);
    /// <summary>The part of the size above the baseline (0..1).</summary>
    float ascent { get; }
    /// <summary>Distance between baselines as a multiple of the size, before the text's line spacing.</summary>
    float lineHeight { get; }
}

/// <summary>Where text layout takes its measurements from.</summary>
public static class FontMetrics
{
    /// <summary>The host's installed metrics, or the approximate ones.</summary>
    public static IFontMetrics For(GameHost? host) => host?.GetSingleton<IFontMetrics>() ?? ApproximateFontMetrics.Instance;
}

/// <summary>
/// Widths close to a bold sans-serif (Inter Bold) from a small table of character classes, so that
/// headless layout (wrapping, best fit, caret positions) behaves like the window's.
/// </summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    public float ascent => 0.8f;
    public float lineHeight => 1.0f;

    public float GetAdvance(int cp, bool bold, float fontSize)
    {
        float w = cp switch
        {
            ' ' => 0.23f,
            'i' or 'j' or 'l' or 'I' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' => 0.24f,
            'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.33f,
            'm' or 'w' => 0.74f,
            'M' or 'W' => 0.8f,
            >= 'a' and <= 'z' => 0.48f,
            >= 'A' and <= 'Z' => 0.58f,
            >= '0' and <= '9' => 0.52f,
            '\t' => 0.92f,
            < 32 => 0f,
            _ => 0.55f,
        };
        return w * fontSize * (bold ? 1.04f : 1f);
    }
}
