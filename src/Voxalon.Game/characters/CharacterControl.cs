using System.Collections;
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Core;
using Voxalon.Game.Effects;
using Voxalon.Game.Progression;
using Voxalon.Game.Store;

namespace Voxalon.Game.Characters;

/// <summary>
/// The component every character of a match carries, the player's and each opponent's: its life
/// (alive, eliminated, winner), score and size, match statistics, placing, the tower layer it is
/// in, stun and jetpack, and the events through which the HUD, the roster, the camera and the bomb
/// follow it. Elimination and victory are <see cref="Kill(WorldBoundsControl?)"/> and <see cref="Win"/>.
/// </summary>
public class CharacterControl : Behaviour
{
    public delegate void CharacterCallback(CharacterControl character);

    // Animator parameters and states of the character templates.
    public const string ActiveTrigger = "Active";
    public const string JumpTrigger = CharacterMovementHandler.JumpTrigger;
    public const string PregameIdleBool = "PregameIdle";
    public const string SuccessBool = "Success";
    public const string EntranceState = "Entrance";
    public const int EntranceLayer = 1;

    public const string StunPoolTag = "Stun";
    public const string WaterSplashPoolTag = "WaterSplash";
    public const string KillLogMessage = "Kill";

    /// <summary>
    /// Size is the score divided by this, rounded down, and each size adds a quarter of the base
    /// scale: 250 points give Size 2 and a target scale of 1.5.
    /// </summary>
    public const int PointsPerSize = 100;
    public const float ScalePerSize = 0.25f;
    public const float ScaleSpringStiffness = 20f;
    public const float ScaleSpringDamping = 8f;
    public const float ScaleSpringTolerance = 0.00001f;
    public const float FacingTurnRate = 8f;
    public const float EndTargetGlideRate = 2f;
    public const float EndTargetArrivalDistance = 0.05f;
    public const int KillPoints = 25;
    public const int WinPoints = 50;
    public const float StunKillCreditSeconds = 3f;
    /// <summary>
    /// The chance in percent is the base plus 5 per rank, so an opponent at rank 3 gets a hat in 30
    /// of 100 draws. At rank 0 Start gives none, whatever the base.
    /// </summary>
    public const int HatChanceBase = 15;
    public const int HatChancePerRank = 5;
    public const float HapticIntervalSeconds = 0.05f;
    public const float DeathTorque = 5f;
    public const float WinDetectorRadius = 5f;
    public const float SplashHeight = 0.05f;

    // Floating on the world bounds after elimination.
    public const float FloatDepth = 0.25f;
    public const float FloatCorrection = 0.98f;
    public const float FloatBobForce = 4f;
    public const float FloatBobFrequency = 4f;
    public const float FloatVelocityDamping = 0.05f;
    public const float FloatHorizontalDrag = 0.8f;
    public const float FloatRiseLimit = 0.1f;

    // Jetpack flight.
    public const float JetpackHoverHeight = 2f;
    public const float JetpackThrust = 14f;
    public const float JetpackMaxFallSpeed = 5f;
    public const float JetpackFlickerSeconds = 2f;
    public const float JetpackFlickerOffset = 0.2f;

    /// <summary>How many matches "Performance" remembers.</summary>
    public const int PerformanceHistoryLength = PerformanceHistory.Length;

    // ---- wiring (the character template) ----
    public MovementController? movementController;
    public CharacterMovementHandler? characterMovementHandler;
    public Rigidbody? rb;
    [Authored] internal Animator? anim;
    public GFXSkinManager? skinManager;
    [Authored] internal MeshRenderer? bodyRenderer;
    public MeshRenderer? faceRenderer;
    public Material? deadFaceMaterial;
    [Authored] internal GameObject? successTileObject;
    [Authored] internal Transform? stunPosition;
    public ParticleSystem? sizeUpSystem;
    [Authored] internal ParticleSystem? jetpackSystem;

