using Voxalon.Engine;

namespace Voxalon.Game;

/// <summary>The tower of tile layers that forms the arena of a match.</summary>
public partial class WorldTileTowerGroupManager : Behaviour
{
    public string towerTag = "";
    public GameMode gameMode = GameMode.Standard;
    /// <summary>The view the camera moves to when the player wins a hidden-door world.</summary>
    public Transform? endingCameraTarget;

    public static WorldTileTowerGroupManager? Instance => Singleton.Get<WorldTileTowerGroupManager>();

    protected override void Awake() => Singleton.TryRegister(this, Singleton.Duplicate.Warning);
    protected override void OnDestroy() => Singleton.Release(this);
}
