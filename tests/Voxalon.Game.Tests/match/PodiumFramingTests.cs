using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Tests.Arena;

namespace Voxalon.Game.Tests.Match;

public class PodiumFramingTests
{
    /// <summary>A qualifier's body around its podium spot: feet, sides and the top of the head with its name tag.</summary>
    private static readonly Vector3[] _body =
    {
        new(0f, -0.64f, 0f), new(-0.55f, 0f, 0f), new(0.55f, 0f, 0f), new(0f, 1.6f, 0f), new(0f, 0.4f, 0.55f), new(0f, 0.4f, -0.55f),
    };

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 1024)]
    public void EndingView_FramesThePodiumAndItsThreeQualifiersWhole(int width, int height)
    {
        using var g = new TestGame(scene =>
        {
            new GameObject("Managers").AddComponent<GameManager>(gm => GameContent.Current.Author(gm));
        }, beforeLoad: h => { h.Screen.width = width; h.Screen.height = height; });
        g.Frames(1);
        var tower = ArenaFixture.Stand(TowerDesigns.Design(TowerDesigns.HiddenDoorTag));
        g.Frames(2);
        var view = tower.endingCameraTarget!;
        // The rig as the game builds it: it takes the view's pose, its camera adds the fixed pitch.
        var rig = new GameObject("Rig");
        rig.transform.SetPositionAndRotation(view.position, view.rotation);
        var cam = new GameObject("Camera", rig.transform).AddComponent<Camera>(c => c.fieldOfView = 60f);
        cam.transform.localRotation = Mathv.Euler(CameraControl.CameraPitchDegrees, 0f, 0f);
        g.Frames(1);

        Assert.Equal(3, tower.successPositions.Count);
        const float margin = 0.06f;
        foreach (var spot in tower.successPositions)
            foreach (var offset in _body)
            {
                var v = cam.WorldToViewportPoint(spot.position + offset);
                Assert.True(v.Z > 0f, $"{spot.name} is behind the camera");
                Assert.InRange(v.X, margin, 1f - margin);
                // The top of the screen holds the HUD's panels; the qualifiers stand clear of them.
                Assert.InRange(v.Y, margin, 0.8f);
            }
    }
}
