using System.Collections;
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Store;

namespace Voxalon.Game.Match;

/// <summary>
/// The camera rig of the match: follows the player at an authored offset with its height snapped
/// to the player's layer, frames the start screen, the store and the wins, and widens the view as
/// the player grows. It alone decides its view: from the game state, the store's opening and
/// closing, and the player's win, each announced by its owner.
/// </summary>
public class CameraControl : Behaviour
{
    public enum CameraState { Pregame = 0, FollowPlayer = 1, Success = 2, Store = 3, SuccessHiddenDoor = 4 }

    public const float FovStepDegrees = 10f;
    public const float MaxFovDegrees = 85f;
    public const float DeadHeightAboveBounds = 5f;
    /// <summary>How far the camera under the rig looks down; the rig itself turns only in the success and store views.</summary>
    public const float CameraPitchDegrees = 52f;

    public CharacterControl? followCharacter;
    /// <summary>Followed instead of <see cref="followCharacter"/> while standing (a replay's viewer watches survivors with it).</summary>
    [NotCopied] public CharacterControl? watchedCharacter;
    public Vector3 baseOffset = new(0f, 6f, -5.4f);
    public Vector3 finalOffset = new(0f, 3.4f, -3.6f);
    // Low and close, so the character stands in the upper half of the screen above the store's panel.
    public Vector3 storeOffset = new(0f, 1.7f, -5.0f);
    public Quaternion storeRotation = Mathv.Euler(-22f, 0f, 0f);
    public float AdditionalOffsetMultiplier = 1f;
    public float OvershootOffset;
    public Camera? cam;
    /// <summary>The view now taken; only the rig decides it, from what the game, the store and the player announce.</summary>
    public CameraState currentState { get; private set; } = CameraState.Pregame;
    /// <summary>Where the hidden-door win is watched from (the tower's ending view).</summary>
    public Transform? finalTarget { get; private set; }
    public PostProcessVolume? postProcessingVolume;

    private float _targetFOV;
    /// <summary>The rig's orientation on the start screen and in the match; the store and the wins turn it away.</summary>
    private Quaternion _homeRotation = Quaternion.Identity;
    private GameManager? _game;
    private StoreManager? _store;

    public static CameraControl? Instance => Singleton.Get<CameraControl>();
    /// <summary>The instance for a caller that cannot work without it (see <see cref="Singleton.Require{T}"/>).</summary>
    public static CameraControl? Require(object caller) => Singleton.Require<CameraControl>(caller);

    /// <summary>The field of view the camera eases towards, as designed for a portrait window.</summary>
    public float TargetFOV => _targetFOV;

    /// <summary>How strongly a landscape window narrows the vertical field of view (the exponent of the aspect ratio).</summary>
    public const float LandscapeNarrowing = 0.2f;
    /// <summary>The most a wide window narrows it (as a share of the view's height).</summary>
    public const float MinLandscapeShare = 0.85f;

    /// <summary>
    /// The vertical field of view for a window of the given aspect ratio. The views are designed for a
    /// portrait window, where the width is what limits; a landscape window already shows the whole
    /// layer across, so it narrows the view a little and the tower and the characters fill more of
    /// the height instead of swimming in sky.
    /// </summary>
    public static float ShapedFov(float designedDegrees, float aspect)
    {
        if (aspect <= 1f) return designedDegrees;
        float share = MathF.Max(MinLandscapeShare, MathF.Pow(aspect, -LandscapeNarrowing));
        float half = designedDegrees * 0.5f * MathF.PI / 180f;
        return 2f * MathF.Atan(MathF.Tan(half) * share) * 180f / MathF.PI;
    }

    protected override void Awake()
    {
        if (!Singleton.TryRegister(this, Singleton.Duplicate.Error)) return;
        _targetFOV = cam != null ? cam.fieldOfView : 60f;
        _homeRotation = transform.rotation;
    }

    protected override void OnDestroy()
    {
        Singleton.Release(this);
        if (_game != null) _game.GameStateChanaged -= Instance_GameStateChanaged;
        if (_store != null) _store.StoreStatusChanged -= Store_StoreStatusChanged;
        if (followCharacter != null)
        {
            followCharacter.CharacterSizedUp -= Player_CharacterSizedUp;
            followCharacter.CharacterWon -= Player_CharacterWon;
        }
        if (_readyRoster != null) _readyRoster.Ready -= OnRosterReady;
    }