    // ---- state ----
    [NotCopied] public bool isPlayer;
    [NotCopied] public Color characterUIColor;
    /// <summary>The powerup this character collected last (set before its powerup count changes).</summary>
    [NotCopied] public Powerups.Powerup? lastCollectedPowerup;
    public GameMode gameMode = GameMode.Standard;
    [NotCopied] public bool isAlive = true;
    [NotCopied] public bool faceCamera;
    [NotCopied] public WorldTileGroupManager? currentWorldTileGroup;
    [NotCopied] public WorldTileGroupManager? lastHitGroupManager;
    [NotCopied] public int Size;
    private readonly List<CharacterControl> _kills = new();
    /// <summary>Characters eliminated while this one was their last pusher, in order.</summary>
    public IReadOnlyList<CharacterControl> Kills => _kills;

    private bool _gameplayActive;
    // The run's performance is in the history; a run adds one value however it ends.
    private bool _runConcluded;
    private Transform? _endTarget;
    private Vector3 _targetScale = Vector3.One;
    private float _scaleUpSpeed;
    private float _stunTimer;
    private GameObject? _stunObject;
    private float _jetpackTimer;
    private int _numVibe;

    public bool hasWon { get; private set; }
    /// <summary>The world bounds that eliminated the character; while set, the body floats on them.</summary>
    public WorldBoundsControl? deadBounds { get; private set; }
    /// <summary>Points of this match.</summary>
    public int Score { get; private set; }
    /// <summary>Final placing: 1 for the winner; on elimination, the characters still in the match then, itself included.</summary>
    public int Place { get; internal set; }
    public int Tiles { get; private set; }
    public int Pushes { get; private set; }
    public int Powerups { get; private set; }
    public bool jetpackActive { get; private set; }
    public WorldTileGroupManager? jetpackWorldTileManager { get; private set; }
    /// <summary>The jetpack flame is showing (it flickers during the last two seconds).</summary>
    public bool jetpackEmitting { get; private set; }
    public bool GameplayActive => _gameplayActive;
    public bool IsStunned => _stunTimer > 0f;
    public float StunTimeLeft => _stunTimer;
    public float JetpackTimeLeft => _jetpackTimer;
    public Vector3 TargetScale => _targetScale;
    public Transform? EndTarget => _endTarget;
    public GameObject? StunObject => _stunObject;
    public MeshRenderer? BodyRenderer => bodyRenderer;
    public Animator? Anim => anim;

    public event CharacterCallback? CharacterKilled;
    public event CharacterCallback? CharacterWon;
    public event CharacterCallback? CharacterScoreChanged;
    /// <summary>Raised when <see cref="Size"/> changes, before the new size is stored.</summary>
    public event CharacterCallback? CharacterSizedUp;
    public event CharacterCallback? CharacterTileScoreChanged;
    public event CharacterCallback? CharacterKillScoreChanged;
    public event CharacterCallback? CharacterPowerupScoreChanged;
    public event CharacterCallback? CharacterPushScoreChanged;

    protected override void Start()
    {
        _targetScale = Vector3.One + Vector3.One * Size * ScalePerSize;
        isPlayer = movementController is PlayerController;

        var skins = SkinManager.Instance; // dressing is cosmetic: scenes without a wardrobe leave characters plain
        if (isPlayer)
        {
            if (skinManager != null && skins != null)
            {
                skinManager.UpdatePlayerMaterial(skins.ReturnActiveSkinDetails());
                skinManager.UpdateHat(skins.ReturnActiveHatDetails());
                skinManager.SkinUpdated += Player_SkinUpdated;
            }
            anim?.SetTrigger(ActiveTrigger);
            anim?.Play(EntranceState, EntranceLayer, 1f);
            StartCoroutine(HapticLoop());
        }
        else
        {
            var gm = GameManager.Instance; // cosmetic, as above
            var skin = gm?.ReturnRandomPlayerMaterial(true);
            if (skin != null) skinManager?.UpdatePlayerMaterial(skin);
            int r = Rng.Range(0, 100);
            int rank = RankManager.Instance?.RankOn ?? 0;
            if (rank > 0 && r < rank * HatChancePerRank + HatChanceBase)
            {
                var hat = gm?.ReturnRandomPlayerHat();
                if (hat != null) skinManager?.UpdateHat(hat);
            }
        }

        var mat = bodyRenderer?.sharedMaterial;
        if (mat != null) characterUIColor = mat.GetColor(Material.BaseColorProperty);

        AllCharacterManager.Instance?.AddToCharacterList(this);
        anim?.SetBool(PregameIdleBool, true);
        var detector = characterMovementHandler?.characterCollider;
        if (detector != null) detector.TileDropped += OnDetectorTileDropped;
        if (rb != null) rb.constraints = RigidbodyConstraints.FreezeAll;
    }

