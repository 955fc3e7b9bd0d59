using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.Tests;

/// <summary>Found by the match harness: opponents hung for ever on the side of a tile at the rim of a hole.</summary>
public class HoleRimTests
{
    [Theory]
    [InlineData(ArenaTemplates.TileFriction, true)]
    [InlineData(Rigidbody.DefaultFriction, false)] // what the tiles had before: held up by friction
    public void CharacterRunningIntoTheSideOfATile_InAHole_SlidesDown(float tileFriction, bool fallsThrough)
    {
        using var game = new TestGame(scene =>
        {
            GameHost.Current.Physics.gravity = CharactersTemplates.WorldGravity;
            GameHost.Current.Physics.staticFriction = tileFriction;
            var managers = new GameObject("Managers");
            managers.AddComponent<AllCharacterManager>();
            managers.AddComponent<GameManager>(gm => GameContent.Current.Author(gm));
        });
        game.Frames(1);
        var c = GameContent.Current;
        var layerGo = ArenaTowers.BuildLayer(new LayerDesign("Floor", HexLayout.Hexagon(2), 2), c.Arena, c.Palette,
            new Dictionary<Hex, WorldTileControl.SpawnType>(), new GameObject("Arena").transform);
        const float floorHeight = 10f;
        layerGo.transform.position = new Vector3(0f, floorHeight, 0f);
        game.Frames(1);
        var layer = layerGo.GetComponent<WorldTileGroupManager>()!;
        layer.allTiles.Single(t => t.transform.position.X == 0f && t.transform.position.Z == 0f).TryDrop(null, true, false);
        game.Seconds(ArenaTemplates.DropSeconds + 0.1f);

        // Half sunk into the hole, steering hard into the tile beside it, as after a landing on the rim.
        var body = GameObject.Instantiate(CharactersTemplates.Player, new Vector3(0f, floorHeight - 0.1f, 0f), Quaternion.Identity)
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
