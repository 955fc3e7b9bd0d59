using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Core;
using Voxalon.Game.Match;

namespace Voxalon.Game.Arena;

/// <summary>One authored layer: its cells, the points a tile is worth, how its tiles are coloured.</summary>
public sealed record LayerDesign(string Name, IReadOnlyList<Hex> Cells, int Score);

/// <summary>One authored world tower: its layers top first, its mode and its extras.</summary>
public sealed record TowerDesign(string Tag, GameMode Mode, IReadOnlyList<LayerDesign> Layers)
{
    /// <summary>Steps from the centre of the ring of spawn tiles on the top layer.</summary>
    public int SpawnRing { get; init; } = 4;
    public int Opponents { get; init; } = 11;
}

/// <summary>
/// Builds the world towers as templates: layers of hex tiles with their neighbour lists, spawn
/// tiles, the water below, and for the hidden-door world the finish line, the podium and the
/// ending view.
/// </summary>
public static class TowerDesigns
{
    public const string StandardTag = "Standard";
    public const string SnakeTag = "Snake";
    public const string HiddenDoorTag = "HiddenDoor";
    public const string BombTagTag = "BombTag";
    public const float WaterHeight = 0f;
    public const float FinishLineHeight = 5f;
    public const float AuthoredLayerSpacing = 12f;

    /// <summary>
    /// The shipped worlds. Layer values fall with depth: the weaker opponents hold back in a layer
    /// worth more than the player's, which must mean one above it. None is worth 5, so every layer
    /// may carry powerups.
    /// </summary>
    public static IReadOnlyList<TowerDesign> Designs { get; } = new[]
    {
        // A layer holds a crowd of opponents for about five seconds before it is too holed to stand
        // on: seven layers (the builder adds a copy of the second) make a match of about a minute.
        new TowerDesign(StandardTag, GameMode.Standard, new[]
        {
            new LayerDesign("Crown", HexLayout.CentreOut(HexLayout.Hexagon(7)), 4),
            new LayerDesign("Blossom", HexLayout.CentreOut(HexLayout.Flower(4, 2, 6)), 4),
            new LayerDesign("Garden", HexLayout.CentreOut(HexLayout.Hexagon(7)), 3),
            new LayerDesign("Terrace", HexLayout.CentreOut(HexLayout.Flower(4, 2, 6)), 3),
            new LayerDesign("Orchard", HexLayout.CentreOut(HexLayout.Hexagon(7)), 2),
            new LayerDesign("Base", HexLayout.CentreOut(HexLayout.Ring(1, 7)), 1),
        }),
        // Eight opponents on narrow layers: a Snake tile takes a few touches, so a wide floor outlasts
        // everyone's patience; the top and bottom of radius 5 end the longest matches within two and a half minutes.
        new TowerDesign(SnakeTag, GameMode.Snake, new[]
        {
            new LayerDesign("Scales", HexLayout.Hexagon(5), 3),
            new LayerDesign("Coil", HexLayout.Flower(3, 2, 5), 2),
            new LayerDesign("Tail", HexLayout.Hexagon(5), 1),
        }) { Opponents = 8 },
        // Wide layers and more of them: the crowd spreads out over the doors instead of piling up on one.
        // Seven layers in all (the builder adds a copy of the second): the podium fills after half a
        // minute at the earliest.
        new TowerDesign(HiddenDoorTag, GameMode.HiddenDoor, new[]
        {
            new LayerDesign("Lid", HexLayout.Hexagon(7), 3),
            new LayerDesign("Vault", HexLayout.Hexagon(6), 3),
            new LayerDesign("Cellar", HexLayout.Flower(4, 2, 6), 2),
            new LayerDesign("Cave", HexLayout.Hexagon(6), 2),
            new LayerDesign("Grotto", HexLayout.Hexagon(6), 2),
            new LayerDesign("Crypt", HexLayout.Hexagon(6), 1),
        }),
        // The fuse needs time to matter: enough floor for a few explosions before the tower is gone.
        new TowerDesign(BombTagTag, GameMode.BombTag, new[]
        {
            new LayerDesign("Fuse", HexLayout.CentreOut(HexLayout.Hexagon(7)), 3),
            new LayerDesign("Crater", HexLayout.CentreOut(HexLayout.Flower(4, 2, 6)), 3),
            new LayerDesign("Trench", HexLayout.CentreOut(HexLayout.Hexagon(7)), 2),
            new LayerDesign("Dugout", HexLayout.CentreOut(HexLayout.Flower(4, 2, 6)), 2),
            new LayerDesign("Bunker", HexLayout.CentreOut(HexLayout.Hexagon(7)), 1),
            new LayerDesign("Vault", HexLayout.CentreOut(HexLayout.Hexagon(6)), 1),
        }),
    };

