using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Characters;
using Voxalon.Game.Profile;
using Voxalon.Game.Progression;
using Voxalon.Game.Store;

namespace Voxalon.Game.AI;

/// <summary>
/// The floating name tag of an opponent: a name and a country flag drawn from the opponent
/// profiles of the player's rank, lifted by tall skins.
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

    private Vector3 startingOffset;
    private GFXSkinManager? subscribed;

    /// <summary>The profile this tag shows (none before its first frame).</summary>
    public PlayerProfile? Profile { get; private set; }

    protected override void Awake()
    {
        startingOffset = transform.localPosition;
        subscribed = attachedCharacter?.skinManager;
        if (subscribed != null) subscribed.SkinUpdated += OnSkinUpdated;
    }

    protected override void OnDestroy()
    {
        if (subscribed != null) subscribed.SkinUpdated -= OnSkinUpdated;
    }

    private void OnSkinUpdated(SkinDetails skin) => transform.localPosition = startingOffset + skin.nameTagOffset;

    protected override void Start()
    {
        var profile = RankManager.Instance?.ReturnRandomAINameInCurrentRank() ?? RankManager.AnonymousProfile(0);
        Profile = profile;
        var flag = CountryFlagManager.Instance?.ReturnFlag(profile.countryCode);
        if (flagRenderer != null) flagRenderer.sprite = flag;
        if (isCN)
        {
            gameObject.SetActive(false);
            return;
        }
        if (nameText != null) nameText.text = profile.playerName;
    }
}
