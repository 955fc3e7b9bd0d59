using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Arena;
using Voxalon.Game.Core;
using Voxalon.Game.Services;
using Voxalon.Game.Tests.Core;

namespace Voxalon.Game.Tests.AI;

public class NameTagTests
{
    /// <summary>
    /// An autoplayed match, the tags projected every frame against the frame's own HUD as the window's
    /// UI pass does: no drawn tag ever touches a visible HUD panel, and every drawn one is readable.
    /// </summary>
    [Theory]
    [InlineData(TowerDesigns.StandardTag, 5)]
    [InlineData(TowerDesigns.BombTagTag, 2)]
    public void Tags_AreDrawnBeneathTheHud_NeverOverIt(string world, int seed)
    {
        using var g = new BootedGame(consent: true, world: world, seed: seed, input: new AutoplayBot(seed));
        g.Host.Screen.width = 540;
        g.Host.Screen.height = 960;
        g.Until(() => g.GM.CurrentGameState == GameManager.GameState.Ingame, 30f, "the match starts");
        var draw = new UIDrawList();
        var labels = new List<ProjectedLabel>();
        int drawn = 0, covered = 0;
        for (int frame = 0; frame < 60 * 40 && g.GM.CurrentGameState == GameManager.GameState.Ingame; frame++)
        {
            g.Frames(1);
            draw.Build(g.Host);
            WorldLabels.Project(g.Host, labels, draw, 1f / 60f);
            int live = g.Host.Scenes.FindObjectsOfType<AIPlayerNameControl>().Count(t => t.nameText is { isActiveAndEnabled: true, hidden: false });
            covered += live - labels.Count;
            foreach (var p in labels)
            {
                drawn++;
                Assert.False(WorldLabels.IsCovered(p.rect, draw), $"frame {frame}: '{p.label.text}' at {p.rect} is over a HUD panel");
                Assert.True(p.pixelScale * p.label.fontSize >= p.label.minPixelHeight - 1e-3f);
            }
        }
        Assert.True(drawn > 100, $"{drawn} tags drawn");
        // Tags did pass under the panels (or far away) during the match: the rule had work to do.
        Assert.True(covered > 0, "no tag was ever left out");
    }

    [Fact]
    public void AnEliminatedCharactersTag_Hides()
    {
        using var g = new BootedGame(consent: true, world: TowerDesigns.StandardTag, seed: 5, input: new AutoplayBot(5));
        g.Until(() => g.GM.CurrentGameState == GameManager.GameState.Ingame, 30f, "the match starts");
        var tag = g.Host.Scenes.FindObjectsOfType<AIPlayerNameControl>().First(t => t.attachedCharacter!.isAlive);
        g.Frames(AIPlayerNameControl.SightCheckFrames);
        tag.attachedCharacter!.Kill(null);
        g.Frames(1);
        Assert.True(tag.nameText!.hidden);
    }
}
