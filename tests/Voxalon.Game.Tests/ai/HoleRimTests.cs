using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;

namespace Voxalon.Game.Tests.AI;

/// <summary>Found by the match harness: opponents hung for ever on the side of a tile at the rim of a hole.</summary>
public class HoleRimTests
{
    [Theory]
    [InlineData(TileTemplates.TileFriction, true)]
    [InlineData(Rigidbody.DefaultFriction, false)] // what the tiles had before: held up by friction
    public void CharacterRunningIntoTheSideOfATile_InAHole_SlidesDown(float tileFriction, bool fallsThrough)
    {
        using var game = new TestGame(scene =>
        {
            GameHost.Current.Physics.gravity = CharacterTemplates.WorldGravity;
            GameHost.Current.Physics.staticFriction = tileFriction;
            var managers = new GameObject("Managers");
            managers.AddComponent<AllCharacterManager>();
            managers.AddComponent<GameManager>(gm => GameContent.Current.Author(gm));
        });
        game.Frames(1);
        var c = GameContent.Current;
        var layerGo = TowerDesigns.BuildLayer(new LayerDesign("Floor", HexLayout.Hexagon(2), 2), c.Arena, c.Palette,
            new Dictionary<Hex, WorldTileControl.SpawnType>(), new GameObject("Arena").transform);
        const float floorHeight = 10f;
        layerGo.transform.position = new Vector3(0f, floorHeight, 0f);
        game.Frames(1);
        var layer = layerGo.GetComponent<WorldTileGroupManager>()!;
        layer.allTiles.Single(t => t.transform.position.X == 0f && t.transform.position.Z == 0f).TryDrop(null, true, false);
        game.Seconds(TileTemplates.DropSeconds + 0.1f);

        // Half sunk into the hole, steering hard into the tile beside it, as after a landing on the rim.
        var body = GameObject.Instantiate(CharacterTemplates.Player, new Vector3(0f, floorHeight - 0.1f, 0f), Quaternion.Identity)
            .GetComponent<CharacterControl>()!;
        game.Frames(2);
        body.ActivateGameplay();
        var handler = body.characterMovementHandler!;
        for (int i = 0; i < 90; i++)
        {
            handler.SetMovementStatus(true, new Vector3(CharacterMovementHandler.MaxMovementSpeed, 0f, 0f));
            game.Frames(1);
        }

        Assert.Equal(fallsThrough, body.transform.position.Y < floorHeight - 2f);
    }
}