    // The player is looked up once the roster is ready (all characters registered).
    private AllCharacterManager? _readyRoster;

    protected override void Start()
    {
        _readyRoster = AllCharacterManager.Instance;
        if (_readyRoster != null) _readyRoster.WhenReady(OnRosterReady);
        else OnRosterReady();
    }

    // A rig put away meanwhile (a restart under way) stays put, as its start-up would have stopped.
    private void OnRosterReady()
    {
        if (gameObject.activeInHierarchy) StartCoroutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        while (!LoadScreenControl.GameLoaded) yield return Wait.EndOfFrame;
        var player = AllCharacterManager.Instance?.PlayerCharacter;
        if (player != null)
        {
            followCharacter = player;
            player.CharacterSizedUp += Player_CharacterSizedUp;
            player.CharacterWon += Player_CharacterWon;
        }
        _game = GameManager.Require(this);
        if (_game != null) _game.GameStateChanaged += Instance_GameStateChanaged;
        // The store comes with the UI scene, which is loaded by now.
        _store = StoreManager.Instance;
        if (_store != null)
        {
            _store.StoreStatusChanged += Store_StoreStatusChanged;
            if (_store.Active) Store_StoreStatusChanged(true);
        }
        if (followCharacter != null) transform.position = followCharacter.transform.position + baseOffset;
    }

    private void Instance_GameStateChanaged(GameManager.GameState state)
    {
        if (state == GameManager.GameState.GameStarting) currentState = CameraState.FollowPlayer;
        else if (state == GameManager.GameState.Success) ShowSuccess();
    }

    private void Store_StoreStatusChanged(bool open)
    {
        // The store only lives on the start screen; a late announcement must not pull the match view away.
        if (open && currentState == CameraState.Pregame) currentState = CameraState.Store;
        else if (!open && currentState == CameraState.Store) currentState = CameraState.Pregame;
    }

    /// <summary>In a hidden-door match the view goes to the podium the moment the player wins, before the match ends.</summary>
    private void Player_CharacterWon(CharacterControl c)
    {
        if (WorldTileTowerGroupManager.Instance is { gameMode: GameMode.HiddenDoor }) ShowSuccess();
    }

    private void ShowSuccess()
    {
        var tower = WorldTileTowerGroupManager.Instance;
        if (tower != null && tower.gameMode == GameMode.HiddenDoor)
        {
            finalTarget = tower.endingCameraTarget;
            currentState = CameraState.SuccessHiddenDoor;
        }
        else currentState = CameraState.Success;
    }

    private void Player_CharacterSizedUp(CharacterControl c) => _targetFOV = MathF.Min(_targetFOV + FovStepDegrees, MaxFovDegrees);

    /// <summary>The weight of the screen-edge darkening (the bomb pulses it).</summary>
    public void SetPostProcessingVignetteValue(float value)
    {
        if (postProcessingVolume != null) postProcessingVolume.weight = value;
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (cam != null)
        {
            float fov = ShapedFov(_targetFOV, Host.Screen.height > 0 ? Host.Screen.width / (float)Host.Screen.height : 1f);
            if (cam.fieldOfView != fov) cam.fieldOfView = Mathv.Lerp(cam.fieldOfView, fov, 8f * dt);
        }

        if (currentState == CameraState.SuccessHiddenDoor)
        {
            if (finalTarget == null) return;
            transform.position = Mathv.Lerp(transform.position, finalTarget.position, Mathv.Clamp01(2f * dt));
            transform.rotation = Mathv.Slerp(transform.rotation, finalTarget.rotation, 4f * dt);
            return;
        }
        var c = watchedCharacter != null && watchedCharacter.IsAlive() && watchedCharacter.isAlive ? watchedCharacter : followCharacter;
        if (c == null || !c.IsAlive()) return;
        var p = c.transform.position;
        switch (currentState)
        {
            case CameraState.Pregame:
            {
                TurnHome(dt);
                OvershootOffset *= 1f - 4f * dt;
                float e = AdditionalOffsetMultiplier + OvershootOffset;
                if (!TryHeight(c, e, out float h)) return;
                var target = new Vector3(p.X + baseOffset.X * e, h, p.Z + baseOffset.Z * e);
                transform.position = Mathv.Lerp(transform.position, target, Mathv.Clamp01(8f * dt));
                break;
            }
            case CameraState.FollowPlayer:
            {
                TurnHome(dt);
                float e = AdditionalOffsetMultiplier;
                if (!TryHeight(c, e, out float h)) return;
                float y = Mathv.Lerp(transform.position.Y, h, 8f * dt);
                transform.position = new Vector3(p.X + baseOffset.X * e, y, p.Z + baseOffset.Z * e);
                KeepInView(p);
                break;
            }
            case CameraState.Success:
            {
                float y = Mathv.Lerp(transform.position.Y, p.Y + finalOffset.Y, 2f * dt);
                transform.position = new Vector3(p.X + finalOffset.X, y, p.Z + finalOffset.Z);
                transform.rotation = Mathv.Slerp(transform.rotation, Quaternion.Identity, 4f * dt);
                break;
            }
            case CameraState.Store:
                transform.position = Mathv.Lerp(transform.position, p + storeOffset, Mathv.Clamp01(8f * dt));
                transform.rotation = Mathv.Slerp(transform.rotation, storeRotation, 4f * dt);
                break;
        }
    }

