using System.Collections;
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Match;
using Voxalon.Game.Powerups;
using Voxalon.Game.Progression;
using Voxalon.Game.Services;
using Voxalon.Game.Store;

namespace Voxalon.Game.Core;

/// <summary>
/// The hub of a match: owns the game state and announces every change, turns a tap on the playing
/// field into the start of a match, staggers the opponents' entrance, records the end of every match
/// and holds the authored catalogues the arena and the characters draw from.
/// </summary>
public partial class GameManager : Behaviour
{
    public enum GameState
    {
        Pregame = 0,
        GameStarting = 1,
        Ingame = 2,
        Failure = 3,
        Success = 4,
        GDPR = 5,
        Present = 6,
    }

    public delegate void GameStateCallback(GameState state);
    public delegate void VoidCallback();

    /// <summary>One drawable world: a tower template and the rules of its draw.</summary>
    public sealed class WorldConfiguration
    {
        public string tag = "";
        public int rankLock;
        public int howManyTimesShouldWeAddThisInTheRandomDraw = 1;
        public bool isUnlockable;
        public GameMode thisMode = GameMode.Standard;
        public string unlockTag = "";

        private GameObject? _configurationObject;
        private Func<GameObject>? _buildConfigurationObject;

        /// <summary>The world's template (its tower). One given by <see cref="buildConfigurationObject"/> is built at its first read.</summary>
        public GameObject? configurationObject
        {
            get
            {
                if (_configurationObject == null && _buildConfigurationObject is { } build)
                {
                    _buildConfigurationObject = null;
                    _configurationObject = build();
                }
                return _configurationObject;
            }
            set
            {
                _configurationObject = value;
                _buildConfigurationObject = null;
            }
        }

        /// <summary>
        /// Builds <see cref="configurationObject"/> when it is first read instead of now: a tower of
        /// thousands of tiles takes a good part of a launch, and a match needs only the one drawn.
        /// </summary>
        public Func<GameObject>? buildConfigurationObject
        {
            set
            {
                _buildConfigurationObject = value;
                _configurationObject = null;
            }
        }
    }

    /// <summary>Seconds between two coin haptic ticks.</summary>
    public const float CoinVibeIntervalSeconds = 0.025f;
    public const float FirstEntranceDelaySeconds = 0.2f;
    public const float EntranceStepMinSeconds = 0.1f;
    public const float EntranceStepMaxSeconds = 0.25f;

    public List<PowerupInformation> allPowerups = new();
    public List<WorldConfiguration> allWorldConfigs = new();
    public List<ColorScheme> allColorSchemes = new();
    public List<ColorSet> allSnakeColorSets = new();
    public GameObject? bombTagObject;
    public Transform? presentPosition;
    public GameObject? presentParentObject;
    public string[] worldSetups = Array.Empty<string>();
    public GameObject? downArrow;

    private List<SkinDetails> _allPlayerMaterials = new();
    /// <summary>What the player wore when last seen, so that a skin taken off returns to the draw.</summary>
    private SkinDetails? _playersSkin;
    private float _coinVibeTimer;

    /// <summary>The world drawn for this match (set by world creation).</summary>
    public WorldConfiguration? level { get; internal set; }

    public GameState CurrentGameState { get; private set; } = GameState.Pregame;

    /// <summary>Fired after every accepted state change, inside SetGameState.</summary>
    public event GameStateCallback? GameStateChanaged;

    /// <summary>Fired when the staggered entrance of the opponents is over.</summary>
    public event VoidCallback? AllPlayersLoaded;

    public static GameManager? Instance => Singleton.Get<GameManager>();
    /// <summary>The instance for a caller that cannot work without it (see <see cref="Singleton.Require{T}"/>).</summary>
    public static GameManager? Require(object caller) => Singleton.Require<GameManager>(caller);

    private sealed class ClassWide
    {
        public int Level = 1;
        public string? ForcedWorldTag;
    }

