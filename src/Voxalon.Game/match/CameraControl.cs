using System.Collections;
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;

namespace Voxalon.Game.Match;

/// <summary>
/// The camera rig of the match: follows the player at an authored offset with its height snapped
/// to the player's layer, frames the start screen, the store and the wins, and widens the view as
/// the player grows.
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
    public Vector3 baseOffset = new(0f, 6f, -5.4f);
    public Vector3 finalOffset = new(0f, 3.4f, -3.6f);
    // Low and close, so the character stands in the upper half of the screen above the store's panel.
    public Vector3 storeOffset = new(0f, 1.7f, -5.0f);
    public Quaternion storeRotation = Mathv.Euler(-22f, 0f, 0f);
    public float AdditionalOffsetMultiplier = 1f;
    public float OvershootOffset;
    public Camera? cam;
    public CameraState currentState = CameraState.Pregame;
    public Transform? finalTarget;
    public PostProcessVolume? postProcessingVolume;

    private float targetFOV;

    public static CameraControl? Instance => Singleton.Get<CameraControl>();

    /// <summary>The field of view the camera eases towards.</summary>
    public float TargetFOV => targetFOV;

    protected override void Awake()
    {
        if (!Singleton.TryRegister(this, Singleton.Duplicate.Error)) return;
        targetFOV = cam != null ? cam.fieldOfView : 60f;
    }

    protected override void OnDestroy()
    {
        Singleton.Release(this);
        var gm = GameManager.Instance;
        if (gm != null) gm.GameStateChanaged -= Instance_GameStateChanaged;
        if (followCharacter != null) followCharacter.CharacterSizedUp -= Player_CharacterSizedUp;
        if (readyRoster != null) readyRoster.Ready -= OnRosterReady;
    }

    // The player is looked up once the roster is ready (all characters registered).
    private AllCharacterManager? readyRoster;

    protected override void Start()
    {
        readyRoster = AllCharacterManager.Instance;
        if (readyRoster != null) readyRoster.WhenReady(OnRosterReady);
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
        }
        var gm = GameManager.Instance;
        if (gm != null) gm.GameStateChanaged += Instance_GameStateChanaged;
        if (followCharacter != null) transform.position = followCharacter.transform.position + baseOffset;
    }

    private void Instance_GameStateChanaged(GameManager.GameState state)
    {
        if (state == GameManager.GameState.GameStarting) currentState = CameraState.FollowPlayer;
    }

    private void Player_CharacterSizedUp(CharacterControl c) => targetFOV = MathF.Min(targetFOV + FovStepDegrees, MaxFovDegrees);

    /// <summary>The weight of the screen-edge darkening (the bomb pulses it).</summary>
    public void SetPostProcessingVignetteValue(float value)
    {
        if (postProcessingVolume != null) postProcessingVolume.weight = value;
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (cam != null && cam.fieldOfView != targetFOV) cam.fieldOfView = Mathv.Lerp(cam.fieldOfView, targetFOV, 8f * dt);

        if (currentState == CameraState.SuccessHiddenDoor)
        {
            if (finalTarget == null) return;
            transform.position = Mathv.Lerp(transform.position, finalTarget.position, Mathv.Clamp01(2f * dt));
            transform.rotation = Mathv.Slerp(transform.rotation, finalTarget.rotation, 4f * dt);
            return;
        }
        var c = followCharacter;
        if (c == null || !c.IsAlive()) return;
        var p = c.transform.position;
        switch (currentState)
        {
            case CameraState.Pregame:
            {
                OvershootOffset *= 1f - 4f * dt;
                float e = AdditionalOffsetMultiplier + OvershootOffset;
                if (!TryHeight(c, e, out float h)) return;
                var target = new Vector3(p.X + baseOffset.X * e, h, p.Z + baseOffset.Z * e);
                transform.position = Mathv.Lerp(transform.position, target, Mathv.Clamp01(8f * dt));
                break;
            }
            case CameraState.FollowPlayer:
            {
                float e = AdditionalOffsetMultiplier;
                if (!TryHeight(c, e, out float h)) return;
                float y = Mathv.Lerp(transform.position.Y, h, 8f * dt);
                transform.position = new Vector3(p.X + baseOffset.X * e, y, p.Z + baseOffset.Z * e);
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

    /// <summary>The rig's height for the followed character; false when a dead character without a zone holds the rig still.</summary>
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
    private Camera? cam;

    protected override void Start() => cam = CameraControl.Instance?.cam;

    protected override void Update()
    {
        if (cam == null || !cam.IsAlive()) return;
        var target = cam.transform.position;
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
