using Voxalon.Engine;

namespace Voxalon.Game;

/// <summary>Ranks by trophies and the list of progression unlocks.</summary>
public partial class RankManager : Behaviour
{
    /// <summary>Trophies needed to reach each rank, ascending; rank 0 needs 0.</summary>
    public List<int> rankThresholds = new() { 0 };
    public List<ProgressionUnlock> allUnlocks = new();

    public static RankManager? Instance => Singleton.Get<RankManager>();

    /// <summary>The rank the player's trophies reach: the last threshold at or below them.</summary>
    public int RankOn
    {
        get
        {
            int trophies = PrefKeys.Trophy.Get();
            int rank = 0;
            for (int i = 1; i < rankThresholds.Count; i++)
                if (trophies >= rankThresholds[i]) rank = i;
            return rank;
        }
    }

    protected override void Awake() => Singleton.TryRegister(this, Singleton.Duplicate.Error);
    protected override void OnDestroy() => Singleton.Release(this);
}
