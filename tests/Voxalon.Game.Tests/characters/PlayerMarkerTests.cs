/*
 * Checks that the player's marker can be told apart from every skin by its hue, and that the
 * player's template carries it while the opponent's does not. Hsv turns a colour into hue,
 * saturation and value, so that colours are compared by their angle on the colour wheel.
 */
using Voxalon.Engine;
using Voxalon.Game.Characters;
using Voxalon.Game.Store;

namespace Voxalon.Game.Tests.Characters;

public class PlayerMarkerTests
{
    private static (float hue, float saturation, float value) Hsv(Color c)
    {
        float max = MathF.Max(c.r, MathF.Max(c.g, c.b)), min = MathF.Min(c.r, MathF.Min(c.g, c.b));
        float d = max - min;
        // The largest channel picks the sector: (1, 0.5, 0) gives 30 degrees, while (1, 0, 0.5)
        // gives -30, which the return line turns into 330. A grey has no hue and gets 0.
        float h = d <= 1e-6f ? 0f : max == c.r ? 60f * (((c.g - c.b) / d) % 6f) : max == c.g ? 60f * ((c.b - c.r) / d + 2f) : 60f * ((c.r - c.g) / d + 4f);
        return ((h + 360f) % 360f, max <= 0f ? 0f : d / max, max);
    }

    [Fact]
    public void TheMarkerColour_IsNoSkinsColour()
    {
        var (mh, ms, mv) = Hsv(PlayerMarker.MarkerColor);
        Assert.True(ms > 0.7f && mv > 0.8f, "the marker is a strong, bright colour");
        foreach (var skin in ItemCatalogue.Skins)
        {
            var (h, s, v) = Hsv(skin.playerMat!.color);
            // Whites, greys and dark colours cannot be mistaken for a vivid hue.
            if (s < 0.3f || v < 0.35f) continue;
            float apart = MathF.Abs(h - mh);
            // Hue is a circle, so the shorter way round counts: 350 and 10 are 20 degrees apart,
            // not 340.
            apart = MathF.Min(apart, 360f - apart);
            Assert.True(apart >= 25f, $"{skin.tag} is only {apart:F0} degrees of hue from the marker");
        }
    }

    [Fact]
    public void OnlyThePlayer_CarriesTheMarker()
    {
        Assert.NotNull(CharacterTemplates.Player.GetComponent<PlayerMarker>());
        Assert.Null(CharacterTemplates.Opponent.GetComponent<PlayerMarker>());
        Assert.Null(CharacterTemplates.Opponent.GetComponentInChildren<PlayerMarker>(true));
    }
}