    public static TowerDesign Design(string tag) => Designs.FirstOrDefault(d => d.Tag == tag)
        ?? throw new ArgumentException($"No world tower is called '{tag}'. Known: {string.Join(", ", Designs.Select(d => d.Tag))}.");

    /// <summary>A tower template for <paramref name="design"/>; the characters come from the two templates (none when null).</summary>
    public static GameObject Build(TowerDesign design, TileTemplates templates, TilePalette palette, GameObject? playerTemplate, GameObject? aiTemplate)
    {
        var root = GameObject.CreateTemplate("Tower " + design.Tag);
        var tower = root.AddComponent<WorldTileTowerGroupManager>(t =>
        {
            t.towerTag = design.Tag;
            t.gameMode = design.Mode;
            t.playerTemplate = playerTemplate;
            t.AITemplate = aiTemplate;
        });

        for (int i = 0; i < design.Layers.Count; i++)
        {
            var spawns = i == 0 ? SpawnCells(design) : new Dictionary<Hex, WorldTileControl.SpawnType>();
            var layer = BuildLayer(design.Layers[i], templates, palette, spawns, root.transform);
            layer.transform.localPosition = new Vector3(0f, AuthoredLayerSpacing * (design.Layers.Count - i), 0f);
        }

        BuildWater(root.transform, palette);
        if (design.Mode == GameMode.HiddenDoor)
        {
            BuildPodium(root.transform, tower, palette);
            root.AddComponent<QuestionMarkerView>();
        }
        return root;
    }

    /// <summary>The spawn tiles: the player at the front of a ring around the centre, the opponents spread along it.</summary>
    public static Dictionary<Hex, WorldTileControl.SpawnType> SpawnCells(TowerDesign design)
    {
        var ring = HexLayout.Hexagon(design.SpawnRing).Where(h => h.DistanceTo(new Hex(0, 0)) == design.SpawnRing)
            .OrderBy(h => MathF.Atan2(h.ToLocal(1f).Z, h.ToLocal(1f).X)).ToList();
        // The player stands nearest the camera side (-Z); opponents take every other cell from there.
        int front = ring.IndexOf(ring.OrderBy(h => h.ToLocal(1f).Z).ThenBy(h => MathF.Abs(h.ToLocal(1f).X)).First());
        var result = new Dictionary<Hex, WorldTileControl.SpawnType> { [ring[front]] = WorldTileControl.SpawnType.Player };
        int step = Math.Max(1, ring.Count / (design.Opponents + 1));
        for (int k = 1; result.Count <= design.Opponents && k < ring.Count * 2; k++)
        {
            var cell = ring[(front + k * step) % ring.Count];
            if (!result.ContainsKey(cell)) result[cell] = WorldTileControl.SpawnType.AI;
            else if (step > 1) step = 1;
        }
        return result;
    }

    /// <summary>A layer of tiles with hex-adjacency neighbour lists; checked: symmetric, no tile its own neighbour.</summary>
    public static GameObject BuildLayer(LayerDesign design, TileTemplates templates, TilePalette palette,
        IReadOnlyDictionary<Hex, WorldTileControl.SpawnType> spawns, Transform? parent)
    {
        var go = parent == null ? GameObject.CreateTemplate(design.Name) : new GameObject(design.Name, parent);
        go.AddComponent<StaticBatchRoot>();
        var layer = go.AddComponent<WorldTileGroupManager>(l => l.Score = design.Score);
        var tiles = new WorldTileControl[design.Cells.Count];
        var centre = new Hex(0, 0);
        for (int i = 0; i < design.Cells.Count; i++)
        {
            var cell = design.Cells[i];
            var t = GameObject.Instantiate(templates.Tile, go.transform);
            t.name = $"Tile {cell.q},{cell.r}";
            t.transform.localPosition = cell.ToLocal(TileTemplates.TileRadius, TileTemplates.TileGap);
            var tile = t.GetComponent<WorldTileControl>()!;
            tile.parentGroupManager = layer;
            tile.tileColoringIndex = cell.DistanceTo(centre) % 3;
            tile.spawnType = spawns.TryGetValue(cell, out var sp) ? sp : WorldTileControl.SpawnType.None;
            tile.SetTileMaterial(tile.tileColoringIndex switch { 0 => palette.TopLayer, 1 => palette.TopLayerAlt1, _ => palette.TopLayerAlt2 });
            tiles[i] = tile;
        }
        var neighbours = HexLayout.Neighbours(design.Cells);
        for (int i = 0; i < tiles.Length; i++)
        {
            tiles[i].surroundingTiles = neighbours[i].Select(j => tiles[j]).ToList();
            tiles[i].surroundingTilesConstant = neighbours[i].Select(j => tiles[j]).ToList();
        }
        CheckNeighbours(design.Name, tiles);
        layer.allTiles = tiles.ToList();
        return go;
    }

