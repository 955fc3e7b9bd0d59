using System.Numerics;
using System.Reflection;
using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Powerups;

namespace Voxalon.Game.Tests.AI;

/// <summary>
/// A main scene with the roster, the AI manager and a game manager, plus small hand-built
/// characters (no body, so they stand where they are put) on layers or towers of real tiles.
/// </summary>
internal sealed class AiArena : IDisposable
{
    public readonly TestGame Game;
    private readonly Transform _root;

    public AiArena(int seed = 1, Engine.Storage.MemoryPreferenceStore? prefs = null)
    {
        Game = new TestGame(scene =>
        {
            var go = new GameObject("Managers");
            go.AddComponent<AllCharacterManager>();
            go.AddComponent<AIManager>();
            go.AddComponent<GameManager>(gm => GameContent.Current.Author(gm));
        }, seed, prefs);
        Game.Frames(1);
        _root = new GameObject("Arena").transform;
    }

    public GameHost Host => Game.Host;

    /// <summary>One layer of tiles at the origin (no tower around it).</summary>
    public WorldTileGroupManager Layer(IReadOnlyList<Hex> cells, int score = 2, float height = 0f)
    {
        var c = GameContent.Current;
        var go = TowerDesigns.BuildLayer(new LayerDesign("Layer", cells, score), c.Arena, c.Palette,
            new Dictionary<Hex, WorldTileControl.SpawnType>(), _root);
        go.transform.position = new Vector3(0f, height, 0f);
        Game.Frames(1);
        return go.GetComponent<WorldTileGroupManager>()!;
    }

    /// <summary>A tower without characters; layers are given top first (the builder adds a copy of the second).</summary>
    public WorldTileTowerGroupManager Tower(GameMode mode, params (int radius, int score)[] layers)
    {
        var design = new TowerDesign("Test" + mode, mode,
            layers.Select((l, i) => new LayerDesign("L" + i, HexLayout.Hexagon(l.radius), l.score)).ToArray());
        var c = GameContent.Current;
        var tower = GameObject.Instantiate(TowerDesigns.Build(design, c.Arena, c.Palette, null, null)).GetComponent<WorldTileTowerGroupManager>()!;
        Game.Frames(1);
        return tower;
    }

    /// <summary>An opponent standing on <paramref name="layer"/> at its local (x, z); its AI starts disabled.</summary>
    public AIMovementControl Opponent(WorldTileGroupManager layer, Vector3 local, GameMode mode = GameMode.Standard, string name = "Opponent")
    {
        var cc = Body(name, layer, local, mode);
        var ai = cc.gameObject.AddComponent<AIMovementControl>(a => a.enabled = false);
        cc.movementController = ai;
        return ai;
    }

    /// <summary>The player's character, standing on <paramref name="layer"/>; its steering stays off.</summary>
    public CharacterControl Player(WorldTileGroupManager layer, Vector3 local, GameMode mode = GameMode.Standard)
    {
        var cc = Body("Player", layer, local, mode);
        var steering = cc.gameObject.AddComponent<PlayerController>(p => p.enabled = false);
        steering.characterMovementControl = cc.characterMovementHandler;
        cc.movementController = steering;
        return cc;
    }

    private CharacterControl Body(string name, WorldTileGroupManager layer, Vector3 local, GameMode mode)
    {
        var go = new GameObject(name) { tag = WorldBoundsControl.CharacterTag };
        go.transform.position = OnLayer(layer, local);
        var cc = go.AddComponent<CharacterControl>(c => c.gameMode = mode);
        cc.characterMovementHandler = go.AddComponent<CharacterMovementHandler>(h => h.characterControl = cc);
        cc.currentWorldTileGroup = layer;
        return cc;
    }

    /// <summary>The point a character stands at over a layer's local (x, z).</summary>
    public static Vector3 OnLayer(WorldTileGroupManager layer, Vector3 local)
        => layer.transform.position + new Vector3(local.X, WorldTileTowerGroupManager.SpawnHeight, local.Z);

    /// <summary>The tile of a layer at a cell.</summary>
    public static WorldTileControl Tile(WorldTileGroupManager layer, Hex cell)
        => layer.GetComponentsInChildren<WorldTileControl>(true).Single(t => t.gameObject.name == $"Tile {cell.q},{cell.r}");

    /// <summary>The local position of a cell's centre.</summary>
    public static Vector3 Cell(Hex cell) => cell.ToLocal(TileTemplates.TileRadius, TileTemplates.TileGap);

    /// <summary>Puts a powerup on a tile without the tile's random placement.</summary>
    public static Powerup PlacePowerup(WorldTileControl tile)
    {
        var p = new GameObject("Powerup", tile.transform).AddComponent<Powerup>();
        // The tile places its own powerups at random; tests need them exactly where they say.
        typeof(WorldTileControl).GetProperty(nameof(WorldTileControl.Powerup), BindingFlags.Public | BindingFlags.Instance)!.SetValue(tile, p);
        p.Initialize(tile);
        return p;
    }

    /// <summary>
    /// Enables the AIs and runs their first frames (their start draws a skill, then they look up the
    /// player) with the characters parked high above everything, so that nothing is chosen yet; then
    /// puts them back and fixes the skill.
    /// </summary>
    public void Start(int skill, params AIMovementControl[] ais)
    {
        var saved = ais.Select(a => (a.Character!.transform.position, a.Character.currentWorldTileGroup)).ToArray();
        foreach (var ai in ais)
        {
            ai.Character!.transform.position += new Vector3(0f, 1000f, 0f);
            ai.Character.currentWorldTileGroup = null;
            ai.enabled = true;
        }
        Game.Frames(3);
        for (int i = 0; i < ais.Length; i++)
        {
            Assert.Null(ais[i].currentTileTarget);
            ais[i].Character!.transform.position = saved[i].position;
            ais[i].Character!.currentWorldTileGroup = saved[i].currentWorldTileGroup;
            ais[i].skillLevel = skill;
        }
    }

    public void Dispose() => Game.Dispose();
}
