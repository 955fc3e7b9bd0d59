using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Powerups;

namespace Voxalon.Game.Arena;

/// <summary>
/// One hexagonal floor tile. It drops when a character touches it (in Snake mode after some
/// touches; in HiddenDoor mode only the doors break), can carry one powerup, can be brought back,
/// and tells its neighbours, its layer and hunting opponents through <see cref="TileDrop"/> and
/// <see cref="TileRespawn"/>.
/// </summary>
public class WorldTileControl : Behaviour
{
    public enum SpawnType { None = 0, Player = 1, AI = 2 }

    public delegate void TileCallback(WorldTileControl tile);

    public const string DropTrigger = "Drop";
    public const string ReturnTrigger = "Return";
    public const string QuestionActiveBool = "Active";
    public const int DiscoveryPoints = 2;
    public const float ArrowHeight = 1.5f;
    public const int PowerupFreeLayerScore = 5;
    public const int MaxPowerupsBeforeStop = 3;
    public const int PowerupChanceOneIn = 20;

    public Animator? anim;
    public List<WorldTileControl> surroundingTiles = new();
    public List<WorldTileControl> surroundingTilesConstant = new();

    /// <summary>
    /// The distinct tiles among this tile's current neighbours and their current neighbours (this
    /// tile among them): how much floor stands around it. <paramref name="scratch"/> is the caller's,
    /// so the count allocates nothing, and is left empty.
    /// </summary>
    public int CountWithinTwoSteps(HashSet<WorldTileControl> scratch)
    {
        scratch.Clear();
        foreach (var n in surroundingTiles)
        {
            if (n == null) continue;
            scratch.Add(n);
            foreach (var nn in n.surroundingTiles)
                if (nn != null) scratch.Add(nn);
        }
        int count = scratch.Count;
        scratch.Clear();
        return count;
    }
    public WorldTileGroupManager? parentGroupManager;
    public MeshRenderer? rend;
    public GameObject? questionObject;
    public Collider? collider;
    public Material? whiteMaterial;
    public int meshRendererMaterialIndex;
    /// <summary>The slot of the tile's sides, which follow the colour slot in a darker shade; -1 leaves the sides alone.</summary>
    public int sideMaterialIndex = -1;
    public int tileColoringIndex;
    public SpawnType spawnType = SpawnType.None;
    public GameMode gameMode = GameMode.Standard;
    public Vector3 powerupOffset;
    public float powerupSizeScaler = 1f;
    public bool canBreak = true;
    public int Score;
    /// <summary>Snake mode: the pips that show the lives left without colour (one child per pip).</summary>
    public GameObject? lifePips;
    /// <summary>The pips' material per remaining life.</summary>
    public Material[]? pipMaterials;

    private Animator? _currentQuestionObject;
    /// <summary>The question marker on this tile, if any.</summary>
    public Animator? QuestionMarker => _currentQuestionObject;
    private Material? _baseMaterial;
    private int _tileLife;
    private ColorSet? _thisColorSet;
    private bool _doSpawnArrow = true;
    private Vector3 _restLocalPosition;
    private MeshRenderer[]? _pips;
    private bool _returning;
    // Made once: each += and -= of a method group would make a new delegate, and neighbours drop often.
    private TileCallback? _neighbourDropped, _neighbourRespawned;
    private TileCallback NeighbourDropped => _neighbourDropped ??= OnNeighbourDropped;
    private TileCallback NeighbourRespawned => _neighbourRespawned ??= OnNeighbourRespawned;

    /// <summary>Where the tile stands in its layer; the drop and return animations move it relative to this.</summary>
    internal Vector3 RestLocalPosition => _restLocalPosition;

    /// <summary>The powerup placed on the tile, until a character collects it.</summary>
    public Powerup? Powerup { get; private set; }
    /// <summary>An unbreakable tile has been touched once.</summary>
    public bool isDiscovered { get; private set; }
    /// <summary>The tile is down, or on its way back up.</summary>
    public bool hasDropped { get; private set; }

    /// <summary>Snake mode: touches left before the tile can drop.</summary>
    public int TileLife => _tileLife;
    public Material? BaseMaterial => _baseMaterial;

    // Room for the six neighbours, the layer and every character hunting the tile, made with the
    // tile: an opponent that aims at it in play then adds itself without growing the list.
    private const int DropSubscribersReserved = 24;
    private readonly TileCallbackList _dropHandlers = new(DropSubscribersReserved), _respawnHandlers = new();

