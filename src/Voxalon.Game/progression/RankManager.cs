using System.Globalization;
using Voxalon.Engine;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;

namespace Voxalon.Game.Progression;

/// <summary>
/// Ranks by trophies, the opponent profiles of each rank and the list of progression unlocks. The
/// player's rank is the rank of the first profile with more (effective) trophies than the player;
/// unlocks earned by promotions are granted at the next start-up.
/// </summary>
public class RankManager : Behaviour
{
    /// <summary>One rank of the ladder.</summary>
    public sealed class RankInformation
    {
        public string name = "";
        /// <summary>Coins paid when the player is promoted out of this rank.</summary>
        public int totalConstantCurrencyReward;
        public Sprite? sprite;
        /// <summary>Leaving this rank grants the next locked progression unlock.</summary>
        public bool hasUnlock = true;
    }

    public const string EmptyProfilesWarning = "This should never happen!";

    /// <summary>The ranks, index = rank number, lowest first.</summary>
    public List<RankInformation> allRanks = RanksCatalogue.Ranks();
    /// <summary>The progression unlocks in the order in which ranks grant them.</summary>
    public List<ProgressionUnlock> allUnlocks = new();
    /// <summary>Every opponent profile of every rank, in ascending order of trophies (and so of rank).</summary>
    public List<PlayerProfile> allPlayerProfiles = new();
    /// <summary>Profiles already handed out to opponents since the manager was created.</summary>
    [NotCopied] public readonly List<PlayerProfile> takenPlayerProfiles = new();
    /// <summary>The unlock leaving the current rank will grant; null when it grants none.</summary>
    [NotCopied] public ProgressionUnlock? unlockThisLevel;

    public const string AnonymousNamePrefix = "Anon";
    public const int AnonymousNumberLimit = 9999;

    public static RankManager? Instance => Singleton.Get<RankManager>();
    /// <summary>The instance for a caller that cannot work without it (see <see cref="Singleton.Require{T}"/>).</summary>
    public static RankManager? Require(object caller) => Singleton.Require<RankManager>(caller);

    private int _rankOn;

    /// <summary>
    /// The player's rank as computed when the manager started; it stays fixed for the scene even when
    /// trophies are paid, so promotions take effect (and grant their unlocks) at the next start.
    /// </summary>
    public int RankOn => _rankOn;

    protected override void Awake()
    {
        if (!Singleton.TryRegister(this, Singleton.Duplicate.Error)) return;
        takenPlayerProfiles.Clear();
        _rankOn = ReturnCurrentRank();

        int lastChecked = PrefKeys.LastCheckedRank.Get();
        for (int c = Math.Max(0, lastChecked); c < _rankOn && c < allRanks.Count; c++)
        {
            if (!allRanks[c].hasUnlock) continue;
            ReturnNextUnlock()?.UnlockThis();
        }
        if (_rankOn >= allRanks.Count)
            foreach (var u in allUnlocks) u.UnlockThis();
        PrefKeys.LastCheckedRank.Set(_rankOn);

        // Beyond the table there is no rank to leave, so nothing is pending.
        unlockThisLevel = _rankOn < allRanks.Count && allRanks[_rankOn].hasUnlock ? ReturnNextUnlock() : null;
    }

    protected override void OnDestroy() => Singleton.Release(this);

    /// <summary>The player's trophies: the currency manager's count, or the stored one when there is none.</summary>
    private static int PlayerTrophies() => CurrencyManager.Instance?.Trophys ?? PrefKeys.Trophy.Get();

    /// <summary>The player's rank now: that of the first profile with more effective trophies, else the last profile's.</summary>
    public int ReturnCurrentRank()
    {
        if (allPlayerProfiles.Count == 0)
        {
            Debug.LogWarning(EmptyProfilesWarning);
            return 0;
        }
        int trophies = PlayerTrophies();
        int adder = PrefKeys.AllTrophyAdder.Get();
        foreach (var p in allPlayerProfiles)
            if (p.trophyNum + adder > trophies) return p.rank;
        return allPlayerProfiles[^1].rank;
    }

    /// <summary>
    /// The leaderboard of the player's current rank, fewest trophies first, with the player inserted
    /// (ties rank the player above the opponent); place counts from the top, 1 = most trophies.
    /// </summary>
    public void ReturnInfoForTrophyCount(PlayerProfile playerProfile, ref int rank, ref int place, ref List<PlayerProfile> allPlayerProfilesInRank)
    {
        playerProfile.isPlayer = true;
        place = 1;
        rank = ReturnCurrentRank();
        foreach (var p in allPlayerProfiles)
            if (p.rank == rank) allPlayerProfilesInRank.Add(p);
        if (allPlayerProfilesInRank.Count == 0) return;

        int adder = PrefKeys.AllTrophyAdder.Get();
        for (int i = 0; i < allPlayerProfilesInRank.Count; i++)
        {
            if (playerProfile.trophyNum < allPlayerProfilesInRank[i].trophyNum + adder)
            {
                allPlayerProfilesInRank.Insert(i, playerProfile);
                place = allPlayerProfilesInRank.Count - i;
                return;
            }
        }
        place = 1;
        allPlayerProfilesInRank.Add(playerProfile);
    }

    /// <summary>
    /// A profile for one opponent of a match: one of the player's rank not yet handed out, else any
    /// not yet handed out, else a made-up anonymous one (not remembered).
    /// </summary>
    public PlayerProfile ReturnRandomAINameInCurrentRank()
    {
        int r = ReturnCurrentRank();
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

    private static bool IsUnlocked(ProgressionUnlock u) => PrefKeys.Unlock(u.tag).Get() != 0;

    /// <summary>The first unlock of the list that is still locked, or null.</summary>
    public ProgressionUnlock? ReturnNextUnlock()
    {
        foreach (var u in allUnlocks)
            if (!IsUnlocked(u)) return u;
        return null;
    }

    /// <summary>Every still locked unlock, in list order (a new list).</summary>
    public List<ProgressionUnlock> ReturnAllUnlocks() => allUnlocks.Where(u => !IsUnlocked(u)).ToList();

    public bool IsLastRank() => RankOn == allRanks.Count - 1;
}
