/*
 * Sets up a small match by code and then runs it without the game's own flow. Build makes
 * managers, two tile layers, water, characters and camera, then hands the characters and the
 * camera rig to a SandboxDirector. BuildLayer gives each tile a SandboxTileRest, which the shared
 * drop animation reads to place the tile. The director's Start staggers the entrances and fixes
 * when play begins; its Update then activates the characters once, steers the opponents, moves the
 * camera and reloads the scene after the match.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Effects;
using Voxalon.Game.Profile;
using Voxalon.Game.Progression;
using Voxalon.Game.Store;

namespace Voxalon.Game.Sandboxes;

/// <summary>
/// The "character" sandbox: the player (arrow keys, WASD or a mouse drag) and a handful of
/// wandering opponents hopping over two layers of crumbling hex tiles above the water. Its tiles
/// are simple stand-ins (they flash, shake and fall); the arena's own tile templates replace them
/// in the game. Also used by the character tests as a small, real playing field.
/// </summary>
public static class CharacterSandbox
{
    public const string Name = "character";
    public const float TileRadius = 0.55f;
    public const float TileHeight = 0.3f;
    public const float TileGap = 0.04f;
    /// <summary>
    /// Also sets the water's height in Build and the lowest point the camera follows to, so
    /// changing it moves all three.
    /// </summary>
    public const float LayerSpacing = 6f;
    /// <summary>
    /// The shaking part of the one-second drop clip; the remaining 0.7 seconds are the fall.
    /// </summary>
    public const float DropDelaySeconds = 0.3f;

    private static readonly string[] _layerColors = ["#FF8A7A", "#66DDB0", "#6EC3FF", "#FFD257"];

    /// <summary>Sets up the sandbox scene in <paramref name="host"/>.</summary>
    public static void Build(GameHost host, Scene scene)
    {
        host.Physics.gravity = CharacterTemplates.WorldGravity;
        EnvironmentLook.Apply(host, _look);
        SandboxManagers.Create();
        JoystickTemplate.Create(host);

        var layers = new List<WorldTileGroupManager>();
        // Layer 0 lies at height 0 and scores 3 a tile; layer 1 lies at -6 and scores 2.
        for (int i = 0; i < 2; i++) layers.Add(BuildLayer($"Layer {i}", 7, -i * LayerSpacing, i, 3 - i));
        // Puts the surface at -12 + 1 = -11, five units under the lower layer.
        BuildWater(-2 * LayerSpacing + 1f);

        var player = GameObject.Instantiate(CharacterTemplates.Player, new Vector3(0f, TileHeight * 0.5f + 0.5f, -2f), Quaternion.Identity);
        var opponents = new List<CharacterControl>();
        for (int i = 0; i < 7; i++)
        {
            // Spreads the opponents evenly on a circle of radius 4, about 51.4 degrees apart; the
            // negated position turns each one to the centre.
            float a = i * MathF.Tau / 7f;
            var pos = new Vector3(MathF.Cos(a) * 4f, TileHeight * 0.5f + 0.5f, MathF.Sin(a) * 4f);
            var o = GameObject.Instantiate(CharacterTemplates.Opponent, pos, Mathv.LookRotation(-Mathv.Flatten(pos)));
            opponents.Add(o.GetComponent<CharacterControl>()!);
        }

        var cam = BuildCamera();
        // The opponents are all in the list by now, which the director's Start needs to stagger
        // their entrances.
        new GameObject("Director").AddComponent<SandboxDirector>(d =>
        {
            d.player = player.GetComponent<CharacterControl>();
            d.opponents = opponents;
            d.cameraRig = cam;
            d.fieldRadius = 6f;
        });
    }

    /// <summary>The meadow's light with a nearer fog end for the small field; the sandbox has its own water.</summary>
    private static readonly EnvironmentLook _look = EnvironmentLook.Meadow with { Water = null, FogEnd = 52f };

    /// <summary>
    /// Returns the rig, not the camera: the director moves the rig, and the camera keeps its offset
    /// and tilt as a child.
    /// </summary>
    private static Transform BuildCamera()
    {
        var rig = new GameObject("Camera Rig");
        var camGo = new GameObject("Main Camera", rig.transform) { tag = Camera.MainCameraTag };
        float pitch = 50f, distance = 13f;
        // With pitch 50 and distance 13 the offset is about (0, 9.96, -8.36), so the same pitch in
        // the rotation aims the camera at the rig's origin.
        camGo.transform.localPosition = new Vector3(0f, MathF.Sin(pitch * Mathv.Deg2Rad), -MathF.Cos(pitch * Mathv.Deg2Rad)) * distance;
        camGo.transform.localRotation = Mathv.Euler(pitch, 0f, 0f);
        camGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.nearClipPlane = 0.5f; c.farClipPlane = 120f; });
        camGo.AddComponent<PostProcessVolume>(v => { v.weight = 1f; v.vignetteIntensity = 0.25f; v.vignetteColor = Color.FromHex("#1B2A4A"); });
        return rig.transform;
    }

    /// <summary>
    /// Built on first use and then shared by the tiles of every layer, so a change to the mesh
    /// shows on all of them.
    /// </summary>
    private static readonly Lazy<Mesh> _tileMesh = new(() => MeshBuilder.HexPrism(new HexPrismShape
    {
        circumradius = TileRadius,
        height = TileHeight,
        bevel = 0.07f,
        bevelDrop = 0.05f,
        sideBottomShade = 0.62f,
        includeBottom = false,
    }, "Sandbox Tile"));

    /// <summary>
    /// The clip's events name methods of WorldTileAnimationCallback, which BuildLayer therefore
    /// puts on the same object as the Animator. Drop has no transition back to Rest here.
    /// </summary>
    private static readonly Lazy<AnimatorController> _tileController = new(() =>
    {
        var c = new AnimatorController("Sandbox Tile").AddParameter(WorldTileControl.DropTrigger, AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        var rest = layer.AddState("Rest", null);
        var drop = layer.AddState("Drop", new AnimationClip("Drop", 1f, sample: SampleDrop)
            .AddEvent(0f, nameof(WorldTileAnimationCallback.SetTileToWhite))
            .AddEvent(1f, nameof(WorldTileAnimationCallback.Deactivate)));
        rest.AddTransition(drop, conditions: AnimatorController.If(WorldTileControl.DropTrigger));
        return c;
    });

    /// <summary>Shakes in place, then falls away, tipping over.</summary>
    private static void SampleDrop(Animator a, float t)
    {
        // Positions are worked out from the stored rest position, not added up frame by frame, so
        // the frame rate doesn't change the path.
        var rest = a.GetComponent<SandboxTileRest>();
        if (rest == null) return;
        var tr = a.transform;
        if (t < DropDelaySeconds)
        {
            // Sways up to 0.035 sideways while sinking evenly to 0.04 below rest; the fall starts
            // from that same depth, so the height doesn't jump.
            float s = 0.035f * MathF.Sin(t * 90f);
            tr.localPosition = rest.restPosition + new Vector3(s, -0.04f * t / DropDelaySeconds, -s);
            return;
        }
        // Time since the shake ended. At the clip's end u is 0.7, so the tile is 0.04 + 14 * 0.49
        // = 6.9 below rest, tipped 28 degrees about x and 17.5 about z.
        float u = t - DropDelaySeconds;
        tr.localPosition = rest.restPosition + new Vector3(0f, -0.04f - 14f * u * u, 0f);
        tr.localRotation = Mathv.Euler(40f * u, 0f, 25f * u);
    }

    /// <summary>A hexagonal layer of stand-in tiles at height <paramref name="y"/>, each worth <paramref name="score"/> points.</summary>
    public static WorldTileGroupManager BuildLayer(string name, int radius, float y, int colorIndex, int score)
    {
        var layerGo = new GameObject(name);
        layerGo.transform.position = new Vector3(0f, y, 0f);
        // Indices past the last colour wrap round, so 4 gives the first again; a negative index
        // would fall outside the array.
        var top = Color.FromHex(_layerColors[colorIndex % _layerColors.Length]);
        var topMat = new Material(name + " top", top) { smoothness = 0.12f };
        var sideMat = new Material(name + " side", Color.Lerp(top.Shade(0.72f), Color.FromHex("#6A5A8C"), 0.18f)) { smoothness = 0.05f };
        var white = new Material("Flash", Color.white) { smoothness = 0.1f };
        var cells = HexLayout.Hexagon(radius);
        var tiles = new List<WorldTileControl>();
        foreach (var h in cells)
        {
            var go = new GameObject($"Tile {h.q},{h.r}", layerGo.transform);
            go.transform.localPosition = h.ToLocal(TileRadius, TileGap);
            // Must follow the line that sets localPosition, or the drop would start from the wrong
            // place.
            go.AddComponent<SandboxTileRest>(r => r.restPosition = go.transform.localPosition);
            var rend = go.AddComponent<MeshRenderer>(r => { r.mesh = _tileMesh.Value; r.sharedMaterials = [topMat, sideMat]; });
            var col = go.AddComponent<HexPrismCollider>(c => { c.circumradius = TileRadius; c.height = TileHeight; });
            var anim = go.AddComponent<Animator>(a => a.controller = _tileController.Value);
            var tile = go.AddComponent<WorldTileControl>(t => { t.anim = anim; t.rend = rend; t.collider = col; t.whiteMaterial = white; });
            go.AddComponent<WorldTileAnimationCallback>(cb => cb.childTile = tile);
            tiles.Add(tile);
        }
        // Neighbours are given as indices into cells. They fit the tiles only because the loop
        // above adds one tile per cell in the same order, so skipping a cell there would link the
        // wrong tiles.
        var neighbours = HexLayout.Neighbours(cells);
        // A second pass, because a tile can only be linked once all its neighbours exist. Both
        // lists start with the same content.
        for (int i = 0; i < tiles.Count; i++)
            foreach (int j in neighbours[i])
            {
                tiles[i].surroundingTiles.Add(tiles[j]);
                tiles[i].surroundingTilesConstant.Add(tiles[j]);
            }
        var layer = layerGo.AddComponent<WorldTileGroupManager>(g => { g.Score = score; g.allTiles.AddRange(tiles); });
        // The link back to the group has to wait until the group component has been made.
        foreach (var t in tiles) t.parentGroupManager = layer;
        return layer;
    }

    /// <summary>The water below: a wide trigger that eliminates, and a blue plane to float on.</summary>
    public static WorldBoundsControl BuildWater(float y)
    {
        var go = new GameObject("Water");
        go.transform.position = new Vector3(0f, y, 0f);
        // The box is 1 high and centred half a unit down, so its top lies exactly at the given
        // height.
        go.AddComponent<BoxCollider>(b => { b.isTrigger = true; b.size = new Vector3(80f, 1f, 80f); b.center = new Vector3(0f, -0.5f, 0f); });
        var bounds = go.AddComponent<WorldBoundsControl>();
        var plane = new GameObject("Surface", go.transform);
        // The disc has radius 0.5, so this scale makes it 60 in radius, wider than the trigger's
        // half-width of 40.
        plane.transform.localScale = new Vector3(120f, 1f, 120f);
        plane.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = MeshBuilder.Disc(0.5f, 48, "Water");
            r.sharedMaterial = new Material("Water", Color.FromHex("#3FA7E8")) { smoothness = 0.9f };
            r.castShadows = false;
        });
        return bounds;
    }
}

/// <summary>Where a sandbox tile rests; its drop animation moves it from there.</summary>
public sealed class SandboxTileRest : Behaviour
{
    /// <summary>
    /// In the layer's local space, like the localPosition it is copied from.
    /// </summary>
    public Vector3 restPosition;
}

/// <summary>
/// Runs the sandbox match: staggered entrances, then play; opponents wander to random points,
/// the camera follows the player, and a new round starts a few seconds after it ended.
/// </summary>
public sealed class SandboxDirector : Behaviour
{
    public CharacterControl? player;
    public List<CharacterControl> opponents = new();
    public Transform? cameraRig;
    public float fieldRadius = 6f;
    /// <summary>
    /// A minimum in seconds: Start raises it when the entrances need longer.
    /// </summary>
    public float startDelay = 0.6f;
    public bool autoRestart = true;

    /// <summary>
    /// The point each opponent is heading for, at height 0; Wander adds an entry when it first
    /// steers that opponent.
    /// </summary>
    private readonly Dictionary<CharacterControl, Vector3> _targets = new();
    private float _clock;
    private bool _started;
    /// <summary>
    /// Seconds the match has been over without a break.
    /// </summary>
    private float _overFor;

    protected override void Start()
    {
        // The sandbox runs the match itself; a click must not start the game's own entrance.
        GameManager.Instance?.SetGameState(GameManager.GameState.Ingame);
        // Seven opponents get delays from 0.15 to 0.63 seconds, and t ends at 0.71. Adding the
        // entrance clip's length to that leaves the last one time to finish before play starts.
        float t = 0.15f;
        foreach (var o in opponents)
        {
            o.DelayEntrance(t);
            t += 0.08f;
        }
        startDelay = MathF.Max(startDelay, t + CharacterTemplates.EntranceClipSeconds);
    }

    protected override void Update()
    {
        _clock += Time.deltaTime;
        // Runs once. The movement controllers are switched off after the activation call, so that
        // call can't undo it.
        if (!_started && _clock >= startDelay)
        {
            _started = true;
            AllCharacterManager.Instance?.ActivateAllCharacters();
            // The sandbox has no tower for the opponents' AI to read: it steers them itself.
            foreach (var o in opponents) if (o.movementController != null) o.movementController.enabled = false;
        }
        if (_started) Wander();
        Follow();
        var roster = AllCharacterManager.Instance;
        // Counts an empty roster as over too, for instance when the last characters go out
        // together.
        bool over = roster != null && roster.allCharacters.Count <= 1;
        _overFor = over ? _overFor + Time.deltaTime : 0f;
        // Loading the scene again by its own name starts the new round with fresh objects.
        if (autoRestart && _overFor > 4f) Host.Scenes.LoadScene(gameObject.scene!.name);
    }

    private void Wander()
    {
        foreach (var o in opponents)
        {
            if (!o || !o.isAlive || o.hasWon) continue;
            var handler = o.characterMovementHandler;
            if (handler == null) continue;
            var here = Mathv.Flatten(o.transform.position);
            // Picks a new point when there is none yet, when the old one is within 0.8, or by a 1%
            // chance each frame, which also frees an opponent that can't reach its point.
            if (!_targets.TryGetValue(o, out var target) || (target - here).Length() < 0.8f || Rng.value < 0.01f)
            {
                var p = Rng.insideUnitCircle * fieldRadius;
                target = new Vector3(p.X, 0f, p.Y);
                _targets[o] = target;
            }
            // The speed is drawn anew each frame, so the pace jitters; standing exactly on the
            // target gives zero movement instead of a division by zero.
            handler.SetMovementStatus(true, Mathv.NormalizedOrZero(target - here) * Rng.Range(4.5f, 7f));
        }
    }

    private void Follow()
    {
        if (cameraRig == null || player == null || !player) return;
        var p = player.transform.position;
        // Follows 60% of the player's sideways offset, so a player at x = 4 moves the rig to 2.4
        // and the field stays in view. The height stops at -12, so the camera doesn't chase a
        // falling player further.
        var want = new Vector3(p.X * 0.6f, MathF.Max(p.Y, -CharacterSandbox.LayerSpacing * 2f), p.Z * 0.6f - 1f);
        // Closes a share of the gap each frame, about 7% at 60 frames a second, so the rig eases
        // in.
        cameraRig.position = Mathv.Lerp(cameraRig.position, want, 4f * Time.deltaTime);
    }
}
