using System.Globalization;
using Voxalon.Engine;

namespace Voxalon.Game;

/// <summary>Ranks by trophies, the opponent profiles of each rank and the list of progression unlocks.</summary>
public partial class RankManager : Behaviour
{
    /// <summary>Trophies needed to reach each rank, ascending; rank 0 needs 0.</summary>
    public List<int> rankThresholds = new() { 0 };
    public List<ProgressionUnlock> allUnlocks = new();
    /// <summary>Every opponent profile of every rank, in ascending order of trophies.</summary>
    public List<PlayerProfile> allPlayerProfiles = new();
    /// <summary>Profiles already handed out to opponents since the manager was created.</summary>
    public readonly List<PlayerProfile> takenPlayerProfiles = new();

    public const string AnonymousNamePrefix = "Anon";
    public const int AnonymousNumberLimit = 9999;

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

    /// <summary>
    /// A profile for one opponent of a match: one of the player's rank not yet handed out, else any
    /// not yet handed out, else a made-up anonymous one (not remembered).
    /// </summary>
    public PlayerProfile ReturnRandomAINameInCurrentRank()
    {
        int r = RankOn;
        var candidates = allPlayerProfiles.Where(p => p.rank == r && !takenPlayerProfiles.Contains(p)).ToList();
        if (candidates.Count == 0) candidates = allPlayerProfiles.Where(p => !takenPlayerProfiles.Contains(p)).ToList();
        if (candidates.Count == 0) return AnonymousProfile(r);
        var pick = candidates[Rng.Range(0, candidates.Count)];
        takenPlayerProfiles.Add(pick);
        return pick;
    }

    /// <summary>"Anon" and four digits, flag 0.</summary>
    public static PlayerProfile AnonymousProfile(int rank) => new()
    {
        playerName = AnonymousNamePrefix + Rng.Range(0, AnonymousNumberLimit).ToString("0000", CultureInfo.InvariantCulture),
        countryCode = 0,
        isPlayer = false,
        rank = rank,
        trophyNum = 0,
    };
}
