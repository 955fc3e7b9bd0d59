using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Core;

namespace Voxalon.Game.AI;

/// <summary>The opponents' AIs of a match, so that two opponents do not run for the same tile.</summary>
public class AIManager : Behaviour
{
    private readonly List<AIMovementControl> _allAI = new();

    /// <summary>Every opponent AI that has started this match, eliminated ones included.</summary>
    public IReadOnlyList<AIMovementControl> allAI => _allAI;

    public static AIManager? Instance => Singleton.Get<AIManager>();

    protected override void Awake()
    {
        // The F3 overlay comes with the opponents, wherever a match has them.
        if (Singleton.TryRegister(this, Singleton.Duplicate.Warning) && GetComponent<AIDebugOverlay>() == null)
            gameObject.AddComponent<AIDebugOverlay>();
    }
    protected override void OnDestroy() => Singleton.Release(this);

    public void AddAI(AIMovementControl ai) => _allAI.Add(ai);

    /// <summary>False if another AI is heading for <paramref name="tile"/>.</summary>
    public bool CanTargetTile(WorldTileControl tile, AIMovementControl ai)
    {
        // Eliminated opponents keep their claims: a tile one of them was heading for stays taken.
        foreach (var other in _allAI)
            if (!ReferenceEquals(other, ai) && other.IsAlive() && ReferenceEquals(other.currentTileTarget, tile)) return false;
        return true;
    }
}
