using Voxalon.Engine;

namespace Voxalon.Game;

/// <summary>
/// An opponent's steering. So far it only registers with the <see cref="AIManager"/> and holds the
/// tile it is heading for; the AI issue adds the tile choice and the steering towards it.
/// </summary>
public partial class AIMovementControl : MovementController
{
    public enum AIState { Survival = 0 }

    /// <summary>The tile the opponent is heading for; read by <see cref="AIManager.CanTargetTile"/>.</summary>
    public WorldTileControl? currentTileTarget { get; set; }

    /// <summary>1 to 5; 5 is the strongest.</summary>
    public int skillLevel = 1;

    protected override void Start() => AIManager.Instance?.AddAI(this);
}
