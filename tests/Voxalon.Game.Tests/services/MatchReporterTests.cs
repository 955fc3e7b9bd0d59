/*
 * Checks that MatchReporter.Serialize produces valid JSON for a match that holds NaN or
 * infinities, which JSON numbers cannot express. One test places them at the top level, in a list
 * of dictionaries and in a nested dictionary, then parses the text and expects null there and
 * unchanged values beside them.
 */
using System.Text.Json;
using Voxalon.Game.Services;

namespace Voxalon.Game.Tests.Services;

public class MatchReporterTests
{
    [Fact]
    public void NumbersThatAreNotFinite_AreWrittenAsNull_AtAnyDepth_AndFiniteOnesAsThemselves()
    {
        var match = new Dictionary<string, object?>
        {
            ["gameSeconds"] = double.PositiveInfinity,
            ["level"] = 3,
            ["places"] = new List<Dictionary<string, object?>>
            {
                new() { ["skill"] = float.NaN, ["score"] = 4 },
                new() { ["skill"] = 0.25f },
            },
            ["prefs"] = new Dictionary<string, object?> { ["Multip_Snake"] = float.NegativeInfinity, ["LastShownWorldProgression"] = 0.4f, ["Trophy"] = 12 },
        };

        // Parse throws on a bare NaN or Infinity token, so reaching the assertions already proves
        // the text valid.
        using var doc = JsonDocument.Parse(MatchReporter.Serialize(match));
        var root = doc.RootElement;
        Assert.Equal(JsonValueKind.Null, root.GetProperty("gameSeconds").ValueKind);
        Assert.Equal(3, root.GetProperty("level").GetInt32());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("places")[0].GetProperty("skill").ValueKind);
        Assert.Equal(4, root.GetProperty("places")[0].GetProperty("score").GetInt32());
        Assert.Equal(0.25, root.GetProperty("places")[1].GetProperty("skill").GetDouble());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("prefs").GetProperty("Multip_Snake").ValueKind);
        // Read back as a float because 0.4f has no exact binary form and would differ from the
        // double 0.4; 0.25 above is exact either way.
        Assert.Equal(0.4f, root.GetProperty("prefs").GetProperty("LastShownWorldProgression").GetSingle());
        Assert.Equal(12, root.GetProperty("prefs").GetProperty("Trophy").GetInt32());
    }
}