    /// <summary>Fired when the tile drops, inside TryDrop, before the powerup is handed out.</summary>
    public event TileCallback? TileDrop { add => _dropHandlers.Add(value); remove => _dropHandlers.Remove(value); }
    /// <summary>Fired when the tile starts coming back.</summary>
    public event TileCallback? TileRespawn { add => _respawnHandlers.Add(value); remove => _respawnHandlers.Remove(value); }

    protected override void Awake() => _restLocalPosition = transform.localPosition;

    protected override void Start()
    {
        if (anim != null) anim.enabled = false;

        if (gameMode == GameMode.Snake)
        {
            var sets = GameManager.Require(this)?.allSnakeColorSets;
            if (sets != null && sets.Count > 0)
            {
                _thisColorSet = sets[0];
                _tileLife = Rng.Range(1, _thisColorSet.altMaterials.Length);
                SetTileMaterial(_thisColorSet.altMaterials[_tileLife]);
                if (lifePips != null) _pips = GameObject.Instantiate(lifePips, transform).GetComponentsInChildren<MeshRenderer>(true);
                ShowLife();
            }
        }

        foreach (var t in surroundingTiles)
        {
            if (t == null) continue;
            t.TileDrop += NeighbourDropped;
            t.TileRespawn += NeighbourRespawned;
        }

        _baseMaterial = SlotMaterial();
        if (parentGroupManager != null) Score = parentGroupManager.Score;

        if (gameMode == GameMode.HiddenDoor)
        {
            if (spawnType != SpawnType.None) _doSpawnArrow = false;
            else if (questionObject != null)
                _currentQuestionObject = GameObject.Instantiate(questionObject, transform).GetComponent<Animator>();
            return;
        }
        TryPlacePowerup();
    }

    private void TryPlacePowerup()
    {
        var layer = parentGroupManager;
        if (layer == null || layer.Score == PowerupFreeLayerScore) return;
        if (layer.totalPowerups > MaxPowerupsBeforeStop) return;
        if (Rng.Range(0, PowerupChanceOneIn) != 0) return;
        foreach (var n in surroundingTiles)
        {
            if (n.Powerup != null) return;
            foreach (var nn in n.surroundingTiles) if (nn.Powerup != null) return;
        }
        var template = WorldTileTowerGroupManager.Instance?.ReturnRandomPowerup();
        if (template == null) return;
        var obj = GameObject.Instantiate(template, transform);
        Powerup = obj.GetComponent<Powerup>();
        obj.transform.localPosition += powerupOffset;
        obj.transform.localScale *= powerupSizeScaler;
        obj.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Powerup?.Initialize(this);
        layer.totalPowerups++;
    }

    private void OnNeighbourDropped(WorldTileControl t)
    {
        surroundingTiles.Remove(t);
        t.TileDrop -= NeighbourDropped;
    }

    private void OnNeighbourRespawned(WorldTileControl t)
    {
        surroundingTiles.Add(t);
        t.TileDrop += NeighbourDropped;
    }

    protected override void OnDestroy()
    {
        foreach (var t in surroundingTiles) if (t != null) t.TileDrop -= NeighbourDropped;
    }

    /// <summary>Touches the tile; true exactly when this call dropped it.</summary>
    public bool TryDrop(CharacterControl? character, bool forceDrop, bool activatePowerups)
    {
        if (!canBreak && !forceDrop)
        {
            if (!isDiscovered)
            {
                isDiscovered = true;
                if (_currentQuestionObject.IsAlive()) _currentQuestionObject!.SetBool(QuestionActiveBool, true);
                if (character != null) character.IncrementScore(DiscoveryPoints, false);
            }
            return false;
        }
        if (_tileLife > 0 && !forceDrop)
        {
            _tileLife--;
            SetTileMaterial(_thisColorSet!.altMaterials[_tileLife]);
            ShowLife();
            return false;
        }
        if (hasDropped) return false;
        hasDropped = true;

        if (gameMode == GameMode.HiddenDoor && canBreak && _doSpawnArrow)
        {
            var arrow = GameManager.Require(this)?.downArrow;
            if (arrow != null) GameObject.Instantiate(arrow, transform.position + Vector3.UnitY * ArrowHeight, Quaternion.Identity);
        }

        if (anim != null)
        {
            anim.enabled = true;
            anim.SetTrigger(DropTrigger);
        }
        OnTileDropped();

        if (character != null && activatePowerups && Powerup != null)
        {
            var p = Powerup;
            Powerup = null;
            p.Activate(character);
        }
        return true;
    }

