using Voxalon.Engine;
using Voxalon.Game.Profile;

namespace Voxalon.Game.Arena;

/// <summary>
/// The tile colours of each colour-vision setting. Off is the authored look. The others keep
/// every difference the game asks a player to see (neighbouring layers, every snake life from
/// every other) apart for the deficiency named, and for normal vision too, since others watch
/// the same screen: red-green deficient eyes keep lightness and the blue-yellow axis, blue-yellow
/// deficient eyes lightness and the red-green axis, so neighbouring layers and lives alternate
/// between two hue families at different lightness.
/// </summary>
public static class ColorVisionPalettes
{
    /// <summary>One setting's colours (hex texts).</summary>
    public sealed record Palette(string[][] Schemes, string Top, string? TopLight, string? TopDeep, string[] SnakeLives);

    public static readonly string[] SchemeNames = { "Spring", "Candy", "Tropic", "Sorbet" };

    /// <summary>Pips on light tops.</summary>
    public static readonly Color PipDark = Color.FromHex("#2B2D42");
    /// <summary>Pips on dark tops.</summary>
    public static readonly Color PipLight = Color.FromHex("#FFFFFF");
    /// <summary>Tops darker than this CIE L* get light pips.</summary>
    public const float LightPipsBelowLightness = 60f;

    public static readonly Palette Off = new(
        new[]
        {
            new[] { "#7ED9B5", "#7EC4F2", "#FFD66E", "#B8A4F0", "#FFB38A" },
            new[] { "#F9A8D4", "#93C5FD", "#A7F3D0", "#FDE68A", "#C4B5FD" },
            new[] { "#5EEAD4", "#FCA5A5", "#FCD34D", "#86EFAC", "#93C5FD" },
            new[] { "#FDBA74", "#A5B4FC", "#6EE7B7", "#F9A8D4", "#FDE047" },
        },
        "#FF8A80", "#FFA59C", "#F77A70",
        new[] { "#FF6B6B", "#FFA94D", "#FFE066", "#8CE99A", "#74C0FC", "#B197FC" });

    // Neighbouring layers alternate yellows and blues; the one yellow-to-yellow step (round the
    // cycle of five) is a large step in lightness.
    private static readonly string[] _redGreenLayers = { "#FFE27A", "#5FA6F0", "#D9A441", "#BFDDFB", "#A8763A" };
    // Lives: three blues for many, three yellows down to ochre for the last, each a step in lightness.
    private static readonly string[] _redGreenLives = { "#B5651D", "#F5B700", "#FFF1A8", "#2E62CC", "#62A9FF", "#C2E1FF" };

    private static readonly string[] _blueYellowLayers = { "#FFC2BA", "#3FB98A", "#FF7F6E", "#BDEFD6", "#2E7D6B" };
    private static readonly string[] _blueYellowLives = { "#B23A2E", "#FF7A6B", "#FFD6CF", "#1F7A63", "#3FC08D", "#C4F2DA" };

    /// <summary>The top layer of the safe palettes: a warm off-white apart from every layer below.</summary>
    private const string SafeTop = "#F6F2EA";

    public static readonly Palette RedGreen = new(Rotations(_redGreenLayers), SafeTop, null, null, _redGreenLives);
    public static readonly Palette BlueYellow = new(Rotations(_blueYellowLayers), SafeTop, null, null, _blueYellowLives);

    public static Palette For(ColorVision vision) => vision switch
    {
        ColorVision.RedGreenWeak or ColorVision.RedGreenStrong => RedGreen,
        ColorVision.BlueYellow => BlueYellow,
        _ => Off,
    };

    /// <summary>The pip colour that stands out on a top of colour <paramref name="top"/>.</summary>
    public static Color PipOn(Color top) => Lightness(top) < LightPipsBelowLightness ? PipLight : PipDark;

    /// <summary>CIE L* (0 black to 100 white) of an sRGB colour.</summary>
    public static float Lightness(Color c)
    {
        float y = 0.2126729f * Linear(c.r) + 0.7151522f * Linear(c.g) + 0.0721750f * Linear(c.b);
        return y > 216f / 24389f ? 116f * MathF.Cbrt(y) - 16f : 24389f / 27f * y;
    }

    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);

    // The schemes of a safe palette turn the same cycle, so neighbours stay neighbours in each.
    private static string[][] Rotations(string[] cycle)
        => Enumerable.Range(0, SchemeNames.Length).Select(k => Enumerable.Range(0, cycle.Length).Select(i => cycle[(i + k) % cycle.Length]).ToArray()).ToArray();
}