    /// <summary>Turns the rig back from the store's angle at the pace it turned there; near enough, it is home exactly.</summary>
    private void TurnHome(float dt)
    {
        var r = transform.rotation;
        if (r == _homeRotation) return;
        r = Mathv.Slerp(r, _homeRotation, 4f * dt);
        if (MathF.Abs(Quaternion.Dot(r, _homeRotation)) > 1f - 2e-7f) r = _homeRotation;
        transform.rotation = r;
    }

    /// <summary>The rig's height for the followed character; false when a dead character without a zone holds the rig still.</summary>
    /// <summary>The highest a followed player may show in the view (a share of its height) before the rig rises with them.</summary>
    public const float TopViewLimit = 0.9f;

    /// <summary>
    /// The rig keeps its layer's height, so a player thrown high above the layer (a big bump, in a
    /// landscape window's lower view most of all) would leave the top of the picture: the rig rises
    /// by as much as it takes, and sinks back to the layer's height as the player comes down.
    /// </summary>
    private void KeepInView(Vector3 player)
    {
        if (cam == null) return;
        var v = cam.WorldToViewportPoint(player);
        if (v.Z <= 0f || v.Y <= TopViewLimit) return;
        float viewHeight = 2f * v.Z * MathF.Tan(cam.fieldOfView * 0.5f * MathF.PI / 180f);
        transform.position += new Vector3(0f, (v.Y - TopViewLimit) * viewHeight, 0f);
    }

    private bool TryHeight(CharacterControl c, float e, out float height)
    {
        var tower = WorldTileTowerGroupManager.Instance;
        if (c.isAlive)
        {
            if (c.currentWorldTileGroup != null && tower != null) height = tower.ReturnCamPositionForTileGroup(c.currentWorldTileGroup, e);
            else height = c.transform.position.Y + baseOffset.Y * e;
            return true;
        }
        if (c.deadBounds != null)
        {
            height = c.deadBounds.transform.position.Y + DeadHeightAboveBounds;
            return true;
        }
        height = transform.position.Y;
        return false;
    }
}

/// <summary>Turns a label towards the camera (optionally only about the up axis), front facing it.</summary>
public sealed class CameraLookAt : Behaviour
{
    public bool constrainY = true;
    public bool flipY = true;
    private Camera? _cam;

    protected override void Start() => _cam = CameraControl.Require(this)?.cam;

    protected override void Update()
    {
        if (_cam == null || !_cam.IsAlive()) return;
        var target = _cam.transform.position;
        if (constrainY) target.Y = transform.position.Y;
        transform.LookAt(target);
        if (flipY) transform.rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    }
}

/// <summary>Keeps an object at a fixed offset from another, late in every frame.</summary>
public sealed class TrackObject : Behaviour
{
    public Transform? trackedObject;
    public Vector3 offset;
    public Transform? childObject;
    public bool destroyWithParent;

    protected override void LateUpdate()
    {
        if (trackedObject.IsAlive())
        {
            var pos = trackedObject!.position + offset;
            if (childObject != null) pos += childObject.position;
            transform.position = pos;
        }
        else if (destroyWithParent) gameObject.SetActive(false);
    }
}