    /// <summary>Brings a dropped tile back; it can drop again once the return animation calls SetTileToBase.</summary>
    public void Respawn()
    {
        // A tile already on its way back is left alone: a second event would list it twice in its layer and neighbours.
        if (!hasDropped || _returning) return;
        _returning = true;
        if (collider != null) collider.enabled = true;
        if (rend != null)
        {
            rend.enabled = true;
            rend.gameObject.SetActive(true);
        }
        if (anim != null)
        {
            anim.enabled = true;
            anim.SetTrigger(ReturnTrigger);
        }
        OnTileRespawned();
    }

    /// <summary>The pips shown now: one per touch the tile still takes before it can drop.</summary>
    public int PipsShown
    {
        get
        {
            int n = 0;
            if (_pips != null) foreach (var p in _pips) if (p.gameObject.activeSelf) n++;
            return n;
        }
    }

    // The lives left as pips on the top, laid out as on a die; a tile on its last touch shows none.
    private void ShowLife()
    {
        if (_pips == null) return;
        int count = Math.Min(_tileLife, _pips.Length);
        var mat = pipMaterials != null && pipMaterials.Length > 0 ? pipMaterials[Math.Min(_tileLife, pipMaterials.Length - 1)] : null;
        for (int i = 0; i < _pips.Length; i++)
        {
            var pip = _pips[i];
            bool on = i < count;
            if (on)
            {
                var at = TileTemplates.PipPosition(count, i);
                pip.transform.localPosition = new Vector3(at.X, 0f, at.Y);
                if (mat != null) pip.sharedMaterial = mat;
            }
            if (pip.gameObject.activeSelf != on) pip.gameObject.SetActive(on);
        }
    }

    protected virtual void OnTileDropped() => _dropHandlers.Raise(this);
    protected virtual void OnTileRespawned() => _respawnHandlers.Raise(this);

    public void SetTileMaterial(Material? mat)
    {
        if (rend == null) return;
        var mats = rend.sharedMaterials;
        if (meshRendererMaterialIndex < 0 || meshRendererMaterialIndex >= mats.Length) return;
        mats[meshRendererMaterialIndex] = mat;
        if (sideMaterialIndex >= 0 && sideMaterialIndex < mats.Length && mat != null) mats[sideMaterialIndex] = TileSideShade.For(mat);
        rend.sharedMaterials = mats;
        _baseMaterial = SlotMaterial();
    }

    public void SetTileToWhite()
    {
        if (rend == null) return;
        var mats = rend.sharedMaterials;
        if (meshRendererMaterialIndex < 0 || meshRendererMaterialIndex >= mats.Length) return;
        mats[meshRendererMaterialIndex] = whiteMaterial;
        rend.sharedMaterials = mats;
    }

    public void SetTileToBase()
    {
        if (rend != null)
        {
            var mats = rend.sharedMaterials;
            if (meshRendererMaterialIndex >= 0 && meshRendererMaterialIndex < mats.Length)
            {
                mats[meshRendererMaterialIndex] = _baseMaterial;
                rend.sharedMaterials = mats;
            }
        }
        hasDropped = false;
        _returning = false;
    }

    /// <summary>Hides the fallen tile: collider, renderer and animator off, every active object of its hierarchy hidden.</summary>
    internal void DeactivateFallen()
    {
        if (collider != null) collider.enabled = false;
        if (rend != null) rend.enabled = false;
        if (anim != null) anim.enabled = false;
        DeactivateActive(gameObject);
    }

    private static void DeactivateActive(GameObject go)
    {
        // Children first, so each one's own flag records that it was hidden.
        var t = go.transform;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var c = t.GetChild(i).gameObject;
            if (c.activeSelf) DeactivateActive(c);
        }
        go.SetActive(false);
    }

    private Material? SlotMaterial()
    {
        if (rend == null) return null;
        var mats = rend.sharedMaterials;
        return meshRendererMaterialIndex >= 0 && meshRendererMaterialIndex < mats.Length ? mats[meshRendererMaterialIndex] : null;
    }
}
