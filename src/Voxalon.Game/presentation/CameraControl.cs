using Voxalon.Engine;

namespace Voxalon.Game;

/// <summary>The camera rig: frames the start screen, follows the player and shows the success views.</summary>
public partial class CameraControl : Behaviour
{
    public enum CameraState { Pregame = 0, FollowPlayer = 1, Success = 2, Store = 3, SuccessHiddenDoor = 4 }

    public CameraState currentState = CameraState.Pregame;
    /// <summary>Where the success view of a hidden-door world looks from.</summary>
    public Transform? finalTarget;

    public static CameraControl? Instance => Singleton.Get<CameraControl>();

    protected override void Awake() => Singleton.TryRegister(this, Singleton.Duplicate.Error);
    protected override void OnDestroy() => Singleton.Release(this);
}