    protected override void OnDestroy()
    {
        var detector = characterMovementHandler?.characterCollider;
        if (detector != null) detector.TileDropped -= OnDetectorTileDropped;
        if (skinManager != null) skinManager.SkinUpdated -= Player_SkinUpdated;
        SaveRecords();
    }

    /// <summary>
    /// Raises the all-time records to this character's counts: at the match's end (saved with it) and
    /// again when the scene ends, for what the characters still did after the end.
    /// </summary>
    public void SaveRecords()
    {
        // All-time records of the game, not the player's own: opponents' feats raise them too.
        if (PrefKeys.BumpRecord.Get() < Pushes) PrefKeys.BumpRecord.Set(Pushes);
        if (PrefKeys.KillRecord.Get() < Kills.Count) PrefKeys.KillRecord.Set(Kills.Count);
        if (PrefKeys.TileRecord.Get() < Tiles) PrefKeys.TileRecord.Set(Tiles);
    }

    // ---- every frame ----

    protected override void Update()
    {
        float dt = Time.deltaTime;

        // Growth spring: frame-rate dependent on purpose (its step is not scaled by the frame time).
        var scale = transform.localScale;
        if ((scale - _targetScale).Length() >= ScaleSpringTolerance)
        {
            _scaleUpSpeed += (_targetScale.X - scale.X) * dt * ScaleSpringStiffness;
            transform.localScale = scale + Vector3.One * _scaleUpSpeed;
            _scaleUpSpeed *= 1f - ScaleSpringDamping * dt;
        }

        // On the start screen the player's character greets the camera; from the tap on it faces the arena.
        bool onStartScreen = isPlayer && GameManager.Instance is { CurrentGameState: GameManager.GameState.Pregame };
        if (faceCamera || onStartScreen)
        {
            var cam = Camera.main;
            if (cam != null)
            {
                var to = cam.transform.position - transform.position;
                TurnTowards(new Vector3(to.X, 0f, to.Z), dt);
            }
        }
        else if (!_gameplayActive && isPlayer) TurnTowards(Vector3.UnitZ, dt);

        if (!hasWon)
        {
            if (_stunTimer > 0f)
            {
                _stunTimer -= dt;
                if (_stunTimer <= 0f)
                {
                    _stunTimer = 0f;
                    if (characterMovementHandler != null) characterMovementHandler.CanMove = true;
                    if (_stunObject != null && _stunObject) _stunObject.SetActive(false);
                }
            }
        }
        else if (_endTarget != null)
        {
            transform.position = Mathv.Lerp(transform.position, _endTarget.position, Mathv.Clamp01(EndTargetGlideRate * dt));
            if (isPlayer && Vector3.Distance(transform.position, _endTarget.position) < EndTargetArrivalDistance)
            {
                _endTarget = null;
                EndPlayersMatch(GameManager.GameState.Success);
            }
        }

        var tower = WorldTileTowerGroupManager.Instance;
        if (tower != null) currentWorldTileGroup = tower.ReturnTileGroupForPosition(transform.position.Y, currentWorldTileGroup);
    }