    /// <summary>The number of the match about to be played (1 for the first ever); set from "Level" at every scene start.</summary>
    public static int Level
    {
        get => GameHost.Current.State<ClassWide>().Level;
        set => GameHost.Current.State<ClassWide>().Level = value;
    }

    /// <summary>The rating prompt was asked for before the HUD existed; the HUD shows it when it starts.</summary>
    public bool RatingPromptPending { get; internal set; }

    /// <summary>The opponents' skins left to draw in this scene (entry 0 is never drawn).</summary>
    public IReadOnlyList<SkinDetails> PlayerMaterials => _allPlayerMaterials;

    protected override void Awake()
    {
        Host.Time.targetFrameRate = 60;
        Singleton.TryRegister(this, Singleton.Duplicate.Error);
    }

    protected override void OnDestroy() => Singleton.Release(this);

    protected override void Start()
    {
        // 1. Unlocked powerups become run-time copies the arena builder may consume.
        var unlocked = new List<PowerupInformation>();
        foreach (var p in allPowerups)
            if (PrefKeys.Unlock(p.tag).Get() == 1) unlocked.Add(p.Copy());
        allPowerups = unlocked;

        // 2. Opponent skins: below the first rank only cheap ones.
        RebuildPlayerMaterials();

        // 3. The number of this match.
        Level = PrefKeys.Level.Get();

        // 4. A new environment every five matches, cycling.
        if (worldSetups.Length > 0)
            SceneLoadManager.Require(this)?.LoadEnvironment(worldSetups[(Level / 5) % worldSetups.Length]);

        // 5. The rating prompt, once, from the third match on.
        if (Level > 2 && PrefKeys.AskedForRating.Get() == 0)
        {
            // The HUD lives in the UI scene, which may still be loading: it picks the request up when it starts.
            if (InGameUIManager.Instance is { } hud) hud.ActivateAndroidPopup();
            else RatingPromptPending = true;
            PrefKeys.AskedForRating.Set(1);
        }
    }

    private void RebuildPlayerMaterials()
    {
        _allPlayerMaterials = new List<SkinDetails>();
        _playersSkin ??= ReturnPlayersSkin();
        var skins = SkinManager.Instance?.allSkins; // dressing is cosmetic: scenes without a wardrobe dress nobody
        if (skins == null) return;
        for (int i = 1; i < skins.Count; i++)
            if (MayBeDrawn(skins[i]) && !IsPlayersSkin(skins[i])) _allPlayerMaterials.Add(skins[i]);
    }

    /// <summary>Opponents wear any skin but the first; below the first rank only cheap ones.</summary>
    private static bool MayBeDrawn(SkinDetails skin)
    {
        var skins = SkinManager.Instance?.allSkins;
        if (skins == null || skins.Count == 0 || skins[0].tag == skin.tag) return false;
        int rank = RankManager.Instance?.RankOn ?? 0;
        return rank > 0 || skin.cost < 200;
    }

    protected override void Update()
    {
        if (_coinVibeTimer > 0f) _coinVibeTimer -= Time.deltaTime;

        if (CurrentGameState != GameState.Pregame) return;
        // While a load screen is up nothing may start: in the first frames the UI scene, whose
        // event system would see the load screen under the pointer, is not there yet, nor is the world.
        if (LoadScreenControl.IsUp) return;
        if (!StartKeyPressed() && (IsPointerOverUIObject() || !Input.GetMouseButtonDown(0))) return;
        foreach (var stopper in Host.Scenes.FindObjectsOfType<IStopsStart>())
            if (stopper.IsItemStoppingStart()) return;
        Host.Haptics.Selection();
        SetGameState(GameState.GameStarting);
    }

