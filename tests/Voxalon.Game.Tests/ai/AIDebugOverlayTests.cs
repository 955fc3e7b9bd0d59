/*
 * Toggles the AI debug overlay on and off with its key and compares its text and target marker
 * with the state of one live opponent.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Arena;

namespace Voxalon.Game.Tests.AI;

public class AIDebugOverlayTests
{
    /// <summary>
    /// Down and up each get a frame of their own, so a second call registers as a new press.
    /// </summary>
    private static void Press(AiArena a, Key key)
    {
        a.Game.Input.KeyDown(key);
        a.Game.Input.EndFrame();
        a.Game.Frames(1);
        a.Game.Input.KeyUp(key);
        a.Game.Input.EndFrame();
        a.Game.Frames(1);
    }

    [Fact]
    public void F3_ShowsEachOpponentsSkillStateAndTarget_AndHidesThemAgain()
    {
        using var a = new AiArena();
        var layer = a.Layer(HexLayout.Hexagon(4));
        var ai = a.Opponent(layer, Vector3.Zero);
        a.Start(3, ai);
        var overlay = AIManager.Instance!.GetComponent<AIDebugOverlay>()!;
        Assert.False(overlay.Visible);

        Press(a, AIDebugOverlay.ToggleKey);

        Assert.True(overlay.Visible);
        // Start leaves the opponent without a target; it picks one during the frames that Press
        // runs.
        var target = ai.currentTileTarget!;
        Assert.Equal($"[1] skill 3 {ai.CurrentPhase} -> {target.gameObject.name}", overlay.HeadText(0));
        var labels = a.Host.Scenes.FindObjectsOfType<WorldLabel>().ToList();
        // Matches the whole text, so the longer head text, which also begins with [1], is not
        // counted.
        var marker = Assert.Single(labels, l => l.text == "[1]");
        Assert.Equal(ai.TargetPosition, marker.transform.position);

        Press(a, AIDebugOverlay.ToggleKey);

        Assert.False(overlay.Visible);
        Assert.Empty(a.Host.Scenes.FindObjectsOfType<WorldLabel>());
    }
}