    /// <summary>Neighbour lists must be symmetric and never hold the tile itself.</summary>
    public static void CheckNeighbours(string layerName, IReadOnlyList<WorldTileControl> tiles)
    {
        foreach (var t in tiles)
        {
            if (t.surroundingTilesConstant.Contains(t))
                throw new InvalidOperationException($"Layer '{layerName}': tile '{t.name}' is its own neighbour.");
            foreach (var n in t.surroundingTilesConstant)
                if (!n.surroundingTilesConstant.Contains(t))
                    throw new InvalidOperationException($"Layer '{layerName}': '{t.name}' lists '{n.name}' as a neighbour but not the other way round.");
        }
    }

    private static void BuildWater(Transform tower, TilePalette palette)
    {
        var water = new GameObject("Water", tower);
        water.transform.localPosition = new Vector3(0f, WaterHeight, 0f);
        water.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(400f, 8f, 400f); b.center = new Vector3(0f, -4f, 0f); });
        water.AddComponent<WorldBoundsControl>();
        var surface = new GameObject("Surface", water.transform);
        surface.transform.localPosition = new Vector3(0f, -0.05f, 0f);
        surface.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Disc(80f, 64); r.sharedMaterial = palette.Water; r.castShadows = false; r.allowBatching = false; });
    }

    private static void BuildPodium(Transform tower, WorldTileTowerGroupManager manager, TilePalette palette)
    {
        var finish = new GameObject("FinishLine", tower);
        finish.transform.localPosition = new Vector3(0f, FinishLineHeight, 0f);
        finish.AddComponent<BoxCollider>(b => { b.size = new Vector3(14f, 0.4f, 14f); });
        finish.AddComponent<FinishLineControl>(f => f.totalWinners = 3);
        var finishLook = new GameObject("Platform", finish.transform);
        finishLook.transform.localScale = new Vector3(1f, 0.4f, 1f);
        finishLook.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Cylinder(7f, 1f, 48); r.sharedMaterial = palette.FinishLine; r.allowBatching = false; });

        var podium = new GameObject("Podium", tower);
        podium.transform.localPosition = new Vector3(0f, FinishLineHeight + 0.2f, -4.5f);
        float[] heights = { 1.2f, 0.8f, 0.5f };
        float[] xs = { 0f, -1.3f, 1.3f };
        for (int place = 0; place < 3; place++)
        {
            var block = new GameObject($"Step {place + 1}", podium.transform);
            block.transform.localPosition = new Vector3(xs[place], heights[place] * 0.5f, 0f);
            block.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Box(new Vector3(1.2f, heights[place], 1.2f)); r.sharedMaterial = palette.Podium; r.allowBatching = false; });
            var spot = new GameObject($"Place {place + 1}", podium.transform);
            spot.transform.localPosition = new Vector3(xs[place], heights[place] + 0.64f, 0f);
            spot.transform.localRotation = Mathv.LookRotation(new Vector3(0f, 0f, -1f));
            manager.successPositions.Add(spot.transform);
        }
        var view = new GameObject("EndingCamera", tower);
        view.transform.localPosition = new Vector3(0f, FinishLineHeight + 4.5f, -13f);
        // The rig takes this orientation and its camera adds its own downward pitch on top.
        view.transform.localRotation = Mathv.LookRotation(new Vector3(0f, FinishLineHeight + 1.2f, -4.5f) - view.transform.localPosition)
            * Quaternion.Inverse(Mathv.Euler(CameraControl.CameraPitchDegrees, 0f, 0f));
        manager.endingCameraTarget = view.transform;
    }
}
