using Voxalon.Engine;
using Voxalon.Game.Profile;

namespace Voxalon.Game.Progression;

/// <summary>
/// The colours that tell the player apart on the results: the ladder's cards and the statistics
/// chart's lines. With a colour-vision palette the chart stops leaning on the characters' own
/// colours (two of which can look alike to anyone): the player's line is gold and every rival's
/// a dimmed white, as the legend shows them.
/// </summary>
public static class ResultsColors
{
    public static readonly Color LadderEntry = Color.FromHex("#F4F6FF");
    public static readonly Color LadderPlayer = Color.FromHex("#FFC83D");
    public static readonly Color ChartBackground = Color.FromHex("#1E2150");
    public static readonly Color SafePlayerLine = Color.FromHex("#FFC83D");
    public static readonly Color SafeRivalLine = Color.white;

    /// <summary>A line's colour (before the rivals' dimming) under <paramref name="vision"/>.</summary>
    public static Color ChartLine(ColorVision vision, bool isPlayer, Color characterColour)
        => vision == ColorVision.Off ? characterColour : isPlayer ? SafePlayerLine : SafeRivalLine;
}
