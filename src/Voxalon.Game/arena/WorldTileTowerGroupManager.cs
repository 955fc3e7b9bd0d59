/*
 * Builds the arena tower once, during Awake, then answers questions about it for the rest of the
 * match. Building collects the child layers, adds one, sorts them highest first, and then goes
 * down the list placing each layer, creating characters on its spawn tiles and, in HiddenDoor
 * mode, choosing its doors. The height queries read the layers' current positions, so they give
 * final answers only after that pass. Podium places and powerups are handed out by consuming
 * lists: each successful call changes what the next one can return.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Powerups;

namespace Voxalon.Game.Arena;

/// <summary>
/// The tower of tile layers that forms the arena of a match. It builds itself while it is being
/// created: adds a copy of the second layer, stacks, numbers and colours the layers, prepares the
/// mode, marks the hidden doors and creates the characters on their spawn tiles.
/// </summary>
public class WorldTileTowerGroupManager : Behaviour
{
    public const float LayerSpacing = 12f;
    public const float TopLayerGap = 4f;
    public const float BottomLayerHeight = 8f;
    public const float HiddenDoorRaise = 4f;
    public const float SpawnHeight = 0.64f;
    /// <summary>
    /// Half the height of a layer's band: a layer at height 20 covers 18 to 22, both ends excluded.
    /// </summary>
    public const float LayerBand = 2f;
    public const float CameraHeightPerLayer = 6f;
    public const int FirstDoorCount = 4;

    public string towerTag = "";
    public GameMode gameMode = GameMode.Standard;
    public List<WorldTileGroupManager> allTowerElements = new();
    public GameObject? playerTemplate;
    public GameObject? AITemplate;
    public Transform? endingCameraTarget;
    public List<Transform> successPositions = new();

    /// <summary>
    /// Podium size noted during the build, because successPositions shrinks with each place given
    /// out and can no longer tell which place is next.
    /// </summary>
    private int _totalPlaces;

    public static WorldTileTowerGroupManager? Instance => Singleton.Get<WorldTileTowerGroupManager>();

    /// <summary>The characters this tower created on its spawn tiles (player first if any).</summary>
    public IReadOnlyList<GameObject> SpawnedCharacters => _spawned;
    private readonly List<GameObject> _spawned = new();

    protected override void Awake()
    {
        // A tower that fails to register stops here, so it builds no layers and creates no
        // characters.
        if (!Singleton.TryRegister(this, Singleton.Duplicate.Warning)) return;
        Build();
    }

    protected override void OnDestroy() => Singleton.Release(this);

    private void Build()
    {
        // 2. One more layer: a copy of the second-highest authored one.
        var authored = CollectLayers();
        if (authored.Count < 2)
        {
            Debug.LogError($"Tower '{towerTag}' needs at least two layers.");
            return;
        }
        // Parenting the copy to the tower is what lets the second CollectLayers call find it. It
        // needs no position of its own, since the placing loop below moves every layer.
        GameObject.Instantiate(authored[1].gameObject, transform);

        // 3-4. Collect, sort highest first, number.
        allTowerElements = CollectLayers();
        int n = allTowerElements.Count;
        // The highest layer gets the largest number and the lowest gets 1: three authored layers
        // plus the copy are numbered 4, 3, 2, 1 from the top.
        for (int i = 0; i < n; i++) allTowerElements[i].worldLayer = n - i;

        // 5-7.
        ApplyColorScheme(GameManager.Require(this)?.ReturnColorScheme());
        PrefKeys.TowerPlays(towerTag).AddSaturating(1);
        _totalPlaces = successPositions.Count;

        // 8. Place, prepare and populate each layer.
        int doors = FirstDoorCount;
        var up = transform.up;
        for (int i = 0; i < n; i++)
        {
            var layer = allTowerElements[i];
            // With four layers the heights are 36, 32, 20 and 8: the top layer sits only 4 above
            // the second, while the others are 12 apart.
            float h = i == 0 ? LayerSpacing * (n - 1) : LayerSpacing * (n - 1 - i) + BottomLayerHeight;
            if (gameMode == GameMode.HiddenDoor) h += HiddenDoorRaise;
            // The layer must move before its tiles are visited, because characters are created at
            // the tiles' world positions.
            layer.transform.position = transform.position + up * h;

            foreach (var tile in layer.allTiles)
            {
                if (tile == null) continue;
                tile.gameMode = gameMode;
                // Below the top layer every tile starts unbreakable, so only the doors drawn
                // further down can break. The top layer keeps the canBreak values its tiles came
                // with.
                if (gameMode == GameMode.HiddenDoor && i > 0) tile.canBreak = false;
                if (tile.spawnType == WorldTileControl.SpawnType.Player && playerTemplate != null)
                {
                    var p = GameObject.Instantiate(playerTemplate, tile.transform.position + up * SpawnHeight, playerTemplate.transform.localRotation);
                    SetCharacterMode(p);
                    _spawned.Insert(0, p);
                }
                else if (tile.spawnType == WorldTileControl.SpawnType.AI && AITemplate != null)
                {
                    var pos = tile.transform.position + up * SpawnHeight;
                    // Turns the character level towards the world's vertical axis, x = z = 0. A
                    // tile practically on that axis gives no direction, hence the identity
                    // rotation.
                    var look = new Vector3(-pos.X, 0f, -pos.Z);
                    var rot = look.LengthSquared() > 1e-8f ? Mathv.LookRotation(look) : Quaternion.Identity;
                    var a = GameObject.Instantiate(AITemplate, pos, rot);
                    SetCharacterMode(a);
                    _spawned.Add(a);
                }
            }

            if (gameMode == GameMode.HiddenDoor && i > 0)
            {
                int marked = 0, guard = 0;
                var candidates = layer.allTiles.Where(t => t != null && !t.canBreak).ToList();
                // Draws may hit an empty slot or a tile already marked; those are repeated and
                // cost only a guard step. The loop ends when the doors are placed, no unmarked
                // tile is left, or 10,000 draws are spent.
                for (int d = 0; d < doors && candidates.Count > 0 && guard < 10_000; guard++)
                {
                    var t = layer.allTiles[Rng.Range(0, layer.allTiles.Count)];
                    if (t == null || t.canBreak) continue;
                    t.canBreak = true;
                    candidates.Remove(t);
                    d++;
                    marked++;
                }
                if (marked < doors) Debug.LogWarning($"Layer '{layer.name}' has room for only {marked} of {doors} hidden doors.");
                // Going down from the second layer, the door count runs 4, 3, 2, 1 and then stays
                // at 1.
                doors = Math.Max(doors - 1, 1);
            }
            // Has to follow the marking: it gathers the tiles that are breakable at this moment
            // and listens for their drop, so doors marked later would not start the crumbling.
            if (gameMode == GameMode.HiddenDoor) layer.InitializeHiddenDoor();
        }
    }

    private void SetCharacterMode(GameObject character)
    {
        var cc = character.GetComponent<CharacterControl>();
        if (cc != null) cc.gameMode = gameMode;
    }

    /// <summary>Every layer under the tower, highest first; equal heights in reverse hierarchy order.</summary>
    private List<WorldTileGroupManager> CollectLayers()
    {
        var list = gameObject.GetComponentsInChildren<WorldTileGroupManager>(true).ToList();
        var order = list.Select((l, i) => (l, i)).ToList();
        // List.Sort does not keep equal items in order, so the original index is compared as well
        // to make the result definite for layers at the same height, such as a copy and its
        // source.
        order.Sort((a, b) =>
        {
            int c = b.l.transform.position.Y.CompareTo(a.l.transform.position.Y);
            return c != 0 ? c : b.i.CompareTo(a.i);
        });
        return order.Select(x => x.l).ToList();
    }

    private void ApplyColorScheme(ColorScheme? scheme)
    {
        // The top layer, index 0, is left out and keeps its own materials. The second layer takes
        // the first set, and the sets repeat when there are more layers than sets.
        if (gameMode == GameMode.Snake || scheme == null || scheme.allSets.Length == 0) return;
        for (int k = 1; k < allTowerElements.Count; k++)
            allTowerElements[k].ApplyColorScheme(scheme.allSets[(k - 1) % scheme.allSets.Length]);
    }

    /// <summary>The layer a height belongs to; a character keeps its layer while above the layer's exit.</summary>
    public WorldTileGroupManager? ReturnTileGroupForPosition(float yPosition, WorldTileGroupManager? currentTileGroup)
    {
        // Only the lower limit counts for the current layer, so a high jump does not change it.
        // Without a current layer, or once below its exit, the height must lie strictly inside a
        // band; between bands the result is null.
        if (currentTileGroup != null && ReturnExitPositionForTileGroup(currentTileGroup) < yPosition) return currentTileGroup;
        foreach (var g in allTowerElements)
            if (ReturnExitPositionForTileGroup(g) < yPosition && yPosition < ReturnEntrancePositionForTileGroup(g)) return g;
        return null;
    }

    public float ReturnExitPositionForTileGroup(WorldTileGroupManager group) => group.transform.position.Y - LayerBand;
    public float ReturnEntrancePositionForTileGroup(WorldTileGroupManager group) => group.transform.position.Y + LayerBand;
    public float ReturnCamPositionForTileGroup(WorldTileGroupManager group, float multiplier) => group.transform.position.Y + CameraHeightPerLayer * multiplier;

    /// <summary>The next podium position and its place; place 4 and none once the podium is full.</summary>
    public Transform? ReturnSuccessPosition(ref int place)
    {
        if (successPositions.Count == 0) { place = 4; return null; }
        // With three positions, successive calls give places 1, 2 and 3. The incoming value of
        // place is ignored.
        place = _totalPlaces - successPositions.Count + 1;
        var p = successPositions[0];
        successPositions.RemoveAt(0);
        return p;
    }

    /// <summary>A powerup template drawn by weight from this match's unlocked kinds, each within its limit.</summary>
    public GameObject? ReturnRandomPowerup()
    {
        var list = GameManager.Require(this)?.allPowerups;
        if (list == null || list.Count == 0) return null;
        if (list.Count == 1) return Take(list, 0);
        float sum = 0f;
        foreach (var p in list) sum += p.probability;
        // Weighted draw: with weights 1 and 3 the sum is 4, and r = 2.5 drops to 1.5 and then to
        // -1.5, which picks the second kind.
        float r = Rng.Range(0f, sum);
        for (int i = 0; i < list.Count; i++)
        {
            r -= list[i].probability;
            if (r <= 0f) return Take(list, i);
        }
        // Reached only if rounding leaves r just above zero after the last weight; any kind is
        // then equally likely.
        return Take(list, Rng.Range(0, list.Count));
    }

    private static GameObject? Take(List<PowerupInformation> list, int i)
    {
        var kind = list[i];
        kind.totalNumberAllowed--;
        // A used-up kind leaves the list itself, so later draws no longer count its weight.
        // Removing it while the caller loops is harmless because the caller returns at once.
        if (kind.totalNumberAllowed <= 0) list.RemoveAt(i);
        return kind.o;
    }
}