    /// <summary>
    /// Turns by at most 8 radians per second, 0.16 in a frame of 0.02 s. A target of almost no
    /// length is ignored, and the result is flattened so that the character stays upright.
    /// </summary>
    private void TurnTowards(Vector3 target, float dt)
    {
        if (target.LengthSquared() < 1e-10f) return;
        var f = Mathv.RotateTowards(transform.forward, target, FacingTurnRate * dt, FacingTurnRate * dt);
        var flat = new Vector3(f.X, 0f, f.Z);
        if (flat.LengthSquared() > 1e-10f) transform.rotation = Mathv.LookRotation(flat);
    }

    // ---- every physics step ----

    protected override void FixedUpdate()
    {
        if (rb == null) return;
        if (deadBounds != null && deadBounds) Float(deadBounds);
        else if (_heldByBounds != null && _heldByBounds && isAlive)
        {
            // Without this it fell on for ever and, the player, kept the match from ending.
            Float(_heldByBounds);
            if (WorldTileTowerGroupManager.Instance is not { successPositions.Count: > 0 }) Kill(_heldByBounds);
        }
        if (jetpackActive) Fly();
    }

    private void Float(WorldBoundsControl bounds)
    {
        float h = bounds.transform.position.Y;
        float y = rb!.position.Y;
        var v = rb.velocity;
        // Upward push only, towards 0.25 above the bounds: with the bounds at 0 and the body at
        // -0.5 it is 0.75 * 0.98 = 0.735. Above that level d is not positive and nothing is added.
        float d = (h + FloatDepth - y) * FloatCorrection;
        if (d > 0f) rb.AddForce(new Vector3(0f, d, 0f), ForceMode.VelocityChange);
        rb.AddForce(new Vector3(0f, FloatBobForce * MathF.Sin(FloatBobFrequency * Time.time), 0f), ForceMode.Force);
        // Uses the velocity read at the top of the method, so the damping takes 5 percent of the
        // speed the step began with.
        rb.AddForce(-FloatVelocityDamping * v, ForceMode.VelocityChange);
        rb.AddForce(new Vector3(-FloatHorizontalDrag * v.X, 0f, -FloatHorizontalDrag * v.Z), ForceMode.Force);
        var now = rb.velocity;
        // Reads the velocity again and cancels any rise once the body is more than 0.1 above the
        // bounds, which keeps the pushes from throwing it out of the water.
        if (now.Y > 0f && y > h + FloatRiseLimit) rb.AddForce(new Vector3(0f, -now.Y, 0f), ForceMode.VelocityChange);
    }

    private void Fly()
    {
        _jetpackTimer -= Time.fixedDeltaTime;
        if (_jetpackTimer <= 0f)
        {
            FlameOff();
            jetpackActive = false;
            return;
        }
        if (_jetpackTimer < JetpackFlickerSeconds)
        {
            bool show = FlameShowsAt(_jetpackTimer);
            if (show && !jetpackEmitting) FlameOn();
            else if (!show && jetpackEmitting) FlameOff();
        }

        float layerHeight = jetpackWorldTileManager != null ? jetpackWorldTileManager.transform.position.Y : rb!.position.Y - JetpackHoverHeight;
        float y = rb!.position.Y;
        float vy = rb.velocity.Y;
        float hover = layerHeight + JetpackHoverHeight;
        float dir = hover > y ? 1f : hover < y ? -1f : 0f;
        float extra = vy < 0f ? -vy : 0f;
        if (vy < -JetpackMaxFallSpeed) rb.AddForce(new Vector3(0f, -JetpackMaxFallSpeed - vy, 0f), ForceMode.VelocityChange);
        float g = Host.Physics.gravity.Y;
        rb.AddForce(new Vector3(0f, dir * (extra + JetpackThrust - g), 0f), ForceMode.Acceleration);
        vy = rb.velocity.Y;
        if (vy <= 0f) rb.AddForce(new Vector3(0f, -vy, 0f), ForceMode.Acceleration);
    }

