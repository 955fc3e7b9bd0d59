/*
 * Checks the match camera against a real tower: whom the rig follows, how its height keeps to the
 * tower's layers, how wide it sees, and how it turns when a match is won. Create builds the
 * managers, the rig, a designed tower and a player who stands still. The tests then set the static
 * GameLoaded flag, move the player or change the game state by hand, and run frames for the rig to
 * respond. Height and view angle ease towards their targets, so those checks first let about two
 * seconds pass.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Tests.Arena;

namespace Voxalon.Game.Tests.Match;

public class CameraTests
{
    /// <summary>
    /// The caller must dispose the returned game, which each test does through its own using
    /// variable. The tower is built for the given mode, and that mode decides the camera's ending.
    /// </summary>
    private static (TestGame g, CameraControl rig, CharacterControl player, WorldTileTowerGroupManager tower) Create(GameMode mode = GameMode.Standard)
    {
        var g = new TestGame(scene =>
        {
            var managers = new GameObject("Managers");
            managers.AddComponent<AllCharacterManager>();
            managers.AddComponent<GameManager>(gm => GameContent.Current.Author(gm));
            var rig = new GameObject("CameraRig");
            rig.transform.position = new Vector3(0, 80, -20);
            var camGo = new GameObject("Camera", rig.transform);
            var cam = camGo.AddComponent<Camera>(c => c.fieldOfView = 60f);
            rig.AddComponent<CameraControl>(c => c.cam = cam);
        });
        g.Frames(1);
        var tower = ArenaFixture.Stand(ArenaFixture.Design(mode, 3));
        var go = new GameObject("Player");
        var steering = go.AddComponent<PlayerController>();
        // With steering off, the player's position changes only as a test sets it, so expected rig
        // positions can be computed from it.
        steering.enabled = false;
        var player = go.AddComponent<CharacterControl>(c => c.movementController = steering);
        // Puts the player 0.64 above the top layer, the same standing height used later for the
        // next layer down.
        go.transform.position = tower.allTowerElements[0].transform.position + new Vector3(0, 0.64f, 0);
        g.Frames(3);
        return (g, CameraControl.Instance!, player, tower);
    }

    [Fact]
    public void Rig_FollowsNobodyUntilLoadingHasEnded()
    {
        var (g, rig, player, _) = Create();
        using var _g = g;
        var start = rig.transform.position;
        // Half a second with a player already present shows that it is the loading flag, not a
        // missing target, that holds the rig still.
        g.Seconds(0.5f);
        Assert.Null(rig.followCharacter);
        Assert.Equal(start, rig.transform.position);
        LoadScreenControl.GameLoaded = true;
        g.Frames(2);
        Assert.Same(player, rig.followCharacter);
        var expected = player.transform.position + rig.baseOffset;
        Assert.Equal(expected.X, rig.transform.position.X, 3);
        Assert.Equal(expected.Z, rig.transform.position.Z, 3);
        // Height is taken from the layer and not from the player, so the rig may sit lower than
        // the player's own offset suggests; the 0.64 standing height fits inside the 0.7 allowed.
        Assert.InRange(rig.transform.position.Y, expected.Y - 0.7f, expected.Y + 0.01f);
    }

    [Fact]
    public void FollowPlayer_HeightSnapsToTheLayer_HorizontalFollowsWithoutLag()
    {
        var (g, rig, player, tower) = Create();
        using var _g = g;
        LoadScreenControl.GameLoaded = true;
        g.Frames(2);
        GameManager.Instance!.SetGameState(GameManager.GameState.GameStarting);
        Assert.Equal(CameraControl.CameraState.FollowPlayer, rig.currentState);
        var top = tower.allTowerElements[0];
        // The rig rests 6 units above the layer the player is on.
        float camHeight = top.transform.position.Y + 6f;
        g.Seconds(2f);
        Assert.InRange(rig.transform.position.Y, camHeight - 0.01f, camHeight + 0.01f);

        // A hop on the layer moves the rig sideways at once but not up.
        player.transform.position += new Vector3(1.5f, 1.2f, 0.5f);
        g.Frames(2);
        Assert.InRange(rig.transform.position.Y, camHeight - 0.01f, camHeight + 0.01f);
        Assert.Equal(player.transform.position.X + rig.baseOffset.X, rig.transform.position.X, 3);
        Assert.Equal(player.transform.position.Z + rig.baseOffset.Z, rig.transform.position.Z, 3);

        // Through a hole: nothing until the character is within 2 units of the next layer, then it eases down.
        var next = tower.allTowerElements[1];
        // At 2.5 above the next layer the player is still outside the 2 units that trigger the
        // descent, so the rig must stay well over its new resting height of 6. At 0.64 it is
        // inside, and the rig settles there.
        player.transform.position = new Vector3(0, next.transform.position.Y + 2.5f, 0);
        g.Frames(5);
        Assert.True(rig.transform.position.Y > next.transform.position.Y + 6.5f);
        player.transform.position = new Vector3(0, next.transform.position.Y + 0.64f, 0);
        g.Seconds(2f);
        Assert.InRange(rig.transform.position.Y, next.transform.position.Y + 5.99f, next.transform.position.Y + 6.01f);
    }

    [Theory]
    [InlineData(540, 960, 60f)]      // the designed portrait view
    [InlineData(1024, 1024, 60f)]
    [InlineData(1920, 1080, 54.5f)]  // landscape narrows it so the tower fills more of the height
    [InlineData(2560, 1080, 52.3f)]  // never below 85 % of the designed height
    [InlineData(5000, 1000, 52.3f)]
    public void LiveWindowShape_SetsTheVerticalView_AroundTheDesignedOne(int width, int height, float degrees)
    {
        var (g, rig, _, _) = Create();
        using var _g = g;
        g.Host.Screen.width = width;
        g.Host.Screen.height = height;
        g.Seconds(2f);
        // The window's shape alters only the live angle, while the target stays at 60. The floor
        // is 85 % of the visible height, not of the angle: the tangent of 30 degrees times 0.85
        // gives about 26.1 degrees, doubled 52.3.
        Assert.Equal(60f, rig.TargetFOV);
        Assert.Equal(degrees, rig.cam!.fieldOfView, 0.2f);
    }

    [Fact]
    public void SizeUps_WidenTheView_CappedAt85()
    {
        var (g, rig, player, _) = Create();
        using var _g = g;
        LoadScreenControl.GameLoaded = true;
        g.Frames(2);
        player.IncrementScore(100, false);
        player.IncrementScore(100, false);
        player.IncrementScore(100, false);
        Assert.Equal(85f, rig.TargetFOV);
        g.Seconds(2f);
        // The target jumps to the cap at once but the camera eases up to it, so the live angle may
        // be a little under 85 and never over.
        Assert.InRange(rig.cam!.fieldOfView, 84.9f, 85f);
    }

    [Theory]
    [InlineData(GameMode.Standard, CameraControl.CameraState.Success)]
    [InlineData(GameMode.HiddenDoor, CameraControl.CameraState.SuccessHiddenDoor)]
    public void TheMatchEnding_InSuccess_TurnsTheViewByTheTowersMode(GameMode mode, CameraControl.CameraState expected)
    {
        var (g, rig, _, tower) = Create(mode);
        using var _g = g;
        LoadScreenControl.GameLoaded = true;
        g.Frames(2);
        var game = GameManager.Instance!;
        // The states are passed through in match order, to show that the rig still follows the
        // player during play and changes only on Success.
        game.SetGameState(GameManager.GameState.GameStarting);
        game.SetGameState(GameManager.GameState.Ingame);
        Assert.Equal(CameraControl.CameraState.FollowPlayer, rig.currentState);
        game.SetGameState(GameManager.GameState.Success);
        Assert.Equal(expected, rig.currentState);
        // The hidden door ending also needs something to look at, which the tower supplies.
        if (mode == GameMode.HiddenDoor) Assert.Same(tower.endingCameraTarget, rig.finalTarget);
    }
}
