using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;

namespace Voxalon.Game.Tests.Arena;

/// <summary>A main scene with a game manager authored from the game's content, and helpers to stand up small towers.</summary>
internal static class ArenaFixture
{
    public static TestGame Create(int seed = 1, Engine.Storage.MemoryPreferenceStore? prefs = null, Action<GameManager>? setup = null)
        => new(scene =>
        {
            var go = new GameObject("Managers");
            go.AddComponent<AllCharacterManager>();
            go.AddComponent<GameManager>(gm => { GameContent.Current.Author(gm); setup?.Invoke(gm); });
        }, seed, prefs);

    public static TowerDesign Design(GameMode mode, int layers, int radius = 3, int score = 2)
        => new("Test" + mode, mode, Enumerable.Range(0, layers).Select(i => new LayerDesign("L" + i, HexLayout.Hexagon(radius), score)).ToArray())
        {
            SpawnRing = Math.Min(2, radius),
            Opponents = 3,
        };

    /// <summary>Builds the design's template and instantiates it in the running scene (the tower builds itself inside).</summary>
    public static WorldTileTowerGroupManager Stand(TowerDesign design, GameObject? player = null, GameObject? ai = null)
    {
        var c = GameContent.Current;
        var template = TowerDesigns.Build(design, c.Arena, c.Palette, player, ai);
        return GameObject.Instantiate(template).GetComponent<WorldTileTowerGroupManager>()!;
    }

    /// <summary>A character stand-in with only the parts the arena calls.</summary>
    public static CharacterControl Character(string name, Vector3 at)
    {
        var go = new GameObject(name) { tag = WorldBoundsControl.CharacterTag };
        go.transform.position = at;
        return go.AddComponent<CharacterControl>();
    }

    public static List<WorldTileControl> Tiles(WorldTileGroupManager layer) => layer.GetComponentsInChildren<WorldTileControl>(true).ToList();
}