    /// <summary>During the last two seconds the flame shows while the fraction of the time left is above 0.3.</summary>
    public static bool FlameShowsAt(float timeLeft)
    {
        // At 1.5 s left, 0.5 + 0.2 rounds to 1 and the flame shows; at 1.25 s, 0.45 rounds to 0
        // and it is off. Each of the two last seconds therefore starts lit and ends dark.
        double frac = timeLeft - Math.Floor(timeLeft);
        return Math.Round(frac + JetpackFlickerOffset) == 1.0;
    }

    private void FlameOn()
    {
        jetpackSystem?.Play();
        // Kept apart from the particle system so that Fly switches the flame only on a change,
        // even when no system is wired.
        jetpackEmitting = true;
    }

    private void FlameOff()
    {
        jetpackSystem?.Stop();
        jetpackEmitting = false;
    }

    // ---- operations ----

    public void UpdatePlayerMaterial(SkinDetails details) => skinManager?.UpdatePlayerMaterial(details);

    /// <summary>No opponent may look like the player: one wearing the skin the player just put on changes.</summary>
    private void Player_SkinUpdated(SkinDetails skin) => GameManager.Instance?.RedressOpponentsWearing(skin);

    public void UpdateHat(HatDetails details) => skinManager?.UpdateHat(details);

    /// <summary>After <paramref name="timer"/> seconds the entrance animation starts (trigger "Active").</summary>
    public void DelayEntrance(float timer) => StartCoroutine(DelayEntranceRoutine(timer));

    private IEnumerator DelayEntranceRoutine(float timer)
    {
        yield return Wait.Seconds(timer);
        anim?.SetTrigger(ActiveTrigger);
    }

    /// <summary>Lets the character move: steering and movement handler on, the tile under it drops, the body free to move.</summary>
    public void ActivateGameplay()
    {
        anim?.SetBool(PregameIdleBool, false);
        anim?.SetTrigger(JumpTrigger);
        if (movementController != null) movementController.enabled = true;
        if (characterMovementHandler != null)
        {
            characterMovementHandler.enabled = true;
            characterMovementHandler.characterCollider?.ActivateOneShot();
        }
        _gameplayActive = true;
        if (rb != null) rb.constraints = RigidbodyConstraints.FreezeRotation;
    }

    private void OnDetectorTileDropped(WorldTileControl tile)
    {
        IncrementScore(tile.Score, true);
        lastHitGroupManager = tile.parentGroupManager;
        if (isPlayer) _numVibe++;
    }