    /// <summary>Enter, Space or the gamepad's confirm button, when no focused control took it.</summary>
    private static bool StartKeyPressed()
    {
        var input = GameHost.Current.Input;
        bool pressed = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.FaceDown);
        return pressed && EventSystem.current is not { keyboardUsed: true };
    }

    /// <summary>Requests a state change; the only writer of <see cref="CurrentGameState"/>.</summary>
    public void SetGameState(GameState state)
    {
        if (state == CurrentGameState) return;
        if (CurrentGameState == GameState.GDPR && state != GameState.Pregame) return;
        CurrentGameState = state;

        switch (state)
        {
            case GameState.GameStarting:
                StartEntrance();
                break;
            case GameState.Ingame:
                AnalyticsEventManager.StartLevel(Level);
                break;
            case GameState.Failure:
            {
                RecordMatchEnd();
                var player = FindPlayerCharacter();
                AnalyticsEventManager.FailLevel(Level, player?.Score ?? 0, player?.Place ?? 1);
                break;
            }
            case GameState.Success:
            {
                RecordMatchEnd();
                AnalyticsEventManager.WinLevel(Level, FindPlayerCharacter()?.Score ?? 0);
                break;
            }
        }

        // Each subscriber on its own: one that throws never keeps the end screen or the camera from hearing it.
        Callbacks.InvokeEach(GameStateChanaged, h => h(state), nameof(GameStateChanaged));
    }

    private static CharacterControl? FindPlayerCharacter() => AllCharacterManager.Instance?.PlayerCharacter;

    private void StartEntrance()
    {
        var waiting = new List<CharacterControl>();
        var roster = AllCharacterManager.Instance;
        if (roster != null)
            foreach (var c in roster.allCharactersConstant)
                if (c.IsAlive() && !c.isPlayer) waiting.Add(c);

        float t = FirstEntranceDelaySeconds;
        while (waiting.Count > 0)
        {
            int i = Rng.Range(0, waiting.Count);
            waiting[i].DelayEntrance(t);
            waiting.RemoveAt(i);
            t += Rng.Range(EntranceStepMinSeconds, EntranceStepMaxSeconds);
        }
        StartCoroutine(DelayStartGame(t));
    }

    private IEnumerator DelayStartGame(float t)
    {
        yield return Wait.Seconds(t);
        Callbacks.InvokeEach(AllPlayersLoaded, h => h(), nameof(AllPlayersLoaded));
    }

    /// <summary>
    /// The payout this match's end saved as pending, and whether it used up a bonus; none before the
    /// match has ended. The end screen shows and pays it.
    /// </summary>
    public (MatchPayout Payout, bool WithBonus)? EndedMatchPayout { get; private set; }

    /// <summary>
    /// "Plays_" + mode, "LastPlayedLevel" and "Level", in this order, then the player's performance
    /// history, the all-time records and the payout earned, left pending until collected: all stored
    /// in one transaction, so a game killed at any moment has either the whole match or none of it.
    /// </summary>
    private void RecordMatchEnd()
    {
        using (Host.Prefs.BeginBatch())
        {
            var mode = level?.thisMode ?? GameMode.Standard;
            PrefKeys.Plays(mode).AddSaturating(1);
            PrefKeys.LastPlayedLevel.Set(level?.tag ?? "");
            PrefKeys.Level.Set(PrefKeys.Level.Saturate((long)Level + 1));

            var player = FindPlayerCharacter();
            player?.ConcludeRun();
            if (AllCharacterManager.Instance is { } roster)
                foreach (var c in roster.allCharactersConstant)
                    if (c) c.SaveRecords();
            if (EndedMatchPayout == null)
            {
                var payout = PendingPayout.Stage(player?.Place ?? 0, player?.Score ?? 0, out bool withBonus);
                EndedMatchPayout = (payout, withBonus);
            }
        }
        // A store that could not write during the match tries again now.
        Host.Prefs.Flush();
    }

    public static int ReturnNumberOfPlaysForGameMode(GameMode mode) => PrefKeys.Plays(mode).Get();

    public static void SetNumberOfPlaysForGameMode(GameMode mode, int num) => PrefKeys.Plays(mode).Set(num);

    /// <summary>An opponent skin from [1, count); removed when asked so no two opponents match.</summary>
    public SkinDetails? ReturnRandomPlayerMaterial(bool doRemoveFromList)
    {
        if (_allPlayerMaterials.Count < 2)
        {
            // More opponents than drawable skins: start the list afresh (repeats are then allowed).
            RebuildPlayerMaterials();
            if (_allPlayerMaterials.Count < 2) return null;
        }
        int index = Rng.Range(1, _allPlayerMaterials.Count);
        var skin = _allPlayerMaterials[index];
        if (IsPlayersSkin(skin))
        {
            // The player's own look is never handed to an opponent: it leaves this scene's list and the draw is repeated.
            _allPlayerMaterials.RemoveAt(index);
            return ReturnRandomPlayerMaterial(doRemoveFromList);
        }
        if (doRemoveFromList) _allPlayerMaterials.RemoveAt(index);
        return skin;
    }

    /// <summary>The skin the player wears now (before the player's character has dressed: the active one).</summary>
    public static SkinDetails? ReturnPlayersSkin()
        => AllCharacterManager.Instance?.ReturnPlayerCharacter()?.skinManager?.thisSkin ?? SkinManager.Instance?.ReturnActiveSkinDetails();

    private static bool IsPlayersSkin(SkinDetails skin) => ReturnPlayersSkin() is { } mine && mine.tag == skin.tag;

    /// <summary>The player put on a skin an opponent wears (in the store): that opponent changes into a fresh one from the draw.</summary>
    public void RedressOpponentsWearing(SkinDetails skin)
    {
        var previous = _playersSkin;
        _playersSkin = skin;
        var roster = AllCharacterManager.Instance;
        if (roster == null) return;
        // The skin the player took off may be drawn again (if opponents may wear it at all), so the draw never runs short.
        if (previous != null && previous.tag != skin.tag && MayBeDrawn(previous)
            && !_allPlayerMaterials.Exists(s => s.tag == previous.tag)
            && !roster.allCharactersConstant.Any(c => !c.isPlayer && c.skinManager?.thisSkin?.tag == previous.tag))
            _allPlayerMaterials.Add(previous);
        foreach (var c in roster.allCharactersConstant)
        {
            if (c.isPlayer || c.skinManager?.thisSkin is not { } worn || worn.tag != skin.tag) continue;
            var fresh = ReturnRandomPlayerMaterial(true);
            if (fresh == null) continue;
            c.UpdatePlayerMaterial(fresh);
            if (fresh.playerMat is { } mat) c.characterUIColor = mat.GetColor(Material.BaseColorProperty);
        }
    }

    /// <summary>Any hat of the catalogue, uniformly.</summary>
    public HatDetails? ReturnRandomPlayerHat()
    {
        var hats = SkinManager.Instance?.allHats; // cosmetic, as above
        if (hats == null || hats.Count == 0) return null;
        return hats[Rng.Range(0, hats.Count)];
    }

    /// <summary>The colour scheme of this match: allColorSchemes[floor(Level / 2) mod count].</summary>
    public ColorScheme? ReturnColorScheme()
        => allColorSchemes.Count == 0 ? null : allColorSchemes[(int)MathF.Floor(Level * 0.5f) % allColorSchemes.Count];

    /// <summary>A light haptic tick at most every 25 ms, however many coins arrive.</summary>
    public void TryVibeCoin()
    {
        if (_coinVibeTimer > 0f) return;
        _coinVibeTimer = CoinVibeIntervalSeconds;
        Host.Haptics.LightImpact();
    }

    /// <summary>Whether the pointer (the mouse on the desktop, touch 0 on a phone) is over any UI element.</summary>
    public static bool IsPointerOverUIObject()
    {
        var host = GameHost.Current;
        Vector2 pos;
        if (host.Input.isMobilePlatform) pos = host.Input.touchCount > 0 ? host.Input.GetTouch(0).position : Vector2.Zero;
        else pos = host.Input.mousePosition;
        return UIRaycast.IsOverAny(pos);
    }
}
