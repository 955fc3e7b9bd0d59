using System.Collections;
using Voxalon.Engine;

namespace Voxalon.Game.Arena;

/// <summary>
/// One layer of the tower: its standing tiles, the points each is worth, its height number, its
/// powerup count, and in HiddenDoor mode its doors and its crumbling once the first door opened.
/// </summary>
public class WorldTileGroupManager : Behaviour
{
    public const float CrumbleDelaySeconds = 3f;
    public const float CrumbleStepSeconds = 0.05f;

    public List<WorldTileControl> allTiles = new();
    public List<WorldTileControl> tilesThatCanDrop = new();
    public List<WorldTileControl> droppedTiles = new();
    public int Score = 2;
    public int worldLayer;
    public int totalPowerups;

    private Coroutine? _delayDropAllTilesInLayer;

    public bool IsCrumbling => _delayDropAllTilesInLayer != null;

    protected override void Start()
    {
        foreach (var t in allTiles)
        {
            if (t == null) continue;
            t.TileDrop += OnChildDropped;
            t.TileRespawn += OnChildRespawned;
        }
    }

    private void OnChildDropped(WorldTileControl t) => allTiles.Remove(t);
    private void OnChildRespawned(WorldTileControl t) => allTiles.Add(t);

    /// <summary>Recolours every standing tile by its colouring index: 0 base, 1 first alternative, else the second.</summary>
    public void ApplyColorScheme(ColorSet set)
    {
        foreach (var t in allTiles)
        {
            if (t == null) continue;
            var mat = t.tileColoringIndex switch
            {
                0 => set.baseMaterial,
                1 => set.altMaterials.Length > 0 ? set.altMaterials[0] : null,
                _ => set.altMaterials.Length > 1 ? set.altMaterials[1] : null,
            };
            t.SetTileMaterial(mat);
        }
    }

    /// <summary>HiddenDoor set-up: the breakable tiles become the doors that start the crumbling.</summary>
    public void InitializeHiddenDoor()
    {
        tilesThatCanDrop = new List<WorldTileControl>();
        droppedTiles = new List<WorldTileControl>();
        foreach (var t in allTiles)
        {
            if (t == null || !t.canBreak) continue;
            tilesThatCanDrop.Add(t);
            t.TileDrop += OnHiddenDoorDropped;
        }
    }

    private void OnHiddenDoorDropped(WorldTileControl t)
    {
        droppedTiles.Add(t);
        if (_delayDropAllTilesInLayer != null) return;
        _delayDropAllTilesInLayer = StartCoroutine(DelayDropAllTilesInLayer());
    }

    private IEnumerator DelayDropAllTilesInLayer()
    {
        yield return Wait.Seconds(CrumbleDelaySeconds);
        while (allTiles.Count > 0)
        {
            var t = allTiles[Rng.Range(0, allTiles.Count)];
            t.TryDrop(null, true, true);
            allTiles.Remove(t);
            yield return Wait.Seconds(CrumbleStepSeconds);
        }
    }
}