    private IEnumerator HapticLoop()
    {
        while (true)
        {
            if (_numVibe > 0)
            {
                Host.Haptics.LightImpact();
                _numVibe--;
                yield return Wait.Seconds(HapticIntervalSeconds);
            }
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Adds points, optionally counts a dropped tile, and grows the character every 100 points.</summary>
    public void IncrementScore(int amount, bool incrementTileScore)
    {
        if (incrementTileScore)
        {
            Tiles++;
            CharacterTileScoreChanged?.Invoke(this);
        }
        Score += amount;
        int n = (int)MathF.Floor(Score / (float)PointsPerSize);
        if (n != Size)
        {
            CharacterSizedUp?.Invoke(this);
            Size = n;
            if (isPlayer) Host.Haptics.MediumImpact();
            sizeUpSystem?.Play();
            _targetScale = Vector3.One * (1f + ScalePerSize * Size);
        }
        OnCharacterScoreChanged();
    }

    /// <summary>Credits an elimination to this character: 25 points and one more entry in <see cref="Kills"/>.</summary>
    public void IncrementKillScore(CharacterControl characterKilled)
    {
        _kills.Add(characterKilled);
        IncrementScore(KillPoints, false);
        CharacterKillScoreChanged?.Invoke(this);
    }

    public void IncrementPushes()
    {
        Pushes++;
        CharacterPushScoreChanged?.Invoke(this);
    }

    public void IncrementPowerupScore()
    {
        Powerups++;
        CharacterPowerupScoreChanged?.Invoke(this);
    }

    /// <summary>Stuns the character for <paramref name="time"/> seconds unless a stun is running; true if it did.</summary>
    public bool Stun(float time, CharacterControl? characterResponsible)
    {
        if (_stunTimer > 0f) return false;
        var handler = characterMovementHandler;
        if (handler != null)
        {
            handler.lastCharacterThatPushedUs = characterResponsible;
            handler.lastPushTimer = StunKillCreditSeconds;
        }
        var anchor = stunPosition != null ? stunPosition : transform;
        _stunObject = ResourceManager.Require(this)?.SpawnFromPool(StunPoolTag, anchor.position);
        if (_stunObject != null)
        {
            _stunObject.transform.SetParent(anchor, worldPositionStays: false);
            _stunObject.transform.localPosition = Vector3.Zero;
            _stunObject.transform.localRotation = Quaternion.Identity;
        }
        if (handler != null) handler.CanMove = false;
        _stunTimer = time;
        if (rb != null) rb.AddForce(-rb.velocity, ForceMode.VelocityChange);
        if (isPlayer) Host.Haptics.MediumImpact();
        return true;
    }

    /// <summary>Starts (or restarts) the jetpack flight above <paramref name="manager"/>.</summary>
    public void ActivateJetpack(float timer, WorldTileGroupManager manager)
    {
        FlameOn();
        jetpackWorldTileManager = manager;
        _jetpackTimer = timer;
        jetpackActive = true;
    }

    protected virtual void OnCharacterKilled() => CharacterKilled?.Invoke(this);

    protected virtual void OnCharacterScoreChanged() => CharacterScoreChanged?.Invoke(this);

    /// <summary>
    /// Eliminates the character; it then floats on <paramref name="worldBoundsControl"/> if given.
    /// In HiddenDoor nobody is eliminated while places at the goal remain.
    /// </summary>
    public void Kill(WorldBoundsControl? worldBoundsControl)
    {
        if (!isAlive || hasWon) return;
        var tower = WorldTileTowerGroupManager.Instance;
        if (gameMode == GameMode.HiddenDoor && tower != null && tower.successPositions.Count > 0)
        {
            // The zone reports a character once: it floats there and is out when the last place goes.
            if (worldBoundsControl != null) _heldByBounds = worldBoundsControl;
            return;
        }
        _heldByBounds = null;
        Eliminate(worldBoundsControl);
    }

    /// <summary>The zone a character fell into while places at the goal remained (HiddenDoor), or null.</summary>
    private WorldBoundsControl? _heldByBounds;

    /// <summary>
    /// The player leaves the match: eliminated at the current place in every mode (the HiddenDoor
    /// rule keeps falling characters in play, not one who walks away) and hidden like the bomb's victims.
    /// </summary>
    public void Forfeit()
    {
        if (!isAlive || hasWon) return;
        Eliminate(null);
        var t = transform;
        for (int i = 0; i < t.childCount; i++) DeactivateTree(t.GetChild(i).gameObject);
    }

    private void Eliminate(WorldBoundsControl? worldBoundsControl)
    {

        if (worldBoundsControl != null)
        {
            var p = transform.position;
            ResourceManager.Instance?.SpawnFromPool(WaterSplashPoolTag, new Vector3(p.X, worldBoundsControl.transform.position.Y + SplashHeight, p.Z)); // the splash is decorative: bounds also work in scenes without pools
            deadBounds = worldBoundsControl;
        }

        if (movementController != null) movementController.enabled = false;
        if (characterMovementHandler != null) characterMovementHandler.enabled = false;
        if (rb != null)
        {
            rb.constraints = RigidbodyConstraints.None;
            rb.collisionDetectionMode = CollisionDetectionMode.Discrete;
            var axis = Mathv.NormalizedOrZero(Rng.insideUnitSphere);
            rb.AddTorque(axis * DeathTorque);
        }

        isAlive = false;
        if (faceRenderer != null && deadFaceMaterial != null) faceRenderer.sharedMaterial = deadFaceMaterial;

        var roster = AllCharacterManager.Instance;
        Place = roster != null ? roster.allCharacters.Count : 1;

        // Credited before CharacterKilled, so its subscribers (and a winner declared inside it) see the kill.
        var pusher = characterMovementHandler?.lastCharacterThatPushedUs;
        if (pusher != null && pusher)
        {
            pusher.IncrementKillScore(this);
            Debug.Log(KillLogMessage);
        }

        OnCharacterKilled();

        if (isPlayer) EndPlayersMatch(GameManager.GameState.Failure);
    }

    /// <summary>Eliminates the character without floating (the bomb) and hides everything below its object.</summary>
    public void Kill()
    {
        Kill(null);
        var t = transform;
        // Only the descendants are hidden; the character's own object stays active.
        for (int i = 0; i < t.childCount; i++) DeactivateTree(t.GetChild(i).gameObject);
    }

    private static void DeactivateTree(GameObject go)
    {
        // Goes down to the leaves first, so each object's own active flag is cleared and
        // reactivating a parent alone would not bring its children back.
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) DeactivateTree(t.GetChild(i).gameObject);
        go.SetActive(false);
    }

    /// <summary>Declares the character a winner: 50 points, every tile within 5 units drops for it, and the match ends by mode.</summary>
    public void Win()
    {
        // Winning is final: a second call (the finish line and the roster both) would pay twice.
        if (hasWon || !isAlive) return;
        IncrementScore(WinPoints, false);
        CharacterWon?.Invoke(this);
        if (rb != null) rb.collisionDetectionMode = CollisionDetectionMode.Discrete;

        var detector = characterMovementHandler?.characterCollider;
        if (detector != null)
        {
            if (detector.sphereCollider != null) detector.sphereCollider.radius = WinDetectorRadius;
            detector.SetPosition(transform.position);
        }

        if (rb != null) rb.isKinematic = true;
        if (successTileObject != null && transform.childCount > 0) GameObject.Instantiate(successTileObject, transform.GetChild(0));
        if (movementController != null) movementController.enabled = false;
        if (characterMovementHandler != null) characterMovementHandler.enabled = false;

        anim?.SetBool(SuccessBool, true);
        faceCamera = true;
        hasWon = true;

        switch (gameMode)
        {
            case GameMode.HiddenDoor:
            {
                var tower = WorldTileTowerGroupManager.Instance;
                int place = Place;
                _endTarget = tower?.ReturnSuccessPosition(ref place);
                Place = tower != null ? place : 1;
                // The player's run is concluded when it reaches its place, with the match's end.
                break;
            }
            default:
                // Snake included: otherwise a player left alone in a Snake match would wait for ever.
                Place = 1;
                if (isPlayer) EndPlayersMatch(GameManager.GameState.Success);
                break;
        }
    }

    /// <summary>
    /// The player's run ends the match. The game manager concludes the run inside the match end it
    /// saves, so the history and the match's end are stored together; without one (or when it refuses
    /// the change) the run is still concluded, once.
    /// </summary>
    private void EndPlayersMatch(GameManager.GameState outcome)
    {
        GameManager.Instance?.SetGameState(outcome);
        ConcludeRun();
    }

    /// <summary>Appends the player's performance of this match (1 for first place, 1/N for last) to "Performance", keeping the last five; once per run.</summary>
    public void ConcludeRun()
    {
        // The history measures the player alone: it is what the opponents' skill is drawn around.
        if (!isPlayer || _runConcluded) return;
        int n = AllCharacterManager.Instance?.allCharactersConstant.Count ?? 0;
        if (n == 0) return;
        _runConcluded = true;
        PrefKeys.Performance.Set(PerformanceHistory.Append(PrefKeys.Performance.Get(), PerformanceHistory.MatchValue(Place, n)));
    }

    /// <summary>The mean of the stored performance values, 0.5 without history; entries that do not read as a value from 0 to 1 count as 0.</summary>
    public static float ReturnAveragePlayerPerformance() => PerformanceHistory.Mean(PrefKeys.Performance.Get());
}
