using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Profile;
using Voxalon.Game.Progression;
using Voxalon.Game.Store;

namespace Voxalon.Game.AI;

/// <summary>
/// The floating name tag of an opponent: a name and a country flag drawn from the opponent
/// profiles of the player's rank, lifted by tall skins. It hides while its character is out of
/// sight: eliminated, not drawn, or behind the tiles of a layer between it and the camera.
/// </summary>
public class AIPlayerNameControl : Behaviour
{
    /// <summary>Shows the name.</summary>
    public WorldLabel? nameText;
    /// <summary>Shows the flag (the label draws it left of the name).</summary>
    public WorldLabel? flagRenderer;
    /// <summary>When set, the tag is hidden for the whole match.</summary>
    public bool isCN;
    public CharacterControl? attachedCharacter;

    /// <summary>Frames between two looks along the line to the camera (the tags take turns).</summary>
    public const int SightCheckFrames = 3;

    private Vector3 _startingOffset;
    private int _sightPhase;
    private GFXSkinManager? _subscribed;

    /// <summary>The profile this tag shows (none before its first frame).</summary>
    public PlayerProfile? Profile { get; private set; }

    protected override void Awake()
    {
        _startingOffset = transform.localPosition;
        _subscribed = attachedCharacter?.skinManager;
        if (_subscribed != null) _subscribed.SkinUpdated += OnSkinUpdated;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.SkinUpdated -= OnSkinUpdated;
    }

    private void OnSkinUpdated(SkinDetails skin) => transform.localPosition = _startingOffset + skin.nameTagOffset;

    protected override void Start()
    {
        var profile = RankManager.Instance?.ReturnRandomAINameInCurrentRank() ?? RankManager.AnonymousProfile(0); // partial scenes (the tower sandbox) have no ranks
        Profile = profile;
        var flag = CountryFlagManager.Instance?.ReturnFlag(profile.countryCode); // the flag is decorative; world-creation scenes may have none
        if (flagRenderer != null) flagRenderer.sprite = flag;
        if (isCN)
        {
            gameObject.SetActive(false);
            return;
        }
        if (nameText != null) nameText.text = profile.playerName;
        // Tags look for tiles in their sight on staggered frames, by their place in the roster.
        int index = 0;
        var all = AllCharacterManager.Instance?.allCharactersConstant;
        if (all != null && attachedCharacter != null)
            for (int i = 0; i < all.Count; i++)
                if (ReferenceEquals(all[i], attachedCharacter)) { index = i; break; }
        _sightPhase = index % SightCheckFrames;
    }

    protected override void LateUpdate()
    {
        if (nameText == null) return;
        var c = attachedCharacter;
        if (c == null || !c.isAlive || c.BodyRenderer is { isActiveAndEnabled: false })
        {
            nameText.hidden = true;
            return;
        }
        if (Time.frameCount % SightCheckFrames != _sightPhase && !nameText.hidden) return;
        nameText.hidden = IsBehindTiles(nameText.anchorPosition);
    }

    /// <summary>True when a drawn tile lies between the point and the camera.</summary>
    private static bool IsBehindTiles(Vector3 point)
    {
        var cam = Camera.main;
        if (cam == null) return false;
        var to = cam.transform.position - point;
        float distance = to.Length();
        if (distance < 1e-3f) return false;
        if (!Physics.Raycast(point, to / distance, out var hit, distance, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)) return false;
        var tile = hit.collider.GetComponent<WorldTileControl>();
        // Tiles of the layers above the player are not drawn; they hide nothing.
        return tile != null && tile.rend is { isActiveAndEnabled: true };
    }
}
